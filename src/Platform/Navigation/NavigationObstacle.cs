using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// A movable blocker such as a closed door: a box on its object's transform that, while active and
/// enabled, blocks every floor cell its outline covers, whatever its height. Agents plan around it, or
/// walk as near as they can and wait while it closes the only way; they plan again when it moves,
/// opens (is switched off or disabled) or closes.
/// </summary>
public sealed class NavigationObstacle : NavigationBox
{
    /// <summary>The outline the grid was last told about.</summary>
    [NotCopied] internal BoxFootprint Footprint;

    /// <summary>What the grid holds of this obstacle.</summary>
    [NotCopied] internal LaidBlock Laid;

    /// <summary>The outline as the transform places it now.</summary>
    internal BoxFootprint CurrentFootprint() => BoxFootprint.Of(Transform.LocalToWorld, Center, Size);

    private protected override void BoxChanged() => Runtime.Navigation.ObstacleChanged(this);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Runtime.Navigation.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Runtime.Navigation.Remove(this);
    }
}
