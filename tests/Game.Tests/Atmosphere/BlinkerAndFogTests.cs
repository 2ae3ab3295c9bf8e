/*
 * Runs two small scene components frame by frame in a bare Runtime and checks what they change and
 * what they log. The blinker tests record the frames on which the object's active state flips,
 * with the object in or out of the camera's view. The fog tests set distances, take one step and
 * read the renderer's settings back. Bad setups have to show up as a single error in the runtime's
 * log.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class BlinkerAndFogTests
{
    private static readonly Vector3 InView = new(0f, 0f, 5f);
    private static readonly Vector3 Behind = new(0f, 0f, -5f);

    /// <summary>
    /// Unseen, the object flips once per 300 frames: on at 1, off at 301, on at 601. Seen, three
    /// more flips follow five frames apart, making four, so it ends each period off and the next
    /// begins by turning it on.
    /// </summary>
    [Theory]
    // Before which frame the object comes into the camera's view (0: never), and the frames on which it flips.
    [InlineData(0, new[] { 1, 301, 601 })]
    [InlineData(1, new[] { 1, 6, 11, 16, 301, 306, 311, 316, 601, 606, 611, 616 })]
    [InlineData(3, new[] { 1, 6, 11, 16, 301, 306, 311, 316, 601, 606, 611, 616 })]
    [InlineData(100, new[] { 1, 101, 106, 111, 301, 306, 311, 316, 601, 606, 611, 616 })]
    public void Follows_the_300_frame_rhythm_and_blinks_three_times_once_seen(int appearsBeforeFrame, int[] flips)
    {
        var rt = new Runtime();
        new SceneObject(rt, "camera").AddComponent<CameraView>();
        var cur = new SceneObject(rt, "sign");
        cur.Transform.Position = Behind;
        cur.AddComponent<MeshRenderer>(r => r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube));
        // The first switch turns it on whatever the scene left it as.
        cur.SetActive(false);
        var blinker = new SceneObject(rt, "blinker").AddComponent<active>(a => a.cur = cur);

        var seenFlips = new List<int>();
        bool was = cur.ActiveSelf;
        for (int frame = 1; frame <= 620; frame++)
        {
            // Frames count from 1, so 0 never matches and the object stays behind the camera.
            if (frame == appearsBeforeFrame)
            {
                cur.Transform.Position = InView;
                // Visibility is brought up to date before the step, so the blinker can see the
                // move in this same frame.
                rt.Rendering.UpdateVisibility();
            }
            rt.Step(1.0 / 60.0);
            if (cur.ActiveSelf != was) seenFlips.Add(frame);
            was = cur.ActiveSelf;
            // Looks just after the flip at 16. In the other two cases the object has not been seen
            // by then.
            if (frame == 17 && appearsBeforeFrame is 1 or 3) Assert.Equal((5, false), (blinker.count, blinker.flash));
        }

        Assert.Equal(flips, seenFlips);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void A_blinker_without_an_object_is_reported_once()
    {
        var rt = new Runtime();
        new SceneObject(rt, "blinker").AddComponent<active>();
        // Runs past the 300-frame mark, so an error repeated each frame or each period would be
        // counted.
        rt.RunFrames(400);

        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Fog_distances_are_set_on_the_first_frame_and_nothing_else_changes()
    {
        var rt = new Runtime();
        new SceneObject(rt, "fog").AddComponent<fog>(f => { f.fogStart = 4f; f.fogend = 22.5f; });
        rt.Step(1.0 / 60.0);

        var settings = rt.Rendering.Fog;
        Assert.Equal((4f, 22.5f), (settings.StartDistance, settings.EndDistance));
        Assert.False(settings.Enabled);
        Assert.Equal(FogMode.Linear, settings.Mode);
    }

    [Fact]
    public void Fog_distances_that_are_not_numbers_are_reported_and_leave_the_fog_alone()
    {
        var rt = new Runtime();
        new SceneObject(rt, "fog").AddComponent<fog>(f => { f.fogStart = 4f; f.fogend = float.NaN; });
        rt.Step(1.0 / 60.0);

        // The valid start of 4 is not applied either: one bad distance leaves both at the
        // runtime's defaults.
        Assert.Equal((0f, 300f), (rt.Rendering.Fog.StartDistance, rt.Rendering.Fog.EndDistance));
        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
