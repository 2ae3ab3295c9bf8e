namespace NightShift.Game;

/// <summary>Tileable value and cell noise: every function repeats with its integer period, so textures wrap without seams.</summary>
internal static class Noise
{
    /// <summary>Smooth value noise in [0, 1] at (x, y) on a lattice that repeats every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        int x0 = Wrap(ix, period), y0 = Wrap(iy, period);
        int x1 = Wrap(ix + 1, period), y1 = Wrap(iy + 1, period);
        float a = ArtRandom.Hash(x0, y0, seed), b = ArtRandom.Hash(x1, y0, seed);
        float c = ArtRandom.Hash(x0, y1, seed), d = ArtRandom.Hash(x1, y1, seed);
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>
    /// Fractal value noise in [0, 1] at texture coordinates u, v in [0, 1): <paramref name="cells"/> lattice
    /// cells across at the first octave, each further octave twice as fine and half as strong.
    /// </summary>
    public static float Fbm(float u, float v, int cells, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o * 131) * amp;
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>Distance to the nearest and second-nearest cell point (in cell units) on a grid of <paramref name="cells"/> cells that wraps.</summary>
    public static (float F1, float F2) Cells(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = 9f, f2 = 9f;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = ix + dx, cy = iy + dy;
                int wx = Wrap(cx, cells), wy = Wrap(cy, cells);
                float px = cx + ArtRandom.Hash(wx, wy, seed);
                float py = cy + ArtRandom.Hash(wx, wy, seed + 77);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1) { f2 = f1; f1 = d; }
                else if (d < f2) f2 = d;
            }
        }
        return (f1, f2);
    }

    private static int Wrap(int i, int period)
    {
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}
