using System.Runtime.CompilerServices;

namespace NightShift.Game;

/// <summary>Tileable value noise: it repeats with its integer period, so textures wrap without seams.</summary>
internal static class Noise
{
    /// <summary>Smooth value noise in [0, 1] at (x, y) on a lattice that repeats every <paramref name="period"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Wrap(int i, int period)
    {
        if ((period & (period - 1)) == 0) return i & (period - 1);
        int m = i % period;
        return m < 0 ? m + period : m;
    }
}

/// <summary>
/// Fractal value noise that tiles over u, v in [0, 1): <c>cellsX</c> by <c>cellsY</c> lattice cells at the first
/// octave, each further octave twice as fine and <c>gain</c> times as strong. The lattices are made once,
/// so sampling a whole texture stays cheap.
/// </summary>
internal sealed class TileNoise
{
    private readonly float[][] lattice;
    private readonly int[] px;
    private readonly int[] py;
    private readonly float[] amp;

    public TileNoise(int cells, int octaves, int seed, float gain = 0.5f) : this(cells, cells, octaves, seed, gain) { }

    public TileNoise(int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        lattice = new float[octaves][];
        px = new int[octaves];
        py = new int[octaves];
        amp = new float[octaves];
        float a = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            px[o] = cellsX << o;
            py[o] = cellsY << o;
            var l = lattice[o] = new float[px[o] * py[o]];
            for (int y = 0; y < py[o]; y++)
            {
                for (int x = 0; x < px[o]; x++) l[y * px[o] + x] = ArtRandom.Hash(x, y, seed + o * 131);
            }
            amp[o] = a;
            norm += a;
            a *= gain;
        }
        for (int o = 0; o < octaves; o++) amp[o] /= norm;
    }

    /// <summary>The noise in [0, 1] at (u, v); any real coordinates, wrapping at whole numbers.</summary>
    public float At(float u, float v)
    {
        float sum = 0f;
        for (int o = 0; o < lattice.Length; o++)
        {
            int w = px[o], h = py[o];
            float x = u * w, y = v * h;
            float fx0 = MathF.Floor(x), fy0 = MathF.Floor(y);
            float fx = x - fx0, fy = y - fy0;
            int x0 = Noise.Wrap((int)fx0, w), y0 = Noise.Wrap((int)fy0, h);
            int x1 = x0 + 1 == w ? 0 : x0 + 1, y1 = y0 + 1 == h ? 0 : y0 + 1;
            var l = lattice[o];
            float a = l[y0 * w + x0], b = l[y0 * w + x1], c = l[y1 * w + x0], d = l[y1 * w + x1];
            float su = fx * fx * (3f - 2f * fx), sv = fy * fy * (3f - 2f * fy);
            sum += (a + (b - a) * su + (c - a) * sv + (a - b - c + d) * su * sv) * amp[o];
        }
        return sum;
    }
}

/// <summary>Smooth value noise over space, for roughening shapes and mottling their colour.</summary>
internal static class Noise3
{
    /// <summary>Value noise in [0, 1] at a point, on a unit lattice.</summary>
    public static float Value(float x, float y, float z, int seed)
    {
        float fx0 = MathF.Floor(x), fy0 = MathF.Floor(y), fz0 = MathF.Floor(z);
        int ix = (int)fx0, iy = (int)fy0, iz = (int)fz0;
        float fx = x - fx0, fy = y - fy0, fz = z - fz0;
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy), w = fz * fz * (3f - 2f * fz);
        float c000 = Hash(ix, iy, iz, seed), c100 = Hash(ix + 1, iy, iz, seed);
        float c010 = Hash(ix, iy + 1, iz, seed), c110 = Hash(ix + 1, iy + 1, iz, seed);
        float c001 = Hash(ix, iy, iz + 1, seed), c101 = Hash(ix + 1, iy, iz + 1, seed);
        float c011 = Hash(ix, iy + 1, iz + 1, seed), c111 = Hash(ix + 1, iy + 1, iz + 1, seed);
        float a = c000 + (c100 - c000) * u, b = c010 + (c110 - c010) * u;
        float c = c001 + (c101 - c001) * u, d = c011 + (c111 - c011) * u;
        float e = a + (b - a) * v, f = c + (d - c) * v;
        return e + (f - e) * w;
    }

    /// <summary>Octaves of value noise, each twice as fine and half as strong, in [0, 1].</summary>
    public static float Fractal(float x, float y, float z, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, z, seed + o * 7919) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.03f;
            y *= 2.03f;
            z *= 2.03f;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 3266489917u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) * (1f / (1 << 24));
    }
}
