using NightShift.Platform;

namespace NightShift.Game;

/// <summary>How a picture is drawn: its name, its size, its drawing and, for a sprite, the edges that keep their size when it is stretched.</summary>
internal sealed record PictureRecipe(string Name, int Width, int Height, Func<PixelCanvas> Draw, SpriteBorder Border = default);

/// <summary>
/// A picture whose pixels live in the asset cache: its texture reads them from there when they are needed,
/// else draws them and writes them there, so a later start draws none. The key is the picture's name and
/// size in this build's folder: the code that draws it is its recipe.
/// </summary>
internal sealed class KeptPicture
{
    /// <summary>The asset cache's kind for pictures (one folder per build).</summary>
    public const string CacheKind = "pictures";

    private readonly KeptAsset<byte> pixels;

    public KeptPicture(PictureRecipe recipe, Func<AssetCache> cache)
    {
        string key = AssetCache.KeyOf(w =>
        {
            w.Write(recipe.Name);
            w.Write(recipe.Width);
            w.Write(recipe.Height);
        });
        pixels = new(CacheKind, key, recipe.Width * recipe.Height * 4, () => PixelCanvas.Pixels(recipe.Name, recipe.Width, recipe.Height, recipe.Draw), cache);
        // The size is known before the drawing, so the picture costs nothing until its pixels are read.
        Texture = new Texture(recipe.Name, recipe.Width, recipe.Height, pixels.Read);
    }

    /// <summary>The picture as a texture; its pixels are read (or drawn) on their first read.</summary>
    public Texture Texture { get; }

    /// <summary>True once the pixels are on disk or have been read (and are held, or were handed on).</summary>
    public bool IsReady => pixels.IsKept || Texture.WasDrawn;

    /// <summary>Sees that the pixels are on disk, drawing and writing them when they are not, without holding them; a cache that cannot be written leaves them held instead.</summary>
    public void Keep()
    {
        if (!IsReady && !pixels.Keep()) _ = Texture.Rgba;
    }
}
