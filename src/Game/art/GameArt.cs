using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's pictures, drawn in code: UI sprites sized for the 1280×720 canvas and tileable textures
/// for the 3D materials. One per program run, shared by every scene load. A sprite or texture is handed
/// out at once with its size; its pixels are read from the asset cache (or drawn and kept there, the first
/// time) when they are first read, so a run without a window reads and draws none. <see cref="Prepare"/>
/// reads all that are not held yet at once, on every core. <see cref="StartPreparingAsked"/> sees, on a few
/// background threads, that those asked for so far (the scene in hand's) are on disk, and
/// <see cref="StartPreparing"/> that every one is: what is missing is drawn and written there, and nothing
/// is held, so a host reads each picture once, when it uploads it. A picture read meanwhile waits only for itself.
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

    /// <summary>Starts seeing that every sprite and texture is on disk, those asked for so far first, on a few background threads; the task ends when all are.</summary>
    public Task StartPreparing()
    {
        // Of the rest, textures and the big sprites (map, title) first: they take longest to draw.
        var rest = sprites.PendingRest(IsReady, Keep);
        return AssetBuild.Start([.. Asked(), .. rest.Take(2), .. textures.PendingRest(IsReady, Keep), .. rest.Skip(2)], AssetBuild.BackgroundWorkers);
    }

    /// <summary>
    /// Starts seeing that the sprites and textures asked for so far (the scene in hand's) are on disk, on a few
    /// background threads: on a first start they are drawn there while the window opens, and its first frame reads them.
    /// </summary>
    public Task StartPreparingAsked() => AssetBuild.Start(Asked(), AssetBuild.BackgroundWorkers);

    // Read when uploaded rather than held from now: measured, 2-7 MB less at the window's peak for the same first frame.
    private List<Action> Asked() => [.. sprites.PendingAsked(IsReady, Keep), .. textures.PendingAsked(IsReady, Keep)];

    private bool IsReady(Sprite s) => IsReady(s.Texture);

    private bool IsReady(Texture t) => pictures[t].IsReady;

    private void Keep(Sprite s) => Keep(s.Texture);

    private void Keep(Texture t) => pictures[t].Keep();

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

    /// <summary>Where the run's art is kept.</summary>
    internal sealed class Holder
    {
        public GameArt? Art;
    }
}
