namespace NightShift.Platform;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>None at the start distance, full at the end distance.</summary>
    Linear,
    /// <summary>1 − e^(−density × distance).</summary>
    Exponential,
    /// <summary>1 − e^(−(density × distance)²).</summary>
    ExponentialSquared,
}

/// <summary>The scene's fog; both hosts blend towards <see cref="Color"/> by <see cref="AmountAt"/>.</summary>
public sealed class FogSettings
{
    private float startDistance;
    private float endDistance = 300f;
    private float density = 0.01f;

    /// <summary>Whether fog is drawn at all.</summary>
    public bool Enabled { get; set; }

    /// <summary>How the fog thickens.</summary>
    public FogMode Mode { get; set; } = FogMode.Linear;

    /// <summary>The fog's colour.</summary>
    public Color Color { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance from the camera in world units where linear fog begins.</summary>
    public float StartDistance
    {
        get => startDistance;
        set => startDistance = Finite(value, nameof(StartDistance));
    }

    /// <summary>Distance from the camera in world units where linear fog is full.</summary>
    public float EndDistance
    {
        get => endDistance;
        set => endDistance = Finite(value, nameof(EndDistance));
    }

    /// <summary>Thickness of exponential fog per world unit, 0 or more.</summary>
    public float Density
    {
        get => density;
        set => density = Math.Max(0f, Finite(value, nameof(Density)));
    }

    /// <summary>Back to the defaults: off, linear, grey, from 0 to 300 units, density 0.01.</summary>
    public void Reset()
    {
        Enabled = false;
        Mode = FogMode.Linear;
        Color = new Color(0.5f, 0.5f, 0.5f);
        startDistance = 0f;
        endDistance = 300f;
        density = 0.01f;
    }

    /// <summary>How much fog covers a surface at a distance: 0 none to 1 full (0 while fog is off).</summary>
    public float AmountAt(float distance)
    {
        if (!Enabled) return 0f;
        distance = Math.Max(0f, distance);
        float amount = Mode switch
        {
            // An end at or before the start is a hard edge rather than a division by zero.
            FogMode.Linear => endDistance <= startDistance
                ? (distance >= startDistance ? 1f : 0f)
                : (distance - startDistance) / (endDistance - startDistance),
            FogMode.Exponential => 1f - MathF.Exp(-density * distance),
            _ => 1f - MathF.Exp(-(density * distance) * (density * distance)),
        };
        return Math.Clamp(amount, 0f, 1f);
    }

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"fog {what} must be a finite number");
}
