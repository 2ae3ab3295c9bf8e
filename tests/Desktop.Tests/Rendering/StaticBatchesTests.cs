/*
 * Checks how still boxes are merged into batches and how a batch notices that a member has
 * changed. The test lays out boxes that should merge beside others that should not, calls Build
 * once, and compares the merged mesh with the members' own geometry in world space. It then
 * changes each member in a different way and asks the same batch again, with no rebuild between.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>Still props merged per material and part of the building.</summary>
public class StaticBatchesTests
{
    /// <summary>
    /// The uneven scale, along with the turn given to one box, makes a merge that dropped scale or
    /// rotation show up in the vertex and bounds checks.
    /// </summary>
    private static MeshRenderer Box(Runtime rt, Material material, Vector3 at, float turn = 0f)
    {
        var o = new SceneObject(rt, "box");
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        o.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
    }

    [Fact]
    public void Boxes_of_one_material_in_one_cell_merge_in_place_and_a_moved_or_hidden_one_stands_out()
    {
        var rt = new Runtime();
        var wood = new Material("wood");
        // Two glass boxes share a material and stand close together, so only their being
        // see-through can keep them out of a batch.
        var glass = new Material("glass") { Color = new Color(1f, 1f, 1f, 0.5f), RenderQueue = 3000 };
        var near = new[] { Box(rt, wood, new Vector3(1, 1, 1)), Box(rt, wood, new Vector3(3, 1, 2), 0.7f), Box(rt, wood, new Vector3(2, 2, 5)) };
        // Three cell sizes further along Z, this box falls in another cell, where it has no
        // partner to merge with.
        var far = Box(rt, wood, new Vector3(1, 1, 1 + 3 * StaticBatches.CellSize));
        var other = Box(rt, new Material("metal"), new Vector3(2, 1, 1));
        var seeThrough = new[] { Box(rt, glass, new Vector3(1, 2, 1)), Box(rt, glass, new Vector3(2, 2, 1)) };
        var batches = new StaticBatches();
        batches.Build([.. near, far, other, .. seeThrough], new LowDetailShapes());

        var batch = Assert.Single(batches.All);
        Assert.Same(wood, batch.Material);
        Assert.Equal(near, batch.Members);
        Assert.False(batches.Of(far, out _, out _) || batches.Of(other, out _, out _) || batches.Of(seeThrough[0], out _, out _));
        // The merged mesh is the members' own geometry where they stand.
        var cube = rt.Rendering.GetPrimitive(MeshKind.Cube);
        Assert.Equal(near.Length * cube.TriangleCount, batch.Merged.TriangleCount);
        // Members' vertices lie one after another in member order, so member k starts at k times
        // the cube's vertex count: with 24 vertices, member 2 would start at 48.
        for (int k = 0; k < near.Length; k++)
        {
            var world = near[k].Transform.LocalToWorld;
            var first = Vector3.Transform(cube.VertexData[0], world);
            Assert.True(Vector3.Distance(first, batch.Merged.VertexData[k * cube.VertexData.Length]) < 1e-5f);
            var normal = Vector3.Normalize(Vector3.TransformNormal(cube.NormalData[0], world with { M41 = 0, M42 = 0, M43 = 0 }));
            Assert.True(Vector3.Dot(normal, batch.Merged.NormalData[k * cube.VertexData.Length]) > 0.999f);
        }
        // The merged vertices are already in world space, so the mesh's local bounds can be
        // compared directly with the union of the members' world bounds.
        var union = Bounds.FromMinMax(Vector3.Min(near[0].Bounds.Min, Vector3.Min(near[1].Bounds.Min, near[2].Bounds.Min)),
            Vector3.Max(near[0].Bounds.Max, Vector3.Max(near[1].Bounds.Max, near[2].Bounds.Max)));
        Assert.True(Vector3.Distance(union.Min, batch.Merged.LocalBounds.Min) < 1e-4f && Vector3.Distance(union.Max, batch.Merged.LocalBounds.Max) < 1e-4f);

        // The index is the box's place in Members, the same number that Intact takes.
        Assert.True(batches.Of(near[1], out _, out int index) && index == 1);
        Assert.All(Enumerable.Range(0, near.Length), k => Assert.True(batch.Intact(k)));
        // One change for each member: a move of a hundredth of a unit, a deactivated object and a
        // swapped material. Each alone must end that member's intact state, so this has to follow
        // the check that all were intact.
        near[0].Transform.LocalPosition += new Vector3(0, 0.01f, 0);
        near[1].SceneObject.SetActive(false);
        near[2].SharedMaterial = new Material("wood, painted");
        Assert.All(Enumerable.Range(0, near.Length), k => Assert.False(batch.Intact(k)));
    }
}
