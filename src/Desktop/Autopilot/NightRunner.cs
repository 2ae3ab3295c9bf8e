using System.Globalization;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>How a night run ended, as the soak counts it.</summary>
public enum NightEnd
{
    /// <summary>The clock passed 8:00.</summary>
    Passed,

    /// <summary>A bot got in, or the roaming enemy caught the guard.</summary>
    Caught,

    /// <summary>The energy ran out.</summary>
    PowerOut,

    /// <summary>The clock stopped counting while the night ran (a problem).</summary>
    Stalled,

    /// <summary>The input never started the night's clock (left on the menu or the set-up).</summary>
    NotStarted,

    /// <summary>The clock ran, then the input held the night (paused, or back on the menu or set-up) until the run's frames ran out.</summary>
    Held,

    /// <summary>The run's frame limit came while the night ran and its clock counted.</summary>
    CutShort,

    /// <summary>The input left the night for another one (the level select, or a restart from night 1).</summary>
    Left,

    /// <summary>A frame threw (a problem).</summary>
    Crashed,
}

/// <summary>How one night ended and what it cost.</summary>
/// <param name="Night">The night played, 1 to 7.</param>
/// <param name="Seed">The seed of the game and of the players.</param>
/// <param name="Passed">True when the clock passed 8:00.</param>
/// <param name="Outcome">"passed", "lost: " and what did it (a bot, "energy out", "caught"), or why play stopped
/// ("stalled", "not started", "held", "cut short", "left", "crashed").</param>
/// <param name="Clock">The clock at the end.</param>
/// <param name="Energy">Energy left at the end, 0 to 1.</param>
/// <param name="CameraSwitches">Times a security camera came on screen.</param>
/// <param name="DoorSeconds">Seconds of game time with a door closed.</param>
/// <param name="Frames">Frames the run took.</param>
public sealed record NightResult(int Night, int Seed, bool Passed, string Outcome, string Clock, float Energy, int CameraSwitches, float DoorSeconds, long Frames)
{
    /// <summary>The loss cause alone ("Foxy", "energy out"), "passed", or the outcome when play stopped otherwise.</summary>
    public string Cause => Outcome.StartsWith("lost: ", StringComparison.Ordinal) ? Outcome[6..] : Outcome;

    /// <summary>How the night ended; a stall that still ended in a loss is given here.</summary>
    public NightEnd End { get; init; } = EndOf(Outcome);

    /// <summary>The end an outcome text stands for.</summary>
    public static NightEnd EndOf(string outcome) => outcome switch
    {
        "passed" => NightEnd.Passed,
        "lost: energy out" => NightEnd.PowerOut,
        "stalled" => NightEnd.Stalled,
        "not started" => NightEnd.NotStarted,
        "held" => NightEnd.Held,
        "cut short" => NightEnd.CutShort,
        "left" => NightEnd.Left,
        "crashed" => NightEnd.Crashed,
        _ => NightEnd.Caught,
    };

    /// <summary>The name of an end in reports.</summary>
    public static string Name(NightEnd end) => end switch
    {
        NightEnd.PowerOut => "power out",
        NightEnd.NotStarted => "not started",
        NightEnd.CutShort => "cut short",
        _ => end.ToString().ToLowerInvariant(),
    };

    /// <summary>One line for the console.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"night {Night}  seed {Seed,-6} {Outcome,-18} clock {Clock,-5}  energy {Energy * 100f,3:0}%  camera switches {CameraSwitches,4}  door closed {DoorSeconds,6:0.0} s");
}

/// <summary>Who plays a night run and what is checked.</summary>
public sealed record NightRunOptions
{
    /// <summary>The scripted guard plays.</summary>
    public bool Autopilot { get; init; } = true;

    /// <summary>Random input is added (or, without the guard, is all the input).</summary>
    public bool Monkey { get; init; }

    /// <summary>Chance per frame of a monkey input.</summary>
    public float MonkeyRate { get; init; } = 0.08f;

    /// <summary>The invariants are checked after every frame.</summary>
    public bool Checks { get; init; }

    /// <summary>Frames before a run that has not ended is stopped (a running night takes about 12 000).</summary>
    public int MaxFrames { get; init; } = 100_000;

    /// <summary>Frames the night may be held (menu, set-up, pause, adverts) before the run is stopped.</summary>
    public int MaxHeldFrames { get; init; } = 20_000;

    /// <summary>The run is recorded, so a problem can be written out as a replay.</summary>
    public bool Record { get; init; }
}

/// <summary>
/// Plays one night from the menu on a fresh run whose store holds the nights before it, at the fixed
/// frame time of the headless host, and reads the result off the screen.
/// </summary>
public static class NightRunner
{
    /// <summary>Frames the jumpscare is given to show whose head it is.</summary>
    private const int LoseFrames = 240;

    /// <summary>Plays night <paramref name="night"/> with seed <paramref name="seed"/>; problems go to <paramref name="checks"/> when asked for.</summary>
    public static NightResult Play(int night, int seed, NightRunOptions options, out SoakChecks? checks) =>
        Play(night, seed, options, out checks, out _);

    /// <summary>
    /// Plays night <paramref name="night"/> with seed <paramref name="seed"/>; problems go to <paramref name="checks"/>
    /// when asked for, and the recording to <paramref name="recording"/> when <see cref="NightRunOptions.Record"/> is set.
    /// </summary>
    public static NightResult Play(int night, int seed, NightRunOptions options, out SoakChecks? checks, out ReplayFile? recording)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(night, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(night, ControlCam.LastNight);
        var runtime = NewRun(night, seed);
        var eyes = new NightObserver(runtime);
        var clockWatch = new ClockWatch(runtime, eyes);
        checks = options.Checks ? new SoakChecks(runtime, eyes) : null;
        var recorder = options.Record ? new ReplayRecorder(runtime, seed, SceneFlow.MenuScene, ReplayHost.Soak) : null;
        recording = recorder?.File;
        var pilot = options.Autopilot ? new Autopilot(eyes, unchecked(seed * 7919 + night)) : null;
        var monkey = options.Monkey ? new Monkey(runtime, unchecked(seed * 104729 + night)) { Rate = options.MonkeyRate } : null;

        int switches = 0, lastView = -1;
        float doorSeconds = 0f, energy = 1f;
        string clock = "0:00";
        long lostAt = -1, leftAt = -1;
        int frozen = 0, held = 0;
        bool sawNight = false, clockRan = false;
        string? outcome = null;
        bool passed = false;

        try
        {
            runtime.Scenes.LoadNow(SceneFlow.MenuScene);
        }
        catch (Exception e) when (checks is not null)
        {
            checks.Report($"the menu failed to load: {e.GetType().Name}: {e.Message}");
            return new NightResult(night, seed, false, "crashed", clock, energy, 0, 0f, 0);
        }
        eyes.Update();
        for (int frame = 0; frame < options.MaxFrames && held < options.MaxHeldFrames; frame++)
        {
            pilot?.Act();
            monkey?.Act();
            recorder?.BeforeFrame(HeadlessHost.FrameSeconds);
            try
            {
                runtime.Step(HeadlessHost.FrameSeconds);
            }
            catch (Exception e) when (checks is not null)
            {
                checks.Report($"{e.GetType().Name}: {e.Message} {Where(e)}");
                outcome = "crashed";
                break;
            }
            recorder?.AfterFrame();
            eyes.Update();
            checks?.Check();
            clockWatch.Update();
            if (clockWatch.Stall is { } stall)
            {
                checks?.Report(stall);
                outcome = "stalled";
                break;
            }
            bool thisNight = eyes.InNight && eyes.Night == night;
            held = clockWatch.Running && (thisNight || leftAt >= 0) ? 0 : held + 1;
            clockRan |= clockWatch.Running && thisNight && eyes.Controller!.timer > 0;

            if (thisNight)
            {
                sawNight = true;
                energy = eyes.Energy;
                clock = eyes.ClockText;
                if (eyes.ClosedDoors > 0) doorSeconds += runtime.Time.DeltaTime;
                if (eyes.ShownView != lastView && eyes.ShownView >= 0 && eyes.ShownView < eyes.CameraCount) switches++;
                lastView = eyes.ShownView;
            }
            if (leftAt < 0 && eyes.Screen is ScreenKind.SetUp or ScreenKind.Office or ScreenKind.Monitor && eyes.Night > 0 && eyes.Night != night)
            {
                // Another night is up (the level select, or a restart from night 1): play goes on, checked, for a while.
                leftAt = frame;
            }
            if (leftAt >= 0)
            {
                if (frame - leftAt >= options.MaxHeldFrames) break;
                continue;
            }
            if (!sawNight) continue;
            frozen = eyes.InNight && runtime.Time.TimeScale <= 0f ? frozen + 1 : 0;
            if (frozen > SoakChecks.FrozenFrames)
            {
                outcome = "stalled";
                break;
            }
            if ((eyes.Screen == ScreenKind.Passed && eyes.Night == night + 1) || (eyes.Screen == ScreenKind.Won && night == ControlCam.LastNight))
            {
                passed = true;
                outcome = "passed";
                clock = ControlCam.ClockText(ControlCam.NightLength + 1);
                break;
            }
            if (eyes.Screen == ScreenKind.Lost)
            {
                if (lostAt < 0) lostAt = runtime.Time.FrameCount;
                energy = eyes.Energy;
                string? by = eyes.Energy <= 0f ? "energy out"
                    : eyes.Controller?.gameMode == ControlCam.CaughtMode ? "caught"
                    : eyes.ScreamingBot?.ToString();
                if (by is not null || runtime.Time.FrameCount - lostAt > LoseFrames)
                {
                    outcome = $"lost: {by ?? "unknown"}";
                    break;
                }
            }
            else if (eyes.Screen == ScreenKind.Menu && monkey is not null && pilot is null)
            {
                // The monkey left the game; it may find its way back.
                sawNight = false;
            }
        }
        recorder?.Stop();
        bool endedRunning = clockWatch.Running && eyes.InNight && eyes.Night == night;
        outcome ??= leftAt >= 0 ? "left" : endedRunning ? "cut short" : clockRan ? "held" : "not started";
        var result = new NightResult(night, seed, passed, outcome, clock, energy, switches, doorSeconds, runtime.Time.FrameCount);
        // A clock still at 0:00 once the night has run a while: the night ran without its clock.
        bool noClock = clock == ControlCam.ClockText(0) && clockWatch.RunningSteps > StallSteps;
        if (noClock && result.End is NightEnd.PowerOut or NightEnd.CutShort)
        {
            checks?.Report($"the night ended ({NightResult.Name(result.End)}) with its clock still at {clock} after {clockWatch.RunningSteps} running fixed steps");
            result = result with { End = NightEnd.Stalled };
        }
        return result;
    }

    /// <summary>Running fixed steps after which a clock still at 0:00 means it never started (the first minute takes 21).</summary>
    public const int StallSteps = 60;

    // The innermost frame of the game's own code that threw, for a one-line report.
    private static string Where(Exception e)
    {
        var trace = new System.Diagnostics.StackTrace(e, fNeedFileInfo: false);
        foreach (var frame in trace.GetFrames())
        {
            // Names only, not reflection: they are kept in an ahead-of-time build too.
            if (System.Diagnostics.DiagnosticMethodInfo.Create(frame) is { DeclaringTypeName: { } type } method && type.StartsWith("NightShift.", StringComparison.Ordinal))
                return $"in {type[(type.LastIndexOfAny(['.', '+']) + 1)..]}.{method.Name}";
        }
        return "";
    }

    /// <summary>A fresh run of the game with a memory store that holds the nights before <paramref name="night"/>.</summary>
    public static Runtime NewRun(int night, int seed)
    {
        var store = new MemoryKeyValueStore();
        if (night > 1)
        {
            store.SetInt(SaveKeys.GameMode, night - 1);
            store.SetInt(SaveKeys.LevelEnded, night - 1);
            store.SetInt(SaveKeys.LevelCurrent, night);
            for (int n = 1; n < night; n++) store.SetInt(SaveKeys.LevelStars(n), 1);
        }
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Store = store });
        SceneSetup.Register(runtime);
        return runtime;
    }
}
