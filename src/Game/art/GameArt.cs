using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's pictures, drawn in code: UI sprites sized for the 1280×720 canvas and tileable textures
/// for the 3D materials. One per program run, shared by every scene load. Each picture is drawn the first
/// time it is asked for; <see cref="Prepare"/> draws all that are left at once, in parallel, for a host
/// that would rather pay at start-up than at a scene load, and <see cref="StartPreparing"/> does the same
/// in the background while the first scene is built (a picture asked for meanwhile waits only for itself).
/// </summary>
public sealed class GameArt
{
    private readonly AssetSet<Sprite> sprites = new(UiArt.Recipes);
    private readonly AssetSet<Texture> textures = new(TextureArt.Recipes);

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
        StartPreparing().GetAwaiter().GetResult();
        return this;
    }

    /// <summary>Starts drawing every sprite and texture not drawn yet, in parallel; the task ends when all are done.</summary>
    public Task StartPreparing() =>
        // Textures and the big sprites (map, title) first: they take longest.
        AssetBuild.Start([.. sprites.Pending().Take(2), .. textures.Pending(), .. sprites.Pending().Skip(2)]);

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
