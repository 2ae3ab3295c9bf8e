using System.Runtime.InteropServices;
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

    /// <summary>
    /// Every character the game's texts use: Latin with its accents, Cyrillic, and the punctuation and symbols
    /// of the captions. A character the main font lacks is taken from a fallback font that has it.
    /// </summary>
    internal static readonly int[] Wanted =
        [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), .. Enumerable.Range(0x100, 0x80), .. Enumerable.Range(0x400, 0x60),
         0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606];

    /// <summary>Characters no font on the system had (drawn as '?'); empty when every one was found.</summary>
    public IReadOnlyList<int> Missing { get; private set; } = [];

    /// <summary>The fallback fonts used, beside the main one.</summary>
    public IReadOnlyList<string> Fallbacks { get; private set; } = [];

    /// <summary>Finds the system's sans-serif font and rasterises it, with fallbacks for what it lacks; null when there is none to use.</summary>
    public static Task<FontRaster?> Start() => Task.Run(() =>
    {
        string? path = FontLocator.FindSans();
        if (path is null) return null;
        var parts = new List<(string Path, int[] Codepoints)>();
        var has = FontLocator.Charset(path);
        // Without fontconfig's word on the main font, ask it for everything.
        int[] own = has is null ? Wanted : [.. Wanted.Where(has.Contains)];
        parts.Add((path, own));
        var missing = new List<int>();
        var fallbacks = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (int c in Wanted)
        {
            if (has is null || has.Contains(c)) continue;
            string? other = FontLocator.FindFor(c);
            if (other is null || other == path || FontLocator.Charset(other) is not { } otherHas || !otherHas.Contains(c))
            {
                missing.Add(c);
                continue;
            }
            if (!fallbacks.TryGetValue(other, out var list)) fallbacks[other] = list = [];
            list.Add(c);
        }
        foreach (var (file, list) in fallbacks) parts.Add((file, [.. list]));

        var raster = new FontRaster(path) { Missing = missing, Fallbacks = [.. fallbacks.Keys] };
        var loaded = new List<(nint Glyphs, int Count)>();
        foreach (var (file, codepoints) in parts)
        {
            if (codepoints.Length == 0) continue;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (file == path) return null;
                raster.Missing = [.. raster.Missing, .. codepoints];
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs is null)
            {
                if (file == path) return null;
                raster.Missing = [.. raster.Missing, .. codepoints];
                continue;
            }
            loaded.Add(((nint)glyphs, codepoints.Length));
        }
        if (loaded.Count == 0) return null;
        // One glyph table for the atlas; the images move over, the old tables are freed.
        raster.count = loaded.Sum(l => l.Count);
        raster.glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(raster.count * sizeof(GlyphInfo)));
        int at = 0;
        foreach (var (table, n) in loaded)
        {
            for (int i = 0; i < n; i++) raster.glyphs[at++] = ((GlyphInfo*)table)[i];
            Raylib.MemFree((void*)table);
        }
        Rectangle* rects = null;
        raster.atlas = Raylib.GenImageFontAtlas(raster.glyphs, &rects, raster.count, BaseSize, Padding, 0);
        raster.recs = rects;
        raster.atlas = Coverage(raster.atlas);
        // The mipmaps are made here too: a software GL driver makes them on the window's thread far more slowly.
        Raylib.ImageMipmaps(ref raster.atlas);
        return raster;
    });

    // The library's atlas is white with the glyphs' coverage as alpha: kept as the coverage alone, it takes half
    // the memory, and the driver reads it back as white with that alpha (see Upload).
    internal static Image Coverage(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Data is null) return grayAlpha;
        int n = grayAlpha.Width * grayAlpha.Height;
        byte* alpha = (byte*)Raylib.MemAlloc((uint)n);
        byte* from = (byte*)grayAlpha.Data;
        for (int i = 0; i < n; i++) alpha[i] = from[i * 2 + 1];
        var image = new Image { Data = alpha, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(grayAlpha);
        return image;
    }

    /// <summary>Uploads the atlas (on the window's thread) and hands over a font that owns everything.</summary>
    public Font Upload()
    {
        var texture = UploadAtlas(ref atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Uploads an atlas, one made by <see cref="Coverage"/> read as white with the coverage as alpha.</summary>
    internal static Texture2D UploadAtlas(ref Image atlas)
    {
        if (atlas.Format == PixelFormat.UncompressedGrayscale && !TextureSwizzle.Available) atlas = WhiteWithAlpha(atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (atlas.Format == PixelFormat.UncompressedGrayscale) TextureSwizzle.OnesWithAlphaFromRed(texture.Id);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Where the driver's swizzle cannot be set, the coverage goes back to white and alpha pairs, mipmaps and all.
    internal static Image WhiteWithAlpha(Image coverage)
    {
        int bytes = Raylib.GetPixelDataSize(coverage.Width, coverage.Height, coverage.Format);
        for (int w = Math.Max(coverage.Width / 2, 1), h = Math.Max(coverage.Height / 2, 1), level = 1; level < coverage.Mipmaps; level++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            bytes += Raylib.GetPixelDataSize(w, h, coverage.Format);
        byte* pairs = (byte*)Raylib.MemAlloc((uint)(bytes * 2));
        byte* from = (byte*)coverage.Data;
        for (int i = 0; i < bytes; i++)
        {
            pairs[i * 2] = 255;
            pairs[i * 2 + 1] = from[i];
        }
        var image = coverage with { Data = pairs, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.UnloadImage(coverage);
        return image;
    }
}

/// <summary>
/// glTexParameteriv's swizzle, which the window library sets only its own way: read from the driver's entry
/// points the library keeps in exported variables, once the window's context exists.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, Red = 0x1903, One = 1;
    private static delegate* unmanaged<int, int, int*, void> parameters;
    private static bool looked;

    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) && NativeLibrary.TryGetExport(library, "glad_glTexParameteriv", out var slot))
                    parameters = *(delegate* unmanaged<int, int, int*, void>*)slot;
            }
            return parameters != null;
        }
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha.</summary>
    public static void OnesWithAlphaFromRed(uint texture)
    {
        if (!Available) return;
        int* mask = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture);
        parameters(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }
}
