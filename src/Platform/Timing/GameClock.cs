namespace NightShift.Platform;

/// <summary>
/// The run's time. Read once per frame by components; only the main loop advances it.
/// Frame time is the real frame delta capped at <see cref="MaximumDeltaTime"/>, times <see cref="TimeScale"/>;
/// unscaled values always advance. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Length of one fixed step in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the clock accepts, in seconds; longer frames are cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frame counter as a 32-bit integer, for the game's frame-modulo rules.</summary>
    public int FrameCountInt => (int)FrameCount;

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)frameDelta;

    /// <summary>Real seconds of this frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime => (float)unscaledDelta;

    /// <summary>Scaled seconds since the run started (the fixed time inside a fixed step).</summary>
    public float GameTime => (float)(InFixedStep ? FixedTime : gameTime);

    /// <summary>Scaled game time as a double, for schedulers that must not drift.</summary>
    public double GameTimeExact => InFixedStep ? FixedTime : gameTime;

    /// <summary>Real seconds since the run started.</summary>
    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Scaled seconds reached by fixed steps.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while a fixed step runs.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>The one global switch of play: 0 freezes fixed steps, scaled time and timed waits; frames still run.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScale = value;
        }
    }

    private double frameDelta;
    private double unscaledDelta;
    private double gameTime;
    private double unscaledTime;

    internal void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        double capped = Math.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        unscaledDelta = capped;
        unscaledTime += capped;
        frameDelta = capped * timeScale;
        gameTime += frameDelta;
    }

    /// <summary>True when another fixed step fits into the scaled time reached; advances the fixed clock.</summary>
    internal bool TryBeginFixedStep()
    {
        if (timeScale <= 0f) return false;
        // A small tolerance keeps steps from being lost to rounding of 0.02.
        if (FixedTime + FixedDeltaTime > gameTime + 1e-9) return false;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
