using System.Collections;

namespace NightShift.Platform;

/// <summary>What a routine may yield: null or <see cref="NextFrame"/> waits one frame; <see cref="Seconds"/> waits scaled time.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object? NextFrame;

    /// <summary>Resume once this many seconds of scaled game time have passed (frozen while the time scale is 0).</summary>
    /// <remarks>Waits are immutable, so the run hands out one per length and a routine's yield allocates nothing.</remarks>
    public static WaitSeconds Seconds(float seconds) =>
        Runtime.HasCurrent ? Runtime.Current.ProgramState<WaitCache>().Scaled(seconds) : new(seconds);

    /// <summary>The waits of a run by length, up to a bound so that ever-new random lengths cannot grow it without end.</summary>
    private sealed class WaitCache
    {
        private const int MaxLengths = 256;
        private readonly Dictionary<float, WaitSeconds> scaled = [];

        public WaitSeconds Scaled(float seconds)
        {
            if (scaled.TryGetValue(seconds, out var wait)) return wait;
            wait = new WaitSeconds(seconds);
            if (scaled.Count < MaxLengths) scaled[seconds] = wait;
            return wait;
        }
    }
}

/// <summary>A wait of N seconds of scaled time.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds.</summary>
    // Set again only on the wait a pooled delayed call keeps for itself, which is never handed out.
    public float Duration { get; internal set; } = seconds;
}

/// <summary>A timed routine started on a component. It ends when its body ends, when stopped, or when its object is switched off.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; private set; }

    /// <summary>The name it was started under, if any.</summary>
    public string? Name { get; private set; }

    internal IEnumerator Body { get; private set; }

    /// <summary>True once the routine has ended, by itself or by a stop.</summary>
    public bool IsDone { get; internal set; }

    internal double ResumeAt { get; set; } = double.NegativeInfinity;
    internal long ResumeFrame { get; set; }
    internal Routine? WaitingFor { get; set; }

    // A handle the scheduler never gave out: it goes back to the run's pool once the routine has ended.
    internal bool Pooled { get; set; }

    /// <summary>Ends the routine; it will not resume.</summary>
    public void Stop() => IsDone = true;

    /// <summary>Lets a pooled handle go of its owner, so a pool kept across scene loads holds no old scene.</summary>
    internal void Release()
    {
        Owner = null!;
        Name = null;
        WaitingFor = null;
    }

    /// <summary>Makes a pooled handle a fresh routine.</summary>
    internal void Reuse(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
        IsDone = false;
        ResumeAt = double.NegativeInfinity;
        ResumeFrame = 0;
        WaitingFor = null;
    }
}

/// <summary>
/// The body of a delayed call: one wait, then the call, then the end, stepped as an iterator of
/// <c>yield return Wait.Seconds(s); then(owner);</c> would be. Pooled with its handle and made ready on each start.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private Component? owner;
    private Action<Component>? then;
    private readonly WaitSeconds wait = new(0f);
    private int step;

    public object? Current { get; private set; }

    public void Begin(Component owner, float seconds, Action<Component>? then)
    {
        this.owner = owner;
        wait.Duration = seconds;
        this.then = then;
        step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = wait;
                return true;
            case 1:
                step = 2;
                Current = null;
                then?.Invoke(owner!);
                return false;
            default:
                return false;
        }
    }

    /// <summary>Lets go of what the last start held.</summary>
    public void Clear()
    {
        owner = null;
        then = null;
        Current = null;
        step = 2;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
