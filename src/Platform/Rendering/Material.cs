using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// How a surface looks: colour, emission, texture and its offsets, and the drawing order. A material
/// set on several renderers is shared by all of them; <see cref="MeshRenderer.Material"/> gives a renderer
/// its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>Drawing-order number of solid surfaces.</summary>
    public const int OpaqueQueue = 2000;

    /// <summary>Drawing-order number of see-through surfaces, drawn after the solid ones.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>Queues above this are drawn as see-through, back to front.</summary>
    public const int TransparentThreshold = 2500;

    /// <summary>Texture property name of the main texture.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private Color emission = Color.Black;
    private int renderQueue = OpaqueQueue;
    private bool lit = true;

    /// <summary>A white, lit, solid material.</summary>
    public Material(string name) => Name = name;

    /// <summary>A copy of another material with every setting; named like the original with " (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        color = source.color;
        emission = source.emission;
        renderQueue = source.renderQueue;
        lit = source.lit;
        foreach (var (k, v) in source.offsets) offsets[k] = v;
        foreach (var (k, v) in source.scales) scales[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>Bumped on every change, so hosts can cache what they derive from it.</summary>
    public int Version { get; private set; }

    /// <summary>Base colour, multiplied with the texture; alpha below 1 only shows on see-through queues.</summary>
    public Color Color
    {
        get => color;
        set { color = value; Version++; }
    }

    /// <summary>Light the surface gives off by itself, added after lighting (black for none).</summary>
    public Color EmissionColor
    {
        get => emission;
        set { emission = value; Version++; }
    }

    /// <summary>False for surfaces drawn at full colour whatever the lights (screens, signs).</summary>
    public bool Lit
    {
        get => lit;
        set { lit = value; Version++; }
    }

    /// <summary>The main texture (the "_MainTex" property), or null for plain colour.</summary>
    public Texture? Texture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Offset of the main texture, in texture units.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>Repeat of the main texture (1, 1 unless set).</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>
    /// Drawing-order number: lower numbers are drawn first; <see cref="OpaqueQueue"/> for solid surfaces,
    /// <see cref="TransparentQueue"/> for see-through ones. Any value from 0 to 5000.
    /// </summary>
    public int RenderQueue
    {
        get => renderQueue;
        set
        {
            if (value is < 0 or > 5000) throw new ArgumentOutOfRangeException(nameof(value), value, $"material '{Name}': render queue must be within 0 to 5000");
            renderQueue = value;
            Version++;
        }
    }

    /// <summary>True when the queue puts this material among the see-through ones.</summary>
    public bool IsTransparent => renderQueue > TransparentThreshold;

    /// <summary>Sets the texture of a named property.</summary>
    public void SetTexture(string property, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        textures[property] = texture;
        Version++;
    }

    /// <summary>The texture of a named property, or null.</summary>
    public Texture? GetTexture(string property) => textures.GetValueOrDefault(property);

    /// <summary>Sets the offset of a named texture property, in texture units (1 = a whole texture).</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) throw new ArgumentOutOfRangeException(nameof(offset), offset, $"material '{Name}': texture offset of '{property}' must be finite");
        offsets[property] = offset;
        Version++;
    }

    /// <summary>The offset of a named texture property; zero when never set.</summary>
    public Vector2 GetTextureOffset(string property) => offsets.GetValueOrDefault(property);

    /// <summary>Sets the repeat of a named texture property.</summary>
    public void SetTextureScale(string property, Vector2 scale)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y)) throw new ArgumentOutOfRangeException(nameof(scale), scale, $"material '{Name}': texture scale of '{property}' must be finite");
        scales[property] = scale;
        Version++;
    }

    /// <summary>The repeat of a named texture property; (1, 1) when never set.</summary>
    public Vector2 GetTextureScale(string property) => scales.TryGetValue(property, out var s) ? s : Vector2.One;

    /// <summary>The texture properties that have an offset, for hosts that scroll several layers.</summary>
    public IEnumerable<string> OffsetProperties => offsets.Keys;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
