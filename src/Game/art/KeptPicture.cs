using NightShift.Platform;

namespace NightShift.Game;

/// <summary>How a picture is drawn: its name, its size, its drawing and, for a sprite, the edges that keep their size when it is stretched.</summary>
internal sealed record PictureRecipe(string Name, int Width, int Height, Func<PixelCanvas> Draw, SpriteBorder Border = default);

/// <summary>
/// A picture whose pixels live in the asset cache: its texture reads them from there when they are needed,
/// else draws them and writes them there, so a later start draws none. <see cref="Keep"/> puts them on disk
/// ahead of need without holding them in memory. The key is the picture's name and size in this build's
/// folder: the code that draws it is its recipe.
/// </summary>
internal sealed class KeptPicture
{
    /// <summary>The asset cache's kind for pictures (one folder per build).</summary>
    public const string CacheKind = "pictures";

    private readonly PictureRecipe recipe;
    private readonly Func<AssetCache> cache;
    private readonly string key;
    // Pixels Keep drew but could not write: the texture takes them instead of drawing again.
    private byte[]? unwritten;
    private volatile bool kept;

    public KeptPicture(PictureRecipe recipe, Func<AssetCache> cache)
    {
        this.recipe = recipe;
        this.cache = cache;
        key = AssetCache.KeyOf(w =>
        {
            w.Write(recipe.Name);
            w.Write(recipe.Width);
            w.Write(recipe.Height);
        });
        // The size is known before the drawing, so the picture costs nothing until its pixels are read.
        Texture = new Texture(recipe.Name, recipe.Width, recipe.Height, Pixels);
    }

    /// <summary>The picture as a texture; its pixels are read (or drawn) on their first read.</summary>
    public Texture Texture { get; }

    /// <summary>True once the pixels are on disk or have been read (and are held, or were handed on).</summary>
    public bool IsReady => kept || Texture.WasDrawn;

    /// <summary>Sees that the pixels are on disk, drawing and writing them when they are not, and lets them go; a cache that cannot be written leaves them held instead.</summary>
    public void Keep()
    {
        if (IsReady) return;
        if (cache().Keep(CacheKind, key, Length, Draw) is { } pixels)
        {
            Volatile.Write(ref unwritten, pixels);
            _ = Texture.Rgba;
        }
        kept = true;
    }

    private int Length => recipe.Width * recipe.Height * 4;

    private byte[] Pixels() => Interlocked.Exchange(ref unwritten, null) ?? cache().GetOrMake(CacheKind, key, Length, Draw);

    private byte[] Draw() => PixelCanvas.Pixels(recipe.Name, recipe.Width, recipe.Height, recipe.Draw);
}
