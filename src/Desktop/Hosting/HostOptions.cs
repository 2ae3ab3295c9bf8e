using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>What the command line asked for, checked.</summary>
public sealed record HostOptions
{
    /// <summary>Width of the window when no size is given.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>Height of the window when no size is given.</summary>
    public const int DefaultHeight = 720;

    /// <summary>The start scene by name or build index; null for scene 0.</summary>
    public string? Scene { get; init; }

    /// <summary>The store file; null for the per-user data directory.</summary>
    public string? StorePath { get; init; }

    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Start in full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Play no sound.</summary>
    public bool Mute { get; init; }

    /// <summary>Show no adverts.</summary>
    public bool NoAds { get; init; }

    /// <summary>Serve the game's own advert card instead of the provider that never fills.</summary>
    public bool HouseAds { get; init; }

    /// <summary>Show the developer screens (the advert test).</summary>
    public bool Dev { get; init; }

    /// <summary>Print every log line on the terminal, informational ones too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Frames to run before quitting as if closed; null to run until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as PNG; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Scripted input events; empty for none.</summary>
    public InputScript Input { get; init; } = InputScript.Empty;

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The settings file; null for the per-user configuration directory.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Start from the default settings and save them over the file.</summary>
    public bool ResetSettings { get; init; }

    /// <summary>Where to write the run's recording; null for none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording to play back instead of live input; null for none.</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>True when --size was given, so it wins over the saved window size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>For benchmarks: no frame cap and no v-sync, so a frame takes what its work takes.</summary>
    internal bool Unthrottled { get; init; }

    /// <summary>For tests: every window frame steps the game a fixed 1/60 s, however long it took to draw.</summary>
    internal bool FixedStep { get; init; }

    /// <summary>For benchmarks: told the cost of every frame.</summary>
    internal Action<FrameTiming>? FrameObserver { get; init; }

    /// <summary>For benchmarks: records the window library calls of the frames drawn while it is enabled.</summary>
    internal DrawRecorder? Recorder { get; init; }

    /// <summary>For benchmarks: called after the last frame, while the window and everything drawn with are still there.</summary>
    internal Action? AfterFrames { get; init; }

    /// <summary>For benchmarks: where to save the picture of a frame by its number, or null for none.</summary>
    internal Func<int, string?>? ScreenshotAt { get; init; }

    /// <summary>For benchmarks: called before each window frame's step with the run and the frame number, to drive the scenes.</summary>
    internal Action<Runtime, int>? BeforeFrame { get; init; }
}

/// <summary>What one window frame cost, in milliseconds: the runtime's step, the drawing, and the whole frame.</summary>
internal readonly record struct FrameTiming(double StepMs, double DrawMs, double FrameMs);
