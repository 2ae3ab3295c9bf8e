using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// How the 1280×720 reference area sits in a window: scaled evenly to fit and centred, with bars on the
/// sides that do not match. Hosts draw with <see cref="ToWindow(ScreenRect)"/> and feed the pointer through
/// <see cref="ToReference"/>, so what is drawn and what is hit agree.
/// </summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset)
{
    /// <summary>The fit for a window size in pixels.</summary>
    public static CanvasFit For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new CanvasFit(1f, Vector2.Zero);
        float scale = MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight);
        var offset = new Vector2((windowWidth - Canvas.ReferenceWidth * scale) * 0.5f, (windowHeight - Canvas.ReferenceHeight * scale) * 0.5f);
        return new CanvasFit(scale, offset);
    }

    /// <summary>A window point in reference coordinates (outside the area when on a bar).</summary>
    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>A reference point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 reference) => reference * Scale + Offset;

    /// <summary>A reference rect in window pixels.</summary>
    public ScreenRect ToWindow(ScreenRect rect) => new(rect.X * Scale + Offset.X, rect.Y * Scale + Offset.Y, rect.Width * Scale, rect.Height * Scale);
}
