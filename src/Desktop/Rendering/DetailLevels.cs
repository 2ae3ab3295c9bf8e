using System.Numerics;
using System.Runtime.CompilerServices;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Coarser copies of the detailed meshes (the figures, tens of thousands of triangles each), drawn where a
/// copy's coarsening stays under a pixel on screen. Software rendering shades every vertex and sets up every
/// triangle on the drawing thread: the four figures on a stage seen across the building were most of a frame's
/// serial work for a few dozen pixels. A copy merges the vertices within one cell of a grid into one (their
/// mean position, normal and colour) and drops the triangles that fold flat; each coarser copy is made from
/// the last with cells twice the size. The copies are made in the background the first time a mesh is drawn
/// small enough for the finest of them, and the mesh itself is drawn until they are there.
/// </summary>
internal sealed class DetailLevels
{
    /// <summary>Meshes with fewer triangles are always drawn as they are: a copy would save little.</summary>
    public const int MinTriangles = 2000;

    /// <summary>
    /// Most a vertex may move on screen, in pixels of the picture drawn, for a copy to stand in. Three, not less:
    /// at 1.5 the menu's figures kept its slowest frames over 16.7 ms; at 3 the pictures look the same.
    /// </summary>
    public const float MaxPixelError = 3f;

    /// <summary>Grid cells of the copies, in mean edges of the mesh: each roughly a quarter of the triangles of the last.</summary>
    private static readonly float[] CellsInEdges = [1.5f, 3f, 6f, 12f, 24f];

    private readonly ConditionalWeakTable<Mesh, Levels> table = new();

    // Copies are made one mesh after another on one background thread: the drawing's own threads keep the cores.
    private Task queue = Task.CompletedTask;

    /// <summary>Copies made so far (for the tests).</summary>
    internal int Made { get; private set; }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> where one unit of it spans <paramref name="pixelsPerUnit"/>
    /// pixels at its nearest: the coarsest copy whose cells stay under <see cref="MaxPixelError"/>, else the mesh.
    /// </summary>
    public Mesh For(Mesh mesh, float pixelsPerUnit)
    {
        // A mesh not made yet is made here, as its upload would make it next: its edges are read while it is held.
        if (mesh.Kind != MeshKind.Custom || !(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit)) return mesh;
        if (!table.TryGetValue(mesh, out var levels))
        {
            mesh.Make();
            bool held = mesh.HasGeometry;
            levels = mesh.TriangleCount < MinTriangles ? Levels.None : new Levels(mesh.Version, MeanEdge(mesh));
            // Read for its edges alone: a mesh already on the GPU lets its geometry go again.
            if (!held) mesh.DropGeometry();
            table.Add(mesh, levels);
        }
        if (ReferenceEquals(levels, Levels.None)) return mesh;
        if (levels.Version != mesh.Version)
        {
            // New geometry: its copies are made again.
            table.Remove(mesh);
            return mesh;
        }
        if (levels.Copies is null)
        {
            // Made only once the mesh shows small enough for the finest copy: a close-up never needs them.
            if (levels.Task is null && CellsInEdges[0] * levels.Edge * pixelsPerUnit <= MaxPixelError)
            {
                var source = mesh;
                levels.Task = queue.ContinueWith(_ => Build(source), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                queue = levels.Task;
            }
            if (levels.Task is not { IsCompleted: true } task) return mesh;
            levels.Task = null;
            // A mesh whose copies could not be made is drawn as it is from then on.
            var (cells, geometry) = task.IsFaulted ? ([], []) : task.Result;
            levels.Cells = cells;
            levels.Copies = new Mesh[geometry.Length];
            for (int i = 0; i < geometry.Length; i++)
            {
                // Made from the copy in hand, and made again from the mesh should it be read once let go.
                MeshGeometry? first = geometry[i];
                int level = i;
                var source = mesh;
                levels.Copies[i] = new Mesh($"{mesh.Name} (coarser {i + 1})", mesh.LocalBounds, () => Interlocked.Exchange(ref first, null) ?? Build(source).Geometry[level]);
                levels.Copies[i].Make();
                Made++;
            }
        }
        var copies = levels.Copies;
        for (int i = copies.Length - 1; i >= 0; i--)
        {
            if (levels.Cells![i] * pixelsPerUnit <= MaxPixelError) return copies[i];
        }
        return mesh;
    }

    /// <summary>The copies of a mesh, finest first, with the cell each was made with; copies that save little are left out.</summary>
    internal static (float[] Cells, MeshGeometry[] Geometry) Build(Mesh mesh)
    {
        var (cells, geometry) = BuildFrom(mesh);
        // Read for the copies alone: the mesh is drawn from the GPU, or read again should it need uploading.
        mesh.DropGeometry();
        return (cells, geometry);
    }

    private static (float[] Cells, MeshGeometry[] Geometry) BuildFrom(Mesh mesh)
    {
        var positions = mesh.VertexData;
        var indices = mesh.IndexData;
        var normals = mesh.NormalData;
        var uvs = mesh.UvData;
        var colors = mesh.ColorData;
        float edge = MeanEdge(positions, indices);
        var cells = new List<float>();
        var geometry = new List<MeshGeometry>();
        if (!(edge > 0f)) return ([], []);
        bool hasColors = colors.Length == positions.Length * 4;
        var min = mesh.LocalBounds.Min;
        int last = indices.Length / 3;
        // The first copy is merged straight from the mesh's own data, each later one from the last.
        MeshGeometry? from = null;
        foreach (float k in CellsInEdges)
        {
            // Each cell is two of the last level's on a side, on the same grid: merging the last copy merges the same vertices.
            var g = from is null
                ? Cluster(positions, indices, normals, uvs, hasColors ? colors : [], hasColors, min, edge * k)
                : Cluster(from, min, edge * k);
            int triangles = g.Indices.Length / 3;
            // A copy that keeps most of the triangles, or hardly any, is not worth a level.
            if (triangles > last * 0.7f || triangles < 24) break;
            cells.Add(edge * k);
            geometry.Add(g);
            last = triangles;
            from = g;
        }
        return ([.. cells], [.. geometry]);
    }

    /// <summary>The mean length of a mesh's triangle edges.</summary>
    private static float MeanEdge(Mesh mesh) => MeanEdge(mesh.VertexData, mesh.IndexData);

    private static float MeanEdge(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        double edges = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var b = positions[indices[t + 1]];
            var c = positions[indices[t + 2]];
            edges += Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, a);
        }
        return indices.Length > 0 ? (float)(edges / indices.Length) : 0f;
    }

    /// <summary>Merges the vertices within each cell of a grid of <paramref name="cell"/> from <paramref name="min"/> into their mean; drops triangles that fold flat.</summary>
    internal static MeshGeometry Cluster(MeshGeometry mesh, Vector3 min, float cell) =>
        Cluster(mesh.Vertices, mesh.Indices, mesh.Normals!, mesh.Uvs!, mesh.Colors ?? [], mesh.Colors is not null, min, cell);

    private static MeshGeometry Cluster(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<byte> colors, bool hasColors, Vector3 min, float cell)
    {
        var clusterOf = new int[positions.Length];
        var keys = new Dictionary<long, int>(positions.Length / 3);
        int clusters = 0;
        float inv = 1f / cell;
        for (int i = 0; i < positions.Length; i++)
        {
            var q = (positions[i] - min) * inv;
            long key = (Cell(q.X) << 42) | (Cell(q.Y) << 21) | Cell(q.Z);
            if (!keys.TryGetValue(key, out int c))
            {
                c = clusters++;
                keys.Add(key, c);
            }
            clusterOf[i] = c;
        }
        // Sums per cell, once the cells are counted: a first copy has a few times fewer cells than the mesh has vertices.
        var sumP = new Vector3[clusters];
        var sumN = new Vector3[clusters];
        var sumUv = new Vector2[clusters];
        var sumC = hasColors ? new Vector4[clusters] : [];
        var count = new int[clusters];
        for (int i = 0; i < positions.Length; i++)
        {
            int c = clusterOf[i];
            sumP[c] += positions[i];
            sumN[c] += normals[i];
            sumUv[c] += uvs[i];
            if (hasColors) sumC[c] += new Vector4(colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]);
            count[c]++;
        }
        // The copy's vertices are the cells its triangles use, numbered as the triangles first use them: counted
        // first, so each array is made once at its size.
        var used = new int[clusters];
        Array.Fill(used, -1);
        int vertices = 0, keptIndices = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = clusterOf[indices[t]], b = clusterOf[indices[t + 1]], c = clusterOf[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            keptIndices += 3;
            if (used[a] < 0) used[a] = vertices++;
            if (used[b] < 0) used[b] = vertices++;
            if (used[c] < 0) used[c] = vertices++;
        }
        var kept = new int[keptIndices];
        for (int t = 0, k = 0; t < indices.Length; t += 3)
        {
            int a = clusterOf[indices[t]], b = clusterOf[indices[t + 1]], c = clusterOf[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            kept[k++] = used[a];
            kept[k++] = used[b];
            kept[k++] = used[c];
        }
        var outP = new Vector3[vertices];
        var outN = new Vector3[vertices];
        var outUv = new Vector2[vertices];
        var outC = hasColors ? new byte[vertices * 4] : null;
        for (int cluster = 0; cluster < clusters; cluster++)
        {
            int v = used[cluster];
            if (v < 0) continue;
            float n = count[cluster];
            outP[v] = sumP[cluster] / n;
            var normal = sumN[cluster];
            outN[v] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            outUv[v] = sumUv[cluster] / n;
            if (outC is not null)
            {
                var col = sumC[cluster] / n;
                outC[v * 4] = (byte)MathF.Round(col.X);
                outC[v * 4 + 1] = (byte)MathF.Round(col.Y);
                outC[v * 4 + 2] = (byte)MathF.Round(col.Z);
                outC[v * 4 + 3] = (byte)MathF.Round(col.W);
            }
        }
        return new MeshGeometry(outP, kept, outN, outUv, outC);

        static long Cell(float q) => (long)Math.Clamp(MathF.Floor(q), 0f, (1 << 21) - 1);
    }

    private sealed class Levels(int version, float edge)
    {
        public static readonly Levels None = new(-1, 0f);
        public readonly int Version = version;

        /// <summary>The mesh's mean edge, which says how small it must show before copies are worth making.</summary>
        public readonly float Edge = edge;
        public Task<(float[] Cells, MeshGeometry[] Geometry)>? Task;
        public float[]? Cells;
        public Mesh[]? Copies;
    }
}
