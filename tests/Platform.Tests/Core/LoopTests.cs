/*
 * Pins down the order in which a runtime drives its components: creation, enabling, start, fixed
 * steps, update, routines, late update, and destruction or scene loads at the end of a frame.
 * Recorder turns each callback into a journal entry with a frame number, and the loop tests
 * compare whole journals or look for single entries. The later classes check delayed calls against
 * equal routines, and count bytes to show that warmed-up delayed calls and objects built switched
 * off allocate nothing. Their byte counts hold only when the same work has been run before the
 * measurement.
 */
using System.Collections;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Can be replaced by another recorder's list, so that the order between several components
    /// shows in one journal. Label and list have to be set in the AddComponent callback when the
    /// object is active, because OnCreate may write before AddComponent returns.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "r";

    private void Note(string what) => Journal.Add($"{Label}.{what}@{Runtime.Time.FrameCount}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    /// <summary>
    /// Notes first and yields afterwards, so starting it writes one entry at once and each later
    /// frame adds one. It never ends by itself; it has to be stopped.
    /// </summary>
    public IEnumerator EveryFrame()
    {
        while (true)
        {
            Note("routine");
            yield return null;
        }
    }
}

public class LoopTests
{
    /// <summary>
    /// Builds a one-object scene and loads it at frame 0. The callbacks wait until the scene
    /// function has finished, so setUp can still switch the object off before its recorder is
    /// created. The recorder is assigned inside that function, which LoadNow runs before it
    /// returns.
    /// </summary>
    private static (Runtime runtime, Recorder recorder) OneRecorder(Action<SceneObject>? setUp = null)
    {
        var runtime = new Runtime();
        Recorder? recorder = null;
        runtime.Scenes.Register(0, "fixture", rt =>
        {
            var obj = new SceneObject(rt, "thing");
            recorder = obj.AddComponent<Recorder>();
            setUp?.Invoke(obj);
        });
        runtime.Scenes.LoadNow(0);
        return (runtime, recorder!);
    }

    [Fact]
    public void First_frame_runs_fixed_steps_then_start_update_routines_late()
    {
        var (runtime, r) = OneRecorder();
        // Starting the routine runs it up to its first yield, which explains the routine entry at
        // frame 0, ahead of the start callback.
        r.StartRoutine(nameof(Recorder.EveryFrame), r.EveryFrame);
        runtime.Step(0.05);
        runtime.Step(0.02);

        Assert.Equal(
            [
                "r.create@0", "r.enable@0", "r.routine@0",
                // Frame 1: two fixed steps fit, but nothing has started yet.
                "r.start@1", "r.update@1", "r.routine@1", "r.late@1",
                // Frame 2: 0.07 s reached, one more fixed step (0.06).
                "r.fixed@2", "r.update@2", "r.routine@2", "r.late@2",
            ],
            r.Journal);
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_scaled_time_and_waits_while_frames_go_on()
    {
        var (runtime, r) = OneRecorder();
        runtime.Step(0.02);
        runtime.Time.TimeScale = 0f;
        // Started while time is frozen, so none of the 0.1 s can pass until the scale is set back.
        var wait = r.StartRoutine(WaitThenMark(r, 0.1f));
        float before = runtime.Time.GameTime;
        long fixedBefore = runtime.Time.FixedStepCount;
        r.Journal.Clear();

        runtime.RunFrames(30);

        Assert.Equal(before, runtime.Time.GameTime);
        Assert.Equal(fixedBefore, runtime.Time.FixedStepCount);
        Assert.False(wait.IsDone);
        Assert.Equal(30, r.Journal.Count(e => e.StartsWith("r.update", StringComparison.Ordinal)));
        // 0.02 s from the first step and 30 frames of 1/60 s make 0.52 s of unscaled time.
        Assert.True(runtime.Time.UnscaledTime > 0.5f);

        runtime.Time.TimeScale = 1f;
        // Six frames make 0.1 s, right at the limit; the seventh keeps rounding from deciding the
        // result.
        runtime.RunFrames(7);
        Assert.True(wait.IsDone);
        Assert.Contains(r.Journal, e => e.StartsWith("r.waited", StringComparison.Ordinal));
    }

    /// <summary>
    /// Marks the end of a wait without a frame number, so tests can look for the exact text
    /// r.waited.
    /// </summary>
    private static IEnumerator WaitThenMark(Recorder r, float seconds)
    {
        yield return Wait.Seconds(seconds);
        r.Journal.Add("r.waited");
    }

    /// <summary>
    /// Fixed steps are 0.02 s long and what is left over carries on to the next frame. 0.01 s fits
    /// none, 0.02 s exactly one, and a frame cut to 1/3 s fits 16 (0.32 s). Sixty frames of 1/60 s
    /// add up to 1 s and must give 50 steps, whatever the rounding in the sum.
    /// </summary>
    [Theory]
    [InlineData(0.01, 1, 0)]
    [InlineData(0.02, 1, 1)]
    [InlineData(1.0, 1, 16)] // a frame is cut at 1/3 s
    [InlineData(1.0 / 60, 60, 50)]
    public void Frame_counter_and_fixed_steps(double frameSeconds, int frames, long fixedSteps)
    {
        var runtime = new Runtime();
        runtime.RunFrames(frames, frameSeconds);
        Assert.Equal(frames, runtime.Time.FrameCount);
        Assert.Equal(fixedSteps, runtime.Time.FixedStepCount);
    }

    [Fact]
    public void Routine_waits_scaled_seconds_and_ends_when_its_object_is_switched_off()
    {
        var (runtime, r) = OneRecorder();
        var routine = r.StartRoutine(WaitThenMark(r, 0.5f));
        // 0.5 s are 30 frames: 29 are too few, and 31 leave one to spare for rounding.
        runtime.RunFrames(29);
        Assert.DoesNotContain("r.waited", r.Journal);
        runtime.RunFrames(2);
        Assert.Contains("r.waited", r.Journal);
        Assert.True(routine.IsDone);

        var looping = r.StartRoutine(nameof(Recorder.EveryFrame), r.EveryFrame);
        r.SceneObject.SetActive(false);
        Assert.True(looping.IsDone);
        r.SceneObject.SetActive(true);
        // Counted after the object is on again, so that an unchanged number shows the routine was
        // ended by the switch-off and not just held.
        int before = r.Journal.Count(e => e.Contains("routine", StringComparison.Ordinal));
        runtime.RunFrames(3);
        Assert.Equal(before, r.Journal.Count(e => e.Contains("routine", StringComparison.Ordinal)));
    }

    [Fact]
    public void Routines_stop_by_name_and_all_at_once()
    {
        var (runtime, r) = OneRecorder();
        var a = r.StartRoutine(nameof(Recorder.EveryFrame), r.EveryFrame);
        // Started without a name, so stopping by name must pass it by. Its 10 s cannot run out
        // within one short frame, which leaves StopAllRoutines as the only thing that can end it.
        var b = r.StartRoutine(WaitThenMark(r, 10f));
        r.StopRoutine(nameof(Recorder.EveryFrame));
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        r.StopAllRoutines();
        runtime.Step(0.02);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void A_routine_handle_stops_only_through_the_component_that_started_it()
    {
        var (runtime, r) = OneRecorder();
        // Both recorders sit on the same object, so the handle is tied to the component that
        // started the routine and not to the object.
        var other = r.SceneObject.AddComponent<Recorder>();
        var routine = r.StartRoutine(nameof(Recorder.EveryFrame), r.EveryFrame);

        other.StopRoutine(routine);
        runtime.Step(0.02);
        Assert.False(routine.IsDone);

        r.StopRoutine(routine);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Object_that_starts_inactive_is_created_when_first_switched_on()
    {
        var (runtime, r) = OneRecorder(obj => obj.SetActive(false));
        runtime.RunFrames(2);
        Assert.Empty(r.Journal);
        r.SceneObject.SetActive(true);
        // Creation is put off until the object first comes on, here after two frames, and enabling
        // follows in the same call. Start waits for the next frame, 3, however short that frame
        // is.
        Assert.Equal(["r.create@2", "r.enable@2"], r.Journal);
        runtime.Step(0.001);
        Assert.Contains("r.start@3", r.Journal);
    }

    /// <summary>
    /// Covers four ways of becoming active. In the first two the recorder is on when it is added
    /// and goes off before any frame runs; in the last two it sits under an inactive parent from
    /// the beginning. Either way start is still owed after 30 frames and must come in frame 31,
    /// together with the first update.
    /// </summary>
    [Theory]
    [InlineData("enabled flag")]
    [InlineData("own switch")]
    [InlineData("parent switch")]
    [InlineData("moved under an active parent")]
    public void A_component_that_comes_on_after_quiet_frames_still_starts_in_the_next_frame(string how)
    {
        var runtime = new Runtime();
        var off = new SceneObject(runtime, "off");
        off.SetActive(false);
        var holder = new SceneObject(runtime, "holder", how == "parent switch" || how == "moved under an active parent" ? off.Transform : null);
        var r = holder.AddComponent<Recorder>();
        if (how == "enabled flag") r.Enabled = false;
        if (how == "own switch") holder.SetActive(false);
        runtime.RunFrames(30);
        Assert.DoesNotContain(r.Journal, e => e.StartsWith("r.start", StringComparison.Ordinal));

        switch (how)
        {
            case "enabled flag": r.Enabled = true; break;
            case "own switch": holder.SetActive(true); break;
            case "parent switch": off.SetActive(true); break;
            // The old parent stays off; only the move under an active object switches the holder
            // on.
            default: holder.Transform.SetParent(new SceneObject(runtime, "on").Transform, keepWorld: false); break;
        }
        runtime.Step(0.016);
        Assert.Contains("r.start@31", r.Journal);
        Assert.Contains("r.update@31", r.Journal);
    }

    [Fact]
    public void Switching_a_parent_sends_disable_and_enable_through_the_hierarchy()
    {
        var runtime = new Runtime();
        var parent = new SceneObject(runtime, "parent");
        var child = new SceneObject(runtime, "child", parent.Transform);
        var hidden = new SceneObject(runtime, "hidden", parent.Transform);
        hidden.SetActive(false);
        var rc = child.AddComponent<Recorder>(c => c.Label = "c");
        // Shares the child's journal, so any callback that reached the hidden recorder would show
        // up in the expected list.
        var rh = hidden.AddComponent<Recorder>(c => { c.Label = "h"; c.Journal = rc.Journal; });

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched by the parent's; only the combined state changes.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);

        Assert.Equal(["c.create@0", "c.enable@0", "c.disable@0", "c.enable@0"], rc.Journal);
        // The object's own switch is still off, so turning the parent on neither enables nor
        // creates its recorder.
        Assert.False(rh.IsCreated);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var (runtime, r) = OneRecorder();
        runtime.Step(0.005);
        // Added after frame 1, so it starts and updates for the first time in frame 2 and asks for
        // the destruction there.
        var killer = new SceneObject(runtime, "killer").AddComponent<DestroyOnUpdate>(d => d.Target = r.SceneObject);
        r.Journal.Clear();
        runtime.Step(0.01);

        // The request comes during update, yet late update still reaches the object; disable and
        // destroy follow once the frame's callbacks are over.
        Assert.Equal(["r.update@2", "r.late@2", "r.disable@2", "r.destroy@2"], r.Journal);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("thing"));
        Assert.NotNull(killer);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? Target;
        protected internal override void OnUpdate() => Target?.Destroy();
    }

    [Fact]
    public void Scene_load_happens_at_frame_end_and_kept_objects_survive()
    {
        var runtime = new Runtime();
        Recorder? inMenu = null, kept = null;
        var journal = new List<string>();
        runtime.Scenes.Register(0, "menu", rt =>
        {
            inMenu = new SceneObject(rt, "menu thing").AddComponent<Recorder>(c => { c.Label = "m"; c.Journal = journal; });
            var keeper = new SceneObject(rt, "keeper");
            kept = keeper.AddComponent<Recorder>(c => { c.Label = "k"; c.Journal = journal; });
            keeper.KeepAcrossLoads();
        });
        runtime.Scenes.Register(1, "game", rt => new SceneObject(rt, "game thing").AddComponent<Recorder>(c => { c.Label = "g"; c.Journal = journal; }));
        runtime.Scenes.LoadNow(0);
        runtime.Step(0.005);

        // Only notes the request: the active scene stays 0 until the next frame ends.
        runtime.Scenes.Load("game");
        Assert.Equal(0, runtime.Scenes.ActiveBuildIndex);
        journal.Clear();
        runtime.Step(0.005);

        Assert.Equal(1, runtime.Scenes.ActiveBuildIndex);
        Assert.True(inMenu!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        // The old scene gets its whole frame before it is taken down, and only then is the new one
        // built. The kept recorder sees neither disable nor destroy, and the new one has no start
        // entry yet because that belongs to frame 3.
        Assert.Equal(["m.update@2", "k.update@2", "m.late@2", "k.late@2", "m.disable@2", "m.destroy@2", "g.create@2", "g.enable@2"], journal);
        // Unknown scenes are refused in the call itself, and the step that follows shows that a
        // refused load leaves nothing waiting.
        Assert.Throws<SceneNotFoundException>(() => runtime.Scenes.Load(7));
        Assert.Throws<SceneNotFoundException>(() => runtime.Scenes.Load("nowhere"));
        runtime.Step(0.016);
        Assert.Equal(1, runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(2, runtime.Scenes.Count);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_in_the_next_one()
    {
        var (runtime, r) = OneRecorder();
        runtime.Step(0.016);
        var spawner = new SceneObject(runtime, "spawner").AddComponent<SpawnOnUpdate>(s => s.Journal = r.Journal);
        runtime.Step(0.016);
        // Emptied, not replaced: the spawner holds the same list and will write to it.
        r.Journal.Clear();
        runtime.Step(0.016);
        runtime.Step(0.016);
        // The spawner acts in frame 3, during update. Its new recorder is created at once but gets
        // neither start nor update until frame 4.
        Assert.Contains("s.create@3", r.Journal);
        Assert.Contains("s.start@4", r.Journal);
        Assert.DoesNotContain("s.update@3", r.Journal);
        Assert.NotNull(spawner);
    }

    private sealed class SpawnOnUpdate : Component
    {
        public List<string> Journal = [];
        private bool done;
        protected internal override void OnUpdate()
        {
            // Update runs in every frame, so the flag limits this to one spawn; without it frame 4
            // would add another.
            if (done || Runtime.Time.FrameCount < 3) return;
            done = true;
            new SceneObject(Runtime, "spawned").AddComponent<Recorder>(c => { c.Label = "s"; c.Journal = Journal; });
        }
    }

    [Fact]
    public void Program_state_belongs_to_the_run()
    {
        var first = new Runtime();
        // State is looked up by type and created when first asked for, so the second call finds
        // the list that holds the 1.
        first.ProgramState<List<int>>().Add(1);
        Assert.Single(first.ProgramState<List<int>>());
        var second = new Runtime();
        Assert.Empty(second.ProgramState<List<int>>());
        // Creating a runtime makes it the current one, in place of the one before.
        Assert.Same(second, Runtime.Current);
    }
}

[Collection(AllocationCollection.Name)]
public class DelayedCallTests
{
    private sealed class Counter : Component
    {
        public int Calls;
    }

    // One script of starts, stops and switches, played with routine bodies or with delayed calls.
    private static (List<string> journal, List<string> log) Play(bool delayed)
    {
        var runtime = new Runtime();
        var obj = new SceneObject(runtime, "thing");
        var r = obj.AddComponent<Recorder>();
        var journal = r.Journal;
        // Starts the same wait in one of two forms. Apart from this choice the script is identical
        // for both, so a difference in the results can only come from it.
        void Start(string label, float seconds, string? name = null)
        {
            if (delayed) r.StartDelayed(seconds, c => ((Recorder)c).Journal.Add($"{label}@{c.Runtime.Time.FrameCount}"), name);
            else if (name is null) r.StartRoutine(Mark(r, label, seconds));
            else r.StartRoutine(name, () => Mark(r, label, seconds));
        }
        // The loop number equals the frames already run, so work started at case 1 first sees time
        // pass in frame 2.
        for (int frame = 0; frame < 40; frame++)
        {
            switch (frame)
            {
                case 1: Start("a", 0.1f); Start("b", 0.05f); Start("c", 0.1f, "c"); break;
                case 3: Start("a2", 0.1f); break; // a second one while the first waits
                case 4: r.StopRoutine("c"); break;
                case 8: runtime.Time.TimeScale = 0f; Start("frozen", 0.02f); break;
                case 12: runtime.Time.TimeScale = 1f; break;
                case 15: Start("cut", 0.2f); break;
                case 17: obj.SetActive(false); Start("refused", 0.02f); break;
                case 18: obj.SetActive(true); Start("d", 0f); Start("e", 0.05f); break;
                case 20: r.StopAllRoutines(); break;
                case 22: Start("f", 0.05f); break;
            }
            // Records how many routines are alive before each step, so a delayed call that lingers
            // or leaves too early shows up even when its label comes out in the right frame.
            journal.Add($"count {runtime.Routines.Count}");
            runtime.Step(1.0 / 60);
        }
        // Drops the recorder's own callbacks, which begin with its label r and a dot, and keeps
        // the labels and counts.
        return ([.. journal.Where(e => !e.StartsWith("r.", StringComparison.Ordinal))], [.. runtime.Log.Entries.Select(e => e.Text)]);
    }

    private static IEnumerator Mark(Recorder r, string label, float seconds)
    {
        yield return Wait.Seconds(seconds);
        r.Journal.Add($"{label}@{r.Runtime.Time.FrameCount}");
    }

    [Fact]
    public void A_delayed_call_runs_when_and_as_a_routine_of_one_wait_and_one_call_would()
    {
        var (routines, routineLog) = Play(delayed: false);
        var (calls, callLog) = Play(delayed: true);
        Assert.Equal(routines, calls);
        Assert.Equal(routineLog, callLog);
        // Stopped by name, cut by the switch-off, refused while off and stopped with all: never called.
        Assert.Equal("b@4 a@8 a2@14 frozen@14 d@19 f@25", string.Join(" ", calls.Where(e => !e.StartsWith("count", StringComparison.Ordinal))));
        Assert.Single(callLog, t => t.Contains("'thing' is inactive", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_reuse_their_handles_and_allocate_nothing_once_warm()
    {
        var runtime = new Runtime();
        var counter = new SceneObject(runtime, "counter").AddComponent<Counter>();
        // One round of three waits: a plain call, a named one and one with no action. Eight frames
        // outlast the longest, 0.1 s, so every handle is free again before the next round. The
        // lambdas are static and capture nothing, so they allocate no closure per round.
        void Cycle()
        {
            counter.StartDelayed(0.05f, static c => ((Counter)c).Calls++);
            counter.StartDelayed(0.05f, static c => ((Counter)c).Calls++, "named");
            counter.StartDelayed(0.1f);
            runtime.RunFrames(8);
        }
        // Warm-up: one-time allocations happen here, before the first byte count is read.
        for (int i = 0; i < 3; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // 23 rounds, 3 warm and 20 measured, with 2 counting calls each make 46.
        Assert.Equal(46, counter.Calls);
        Assert.Equal(0, spent);
    }
}

[Collection(AllocationCollection.Name)]
public class BuildPreparationTests
{
    // Bots built switched off, each a collider, an agent, a clip player and a door-like animator over two
    // rendered parts, standing in a light's trigger; the one already out makes the lists non-empty.
    private static (Runtime rt, SceneObject first, SceneObject second) Stage()
    {
        var runtime = new Runtime();
        SceneObject? first = null, second = null;
        runtime.Scenes.Register(0, "stage", rt =>
        {
            var light = new SceneObject(rt, "light");
            light.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new System.Numerics.Vector3(10f); });
            // Builds one bot and leaves it switched off. The paths in the clips, body and
            // body/arm, are relative to the bot, so they depend on the names given to the child
            // objects.
            SceneObject Bot(string name)
            {
                var bot = new SceneObject(rt, name);
                bot.AddComponent<BoxCollider>();
                bot.AddComponent<NavigationAgent>();
                var body = new SceneObject(rt, "body", bot.Transform);
                body.AddComponent<MeshRenderer>(r => r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube));
                new SceneObject(rt, "arm", body.Transform).AddComponent<MeshRenderer>(r => r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube));
                bot.AddComponent<ClipPlayer>(p =>
                {
                    p.AddClip(new AnimationClip("Walking", 1f, loop: true).AddRotationKey("body/arm", 0f, default).AddRotationKey("body/arm", 1f, new System.Numerics.Vector3(0, 90, 0)));
                    p.PlayAutomatically = true;
                });
                // Idle has no clip and swing returns to it after 0.2 s, so a single Play runs both
                // the clip and the change of state.
                bot.AddComponent<StateAnimator>(a => a.AddState("idle").AddState("swing", new AnimationClip("swing", 0.2f).AddPositionKey("body", 0f, default).AddPositionKey("body", 0.2f, System.Numerics.Vector3.UnitY), next: "idle"));
                bot.SetActive(false);
                return bot;
            }
            Bot("out").SetActive(true);
            first = Bot("first");
            second = Bot("second");
        });
        runtime.Scenes.LoadNow(0);
        // Lets the bot that is out get through its start before the test begins.
        runtime.RunFrames(3);
        return (runtime, first!, second!);
    }

    [Fact]
    public void An_object_built_switched_off_comes_on_later_without_allocating()
    {
        var (rt, first, second) = Stage();
        // The first bot runs every path once.
        first.SetActive(true);
        first.GetComponent<StateAnimator>()!.Play("swing");
        // 30 frames are 0.5 s: long enough for the 0.2 s swing to finish and go back to idle.
        rt.RunFrames(30);

        // Nothing but the measured work stands between the two readings. It repeats the first
        // bot's steps exactly, since a path not yet run could allocate on its first use; the
        // checks come after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        second.GetComponent<StateAnimator>()!.Play("swing");
        rt.RunFrames(30);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(second.GetComponent<ClipPlayer>()!.IsPlaying("Walking"));
        // Three bots are on by now, with two rendered parts each.
        Assert.Equal(6, rt.Rendering.Renderers.Count);
        Assert.Equal(0, spent);
    }
}
