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
}
