using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// A movable blocker such as a closed door: a box on its object's transform that, while active and
/// enabled, blocks every floor cell its outline covers, whatever its height. Agents plan around it, or
/// walk as near as they can and wait while it closes the only way; they plan again when it moves,
/// opens (is switched off or disabled) or closes.
/// </summary>
public sealed class NavigationObstacle : Component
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

    /// <summary>The outline the grid was last told about.</summary>
    [NotCopied] internal BoxFootprint Footprint;

    /// <summary>The outline as the transform places it now.</summary>
    internal BoxFootprint CurrentFootprint() => BoxFootprint.Of(Transform.LocalToWorld, center, size);

    private void Changed()
    {
        if (registered) Runtime.Navigation.ObstacleChanged(this);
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
