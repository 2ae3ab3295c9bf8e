namespace NightShift.Desktop;

/// <summary>
/// How many framebuffer pixels lie under one unit of the window's own size. With the high-DPI flag on a
/// scaled monitor the framebuffer (the render size) is larger than the window (the screen size) and the
/// library maps drawing in window units onto it; the scene's pictures are then rendered that much finer so
/// they land one texel a pixel. Without the flag, or where the system does not enlarge the framebuffer, the
/// two sizes agree and the density is 1, whatever the monitor's scale says.
/// </summary>
public readonly record struct PixelDensity(float X, float Y)
{
    /// <summary>One pixel a unit.</summary>
    public static PixelDensity One => new(1f, 1f);

    /// <summary>The density from the window's size and its framebuffer's size, as the library reports them.</summary>
    public static PixelDensity Of(int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || renderWidth <= 0 || renderHeight <= 0) return One;
        return new PixelDensity(Math.Max(1f, (float)renderWidth / screenWidth), Math.Max(1f, (float)renderHeight / screenHeight));
    }

    /// <summary>The framebuffer pixels of a size given in window units (at least one).</summary>
    public (int Width, int Height) Pixels(float width, float height) =>
        (Math.Max(1, (int)MathF.Round(width * X)), Math.Max(1, (int)MathF.Round(height * Y)));
}
