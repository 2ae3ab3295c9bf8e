using System.Numerics;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// The still props and walls of a scene merged, when it loads, into one mesh per material and part of the
/// building (a cell of the floor plan): hundreds of boxes of a dozen triangles each cost software rendering
/// a draw apiece, state checks and uniforms included, for almost no pixels. A merged mesh stands in for its
/// members only in a view where that draws exactly what they would: every member still where it was, with
/// its own material, each either in the frame or out of every camera's sight, and no light reaching a member
/// that its own draw would not have had. Otherwise the members are drawn one by one, as before.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Members are small meshes: a detailed one keeps its own draw (and its coarser copies).</summary>
    public const int MaxMemberTriangles = 500;

    /// <summary>Side of a cell of the floor plan a batch keeps to, in metres: a view pays for the vertices of whole batches.</summary>
    public const float CellSize = 8f;

    private readonly Dictionary<MeshRenderer, (Batch Batch, int Index)> batchOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = [];
    private int loadSeen = -1;

    /// <summary>The batches of the loaded scene.</summary>
    internal IReadOnlyList<Batch> All => batches;

    /// <summary>The batch a renderer belongs to and its place among the members; false when it has none.</summary>
    public bool Of(MeshRenderer? renderer, out Batch batch, out int index)
    {
        if (renderer is not null && batchOf.TryGetValue(renderer, out var entry))
        {
            (batch, index) = entry;
            return true;
        }
        (batch, index) = (null!, -1);
        return false;
    }

    /// <summary>Builds the batches again when another scene has loaded.</summary>
    public void Update(Runtime runtime, LowDetailShapes shapes)
    {
        if (runtime.Scenes.LoadCount == loadSeen) return;
        loadSeen = runtime.Scenes.LoadCount;
        batchOf.Clear();
        batches.Clear();
        if (runtime.Objects.FindFirst<StaticLighting>() is not { } still) return;
        Build(still.occluders, shapes);
    }

    /// <summary>Groups still renderers by material and cell and merges each group of two or more.</summary>
    internal void Build(IEnumerable<MeshRenderer> still, LowDetailShapes shapes)
    {
        var groups = new Dictionary<(Material, int, int, int), List<MeshRenderer>>();
        foreach (var r in still)
        {
            if (r.IsDestroyed || r.SharedMaterials.Length != 1 || r.SharedMaterial is not { IsTransparent: false } material) continue;
            if (r.Mesh is not { IsMade: true } source || batchOf.ContainsKey(r)) continue;
            var mesh = shapes.For(source);
            if (mesh.TriangleCount > MaxMemberTriangles || mesh.TriangleCount == 0) continue;
            var c = r.Bounds.Center / CellSize;
            var key = (material, (int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(r);
        }
        foreach (var ((material, _, _, _), list) in groups)
        {
            int start = 0;
            while (start < list.Count)
            {
                // 16-bit indices: a group past 65,535 vertices goes on in another batch.
                int end = start, vertices = 0;
                while (end < list.Count && vertices + shapes.For(list[end].Mesh!).Vertices.Count <= ushort.MaxValue)
                {
                    vertices += shapes.For(list[end].Mesh!).Vertices.Count;
                    end++;
                }
                if (end - start >= 2) Add(material, list.GetRange(start, end - start), shapes);
                start = Math.Max(end, start + 1);
            }
        }
    }

    private void Add(Material material, List<MeshRenderer> members, LowDetailShapes shapes)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<byte>();
        var indices = new List<int>();
        var batch = new Batch(material, members.Count);
        for (int k = 0; k < members.Count; k++)
        {
            var r = members[k];
            var mesh = shapes.For(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = positions.Count;
            var p = mesh.VertexData;
            var n = mesh.NormalData;
            var uv = mesh.UvData;
            var c = mesh.ColorData;
            bool coloured = c.Length == p.Length * 4;
            for (int i = 0; i < p.Length; i++)
            {
                positions.Add(Vector3.Transform(p[i], world));
                var normal = Vector3.TransformNormal(n[i], normalMatrix);
                normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
                uvs.Add(uv[i]);
                if (coloured) colors.AddRange(c.Slice(i * 4, 4));
                else colors.AddRange([255, 255, 255, 255]);
            }
            foreach (int i in mesh.IndexData) indices.Add(first + i);
            batch.Members[k] = r;
            batch.World[k] = world;
            batch.Mesh[k] = r.Mesh!;
            batch.MeshVersion[k] = r.Mesh!.Version;
            batch.Bounds[k] = r.Bounds;
            batchOf[r] = (batch, k);
        }
        var merged = new Mesh($"{material.Name} (still, {members.Count} merged)", [.. positions], [.. indices], [.. normals], [.. uvs]);
        merged.SetGeometry([.. positions], [.. indices], [.. normals], [.. uvs], [.. colors]);
        batch.Merged = merged;
        batches.Add(batch);
    }

    /// <summary>One merged group: its members as they were when merged, and what this view found of them.</summary>
    internal sealed class Batch(Material material, int count)
    {
        public readonly Material Material = material;
        public readonly MeshRenderer[] Members = new MeshRenderer[count];
        public readonly Matrix4x4[] World = new Matrix4x4[count];
        public readonly Mesh[] Mesh = new Mesh[count];
        public readonly int[] MeshVersion = new int[count];
        public readonly Bounds[] Bounds = new Bounds[count];
        public Mesh Merged = null!;

        /// <summary>The view these fields were last worked out for.</summary>
        public int View = -1;

        /// <summary>For each member, the view it was last found in the frame of.</summary>
        public readonly int[] PresentIn = new int[count];

        /// <summary>True when the merged mesh may not stand in this view.</summary>
        public bool Broken;

        /// <summary>Whether the merged mesh was drawn in this view already.</summary>
        public bool Drawn;

        /// <summary>The lights the merged draw takes: every light any present member takes.</summary>
        public readonly int[] Lights = new int[Shaders.MaxLights];
        public int LightCount;

        /// <summary>Whether a member still stands as merged: same place, same mesh, switched on.</summary>
        public bool Intact(int k)
        {
            var r = Members[k];
            return !r.IsDestroyed && r.IsActiveAndEnabled && r.Transform.LocalToWorld == World[k]
                && ReferenceEquals(r.Mesh, Mesh[k]) && Mesh[k].Version == MeshVersion[k] && r.SharedMaterials.Length == 1
                && ReferenceEquals(r.SharedMaterial, Material);
        }
    }
}
