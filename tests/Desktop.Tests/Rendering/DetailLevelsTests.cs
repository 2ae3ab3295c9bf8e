using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>The coarser copies of detailed meshes drawn where they show small.</summary>
public class DetailLevelsTests
{
    /// <summary>A ball of radius 1 with about 2 × rings × segments triangles, coloured by height, facing out.</summary>
    private static Mesh Ball(int rings, int segments)
    {
        var positions = new List<Vector3>();
        var colors = new List<byte>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(p);
                colors.AddRange([(byte)(127 + 127 * p.Y), 40, 200, 255]);
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        var normals = positions.ToArray();
        var mesh = new Mesh("ball", [.. positions], [.. indices], normals);
        mesh.SetGeometry([.. positions], [.. indices], normals, null, [.. colors]);
        return mesh;
    }

    [Fact]
    public void A_copy_keeps_the_shape_within_a_cell_its_faces_turned_out_with_far_fewer_triangles()
    {
        var ball = Ball(80, 160);
        var (cells, copies) = DetailLevels.Build(ball);
        Assert.NotEmpty(copies);
        float facing = Facing(ball.VertexData.ToArray(), ball.IndexData.ToArray(), 0);
        int last = ball.TriangleCount;
        for (int level = 0; level < copies.Length; level++)
        {
            var g = copies[level];
            float cell = cells[level];
            int triangles = g.Indices.Length / 3;
            Assert.True(triangles < last * 0.7f, $"level {level}: {triangles} triangles after {last}");
            last = triangles;
            foreach (var v in g.Vertices) Assert.InRange(v.Length(), 1f - cell, 1f + cell * 0.01f);
            // Winding and normals survive the merge: every face still turns the way the ball's faces do.
            for (int t = 0; t < g.Indices.Length; t += 3)
            {
                Assert.True(Facing(g.Vertices, g.Indices, t) * facing >= 0f, $"level {level}: face {t / 3} turned over");
                Assert.True(Vector3.Dot(g.Normals![g.Indices[t]], g.Vertices[g.Indices[t]]) > 0.5f);
            }
            // Colours are means of the merged ones: the top stays lighter than the bottom.
            var colors = g.Colors!;
            int top = 0, bottom = 0;
            for (int i = 0; i < g.Vertices.Length; i++)
            {
                if (g.Vertices[i].Y > g.Vertices[top].Y) top = i;
                if (g.Vertices[i].Y < g.Vertices[bottom].Y) bottom = i;
            }
            Assert.True(colors[top * 4] > colors[bottom * 4] + 100, $"level {level}: top {colors[top * 4]}, bottom {colors[bottom * 4]}");
        }
    }

    [Fact]
    public void The_coarsest_copy_under_a_pixel_is_drawn_and_small_or_new_meshes_are_drawn_as_they_are()
    {
        var levels = new DetailLevels();
        var ball = Ball(80, 160);
        var (cells, _) = DetailLevels.Build(ball);
        Assert.True(cells.Length >= 2);
        // Seen only up close, it gets no copies at all.
        Assert.Same(ball, levels.For(ball, DetailLevels.MaxPixelError / cells[0] * 2f));
        Thread.Sleep(50);
        Assert.Same(ball, levels.For(ball, DetailLevels.MaxPixelError / cells[0] * 2f));
        Assert.Equal(0, levels.Made);
        // Where the second copy's cell is just under the pixel error.
        float pixelsPerUnit = DetailLevels.MaxPixelError / cells[1] * 0.99f;
        var drawn = WaitForCopy(levels, ball, pixelsPerUnit);
        Assert.Equal(ball.LocalBounds, drawn.LocalBounds);
        Assert.Equal(DetailLevels.Build(ball).Geometry[1].Indices.Length / 3, drawn.TriangleCount);
        Assert.Same(ball, levels.For(ball, DetailLevels.MaxPixelError / cells[0] * 1.01f));

        var small = Ball(10, 20);
        Assert.Same(small, levels.For(small, 0.001f));

        ball.SetGeometry([.. ball.VertexData], [.. ball.IndexData]);
        Assert.Same(ball, levels.For(ball, pixelsPerUnit));
        Assert.NotSame(drawn, WaitForCopy(levels, ball, pixelsPerUnit));
    }

    [Fact]
    public void A_mesh_made_by_a_recipe_and_its_copies_let_their_geometry_go_and_read_it_back_the_same()
    {
        var plain = Ball(80, 160);
        var geometry = new MeshGeometry(plain.VertexData.ToArray(), plain.IndexData.ToArray(), plain.NormalData.ToArray(), plain.UvData.ToArray(), plain.ColorData.ToArray());
        int made = 0;
        var ball = new Mesh("ball", plain.LocalBounds, () =>
        {
            Interlocked.Increment(ref made);
            return geometry;
        });
        var levels = new DetailLevels();
        // First seen up close, it is made once, and held for its upload; once let go, it is not read again.
        Assert.Same(ball, levels.For(ball, 1e6f));
        Assert.Equal((1, true), (made, ball.HasGeometry));
        ball.DropGeometry();
        Assert.Same(ball, levels.For(ball, 1e6f));
        Assert.Equal(1, made);
        var (cells, expected) = DetailLevels.Build(plain);
        var copy = WaitForCopy(levels, ball, DetailLevels.MaxPixelError / cells[0] * 0.99f);
        // Read for the copies alone, the mesh holds nothing once they are made.
        Assert.False(ball.HasGeometry);
        Assert.True(copy.DropGeometry());
        Assert.Equal(expected[0].Vertices, copy.VertexData.ToArray());
        Assert.Equal(expected[0].Indices, copy.IndexData.ToArray());
        Assert.Equal(expected[0].Colors, copy.ColorData.ToArray());
    }

    /// <summary>Which way a face turns: positive out of the ball, negative into it, 0 for a flat one.</summary>
    private static float Facing(Vector3[] v, int[] indices, int t)
    {
        var (a, b, c) = (v[indices[t]], v[indices[t + 1]], v[indices[t + 2]]);
        float d = Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c);
        return MathF.Abs(d) < 1e-9f ? 0f : MathF.Sign(d);
    }

    private static Mesh WaitForCopy(DetailLevels levels, Mesh mesh, float pixelsPerUnit)
    {
        for (int i = 0; i < 2000; i++)
        {
            var m = levels.For(mesh, pixelsPerUnit);
            if (!ReferenceEquals(m, mesh)) return m;
            Thread.Sleep(5);
        }
        throw new TimeoutException("the copies were never made");
    }
}
