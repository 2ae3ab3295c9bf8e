namespace NightShift.Platform;

/// <summary>Where text sits in its rect.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line or block of text drawn in a UI rect. A disabled label is not drawn.</summary>
public sealed class TextLabel : Component
{
    private string text = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 24f;

    /// <summary>Text colour.</summary>
    public Color Color = Color.White;

    /// <summary>Placement of the text in the rect.</summary>
    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// <summary>
    /// Whether the pointer can hit the label. Off by default, so a caption laid over a button does not
    /// swallow the button's clicks.
    /// </summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            UiSettingChanged();
        }
    }

    private bool raycastTarget;

    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    /// <summary>The text shown; null is stored as empty.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The label's rect in canvas reference coordinates.</summary>
    public ScreenRect Rect => UiLayout.RectOf(SceneObject);
}
