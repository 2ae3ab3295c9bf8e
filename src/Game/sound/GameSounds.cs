using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's sounds, synthesised in code: mono float PCM at levels set per kind (effects near −6 dBFS,
/// room tones near −18 dBFS, the scream just under full scale). One per program run. A clip is handed out
/// at once with its length; its samples are made the first time they are read (a run that plays to no
/// device makes none), or all at once, in parallel, by <see cref="Prepare"/> (or in the background, those
/// asked for so far first, by <see cref="StartPreparing"/>).
/// </summary>
public sealed class GameSounds
{
    private readonly AssetSet<AudioClip> clips = new(SoundRecipes.Recipes, c => c.HasSamples, c => _ = c.Samples);

    private GameSounds()
    {
    }

    /// <summary>The sounds of a program run.</summary>
    public static GameSounds Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        return holder.Sounds ??= new GameSounds();
    }

    /// <summary>Makes every clip not made yet, in parallel, and returns when all are done.</summary>
    public GameSounds Prepare()
    {
        AssetBuild.Start([.. clips.PendingAsked(), .. clips.PendingRest()], Environment.ProcessorCount).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>Starts making every clip not made yet on a few background threads, those asked for so far first; the task ends when all are done. A clip read meanwhile waits only for itself.</summary>
    public Task StartPreparing() => AssetBuild.Start([.. clips.PendingAsked(), .. clips.PendingRest()], AssetBuild.BackgroundWorkers);

    /// <summary>Starts making only the clips asked for so far and not made yet (the scene in hand's) on a few background threads.</summary>
    public Task StartPreparingAsked() => AssetBuild.Start(clips.PendingAsked(), AssetBuild.BackgroundWorkers);

    /// <summary>A clip by name (see <see cref="SoundNames"/>).</summary>
    public AudioClip Clip(string name) =>
        clips.TryGet(name, out var c) ? c : throw new ArgumentException($"no sound named '{name}'", nameof(name));

    /// <summary>Where the run's sounds are kept.</summary>
    internal sealed class Holder
    {
        public GameSounds? Sounds;
    }
}
