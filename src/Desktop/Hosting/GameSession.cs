using System.Globalization;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// One run of the game as both hosts start it: the store, the seeded runtime, the scene list and the
/// start scene, with the debug log written out as it comes.
/// </summary>
public sealed class GameSession
{
    private GameSession(Runtime runtime, string storePath)
    {
        Runtime = runtime;
        StorePath = storePath;
    }

    /// <summary>The run.</summary>
    public Runtime Runtime { get; }

    /// <summary>The store file in use.</summary>
    public string StorePath { get; }

    /// <summary>Starts a run for these options and loads the start scene; throws <see cref="UsageException"/> for an unknown scene.</summary>
    public static GameSession Start(HostOptions options, TextWriter output)
    {
        string storePath = options.StorePath ?? DataPaths.DefaultStorePath;
        var store = FileKeyValueStore.Open(storePath);
        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Store = store });
        // The runtime logs the store's start-up warnings as it is made: write those out first.
        foreach (var entry in runtime.Log.Entries) output.WriteLine(Format(entry));
        runtime.Log.Written += entry => output.WriteLine(Format(entry));
        if (options.NoAds) runtime.Ads.Enabled = false;
        SettingsSetup.Load(runtime, options);
        SceneSetup.Register(runtime, output);
        runtime.Scenes.LoadNow(ResolveScene(runtime, options.Scene));
        if (!options.Headless)
        {
            // The window draws every picture sooner or later, and plays every sound unless muted: make them on
            // other cores while the window opens, those of the first scene first. A run without a window
            // reads no pixels and no samples, so it makes none.
            _ = Game.GameArt.Of(runtime).StartPreparing();
            if (!options.Mute) _ = Game.GameSounds.Of(runtime).StartPreparing();
        }
        return new GameSession(runtime, storePath);
    }

    private static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => $"warning: {entry.Text}",
        LogLevel.Error => $"error: {entry.Text}",
        _ => entry.Text,
    };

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
        throw new UsageException($"--scene: no scene '{scene}' (scenes: {known})");
    }
}
