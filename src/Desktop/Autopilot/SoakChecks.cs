using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// What must hold after every frame of any play, however wild: energy in [0, 1], exactly one camera view
/// on while a night runs, the closed-door count equal to the doors shut once the controller has corrected
/// it, store values within what the game writes, and no night that stands still with nothing on screen
/// (pause, set-up, a result) to say why. Problems are collected, not thrown, so a soak run
/// reports them all with the frame they appeared on.
/// </summary>
public sealed class SoakChecks
{
    /// <summary>Problems kept word for word; later ones are only counted.</summary>
    public const int KeptProblems = 20;

    private static readonly string[] StarKeys = [.. Enumerable.Range(1, ControlCam.LastNight).Select(SaveKeys.LevelStars)];

    private readonly Runtime runtime;
    private readonly NightObserver eyes;
    private readonly MemoryKeyValueStore? store;
    private readonly List<string> problems = [];

    /// <summary>Checks on a run; the store is checked when it is a memory store.</summary>
    public SoakChecks(Runtime runtime, NightObserver eyes)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.eyes = eyes ?? throw new ArgumentNullException(nameof(eyes));
        store = runtime.Store as MemoryKeyValueStore;
    }

    /// <summary>Frames the office or monitor may show with time stopped before the night counts as frozen.</summary>
    public const int FrozenFrames = 600;

    private int frozenFor;
    private int flushesSeen;

    /// <summary>Frames checked.</summary>
    public long Frames { get; private set; }

    /// <summary>Problems found, in all.</summary>
    public int ProblemCount { get; private set; }

    /// <summary>The first <see cref="KeptProblems"/> problems, each with its frame.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Notes a problem that the run itself hit (an exception from a frame).</summary>
    public void Report(string problem) => Add(problem);

    /// <summary>Checks the state after a frame (call after the observer has read it).</summary>
    public void Check()
    {
        Frames++;
        if (eyes.Controller is { IsDestroyed: false } cc) CheckNight(cc);
        if (store is not null) CheckStore(store);
    }

    private void CheckNight(ControlCam cc)
    {
        float e = cc.energy.FillAmount;
        if (!(e >= 0f && e <= 1f)) Add($"energy {e} is outside [0, 1]");
        if (eyes.InNight)
        {
            int on = 0;
            foreach (var view in cc.cam)
            {
                if (view.ActiveSelf) on++;
            }
            if (on != 1) Add($"{on} camera views are on during the night");
        }
        // The controller mends the count at the end of its frame step while time runs.
        if (eyes.InNight && runtime.Time.TimeScale > 0f && cc.gameMode != ControlCam.CaughtMode && cc.countdoor != eyes.ClosedDoors)
            Add($"countdoor is {cc.countdoor} with {eyes.ClosedDoors} doors closed");
        frozenFor = eyes.InNight && runtime.Time.TimeScale <= 0f ? frozenFor + 1 : 0;
        if (frozenFor == FrozenFrames)
            Add($"the night has stood still for {FrozenFrames} frames at {eyes.ClockText} on the {(eyes.Screen == ScreenKind.Office ? "office" : "monitor")} with nothing on screen holding it");
    }

    private void CheckStore(MemoryKeyValueStore s)
    {
        CheckValues(s.Values, "");
        // A key written and deleted in one frame is only seen in what the flush made durable.
        if (s.FlushCount != flushesSeen)
        {
            flushesSeen = s.FlushCount;
            CheckValues(s.Flushed, "flushed ");
        }
    }

    private void CheckValues(IReadOnlyDictionary<string, int> values, string which)
    {
        foreach (var (key, value) in values)
        {
            if (StoreRange(key) is not var (low, high))
            {
                Add($"{which}store key \"{key}\" = {value} is not one the game writes");
                continue;
            }
            if (value < low || value > high) Add($"{which}store key \"{key}\" = {value} is outside {low} to {high}");
        }
    }

    /// <summary>The values the game writes under a key, or null for a key it does not write ("Save" among them).</summary>
    public static (int Low, int High)? StoreRange(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (key)
        {
            case SaveKeys.GameMode: return (0, ControlCam.LastNight - 1);
            case SaveKeys.Battery: return (0, 99);
            case SaveKeys.LevelCurrent: return (0, ControlCam.LastNight);
            case SaveKeys.LevelEnded: return (0, ControlCam.LastNight);
            case SaveKeys.Score: return (0, int.MaxValue);
            case SaveKeys.ParamLevel: return (SaveKeys.ParamLevelMain, SaveKeys.ParamLevelSelect);
        }
        return Array.IndexOf(StarKeys, key) >= 0 ? (SaveKeys.MinStars, SaveKeys.MaxStars) : null;
    }

    private void Add(string problem)
    {
        ProblemCount++;
        if (problems.Count < KeptProblems) problems.Add($"frame {runtime.Time.FrameCount}: {problem}");
    }
}
