using System.Numerics;

namespace NightShift.Desktop;

/// <summary>
/// How the canvas's reference area (1280×720 at a UI scale of 1, smaller at a larger one) sits in the window:
/// one uniform scale, centred. Drawing and the pointer use the same fit, so a click lands on what is drawn.
/// </summary>
public readonly record struct CanvasFit(float Scale, Vector2 Offset)
{
    /// <summary>Reference width of the canvas.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Reference height of the canvas.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The fit of the 1280×720 area for a window size.</summary>
    public static CanvasFit For(int width, int height) => For(width, height, new Vector2(ReferenceWidth, ReferenceHeight));

    /// <summary>The fit of a reference area of the given size (the runtime's, after the UI scale) for a window size.</summary>
    public static CanvasFit For(int width, int height, Vector2 reference)
    {
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        return new CanvasFit(scale, new Vector2((width - reference.X * scale) / 2f, (height - reference.Y * scale) / 2f));
    }

    /// <summary>A window point in reference coordinates.</summary>
    public Vector2 ToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>A reference point in window coordinates.</summary>
    public Vector2 ToWindow(Vector2 reference) => reference * Scale + Offset;
}
