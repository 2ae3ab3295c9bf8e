using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The UI font's glyphs rasterised, and their atlas's mipmaps made, off the main thread while the window
/// opens; only the upload of the atlas waits for the window.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Pixel size the glyphs are rendered at; drawn text scales from it.</summary>
    public const int BaseSize = 48;

    private const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;
    private int count;

    private FontRaster(string path) => Path = path;

    /// <summary>The TrueType file.</summary>
    public string Path { get; }

    /// <summary>Finds the system's sans-serif font and rasterises it; null when there is none to use.</summary>
    public static Task<FontRaster?> Start() => Task.Run(() =>
    {
        string? path = FontLocator.FindSans();
        if (path is null) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Latin-1 and the few symbols the game's texts use.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2026, 0x2022];
        var raster = new FontRaster(path);
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            raster.glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
        if (raster.glyphs is null) return null;
        raster.count = codepoints.Length;
        Rectangle* rects = null;
        raster.atlas = Raylib.GenImageFontAtlas(raster.glyphs, &rects, raster.count, BaseSize, Padding, 0);
        raster.recs = rects;
        // The mipmaps are made here too: a software GL driver makes them on the window's thread far more slowly.
        Raylib.ImageMipmaps(ref raster.atlas);
        return raster;
    });

    /// <summary>Uploads the atlas (on the window's thread) and hands over a font that owns everything.</summary>
    public Font Upload()
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }
}
