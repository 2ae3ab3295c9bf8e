namespace NightShift.Platform;

/// <summary>How a fill image shows a part of itself.</summary>
public enum FillMethod
{
    /// <summary>A strip growing from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A strip growing from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie sweeping round the centre from the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A picture in a UI rect: a sprite (or plain colour without one), tinted by <see cref="Color"/>, of which
/// the part given by <see cref="FillAmount"/> shows. The fill amount is clamped into [0, 1] on every write,
/// so a bar driven by arithmetic can never leave its range.
/// </summary>
public sealed class FillImage : Component
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>Tint multiplied into the sprite.</summary>
    public Color Color = Color.White;

    /// <summary>How the fill shows.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; its meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise = true;

    /// <summary>Whether the pointer can hit this image (and the button it belongs to).</summary>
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

    private bool raycastTarget = true;

    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    /// <summary>The shown part, in [0, 1]. Writes are clamped; a NaN write is refused with a warning and the value kept.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Warning($"Fill amount of {this} not changed: NaN is not a fill amount");
                return;
            }
            fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The image's rect in canvas reference coordinates.</summary>
    public ScreenRect Rect => UiLayout.RectOf(SceneObject);

    /// <summary>
    /// The part of a rect that a horizontal or vertical fill shows (the whole rect for a radial fill, which
    /// the host cuts by angle).
    /// </summary>
    public ScreenRect FilledPart(ScreenRect rect) => FillMethod switch
    {
        FillMethod.Horizontal => FillOrigin == 1
            ? rect with { X = rect.Right - rect.Width * fillAmount, Width = rect.Width * fillAmount }
            : rect with { Width = rect.Width * fillAmount },
        FillMethod.Vertical => FillOrigin == 1
            ? rect with { Height = rect.Height * fillAmount }
            : rect with { Y = rect.Bottom - rect.Height * fillAmount, Height = rect.Height * fillAmount },
        _ => rect,
    };
}
