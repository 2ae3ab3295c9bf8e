using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using PColor = NightShift.Platform.Color;
using PTexture = NightShift.Platform.Texture;

namespace NightShift.Desktop.Tests;

/// <summary>
/// The UI's pictures are uploaded with their power-of-two sides widened: a widened picture must read, texel for
/// texel and across its wrapped edges, as the picture itself does.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FlatPictureTests(InProcessDisplay display)
{
    // The window every test of the collection shares.
    private const int Width = 320, Height = 180;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 4)]
    [InlineData(6, 8)]
    [InlineData(64, 5)]
    public void A_widened_picture_reads_as_the_picture_on_and_across_its_edges(int width, int height)
    {
        int wide = GpuCache.WidenedSide(width), high = GpuCache.WidenedSide(height);
        Assert.False(BitOperations.IsPow2(wide) || BitOperations.IsPow2(high), $"{width}×{height} widened to {wide}×{high}");
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 11);
        var widened = new byte[wide * high * 4];
        GpuCache.Widen(rgba, width, height, widened, wide, high);
        // A bilinear read reaches one texel past each edge; both wrap there.
        for (int y = -1; y <= height; y++)
        {
            for (int x = -1; x <= width; x++)
            {
                int from = (Wrap(y, height) * width + Wrap(x, width)) * 4, to = (Wrap(y, high) * wide + Wrap(x, wide)) * 4;
                Assert.True(rgba.AsSpan(from, 4).SequenceEqual(widened.AsSpan(to, 4)), $"{width}×{height}: texel {x},{y} reads otherwise");
            }
        }

        static int Wrap(int i, int n) => ((i % n) + n) % n;
    }

    [WindowFact]
    public void A_widened_picture_draws_as_the_picture_itself_stretched_patched_and_filled_round() => display.InWindow(Width, Height, () =>
    {
        // A 16×8 picture (both sides powers of two) with every edge different from the one across from it.
        var picture = new PTexture("edges", 16, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                picture.SetPixel(x, y, new PColor(x / 15f, y / 7f, (x + y) % 3 / 2f));
        using var cache = new GpuCache();
        var widened = cache.GetPicture(picture);
        var plain = cache.GetTexture(picture);
        Assert.Equal((18, 10), (widened.Width, widened.Height));
        var calls = new DrawCalls();
        var source = new Rectangle(0, 0, 16, 8);
        var patch = new NPatchInfo { Source = source, Left = 3, Top = 2, Right = 4, Bottom = 3, Layout = NPatchLayout.NinePatch };
        var expected = Draw(plain);
        var drawn = Draw(widened);
        // Texture coordinates are worked out over another width, which may round a weight by a step.
        int worst = 0, at = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Abs(expected[i] - drawn[i]);
            if (d > worst) (worst, at) = (d, i);
        }
        Assert.True(worst <= 2, $"pixel {at / 3 % Width},{at / 3 / Width} is {drawn[at]} against {expected[at]}");
        Assert.Contains(expected, v => v > 100);

        byte[] Draw(Texture2D texture)
        {
            Raylib.BeginDrawing();
            calls.Clear(new Raylib_cs.Color(0, 0, 0, 255));
            calls.TexturePro(texture, source, new Rectangle(3, 5, 121, 57), Raylib_cs.Color.White);
            calls.TextureNPatch(texture, patch, new Rectangle(130, 5, 120, 60), Raylib_cs.Color.White);
            // A pie whose corners are the picture's own corners in the texture.
            var share = new Vector2(16f / texture.Width, 8f / texture.Height);
            calls.Triangles(texture.Id, Raylib_cs.Color.White,
            [
                new(0, 0, 10, 70), new(0, share.Y, 10, 125), new(share.X, share.Y, 120, 125),
                new(0, 0, 10, 70), new(share.X, share.Y, 120, 125), new(share.X, 0, 120, 70),
            ]);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var pixels = new byte[Width * Height * 3];
                for (int y = 0; y < Height; y++)
                {
                    for (int x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        int i = (y * Width + x) * 3;
                        (pixels[i], pixels[i + 1], pixels[i + 2]) = (c.R, c.G, c.B);
                    }
                }
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    });
}
