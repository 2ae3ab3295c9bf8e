using System.Reflection;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Which kind of run a recording comes from: each sets its run up its own way.</summary>
public enum ReplayHost
{
    /// <summary>The headless host.</summary>
    Headless,

    /// <summary>The window.</summary>
    Window,

    /// <summary>A soak run of the scripted players.</summary>
    Soak,
}

/// <summary>
/// Records a run as it is played: every input call the host or a scripted player makes, the frame times,
/// the window's focus, and a state hash every <see cref="ReplayFile.HashEvery"/> frames. Start it before
/// the first frame, call <see cref="BeforeFrame"/> just before each step and <see cref="AfterFrame"/> after it.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Runtime runtime;
    private readonly Action<InputEvent> journal;
    private double frameSeconds = double.NaN;
    private bool? focus;

    /// <summary>Starts recording a run whose store holds its starting save now.</summary>
    public ReplayRecorder(Runtime runtime, int seed, int scene, ReplayHost host, bool noAds = false, bool houseAds = false, byte[]? settings = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        File = new ReplayFile
        {
            Version = ProgramVersion,
            Seed = seed,
            Scene = scene,
            Window = host == ReplayHost.Window,
            Soak = host == ReplayHost.Soak,
            NoAds = noAds,
            HouseAds = houseAds,
            Dev = runtime.ProgramState<DeveloperMode>().Enabled,
            Settings = settings,
            Store = [.. StateHash.GameKeys.Where(runtime.Store.HasKey).Select(k => (k, runtime.Store.GetInt(k)))],
        };
        journal = Note;
        runtime.Input.Journal = journal;
    }

    /// <summary>This program's version, as replay files and --version name it.</summary>
    public static string ProgramVersion
    {
        get
        {
            var assembly = typeof(ReplayRecorder).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>What has been recorded so far.</summary>
    public ReplayFile File { get; }

    /// <summary>Notes the frame time and (in a window) the focus of the frame about to run.</summary>
    public void BeforeFrame(double seconds, bool? hasFocus = null)
    {
        long frame = runtime.Time.FrameCount + 1;
        if (!seconds.Equals(frameSeconds))
        {
            frameSeconds = seconds;
            File.Entries.Add(new ReplayEntry(frame, null, seconds, null));
        }
        if (hasFocus is { } f && f != focus)
        {
            focus = f;
            File.Entries.Add(new ReplayEntry(frame, null, double.NaN, f));
        }
    }

    /// <summary>Notes the end of a frame, with its hash when one is due.</summary>
    public void AfterFrame()
    {
        long frame = runtime.Time.FrameCount;
        File.Frames = frame;
        if (frame % ReplayFile.HashEvery == 0) File.Hashes.Add((frame, StateHash.Of(runtime)));
    }

    /// <summary>Writes a recording where --record asked; false (with one line) when it cannot be written.</summary>
    public static bool Keep(ReplayFile file, string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            file.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"nightshift: --record: cannot write '{path}': {e.Message}");
            return false;
        }
        output.WriteLine($"Recorded {file.Frames} frames to {path}; replay with: {ReplayStore.Command(path)}");
        return true;
    }

    /// <summary>Stops listening to the input.</summary>
    public void Stop()
    {
        if (ReferenceEquals(runtime.Input.Journal, journal)) runtime.Input.Journal = null;
    }

    private void Note(InputEvent e)
    {
        var input = runtime.Input;
        // A host sets the pointer and the axes every frame; only changes matter.
        if (e.Kind == InputEventKind.PointerMove && input.PointerPosition == e.Position) return;
        if (e.Kind == InputEventKind.Axis && input.GetAxis(e.Name ?? "").Equals(e.Value)) return;
        File.Entries.Add(new ReplayEntry(runtime.Time.FrameCount + 1, e, double.NaN, null));
    }
}
