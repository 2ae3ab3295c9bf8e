/*
 * Builds the tileable surface pictures, plus a pair of glowing eyes, as recipes that pair a name
 * and size with a function to call later. Most painters make their own canvas and noise from fixed
 * seeds, then compute a colour from u and v, which run from 0 to 1 across the canvas. The metal
 * and the eyes also stack shapes, so the order of those calls decides what covers what. Patterns
 * tile because they fit a whole number of repeats into the canvas and look up noise that wraps.
 * The painters here share no changing state.
 */
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Tileable surface textures for the building: grimy, a little damp, readable under a dim lamp and fog.
/// Every pattern repeats exactly at the texture's edges.
/// </summary>
internal static class TextureArt
{
    public const int Size = 256;

    /// <summary>Every texture and how it is drawn.</summary>
    public static readonly IReadOnlyList<PictureRecipe> Recipes =
    [
        Art(ArtNames.Wall, Size, Size, Wall),
        Art(ArtNames.Floor, Size, Size, Floor),
        Art(ArtNames.Ceiling, Size, Size, Ceiling),
        Art(ArtNames.Wood, Size, Size, Wood),
        Art(ArtNames.Metal, Size, Size, Metal),
        Art(ArtNames.Poster, Size, Size, PosterArt.Draw),
        Art(ArtNames.Water, Size, Size, Water),
        Art(ArtNames.Curtain, Size, Size, Curtain),
        Art(ArtNames.Carpet, Size, Size, Carpet),
        Art(ArtNames.Eyes, 256, 128, Eyes),
        Art(ArtNames.Drawing, Size, Size, DecorArt.Drawing),
        Art(ArtNames.Hazard, Size, Size, DecorArt.Hazard),
        Art(ArtNames.CrtFace, Size, Size, DecorArt.Screen),
    ];

    /// <summary>
    /// Takes the painter as a delegate and does not call it, so building the list draws nothing.
    /// </summary>
    private static PictureRecipe Art(string name, int width, int height, Func<PixelCanvas> draw) => new(name, width, height, draw);

    private static PixelCanvas Wall()
    {
        var c = new PixelCanvas(Size, Size);
        var plaster = new TileNoise(4, 5, 11);
        var stains = new TileNoise(2, 4, 12);
        var streaks = new TileNoise(32, 2, 2, 13);
        var pits = new TileNoise(64, 2, 14);
        c.Paint((u, v) =>
        {
            float n = plaster.At(u, v);
            float stain = stains.At(u, v);
            // Damp runs down the wall in thin streaks.
            float streak = MathF.Max(0f, streaks.At(u, v) - 0.6f) * 2.5f;
            // Noise below 0.22 counts as a pit and darkens that spot by 15 percent, a hard step
            // rather than a fade.
            float pit = pits.At(u, v) < 0.22f ? 0.85f : 1f;
            // Brightness starts at 0.8 and loses light to stains and streaks. With n at 0.5, a
            // stain of 0.75 and no streak it is 0.8 - 0.18 = 0.62, or about 0.53 inside a pit. The
            // tint below starts to shift at a stain of 0.45, before the darkening starts at 0.55,
            // so a stain discolours at its rim first.
            float k = (0.8f + (n - 0.5f) * 0.4f - MathF.Max(0f, stain - 0.55f) * 0.9f - streak * 0.35f) * pit;
            var tint = Color.Lerp(new Color(0.5f, 0.5f, 0.45f), new Color(0.42f, 0.44f, 0.34f), Math.Clamp((stain - 0.45f) * 3f, 0f, 1f));
            return new Color(tint.R * k, tint.G * k, tint.B * k);
        });
        return c;
    }

    private static PixelCanvas Floor()
    {
        var c = new PixelCanvas(Size, Size);
        // Keep this even. Column 3 meets column 0 when the texture repeats, and with an odd count
        // two tiles of the same colour would touch there.
        const int tiles = 4;
        var grimeNoise = new TileNoise(8, 4, 22);
        var scuffs = new TileNoise(16, 3, 23);
        c.Paint((u, v) =>
        {
            float tu = u * tiles, tv = v * tiles;
            int ix = (int)tu, iy = (int)tv;
            float fu = tu - ix, fv = tv - iy;
            bool dark = ((ix + iy) & 1) == 1;
            // Distance to the nearest tile edge, as a fraction of a tile. A tile is 64 pixels
            // wide, so the 0.022 limit below is about 1.4 pixels on either side of a joint.
            float grout = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
            // Hashing the tile's indices rather than u and v gives one tone for the whole tile.
            float tileTone = ArtRandom.Hash(ix, iy, 21) * 0.1f;
            float grime = grimeNoise.At(u, v);
            float scuff = MathF.Max(0f, scuffs.At(u, v) - 0.62f) * 1.5f;
            float k = 1f - (grime - 0.4f) * 0.5f - tileTone - scuff;
            var col = dark ? new Color(0.1f, 0.1f, 0.11f) : new Color(0.76f, 0.74f, 0.68f);
            // Dirt collects in the grout and along the tile edges.
            if (grout < 0.022f) return new Color(0.13f, 0.12f, 0.1f);
            // Shades the tile towards its edge: the factor is about 0.87 beside the grout and 0.98
            // at 0.06, so only a slight step is left where the shading ends.
            if (grout < 0.06f) k *= 0.8f + grout * 3f;
            return new Color(col.R * k, col.G * k, col.B * k);
        });
        return c;
    }

    private static PixelCanvas Ceiling()
    {
        var c = new PixelCanvas(Size, Size);
        var water = new TileNoise(3, 4, 32);
        c.Paint((u, v) =>
        {
            float tu = u * 2f, tv = v * 2f;
            float fu = tu - MathF.Floor(tu), fv = tv - MathF.Floor(tv);
            float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
            // Hashes whole pixel coordinates, so specks are single pixels and not smooth blotches.
            float speck = ArtRandom.Hash((int)(u * Size), (int)(v * Size), 31) > 0.85f ? 0.8f : 1f;
            float w = water.At(u, v);
            // Stains begin at 0.58, while the dark rim covers 0.588 to 0.612. The rim therefore
            // lies just inside the stain's outer edge.
            float stain = MathF.Max(0f, w - 0.58f) * 2f;
            // A stain's rim is darker than its middle, as water marks dry.
            float rim = MathF.Abs(w - 0.6f) < 0.012f ? 0.75f : 1f;
            // Joints between the two by two panels return a flat colour, so specks and stains do
            // not show on them.
            if (edge < 0.018f) return new Color(0.24f, 0.24f, 0.23f);
            float k = speck * (1f - stain * 0.45f) * rim * (edge < 0.04f ? 0.9f : 1f);
            var tint = Color.Lerp(new Color(0.6f, 0.59f, 0.55f), new Color(0.55f, 0.45f, 0.28f), stain);
            return new Color(tint.R * k, tint.G * k, tint.B * k);
        });
        return c;
    }

    private static PixelCanvas Wood()
    {
        var c = new PixelCanvas(Size, Size);
        const int planks = 4;
        var warps = new TileNoise[planks];
        // A separate noise for each plank stops the grain from running on across a seam.
        for (int p = 0; p < planks; p++) warps[p] = new TileNoise(4, 3, 42 + p);
        var fibres = new TileNoise(128, 8, 1, 43);
        var dirt = new TileNoise(4, 3, 44);
        c.Paint((u, v) =>
        {
            float pu = u * planks;
            // The cap keeps the index inside warps even if u reaches 1, where the cast would give
            // 4.
            int plank = Math.Min((int)pu, planks - 1);
            float fu = pu - plank;
            // One value per plank does three jobs: it slides the grain along v, sets the plank's
            // tone and places its end joint.
            float offset = ArtRandom.Hash(plank, 0, 41);
            float vv = v + offset;
            float warp = warps[plank].At(u, vv);
            // Nine sine cycles cross a plank, and the warp pushes them sideways to bend straight
            // lines into grain. The result is scaled to lie between 0 and 1.
            float grain = MathF.Sin((fu * 9f + warp * 6f) * MathF.PI * 2f) * 0.5f + 0.5f;
            float fine = fibres.At(u, vv);
            // Dirt is looked up with the unshifted v, so a dirty patch spreads over neighbouring
            // planks instead of breaking at the seams.
            float k = 0.68f + grain * 0.2f + (fine - 0.5f) * 0.16f + (offset - 0.5f) * 0.16f - (dirt.At(u, v) - 0.5f) * 0.2f;
            float seam = MathF.Min(fu, 1f - fu);
            if (seam < 0.018f) k *= 0.3f;
            // Each plank is butted end to end once, somewhere along its length.
            float joint = MathF.Abs(vv - MathF.Floor(vv) - 0.5f);
            // The joint falls where the fraction of vv is 0.5. An offset of 0.3 puts it at v =
            // 0.2, about three pixels tall. Where it meets a seam both factors apply, leaving 0.12
            // of the brightness.
            if (joint < 0.006f) k *= 0.4f;
            return new Color(0.4f * k, 0.26f * k, 0.15f * k);
        });
        return c;
    }

    private static PixelCanvas Metal()
    {
        var c = new PixelCanvas(Size, Size);
        var brush = new TileNoise(4, 128, 1, 51);
        var dents = new TileNoise(4, 4, 52);
        var rustNoise = new TileNoise(6, 4, 53);
        c.Paint((u, v) =>
        {
            float brushed = brush.At(u, v) * 0.12f;
            // The same noise sets the steel's shade and picks the rust's colour, so darker steel
            // goes with lighter rust.
            float n = dents.At(u, v);
            float rust = MathF.Max(0f, rustNoise.At(u, v) - 0.58f) * 3f;
            float k = 0.68f + brushed + (n - 0.5f) * 0.22f;
            var steel = new Color(0.48f * k, 0.5f * k, 0.52f * k);
            var rustCol = Color.Lerp(new Color(0.42f, 0.2f, 0.08f), new Color(0.25f, 0.1f, 0.05f), n);
            // The cap of 0.85 lets at least 15 percent of the steel show through. It is reached at
            // a rust noise of about 0.86.
            return Color.Lerp(steel, rustCol, Math.Clamp(rust, 0f, 0.85f));
        });
        // Rivets near the tile's corners; the seam runs along the edges, so panels meet when tiled.
        foreach (var (rx, ry) in new[] { (12f, 12f), (Size - 12f, 12f), (12f, Size - 12f), (Size - 12f, Size - 12f), (Size / 2f, 12f), (Size / 2f, Size - 12f), (12f, Size / 2f), (Size - 12f, Size / 2f) })
        {
            c.Fill(Shape.Circle(rx + 1f, ry + 1.5f, 5f), new Color(0f, 0f, 0f, 0.5f), 2f);
            // Lights the rivet from the upper left: the blend is 0 three pixels up and left of the
            // centre, 0.5 at the centre and 1 three pixels down and right. Its shadow is filled
            // first so the head covers it.
            c.Fill(Shape.Circle(rx, ry, 4.5f), (px, py) => Color.Lerp(new Color(0.78f, 0.78f, 0.77f), new Color(0.25f, 0.25f, 0.26f), (px - rx + py - ry + 6f) / 12f));
        }
        c.Fill(Shape.Rect(0, 0, Size, Size).Outline(3f), new Color(0.08f, 0.08f, 0.09f, 0.85f));
        return c;
    }

    private static PixelCanvas Water()
    {
        var c = new PixelCanvas(Size, Size);
        var warp = new TileNoise(3, 3, 63);
        var murk = new TileNoise(4, 3, 62);
        var fine = new CausticNet(6, 61);
        var coarse = new CausticNet(4, 64);
        c.Paint((u, v) =>
        {
            // Warp the lookup so the net wobbles like light bent by ripples; two nets keep it from looking like tiles.
            float wu = (warp.At(u, v) - 0.5f) * 0.2f, wv = (warp.At(v + 0.37f, u + 0.61f) - 0.5f) * 0.2f;
            // Edge is 0 midway between two cell points, where the exponential peaks at 1, and the
            // light fades with distance from that line. The second net swaps the warps and flips
            // one sign so the two do not move together.
            float caustic = 0.6f * MathF.Exp(-fine.Edge(u + wu, v + wv) * 9f) + 0.45f * MathF.Exp(-coarse.Edge(u - wv, v + wu) * 7f);
            float m = murk.At(u, v);
            float k = 0.5f + m * 0.5f;
            return new Color((0.03f + caustic * 0.16f) * k, (0.1f + caustic * 0.26f) * k, (0.12f + caustic * 0.25f) * k);
        });
        return c;
    }

    /// <summary>The bright net of light under rippling water: the gap between the nearest two cell points.</summary>
    private sealed class CausticNet
    {
        private readonly int cells;
        private readonly float[] fx;
        private readonly float[] fy;

        public CausticNet(int cells, int seed)
        {
            this.cells = cells;
            fx = new float[cells * cells];
            fy = new float[cells * cells];
            for (int i = 0; i < fx.Length; i++)
            {
                // Stores one point per cell as an offset from the cell's corner, row by row. The
                // second seed keeps y independent of x.
                fx[i] = ArtRandom.Hash(i % cells, i / cells, seed);
                fy[i] = ArtRandom.Hash(i % cells, i / cells, seed + 77);
            }
        }

        /// <summary>
        /// Takes u and v outside 0 to 1 as well, which the warped lookups need; Floor and Wrap
        /// handle the negative side.
        /// </summary>
        public float Edge(float u, float v)
        {
            float x = u * cells, y = v * cells;
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            // Holds the two smallest squared distances. The starting 99 is only a large value for
            // the nine candidates to replace.
            float f1 = 99f, f2 = 99f;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = ix + dx, cy = iy + dy;
                    int k = Noise.Wrap(cy, cells) * cells + Noise.Wrap(cx, cells);
                    // Wrap is used for the array index, but the distance uses the unwrapped cell.
                    // With 6 cells and x = 5.9, the cell at 6 reads column 0 yet stays just to the
                    // right, which makes the net join at the tile's edge.
                    float ddx = cx + fx[k] - x, ddy = cy + fy[k] - y;
                    float d = ddx * ddx + ddy * ddy;
                    // The old nearest must move to second place before it is overwritten.
                    if (d < f1) { f2 = f1; f1 = d; }
                    else if (d < f2) f2 = d;
                }
            }
            return MathF.Sqrt(f2) - MathF.Sqrt(f1);
        }
    }

    private static PixelCanvas Curtain()
    {
        var c = new PixelCanvas(Size, Size);
        var weaveNoise = new TileNoise(128, 1, 71);
        var dustNoise = new TileNoise(4, 3, 72);
        c.Paint((u, v) =>
        {
            // Both sines make whole numbers of cycles, 6 and 2, so the left and right edges match.
            // The inner one varies the spacing of the folds.
            float folds = MathF.Sin(u * MathF.Tau * 6f + MathF.Sin(u * MathF.Tau * 2f) * 1.2f);
            float shade = 0.5f + 0.5f * folds;
            // Squaring deepens the hollows: a middle value of 0.5 drops to about 0.36, while the
            // range stays 0.15 to 1.
            shade = shade * shade * 0.85f + 0.15f;
            float weave = weaveNoise.At(u, v) * 0.14f;
            float dust = dustNoise.At(u, v);
            float k = shade * (0.84f + weave) * (0.8f + dust * 0.35f);
            return new Color(0.5f * k, 0.06f * k, 0.08f * k);
        });
        return c;
    }

    private static PixelCanvas Carpet()
    {
        var c = new PixelCanvas(Size, Size);
        var wearNoise = new TileNoise(3, 4, 82);
        c.Paint((u, v) =>
        {
            float pu = u * 4f, pv = v * 4f;
            float fu = pu - MathF.Floor(pu) - 0.5f, fv = pv - MathF.Floor(pv) - 0.5f;
            // Diamond-shaped distance from the cell's centre: 0 there, 0.5 at the middle of a side
            // and 1 at a corner.
            float diamond = MathF.Abs(fu) + MathF.Abs(fv);
            float fibre = ArtRandom.Hash((int)(u * Size), (int)(v * Size), 81) * 0.2f;
            float wear = wearNoise.At(u, v);
            // The first match wins, so the blue band covers only 0.16 to 0.27. The thin ring at
            // 0.42 to 0.48 stays inside the cell, since a side's middle is at 0.5.
            Color baseCol = diamond < 0.16f ? new Color(0.5f, 0.34f, 0.1f)
                : diamond < 0.27f ? new Color(0.08f, 0.15f, 0.26f)
                : MathF.Abs(diamond - 0.45f) < 0.03f ? new Color(0.4f, 0.1f, 0.26f)
                : new Color(0.15f, 0.05f, 0.13f);
            float k = 0.75f + fibre - (wear - 0.5f) * 0.5f;
            return new Color(baseCol.R * k, baseCol.G * k, baseCol.B * k);
        });
        return c;
    }

    private static PixelCanvas Eyes()
    {
        const int w = 256, h = 128;
        var c = new PixelCanvas(w, h);
        foreach (float cx in new[] { 80f, 176f })
        {
            // Narrowed, slightly slanted eyes: an ellipse with its top cut by a brow line.
            bool left = cx < 128f;
            var eye = Shape.Ellipse(cx, 66, 30, 17).Subtract(Shape.Box(cx, 47, 46, 10, 0f, left ? 20f : -20f));
            c.Halo(eye, new Color(1f, 0.45f, 0.08f), 9f, 1.4f);
            c.Fill(eye, (x, y) =>
            {
                // 900 and 289 are the squares of the ellipse's radii, 30 and 17, so d is 0 at the
                // centre and 1 on the uncut rim.
                float d = MathF.Sqrt((x - cx) * (x - cx) / 900f + (y - 66f) * (y - 66f) / 289f);
                return Color.Lerp(new Color(1f, 0.98f, 0.8f), new Color(1f, 0.5f, 0.04f), d * 1.1f);
            });
            c.Fill(Shape.Ellipse(cx, 68, 4.5f, 13), new Color(0.08f, 0.02f, 0f));
            // Offset to the left in both eyes rather than mirrored, as if one light caught them.
            c.Fill(Shape.Circle(cx - 10, 62, 2.5f), new Color(1f, 1f, 1f, 0.85f));
        }
        return c;
    }
}
