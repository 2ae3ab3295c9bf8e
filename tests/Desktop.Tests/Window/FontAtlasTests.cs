using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The font atlas is kept as the glyphs' coverage alone: drawn at its size and minified through its mipmaps, it
/// must give the pixels the library's white-and-alpha atlas gives, and so must the two-channel copy made where
/// the driver's swizzle cannot be set.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FontAtlasTests(InProcessDisplay display)
{
    private const int Width = 320, Height = 180;

    [WindowFact]
    public unsafe void A_coverage_atlas_draws_as_the_white_and_alpha_atlas_at_every_size() => display.InWindow(Width, Height, () =>
    {
        // Hard-edged strokes and a soft ramp, as glyphs have, in the library's atlas format.
        var library = Raylib.GenImageColor(64, 32, Color.White);
        Raylib.ImageFormat(ref library, PixelFormat.UncompressedGrayAlpha);
        byte* pixels = (byte*)library.Data;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                pixels[(y * 64 + x) * 2 + 1] = (byte)((x / 3 + y / 5) % 3 == 0 ? 255 : x < 32 ? x * 8 : (x * y * 29) % 200);
        var coverage = FontRaster.Coverage(Raylib.ImageCopy(library));
        Assert.Equal(PixelFormat.UncompressedGrayscale, coverage.Format);
        Raylib.ImageMipmaps(ref library);
        Raylib.ImageMipmaps(ref coverage);
        var pairs = FontRaster.WhiteWithAlpha(Raylib.ImageCopy(coverage));
        Assert.Equal((PixelFormat.UncompressedGrayAlpha, library.Mipmaps), (pairs.Format, pairs.Mipmaps));

        Assert.True(TextureSwizzle.Available);
        var expected = Raylib.LoadTextureFromImage(library);
        Raylib.SetTextureFilter(expected, TextureFilter.Trilinear);
        var kept = FontRaster.UploadAtlas(ref coverage);
        var copied = FontRaster.UploadAtlas(ref pairs);
        var textures = new[] { expected, kept, copied };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 40, 90, 255));
        // Each atlas in a row of its own: at its size, at half and at a fifth, tinted as text is.
        for (int row = 0; row < 3; row++)
        {
            float x = 0;
            foreach (float scale in new[] { 1f, 0.5f, 0.2f })
            {
                var to = new Rectangle(x, row * 40, 64 * scale, 32 * scale);
                Raylib.DrawTexturePro(textures[row], new Rectangle(0, 0, 64, 32), to, default, 0, new Color(255, 190, 90, 255));
                x += 70;
            }
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            // Exact at the atlas's size; minified, the driver filters one channel a little differently from two,
            // at most a level here and there.
            for (int row = 1; row < 3; row++)
            {
                int off = 0;
                for (int y = 0; y < 32; y++)
                    for (int x = 0; x < 210; x++)
                    {
                        var want = Raylib.GetImageColor(image, x, y);
                        var got = Raylib.GetImageColor(image, x, row * 40 + y);
                        int d = Math.Max(Math.Abs(want.R - got.R), Math.Max(Math.Abs(want.G - got.G), Math.Abs(want.B - got.B)));
                        Assert.True(d <= (x < 64 ? 0 : 1), $"row {row}: pixel {x},{y} is {got.R},{got.G},{got.B}, not {want.R},{want.G},{want.B}");
                        if (d > 0) off++;
                    }
                Assert.True(off < 40, $"row {row}: {off} pixels a level off");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            foreach (var t in textures) Raylib.UnloadTexture(t);
            Raylib.UnloadImage(library);
            Raylib.UnloadImage(coverage);
            Raylib.UnloadImage(pairs);
        }
    });
}
