using Raylib_cs;
using PTexture = NightShift.Platform.Texture;

namespace NightShift.Desktop.Tests;

/// <summary>Uploaded textures not used for a while go from the GPU when their recipes can draw them again, and come back as they were.</summary>
[Collection(DesktopCollection.Name)]
public sealed class GpuCacheTests(InProcessDisplay display)
{
    [WindowFact]
    public void Textures_unused_since_a_frame_go_and_come_back_with_their_pixels() => display.InWindow(320, 180, () =>
    {
        int drawn = 0;
        byte[] Pixels()
        {
            drawn++;
            var p = new byte[4 * 4 * 4];
            for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 13 + 7);
            return p;
        }
        var left = new PTexture("left behind", 4, 4, Pixels);
        var used = new PTexture("still used", 4, 4, Pixels);
        var held = new PTexture("no recipe", 4, 4);
        using var cache = new GpuCache();
        cache.GetPicture(left);
        cache.GetTexture(used);
        cache.GetPicture(held);
        cache.NextFrame();
        int since = cache.Frame;
        cache.GetTexture(used);
        // The one not used since goes; a texture whose pixels nothing could draw again stays.
        Assert.Equal((1, 0), (cache.LetGoUnused(since), cache.LetGoUnused(since)));
        Assert.Equal(2, drawn);

        var again = cache.GetPicture(left);
        Assert.Equal(3, drawn);
        var image = Raylib.LoadImageFromTexture(again);
        try
        {
            var want = Pixels();
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int i = (y * 4 + x) * 4;
                    Assert.Equal((want[i], want[i + 1], want[i + 2], want[i + 3]), (c.R, c.G, c.B, c.A));
                }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.Equal(0, cache.LetGoUnused(since));
    });
}
