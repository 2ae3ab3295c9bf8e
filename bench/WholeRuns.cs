using System.Diagnostics;
using System.Globalization;
using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Bench;

/// <summary>
/// Whole-run figures that need no statistics: seven nights played back to back in the headless host's
/// frame time, and the managed bytes a running night allocates per frame.
/// </summary>
public static class WholeRuns
{
    /// <summary>Frames of steady state the allocation count runs over.</summary>
    public const int SteadyFrames = 10_000;

    /// <summary>Told one line per night played, when set.</summary>
    public static Action<string>? Nightly { get; set; }

    /// <summary>Runs them all and prints their figures; returns 0.</summary>
    public static int Run(TextWriter output, int nights = 7, int steadyFrames = SteadyFrames)
    {
        Nightly = output.WriteLine;
        var week = PlayNights(nights);
        Nightly = null;
        output.WriteLine(week.ToString());
        var steady = SteadyAllocation(steadyFrames);
        output.WriteLine(steady.ToString());
        output.WriteLine(AutopilotAllocation(steadyFrames).ToString());
        output.WriteLine(SceneLoad());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak memory of this process: {Environment.WorkingSet / 1e6:0} MB now, {Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:0} MB peak"));
        return 0;
    }

    /// <summary>What a run of nights cost.</summary>
    public readonly record struct NightsFigures(int Nights, int Won, long Frames, double WallSeconds, double GameSeconds, double SlowestNightSeconds, long PeakBytes)
    {
        /// <inheritdoc/>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Nights} nights ({Won} survived): {Frames} frames in {WallSeconds:0.000} s wall, {Frames / WallSeconds:0} frames/s, " +
            $"{GameSeconds / WallSeconds:0} game s per wall s, slowest night {SlowestNightSeconds:0.000} s, peak working set {PeakBytes / 1e6:0} MB");
    }

    /// <summary>
    /// Plays nights 1 to <paramref name="nights"/> in the headless host's frame time with the autopilot at
    /// the controls, each night from the menu of a save that holds the ones before it, to 8:00 or the loss.
    /// </summary>
    public static NightsFigures PlayNights(int nights, int seed = 1)
    {
        long frames = 0;
        double wall = 0, slowest = 0;
        int won = 0;
        for (int n = 1; n <= nights; n++)
        {
            var watch = Stopwatch.StartNew();
            var result = NightRunner.Play(n, seed, new NightRunOptions(), out _);
            watch.Stop();
            Nightly?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"  night {n}: {result.Outcome} at {result.Clock}, {result.Frames} frames in {watch.Elapsed.TotalSeconds:0.000} s ({result.Frames / watch.Elapsed.TotalSeconds:0} frames/s)"));
            if (result.Passed) won++;
            frames += result.Frames;
            wall += watch.Elapsed.TotalSeconds;
            slowest = Math.Max(slowest, watch.Elapsed.TotalSeconds);
        }
        return new NightsFigures(nights, won, frames, wall, frames * HeadlessHost.FrameSeconds, slowest, Process.GetCurrentProcess().PeakWorkingSet64);
    }

    /// <summary>The load from the menu to the game scene, as the play button asks for it, after a first load warmed the code.</summary>
    public static string SceneLoad()
    {
        var times = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            var runtime = NightRunner.NewRun(1, 1);
            runtime.Scenes.LoadNow(0);
            runtime.RunFrames(2);
            var watch = Stopwatch.StartNew();
            runtime.Scenes.LoadNow("game");
            runtime.Step(HeadlessHost.FrameSeconds);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        var warm = times.Skip(1).Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"scene load, menu to game, with its first frame (headless): median {warm[warm.Count / 2]:0.0} ms, first in the process {times[0]:0.0} ms");
    }

    /// <summary>Managed bytes allocated per frame.</summary>
    public readonly record struct AllocationFigures(int Frames, long Bytes, double MicrosecondsPerFrame, int WarmUpFrames)
    {
        /// <inheritdoc/>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"running night, four bots out, steady state after {WarmUpFrames} warm-up frames: {Bytes / (double)Frames:0.0} bytes allocated per frame over the next {Frames} frames ({Bytes} bytes), {MicrosecondsPerFrame:0.0} µs per frame");
    }

    /// <summary>Frames a later night runs outside the count, past its start.</summary>
    private const int NightStartFrames = 600;

    /// <summary>
    /// A running night with the four bots walking, counted over <paramref name="frames"/> frames after
    /// <paramref name="warmUpFrames"/> uncounted ones, so a fresh process's compiling stays out of the figure.
    /// When the night ends (a bot got in), a new one starts outside the count.
    /// </summary>
    public static AllocationFigures SteadyAllocation(int frames, int warmUpFrames = NightStartFrames)
    {
        long bytes = 0;
        double wall = 0;
        int counted = 0;
        int skip = warmUpFrames;
        while (counted < frames)
        {
            var night = GameNight.Start();
            var rt = night.Runtime;
            var cc = night.Cc;
            rt.RunFrames(skip, GameNight.Frame);
            skip = NightStartFrames;
            while (counted < frames && !(cc.Lose.ActiveInHierarchy || cc.passNightScreen.ActiveSelf || rt.Time.TimeScale == 0f))
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Step(GameNight.Frame);
                wall += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                counted++;
            }
        }
        return new AllocationFigures(counted, bytes, wall / counted, warmUpFrames);
    }

    /// <summary>Managed bytes the game allocates while the autopilot plays, and the frames that allocated.</summary>
    public readonly record struct PlayedFigures(int Frames, long Bytes, int AllocatingFrames, long Largest, long LargestAt)
    {
        /// <inheritdoc/>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"night 1 played by the autopilot, {Frames} frames after its first {PlayedWarmUpFrames} running ones: {Bytes / (double)Frames:0.00} bytes allocated per frame ({Bytes} bytes in {AllocatingFrames} frames, the largest {Largest} bytes at frame {LargestAt})");
    }

    /// <summary>Running frames of a played night left out of the count: the night's first bot moves and clips.</summary>
    public const int PlayedWarmUpFrames = 600;

    /// <summary>
    /// Night 1 as the autopilot plays it, counted over <paramref name="frames"/> frames of the runtime's step
    /// (the autopilot's own reading and pressing stays out), after a whole night played in the process first
    /// so its code is compiled, and after the counted night's first running frames. Nights are played again
    /// until enough frames are counted.
    /// </summary>
    public static PlayedFigures AutopilotAllocation(int frames)
    {
        NightRunner.Play(1, 2, new NightRunOptions(), out _);
        long bytes = 0, largest = 0, largestAt = 0;
        int counted = 0, allocating = 0;
        for (int seed = 1; counted < frames && seed < 20; seed++)
        {
            var runtime = NightRunner.NewRun(1, seed);
            var eyes = new NightObserver(runtime);
            var pilot = new Autopilot(eyes, unchecked(seed * 7919 + 1));
            runtime.Scenes.LoadNow(SceneFlow.MenuScene);
            eyes.Update();
            int running = 0;
            for (int frame = 0; frame < 30_000 && counted < frames; frame++)
            {
                pilot.Act();
                long before = GC.GetAllocatedBytesForCurrentThread();
                runtime.Step(HeadlessHost.FrameSeconds);
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                eyes.Update();
                if (eyes.Screen is ScreenKind.Passed or ScreenKind.Won or ScreenKind.Lost) break;
                if (!eyes.InNight || ++running <= PlayedWarmUpFrames) continue;
                counted++;
                bytes += spent;
                if (spent > 0) allocating++;
                if (spent > largest) (largest, largestAt) = (spent, runtime.Time.FrameCount);
            }
        }
        return new PlayedFigures(counted, bytes, allocating, largest, largestAt);
    }
}

