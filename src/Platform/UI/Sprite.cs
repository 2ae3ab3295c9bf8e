namespace NightShift.Platform;

/// <summary>Edges of a sprite that keep their size when it is stretched (nine-slice), in texture pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    /// <summary>No border: the whole sprite stretches.</summary>
    public static SpriteBorder None => default;
}

/// <summary>A named picture for fill images: an RGBA texture and an optional stretch border. Sprites are shared, never copied.</summary>
public sealed class Sprite
{
    /// <summary>A sprite showing a whole texture.</summary>
    public Sprite(string name, Texture texture, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (border.Left < 0 || border.Top < 0 || border.Right < 0 || border.Bottom < 0
            || border.Left + border.Right > texture.Width || border.Top + border.Bottom > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"sprite '{name}': border {border} does not fit a {texture.Width}×{texture.Height} texture");
        }
        Name = name;
        Texture = texture;
        Border = border;
    }

    /// <summary>A sprite on a new texture of one colour.</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        var texture = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, color);
        }
        return new Sprite(name, texture);
    }

    /// <summary>The sprite's name.</summary>
    public string Name { get; }

    /// <summary>The picture.</summary>
    public Texture Texture { get; }

    /// <summary>The stretch border.</summary>
    public SpriteBorder Border { get; }

    /// <summary>Width in pixels.</summary>
    public int Width => Texture.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => Texture.Height;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
