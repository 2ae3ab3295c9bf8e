using System.Runtime.CompilerServices;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A drawing surface in premultiplied float RGBA. Shapes are drawn with one-pixel antialiased edges and
/// composited "over"; the result becomes a platform texture.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
        // Written before it is read: fresh memory read first is mapped to the shared zero page, and the first
        // write after that costs a flush of every other core's address cache (a window opening on another
        // thread waited on thousands of them). The collector hands fresh arrays over without touching them.
        Array.Clear(px);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills a shape with one colour; <paramref name="soft"/> widens the edge (pixels).</summary>
    public void Fill(Shape shape, Color color, float soft = 1f)
    {
        var (x0, y0, x1, y1) = Box(shape, soft + 1f);
        float inv = 1f / soft;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f) * inv, 0f, 1f);
                if (cov > 0f) Over((y * Width + x) * 4, color, cov);
            }
        }
    }

    /// <summary>Fills the union in a distance field (grown by <paramref name="grow"/> pixels) with one colour, reading the field directly.</summary>
    public void Fill(DistanceField field, Color color, float grow = 0f, float soft = 1f)
    {
        var (bx0, by0, bx1, by1) = field.Bounds;
        float pad = MathF.Max(grow, 0f) + soft + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - pad)), y0 = Math.Max(0, (int)MathF.Floor(by0 - pad));
        int x1 = Math.Min(Math.Min(Width, field.Width), (int)MathF.Ceiling(bx1 + pad)), y1 = Math.Min(Math.Min(Height, field.Height), (int)MathF.Ceiling(by1 + pad));
        float inv = 1f / soft;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cov = Math.Clamp(0.5f - (field.At(x, y) - grow) * inv, 0f, 1f);
                if (cov > 0f) Over((y * Width + x) * 4, color, cov);
            }
        }
    }

    /// <summary>Fills a shape with a colour that depends on the pixel.</summary>
    public void Fill(Shape shape, Func<float, float, Color> paint, float soft = 1f)
    {
        var (x0, y0, x1, y1) = Box(shape, soft + 1f);
        float inv = 1f / soft;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f) * inv, 0f, 1f);
                if (cov > 0f) Over((y * Width + x) * 4, paint(x + 0.5f, y + 0.5f), cov);
            }
        }
    }

    /// <summary>A soft halo around a shape that fades over <paramref name="radius"/> pixels outside it.</summary>
    public void Glow(Shape shape, Color color, float radius, float strength = 1f)
    {
        float pad = radius * 3f;
        var (x0, y0, x1, y1) = Box(shape, pad);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float d = MathF.Max(shape.Distance(x + 0.5f, y + 0.5f), 0f);
                // Taper to nothing at the edge of the visited box, so no square rim shows.
                float edge = MathF.Max(0f, 1f - d / pad);
                float cov = strength * MathF.Exp(-d / radius) * edge * edge;
                if (cov > 0.002f) Over((y * Width + x) * 4, color, MathF.Min(cov, 1f));
            }
        }
    }

    /// <summary>
    /// A blurred glow of a shape (a Gaussian-like spread of about <paramref name="radius"/> pixels), made by
    /// blurring its coverage: cheap for large shapes such as lettering.
    /// </summary>
    public void Halo(Shape shape, Color color, float radius, float strength = 1f)
    {
        int r = Math.Max(1, (int)MathF.Round(radius));
        int pad = r * 3 + 2;
        int x0 = Math.Max(0, (int)MathF.Floor(shape.X0) - pad), y0 = Math.Max(0, (int)MathF.Floor(shape.Y0) - pad);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(shape.X1) + pad), y1 = Math.Min(Height, (int)MathF.Ceiling(shape.Y1) + pad);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var m = new float[w * h];
        var tmp = new float[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) m[y * w + x] = Math.Clamp(0.5f - shape.Distance(x0 + x + 0.5f, y0 + y + 0.5f), 0f, 1f);
        }
        // Three box blurs in each direction come close to a Gaussian.
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(m, tmp, w, h, r, 1, w);
            BoxBlur(tmp, m, h, w, r, w, 1);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float cov = m[y * w + x] * strength;
                if (cov > 0.002f) Over(((y0 + y) * Width + x0 + x) * 4, color, MathF.Min(cov, 1f));
            }
        }
    }

    // Blurs lines of a grid: `count` lines of `len` samples; step is the stride along a line, lineStep between lines.
    private static void BoxBlur(float[] src, float[] dst, int len, int count, int r, int step, int lineStep)
    {
        float inv = 1f / (2 * r + 1);
        for (int line = 0; line < count; line++)
        {
            int b = line * lineStep;
            float sum = 0f;
            for (int i = -r; i <= r; i++) sum += src[b + Math.Clamp(i, 0, len - 1) * step];
            for (int i = 0; i < len; i++)
            {
                dst[b + i * step] = sum * inv;
                sum += src[b + Math.Min(i + r + 1, len - 1) * step] - src[b + Math.Max(i - r, 0) * step];
            }
        }
    }

    /// <summary>Paints every pixel with a function of its position (u, v in [0, 1)); the alpha of the colour blends it over.</summary>
    public void Paint(Func<float, float, Color> paint)
    {
        float iw = 1f / Width, ih = 1f / Height;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) Over((y * Width + x) * 4, paint((x + 0.5f) * iw, (y + 0.5f) * ih), 1f);
        }
    }

    /// <summary>Cuts a shape out: clears what lies inside it, to punch holes.</summary>
    public void Erase(Shape shape, float soft = 1f)
    {
        var (x0, y0, x1, y1) = Box(shape, soft + 1f);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float k = 1f - Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f) / soft, 0f, 1f);
                int i = (y * Width + x) * 4;
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
                px[i + 3] *= k;
            }
        }
    }

    /// <summary>The pixels <paramref name="draw"/> draws, as straight 8-bit RGBA; the canvas must be of the size promised.</summary>
    public static byte[] Pixels(string name, int width, int height, Func<PixelCanvas> draw)
    {
        var c = draw();
        if (c.Width != width || c.Height != height) throw new InvalidOperationException($"picture '{name}' was drawn {c.Width}×{c.Height}, not {width}×{height}");
        return c.ToRgba();
    }

    /// <summary>The pixels as straight (not premultiplied) 8-bit RGBA.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a <= 0f) continue;
            float inv = 1f / a;
            rgba[i] = ToByte(px[i] * inv);
            rgba[i + 1] = ToByte(px[i + 1] * inv);
            rgba[i + 2] = ToByte(px[i + 2] * inv);
            rgba[i + 3] = ToByte(a);
        }
        return rgba;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Over(int i, Color c, float cov)
    {
        float a = Math.Clamp(c.A * cov, 0f, 1f);
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    private (int X0, int Y0, int X1, int Y1) Box(Shape s, float pad) =>
        (Math.Max(0, (int)MathF.Floor(s.X0 - pad)), Math.Max(0, (int)MathF.Floor(s.Y0 - pad)),
         Math.Min(Width, (int)MathF.Ceiling(s.X1 + pad)), Math.Min(Height, (int)MathF.Ceiling(s.Y1 + pad)));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
