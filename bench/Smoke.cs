using System.Diagnostics;

namespace NightShift.Bench;

/// <summary>Each benchmark scenario run once in-process, with the figures that need no statistics.</summary>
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
        output.WriteLine($"idle scene, 1000 components: {watch.Elapsed.TotalMicroseconds / frames:F1} µs/frame, {allocated / (double)frames:F1} bytes allocated/frame over {frames} frames");
        return 0;
    }
}
