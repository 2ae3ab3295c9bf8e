/*
 * Draws the title by stroking the text into a distance field, roughening its edges and painting
 * layers from back to front: red halo, drips, dark undercoat, then worn letters. The text must be
 * measured and shrunk first, because stroke width, position and drips derive from the final letter
 * height. Named generators supply the random seeds.
 */
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The title lettering: worn bone-white stencil strokes with a red bleed behind and a few drips.</summary>
internal static class TitleArt
{
    public const int Width = 1024;
    public const int Height = 192;

    public static PixelCanvas Draw()
    {
        var c = new PixelCanvas(Width, Height);
        const string text = "NIGHT SHIFT";
        float letter = 112f;
        float tw = StrokeFont.Measure(text, letter);
        if (tw > Width * 0.92f)
        {
            // Measure grows in proportion to height, so one scaling is enough. At 112 the text is
            // 1036 pixels wide, over the limit of about 942, so letter becomes about 102.
            letter *= Width * 0.92f / tw;
            tw = StrokeFont.Measure(text, letter);
        }
        float stroke = letter * 0.15f;
        float x = (Width - tw) / 2f, y = (Height - letter) / 2f - 10f;
        var field = new DistanceField(Width, Height, 9f);
        StrokeFont.Draw(field, text, x, y, letter, stroke, jitter: letter * 0.02f, seed: 7);
        // Chewed edges: the outline wanders by a pixel or two.
        field.Roughen(new TileNoise(96, 18, 2, ArtRandom.For("title.edge").Range(0, 1 << 20)), 3.5f);
        // Taken after the roughening, so the drips and the letter fill follow the chewed outline.
        var letters = field.ToShape();

        // Drips run from the bottoms of a few strokes.
        var rnd = ArtRandom.For("title.drips");
        var drips = new DistanceField(Width, Height, 3f);
        // Stops at 12 drips or after 400 tries, so fewer than 12 is possible.
        for (int i = 0, made = 0; i < 400 && made < 12; i++)
        {
            float dx = x + rnd.Range(0.03f, 0.97f) * tw;
            // Keeps only points well inside a stroke, where the distance is negative, so no drip
            // hangs from a gap.
            if (letters.Distance(dx, y + letter - stroke * 0.3f) > -stroke * 0.2f) continue;
            made++;
            float len = rnd.Range(8f, 46f), top = y + letter - stroke * 0.3f, thick = rnd.Range(3f, 5.5f);
            drips.Add(Shape.Segment(dx, top, dx, top + len, thick));
            drips.Add(Shape.Circle(dx, top + len, thick * 0.75f));
        }

        var wear = new TileNoise(24, 4, 4, ArtRandom.For("title").Range(0, 1 << 20));
        var holes = new TileNoise(64, 12, 3, ArtRandom.For("title.holes").Range(0, 1 << 20));
        c.Halo(letters, new Color(0.65f, 0.02f, 0.02f), 12f, 2.2f);
        c.Fill(drips, new Color(0.5f, 0.03f, 0.03f, 0.95f));
        c.Fill(field, new Color(0.07f, 0.01f, 0.01f), grow: 3f, soft: 1.5f);
        var top0 = new Color(0.93f, 0.9f, 0.82f);
        var bottom0 = new Color(0.68f, 0.62f, 0.54f);
        c.Fill(letters, (px, py) =>
        {
            float u = px / Width, v = py / Height;
            float n = wear.At(u, v);
            // Wear of 0.35 gives 0.55; the limits keep patches between 0.35 and 1.05 before
            // flaking.
            float k = Math.Clamp(0.55f + (n - 0.35f) * 1.2f, 0.35f, 1.05f);
            // Paint flaked off in patches shows the dark undercoat.
            if (holes.At(u, v) < 0.3f) k *= 0.25f;
            var col = Color.Lerp(top0, bottom0, (py - y) / letter);
            return new Color(col.R * k, col.G * k, col.B * k);
        });
        return c;
    }
}
