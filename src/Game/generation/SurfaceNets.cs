using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>How a shape is turned into triangles: the box it fills, the size of a grid cell, and how its paint weathers.</summary>
/// <param name="Min">Smallest corner of the box the shape lies in (metres, the part's own frame).</param>
/// <param name="Max">Largest corner.</param>
/// <param name="Cell">Edge of a grid cell, metres: the smallest detail kept.</param>
/// <param name="Seed">Seed of the mottle, grime and stains.</param>
/// <param name="Grime">How dirty the surface is, 0 clean to 1 filthy.</param>
/// <param name="Rim">How much of a faint rim light the surface catches at its edges, 0 to 1.</param>
internal readonly record struct MeshingPlan(Vector3 Min, Vector3 Max, float Cell, int Seed, float Grime = 0.5f, float Rim = 0f)
{
    public void Write(BinaryWriter w)
    {
        w.Write(Rim);
        w.Write(Min.X); w.Write(Min.Y); w.Write(Min.Z);
        w.Write(Max.X); w.Write(Max.Y); w.Write(Max.Z);
        w.Write(Cell);
        w.Write(Seed);
        w.Write(Grime);
    }

    /// <summary>The grid's box (the plan's box and two cells round it): no vertex lies outside it.</summary>
    public Bounds Bounds => Bounds.FromMinMax(Min - new Vector3(Cell * (Padding + 0.01f)), Max + new Vector3(Cell * (Padding + 0.01f)));

    /// <summary>Cells of room round the box, so a shape that touches its box is still closed.</summary>
    public const int Padding = 2;
}

/// <summary>
/// Turns a signed-distance shape into a triangle mesh by surface nets: the field is sampled on a grid,
/// each cell the surface crosses gets one vertex at the mean of its edge crossings, and each grid edge
/// the surface crosses gets a quad of the four cells round it. Normals come from the field's gradient;
/// each vertex is coloured by the shape's paint, darkened in creases (occlusion from the field) and
/// mottled, grimed and stained by noise. Every step is in a fixed order, so one recipe gives one mesh,
/// byte for byte; the sampling runs on every core, each sample on its own.
/// </summary>
internal static class SurfaceNets
{
    /// <summary>Cells per side of the blocks tested for being far from the surface before they are sampled.</summary>
    private const int Block = 4;

    /// <summary>Bumped whenever the meshing changes what it makes, so cached meshes of the old kind are not used.</summary>
    public const int Version = 1;

    public static MeshGeometry Mesh(Sdf shape, MeshingPlan plan)
    {
        float cell = plan.Cell;
        var min = plan.Min - new Vector3(cell * MeshingPlan.Padding);
        var size = plan.Max - plan.Min + new Vector3(cell * MeshingPlan.Padding * 2);
        int nx = (int)MathF.Ceiling(size.X / cell) + 1, ny = (int)MathF.Ceiling(size.Y / cell) + 1, nz = (int)MathF.Ceiling(size.Z / cell) + 1;
        var field = Sample(shape, min, cell, nx, ny, nz);

        // One vertex per crossed cell.
        int cx = nx - 1, cy = ny - 1, cz = nz - 1;
        var cellVertex = new int[cx * cy * cz];
        var positions = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (int z = 0; z < cz; z++)
        {
            for (int y = 0; y < cy; y++)
            {
                for (int x = 0; x < cx; x++)
                {
                    int mask = 0;
                    for (int i = 0; i < 8; i++)
                    {
                        corner[i] = field[Index(x + (i & 1), y + ((i >> 1) & 1), z + (i >> 2), nx, ny)];
                        if (corner[i] < 0f) mask |= 1 << i;
                    }
                    int c = (z * cy + y) * cx + x;
                    if (mask == 0 || mask == 255)
                    {
                        cellVertex[c] = -1;
                        continue;
                    }
                    var sum = Vector3.Zero;
                    int crossings = 0;
                    for (int e = 0; e < 12; e++)
                    {
                        int a = EdgeA[e], b = EdgeB[e];
                        float da = corner[a], db = corner[b];
                        if ((da < 0f) == (db < 0f)) continue;
                        float t = da / (da - db);
                        sum += Vector3.Lerp(Corner(a), Corner(b), t);
                        crossings++;
                    }
                    cellVertex[c] = positions.Count;
                    positions.Add(min + (new Vector3(x, y, z) + sum / crossings) * cell);
                }
            }
        }
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException($"a model part has {positions.Count} vertices; a part may have at most {ushort.MaxValue} (make its cells coarser)");

        // One quad per crossed grid edge that has four cells round it.
        var indices = new List<int>();
        for (int z = 1; z < nz - 1; z++)
        {
            for (int y = 1; y < ny - 1; y++)
            {
                for (int x = 1; x < nx - 1; x++)
                {
                    bool inside = field[Index(x, y, z, nx, ny)] < 0f;
                    if (x < nx - 1 && inside != field[Index(x + 1, y, z, nx, ny)] < 0f)
                        Quad(indices, positions, inside, C(x, y - 1, z - 1), C(x, y, z - 1), C(x, y, z), C(x, y - 1, z));
                    if (y < ny - 1 && inside != field[Index(x, y + 1, z, nx, ny)] < 0f)
                        Quad(indices, positions, !inside, C(x - 1, y, z - 1), C(x, y, z - 1), C(x, y, z), C(x - 1, y, z));
                    if (z < nz - 1 && inside != field[Index(x, y, z + 1, nx, ny)] < 0f)
                        Quad(indices, positions, inside, C(x - 1, y - 1, z), C(x, y - 1, z), C(x, y, z), C(x - 1, y, z));
                }
            }
        }

        int C(int x, int y, int z) => cellVertex[(z * cy + y) * cx + x];

        var verts = positions.ToArray();
        var normals = new Vector3[verts.Length];
        var colors = new byte[verts.Length * 4];
        float h = cell * 0.5f;
        Parallel.For(0, verts.Length, i =>
        {
            var p = verts[i];
            var g = new Vector3(
                shape.Distance(p + new Vector3(h, 0, 0)) - shape.Distance(p - new Vector3(h, 0, 0)),
                shape.Distance(p + new Vector3(0, h, 0)) - shape.Distance(p - new Vector3(0, h, 0)),
                shape.Distance(p + new Vector3(0, 0, h)) - shape.Distance(p - new Vector3(0, 0, h)));
            var n = g.LengthSquared() > 1e-20f ? Vector3.Normalize(g) : Vector3.UnitY;
            normals[i] = n;
            var rgb = Weathered(shape, p, n, plan);
            colors[i * 4] = Byte(rgb.X);
            colors[i * 4 + 1] = Byte(rgb.Y);
            colors[i * 4 + 2] = Byte(rgb.Z);
            colors[i * 4 + 3] = Byte(1f - plan.Rim);
        });
        var idx = indices.ToArray();
        FaceOutwards(verts, normals, idx);
        return new MeshGeometry(verts, idx, normals, null, colors);
    }

    /// <summary>The same geometry mirrored across the YZ plane, still facing outwards: a left part from a right one.</summary>
    public static MeshGeometry MirrorX(MeshGeometry g)
    {
        var v = new Vector3[g.Vertices.Length];
        var n = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = g.Vertices[i] with { X = -g.Vertices[i].X };
            var gn = g.Normals![i];
            n[i] = gn with { X = -gn.X };
        }
        var idx = (int[])g.Indices.Clone();
        for (int t = 0; t < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        return new MeshGeometry(v, idx, n, null, g.Colors is null ? null : (byte[])g.Colors.Clone());
    }

    private static float[] Sample(Sdf shape, Vector3 min, float cell, int nx, int ny, int nz)
    {
        var field = new float[nx * ny * nz];
        Array.Fill(field, float.NaN);
        int bx = (nx - 1 + Block - 1) / Block, by = (ny - 1 + Block - 1) / Block, bz = (nz - 1 + Block - 1) / Block;
        var far = new float[bx * by * bz];
        // A block whose centre is farther from the surface than its corners are from the centre holds no
        // surface: noise and smooth unions bend distances a little, hence the margin.
        float reach = Block * cell * 0.866f * 1.5f + cell;
        Parallel.For(0, bz, k =>
        {
            for (int j = 0; j < by; j++)
            {
                for (int i = 0; i < bx; i++)
                {
                    var centre = min + new Vector3(i + 0.5f, j + 0.5f, k + 0.5f) * (Block * cell);
                    float d = shape.Distance(centre);
                    int b = (k * by + j) * bx + i;
                    if (MathF.Abs(d) > reach)
                    {
                        far[b] = d;
                        continue;
                    }
                    far[b] = float.NaN;
                }
            }
        });
        // Near blocks: every grid point exactly. Points shared by two near blocks get the same value twice.
        Parallel.For(0, bz, k =>
        {
            for (int j = 0; j < by; j++)
            {
                for (int i = 0; i < bx; i++)
                {
                    if (!float.IsNaN(far[(k * by + j) * bx + i])) continue;
                    for (int z = k * Block; z <= Math.Min((k + 1) * Block, nz - 1); z++)
                    {
                        for (int y = j * Block; y <= Math.Min((j + 1) * Block, ny - 1); y++)
                        {
                            for (int x = i * Block; x <= Math.Min((i + 1) * Block, nx - 1); x++)
                                field[Index(x, y, z, nx, ny)] = shape.Distance(min + new Vector3(x, y, z) * cell);
                        }
                    }
                }
            }
        });
        // Far blocks: the centre's value stands for every point not sampled, which has the right sign.
        for (int k = 0; k < bz; k++)
        {
            for (int j = 0; j < by; j++)
            {
                for (int i = 0; i < bx; i++)
                {
                    float d = far[(k * by + j) * bx + i];
                    if (float.IsNaN(d)) continue;
                    for (int z = k * Block; z <= Math.Min((k + 1) * Block, nz - 1); z++)
                    {
                        for (int y = j * Block; y <= Math.Min((j + 1) * Block, ny - 1); y++)
                        {
                            for (int x = i * Block; x <= Math.Min((i + 1) * Block, nx - 1); x++)
                            {
                                int at = Index(x, y, z, nx, ny);
                                if (float.IsNaN(field[at])) field[at] = d;
                            }
                        }
                    }
                }
            }
        }
        // The grid's outer layer counts as outside, so every mesh is closed.
        for (int z = 0; z < nz; z++)
        {
            for (int y = 0; y < ny; y++)
            {
                for (int x = 0; x < nx; x++)
                {
                    if (x == 0 || y == 0 || z == 0 || x == nx - 1 || y == ny - 1 || z == nz - 1)
                        field[Index(x, y, z, nx, ny)] = MathF.Max(field[Index(x, y, z, nx, ny)], cell);
                }
            }
        }
        return field;
    }

    /// <summary>The shape's paint aged: creases darkened, fabric mottled, grime and old stains laid on by noise.</summary>
    private static Vector3 Weathered(Sdf shape, Vector3 p, Vector3 n, MeshingPlan plan)
    {
        var paint = shape.PaintAt(p);
        var rgb = paint.Rgb;
        // Occlusion: how far the field falls short of open space a little way out along the normal.
        float occlusion = 0f, weight = 0.5f;
        foreach (float step in (ReadOnlySpan<float>)[0.015f, 0.04f, 0.09f])
        {
            occlusion += MathF.Max(0f, step - shape.Distance(p + n * step)) / step * weight;
            weight *= 0.5f;
        }
        float ao = Math.Clamp(1f - occlusion * 1.6f, 0.3f, 1f);
        int seed = plan.Seed;
        if (paint.Fur > 0f)
        {
            var q = p * 55f;
            float mottle = Noise3.Fractal(q.X, q.Y, q.Z, 3, seed) - 0.5f;
            float matted = Noise3.Value(p.X * 160f, p.Y * 40f, p.Z * 160f, seed + 3) - 0.5f;
            rgb *= 1f + paint.Fur * (mottle * 0.55f + matted * 0.25f);
        }
        var s = p * 7f;
        float grime = Noise3.Fractal(s.X, s.Y, s.Z, 3, seed + 11);
        float dirt = Math.Clamp((grime - 0.45f) * 2.2f, 0f, 1f) * plan.Grime;
        rgb = Vector3.Lerp(rgb, rgb * new Vector3(0.42f, 0.38f, 0.32f), dirt);
        var t = p * 3.1f;
        float stain = Noise3.Fractal(t.X + 13f, t.Y, t.Z, 2, seed + 29);
        if (stain > 0.68f) rgb = Vector3.Lerp(rgb, new Vector3(0.2f, 0.08f, 0.05f), Math.Clamp((stain - 0.68f) * 5f, 0f, 0.75f) * plan.Grime);
        // Dust settles on what faces up; what faces down stays in shadow.
        rgb *= 0.85f + 0.15f * n.Y;
        return rgb * ao;
    }

    private static void Quad(List<int> indices, List<Vector3> positions, bool flip, int a, int b, int c, int d)
    {
        if (a < 0 || b < 0 || c < 0 || d < 0) return;
        if (flip) (b, d) = (d, b);
        // Split along the shorter diagonal: fewer slivers.
        if (Vector3.DistanceSquared(positions[a], positions[c]) <= Vector3.DistanceSquared(positions[b], positions[d]))
        {
            indices.Add(a); indices.Add(b); indices.Add(c);
            indices.Add(a); indices.Add(c); indices.Add(d);
        }
        else
        {
            indices.Add(a); indices.Add(b); indices.Add(d);
            indices.Add(b); indices.Add(c); indices.Add(d);
        }
    }

    /// <summary>
    /// The quads are wound alike by construction; this turns them all, if need be, so they are wound
    /// clockwise seen from outside, as the platform's shapes are. The whole mesh is turned or none of it:
    /// a triangle judged on its own by noisy normals could end up facing the other way from its neighbours.
    /// </summary>
    private static void FaceOutwards(Vector3[] v, Vector3[] n, int[] idx)
    {
        double sum = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            sum += Vector3.Dot(Vector3.Cross(v[b] - v[a], v[c] - v[a]), n[a] + n[b] + n[c]);
        }
        if (sum >= 0) return;
        for (int t = 0; t < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static int Index(int x, int y, int z, int nx, int ny) => (z * ny + y) * nx + x;

    private static Vector3 Corner(int i) => new(i & 1, (i >> 1) & 1, i >> 2);

    private static readonly int[] EdgeA = [0, 2, 4, 6, 0, 1, 4, 5, 0, 1, 2, 3];
    private static readonly int[] EdgeB = [1, 3, 5, 7, 2, 3, 6, 7, 4, 5, 6, 7];
}

/// <summary>Mesh geometry as bytes, for the asset cache: counts, then positions, normals, colours and indices, little-endian.</summary>
internal static class MeshBytes
{
    private const uint Magic = 0x3148534D; // "MSH1"

    public static byte[] Write(MeshGeometry g)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(Magic);
            w.Write(g.Vertices.Length);
            w.Write(g.Indices.Length);
            w.Write(g.Colors is not null);
            foreach (var p in g.Vertices) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
            foreach (var p in g.Normals!) { w.Write(p.X); w.Write(p.Y); w.Write(p.Z); }
            if (g.Colors is not null) w.Write(g.Colors);
            foreach (int i in g.Indices) w.Write((ushort)i);
        }
        return stream.ToArray();
    }

    /// <summary>The geometry in the bytes, or null when they are not a whole, sound mesh.</summary>
    public static MeshGeometry? Read(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes));
            if (r.ReadUInt32() != Magic) return null;
            int n = r.ReadInt32(), m = r.ReadInt32();
            bool colored = r.ReadBoolean();
            long need = 13L + n * 24L + (colored ? n * 4L : 0) + m * 2L;
            if (n < 0 || m < 0 || m % 3 != 0 || need != bytes.Length) return null;
            var v = new Vector3[n];
            var nm = new Vector3[n];
            for (int i = 0; i < n; i++) v[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            for (int i = 0; i < n; i++) nm[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var c = colored ? r.ReadBytes(n * 4) : null;
            var idx = new int[m];
            for (int i = 0; i < m; i++)
            {
                idx[i] = r.ReadUInt16();
                if (idx[i] >= n) return null;
            }
            return new MeshGeometry(v, idx, nm, null, c);
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
