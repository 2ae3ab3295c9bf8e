using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The title lettering: bone-white stencil strokes with a red bleed behind and a few drips.</summary>
internal static class TitleArt
{
    public const int Width = 1024;
    public const int Height = 192;

    public static Canvas Draw()
    {
        var c = new Canvas(Width, Height);
        const string text = "NIGHT SHIFT";
        const float letter = 112f, stroke = 17f;
        float tw = StrokeFont.Measure(text, letter);
        float x = (Width - tw) / 2f, y = (Height - letter) / 2f - 8f;
        var field = new DistanceField(Width, Height, 40f);
        StrokeFont.Draw(field, text, x, y, letter, stroke, jitter: 2.2f, seed: 7);

        // Drips from the lower edges of some strokes.
        var rnd = ArtRandom.For("title.drips");
        var drips = new DistanceField(Width, Height, 4f);
        for (int i = 0; i < 9; i++)
        {
            float dx = x + rnd.Range(0.05f, 0.95f) * tw;
            float len = rnd.Range(10f, 34f);
            float top = y + letter - 4f;
            drips.Add(Shape.Segment(dx, top, dx, top + len, rnd.Range(3f, 5.5f)));
            drips.Add(Shape.Circle(dx, top + len, rnd.Range(3f, 4.5f)));
        }
        var letters = field.ToShape();
        int seed = ArtRandom.For("title").Range(0, 1 << 20);
        c.Glow(letters, new Color(0.55f, 0.02f, 0.02f), 12f, 0.9f);
        c.Fill(drips.ToShape(), new Color(0.45f, 0.03f, 0.03f, 0.95f));
        c.Fill(letters.Grow(3f), new Color(0.08f, 0.01f, 0.01f), 1.5f);
        c.Fill(letters, (px, py) =>
        {
            // Worn paint: darker blotches where the noise is low, scratches where it dips sharply.
            float n = Noise.Fbm(px / Width, py / Height * 0.1875f, 24, 4, seed);
            float k = Math.Clamp(0.55f + (n - 0.35f) * 1.2f, 0.35f, 1.05f);
            float t = (py - y) / letter;
            var top = new Color(0.93f, 0.9f, 0.82f);
            var bottom = new Color(0.7f, 0.64f, 0.56f);
            var col = Color.Lerp(top, bottom, t);
            return new Color(col.R * k, col.G * k, col.B * k);
        });
        // Eat holes into the paint.
        c.Mask((px, py) =>
        {
            float n = Noise.Fbm(px / Width, py / Height * 0.1875f, 64, 3, seed + 5);
            float inside = letters.Distance(px, py);
            return inside < -3f && n < 0.3f ? 0.35f + n : 1f;
        });
        return c;
    }
}
