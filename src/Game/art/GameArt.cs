using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's pictures, drawn in code: UI sprites sized for the 1280×720 canvas and tileable textures
/// for the 3D materials. One per program run, shared by every scene load. A sprite or texture is handed
/// out at once with its size; its pixels are read from the asset cache (or drawn there, the first time) when
/// they are first read, so a run without a window reads and draws none. <see cref="Prepare"/> reads all that
/// are not held yet at once, on every core; <see cref="StartPreparingAsked"/> reads those asked for so far
/// (the scene in hand's) on a few background threads, and <see cref="StartPreparing"/> also sees that the
/// rest are on disk for later scenes without holding them; a picture read meanwhile waits only for itself.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<Texture, KeptPicture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly AssetSet<Sprite> sprites;
    private readonly AssetSet<Texture> textures;
    private readonly Func<AssetCache> cacheOf;
    private AssetCache? cache;

    private GameArt(Func<AssetCache> cacheOf)
    {
        this.cacheOf = cacheOf;
        sprites = new(UiArt.Recipes.Select(r => (r.Name, (Func<Sprite>)(() => new Sprite(r.Name, Kept(r).Texture, r.Border)))), s => s.Texture.WasDrawn, s => _ = s.Texture.Rgba);
        textures = new(TextureArt.Recipes.Select(r => (r.Name, (Func<Texture>)(() => Kept(r).Texture))), t => t.WasDrawn, t => _ = t.Rgba);
    }

    /// <summary>The art of a program run.</summary>
    public static GameArt Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        if (holder.Art is null)
        {
            var run = RunCache.Of(runtime);
            holder.Art = new GameArt(() => run.Cache);
        }
        return holder.Art;
    }

    /// <summary>A run's art kept in a cache of its own (for tests and benchmarks).</summary>
    internal static GameArt With(AssetCache cache) => new(() => cache);

    /// <summary>The cache the pictures are read from and written to; opened when the first picture is read or kept.</summary>
    public AssetCache Cache => LazyInitializer.EnsureInitialized(ref cache, cacheOf);

    /// <summary>Reads every sprite and texture not held yet, in parallel, and returns when all are in memory.</summary>
    public GameArt Prepare()
    {
        AssetBuild.Start([.. sprites.PendingAsked(), .. textures.PendingAsked(), .. sprites.PendingRest(), .. textures.PendingRest()], Environment.ProcessorCount).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>
    /// Starts, on a few background threads, reading the sprites and textures asked for so far and seeing that
    /// every other one is on disk (drawn and written if it is not, and not kept in memory); the task ends when all are done.
    /// </summary>
    public Task StartPreparing()
    {
        // Of the rest, textures and the big sprites (map, title) first: they take longest to draw.
        var rest = sprites.PendingRest(s => Kept(s.Texture).IsReady, s => Kept(s.Texture).Keep());
        return AssetBuild.Start([.. sprites.PendingAsked(), .. textures.PendingAsked(), .. rest.Take(2), .. textures.PendingRest(t => Kept(t).IsReady, t => Kept(t).Keep()), .. rest.Skip(2)], AssetBuild.BackgroundWorkers);
    }

    /// <summary>Starts reading only the sprites and textures asked for so far and not held yet (the scene in hand's) on a few background threads.</summary>
    public Task StartPreparingAsked() => AssetBuild.Start([.. sprites.PendingAsked(), .. textures.PendingAsked()], AssetBuild.BackgroundWorkers);

    /// <summary>
    /// Lets go of the pixels of the pictures read and not handed on yet (not uploaded), when the cache holds
    /// them all to be read again; a host calls it once its first frame is shown. Returns how many it let go.
    /// </summary>
    public int LetGoUnshown()
    {
        if (cache is not { Writable: true }) return 0;
        int let = 0;
        foreach (var picture in pictures.Keys)
        {
            if (picture.HasPixels && picture.DropPixels()) let++;
        }
        return let;
    }

    /// <summary>A sprite by name (see <see cref="ArtNames"/>).</summary>
    public Sprite Sprite(string name) =>
        sprites.TryGet(name, out var s) ? s : throw new ArgumentException($"no sprite named '{name}'", nameof(name));

    /// <summary>A texture by name (see <see cref="ArtNames"/>).</summary>
    public Texture Texture(string name) =>
        textures.TryGet(name, out var t) ? t : throw new ArgumentException($"no texture named '{name}'", nameof(name));

    private KeptPicture Kept(PictureRecipe recipe)
    {
        var picture = new KeptPicture(recipe, () => Cache);
        pictures.Add(picture.Texture, picture);
        return picture;
    }

    private KeptPicture Kept(Texture texture) => pictures[texture];

    /// <summary>Where the run's art is kept.</summary>
    internal sealed class Holder
    {
        public GameArt? Art;
    }
}
