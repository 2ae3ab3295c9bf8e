namespace NightShift.Game;

/// <summary>
/// A small seeded generator for art and sound. It is separate from the runtime's random source, so
/// making pictures and clips never changes what the rules draw.
/// </summary>
internal struct ArtRandom
{
    private ulong state;

    /// <summary>A generator started from a seed; one seed always gives the same sequence.</summary>
    public ArtRandom(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>A generator seeded from a name, so each asset has its own fixed sequence.</summary>
    public static ArtRandom For(string name)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in name) h = (h ^ c) * 1099511628211UL;
        return new ArtRandom(h);
    }

    /// <summary>The next 64 random bits (splitmix64).</summary>
    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>A number in [a, b).</summary>
    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>An integer in [a, b).</summary>
    public int Range(int a, int b) => a + (int)((NextBits() >> 33) % (ulong)(b - a));

    /// <summary>A number in [−1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    /// <summary>Hashes lattice coordinates to [0, 1), for noise.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) * (1f / (1 << 24));
    }
}
