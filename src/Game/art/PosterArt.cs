/*
 * Builds the poster back to front on one square canvas: paper and rays, then the bear's head and
 * face, the banner, and last the layers of age. Fills and paints blend over what is already there,
 * so their order decides what hides what. The tear comes at the very end because it removes pixels
 * instead of painting them. Positions are fixed pixel numbers laid out for a 256-pixel square (the
 * face is centred on x = 128) and do not scale with TextureArt.Size.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>An old poster of the restaurant's mascot: a bear-like head with a grin too wide, sun-faded and mildewed.</summary>
internal static class PosterArt
{
    public static PixelCanvas Draw()
    {
        const int w = TextureArt.Size, h = TextureArt.Size;
        var c = new PixelCanvas(w, h);
        var paperNoise = new TileNoise(4, 4, 301);
        var mildew = new TileNoise(6, 4, 302);
        var fade = new TileNoise(2, 3, 303);
        c.Paint((u, v) => Color.Lerp(new Color(0.7f, 0.6f, 0.42f), new Color(0.52f, 0.43f, 0.28f), paperNoise.At(u, v)));
        // Rays behind the head, the cheerful print of a birthday party poster.
        c.Paint((u, v) =>
        {
            // The sine completes 12 cycles around the centre, giving 12 rays; the 0.3 threshold
            // makes each about 12 degrees wide in its 30-degree share.
            float a = MathF.Atan2(v - 0.5f, u - 0.5f);
            return MathF.Sin(a * 12f) > 0.3f ? new Color(0.75f, 0.45f, 0.2f, 0.22f) : Color.Clear;
        });
        var fur = new Color(0.5f, 0.3f, 0.17f);
        var furDark = new Color(0.3f, 0.16f, 0.09f);
        // Ears go down before the head, which covers their lower parts.
        c.Fill(Shape.Circle(66, 70, 27).Union(Shape.Circle(190, 70, 27)), furDark);
        c.Fill(Shape.Circle(66, 70, 14).Union(Shape.Circle(190, 70, 14)), new Color(0.66f, 0.45f, 0.32f));
        var head = Shape.Ellipse(128, 128, 86, 76);
        c.Fill(head.Grow(3f), new Color(0.12f, 0.07f, 0.05f));
        // The shading starts at the head's top (128 - 76 = 52) and is 95% dark at its bottom, y =
        // 204.
        c.Fill(head, (x, y) => Color.Lerp(fur, furDark, (y - 52f) / 160f));
        var muzzle = Shape.Ellipse(128, 160, 56, 36);
        c.Fill(muzzle, new Color(0.74f, 0.58f, 0.42f));
        // Eyes: wide open, tiny pupils, one looking a little aside.
        foreach (var (ex, pupilX) in new[] { (96f, 99f), (160f, 152f) })
        {
            c.Fill(Shape.Ellipse(ex, 108, 17, 19), new Color(0.94f, 0.92f, 0.84f));
            c.Fill(Shape.Ellipse(ex, 108, 17, 19).Outline(2f), new Color(0.15f, 0.08f, 0.05f));
            c.Fill(Shape.Circle(pupilX, 111, 4f), new Color(0.05f, 0.03f, 0.02f));
        }
        c.Fill(Shape.Segment(78, 84, 110, 92, 4f).Union(Shape.Segment(146, 92, 178, 84, 4f)), new Color(0.2f, 0.1f, 0.06f));
        c.Fill(Shape.Ellipse(128, 138, 14, 9), new Color(0.14f, 0.07f, 0.05f));
        // The grin: wider than the muzzle, packed with teeth top and bottom.
        var mouth = Shape.Ellipse(128, 164, 60, 26).Subtract(Shape.Ellipse(128, 146, 66, 18));
        // Subtracting the higher, flatter ellipse leaves a crescent; at x = 128 it runs from y =
        // 164 to 190.
        c.Fill(mouth, new Color(0.22f, 0.03f, 0.03f));
        for (int i = 0; i < 13; i++)
        {
            float tx = 74 + i * 8.4f;
            var top = Shape.Polygon(new Vector2(tx, 150), new Vector2(tx + 7.5f, 150), new Vector2(tx + 3.75f, 166));
            var bottom = Shape.Polygon(new Vector2(tx + 4f, 192), new Vector2(tx + 11f, 192), new Vector2(tx + 7.5f, 178));
            // Clipping to the mouth lets the teeth be plain triangles: mid-grin only the lowest 2
            // pixels of an upper tooth show, more towards the sides.
            c.Fill(top.Union(bottom).Intersect(mouth), new Color(0.9f, 0.87f, 0.76f));
        }
        // Drawn after the teeth so the lip line covers their cut ends.
        c.Fill(mouth.Outline(2f), new Color(0.12f, 0.04f, 0.03f));
        // Banner.
        c.Fill(Shape.Rect(22, 218, 212, 28, 3), new Color(0.5f, 0.12f, 0.1f));
        var text = new DistanceField(w, h, 2f);
        StrokeFont.Draw(text, "SMILE!", 128 - StrokeFont.Measure("SMILE!", 17) / 2f, 223.5f, 17, 3f);
        c.Fill(text, new Color(0.92f, 0.85f, 0.6f));
        // Age: sun fade towards the top, mildew blotches, water runs, tape and a torn corner.
        c.Paint((u, v) =>
        {
            float f = fade.At(u, v);
            return new Color(0.82f, 0.76f, 0.6f, Math.Clamp(0.15f + f * 0.3f + (1f - v) * 0.15f, 0f, 0.6f));
        });
        c.Paint((u, v) =>
        {
            float m = mildew.At(u, v);
            // Opacity starts at 0 on the threshold, so blotches have no hard rim, and reaches its
            // 0.7 cap near m = 0.795.
            return m > 0.62f ? new Color(0.2f, 0.22f, 0.12f, Math.Min(0.7f, (m - 0.62f) * 4f)) : Color.Clear;
        });
        var rnd = ArtRandom.For("poster.runs");
        for (int i = 0; i < 5; i++)
        {
            float x = rnd.Range(20f, 236f), len = rnd.Range(40f, 140f);
            c.Fill(Shape.Segment(x, 0, x + rnd.Range(-3f, 3f), len, rnd.Range(2f, 5f)), new Color(0.3f, 0.22f, 0.1f, 0.3f), 2f);
        }
        c.Fill(Shape.Box(14, 12, 16, 6, 1, -35), new Color(0.85f, 0.82f, 0.65f, 0.55f));
        c.Fill(Shape.Box(20, 244, 16, 6, 1, 30), new Color(0.85f, 0.82f, 0.65f, 0.55f));
        // Erasing scales colour and alpha together, leaving the corner transparent; anything
        // painted afterwards would fill it again.
        c.Erase(Shape.Polygon(new Vector2(256, 0), new Vector2(200, 0), new Vector2(214, 10), new Vector2(222, 22), new Vector2(238, 30), new Vector2(256, 48)));
        return c;
    }
}
