using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Coarser stand-ins for the round built-in shapes, of the same size and facing: software rendering pays
/// for every vertex, and at the game's sizes 16 segments look as round as the platform's 24.
/// </summary>
internal sealed class LowDetailShapes
{
    /// <summary>Segments round the axis of the stand-ins.</summary>
    public const int Segments = 16;

    /// <summary>Rings from pole to pole of the sphere and capsule stand-ins.</summary>
    public const int Rings = 10;

    private Mesh? sphere, capsule, cylinder;

    /// <summary>The mesh to draw for a renderer's mesh: a stand-in for a round built-in shape, else the mesh itself.</summary>
    public Mesh For(Mesh mesh) => mesh.Kind switch
    {
        MeshKind.Sphere => sphere ??= RoundBody("sphere (low detail)", 0f),
        MeshKind.Capsule => capsule ??= RoundBody("capsule (low detail)", 0.5f),
        MeshKind.Cylinder => cylinder ??= Cylinder(),
        _ => mesh,
    };

    /// <summary>A sphere of diameter 1 whose halves are pulled apart by <paramref name="stretch"/> (a capsule of height 2 when 0.5).</summary>
    private static Mesh RoundBody(string name, float stretch)
    {
        var b = new Builder();
        int half = Rings / 2;
        for (int row = 0; row <= Rings + 1; row++)
        {
            int r = row <= half ? row : row - 1;
            float offset = row <= half ? stretch : -stretch;
            float phi = MathF.PI * r / Rings;
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                b.Add(n * 0.5f + new Vector3(0, offset, 0), n, new Vector2((float)s / Segments, 1f - (float)row / (Rings + 1)));
            }
        }
        for (int row = 0; row < Rings + 1; row++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = row * (Segments + 1) + s;
                b.Quad(a, a + 1, a + 1 + Segments + 1, a + Segments + 1);
            }
        }
        return b.Build(name);
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        for (int s = 0; s <= Segments; s++)
        {
            float theta = 2f * MathF.PI * s / Segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Add(n * 0.5f + Vector3.UnitY, n, new Vector2((float)s / Segments, 1));
            b.Add(n * 0.5f - Vector3.UnitY, n, new Vector2((float)s / Segments, 0));
        }
        for (int s = 0; s < Segments; s++) b.Quad(s * 2, s * 2 + 2, s * 2 + 3, s * 2 + 1);
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Count;
            b.Add(n, n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var p = new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f);
                b.Add(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            }
            for (int s = 0; s < Segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
        return b.Build("cylinder (low detail)");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle wound as the platform winds its shapes: clockwise seen from its front in the left-handed world.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name) => new(name, [.. positions], [.. indices], [.. normals], [.. uvs]);
    }
}
