using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>
/// A played night's frames allocate nothing. Alone, after the rest of the suite: with other test threads allocating
/// large arrays at the same time, a warm run's count of allocated bytes now and then rose by a few KB.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class NightAllocationTests
{
    [Fact]
    public void A_night_the_autopilot_plays_allocates_nothing_per_frame_once_warm()
    {
        // A whole night first, so every path the counted stretch takes has run once in this process.
        NightRunner.Play(1, 2, new NightRunOptions(), out _);
        var runtime = NightRunner.NewRun(1, 1);
        // A hint shown for good writes the settings; that is a save, not a frame's work.
        PlayerSettings.Of(runtime).Update(s => s.Hints = false);
        var eyes = new NightObserver(runtime);
        var pilot = new Autopilot(eyes, 7920);
        runtime.Scenes.LoadNow(SceneFlow.MenuScene);
        eyes.Update();
        var spent = new List<string>();
        int running = 0, counted = 0;
        for (int frame = 0; frame < 20_000 && counted < 4000; frame++)
        {
            pilot.Act();
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(HeadlessHost.FrameSeconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            eyes.Update();
            Assert.True(eyes.Screen is not (ScreenKind.Passed or ScreenKind.Won or ScreenKind.Lost), "the night ended before the stretch was counted");
            // The night's first running frames see its first bot moves, clips and sounds.
            if (!eyes.InNight || ++running <= 600) continue;
            counted++;
            if (bytes > 0) spent.Add($"frame {runtime.Time.FrameCount}: {bytes} B");
        }
        Assert.Equal(4000, counted);
        Assert.True(spent.Count == 0, string.Join("; ", spent));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
