using System.Numerics;
using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>A PNG read back for checks: mean colours of small patches (grain averages out).</summary>
internal sealed class Picture : IDisposable
{
    private Image image;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} is not a picture");
    }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>Mean RGB (0 to 255) of a square patch around a point.</summary>
    public Vector3 Mean(Vector2 at, int radius = 3)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var c = Raylib.GetImageColor(image, x, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    /// <summary>Pixels in a rectangle whose brightness is above a level.</summary>
    public int CountBright(float x, float y, float width, float height, int level)
    {
        int count = 0;
        for (int py = (int)y; py < (int)(y + height); py++)
        {
            for (int px = (int)x; px < (int)(x + width); px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                if ((c.R + c.G + c.B) / 3 > level) count++;
            }
        }
        return count;
    }

    public static float Brightness(Vector3 rgb) => (rgb.X + rgb.Y + rgb.Z) / 3f;

    /// <summary>Share of the pixels (every other one each way) whose luma is below a level (0 to 255).</summary>
    public double DarkShare(int level = 16)
    {
        int dark = 0, all = 0;
        for (int y = 0; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (0.299 * c.R + 0.587 * c.G + 0.114 * c.B < level) dark++;
                all++;
            }
        }
        return (double)dark / all;
    }

    /// <summary>Mean absolute difference of the colour channels from another picture of the same size (0 to 255).</summary>
    public double MeanDifference(Picture other) => MeanDifference(other, 0, 0, Width, Height);

    /// <summary>The same, over a rectangle of both.</summary>
    public double MeanDifference(Picture other, int left, int top, int width, int height)
    {
        double sum = 0;
        int n = 0;
        for (int y = top; y < top + height; y += 2)
        {
            for (int x = left; x < left + width; x += 2)
            {
                var a = Raylib.GetImageColor(image, x, y);
                var b = Raylib.GetImageColor(other.image, x, y);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                n += 3;
            }
        }
        return sum / n;
    }

    public void Dispose()
    {
        Raylib.UnloadImage(image);
        image = default;
    }
}
