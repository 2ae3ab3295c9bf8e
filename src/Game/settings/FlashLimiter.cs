namespace NightShift.Game;

/// <summary>
/// Smooths one brightness signal (a light's intensity, an overlay's opacity) for the reduce-flashing
/// setting: the value glides towards its target and may turn from rising to falling, or back, at most
/// once every <see cref="MinimumReversalSeconds"/>. A flash is a rise and a fall, so the signal can make
/// at most 1 / (2 × 0.2) = 2.5 flashes a second, below the three-a-second limit, however fast its target
/// flickers. Drawing only: the game's values are never changed.
/// </summary>
public sealed class FlashLimiter(float glideSeconds = FlashLimiter.GlideSeconds)
{
    /// <summary>Shortest time between two changes of direction, in seconds.</summary>
    public const float MinimumReversalSeconds = 0.2f;

    /// <summary>Time constant of the glide, in seconds, unless another is given.</summary>
    public const float GlideSeconds = 0.12f;

    private readonly float glide = Math.Max(1e-3f, glideSeconds);

    private bool primed;
    private int direction;
    private float sinceReversal;

    /// <summary>The smoothed value.</summary>
    public float Value { get; private set; }

    /// <summary>Starts from a value without gliding there.</summary>
    public void Reset(float value)
    {
        Value = value;
        primed = true;
        direction = 0;
        sinceReversal = MinimumReversalSeconds;
    }

    /// <summary>Moves towards <paramref name="target"/> over <paramref name="dt"/> real seconds; returns the new value.</summary>
    public float Step(float target, float dt)
    {
        if (!float.IsFinite(target)) return Value;
        if (!primed)
        {
            Reset(target);
            return Value;
        }
        if (!(dt > 0f)) return Value;
        sinceReversal += dt;
        float next = Value + (target - Value) * (1f - MathF.Exp(-dt / glide));
        float delta = next - Value;
        // Steps too small to see do not count as a change of direction.
        if (MathF.Abs(delta) <= 1e-4f * Math.Max(1f, MathF.Abs(Value))) return Value = next;
        int dir = delta > 0f ? 1 : -1;
        if (dir != direction)
        {
            if (direction != 0 && sinceReversal < MinimumReversalSeconds) return Value;
            direction = dir;
            sinceReversal = 0f;
        }
        Value = next;
        return Value;
    }
}

/// <summary>
/// The on/off version of <see cref="FlashLimiter"/> for things that blink by being switched on and off:
/// a change is passed on only when the last one passed is at least <see cref="FlashLimiter.MinimumReversalSeconds"/>
/// old, so what is drawn changes at most five times a second (two and a half flashes).
/// </summary>
public sealed class FlashGate
{
    private bool primed;
    private float sinceChange;

    /// <summary>The state to draw.</summary>
    public bool Shown { get; private set; }

    /// <summary>Takes the real state after <paramref name="dt"/> seconds; returns the state to draw.</summary>
    public bool Step(bool on, float dt)
    {
        if (!primed)
        {
            // Coming into sight counts as a change: whatever follows it waits its turn.
            primed = true;
            Shown = on;
            sinceChange = 0f;
            return Shown;
        }
        sinceChange += Math.Max(0f, dt);
        if (on != Shown && sinceChange >= FlashLimiter.MinimumReversalSeconds)
        {
            Shown = on;
            sinceChange = 0f;
        }
        return Shown;
    }
}

/// <summary>
/// Counts flashes in a series of picture luminances, one per frame: a flash is a pair of opposite changes
/// of at least <see cref="Threshold"/> (relative luminance, 0 to 1), the usual photosensitivity measure.
/// </summary>
public sealed class FlashMeter(float threshold = 0.1f)
{
    private bool primed;
    private float low, high, extreme;
    private int direction;

    /// <summary>Smallest change that counts, in relative luminance.</summary>
    public float Threshold { get; } = threshold;

    /// <summary>Rises and falls of at least the threshold so far.</summary>
    public int Transitions { get; private set; }

    /// <summary>Flashes so far: pairs of opposite changes.</summary>
    public float Flashes => Transitions / 2f;

    /// <summary>Frames measured.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds the next frame's luminance.</summary>
    public void Add(float luminance)
    {
        Frames++;
        if (!primed)
        {
            primed = true;
            low = high = luminance;
            return;
        }
        // Hysteresis: follow the extreme in the current direction; a swing back by the threshold is a change.
        switch (direction)
        {
            case 0:
                low = Math.Min(low, luminance);
                high = Math.Max(high, luminance);
                if (luminance - low >= Threshold) Turn(1, luminance);
                else if (high - luminance >= Threshold) Turn(-1, luminance);
                break;
            case > 0:
                if (luminance > extreme) extreme = luminance;
                else if (extreme - luminance >= Threshold) Turn(-1, luminance);
                break;
            default:
                if (luminance < extreme) extreme = luminance;
                else if (luminance - extreme >= Threshold) Turn(1, luminance);
                break;
        }
    }

    /// <summary>Flashes per second over the frames measured at a frame rate.</summary>
    public float FlashesPerSecond(float framesPerSecond) => Frames <= 1 ? 0f : Flashes / ((Frames - 1) / framesPerSecond);

    private void Turn(int to, float at)
    {
        direction = to;
        extreme = at;
        Transitions++;
    }
}
