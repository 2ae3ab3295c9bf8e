using System.Globalization;
using System.Runtime.ExceptionServices;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// One run of the game as both hosts start it: the store, the seeded runtime, the scene list and the
/// start scene, with the debug log written out as it comes. Disposing it lets go of the save, so that
/// another run may write it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private Thread? building;
    private ExceptionDispatchInfo? buildFailure;

    private readonly HostOptions options;

    private GameSession(Runtime runtime, string? storePath, HostOptions options, int startScene)
    {
        Runtime = runtime;
        StorePath = storePath;
        this.options = options;
        StartScene = startScene;
    }

    /// <summary>The run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The store file in use, or null for a run that keeps its store in memory.</summary>
    public string? StorePath { get; }

    /// <summary>
    /// The making of the run's pictures and sounds in the background, for a host with a window; done at once
    /// without one. Until <see cref="PrepareRest"/> it covers only what the start scene asked for.
    /// </summary>
    public Task Preparation { get; private set; } = Task.CompletedTask;

    /// <summary>Build index of the scene the run starts in.</summary>
    internal int StartScene { get; set; }

    /// <summary>Starts a run for these options and loads the start scene; throws <see cref="UsageException"/> for an unknown scene.</summary>
    public static GameSession Start(HostOptions options, TextWriter output, HostHooks? hooks = null)
    {
        var session = Open(options, output, hooks);
        session.LoadStartScene();
        return session;
    }

    /// <summary>
    /// Starts a run for these options, its settings read and its scenes registered, without loading the
    /// start scene yet; throws <see cref="UsageException"/> for an unknown scene. A bench or test host's
    /// hooks add their scenes after the game's.
    /// </summary>
    public static GameSession Open(HostOptions options, TextWriter output, HostHooks? hooks = null)
    {
        // A run without a window is a script or a check: it touches no save but the one it was given.
        string? storePath = options.StorePath ?? (options.Headless ? null : DataPaths.DefaultStorePath);
        IKeyValueStore store = storePath is null ? new MemoryKeyValueStore() : FileKeyValueStore.Open(storePath);
        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Store = store });
        // The runtime logs the store's start-up warnings as it is made: write those out first.
        var sink = new LogSink(output, options.Verbose);
        foreach (var entry in runtime.Log.Entries) sink.Write(entry);
        runtime.Log.Written += sink.Write;
        // Sessions of different runs must tell apart; nothing of the game's rules reads the identifier.
        runtime.Device.SessionIdSource = () => Guid.NewGuid().ToString("N")[..12];
        if (!options.Headless)
        {
            // A player's run shows the real time on the wall clock and keeps its analytics on disk; a headless
            // run stays on the runtime's fixed clock and in-memory events, so it replays the same and writes nothing.
            runtime.Device.LocalTimeSource = () => DateTime.Now;
            runtime.Analytics.FilePath = AnalyticsService.DefaultFilePath;
        }
        if (options.NoAds) runtime.Ads.Enabled = false;
        runtime.ProgramState<Game.DeveloperMode>().Enabled = options.Dev;
        SettingsSetup.Load(runtime, options);
        SceneSetup.Register(runtime);
        hooks?.RegisterScenes(runtime);
        return new GameSession(runtime, storePath, options, ResolveScene(runtime, options.Scene));
    }

    /// <summary>Lets go of the store file (its lock); the run saves nothing after this.</summary>
    public void Dispose() => (Runtime.Store as IDisposable)?.Dispose();

    /// <summary>
    /// Flushes the store and says in a few words what became of it: "store flushed" only when the file was
    /// written. <paramref name="failure"/> is the line to warn with when progress could not be saved, else null.
    /// </summary>
    public string FlushStore(out string? failure)
    {
        Runtime.Store.Flush();
        failure = null;
        if (Runtime.Store is not FileKeyValueStore file) return "nothing saved (no --store given)";
        switch (file.LastFlush)
        {
            case FlushResult.Written:
                return "store flushed";
            case FlushResult.Unchanged:
                return "store unchanged";
            default:
                failure = file.FlushProblem;
                return "store not saved";
        }
    }

    /// <summary>A session around a replay's run, whose start scene the replay has loaded; the window makes its pictures meanwhile.</summary>
    internal static GameSession ForReplay(ReplayPlayer player, HostOptions options)
    {
        var session = new GameSession(player.Runtime, null, options, player.Runtime.Scenes.ActiveBuildIndex);
        session.PrepareAsked();
        return session;
    }

    /// <summary>Loads the start scene now, on this thread.</summary>
    public void LoadStartScene()
    {
        Runtime.Scenes.LoadNow(StartScene);
        // A run without a window reads no pixels and no samples, so it makes none.
        if (!options.Headless) PrepareAsked();
    }

    // The first scene's pictures, meshes and sounds (unless muted) on other cores while the window opens;
    // the rest waits for the first frame, so the window's start does not share the machine with it.
    private void PrepareAsked()
    {
        var art = Task.WhenAll(Game.GameArt.Of(Runtime).StartPreparingAsked(), Game.GameModels.Of(Runtime).StartPreparingAsked());
        Preparation = options.Mute ? art : Task.WhenAll(art, Game.GameSounds.Of(Runtime).StartPreparingAsked());
        // Drawing pictures (a first start) leaves scratch canvases behind: their memory goes back now, from this worker,
        // while the window's thread is most likely still opening the window in native code, which a collection does not
        // stop. Read from the cache, they leave next to nothing, and the collection would only slow the window's start
        // (measured: 6 ms more of InitWindow, 2-3 MB more at the peak). One cache serves the run's pictures, meshes and sounds.
        var cache = Game.GameArt.Of(Runtime).Cache;
        Preparation.ContinueWith(_ =>
        {
            if (cache.Made > 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts making every picture, mesh and sound (unless muted) the run has not made yet, in the background,
    /// so later scenes find theirs ready; a host with a window calls it once its first frame is shown.
    /// </summary>
    public void PrepareRest()
    {
        if (options.Headless) return;
        var art = Task.WhenAll(Preparation, Game.GameArt.Of(Runtime).StartPreparing(), Game.GameModels.Of(Runtime).StartPreparing());
        Preparation = options.Mute ? art : Task.WhenAll(art, Game.GameSounds.Of(Runtime).StartPreparing());
    }

    /// <summary>
    /// Loads the start scene on a thread of its own, so the host can open its window meanwhile. Nothing may
    /// touch the run until <see cref="WaitForStartScene"/> returns.
    /// </summary>
    public void BeginStartScene()
    {
        building = new Thread(() =>
        {
            try
            {
                Runtime.MakeCurrent();
                LoadStartScene();
            }
            catch (Exception e)
            {
                buildFailure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = "start scene" };
        building.Start();
    }

    /// <summary>Waits for the start scene begun by <see cref="BeginStartScene"/>, and throws what its build threw.</summary>
    public void WaitForStartScene()
    {
        building?.Join();
        building = null;
        buildFailure?.Throw();
    }

    /// <summary>
    /// Where the run's log lines go: warnings and errors to the terminal, every line to the log file in the
    /// state directory, and with --verbose every line to the terminal too. Colour markup is coloured on a
    /// terminal and dropped everywhere else.
    /// </summary>
    internal sealed class LogSink(TextWriter output, bool verbose)
    {
        private readonly bool colour = ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected
            && Environment.GetEnvironmentVariable("NO_COLOR") is null;

        // Outside text in a line (paths, file contents) is escaped before the markup is coloured, so the
        // line stays one line and only the game's own colours reach the terminal.
        public void Write(LogEntry entry)
        {
            if (verbose || entry.Level != LogLevel.Info) output.WriteLine(Format(entry, RichText.ForTerminal(TextLine.OneLine(entry.Text), colour)));
            RunLog.Append(Format(entry, RichText.Strip(TextLine.OneLine(entry.Text))));
        }

        private static string Format(LogEntry entry, string text) => entry.Level switch
        {
            LogLevel.Warning => $"warning: {text}",
            LogLevel.Error => $"error: {text}",
            _ => text,
        };
    }

    private static int ResolveScene(Runtime runtime, string? scene)
    {
        var scenes = runtime.Scenes;
        if (scene is null) return 0;
        if (int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (scenes.Get(index) is not null) return index;
        }
        else if (scenes.Get(scene) is { } byName)
        {
            return byName.BuildIndex;
        }
        string known = string.Join(", ", scenes.Entries.Select(e => $"{e.BuildIndex} {e.Name}"));
        throw new UsageException($"--scene: no scene '{TextLine.Excerpt(scene)}' (scenes: {known})");
    }
}
