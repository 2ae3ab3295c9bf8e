/*
 * Plays real game scenes headlessly with the scripted players and checks what comes out. Most
 * tests call NightRunner.Play with a night, a seed and options, then judge the returned result
 * and, when asked for, the soak checks. The last two build a run with NightRunner.NewRun and drive
 * it by hand, one to plant faults the checks must report, the other to compare object and heap
 * counts across scene loads.
 */
using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

// The scripted players on the real game scenes.
public sealed class NightPlayTests
{
    [Fact]
    public void The_autopilot_survives_night_one_through_buttons_and_keys()
    {
        var result = NightRunner.Play(1, 3, new NightRunOptions(), out _);

        Assert.True(result.Passed, result.ToString());
        Assert.Equal("8:00", result.Clock);
        Assert.InRange(result.Energy, 0.01f, 1f);
        // A night that passed with hardly any camera use would not show that the pilot really
        // worked the controls.
        Assert.True(result.CameraSwitches > 20, result.ToString());
    }

    [Fact]
    public void The_autopilot_survives_the_last_night_on_most_seeds()
    {
        // A last night that its best player cannot beat is a fault; the guard plays as a good player does.
        int[] seeds = [1, 2, 3, 4, 5, 6, 7, 8];
        // Each parallel run writes only its own slot, so the results need no lock and stay in seed
        // order.
        var results = new NightResult[seeds.Length];
        Parallel.For(0, seeds.Length, i => results[i] = NightRunner.Play(ControlCam.LastNight, seeds[i], new NightRunOptions(), out _));

        // Doubling the passes avoids integer division: with 8 seeds, 4 passes are enough and 3
        // fail.
        Assert.True(results.Count(r => r.Passed) * 2 >= seeds.Length, string.Join(Environment.NewLine, results));
    }

    [Fact]
    public void A_seed_replays_the_same_play()
    {
        var options = new NightRunOptions { Monkey = true, MaxFrames = 2000 };

        var first = NightRunner.Play(2, 11, options, out _);
        var again = NightRunner.Play(2, 11, options, out _);
        var other = NightRunner.Play(2, 12, options, out _);

        Assert.Equal(first, again);
        // The seed is part of the result, so it is set to 0 on both sides; otherwise the two would
        // differ even if the play were identical.
        Assert.NotEqual(first with { Seed = 0 }, other with { Seed = 0 });
    }

    [Fact]
    public void Soak_every_frame_of_seeded_nights_with_random_input_on_top_holds_the_invariants()
    {
        // Short slices of three nights in CI; the command line runs whole weeks (--monkey --runs N).
        int[] nights = [1, 4, 7];
        var checks = new SoakChecks?[nights.Length];
        var results = new NightResult[nights.Length];
        // Night 1 gets seed 20, night 4 seed 21 and night 7 seed 22, so a failure can be replayed
        // from its index.
        Parallel.For(0, nights.Length, i =>
            results[i] = NightRunner.Play(nights[i], 20 + i, new NightRunOptions { Monkey = true, MonkeyRate = 0.2f, Checks = true, MaxFrames = 5000 }, out checks[i]));

        for (int i = 0; i < nights.Length; i++)
        {
            var c = Assert.IsType<SoakChecks>(checks[i]);
            // Without a minimum of checked frames, a run that ended early would report no problems
            // and pass having tested little.
            Assert.True(c.Frames > 1000, results[i].ToString());
            Assert.True(c.ProblemCount == 0, $"night {nights[i]}: {string.Join("; ", c.Problems)}");
        }
    }

    [Fact]
    public void The_checks_catch_a_wrong_door_count_store_values_the_game_never_writes_and_a_frozen_night()
    {
        var runtime = NightRunner.NewRun(1, 5);
        var eyes = new NightObserver(runtime);
        var pilot = new Autopilot(eyes, 5);
        var checks = new SoakChecks(runtime, eyes);
        runtime.Scenes.LoadNow(SceneFlow.MenuScene);
        for (int i = 0; i < 2000 && !eyes.InNight; i++)
        {
            eyes.Update();
            pilot.Act();
            runtime.Step(HeadlessHost.FrameSeconds);
        }
        // The loop steps once more after the observer first sees the night, so it must look again
        // before the checks read through it.
        eyes.Update();
        Assert.True(eyes.InNight);
        // A clean pass first proves that the problems counted below come from the planted faults.
        checks.Check();
        Assert.Equal(0, checks.ProblemCount);

        // Three separate faults, one problem each: a door count that disagrees with the doors, a
        // known key out of range and an unknown key.
        eyes.Controller!.countdoor = 2;
        runtime.Store.SetInt(SaveKeys.GameMode, 9);
        runtime.Store.SetInt("gold", 1);
        checks.Check();

        Assert.Equal(3, checks.ProblemCount);
        Assert.Contains(checks.Problems, p => p.Contains("countdoor is 2 with 0 doors closed", StringComparison.Ordinal));
        Assert.Contains(checks.Problems, p => p.Contains("\"gamemode\" = 9 is outside 0 to 6", StringComparison.Ordinal));
        Assert.Contains(checks.Problems, p => p.Contains("\"gold\"", StringComparison.Ordinal));

        // Time stopped on the office screen with no pause, set-up or result card up.
        runtime.Store.DeleteKey("gold");
        runtime.Store.SetInt(SaveKeys.GameMode, 0);
        // The earlier faults are undone so that only the stopped clock can add a problem.
        eyes.Controller.countdoor = 0;
        runtime.Time.TimeScale = 0f;
        for (int i = 0; i < SoakChecks.FrozenFrames; i++) checks.Check();
        // The list keeps its earlier entries, so 3 + 1 = 4, and the whole frozen stretch adds just
        // one.
        Assert.Equal(4, checks.ProblemCount);
        Assert.Contains("stood still", checks.Problems[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_hundred_loads_between_menu_and_game_leave_objects_and_heap_where_they_were()
    {
        var runtime = NightRunner.NewRun(1, 1);
        void Load(int scene)
        {
            runtime.Scenes.LoadNow(scene);
            runtime.RunFrames(3);
        }
        // One round first: objects kept across loads (the advert service) and caches settle.
        Load(SceneFlow.MenuScene);
        Load(SceneFlow.GameScene);
        Load(SceneFlow.MenuScene);
        // The baseline is taken in the menu, where each later round also ends, so both counts
        // describe the same scene.
        int objects = runtime.Objects.Count;
        long heap = GC.GetTotalMemory(forceFullCollection: true);

        for (int i = 0; i < 50; i++)
        {
            Load(SceneFlow.GameScene);
            Load(SceneFlow.MenuScene);
        }

        Assert.Equal(objects, runtime.Objects.Count);
        // A forced full collection on both readings leaves out garbage not yet collected. The
        // limit, 8L << 20, is 8 MiB.
        long grown = GC.GetTotalMemory(forceFullCollection: true) - heap;
        // A leak of one game scene a load would be tens of megabytes by now.
        Assert.True(grown < 8L << 20, $"the managed heap grew by {grown >> 10} KiB over 100 loads");
    }
}
