namespace NightShift.Game;

/// <summary>
/// Capital letters and digits drawn as thick strokes on a 4×6 grid, angular like stencilled signage.
/// Text comes out as a <see cref="DistanceField"/> so it can be filled, outlined and made to glow.
/// </summary>
internal static class StrokeFont
{
    private const float Height = 6f;
    private const float Gap = 1.7f;

    /// <summary>The width of a text in pixels at a letter height.</summary>
    public static float Measure(string text, float height)
    {
        float s = height / Height, w = 0f;
        foreach (char c in text) w += (Advance(c) + Gap) * s;
        return text.Length == 0 ? 0f : w - Gap * s;
    }

    /// <summary>
    /// Adds a text's strokes to a field, its top-left corner at (x, y). <paramref name="jitter"/> shifts
    /// each stroke end by up to that many pixels (a seeded wobble, for a hand-made, uneasy look).
    /// </summary>
    public static void Draw(DistanceField field, string text, float x, float y, float height, float thickness, float jitter = 0f, int seed = 0)
    {
        float s = height / Height;
        var rnd = new ArtRandom((ulong)seed + 17);
        foreach (char c in text)
        {
            if (Glyph(char.ToUpperInvariant(c)) is { } g)
            {
                foreach (var stroke in g.Strokes)
                {
                    float px = 0, py = 0;
                    for (int i = 0; i < stroke.Length; i += 2)
                    {
                        float gx = x + stroke[i] * s + rnd.Signed() * jitter;
                        float gy = y + stroke[i + 1] * s + rnd.Signed() * jitter;
                        if (i == 0 && stroke.Length == 2) field.Add(Shape.Circle(gx, gy, thickness * 0.6f));
                        else if (i > 0) field.Add(Shape.Segment(px, py, gx, gy, thickness));
                        px = gx;
                        py = gy;
                    }
                }
            }
            x += (Advance(c) + Gap) * s;
        }
    }

    private static float Advance(char c) => Glyph(char.ToUpperInvariant(c))?.Width ?? 2.5f;

    // Each stroke is a polyline: x, y pairs on the 4×6 grid; a single point is a dot.
    private static (float Width, float[][] Strokes)? Glyph(char c) => c switch
    {
        'A' => (4, [[0, 6, 0, 2, 2, 0, 4, 2, 4, 6], [0, 3.6f, 4, 3.6f]]),
        'B' => (4, [[0, 0, 0, 6, 3, 6, 4, 5, 4, 4, 3, 3, 0, 3], [0, 0, 3, 0, 4, 1, 4, 2, 3, 3]]),
        'C' => (4, [[4, 1, 3, 0, 1, 0, 0, 1, 0, 5, 1, 6, 3, 6, 4, 5]]),
        'D' => (4, [[0, 0, 0, 6, 2.5f, 6, 4, 4.5f, 4, 1.5f, 2.5f, 0, 0, 0]]),
        'E' => (4, [[4, 0, 0, 0, 0, 6, 4, 6], [0, 3, 3, 3]]),
        'F' => (4, [[4, 0, 0, 0, 0, 6], [0, 3, 3, 3]]),
        'G' => (4, [[4, 1, 3, 0, 1, 0, 0, 1, 0, 5, 1, 6, 3, 6, 4, 5, 4, 3.4f, 2.2f, 3.4f]]),
        'H' => (4, [[0, 0, 0, 6], [4, 0, 4, 6], [0, 3, 4, 3]]),
        'I' => (2, [[1, 0, 1, 6], [0, 0, 2, 0], [0, 6, 2, 6]]),
        'J' => (4, [[4, 0, 4, 5, 3, 6, 1, 6, 0, 5]]),
        'K' => (4, [[0, 0, 0, 6], [4, 0, 0, 3.6f], [1.4f, 2.7f, 4, 6]]),
        'L' => (4, [[0, 0, 0, 6, 4, 6]]),
        'M' => (4.6f, [[0, 6, 0, 0, 2.3f, 3.2f, 4.6f, 0, 4.6f, 6]]),
        'N' => (4, [[0, 6, 0, 0, 4, 6, 4, 0]]),
        'O' => (4, [[1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0]]),
        'P' => (4, [[0, 6, 0, 0, 3, 0, 4, 1, 4, 2, 3, 3, 0, 3]]),
        'Q' => (4, [[1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0], [2.5f, 4.5f, 4, 6.2f]]),
        'R' => (4, [[0, 6, 0, 0, 3, 0, 4, 1, 4, 2, 3, 3, 0, 3], [2, 3, 4, 6]]),
        'S' => (4, [[4, 1, 3, 0, 1, 0, 0, 1, 0, 2, 1, 3, 3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5]]),
        'T' => (4, [[0, 0, 4, 0], [2, 0, 2, 6]]),
        'U' => (4, [[0, 0, 0, 5, 1, 6, 3, 6, 4, 5, 4, 0]]),
        'V' => (4, [[0, 0, 2, 6, 4, 0]]),
        'W' => (4.6f, [[0, 0, 1.1f, 6, 2.3f, 2.8f, 3.5f, 6, 4.6f, 0]]),
        'X' => (4, [[0, 0, 4, 6], [4, 0, 0, 6]]),
        'Y' => (4, [[0, 0, 2, 3, 4, 0], [2, 3, 2, 6]]),
        'Z' => (4, [[0, 0, 4, 0, 0, 6, 4, 6]]),
        '0' => (4, [[1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0], [3.4f, 0.9f, 0.6f, 5.1f]]),
        '1' => (3, [[0.5f, 1, 1.7f, 0, 1.7f, 6], [0.3f, 6, 3, 6]]),
        '2' => (4, [[0, 1, 1, 0, 3, 0, 4, 1, 4, 2, 0, 6, 4, 6]]),
        '3' => (4, [[0, 1, 1, 0, 3, 0, 4, 1, 4, 2, 3, 3, 1.5f, 3], [3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5]]),
        '4' => (4, [[3, 6, 3, 0, 0, 4, 4, 4]]),
        '5' => (4, [[4, 0, 0, 0, 0, 3, 3, 3, 4, 4, 4, 5, 3, 6, 0, 6]]),
        '6' => (4, [[4, 1, 3, 0, 1, 0, 0, 1, 0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 0, 3]]),
        '7' => (4, [[0, 0, 4, 0, 1.5f, 6]]),
        '8' => (4, [[1, 0, 3, 0, 4, 1, 4, 2, 3, 3, 1, 3, 0, 4, 0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0]]),
        '9' => (4, [[4, 3, 1, 3, 0, 2, 0, 1, 1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5]]),
        '?' => (4, [[0, 1, 1, 0, 3, 0, 4, 1, 4, 2, 2, 3.5f, 2, 4.2f], [2, 5.8f]]),
        '!' => (1, [[0.5f, 0, 0.5f, 4], [0.5f, 5.8f]]),
        '.' => (1, [[0.5f, 5.8f]]),
        ':' => (1, [[0.5f, 1.8f], [0.5f, 4.6f]]),
        '-' => (3, [[0, 3, 3, 3]]),
        _ => null,
    };
}
