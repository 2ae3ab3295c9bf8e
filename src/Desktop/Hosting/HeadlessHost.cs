using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>The host without a window: the same runtime and scenes at a fixed frame time of 1/60 s.</summary>
public static class HeadlessHost
{
    /// <summary>Frames a headless run takes when --frames is not given (one minute of play).</summary>
    public const int DefaultFrames = 3600;

    /// <summary>The fixed frame time in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs the options' scene without a window; returns the exit code. A test host passes its hooks for its scenes.</summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter error, HostHooks? hooks = null)
    {
        GameSession session;
        try
        {
            session = GameSession.Open(options, output, hooks);
        }
        catch (UsageException e)
        {
            error.WriteLine($"nightshift: {e.Message}");
            return CommandLine.UsageError;
        }
        using var owned = session;
        var runtime = session.Runtime;
        var recorder = options.RecordPath is null ? null : new ReplayRecorder(runtime, options.Seed, session.StartScene, ReplayHost.Headless, options.NoAds, options.HouseAds,
            settings: Game.SettingsFile.Serialize(Game.PlayerSettings.Of(runtime).Settings));
        session.LoadStartScene();
        var feeder = new InputFeeder(runtime, options.Input);
        int frames = options.Frames ?? DefaultFrames;
        for (int i = 0; i < frames; i++)
        {
            feeder.FeedScripted(runtime.Time.FrameCount + 1);
            recorder?.BeforeFrame(FrameSeconds);
            runtime.Step(FrameSeconds);
            recorder?.AfterFrame();
        }
        string stored = session.FlushStore(out string? failure);
        if (recorder is not null && !ReplayRecorder.Keep(recorder.File, options.RecordPath!, output, error)) return CommandLine.UsageError;
        output.WriteLine($"Ran {runtime.Time.FrameCount} frames of scene {runtime.Scenes.ActiveBuildIndex} '{runtime.Scenes.ActiveName}' ({runtime.Time.UnscaledTime:0.##} s); {stored}.");
        if (failure is not null) error.WriteLine($"warning: {failure}");
        return CommandLine.Success;
    }
}
