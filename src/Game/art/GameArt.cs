using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's pictures, drawn in code: UI sprites sized for the 1280×720 canvas and tileable textures
/// for the 3D materials. One per program run, shared by every scene load. A sprite or texture is handed
/// out at once with its size; its pixels are drawn the first time they are read, so a run without a
/// window draws none. <see cref="Prepare"/> draws all that are left at once, on every core, and
/// <see cref="StartPreparing"/> does the same on a few background threads, those asked for so far (the
/// scene in hand) first; a picture read meanwhile waits only for itself.
/// </summary>
public sealed class GameArt
{
    private readonly AssetSet<Sprite> sprites = new(UiArt.Recipes, s => s.Texture.WasDrawn, s => _ = s.Texture.Rgba);
    private readonly AssetSet<Texture> textures = new(TextureArt.Recipes, t => t.WasDrawn, t => _ = t.Rgba);

    private GameArt()
    {
    }

    /// <summary>The art of a program run.</summary>
    public static GameArt Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        return holder.Art ??= new GameArt();
    }

    /// <summary>Draws every sprite and texture not drawn yet, in parallel, and returns when all are done.</summary>
    public GameArt Prepare()
    {
        Start(Environment.ProcessorCount).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>Starts drawing every sprite and texture not drawn yet on a few background threads, those asked for so far first; the task ends when all are done.</summary>
    public Task StartPreparing() => Start(AssetBuild.BackgroundWorkers);

    /// <summary>Starts drawing only the sprites and textures asked for so far and not drawn yet (the scene in hand's) on a few background threads.</summary>
    public Task StartPreparingAsked() => AssetBuild.Start([.. sprites.PendingAsked(), .. textures.PendingAsked()], AssetBuild.BackgroundWorkers);

    private Task Start(int workers)
    {
        // Of the rest, textures and the big sprites (map, title) first: they take longest.
        var rest = sprites.PendingRest();
        return AssetBuild.Start([.. sprites.PendingAsked(), .. textures.PendingAsked(), .. rest.Take(2), .. textures.PendingRest(), .. rest.Skip(2)], workers);
    }

    /// <summary>A sprite by name (see <see cref="ArtNames"/>).</summary>
    public Sprite Sprite(string name) =>
        sprites.TryGet(name, out var s) ? s : throw new ArgumentException($"no sprite named '{name}'", nameof(name));

    /// <summary>A texture by name (see <see cref="ArtNames"/>).</summary>
    public Texture Texture(string name) =>
        textures.TryGet(name, out var t) ? t : throw new ArgumentException($"no texture named '{name}'", nameof(name));

    /// <summary>Where the run's art is kept.</summary>
    internal sealed class Holder
    {
        public GameArt? Art;
    }
}
