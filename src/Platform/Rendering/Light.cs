namespace NightShift.Platform;

/// <summary>The shape of the light a <see cref="Light"/> gives.</summary>
public enum LightType
{
    /// <summary>Light in every direction from a point, fading out at the range.</summary>
    Point,
    /// <summary>A cone along the object's forward direction, fading out at the range.</summary>
    Spot,
    /// <summary>Parallel light along the object's forward direction, everywhere.</summary>
    Directional,
}

/// <summary>A light on a scene object; it shines while the object is active and the component enabled.</summary>
public sealed class Light : Component
{
    private float intensity = 1f;
    private float range = 10f;
    private float spotAngle = 30f;

    [NotCopied] internal bool Registered;

    /// <summary>Point, spot or directional.</summary>
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, 0 or more (1 is the usual full brightness).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = Checked(value, nameof(Intensity));
    }

    /// <summary>Distance in world units at which a point or spot light has faded out, 0 or more.</summary>
    public float Range
    {
        get => range;
        set => range = Checked(value, nameof(Range));
    }

    /// <summary>Full opening angle of a spot light's cone in degrees, from 1 to 179.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: spot angle must be a number");
            spotAngle = Math.Clamp(value, 1f, 179f);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);

    [NotCopied] private bool reserved;

    /// <inheritdoc/>
    protected internal override void OnPrepare()
    {
        if (reserved) return;
        reserved = true;
        Runtime.Rendering.ReserveLight();
    }

    internal override void OnGone()
    {
        if (reserved) Runtime.Rendering.UnreserveLight();
    }

    // Negative values are clamped to 0 as lights cannot take light away; NaN is a fault in the caller.
    private float Checked(float value, string what)
    {
        if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(what, value, $"{this}: {what} must be a number");
        return Math.Max(0f, value);
    }
}
