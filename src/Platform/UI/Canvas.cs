namespace NightShift.Platform;

/// <summary>
/// The root of a UI tree, laid out in a 1280×720 reference area (divided by the UI scale,
/// <see cref="UiSystem.Scale"/>) that the host scales to its window.
/// Canvases draw in ascending <see cref="SortOrder"/>, ties by creation order, so later ones lie on top.
/// A canvas inside another canvas's tree draws and hit-tests as a canvas of its own, placed in its parent's rect.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>Width of the reference area in canvas units.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference area in canvas units.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The whole reference area at a UI scale of 1.</summary>
    public static ScreenRect ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    /// <summary>Draw order among canvases; higher draws later, on top.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsLive) Runtime.Ui.CanvasOrderChanged();
        }
    }

    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    /// <summary>The canvas's area: the reference area for a root canvas, else placed like any rect in its parent.</summary>
    public ScreenRect Rect => UiLayout.RectOf(SceneObject);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Ui.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Ui.RemoveCanvas(this);
}
