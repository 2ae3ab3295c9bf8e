using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The settings of one program run and the file they live in. Program-wide state, so scenes and the host
/// see the same values; <see cref="Apply"/> replaces them, tells every listener and saves the file.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The settings in force. Treat as read-only; change them through <see cref="Apply"/>.</summary>
    public GameSettings Settings { get; private set; } = new();

    /// <summary>The file they are saved to; null when they are not saved (tests, a headless run).</summary>
    public string? FilePath { get; private set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>True when no settings file existed at start: the first start on this machine.</summary>
    public bool FirstStart { get; private set; }

    /// <summary>Raised after the settings changed.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>The settings of a run; the run's UI scale follows them from the first call on.</summary>
    public static PlayerSettings Of(Runtime runtime)
    {
        var settings = runtime.ProgramState<PlayerSettings>();
        if (!settings.drivesUi) settings.DriveUi(runtime);
        return settings;
    }

    // Apart from Of, which runs every frame: the closure over the runtime is made only here, once.
    private void DriveUi(Runtime runtime)
    {
        drivesUi = true;
        runtime.Ui.Scale = Settings.UiScale;
        Changed += s => runtime.Ui.Scale = s.UiScale;
    }

    private bool drivesUi;

    /// <summary>The settings of the current run.</summary>
    public static PlayerSettings Current => Of(Runtime.Current);

    /// <summary>
    /// Reads the settings file (or, with <paramref name="reset"/>, starts from defaults and writes them over
    /// it); problems go to the log as warnings, one line each.
    /// </summary>
    public SettingsLoad Load(string path, DebugLog log, bool reset = false)
    {
        FilePath = Path.GetFullPath(path);
        SettingsLoad result;
        if (reset)
        {
            result = new SettingsLoad(new GameSettings(), null, null, null);
            log.Info($"settings: reset to defaults ({FilePath})");
        }
        else
        {
            result = SettingsFile.Load(FilePath);
            if (result.Problem is not null) log.Warning(result.Problem);
            if (result.Warning is not null) log.Warning(result.Warning);
        }
        // A file that must stay as it is gets no saves in this run; the load said why, once.
        if (result.LeaveFileAlone) FilePath = null;
        FirstStart = result.WasMissing;
        Settings = result.Settings;
        Version++;
        if (reset || result.Problem is not null) Save(log);
        Changed?.Invoke(Settings);
        return result;
    }

    /// <summary>Puts new settings in force (clamped), tells the listeners and saves them when a file is set.</summary>
    public void Apply(GameSettings next, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(next);
        next = next.Clone();
        var clamped = next.Clamp();
        if (clamped.Count > 0) log?.Warning($"settings: clamped {string.Join(", ", clamped)}");
        Settings = next;
        Version++;
        if (log is not null) Save(log);
        Changed?.Invoke(Settings);
    }

    /// <summary>Changes some values in a copy and applies it.</summary>
    public void Update(Action<GameSettings> change, DebugLog? log = null)
    {
        var next = Settings.Clone();
        change(next);
        Apply(next, log);
    }

    /// <summary>Writes the file when one is set; a failure is one warning and the settings stay in force.</summary>
    public void Save(DebugLog log)
    {
        if (FilePath is null) return;
        if (SettingsFile.Save(FilePath, Settings) is { } problem) log.Warning(problem);
    }
}
