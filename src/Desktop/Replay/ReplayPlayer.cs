using System.Globalization;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Plays a recording back on a run made from it (its seed, settings and starting save in a store in memory,
/// so the player's files are never touched) and checks the state hash wherever the file holds one.
/// Call <see cref="BeforeFrame"/> for the frame time, step the run, then <see cref="AfterFrame"/>.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile file;
    private int entry, hash;
    private double frameSeconds = HeadlessHost.FrameSeconds;

    private ReplayPlayer(ReplayFile file, Runtime runtime)
    {
        this.file = file;
        Runtime = runtime;
    }

    /// <summary>The run played.</summary>
    public Runtime Runtime { get; }

    /// <summary>Frames the recording holds.</summary>
    public long Frames => file.Frames;

    /// <summary>Hashes compared so far, all equal.</summary>
    public int HashesEqual { get; private set; }

    /// <summary>The first difference, as one line; null while every hash matched.</summary>
    public string? Difference { get; private set; }

    /// <summary>True once every recorded frame has run.</summary>
    public bool Done => Runtime.Time.FrameCount >= file.Frames;

    /// <summary>Reads a replay file; throws <see cref="UsageException"/> with one line when it cannot.</summary>
    public static ReplayFile Read(string path)
    {
        try
        {
            if (RegularFile.KindOf(path) == FileKind.Missing) throw new UsageException($"--replay: no file '{TextLine.Excerpt(path)}'");
            // A pipe, a device or a link is refused before it is opened; no more than a replay can be is read.
            var bytes = RegularFile.ReadAtMost(path, ReplayFile.MaximumFileBytes);
            return ReplayFile.Parse(new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF'));
        }
        catch (FileTooLargeException)
        {
            throw new UsageException($"--replay: '{TextLine.Excerpt(path)}' is larger than {ReplayFile.MaximumFileBytes >> 20} MB");
        }
        catch (NotRegularFileException e)
        {
            throw new UsageException($"--replay: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--replay: cannot read '{TextLine.Excerpt(path)}': {e.Message}");
        }
        catch (FormatException e)
        {
            throw new UsageException($"--replay: {TextLine.Excerpt(path)}: {e.Message}");
        }
    }

    /// <summary>A run made as the recorded one was, its start scene loaded, ready for frame 1.</summary>
    public static ReplayPlayer Start(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var store = new MemoryKeyValueStore();
        foreach (var (key, value) in file.Store) store.SetInt(key, value);
        var runtime = new Runtime(new RuntimeOptions { Seed = file.Seed, Store = store });
        runtime.ProgramState<DeveloperMode>().Enabled = file.Dev;
        var settings = PlayerSettings.Of(runtime);
        if (file.Settings is { } bytes)
        {
            try
            {
                settings.Apply(SettingsFile.Parse(bytes, []));
            }
            catch (SettingsFormatException e)
            {
                throw new UsageException($"--replay: the recorded settings cannot be read: {e.Message}");
            }
        }
        if (!file.Soak)
        {
            // As the hosts set up a run; a soak run keeps the runtime's own.
            SettingsSetup.Follow(runtime, file.NoAds);
            SettingsSetup.UseAdverts(runtime, file.HouseAds);
        }
        SceneSetup.Register(runtime);
        if (file.Scene < 0 || file.Scene >= runtime.Scenes.Count) throw new UsageException($"--replay: the recording starts in scene {file.Scene}, which this version does not have");
        runtime.Scenes.LoadNow(file.Scene);
        if (file.Window)
        {
            // What the window adds to every run, in the order it adds it.
            if (runtime.Ads.Provider is HouseAdProvider house) house.CloseAfterSeconds = null;
            CaptionBoard.Create(runtime);
            if (file.Guide) ComfortGuide.Create(runtime);
        }
        return new ReplayPlayer(file, runtime);
    }

    /// <summary>Feeds the recorded input of the frame about to run; returns its frame time.</summary>
    public double BeforeFrame()
    {
        long frame = Runtime.Time.FrameCount + 1;
        var entries = file.Entries;
        for (; entry < entries.Count && entries[entry].Frame <= frame; entry++)
        {
            var e = entries[entry];
            if (e.Input is { } input) Runtime.Input.Apply(input);
            else if (e.Focus is { } focus) Runtime.Device.SetFocus(focus);
            else frameSeconds = e.FrameSeconds;
        }
        return frameSeconds;
    }

    /// <summary>Compares the state with the recording's hash of this frame, if it has one; false at the first difference.</summary>
    public bool AfterFrame()
    {
        long frame = Runtime.Time.FrameCount;
        var hashes = file.Hashes;
        while (hash < hashes.Count && hashes[hash].Frame < frame) hash++;
        if (Difference is not null || hash >= hashes.Count || hashes[hash].Frame != frame) return Difference is null;
        ulong now = StateHash.Of(Runtime);
        if (now == hashes[hash].Hash)
        {
            HashesEqual++;
            hash++;
            return true;
        }
        Difference = string.Create(CultureInfo.InvariantCulture,
            $"replay: the state first differs at frame {frame} (hash {StateHash.Text(now)}, recorded {StateHash.Text(hashes[hash].Hash)}); {HashesEqual} hashes before it were equal");
        return false;
    }

    /// <summary>The closing line: where it first differed, or that every hash was equal.</summary>
    public string Summary => Difference ?? string.Create(CultureInfo.InvariantCulture,
        $"replay: {Runtime.Time.FrameCount} frames, {HashesEqual} of {file.Hashes.Count} hashes equal");

    /// <summary>A note when another version recorded the file, or null.</summary>
    public string? VersionNote => file.Version == ReplayRecorder.ProgramVersion ? null
        : $"replay: recorded by version {file.Version}, this is {ReplayRecorder.ProgramVersion}; a rule changed since may change the hashes";

    /// <summary>Plays the whole recording without a window; returns the exit code (1 when a hash differs).</summary>
    public static int RunHeadless(ReplayFile file, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        ReplayPlayer player;
        try
        {
            player = Start(file);
        }
        catch (UsageException e)
        {
            error.WriteLine($"nightshift: {e.Message}");
            return CommandLine.UsageError;
        }
        if (player.VersionNote is { } note) error.WriteLine($"warning: {note}");
        while (!player.Done)
        {
            player.Runtime.Step(player.BeforeFrame());
            if (!player.AfterFrame()) break;
        }
        output.WriteLine(player.Summary);
        return player.Difference is null ? CommandLine.Success : CommandLine.ProblemsFound;
    }
}
