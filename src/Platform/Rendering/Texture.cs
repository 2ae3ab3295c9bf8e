namespace NightShift.Platform;

/// <summary>
/// A named RGBA image, 8 bits a channel, rows from the top. Materials and sprites share these. A texture
/// may be given a recipe for its pixels instead of the pixels: it is then drawn on the first read of
/// <see cref="Rgba"/> (a run without a window never pays for it), and a host that has copied the pixels
/// elsewhere may let them go with <see cref="DropPixels"/>; a later read draws them again, the same.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]>? recipe;
    private readonly object gate = new();
    private volatile byte[]? rgba;
    private bool changed;
    private volatile bool drawn;

    /// <summary>Creates a texture of a size, transparent black.</summary>
    public Texture(string name, int width, int height)
    {
        CheckSize(name, width, height);
        Name = name;
        Width = width;
        Height = height;
        rgba = new byte[width * height * 4];
    }

    /// <summary>Creates a texture of a size whose pixels <paramref name="recipe"/> makes (width × height × 4 bytes) when first read.</summary>
    public Texture(string name, int width, int height, Func<byte[]> recipe)
    {
        CheckSize(name, width, height);
        ArgumentNullException.ThrowIfNull(recipe);
        Name = name;
        Width = width;
        Height = height;
        this.recipe = recipe;
    }

    /// <summary>The texture's name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, RGBA, row by row from the top; drawn now by the recipe if they are not held.</summary>
    public byte[] Rgba => rgba ?? Draw();

    /// <summary>True while the pixels are held in memory (always, for a texture without a recipe).</summary>
    public bool HasPixels => rgba is not null;

    /// <summary>True once the pixels have been drawn, even if they were let go since (always, for a texture without a recipe).</summary>
    public bool WasDrawn => drawn || rgba is not null;

    /// <summary>Bumped on every change, so hosts know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Sets one pixel.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var px = Rgba;
        int i = (y * Width + x) * 4;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
        MarkChanged();
    }

    /// <summary>Reads one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var px = Rgba;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Tells hosts that <see cref="Rgba"/> was written directly.</summary>
    public void MarkChanged()
    {
        changed = true;
        Version++;
    }

    /// <summary>
    /// Lets the pixels go when the recipe can draw them again as they are: a texture with a recipe that
    /// nobody has changed. Returns whether they were let go.
    /// </summary>
    public bool DropPixels()
    {
        lock (gate)
        {
            if (recipe is null || changed) return false;
            rgba = null;
            return true;
        }
    }

    // One drawing at a time: a reader that comes while another thread draws waits for those pixels.
    private byte[] Draw()
    {
        lock (gate)
        {
            if (rgba is { } held) return held;
            var made = recipe!();
            if (made is null || made.Length != Width * Height * 4)
                throw new InvalidOperationException($"texture '{Name}': its recipe made {made?.Length ?? 0} bytes, not {Width}×{Height}×4");
            rgba = made;
            drawn = true;
            return made;
        }
    }

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must have a positive size, not {width}×{height}");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
