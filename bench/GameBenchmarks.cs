using System.Numerics;
using BenchmarkDotNet.Attributes;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Bench;

/// <summary>
/// One frame of the real game scene in a running night with all four bots walking. Every iteration
/// starts from a fresh night run 300 frames in, so the measured frames never reach the night's end.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    /// <summary>Frames measured per iteration (well inside one night).</summary>
    public const int FramesPerIteration = 2000;

    private Runtime runtime = null!;

    /// <summary>A fresh night with the bots out, past its first frames.</summary>
    [IterationSetup]
    public void SetUp()
    {
        runtime = GameNight.Start().Runtime;
        runtime.RunFrames(300, GameNight.Frame);
    }

    /// <summary>One frame of 1/60 s.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration, 1)]
    public void Frame() => runtime.Step(GameNight.Frame);
}

/// <summary>The scene-level queries a frame is made of, on the real game scene.</summary>
[MemoryDiagnoser]
public class GameQueryBenchmark
{
    private Runtime runtime = null!;
    private ControlCam cc = null!;
    private Vector3 botAt;
    private readonly List<Vector3> corners = [];

    /// <summary>A night with the bots out, a few seconds in.</summary>
    [GlobalSetup]
    public void SetUp()
    {
        var night = GameNight.Start();
        runtime = night.Runtime;
        runtime.RunFrames(300, GameNight.Frame);
        cc = night.Cc;
        botAt = runtime.Objects.FindFirst<botcontroller>()!.Transform.Position;
    }

    /// <summary>One sight test: a bot to the watched camera, every collider crossed, nearest first.</summary>
    [Benchmark]
    public int Sight()
    {
        runtime.MakeCurrent();
        return SightLine.Cast(runtime, botAt, SightLine.WatchedCamera(cc), out _);
    }

    /// <summary>A path across the building, from the back of the stage to the office's west door.</summary>
    [Benchmark]
    public NavigationPathStatus PathAcrossTheBuilding() =>
        runtime.Navigation.CalculatePath(new Vector3(-8.5f, 0f, 24.5f), new Vector3(-1.8f, 0f, 4.3f), corners);

    /// <summary>One fixed step: every fixed-step callback, then the physics step with its trigger events.</summary>
    [Benchmark]
    public void FixedStep()
    {
        runtime.MakeCurrent();
        runtime.Objects.RunFixedUpdates();
        runtime.Physics.Step(GameClock.FixedDeltaTime);
    }
}
