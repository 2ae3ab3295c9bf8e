using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// A box on its object's transform that the navigation grid reads: the shape shared by walkable floors
/// and movable blockers. It tells the world when it changes while it is registered (active and enabled).
/// </summary>
public abstract class NavigationBox : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            NavigationChecks.Finite(value, nameof(Center));
            center = value;
            if (IsRegistered) BoxChanged();
        }
    }

    /// <summary>Size of the box in the object's local space (scaled by the transform), in local units; each side 0 or more.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            NavigationChecks.NonNegative(value, nameof(Size));
            size = value;
            if (IsRegistered) BoxChanged();
        }
    }

    /// <summary>Transform version the world saw last.</summary>
    [NotCopied] internal int SeenVersion = -1;

    /// <summary>True between the enable and disable callbacks, while the world holds the box.</summary>
    internal bool IsRegistered => IsLive;

    /// <summary>Tells the world that the box's centre or size changed.</summary>
    private protected abstract void BoxChanged();
}
