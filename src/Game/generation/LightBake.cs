using System.Buffers.Binary;
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The baked light of a scene's still part, as a grid of cells through the building: per cell the direct
/// light of the baked lights with their soft shadows, the way that light comes in, how open the cell is
/// (ambient occlusion) and the light bounced off the surfaces round it. Stored for the GPU as one RGBA
/// picture: the grid's horizontal slices side by side, first the light and openness, then the direction
/// and the bounce. A surface reads it a little in front of itself, so a wall is lit from its own side.
/// </summary>
public sealed class LightVolume
{
    internal LightVolume(Vector3 origin, float cell, int nx, int ny, int nz, byte[] rgba)
    {
        Origin = origin;
        Cell = cell;
        Nx = nx;
        Ny = ny;
        Nz = nz;
        TilesX = TilesAcross(ny);
        Rgba = rgba;
    }

    /// <summary>The grid's lowest corner, world metres.</summary>
    public Vector3 Origin { get; }

    /// <summary>The edge of one cell, metres.</summary>
    public float Cell { get; }

    public int Nx { get; }
    public int Ny { get; }
    public int Nz { get; }

    /// <summary>Slices side by side in one row of the picture.</summary>
    public int TilesX { get; }

    /// <summary>Rows of slices in one half of the picture.</summary>
    public int TilesY => (Ny + TilesX - 1) / TilesX;

    /// <summary>Picture width in pixels.</summary>
    public int Width => TilesX * Nx;

    /// <summary>Picture height in pixels: the light half above the direction half.</summary>
    public int Height => 2 * TilesY * Nz;

    /// <summary>The picture, RGBA, row by row from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Top-left pixel of slice y in the light half.</summary>
    public (int X, int Y) Tile(int y) => (y % TilesX * Nx, y / TilesX * Nz);

    internal static int TilesAcross(int ny) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(ny * 2f)));

    /// <summary>The direct light (linear) stored for a cell.</summary>
    public Vector3 DirectAt(int x, int y, int z)
    {
        var (tx, ty) = Tile(y);
        int i = ((ty + z) * Width + tx + x) * 4;
        return new Vector3(Decode(Rgba[i]), Decode(Rgba[i + 1]), Decode(Rgba[i + 2])) * LightBake.DirectScale;
    }

    /// <summary>The openness stored for a cell, 0 shut in to 1 open.</summary>
    public float OpennessAt(int x, int y, int z)
    {
        var (tx, ty) = Tile(y);
        return Rgba[((ty + z) * Width + tx + x) * 4 + 3] / 255f;
    }

    private static float Decode(byte b)
    {
        float v = b / 255f;
        return v * v;
    }
}

/// <summary>
/// Bakes <see cref="LightVolume"/>s on the CPU, in parallel, the same bytes for the same scene every time,
/// and keeps them in the <see cref="AssetCache"/> under a hash of everything that went in.
/// </summary>
public static class LightBake
{
    /// <summary>Edge of a cell, metres.</summary>
    public const float DefaultCell = 0.2f;

    /// <summary>Direct light is stored up to this much (square-root coded).</summary>
    public const float DirectScale = 4f;

    /// <summary>Bounce light is stored up to this much (square-root coded).</summary>
    public const float BounceScale = 1f;

    // In the hash of every bake: a new format never reads an old file. 2: the picture alone, its grid known from the input.
    private const int Format = 2;
    /// <summary>The cache folder of light volumes.</summary>
    public const string Kind = "lightmaps";
    private const float AoReach = 0.9f;
    private const float LightSize = 0.12f;
    private const float Albedo = 0.45f;
    private const int Block = 8;
    private const int MaxCells = 2_000_000;

    /// <summary>One light as the bake sees it.</summary>
    public readonly record struct BakeLight(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosHalfAngle);

    /// <summary>Everything a bake is made from.</summary>
    public sealed record Input(Bounds[] Boxes, BakeLight[] Lights, float Cell)
    {
        /// <summary>A hash of every value that goes into the bake, and of the bake's own format.</summary>
        public string Hash()
        {
            var data = new List<byte>();
            void F(float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); data.AddRange(b.ToArray()); }
            void V(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
            F(Format);
            F(Cell);
            foreach (var b in Boxes) { V(b.Min); V(b.Max); }
            F(-1f);
            foreach (var l in Lights) { V(l.Position); V(l.Direction); V(l.Color); F(l.Range); F(l.CosHalfAngle); }
            return Convert.ToHexStringLower(ContentHash.Of(data.ToArray()), 0, 12);
        }
    }

    /// <summary>What a scene's <see cref="StaticLighting"/> bakes.</summary>
    public static Input InputOf(StaticLighting still, float cell = DefaultCell)
    {
        ArgumentNullException.ThrowIfNull(still);
        var boxes = still.occluders.Where(r => !r.IsDestroyed && r.Mesh is not null).Select(r => r.Bounds).ToArray();
        var lights = new BakeLight[still.lights.Length];
        for (int i = 0; i < lights.Length; i++)
        {
            var l = still.lights[i];
            var t = l.Transform;
            var c = l.Color;
            float cos = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f) : -2f;
            lights[i] = new BakeLight(t.Position, Vector3.Normalize(t.Forward), new Vector3(c.R, c.G, c.B) * still.bakedIntensity[i], still.bakedRange[i], cos);
        }
        return new Input(boxes, lights, cell);
    }

    /// <summary>The scene's light volume: read from the cache when a sound copy is there, else baked and kept there.</summary>
    public static LightVolume Load(Input input, AssetCache cache)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(cache);
        var grid = GridOf(input);
        return grid.With(cache.GetOrMake(Kind, input.Hash(), grid.Bytes, () => Bake(input).Rgba));
    }

    /// <summary>The scene's light volume when a sound copy is in the cache, else null (nothing is baked).</summary>
    public static LightVolume? TryLoad(Input input, AssetCache cache)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(cache);
        var grid = GridOf(input);
        return cache.TryRead<byte>(Kind, input.Hash(), grid.Bytes) is { } rgba ? grid.With(rgba) : null;
    }

    /// <summary>
    /// Takes the volumes of the first format (a header of their own before the picture, never read since the
    /// picture is kept alone) out of the cache's light folder, once; returns how many went.
    /// </summary>
    public static int RemoveOldVolumes(AssetCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        return cache.RemoveOld(Kind, "format-1-removed", FirstFormatHead, IsFirstFormat);
    }

    // A first-format volume: its magic, format 1, and a length of its 48-byte header, its picture and a 32-byte hash.
    private const int FirstFormatHead = 40;

    private static bool IsFirstFormat(ReadOnlySpan<byte> head, long payloadLength) =>
        BinaryPrimitives.ReadUInt32LittleEndian(head) == 0x564C534E // "NSLV"
        && BinaryPrimitives.ReadInt32LittleEndian(head[4..]) == 1
        && payloadLength == 48L + BinaryPrimitives.ReadInt32LittleEndian(head[36..]) + 32;

    /// <summary>Bakes a volume over the reach of the lights within the boxes' extent.</summary>
    public static LightVolume Bake(Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var (lo, cell, nx, ny, nz, _) = GridOf(input);
        var grid = new Grid(input, lo, cell, nx, ny, nz);
        int bx = (nx + Block - 1) / Block, bz = (nz + Block - 1) / Block;
        Parallel.For(0, bx * bz, b => grid.BakeBlock(b % bx, b / bx));
        grid.FillSolid();
        grid.Bounce();
        return grid.ToVolume();
    }

    /// <summary>Where a volume sits, its cells and the size of its picture in bytes: all known before the bake.</summary>
    private readonly record struct VolumeGrid(Vector3 Lo, float Cell, int Nx, int Ny, int Nz, int Bytes)
    {
        public LightVolume With(byte[] rgba) => new(Lo, Cell, Nx, Ny, Nz, rgba);
    }

    // The cell grows until the grid fits the cell budget.
    private static VolumeGrid GridOf(Input input)
    {
        float cell = input.Cell;
        var (lo, hi) = Extent(input);
        int nx, ny, nz;
        while (true)
        {
            nx = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cell));
            ny = Math.Max(1, (int)MathF.Ceiling((hi.Y - lo.Y) / cell));
            nz = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / cell));
            if ((long)nx * ny * nz <= MaxCells) break;
            cell *= 1.25f;
        }
        int tiles = LightVolume.TilesAcross(ny);
        return new VolumeGrid(lo, cell, nx, ny, nz, tiles * nx * 2 * ((ny + tiles - 1) / tiles) * nz * 4);
    }

    // The lights' reach, cut to the boxes' extent: what lies outside is never lit.
    private static (Vector3 Lo, Vector3 Hi) Extent(Input input)
    {
        var bMin = new Vector3(float.MaxValue);
        var bMax = new Vector3(float.MinValue);
        foreach (var b in input.Boxes)
        {
            bMin = Vector3.Min(bMin, b.Min);
            bMax = Vector3.Max(bMax, b.Max);
        }
        var lMin = new Vector3(float.MaxValue);
        var lMax = new Vector3(float.MinValue);
        foreach (var l in input.Lights)
        {
            lMin = Vector3.Min(lMin, l.Position - new Vector3(l.Range));
            lMax = Vector3.Max(lMax, l.Position + new Vector3(l.Range));
        }
        if (input.Boxes.Length == 0 || input.Lights.Length == 0) return (Vector3.Zero, new Vector3(input.Cell));
        var lo = Vector3.Max(bMin, lMin);
        var hi = Vector3.Min(bMax, lMax);
        return (lo, Vector3.Max(hi, lo + new Vector3(input.Cell)));
    }

    /// <summary>The bake's working grid.</summary>
    private sealed class Grid
    {
        private readonly Bounds[] boxes;
        private readonly BakeLight[] lights;
        private readonly Vector3 origin;
        private readonly float cell;
        private readonly int nx, ny, nz;
        private readonly Vector3[] direct, way;
        private readonly float[] open, bounce;
        private readonly bool[] solid;
        private readonly int[][] hugging;

        // Fixed directions for the openness: the six axes and the eight corners.
        private static readonly Vector3[] Rays = [.. new[]
        {
            new Vector3(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
            new(1, 1, 1), new(1, 1, -1), new(1, -1, 1), new(1, -1, -1), new(-1, 1, 1), new(-1, 1, -1), new(-1, -1, 1), new(-1, -1, -1),
        }.Select(Vector3.Normalize)];

        // Points over a small lamp, for soft shadow edges.
        private static readonly Vector3[] LampPoints = [new(1, 1, 1), new(1, -1, -1), new(-1, 1, -1), new(-1, -1, 1)];

        public Grid(Input input, Vector3 origin, float cell, int nx, int ny, int nz)
        {
            boxes = input.Boxes;
            lights = input.Lights;
            this.origin = origin;
            this.cell = cell;
            this.nx = nx;
            this.ny = ny;
            this.nz = nz;
            int n = nx * ny * nz;
            direct = new Vector3[n];
            way = new Vector3[n];
            open = new float[n];
            bounce = new float[n];
            solid = new bool[n];
            // A box round a lamp (its shade, its bulb) does not shadow the lamp itself.
            hugging = [.. lights.Select(l => Enumerable.Range(0, boxes.Length).Where(b => Grow(boxes[b], LightSize + 0.05f).Contains(l.Position)).ToArray())];
        }

        private int Index(int x, int y, int z) => (z * ny + y) * nx + x;

        private Vector3 Centre(int x, int y, int z) => origin + new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * cell;

        private static Bounds Grow(Bounds b, float by) => new(b.Center, b.Extents + new Vector3(by));

        public void BakeBlock(int bx, int bz)
        {
            int x0 = bx * Block, z0 = bz * Block, x1 = Math.Min(nx, x0 + Block), z1 = Math.Min(nz, z0 + Block);
            var blockBounds = Bounds.FromMinMax(origin + new Vector3(x0, 0, z0) * cell, origin + new Vector3(x1, ny, z1) * cell);
            var near = Near(Grow(blockBounds, AoReach));
            // Per light, the boxes that can stand between the block and the lamp.
            var between = new int[lights.Length][];
            for (int l = 0; l < lights.Length; l++)
            {
                var light = lights[l];
                var reach = Bounds.FromMinMax(Vector3.Min(blockBounds.Min, light.Position), Vector3.Max(blockBounds.Max, light.Position));
                between[l] = Vector3.DistanceSquared(Vector3.Clamp(light.Position, blockBounds.Min, blockBounds.Max), light.Position) > light.Range * light.Range
                    ? [] : [.. Near(Grow(reach, LightSize)).Except(hugging[l])];
            }
            for (int z = z0; z < z1; z++)
            {
                for (int y = 0; y < ny; y++)
                {
                    for (int x = x0; x < x1; x++) BakeCell(x, y, z, near, between);
                }
            }
        }

        private int[] Near(Bounds region)
        {
            var list = new List<int>();
            for (int b = 0; b < boxes.Length; b++)
            {
                if (boxes[b].Intersects(region)) list.Add(b);
            }
            return [.. list];
        }

        private void BakeCell(int x, int y, int z, int[] near, int[][] between)
        {
            int i = Index(x, y, z);
            var p = Centre(x, y, z);
            foreach (int b in near)
            {
                if (!boxes[b].Contains(p)) continue;
                solid[i] = true;
                return;
            }
            var sum = Vector3.Zero;
            var from = Vector3.Zero;
            for (int l = 0; l < lights.Length; l++)
            {
                var light = lights[l];
                if (between[l].Length == 0 && !InReach(light, p)) continue;
                var d = light.Position - p;
                float dist2 = d.LengthSquared();
                float x2 = MathF.Min(dist2 / (light.Range * light.Range), 1f);
                if (x2 >= 1f) continue;
                float edge = 1f - x2;
                float reach = edge * edge / (1f + 3f * x2);
                var toLight = d / MathF.Sqrt(MathF.Max(dist2, 1e-8f));
                float outer = light.CosHalfAngle;
                reach *= SmoothStep(outer, outer + (1f - outer) * 0.25f, Vector3.Dot(-toLight, light.Direction));
                if (reach <= 1e-4f) continue;
                int seen = 0;
                foreach (var k in LampPoints)
                {
                    if (!Blocked(p, light.Position + k * (LightSize * 0.577f) - p, between[l], out _)) seen++;
                }
                if (seen == 0) continue;
                var c = light.Color * (reach * seen / LampPoints.Length);
                sum += c;
                from += toLight * (c.X + c.Y + c.Z);
            }
            direct[i] = sum;
            float weight = sum.X + sum.Y + sum.Z;
            way[i] = weight > 1e-6f ? from / weight : Vector3.Zero;
            float shut = 0f;
            foreach (var r in Rays)
            {
                if (Blocked(p, r * AoReach, near, out float t)) shut += 1f - t;
            }
            open[i] = 1f - shut / Rays.Length;
        }

        private static bool InReach(in BakeLight light, Vector3 p) => Vector3.DistanceSquared(light.Position, p) < light.Range * light.Range;

        private static float SmoothStep(float a, float b, float x)
        {
            float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        // Whether the segment from o to o + d crosses a box; t is where along it (0 to 1) it first does.
        private bool Blocked(Vector3 o, Vector3 d, int[] list, out float t)
        {
            var inv = new Vector3(1f / (MathF.Abs(d.X) > 1e-9f ? d.X : 1e-9f), 1f / (MathF.Abs(d.Y) > 1e-9f ? d.Y : 1e-9f), 1f / (MathF.Abs(d.Z) > 1e-9f ? d.Z : 1e-9f));
            t = 1f;
            bool hit = false;
            foreach (int b in list)
            {
                var box = boxes[b];
                var t0 = (box.Min - o) * inv;
                var t1 = (box.Max - o) * inv;
                var lo = Vector3.Min(t0, t1);
                var hi = Vector3.Max(t0, t1);
                float enter = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
                float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
                if (exit < MathF.Max(enter, 0f) || enter > t || exit <= 1e-4f) continue;
                t = MathF.Max(enter, 0f);
                hit = true;
            }
            return hit;
        }

        /// <summary>Cells inside solid things take what their open neighbours have, so a surface's own side shows through.</summary>
        public void FillSolid()
        {
            for (int pass = 0; pass < 2; pass++)
            {
                var fill = new List<(int I, Vector3 D, Vector3 W, float O)>();
                for (int z = 0; z < nz; z++)
                for (int y = 0; y < ny; y++)
                for (int x = 0; x < nx; x++)
                {
                    int i = Index(x, y, z);
                    if (!solid[i]) continue;
                    Vector3 d = Vector3.Zero, w = Vector3.Zero;
                    float o = 0f;
                    int count = 0;
                    void Take(int xx, int yy, int zz)
                    {
                        if (xx < 0 || yy < 0 || zz < 0 || xx >= nx || yy >= ny || zz >= nz) return;
                        int j = Index(xx, yy, zz);
                        if (solid[j]) return;
                        d += direct[j];
                        w += way[j];
                        o += open[j];
                        count++;
                    }
                    Take(x - 1, y, z); Take(x + 1, y, z); Take(x, y - 1, z); Take(x, y + 1, z); Take(x, y, z - 1); Take(x, y, z + 1);
                    if (count > 0) fill.Add((i, d / count, w / count, o / count));
                }
                foreach (var (i, d, w, o) in fill)
                {
                    direct[i] = d;
                    way[i] = w;
                    open[i] = o;
                    solid[i] = false;
                }
            }
        }

        /// <summary>One bounce, roughly: the direct light spread over about a metre round, dimmed by the surfaces' colour.</summary>
        public void Bounce()
        {
            var a = new float[direct.Length];
            for (int i = 0; i < a.Length; i++) a[i] = (direct[i].X + direct[i].Y + direct[i].Z) / 3f;
            var b = new float[a.Length];
            int r = Math.Max(1, (int)MathF.Round(0.6f / cell));
            Blur(a, b, r, 1, 0, 0);
            Blur(b, a, r, 0, 1, 0);
            Blur(a, b, r, 0, 0, 1);
            for (int i = 0; i < b.Length; i++) bounce[i] = b[i] * Albedo * open[i];
        }

        private void Blur(float[] from, float[] to, int r, int dx, int dy, int dz)
        {
            for (int z = 0; z < nz; z++)
            for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                float s = 0f;
                int count = 0;
                for (int k = -r; k <= r; k++)
                {
                    int xx = x + k * dx, yy = y + k * dy, zz = z + k * dz;
                    if (xx < 0 || yy < 0 || zz < 0 || xx >= nx || yy >= ny || zz >= nz) continue;
                    s += from[Index(xx, yy, zz)];
                    count++;
                }
                to[Index(x, y, z)] = s / count;
            }
        }

        public LightVolume ToVolume()
        {
            int tiles = LightVolume.TilesAcross(ny);
            int tilesY = (ny + tiles - 1) / tiles;
            int width = tiles * nx, half = tilesY * nz;
            var rgba = new byte[width * half * 2 * 4];
            for (int y = 0; y < ny; y++)
            {
                int tx = y % tiles * nx, ty = y / tiles * nz;
                for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    int i = Index(x, y, z);
                    int p = ((ty + z) * width + tx + x) * 4;
                    var d = direct[i] / DirectScale;
                    rgba[p] = Code(d.X);
                    rgba[p + 1] = Code(d.Y);
                    rgba[p + 2] = Code(d.Z);
                    rgba[p + 3] = (byte)MathF.Round(Math.Clamp(open[i], 0f, 1f) * 255f);
                    int q = p + half * width * 4;
                    var w = way[i];
                    rgba[q] = (byte)MathF.Round(Math.Clamp(w.X * 0.5f + 0.5f, 0f, 1f) * 255f);
                    rgba[q + 1] = (byte)MathF.Round(Math.Clamp(w.Y * 0.5f + 0.5f, 0f, 1f) * 255f);
                    rgba[q + 2] = (byte)MathF.Round(Math.Clamp(w.Z * 0.5f + 0.5f, 0f, 1f) * 255f);
                    rgba[q + 3] = Code(bounce[i] / BounceScale);
                }
            }
            return new LightVolume(origin, cell, nx, ny, nz, rgba);
        }

        private static byte Code(float v) => (byte)MathF.Round(MathF.Sqrt(Math.Clamp(v, 0f, 1f)) * 255f);
    }
}
