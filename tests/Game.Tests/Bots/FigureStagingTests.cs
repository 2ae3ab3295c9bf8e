/*
 * Plays whole scenes through `Play`, frame by frame, and reads back what the bots' figures show.
 * The jumpscare tests share a helper that opens the scare view for a chosen model, and they
 * measure the head's projected height, its jaw and its motion. The pose tests put one bot in place
 * by hand, let a camera or the front door act on it, and read its `BotPose`. The extras test goes
 * from the menu to the gallery and back by key presses. Counts of frames matter throughout, since
 * the asserts name the exact frame at which something must have happened.
 */
using System.Numerics;
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

/// <summary>What a player sees of the bots: the jumpscare's lunge, the poses, the extras screen (their sounds: <see cref="BotVoiceTests"/>).</summary>
public sealed class FigureStagingTests
{
    /// <summary>
    /// Starts a night without bots, then opens the last view in `cc.cam`, where the `screamer`
    /// sits, with the head of the given model chosen. It runs no frame after switching views, so
    /// the caller's first `Run(1)` is the head's first frame.
    /// </summary>
    private static (Play Play, screamer Scare) Jumpscare(BotModel model, bool calm = false)
    {
        // The calm setting is written in the setup callback, so it is passed in with the scene and
        // not changed halfway through a night.
        var play = new Play(setup: rt => PlayerSettings.Of(rt).Update(s => s.ReduceIntensity = calm));
        play.NoBots();
        play.PickAndStart();
        var cc = play.Cc;
        var scare = cc.cam[^1].GetComponent<screamer>()!;
        // What the attack trigger does when a bot of this model walks in.
        scare.ActiveHead = scare.HeadOf(model);
        cc.cam[^1].SetActive(true);
        cc.Cam(cc.cam.Length - 1);
        return (play, scare);
    }

    /// <summary>Share of the jumpscare view's height the head's meshes cover now.</summary>
    private static float HeightCovered(Play play, screamer scare)
    {
        // The matrix is taken once per call, so a measurement holds for the frame last run and
        // must be repeated after each `Run`.
        var view = play.Cc.cam[^1].GetComponent<CameraView>()!;
        var vp = view.ViewProjectionMatrix;
        // The bounds start inverted, so the first vertex sets both. If no vertex counts, high -
        // low is -2 and the final `Max` turns that into a height of 0.
        float low = 1f, high = -1f;
        foreach (var r in scare.ActiveHead!.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.VertexData)
            {
                // Each vertex goes from mesh space to world space, then to clip space, so the
                // lunge's movement and scale are part of the result.
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(v, m), 1f), vp);
                // Points at or behind the eye have no usable projection: dividing by a W near zero
                // or below would throw them far off or mirror them.
                if (clip.W <= 0.01f) continue;
                // Clamping to the picture's edges keeps a head larger than the view from counting
                // as more than the full height.
                float y = Math.Clamp(clip.Y / clip.W, -1f, 1f);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        // The picture runs from -1 to 1, a height of 2, hence the halving: a head from -0.4 to 1
        // covers 1.4 / 2 = 0.7.
        return MathF.Max(0f, high - low) / 2f;
    }

    [Theory]
    [InlineData(BotModel.Hare)]
    [InlineData(BotModel.Foxy)]
    [InlineData(BotModel.Bear)]
    [InlineData(BotModel.Chiken)]
    public void The_jumpscare_lunges_to_fill_the_picture_in_a_fifth_of_a_second_and_keeps_moving(BotModel model)
    {
        var (play, scare) = Jumpscare(model);
        play.Run(1);
        var lunge = scare.ActiveHead!.Transform.Find("lunge")!;
        // The head came on in this frame and was drawn in it: its first picture.
        Assert.Equal(1, lunge.SceneObject.GetComponent<Fright>()!.Frame);
        // Its scream, its own, started in the same frame.
        var scream = scare.ActiveHead.GetComponent<AudioSource>()!;
        Assert.True(scream.IsPlaying && scream.PlaybackTime < 0.2f, "the scream should start with the first picture");
        Assert.Equal(SoundNames.ScreamOf(Figures.Of(model)), scream.Clip!.Name);
        // Out of the dark at first: far smaller than the picture.
        Assert.True(HeightCovered(play, scare) < 0.5f, $"{model} starts at {HeightCovered(play, scare):0.00} of the height");
        // Eleven more frames make twelve since the head came on, which is 0.2 s at 60 frames a
        // second.
        play.Run(11);
        float peak = HeightCovered(play, scare);
        Assert.True(peak >= 0.7f, $"{model} covers {peak:0.00} of the height 0.2 s in");
        var jaw = lunge.Find("jaw")!;
        Assert.True(jaw.LocalEulerAngles.X > 30f, $"{model}'s jaw is open {jaw.LocalEulerAngles.X:0} degrees");
        // Position, rotation and jaw are compared as one tuple, so a frame passes if at least one
        // of them changed; a frame in which all three hold still fails.
        for (int i = 0; i < 100; i++)
        {
            var before = (lunge.LocalPosition, lunge.LocalRotation, jaw.LocalRotation);
            play.Run(1);
            Assert.NotEqual(before, (lunge.LocalPosition, lunge.LocalRotation, jaw.LocalRotation));
        }
    }

    [Fact]
    public void Reduce_intensity_steadies_the_face()
    {
        // Adds up how far the face turns from frame to frame over 60 frames. Total turning is
        // measured, not the distance between start and end, so shaking back and forth around one
        // spot still counts.
        float Jerk(bool calm)
        {
            var (play, scare) = Jumpscare(BotModel.Foxy, calm);
            var lunge = scare.ActiveHead!.Transform.Find("lunge")!;
            // The first 40 frames are left out, so the lunge itself does not hide the difference
            // between the two settings.
            play.Run(40);
            float spread = 0f;
            var last = lunge.LocalRotation;
            for (int i = 0; i < 60; i++)
            {
                play.Run(1);
                // The absolute value treats q and -q as the same rotation, and the clamp stops
                // rounding above 1 from making `Acos` return NaN. The result is half the turning
                // angle, which does not matter as both sums are scaled alike.
                spread += MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(last, lunge.LocalRotation)), 0f, 1f));
                last = lunge.LocalRotation;
            }
            return spread;
        }
        Assert.True(Jerk(calm: true) < Jerk(calm: false) * 0.5f);
    }

    [Fact]
    public void A_bot_caught_by_a_camera_away_from_the_stage_strikes_a_new_pose_each_time()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        // `Single` throws unless exactly one hare exists, and inactive objects are searched
        // because the night was set up without bots.
        var hare = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == BotModel.Hare);
        hare.CurZone = 3;
        hare.SceneObject.SetActive(true);
        var pose = hare.GetComponentInChildren<BotPose>()!;
        var head = pose.head!;
        var poses = new List<(Vector3, Quaternion)>();
        // A camera picked tonight, away from the stage, and the spot it looks at.
        int camera = Enumerable.Range(1, GameScene.SecurityCameras.Length - 1).First(i => play.Cc.ActiveCam[i] == 0);
        var spot = GameScene.SecurityCameras[camera].LookAt;
        for (int i = 0; i < 4; i++)
        {
            // Caught by the camera; then the guard looks away.
            hare.agent!.Warp(spot with { Y = GameScene.BotCenter });
            play.Cc.Cam(camera);
            // `isActive` turning false is the sign that the camera holds the bot; it must turn
            // true again below before the next round, or that round would pass on the old
            // sighting.
            Assert.True(play.RunUntil(() => !hare.isActive, 30), $"camera {camera + 1} should see the hare");
            play.Run(1);
            // Body angles and head rotation are stored together, so a change in either makes a new
            // pose.
            poses.Add((pose.Transform.LocalEulerAngles, head.LocalRotation));
            play.Cc.Cam(play.Cc.cam.Length - 2);
            Assert.True(play.RunUntil(() => hare.isActive, 30));
        }
        // Four sightings need three different poses, so one repeat is allowed.
        Assert.True(poses.Distinct().Count() >= 3, "each sighting should find it posed anew");
    }

    [Fact]
    public void A_bot_coming_through_the_front_door_leans_in_with_its_face_on_the_guard()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        var fox = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).Single(b => b.Model == BotModel.Foxy);
        // The last zone is the one at the door. `CurZone` is set directly, so the waypoints have
        // to be fetched for it by hand before the bot is switched on.
        fox.CurZone = fox.WPzone.Length - 1;
        fox.WP = fox.Waypoints(fox.CurZone);
        fox.Transform.Position = new Vector3(0f, GameScene.BotCenter, 7.4f);
        fox.SceneObject.SetActive(true);
        var pose = fox.GetComponentInChildren<BotPose>()!;
        play.Run(3);
        Assert.True(fox.isActive, "no camera holds it: it walks in");
        Assert.InRange(pose.Transform.LocalEulerAngles.X, 10f, 20f);
        var head = pose.head!;
        var toGuard = Vector3.Normalize(GameScene.Seat - head.Position);
        // Both vectors have length 1, so a dot product above 0.95 means the face is within about
        // 18 degrees of the seat.
        Assert.True(Vector3.Dot(head.Forward, toGuard) > 0.95f, $"the face turns {head.Forward} from the guard {toGuard}");
    }

    [Fact]
    public void The_extras_screen_picks_a_figure_plays_its_jumpscare_and_goes_back()
    {
        var menu = new Play(scene: "menu");
        // With no night passed the button must not exist at all, so inactive ones are searched
        // too.
        Assert.DoesNotContain(menu.Rt.Objects.FindAll<Button>(includeInactive: true), b => b.SceneObject.Name == "extras");
        var play = new Play(nightsPassed: 1, scene: "menu");
        play.Press("extras");
        play.Run(1);
        Assert.Equal("extras", play.Rt.Scenes.ActiveName);
        var gallery = play.Rt.Objects.FindFirst<ExtrasGallery>()!;
        void Key(Key k)
        {
            play.Rt.Input.TapKey(k);
            play.Run(1);
        }
        // The local function `Key` hides the enum of the same name here, so the enum needs its
        // `Platform` prefix. Digit 3 picks index 2, as the figures count from 0.
        Key(Platform.Key.Digit3);
        Assert.Equal(2, gallery.Shown);
        Assert.Equal([false, false, true, false, false], gallery.figures.Select(f => f.ActiveSelf));
        Assert.Equal("THE BEAR", gallery.nameLabel!.Text);
        Key(Platform.Key.J);
        Assert.True(gallery.Scaring && gallery.heads[2].ActiveSelf && gallery.scareView!.ActiveSelf && !gallery.galleryView!.ActiveSelf);
        Assert.True(gallery.heads[2].GetComponent<AudioSource>()!.IsPlaying, "the scream starts with the head");
        // Running exactly `scareFrames` frames must end the scare and bring the gallery back
        // without another key press.
        play.Run(gallery.scareFrames);
        Assert.False(gallery.Scaring);
        Assert.True(gallery.galleryView!.ActiveSelf && !gallery.heads[2].ActiveSelf);
        Key(Platform.Key.Escape);
        play.Run(1);
        Assert.Equal(SceneFlow.MenuScene, play.Rt.Scenes.ActiveBuildIndex);
    }
}
