using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's sounds, synthesised in code: mono float PCM at levels set per kind (effects near −6 dBFS,
/// room tones near −18 dBFS, the scream just under full scale). One per program run. A clip is handed out
/// at once with its length; its samples are read from the asset cache (or made and kept there, the first
/// time) when they are first read, so a run that plays to no device reads and makes none.
/// <see cref="Prepare"/> reads all at once, in parallel; <see cref="StartPreparingAsked"/> reads those asked
/// for so far (the scene in hand's) on a few background threads, and <see cref="StartPreparing"/> also sees
/// that the rest are on disk for later without holding them; a clip read meanwhile waits only for itself.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The asset cache's kind for sounds (one folder per build).</summary>
    internal const string CacheKind = "sounds";

    private readonly Dictionary<AudioClip, KeptAsset<float>> kept = new(ReferenceEqualityComparer.Instance);
    private readonly AssetSet<AudioClip> clips;
    private readonly Func<AssetCache> cacheOf;
    private AssetCache? cache;

    private GameSounds(Func<AssetCache> cacheOf)
    {
        this.cacheOf = cacheOf;
        clips = new(SoundRecipes.Recipes.Select(r => (r.Name, (Func<AudioClip>)(() => Kept(r)))), c => c.HasSamples, c => _ = c.Samples);
    }

    /// <summary>The sounds of a program run.</summary>
    public static GameSounds Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        if (holder.Sounds is null)
        {
            var run = RunCache.Of(runtime);
            holder.Sounds = new GameSounds(() => run.Cache);
        }
        return holder.Sounds;
    }

    /// <summary>A run's sounds kept in a cache of their own (for tests and benchmarks).</summary>
    internal static GameSounds With(AssetCache cache) => new(() => cache);

    /// <summary>The cache the samples are read from and written to; opened when the first clip is read or kept.</summary>
    public AssetCache Cache => LazyInitializer.EnsureInitialized(ref cache, cacheOf);

    /// <summary>Reads every clip not held yet, in parallel, and returns when all are in memory.</summary>
    public GameSounds Prepare()
    {
        AssetBuild.Start([.. clips.PendingAsked(), .. clips.PendingRest()], Environment.ProcessorCount).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>
    /// Starts, on a few background threads, reading the clips asked for so far and seeing that every other one
    /// is on disk (made and written if it is not, and not kept in memory); the task ends when all are done.
    /// </summary>
    public Task StartPreparing() => AssetBuild.Start([.. clips.PendingAsked(), .. clips.PendingRest(IsReady, Keep)], AssetBuild.BackgroundWorkers);

    /// <summary>Starts reading only the clips asked for so far and not held yet (the scene in hand's) on a few background threads.</summary>
    public Task StartPreparingAsked() => AssetBuild.Start(clips.PendingAsked(), AssetBuild.BackgroundWorkers);

    /// <summary>A clip by name (see <see cref="SoundNames"/>).</summary>
    public AudioClip Clip(string name) =>
        clips.TryGet(name, out var c) ? c : throw new ArgumentException($"no sound named '{name}'", nameof(name));

    // The length is known before the making, so a clip costs nothing until its samples are read.
    private AudioClip Kept(ClipRecipe r)
    {
        string key = AssetCache.KeyOf(w =>
        {
            w.Write(r.Name);
            w.Write(r.Rate);
            w.Write(r.Frames);
        });
        var samples = new KeptAsset<float>(CacheKind, key, r.Frames, r.Make, () => Cache);
        var clip = new AudioClip(r.Name, r.Frames, r.Rate, 1, samples.Read, into => samples.Stream((run, at) => into(run, at)));
        kept.Add(clip, samples);
        return clip;
    }

    private bool IsReady(AudioClip clip) => clip.HasSamples || kept[clip].IsKept;

    // A cache that cannot be written leaves the samples held instead.
    private void Keep(AudioClip clip)
    {
        if (!kept[clip].Keep()) _ = clip.Samples;
    }

    /// <summary>Where the run's sounds are kept.</summary>
    internal sealed class Holder
    {
        public GameSounds? Sounds;
    }
}
