using System.Diagnostics;
using System.Globalization;

namespace NightShift.Bench;

/// <summary>Each benchmark scenario run once in-process, quickly, with the figures that need no statistics.</summary>
public static class Smoke
{
    /// <summary>Runs the scenarios and prints one line each; returns 0.</summary>
    public static int Run(TextWriter output)
    {
        var runtime = IdleScene.Build(1000);
        runtime.RunFrames(600);
        const int frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        runtime.RunFrames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle scene, 1000 components: {watch.Elapsed.TotalMicroseconds / frames:F1} µs/frame, {allocated / (double)frames:F1} bytes allocated/frame over {frames} frames"));

        var frame = new GameFrameBenchmark();
        frame.SetUp();
        frame.Frame();
        var queries = new GameQueryBenchmark();
        queries.SetUp();
        output.WriteLine($"game scene: a frame, a sight test ({queries.Sight()} hits), a path ({queries.PathAcrossTheBuilding()}) and a fixed step ran");
        queries.FixedStep();

        output.WriteLine(WholeRuns.PlayNights(1).ToString());
        // Past the first frames a fresh process spends compiling, so the line is the steady state.
        output.WriteLine(WholeRuns.SteadyAllocation(WholeRuns.SteadyFrames, warmUpFrames: 2000).ToString());
        output.WriteLine(WholeRuns.SceneLoad());
        return 0;
    }
}
