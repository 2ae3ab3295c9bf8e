/*
 * Checks which renderers a scene reports as drawn, given its views, the renderers' bounds and the
 * shape of the screen. Each test creates its own Runtime, builds a small scene through the Camera
 * and Cube helpers, runs frames and then reads IsVisible or the lists on rt.Rendering. Visibility
 * is worked out while a frame runs, so a change to the scene shows up in the results only after
 * the next RunFrames call.
 */
using System.Numerics;

namespace NightShift.Platform.Tests.Rendering;

public class VisibilityTests
{
    private static SceneObject Camera(Runtime rt, Vector3 position, Vector3 euler, Action<CameraView>? set = null)
    {
        var obj = new SceneObject(rt, "cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        obj.AddComponent<CameraView>(v => set?.Invoke(v));
        return obj;
    }

    /// <summary>
    /// Gives back the renderer, not its object. The primitive is one unit wide, so an unscaled cube
    /// reaches 0.5 from its position on each axis.
    /// </summary>
    private static MeshRenderer Cube(Runtime rt, Vector3 position, string name = "cube")
    {
        var obj = new SceneObject(rt, name);
        obj.Transform.Position = position;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = new Material("grey");
        });
    }

    /// <summary>
    /// At y = 6 the cube starts at 5.5, under the top edge of about 5.8, while at y = 8 it starts
    /// at 7.5. At z = 50.4 it spans 49.9 to 50.9 and so crosses the far plane at 50.
    /// </summary>
    [Theory]
    // Camera at the origin looking down +Z, 60° vertical field, 16:9, clip planes 0.3 to 50.
    [InlineData(0f, 0f, 10f, true)]    // straight ahead
    [InlineData(0f, 0f, -10f, false)]  // behind
    [InlineData(30f, 0f, 10f, false)]  // far to the right, outside the horizontal field
    [InlineData(0f, 8f, 10f, false)]   // above the vertical field (tan 30° × 10 ≈ 5.8, plus half a cube)
    [InlineData(0f, 6f, 10f, true)]    // its lower half still inside the top edge
    [InlineData(0f, 0f, 60f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 50.4f, true)]  // straddles the far plane
    [InlineData(0f, 0f, 0.5f, true)]   // touching the near plane
    public void Renderer_is_visible_exactly_when_its_bounds_meet_the_view(float x, float y, float z, bool expected)
    {
        var rt = new Runtime();
        Camera(rt, Vector3.Zero, Vector3.Zero, v => v.SetClipPlanes(0.3f, 50f));
        var cube = Cube(rt, new Vector3(x, y, z));

        rt.RunFrames(1);

        Assert.Equal(expected, cube.IsVisible);
        Assert.Equal(expected, rt.Rendering.VisibleRenderers.Contains(cube));
    }

    /// <summary>
    /// Each case alters the scene after it has stood still for 30 frames, so a result kept from
    /// earlier frames must be given up for that kind of change.
    /// </summary>
    [Theory]
    [InlineData("renderer moves into the view")]
    [InlineData("its parent moves it into the view")]
    [InlineData("view turns towards it")]
    [InlineData("its mesh grows into the view")]
    [InlineData("another view comes on")]
    public void A_still_scene_is_seen_again_as_soon_as_something_changes(string change)
    {
        var rt = new Runtime();
        var cam = Camera(rt, Vector3.Zero, Vector3.Zero, v => v.SetClipPlanes(0.3f, 50f));
        var second = Camera(rt, Vector3.Zero, new Vector3(0, 180, 0));
        second.SetActive(false);
        var holder = new SceneObject(rt, "holder");
        var cube = Cube(rt, new Vector3(0, 0, -10));
        cube.Transform.SetParent(holder.Transform);
        rt.RunFrames(30);
        Assert.False(cube.IsVisible);

        switch (change)
        {
            case "renderer moves into the view": cube.Transform.Position = new Vector3(0, 0, 10); break;
            // The cube sits at -10 relative to the holder, so it ends up at 20 - 10 = 10.
            case "its parent moves it into the view": holder.Transform.Position = new Vector3(0, 0, 20); break;
            case "view turns towards it": cam.Transform.EulerAngles = new Vector3(0, 180, 0); break;
            case "its mesh grows into the view":
                // With the cube at z = -10, these points span -11 to 20 in the world, which
                // reaches in front of the view.
                var mesh = new Mesh("long", [new(0, 0, -1), new(0, 0, 30), new(1, 0, 0)], [0, 1, 2]);
                cube.Mesh = mesh;
                rt.RunFrames(1);
                Assert.True(cube.IsVisible);
                // Rewrites the mesh already in use: the renderer itself is not touched, yet its
                // bounds must shrink to -11 to -9. The regrowth below is checked by the shared
                // assertions.
                mesh.SetGeometry([new(0, 0, -1), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
                rt.RunFrames(1);
                Assert.False(cube.IsVisible);
                mesh.SetGeometry([new(0, 0, -1), new(0, 0, 30), new(1, 0, 0)], [0, 1, 2]);
                break;
            // The second view faces -Z, where the cube stands 10 units ahead of it.
            default: second.SetActive(true); break;
        }
        rt.RunFrames(1);

        Assert.True(cube.IsVisible);
        Assert.Contains(cube, rt.Rendering.VisibleRenderers);
    }

    [Fact]
    public void Visibility_follows_the_active_views_switched_off_renderers_and_missing_meshes()
    {
        var rt = new Runtime();
        var front = Camera(rt, Vector3.Zero, Vector3.Zero);
        var back = Camera(rt, Vector3.Zero, new Vector3(0, 180, 0));
        back.SetActive(false);
        var ahead = Cube(rt, new Vector3(0, 0, 5), "ahead");
        var behind = Cube(rt, new Vector3(0, 0, -5), "behind");
        var noMesh = Cube(rt, new Vector3(0, 0, 6), "empty");
        noMesh.Mesh = null;

        rt.RunFrames(1);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(noMesh.IsVisible);

        // Switch to the view behind: the pass at the end of the frame swaps what was drawn.
        front.SetActive(false);
        back.SetActive(true);
        Assert.True(ahead.IsVisible); // still last frame's picture
        rt.RunFrames(1);
        Assert.False(ahead.IsVisible);
        Assert.True(behind.IsVisible);

        // A disabled view, or a disabled or inactive renderer, draws nothing.
        behind.Enabled = false;
        rt.RunFrames(1);
        Assert.False(behind.IsVisible);
        // The renderer is switched on again first, so the next false result comes from the
        // disabled view alone.
        behind.Enabled = true;
        back.GetComponent<CameraView>()!.Enabled = false;
        rt.RunFrames(1);
        Assert.False(behind.IsVisible);
        Assert.Empty(rt.Rendering.ActiveCameraViews);
    }

    [Fact]
    public void Under_a_still_view_the_visible_list_follows_switches_moves_and_new_renderers_in_creation_order()
    {
        var rt = new Runtime();
        Camera(rt, Vector3.Zero, Vector3.Zero);
        var a = Cube(rt, new Vector3(-1, 0, 5), "a");
        var holder = new SceneObject(rt, "holder");
        var b = Cube(rt, new Vector3(0, 0, 5), "b");
        b.Transform.SetParent(holder.Transform);
        var c = Cube(rt, new Vector3(1, 0, 5), "c");
        string Seen() => string.Join(",", rt.Rendering.VisibleRenderers.Select(r => r.Name));
        rt.RunFrames(2);
        Assert.Equal("a,b,c", Seen());

        holder.SetActive(false);
        rt.RunFrames(1);
        Assert.Equal("a,c", Seen());
        Assert.False(b.IsVisible);

        // One object leaves and another returns within the same frame. b comes back ahead of c,
        // not at the end.
        a.Transform.Position = new Vector3(0, 0, -5);
        holder.SetActive(true);
        rt.RunFrames(1);
        Assert.Equal("b,c", Seen());

        a.Transform.Position = new Vector3(-1, 0, 5);
        // Freed from the holder, b is no longer hidden when the holder goes off. a, which left and
        // came back, is listed first again because creation order decides, not the order of
        // reappearing.
        b.Transform.SetParent(null);
        holder.SetActive(false);
        var d = Cube(rt, new Vector3(0, 1, 5), "d");
        rt.RunFrames(1);
        Assert.Equal("a,b,c,d", Seen());
        Assert.True(d.IsVisible);

        c.SceneObject.Destroy();
        rt.RunFrames(1);
        Assert.Equal("a,b,d", Seen());
    }

    [Fact]
    public void Any_one_of_several_views_makes_a_renderer_visible_and_views_draw_by_depth()
    {
        var rt = new Runtime();
        // Depths run against creation order: left is made first with 2, right second with 1. The
        // expected list is right then left, so the lower depth comes first.
        var left = Camera(rt, new Vector3(-100, 0, 0), Vector3.Zero, v => v.Depth = 2);
        var right = Camera(rt, new Vector3(100, 0, 0), Vector3.Zero, v => v.Depth = 1);
        var nearLeft = Cube(rt, new Vector3(-100, 0, 5));
        var nearRight = Cube(rt, new Vector3(100, 0, 5));
        var between = Cube(rt, new Vector3(0, 0, 5));

        rt.RunFrames(1);

        Assert.True(nearLeft.IsVisible);
        Assert.True(nearRight.IsVisible);
        Assert.False(between.IsVisible);
        Assert.Equal([right.GetComponent<CameraView>()!, left.GetComponent<CameraView>()!], rt.Rendering.ActiveCameraViews);
    }

    [Fact]
    public void Bounds_follow_rotation_scale_and_parents()
    {
        var rt = new Runtime();
        Camera(rt, Vector3.Zero, Vector3.Zero);
        var parent = new SceneObject(rt, "parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        var cube = Cube(rt, Vector3.Zero);
        // With keepWorld false the local values count from the parent, so the next line puts the
        // cube at (20, 0, 10).
        cube.Transform.SetParent(parent.Transform, keepWorld: false);
        cube.Transform.LocalPosition = new Vector3(20, 0, 0); // out to the right, out of view
        rt.RunFrames(1);
        Assert.False(cube.IsVisible);

        // A long bar reaching back into view counts as drawn.
        cube.Transform.LocalScale = new Vector3(40, 1, 1);
        rt.RunFrames(1);
        Assert.True(cube.IsVisible);
        // Half of 40 × 1 gives an extent of 20, so the bar runs from x = 0 to 40 and touches the
        // middle of the view.
        Assert.Equal(new Vector3(20, 0.5f, 0.5f), cube.Bounds.Extents);

        // Turning the parent a quarter about Y swings the bar to lie along the view axis, behind the camera.
        cube.Transform.LocalScale = Vector3.One;
        // The scale went back to one first: at 40 the turned box would run from z = -30 to 10 and
        // still be in view.
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        rt.RunFrames(1);
        Assert.False(cube.IsVisible);
        // The quarter turn carries the offset of +20 along X to -20 along Z, and 10 - 20 = -10.
        // Three decimals leave room for rounding in the rotation.
        Assert.Equal(-10f, cube.Bounds.Center.Z, 3);
    }

    [Fact]
    public void Wide_screens_see_further_to_the_sides()
    {
        var rt = new Runtime();
        Camera(rt, Vector3.Zero, Vector3.Zero, v => v.FieldOfView = 60f);
        // tan 30° × 10 = 5.77 vertically; at 16:9 that is 10.3 horizontally.
        var side = Cube(rt, new Vector3(9.5f, 0, 10));
        rt.Device.ScreenWidth = 1280;
        rt.Device.ScreenHeight = 720;
        rt.RunFrames(1);
        Assert.True(side.IsVisible);

        // Nothing but the screen changes here. In portrait the half width at z = 10 falls to 5.77
        // × 720 / 1280 ≈ 3.2, and the cube starts at x = 9.
        rt.Device.ScreenWidth = 720;
        rt.Device.ScreenHeight = 1280;
        rt.RunFrames(1);
        Assert.False(side.IsVisible);
    }

    [Fact]
    public void A_copied_renderer_has_its_own_visibility_and_registration()
    {
        var rt = new Runtime();
        Camera(rt, Vector3.Zero, Vector3.Zero);
        var template = Cube(rt, new Vector3(0, 0, 5));
        rt.RunFrames(1);
        Assert.True(template.IsVisible);

        var copy = SceneObject.Instantiate(template.SceneObject, new Vector3(0, 0, -5), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        // The template is visible when copied, so a flag carried over to the copy would show here,
        // before another frame has run.
        Assert.False(copy.IsVisible);
        rt.RunFrames(1);
        Assert.False(copy.IsVisible);
        Assert.True(template.IsVisible);
        Assert.Equal(2, rt.Rendering.Renderers.Count);

        copy.SceneObject.Destroy();
        rt.RunFrames(1);
        Assert.Equal([template], rt.Rendering.Renderers);
    }
}
