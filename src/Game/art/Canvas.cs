using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A drawing surface in premultiplied float RGBA. Shapes are drawn with one-pixel antialiased edges and
/// composited "over"; the result becomes a platform texture.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills a shape with one colour; <paramref name="soft"/> widens the edge (pixels).</summary>
    public void Fill(Shape shape, Color color, float soft = 1f) => Fill(shape, (_, _) => color, soft);

    /// <summary>Fills a shape with a colour that depends on the pixel.</summary>
    public void Fill(Shape shape, Func<float, float, Color> paint, float soft = 1f)
    {
        float pad = soft + 1f;
        Visit(shape.X0 - pad, shape.Y0 - pad, shape.X1 + pad, shape.Y1 + pad, (x, y, i) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y) / soft, 0f, 1f);
            if (cov > 0f) Over(i, paint(x, y), cov);
        });
    }

    /// <summary>A soft halo around a shape that fades over <paramref name="radius"/> pixels outside it.</summary>
    public void Glow(Shape shape, Color color, float radius, float strength = 1f)
    {
        float pad = radius * 3f;
        Visit(shape.X0 - pad, shape.Y0 - pad, shape.X1 + pad, shape.Y1 + pad, (x, y, i) =>
        {
            float d = MathF.Max(shape.Distance(x, y), 0f);
            float cov = strength * MathF.Exp(-d / radius);
            if (cov > 0.002f) Over(i, color, MathF.Min(cov, 1f));
        });
    }

    /// <summary>Paints every pixel with a function of its position (u, v in [0, 1)); the alpha of the colour blends it over.</summary>
    public void Paint(Func<float, float, Color> paint) =>
        Visit(0, 0, Width, Height, (x, y, i) => Over(i, paint(x / Width, y / Height), 1f));

    /// <summary>Multiplies the colour of every pixel by a factor from a function of its position; alpha stays.</summary>
    public void Shade(Func<float, float, float> factor) =>
        Visit(0, 0, Width, Height, (x, y, i) =>
        {
            float k = factor(x / Width, y / Height);
            px[i] *= k;
            px[i + 1] *= k;
            px[i + 2] *= k;
        });

    /// <summary>Cuts a shape out: clears what lies inside it, to punch holes.</summary>
    public void Erase(Shape shape, float soft = 1f)
    {
        float pad = soft + 1f;
        Visit(shape.X0 - pad, shape.Y0 - pad, shape.X1 + pad, shape.Y1 + pad, (x, y, i) =>
        {
            float cov = Math.Clamp(0.5f - shape.Distance(x, y) / soft, 0f, 1f);
            float k = 1f - cov;
            px[i] *= k;
            px[i + 1] *= k;
            px[i + 2] *= k;
            px[i + 3] *= k;
        });
    }

    /// <summary>Multiplies every pixel's alpha (and premultiplied colour) by a function of its position.</summary>
    public void Mask(Func<float, float, float> keep) =>
        Visit(0, 0, Width, Height, (x, y, i) =>
        {
            float k = Math.Clamp(keep(x, y), 0f, 1f);
            px[i] *= k;
            px[i + 1] *= k;
            px[i + 2] *= k;
            px[i + 3] *= k;
        });

    /// <summary>Reads a pixel back, straight (not premultiplied).</summary>
    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 0f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>The pixels as a texture.</summary>
    public Texture ToTexture(string name)
    {
        var tex = new Texture(name, Width, Height);
        var rgba = tex.Rgba;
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
        tex.MarkChanged();
        return tex;
    }

    private void Over(int i, Color c, float cov)
    {
        float a = Math.Clamp(c.A * cov, 0f, 1f);
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    private void Visit(float fx0, float fy0, float fx1, float fy1, Action<float, float, int> body)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(fx0)), y0 = Math.Max(0, (int)MathF.Floor(fy0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(fx1)), y1 = Math.Min(Height, (int)MathF.Ceiling(fy1));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++) body(x + 0.5f, y + 0.5f, (y * Width + x) * 4);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
