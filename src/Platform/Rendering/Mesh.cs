using System.Numerics;

namespace NightShift.Platform;

/// <summary>A mesh's geometry as made by a recipe: positions and indices, optional normals, texture coordinates and colours (four bytes a vertex).</summary>
public sealed record MeshGeometry(Vector3[] Vertices, int[] Indices, Vector3[]? Normals = null, Vector2[]? Uvs = null, byte[]? Colors = null);

/// <summary>What a mesh is: one of the built-in shapes or authored geometry.</summary>
public enum MeshKind
{
    /// <summary>Authored vertices and triangles.</summary>
    Custom,
    /// <summary>A unit cube centred on the origin.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 2 along Y.</summary>
    Cylinder,
    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    Capsule,
    /// <summary>A 10 × 10 ground plane in XZ facing +Y.</summary>
    Plane,
    /// <summary>A 1 × 1 square in XY facing −Z (towards a camera looking down +Z).</summary>
    Quad,
}

/// <summary>
/// Triangle geometry in local space: positions, normals, texture coordinates and indices.
/// Triangles are wound clockwise seen from their front in this left-handed world (Y up, +Z forward),
/// so a host that flips Z for a right-handed API sees them counter-clockwise.
/// </summary>
public sealed class Mesh
{
    private static readonly Held Empty = new([], [], [], null, []);

    // The geometry as one immutable set, so a reader never sees parts of two; null while a mesh made by
    // its recipe is not made yet, or has been let go.
    private volatile Held? held = Empty;

    // The recipe while the geometry is what it makes (until replaced), and the lock that makes it once
    // whichever thread asks first.
    private Func<MeshGeometry>? recipe;
    private readonly object gate = new();
    private volatile bool made = true;
    private int vertexCount, triangleCount;
    private bool hasColors;

    /// <summary>Authored geometry; normals are computed when not given, texture coordinates default to 0.</summary>
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        Name = name;
        Kind = MeshKind.Custom;
        SetGeometry(vertices, indices, normals, uvs);
    }

    /// <summary>
    /// Geometry made on its first read (or by <see cref="Make"/>), inside a box known now: what a camera
    /// sees of it, and so every rule that asks, is the same before and after it is made. A run that never
    /// draws never makes it. A host that has copied the geometry elsewhere may let it go with
    /// <see cref="DropGeometry"/>; a later read makes it again, the same.
    /// </summary>
    public Mesh(string name, Bounds bounds, Func<MeshGeometry> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        Kind = MeshKind.Custom;
        LocalBounds = bounds;
        recipe = make;
        held = null;
        made = false;
        Version = 1;
    }

    private Mesh(string name, MeshKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>False while the geometry of a mesh made on first read is still to be made (true once made, even if let go since).</summary>
    public bool IsMade => made;

    /// <summary>True while the geometry is held in memory (always, for a mesh without a recipe).</summary>
    public bool HasGeometry => held is not null;

    /// <summary>Makes the geometry of a mesh made on first read now, if it is not made yet (any thread).</summary>
    public void Make()
    {
        if (!made) Get();
    }

    /// <summary>
    /// Lets the geometry go when the recipe can make it again as it is: a mesh made by a recipe whose
    /// geometry nobody has replaced. Returns whether it was let go. The counts, box and version stay.
    /// </summary>
    public bool DropGeometry()
    {
        lock (gate)
        {
            if (recipe is null || !made) return false;
            held = null;
            return true;
        }
    }

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; }

    /// <summary>Built-in shape or custom geometry; hosts may draw built-in shapes their own way.</summary>
    public MeshKind Kind { get; private set; }

    /// <summary>Positions in local space.</summary>
    public IReadOnlyList<Vector3> Vertices => Get().Vertices;

    /// <summary>One normal per vertex.</summary>
    public IReadOnlyList<Vector3> Normals => Get().Normals;

    /// <summary>One texture coordinate per vertex (0,0 at the bottom left of a texture).</summary>
    public IReadOnlyList<Vector2> Uvs => Get().Uvs;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => Get().Indices;

    /// <summary>The positions as one block, for hosts that upload them (cast to floats: x, y, z per vertex).</summary>
    public ReadOnlySpan<Vector3> VertexData => Get().Vertices;

    /// <summary>The normals as one block.</summary>
    public ReadOnlySpan<Vector3> NormalData => Get().Normals;

    /// <summary>The texture coordinates as one block.</summary>
    public ReadOnlySpan<Vector2> UvData => Get().Uvs;

    /// <summary>
    /// Colour per vertex, four bytes each: red, green and blue, multiplied with the material, and a fourth
    /// that is 255 less how much of a faint rim light the surface catches at its edges (255: none); on a
    /// self-lit surface, 255 less how far it carries as a glint (kept a pixel or so wide at a distance,
    /// over what surrounds it, through fog). Empty when the mesh has none (white, no rim, no glint).
    /// </summary>
    public ReadOnlySpan<byte> ColorData => Get().Colors;

    /// <summary>True when the mesh carries a colour per vertex.</summary>
    public bool HasColors => Counted().hasColors;

    /// <summary>The indices as one block.</summary>
    public ReadOnlySpan<int> IndexData => Get().Indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Counted().vertexCount;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Counted().triangleCount;

    /// <summary>The box around every vertex, in local space.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>Bumped on every change, so hosts know when to upload again.</summary>
    public int Version { get; private set; }

    // The counts outlive the geometry they count: asking for them never makes it again.
    private Mesh Counted()
    {
        if (!made) Get();
        return this;
    }

    private Held Get() => held ?? MakeHeld();

    // One making at a time: a reader that comes while another thread makes the geometry waits for it.
    private Held MakeHeld()
    {
        lock (gate)
        {
            if (held is { } h) return h;
            var g = recipe!();
            ArgumentNullException.ThrowIfNull(g);
            // The box stays the one promised; so does the version, as nothing a host uploaded changed.
            SetCore(g.Vertices, g.Indices, g.Normals, g.Uvs, g.Colors, promised: true);
            made = true;
            return held!;
        }
    }

    /// <summary>Replaces the geometry. Indices must name existing vertices, three per triangle; colours are four bytes a vertex.</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, byte[]? colors = null)
    {
        lock (gate)
        {
            SetCore(vertices, indices, normals, uvs, colors, promised: false);
            Version++;
            recipe = null;
            made = true;
        }
    }

    private void SetCore(Vector3[] vertices, int[] indices, Vector3[]? normals, Vector2[]? uvs, byte[]? colors, bool promised)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{Name}': index {i} is outside its {vertices.Length} vertices", nameof(indices));
        }
        if (normals is not null && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {uvs.Length} texture coordinates for {vertices.Length} vertices", nameof(uvs));
        if (colors is not null && colors.Length != vertices.Length * 4) throw new ArgumentException($"mesh '{Name}': {colors.Length} colour bytes for {vertices.Length} vertices", nameof(colors));
        vertexCount = vertices.Length;
        triangleCount = indices.Length / 3;
        hasColors = colors is not null;
        held = new Held(vertices, normals ?? ComputeNormals(vertices, indices), uvs ?? new Vector2[vertices.Length], colors, indices);
        if (!promised) LocalBounds = BoundsOf(vertices);
        if (Kind != MeshKind.Custom && Version > 0) Kind = MeshKind.Custom;
    }

    private sealed record Held(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, byte[]? Colors, int[] Indices);

    /// <summary>A new mesh of a built-in shape.</summary>
    public static Mesh CreatePrimitive(MeshKind kind)
    {
        var mesh = new Mesh(kind.ToString(), kind);
        var b = new Builder();
        switch (kind)
        {
            case MeshKind.Cube: BuildCube(b); break;
            case MeshKind.Sphere: BuildRoundBody(b, 0f, 24, 16); break;
            case MeshKind.Capsule: BuildRoundBody(b, 0.5f, 24, 16); break;
            case MeshKind.Cylinder: BuildCylinder(b, 24); break;
            case MeshKind.Plane: BuildGrid(b, 10f, 10); break;
            case MeshKind.Quad: BuildQuad(b); break;
            default: throw new ArgumentException($"'{kind}' is not a built-in shape", nameof(kind));
        }
        b.FixWinding();
        mesh.SetGeometry([.. b.Positions], [.. b.Indices], [.. b.NormalList], [.. b.UvList]);
        return mesh;
    }

    private static Bounds BoundsOf(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var result = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = vertices[indices[t]];
            var n = Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a);
            result[indices[t]] += n;
            result[indices[t + 1]] += n;
            result[indices[t + 2]] += n;
        }
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = result[i].LengthSquared() > 0f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        }
        return result;
    }

    private static void BuildCube(Builder b)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = b.Positions.Count;
            b.Add(n * 0.5f - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            b.Add(n * 0.5f + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            b.Add(n * 0.5f + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            b.Add(n * 0.5f - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(start, start + 1, start + 2, start + 3);
        }
    }

    /// <summary>A sphere of radius 0.5 whose two halves are pulled apart by <paramref name="stretch"/> (a capsule when 0.5).</summary>
    private static void BuildRoundBody(Builder b, float stretch, int segments, int rings)
    {
        // The equator ring appears twice, once per half; the band between the two is a capsule's straight middle.
        int half = rings / 2;
        for (int row = 0; row <= rings + 1; row++)
        {
            int r = row <= half ? row : row - 1;
            float offset = row <= half ? stretch : -stretch;
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                b.Add(n * 0.5f + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, 1f - (float)row / (rings + 1)));
            }
        }
        GridIndices(b, 0, segments + 1, rings + 1);
    }

    private static void BuildCylinder(Builder b, int segments)
    {
        int side = b.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Add(n * 0.5f + Vector3.UnitY, n, new Vector2((float)s / segments, 1));
            b.Add(n * 0.5f - Vector3.UnitY, n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = side + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Positions.Count;
            b.Add(n, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f);
                b.Add(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private static void BuildGrid(Builder b, float size, int cells)
    {
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells;
                float v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(1f - u, 1f - v));
            }
        }
        GridIndices(b, 0, cells + 1, cells);
    }

    private static void BuildQuad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
    }

    private static void GridIndices(Builder b, int start, int rowLength, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c + 1 < rowLength; c++)
            {
                int a = start + r * rowLength + c;
                b.Quad(a, a + 1, a + 1 + rowLength, a + rowLength);
            }
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> NormalList = [];
        public readonly List<Vector2> UvList = [];
        public readonly List<int> Indices = [];

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            NormalList.Add(n);
            UvList.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Turns every triangle so that it faces along its vertices' normals; degenerate ones are dropped.</summary>
        public void FixWinding()
        {
            var kept = new List<int>(Indices.Count);
            for (int t = 0; t < Indices.Count; t += 3)
            {
                int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
                var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
                if (face.LengthSquared() < 1e-12f) continue;
                var n = NormalList[a] + NormalList[b] + NormalList[c];
                // Clockwise seen from the front in a left-handed frame: the cross product points at the viewer.
                if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            Indices.Clear();
            Indices.AddRange(kept);
        }
    }
}
