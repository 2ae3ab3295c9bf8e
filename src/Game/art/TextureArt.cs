using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Tileable surface textures for the building: grimy, a little damp, readable under a dim lamp and fog.
/// Every pattern repeats exactly at the texture's edges.
/// </summary>
internal static class TextureArt
{
    public const int Size = 256;

    public static Dictionary<string, Texture> Build()
    {
        var all = new Dictionary<string, Texture>();
        void Add(string name, Canvas c) => all[name] = c.ToTexture(name);
        Add(ArtNames.Wall, Wall());
        Add(ArtNames.Floor, Floor());
        Add(ArtNames.Ceiling, Ceiling());
        Add(ArtNames.Wood, Wood());
        Add(ArtNames.Metal, Metal());
        Add(ArtNames.Poster, PosterArt.Draw());
        Add(ArtNames.Water, Water());
        Add(ArtNames.Curtain, Curtain());
        Add(ArtNames.Carpet, Carpet());
        Add(ArtNames.Eyes, Eyes());
        return all;
    }

    private static Canvas Wall()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            float n = Noise.Fbm(u, v, 4, 5, 11);
            float stain = Noise.Fbm(u, v * 0.5f + 0.25f, 2, 4, 12);
            // Damp streaks run down the wall.
            float streak = Noise.Value(u * 32f, v * 2f, 32, 13);
            streak = MathF.Max(0f, streak - 0.62f) * 2.2f;
            float k = 0.78f + (n - 0.5f) * 0.35f - MathF.Max(0f, stain - 0.55f) * 0.9f - streak * 0.3f;
            return new Color(0.52f * k, 0.5f * k, 0.44f * k);
        });
        return c;
    }

    private static Canvas Floor()
    {
        var c = new Canvas(Size, Size);
        const int tiles = 4;
        c.Paint((u, v) =>
        {
            float tu = u * tiles, tv = v * tiles;
            int ix = (int)tu, iy = (int)tv;
            float fu = tu - ix, fv = tv - iy;
            bool dark = ((ix + iy) & 1) == 1;
            float grout = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
            float tileTone = ArtRandom.Hash(ix, iy, 21) * 0.08f;
            float grime = Noise.Fbm(u, v, 8, 4, 22);
            float k = 1f - (grime - 0.4f) * 0.45f - tileTone;
            var col = dark ? new Color(0.09f, 0.09f, 0.1f) : new Color(0.78f, 0.76f, 0.7f);
            // Dirt collects at the grout.
            if (grout < 0.025f) col = new Color(0.16f, 0.15f, 0.13f);
            else if (grout < 0.06f) k *= 0.85f;
            return new Color(col.R * k, col.G * k, col.B * k);
        });
        return c;
    }

    private static Canvas Ceiling()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            float tu = u * 2f, tv = v * 2f;
            float fu = tu - MathF.Floor(tu), fv = tv - MathF.Floor(tv);
            float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
            float speck = ArtRandom.Hash((int)(u * Size), (int)(v * Size), 31) > 0.86f ? 0.82f : 1f;
            float water = Noise.Fbm(u, v, 3, 4, 32);
            float stain = MathF.Max(0f, water - 0.6f) * 1.8f;
            float k = speck * (1f - stain * 0.5f);
            if (edge < 0.02f) return new Color(0.28f, 0.28f, 0.27f);
            var tint = Color.Lerp(new Color(0.62f, 0.61f, 0.57f), new Color(0.55f, 0.46f, 0.3f), stain);
            return new Color(tint.R * k, tint.G * k, tint.B * k);
        });
        return c;
    }

    private static Canvas Wood()
    {
        var c = new Canvas(Size, Size);
        const int planks = 4;
        c.Paint((u, v) =>
        {
            float pu = u * planks;
            int plank = (int)pu;
            float fu = pu - plank;
            float offset = ArtRandom.Hash(plank, 0, 41);
            float vv = v + offset;
            float warp = Noise.Fbm(u, vv - MathF.Floor(vv), 4, 3, 42 + plank);
            float grain = MathF.Sin((fu * 9f + warp * 6f) * MathF.PI * 2f) * 0.5f + 0.5f;
            float fine = Noise.Value(u * 128f, vv * 8f, 128, 43);
            float k = 0.7f + grain * 0.18f + (fine - 0.5f) * 0.15f + (offset - 0.5f) * 0.15f;
            float seam = MathF.Min(fu, 1f - fu);
            if (seam < 0.02f) k *= 0.35f;
            return new Color(0.42f * k, 0.27f * k, 0.16f * k);
        });
        return c;
    }

    private static Canvas Metal()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            float brushed = Noise.Value(u * 4f, v * 128f, 4, 51) * 0.12f;
            float n = Noise.Fbm(u, v, 4, 4, 52);
            float rust = MathF.Max(0f, Noise.Fbm(u, v, 6, 4, 53) - 0.58f) * 3f;
            float k = 0.7f + brushed + (n - 0.5f) * 0.2f;
            var steel = new Color(0.5f * k, 0.52f * k, 0.54f * k);
            var rustCol = new Color(0.4f, 0.2f, 0.09f);
            return Color.Lerp(steel, rustCol, Math.Clamp(rust, 0f, 0.85f));
        });
        // Rivets at the corners of a panel, shared across the tile edge.
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) * Size, y = (i >> 1) * Size;
            foreach (var (dx, dy) in new[] { (12f, 12f), (-12f, 12f), (12f, -12f), (-12f, -12f) })
            {
                float rx = x + dx, ry = y + dy;
                if (rx < 0 || ry < 0 || rx > Size || ry > Size) continue;
                c.Fill(Shape.Circle(rx, ry, 5f), (px, py) => Color.Lerp(new Color(0.75f, 0.76f, 0.76f), new Color(0.25f, 0.25f, 0.26f), (px - rx + py - ry + 8f) / 16f));
            }
        }
        c.Fill(Shape.Rect(0, 0, Size, Size).Outline(3f), new Color(0.1f, 0.1f, 0.11f, 0.8f));
        return c;
    }

    private static Canvas Water()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            var (f1, f2) = Noise.Cells(u, v, 6, 61);
            float caustic = MathF.Pow(Math.Clamp(1f - (f2 - f1) * 3f, 0f, 1f), 3f);
            float n = Noise.Fbm(u, v, 4, 3, 62);
            float k = 0.6f + n * 0.4f;
            return new Color((0.05f + caustic * 0.25f) * k, (0.14f + caustic * 0.35f) * k, (0.16f + caustic * 0.35f) * k, 0.85f);
        });
        return c;
    }

    private static Canvas Curtain()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            float folds = MathF.Sin(u * MathF.Tau * 6f + MathF.Sin(u * MathF.Tau * 2f) * 1.2f);
            float shade = 0.55f + 0.45f * folds;
            float weave = Noise.Value(u * 128f, v * 128f, 128, 71) * 0.12f;
            float dust = Noise.Fbm(u, v, 4, 3, 72);
            float k = shade * (0.85f + weave) * (0.85f + dust * 0.3f);
            return new Color(0.48f * k, 0.06f * k, 0.08f * k);
        });
        return c;
    }

    private static Canvas Carpet()
    {
        var c = new Canvas(Size, Size);
        c.Paint((u, v) =>
        {
            float pu = u * 4f, pv = v * 4f;
            float fu = pu - MathF.Floor(pu) - 0.5f, fv = pv - MathF.Floor(pv) - 0.5f;
            float diamond = MathF.Abs(fu) + MathF.Abs(fv);
            float fibre = ArtRandom.Hash((int)(u * Size), (int)(v * Size), 81) * 0.18f;
            float wear = Noise.Fbm(u, v, 3, 4, 82);
            Color baseCol = diamond < 0.2f ? new Color(0.55f, 0.38f, 0.12f)
                : diamond < 0.3f ? new Color(0.1f, 0.18f, 0.3f)
                : MathF.Abs(diamond - 0.45f) < 0.03f ? new Color(0.45f, 0.12f, 0.3f)
                : new Color(0.18f, 0.06f, 0.16f);
            float k = 0.8f + fibre - (wear - 0.5f) * 0.4f;
            return new Color(baseCol.R * k, baseCol.G * k, baseCol.B * k);
        });
        return c;
    }

    private static Canvas Eyes()
    {
        const int w = 256, h = 128;
        var c = new Canvas(w, h);
        foreach (float cx in new[] { 78f, 178f })
        {
            var eye = Shape.Ellipse(cx, 64, 30, 20);
            c.Glow(eye, new Color(1f, 0.85f, 0.3f), 10f, 0.55f);
            c.Fill(eye, (x, y) =>
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) / 900f + (y - 64f) * (y - 64f) / 400f);
                return Color.Lerp(new Color(1f, 1f, 0.85f), new Color(1f, 0.55f, 0.05f), d);
            });
            var pupil = Shape.Ellipse(cx, 64, 5, 16);
            c.Fill(pupil, new Color(0.05f, 0.02f, 0f));
            c.Fill(Shape.Circle(cx - 9, 57, 3.5f), new Color(1f, 1f, 1f, 0.9f));
        }
        return c;
    }
}

/// <summary>An old, sun-faded poster of the restaurant's mascot: a bear-like head with a wide grin.</summary>
internal static class PosterArt
{
    public static Canvas Draw()
    {
        const int s = TextureArt.Size;
        var c = new Canvas(s, s);
        int seed = ArtRandom.For("poster").Range(0, 1 << 20);
        c.Paint((u, v) =>
        {
            float n = Noise.Fbm(u, v, 4, 4, seed);
            var paper = Color.Lerp(new Color(0.72f, 0.62f, 0.44f), new Color(0.55f, 0.45f, 0.3f), n);
            return paper;
        });
        var fur = new Color(0.55f, 0.34f, 0.2f);
        var furDark = new Color(0.36f, 0.2f, 0.12f);
        c.Fill(Shape.Circle(72, 78, 26).Union(Shape.Circle(184, 78, 26)), furDark);
        c.Fill(Shape.Circle(72, 78, 14).Union(Shape.Circle(184, 78, 14)), new Color(0.72f, 0.5f, 0.36f));
        var head = Shape.Ellipse(128, 132, 82, 74);
        c.Fill(head, (x, y) => Color.Lerp(fur, furDark, (y - 60f) / 150f));
        var muzzle = Shape.Ellipse(128, 164, 50, 34);
        c.Fill(muzzle, new Color(0.78f, 0.62f, 0.46f));
        // Eyes: big and white, with tiny pupils that look a little off.
        foreach (var (ex, px) in new[] { (98f, 101f), (158f, 153f) })
        {
            c.Fill(Shape.Ellipse(ex, 116, 15, 17), new Color(0.95f, 0.93f, 0.86f));
            c.Fill(Shape.Circle(px, 119, 5), new Color(0.06f, 0.04f, 0.03f));
        }
        c.Fill(Shape.Ellipse(128, 146, 13, 9), new Color(0.15f, 0.08f, 0.06f));
        // The grin: a wide dark crescent full of square teeth.
        var mouth = Shape.Ellipse(128, 170, 42, 22).Subtract(Shape.Ellipse(128, 158, 46, 16));
        c.Fill(mouth, new Color(0.2f, 0.04f, 0.04f));
        for (int i = 0; i < 8; i++)
        {
            float tx = 94 + i * 9.5f;
            c.Fill(Shape.Rect(tx, 170, 7.5f, 8, 1.5f).Intersect(mouth), new Color(0.92f, 0.9f, 0.8f));
        }
        // Banner at the bottom.
        c.Fill(Shape.Rect(20, 214, 216, 30, 4), new Color(0.55f, 0.12f, 0.1f));
        var text = new DistanceField(s, s, 2f);
        StrokeFont.Draw(text, "SMILE!", 128 - StrokeFont.Measure("SMILE!", 18) / 2f, 220, 18, 3f);
        c.Fill(text.ToShape(), new Color(0.95f, 0.88f, 0.6f));
        // Faded by the sun, stained, torn at a corner.
        c.Paint((u, v) =>
        {
            float n = Noise.Fbm(u, v, 3, 4, seed + 9);
            return new Color(0.8f, 0.72f, 0.55f, 0.25f + n * 0.2f);
        });
        c.Erase(Shape.Polygon(new Vector2(256, 0), new Vector2(206, 0), new Vector2(224, 14), new Vector2(236, 30), new Vector2(256, 44)));
        c.Fill(Shape.Rect(2, 2, s - 4, s - 4, 2).Outline(2f), new Color(0.3f, 0.25f, 0.18f, 0.6f));
        return c;
    }
}
