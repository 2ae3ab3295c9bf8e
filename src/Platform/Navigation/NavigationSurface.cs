using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// Marks walkable floor: a box on its object's transform whose top face agents walk on. The grid is built
/// from every active surface when first needed after a load and again whenever a surface is added,
/// removed, moved or resized. Faces steeper than 60 degrees are not floor.
/// </summary>
public sealed class NavigationSurface : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    [NotCopied] private bool registered;

    /// <summary>Centre of the box in the object's local space, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            NavigationChecks.Finite(value, nameof(Center));
            center = value;
            Changed();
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
            Changed();
        }
    }

    /// <summary>Transform version the world saw last.</summary>
    [NotCopied] internal int SeenVersion = -1;

    private void Changed()
    {
        if (registered) Runtime.Navigation.FloorChanged();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        registered = true;
        Runtime.Navigation.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        registered = false;
        Runtime.Navigation.Remove(this);
    }
}
