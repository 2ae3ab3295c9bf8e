/*
 * Tests the two ways of playing animation clips: ClipPlayer, which plays clips by name, and
 * StateAnimator, which plays the clip of its current state and may move on to a next one. Rig and
 * Door build a small object tree with one of them on the root and a child for the clips to move.
 * The tests then step whole frames of 1/60 second and compare poses, events and log warnings.
 * Timing follows one rule throughout: the first frame after Play poses the start, and only later
 * frames advance the clip.
 */
using System.Numerics;

namespace NightShift.Platform.Tests.Animation;

/// <summary>Receives clip events by method name.</summary>
internal sealed class EventReceiver : Component, IClipEventReceiver
{
    /// <summary>
    /// Each entry carries the frame count, so tests can check when an event fired and not only that
    /// it did.
    /// </summary>
    public List<string> Heard = [];
    /// <summary>
    /// Makes the handler stop its own player, that is, while the player is still in the middle of a
    /// step.
    /// </summary>
    public bool StopPlayerOnStep;

    public bool OnClipEvent(string name)
    {
        // False tells the caller that this receiver does not know the event.
        if (name != "Step") return false;
        Heard.Add($"step@{Runtime.Time.FrameCount}");
        if (StopPlayerOnStep) GetComponent<ClipPlayer>()!.Stop();
        return true;
    }
}

public class AnimationTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(AnimatedProperty.LocalPosition, -1f, 0f)]   // before the first key: held
    [InlineData(AnimatedProperty.LocalPosition, 0.5f, 5f)]  // halfway: blended
    [InlineData(AnimatedProperty.LocalPosition, 1.5f, 12.5f)]
    [InlineData(AnimatedProperty.LocalPosition, 9f, 15f)]   // after the last key: held
    [InlineData(AnimatedProperty.Active, 0.99f, 0f)]        // active keys step, never blend
    [InlineData(AnimatedProperty.Active, 1f, 1f)]
    [InlineData(AnimatedProperty.Active, 1.99f, 1f)]
    [InlineData(AnimatedProperty.Active, 2f, 0f)]
    public void Tracks_blend_between_keys_and_hold_outside(AnimatedProperty property, float time, float expected)
    {
        var clip = new AnimationClip("c");
        if (property == AnimatedProperty.Active)
        {
            clip.AddActiveKey("", 2f, false).AddActiveKey("", 0f, false).AddActiveKey("", 1f, true);
        }
        else
        {
            // Added out of order on purpose: keys sort themselves.
            clip.AddPositionKey("", 2f, new Vector3(15, 0, 0)).AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 1f, new Vector3(10, 0, 0));
        }
        // Keys hold 0, 10 and 15 at times 0, 1 and 2, so time 1.5 gives 10 + 5 * 0.5 = 12.5. An
        // active track reads as 1 or 0 in X.
        Assert.Equal(expected, clip.FindTrack("", property)!.Evaluate(time).X, 4);
        // The clip was given no length, so it takes the time of its last key.
        Assert.Equal(2f, clip.Length);
    }

    /// <summary>
    /// The root "bot" carries the player, and clips reach its child by the path "arm". The third
    /// value is that child's transform.
    /// </summary>
    private static (Runtime rt, ClipPlayer player, Transform door) Rig(params AnimationClip[] clips)
    {
        var rt = new Runtime();
        var root = new SceneObject(rt, "bot");
        var child = new SceneObject(rt, "arm", root.Transform);
        var player = root.AddComponent<ClipPlayer>(p =>
        {
            foreach (var c in clips) p.AddClip(c);
        });
        return (rt, player, child.Transform);
    }

    /// <summary>
    /// Turns the arm evenly from 0 to 90 degrees about Y, so its angle tells the clip's time: 45
    /// degrees is halfway.
    /// </summary>
    private static AnimationClip Swing(string name, float seconds, bool loop = false) =>
        new AnimationClip(name, loop: loop)
            .AddRotationKey("arm", 0f, Vector3.Zero)
            .AddRotationKey("arm", seconds, new Vector3(0, 90, 0));

    [Fact]
    public void A_played_clip_poses_children_on_scaled_time_then_holds_its_end_and_stops()
    {
        var (rt, player, arm) = Rig(Swing("Walking", 1f));
        rt.RunFrames(1);
        Assert.True(player.Play("Walking"));
        Assert.True(player.IsPlaying("Walking"));

        rt.RunFrames(31); // the first frame poses the start, 30 more advance half a second
        Assert.Equal(45f, arm.LocalEulerAngles.Y, 2);

        // With the time scale at 0 frames still run, but the clip must not advance.
        rt.Time.TimeScale = 0f;
        rt.RunFrames(100);
        Assert.Equal(45f, arm.LocalEulerAngles.Y, 2);

        rt.Time.TimeScale = 1f;
        // 30 frames of advance are done; 29 more make 59 of 60, so the clip still plays, and the
        // next one ends it.
        rt.RunFrames(29);
        Assert.True(player.IsPlaying());
        rt.RunFrames(1);
        Assert.False(player.IsPlaying());
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Playing_one_clip_stops_another_and_replaying_a_playing_clip_goes_on()
    {
        var (rt, player, arm) = Rig(Swing("Walking", 1f, loop: true), Swing("Running", 2f, loop: true));
        rt.RunFrames(1);
        player.Play("Walking");
        rt.RunFrames(31);
        // The clip stands at 30/60 here. Had this call started it over, the next frame would show
        // 0 instead of 31/60.
        player.Play("Walking");
        rt.RunFrames(1);
        Assert.Equal(31f / 60f, player.CurrentTime, 3);

        player.Play("Running");
        Assert.False(player.IsPlaying("Walking"));
        Assert.True(player.IsPlaying("Running"));
        rt.RunFrames(1);
        Assert.Equal(0f, player.CurrentTime);
        Assert.Equal(0f, arm.LocalEulerAngles.Y, 2);

        player.Stop();
        Assert.False(player.IsPlaying());
        rt.RunFrames(10);
        Assert.Equal(0f, arm.LocalEulerAngles.Y, 2); // the pose stays where it was
    }

    [Fact]
    public void A_clip_first_played_later_finds_the_children_there_by_then()
    {
        var (rt, player, _) = Rig(Swing("Walking", 1f), new AnimationClip("Wave").AddRotationKey("hand", 0f, new Vector3(0, 30, 0)));
        player.Play("Walking");
        rt.RunFrames(2);
        // Added after "Walking" has started but before "Wave" is first played.
        var hand = new SceneObject(rt, "hand", player.Transform);

        player.Play("Wave");
        rt.RunFrames(1);

        Assert.Equal(30f, hand.Transform.LocalEulerAngles.Y, 2);
        // Looking up the targets of every clip when the first one plays would miss "hand" and log
        // a warning.
        Assert.DoesNotContain(rt.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_looping_clip_wraps_and_its_events_fire_once_per_lap()
    {
        var clip = Swing("StandBy", 0.5f, loop: true).AddEvent(0.25f, "Step");
        var (rt, player, arm) = Rig(clip);
        var ear = player.SceneObject.AddComponent<EventReceiver>();
        rt.RunFrames(1);
        player.Play("StandBy");
        rt.RunFrames(1 + 60); // the start, then one second: two laps

        // Play comes after frame 1, so frame 2 poses time 0 and the event at 0.25 s, 15 frames on,
        // falls in frame 17. One lap of 30 frames later it is frame 47.
        Assert.Equal(["step@17", "step@47"], ear.Heard);
        Assert.True(player.IsPlaying("StandBy"));
        Assert.Equal(0f, arm.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Events_call_delegates_and_an_event_that_stops_the_player_ends_the_step()
    {
        var seen = new List<string>();
        var clip = new AnimationClip("RunsAndScream", 1f)
            .AddEvent(0f, o => seen.Add("start " + o.Name))
            .AddEvent(0.1f, "Step")
            .AddPositionKey("", 0f, Vector3.Zero)
            .AddPositionKey("", 1f, new Vector3(0, 0, 6));
        var (rt, player, _) = Rig(clip);
        var ear = player.SceneObject.AddComponent<EventReceiver>(e => e.StopPlayerOnStep = true);
        // The empty path in the keys above means the player's own object, so the clip moves the
        // root.
        rt.RunFrames(1);
        player.Play("RunsAndScream");
        rt.RunFrames(10);

        Assert.Equal(["start bot"], seen);
        Assert.Single(ear.Heard);
        Assert.False(player.IsPlaying());
        // The root moves 6 units a second, or 0.1 a frame. Five frames of advance leave it at 0.5;
        // the step that reaches the event at 0.1 s is cut short before it sets a new pose.
        float z = player.Transform.LocalPosition.Z;
        Assert.InRange(z, 0.4f, 0.6f); // left at the last pose before the event
    }

    [Fact]
    public void Unknown_names_and_missing_receivers_and_children_warn_and_change_nothing()
    {
        var clip = new AnimationClip("Walking", 1f).AddEvent(0f, "NoSuchMethod").AddScaleKey("leg", 0f, Vector3.One);
        var (rt, player, _) = Rig(clip);
        rt.RunFrames(1);
        Assert.False(player.Play("Sprinting"));
        Assert.False(player.IsPlaying());
        player.Play("Walking");
        rt.RunFrames(1);

        var warnings = rt.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // One warning each for the unknown clip, the event nobody receives and the missing child.
        // Only the unknown clip makes Play return false.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Sprinting'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'NoSuchMethod'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'leg'", StringComparison.Ordinal));
    }

    [Fact]
    public void Active_keys_switch_children_and_switching_the_player_off_stops_it()
    {
        var clip = new AnimationClip("blink", 1f).AddActiveKey("arm", 0f, true).AddActiveKey("arm", 0.5f, false);
        var (rt, player, arm) = Rig(clip);
        rt.RunFrames(1);
        player.Play("blink");
        rt.RunFrames(2);
        Assert.True(arm.SceneObject.ActiveSelf);
        // Brings the clip to 31/60 s, just past the key at 0.5 that switches the arm off.
        rt.RunFrames(30);
        Assert.False(arm.SceneObject.ActiveSelf);

        player.Play("blink");
        player.SceneObject.SetActive(false);
        // Stops at once, without a frame in between.
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void A_copy_animates_its_own_children_and_does_not_inherit_playing()
    {
        var (rt, player, arm) = Rig(Swing("Walking", 1f));
        rt.RunFrames(1);
        player.Play("Walking");
        var copy = SceneObject.Instantiate(player.SceneObject).GetComponent<ClipPlayer>()!;
        Assert.False(copy.IsPlaying());
        // The clip itself is shared between the copies; only the playing state belongs to each
        // player.
        Assert.Same(player.GetClip("Walking"), copy.GetClip("Walking"));

        rt.RunFrames(1); // the copy starts this frame
        copy.Play("Walking");
        rt.RunFrames(31);
        var copyArm = copy.Transform.Find("arm")!;
        Assert.Equal(45f, copyArm.LocalEulerAngles.Y, 1);
        // At 1.5 degrees a frame, the original has advanced 31 frames to 46.5 while the copy,
        // started one frame later, stands at 45.
        Assert.Equal(31f * 1.5f, arm.LocalEulerAngles.Y, 1); // one frame ahead of the copy
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_on_enable()
    {
        var rt = new Runtime();
        var player = new SceneObject(rt, "prop").AddComponent<ClipPlayer>(p =>
        {
            p.AddClip(Swing("a", 1f)).AddClip(Swing("b", 1f));
            p.PlayAutomatically = true;
            p.DefaultClip = "b";
        });
        // No frame has run yet: the clip starts while the component is being added, and it is the
        // named default, not the first one added.
        Assert.True(player.IsPlaying("b"));
    }

    /// <summary>
    /// Builds a door whose panel slides between Y 3 (open) and Y 0 (closed) in half a second, or 30
    /// frames. "idle" has no clip, and only the opening state names a next one. The set callback
    /// runs while the animator is being added, for options that must be in place from the start.
    /// </summary>
    private static (Runtime rt, StateAnimator animator, Transform door) Door(Action<StateAnimator>? set = null)
    {
        var rt = new Runtime();
        var root = new SceneObject(rt, "doorLeft");
        var panel = new SceneObject(rt, "panel", root.Transform);
        var close = new AnimationClip("close").AddPositionKey("panel", 0f, new Vector3(0, 3, 0)).AddPositionKey("panel", 0.5f, Vector3.Zero);
        var open = new AnimationClip("open").AddPositionKey("panel", 0f, Vector3.Zero).AddPositionKey("panel", 0.5f, new Vector3(0, 3, 0));
        var animator = root.AddComponent<StateAnimator>(a =>
        {
            a.AddState("idle").AddState("closedoorN3l", close).AddState("opendoorN3l", open, next: "idle");
            set?.Invoke(a);
        });
        return (rt, animator, panel.Transform);
    }

    [Fact]
    public void A_state_plays_its_clip_holds_the_end_or_moves_to_its_next_state()
    {
        var (rt, animator, panel) = Door();
        var entered = new List<string>();
        animator.StateEntered += (_, s) => entered.Add($"{s}@{rt.Time.FrameCount}");
        Assert.Equal("idle", animator.CurrentState); // the first state is the default

        rt.RunFrames(1);
        animator.Play("closedoorN3l");
        rt.RunFrames(1 + 30);
        Assert.Equal(0f, panel.LocalPosition.Y, 3);
        Assert.Equal("closedoorN3l", animator.CurrentState); // no next state: holds the closed pose
        Assert.False(animator.IsAnimating);

        animator.Play("opendoorN3l");
        rt.RunFrames(31);
        // Entering "idle" leaves the panel at 3, because that state has no clip to move it.
        Assert.Equal(3f, panel.LocalPosition.Y, 3);
        Assert.Equal("idle", animator.CurrentState);
        // Play reports the new state at once, at frames 1 and 32. The move to "idle" comes when
        // the clip ends, 31 frames later at frame 63.
        Assert.Equal(["closedoorN3l@1", "opendoorN3l@32", "idle@63"], entered);
    }

    [Fact]
    public void Playing_the_current_state_again_starts_it_over()
    {
        var (rt, animator, panel) = Door();
        rt.RunFrames(1);
        animator.Play("closedoorN3l");
        rt.RunFrames(16);
        Assert.Equal(1.5f, panel.LocalPosition.Y, 2);
        // Unlike ClipPlayer, which goes on when a playing clip is played again, a state starts
        // over: the next frame shows the first key, Y 3.
        animator.Play("closedoorN3l");
        rt.RunFrames(1);
        Assert.Equal(3f, panel.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_switched_off_animator_freezes_and_starts_over_from_its_default_when_switched_on()
    {
        var (rt, animator, panel) = Door();
        rt.RunFrames(1);
        animator.Play("closedoorN3l");
        rt.RunFrames(16);
        animator.Enabled = false;
        rt.RunFrames(60);
        // 15 frames of advance are half the clip, so the panel is at 1.5, and 60 frames switched
        // off do not move it.
        Assert.Equal(1.5f, panel.LocalPosition.Y, 2);
        Assert.False(animator.Enabled);

        animator.Enabled = true;
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void Keep_state_on_disable_resumes_where_it_was()
    {
        var (rt, animator, panel) = Door(a => a.KeepStateOnDisable = true);
        rt.RunFrames(1);
        animator.Play("closedoorN3l");
        rt.RunFrames(16);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("closedoorN3l", animator.CurrentState);
        // 15 frames finish the half that was left. A fresh start would spend the first on the
        // opening pose and end short of 0.
        rt.RunFrames(15);
        Assert.Equal(0f, panel.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_state_played_while_a_scene_is_built_wins_over_the_default()
    {
        var rt = new Runtime();
        StateAnimator? animator = null;
        rt.Scenes.Register(0, "office", r =>
        {
            animator = new SceneObject(r, "phone").AddComponent<StateAnimator>(a => a.AddState("idle").AddState("phoneRing"));
            // Runs while the scene is still being built, so finishing the load must not put the
            // animator back to "idle".
            animator.Play("phoneRing");
        });
        rt.Scenes.LoadNow(0);
        Assert.Equal("phoneRing", animator!.CurrentState);
    }

    [Fact]
    public void Unknown_states_warn_and_keep_the_current_one()
    {
        var (rt, animator, _) = Door();
        Assert.False(animator.Play("phoneRing"));
        Assert.Equal("idle", animator.CurrentState);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'phoneRing'", StringComparison.Ordinal));
        // A wrong name in Play only warns and returns false, but adding the same state twice
        // throws.
        Assert.Throws<ArgumentException>(() => animator.AddState("idle"));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_key_times_are_refused(float time)
    {
        var clip = new AnimationClip("c");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddPositionKey("", time, Vector3.Zero));
        Assert.Contains("clip 'c'", e.Message, StringComparison.Ordinal);
        // The time is refused before a track is created, so a failed call leaves the clip as it
        // was.
        Assert.Empty(clip.Tracks);
    }
}
