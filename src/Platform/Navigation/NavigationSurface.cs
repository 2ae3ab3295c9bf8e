using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// Marks walkable floor: a box on its object's transform whose top face agents walk on. The grid is built
/// from every active surface when first needed after a load and again whenever a surface is added,
/// removed, moved or resized. Faces steeper than 60 degrees are not floor.
/// </summary>
public sealed class NavigationSurface : NavigationBox
{
    private protected override void BoxChanged() => Runtime.Navigation.FloorChanged();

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
