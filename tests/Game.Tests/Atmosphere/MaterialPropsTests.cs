/*
 * Covers two components that change material properties: SetRenderQueue, which writes drawing
 * order into the materials a renderer shares, and UVScroller_water, which scrolls textures on a
 * material of the renderer's own. The tests build small scenes, step them, and then look at both
 * the shared material and the one the renderer holds. That difference matters because a change to
 * a shared material reaches each renderer that uses it.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class MaterialPropsTests
{
    /// <summary>
    /// An unset array leaves the default 2000 alone, whereas an empty one gives the first material
    /// queue 1. Queues pair with materials by index, and a surplus on either side is ignored. The
    /// value 9000 is refused with one error and its material keeps 2000.
    /// </summary>
    [Theory]
    // queues (null: not set), then the queues of the three shared materials after the first frame.
    [InlineData(null, new[] { 2000, 2000, 2000 }, 0)]
    [InlineData(new int[0], new[] { 1, 2000, 2000 }, 0)]
    [InlineData(new[] { 3000, 3100 }, new[] { 3000, 3100, 2000 }, 0)]
    [InlineData(new[] { 3000, 3100, 3200, 3300 }, new[] { 3000, 3100, 3200 }, 0)]
    [InlineData(new[] { 3000, 9000 }, new[] { 3000, 2000, 2000 }, 1)]
    public void Sets_drawing_order_on_the_shared_materials(int[]? queues, int[] expected, int errors)
    {
        var rt = new Runtime();
        Material[] shared = [new("a"), new("b"), new("c")];
        var obj = new SceneObject(rt, "glass");
        obj.AddComponent<MeshRenderer>(r => r.SharedMaterials = shared);
        obj.AddComponent<SetRenderQueue>(s => s.queues = queues);
        // Holds the same instance as the glass object's second slot, so the check below would
        // notice if that material were replaced by a copy.
        var other = new SceneObject(rt, "other").AddComponent<MeshRenderer>(r => r.SharedMaterials = [shared[1]]);

        rt.Step(1.0 / 60.0);

        Assert.Equal(expected, shared.Select(m => m.RenderQueue));
        Assert.Same(shared[1], other.SharedMaterial);
        Assert.Equal(errors, rt.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Without_a_renderer_or_material_it_does_nothing()
    {
        var rt = new Runtime();
        // Two separate cases: an object with no renderer, and further down a renderer whose
        // material list is empty.
        new SceneObject(rt, "empty").AddComponent<SetRenderQueue>(s => s.queues = [3000]);
        var bare = new SceneObject(rt, "bare");
        var renderer = bare.AddComponent<MeshRenderer>();
        bare.AddComponent<SetRenderQueue>(s => s.queues = [3000]);
        rt.Step(1.0 / 60.0);

        Assert.Empty(renderer.SharedMaterials);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void Water_scrolls_its_own_material_with_game_time_and_stops_when_paused()
    {
        var rt = new Runtime();
        var shared = new Material("water");
        var water = new SceneObject(rt, "water");
        var renderer = water.AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        water.AddComponent<UVScroller_water>();

        // 40 frames of 0.25 s: exactly 10 s of game time.
        rt.RunFrames(40, 0.25);
        // The paused frames must add nothing, so the offsets below are those of ten seconds: 0.05
        // and 0.1 per second, with 0.025 across for the foam.
        rt.Time.TimeScale = 0f;
        rt.RunFrames(30, 0.25);

        var own = renderer.Material;
        Assert.NotSame(shared, own);
        Assert.Equal(new Vector2(0.5f, 1f), own.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 1f), own.GetTextureOffset("_HeightTex"));
        Assert.Equal(new Vector2(0.25f, 1f), own.GetTextureOffset("_FoamTex"));
        // No offset was written to the shared material, so other users of it would not scroll.
        Assert.Empty(shared.OffsetProperties);
    }

    [Fact]
    public void Water_without_a_renderer_is_reported_once()
    {
        var rt = new Runtime();
        new SceneObject(rt, "water").AddComponent<UVScroller_water>();
        rt.RunFrames(30);

        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
