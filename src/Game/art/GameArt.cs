using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's pictures, drawn in code: UI sprites sized for the 1280×720 canvas and tileable textures
/// for the 3D materials. Built once per program run and shared by every scene load.
/// </summary>
public sealed class GameArt
{
    private readonly Dictionary<string, Sprite> sprites;
    private readonly Dictionary<string, Texture> textures;

    private GameArt()
    {
        // Sprites and textures are drawn in one batch, in parallel, the slowest (map, title, textures) first.
        var all = AssetBuild.All<object>([
            .. UiArt.Recipes.Take(2).Select(r => (r.Name, (Func<object>)r.Make)),
            .. TextureArt.Recipes.Select(r => (r.Name, (Func<object>)r.Make)),
            .. UiArt.Recipes.Skip(2).Select(r => (r.Name, (Func<object>)r.Make)),
        ]);
        sprites = UiArt.Recipes.ToDictionary(r => r.Name, r => (Sprite)all[r.Name], StringComparer.Ordinal);
        textures = TextureArt.Recipes.ToDictionary(r => r.Name, r => (Texture)all[r.Name], StringComparer.Ordinal);
    }

    /// <summary>The art of a program run, drawn on first use.</summary>
    public static GameArt Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        return holder.Art ??= new GameArt();
    }

    /// <summary>A sprite by name (see <see cref="ArtNames"/>).</summary>
    public Sprite Sprite(string name) =>
        sprites.TryGetValue(name, out var s) ? s : throw new ArgumentException($"no sprite named '{name}'", nameof(name));

    /// <summary>A texture by name (see <see cref="ArtNames"/>).</summary>
    public Texture Texture(string name) =>
        textures.TryGetValue(name, out var t) ? t : throw new ArgumentException($"no texture named '{name}'", nameof(name));

    /// <summary>Where the run's art is kept.</summary>
    internal sealed class Holder
    {
        public GameArt? Art;
    }
}
