using System.Numerics;

namespace NightShift.Desktop;

/// <summary>How the 1280×720 reference canvas sits in the window: one uniform scale, centred.</summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset)
{
    /// <summary>Reference width of the canvas.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Reference height of the canvas.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The fit for a window size.</summary>
    public static CanvasFit For(int width, int height)
    {
        float scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        return new CanvasFit(scale, new Vector2((width - ReferenceWidth * scale) / 2f, (height - ReferenceHeight * scale) / 2f));
    }

    /// <summary>A window point in reference coordinates.</summary>
    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>A reference point in window coordinates.</summary>
    public Vector2 ToWindow(Vector2 reference) => reference * Scale + Offset;
}
