using System.Runtime.CompilerServices;

namespace NightShift.Game;

/// <summary>
/// The union of many shapes as a grid of distances, one per pixel. Each shape only touches pixels
/// within its box plus a margin, so a title of dozens of strokes stays quick to fill and to make glow.
/// </summary>
internal sealed class DistanceField
{
    private readonly float[] d;
    private readonly float margin;
    private float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;

    /// <summary>A field over a canvas size; distances are kept up to <paramref name="margin"/> pixels outside the shapes.</summary>
    public DistanceField(int width, int height, float margin)
    {
        Width = width;
        Height = height;
        this.margin = margin;
        d = new float[width * height];
        Array.Fill(d, margin);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The box of the shapes added so far.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds => (x0, y0, x1, y1);

    /// <summary>The distance at a pixel (the margin where no shape is near).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(int x, int y) => d[y * Width + x];

    /// <summary>Adds a shape to the union.</summary>
    public void Add(Shape s)
    {
        int ax = Math.Max(0, (int)MathF.Floor(s.X0 - margin)), ay = Math.Max(0, (int)MathF.Floor(s.Y0 - margin));
        int bx = Math.Min(Width, (int)MathF.Ceiling(s.X1 + margin)), by = Math.Min(Height, (int)MathF.Ceiling(s.Y1 + margin));
        for (int y = ay; y < by; y++)
        {
            for (int x = ax; x < bx; x++)
            {
                int i = y * Width + x;
                float v = s.Distance(x + 0.5f, y + 0.5f);
                if (v < d[i]) d[i] = v;
            }
        }
        x0 = MathF.Min(x0, s.X0); y0 = MathF.Min(y0, s.Y0);
        x1 = MathF.Max(x1, s.X1); y1 = MathF.Max(y1, s.Y1);
    }

    /// <summary>Makes the edges wander by up to ±<paramref name="amount"/>/2 pixels, following a noise over the field.</summary>
    public void Roughen(TileNoise noise, float amount)
    {
        float iw = 1f / Width, ih = 1f / Height;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                // Only near the shapes: far cells keep saying "far".
                if (d[i] < margin - amount) d[i] += (noise.At((x + 0.5f) * iw, (y + 0.5f) * ih) - 0.5f) * amount;
            }
        }
    }

    /// <summary>The union as a shape; read only at pixel centres of the same canvas size.</summary>
    public Shape ToShape()
    {
        var field = d;
        int w = Width, h = Height;
        float far = margin;
        return new Shape((x, y) =>
        {
            int ix = (int)x, iy = (int)y;
            return ix < 0 || iy < 0 || ix >= w || iy >= h ? far : field[iy * w + ix];
        }, x0, y0, x1, y1);
    }
}
