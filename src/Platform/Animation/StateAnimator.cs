namespace NightShift.Platform;

/// <summary>A named state of a <see cref="StateAnimator"/>: a clip played in it, or none to hold the pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, string? next)
    {
        Name = name;
        Clip = clip;
        Next = next;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played while in the state; null holds whatever pose the objects have.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The state entered when a clip that does not loop ends; null stays at the clip's last pose.</summary>
    public string? Next { get; }
}

/// <summary>
/// A state machine of named states, one current at a time, each a clip or a held pose. Playing a state
/// enters it from its start. States advance on the scaled frame time after the frame's routines. Switching
/// the animator off (its enabled flag or its object) freezes the pose; switching it on again starts over
/// from the default state unless <see cref="KeepStateOnDisable"/> is set or a state was played meanwhile.
/// </summary>
public sealed class StateAnimator : Component
{
    private readonly List<AnimatorState> states = [];

    [NotCopied] private Playhead head;
    [NotCopied] private AnimatorState? current;
    [NotCopied] private int epoch;
    [NotCopied] private bool resetOnEnable = true;
    [NotCopied] private ClipSampler? sampler;

    /// <summary>Raised when a state is entered, with the animator and the state's name (hosts and tests follow it).</summary>
    [field: NotCopied]
    public event Action<StateAnimator, string>? StateEntered;

    /// <summary>Name of the state entered on enable; the first state when null.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Keeps the current state across switching off and on.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Name of the current state, or null before any.</summary>
    public string? CurrentState => current?.Name;

    /// <summary>True while the current state's clip is still running (false for a held pose or a finished clip).</summary>
    public bool IsAnimating => head.Clip is not null;

    /// <summary>Adds a state: a clip to play in it (null holds the pose) and the state that follows a clip's end.</summary>
    public StateAnimator AddState(string name, AnimationClip? clip = null, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasState(name)) throw new ArgumentException($"{this}: there is already a state named '{name}'", nameof(name));
        states.Add(new AnimatorState(name, clip, next));
        return this;
    }

    /// <summary>True when a state of this name exists.</summary>
    public bool HasState(string name) => Find(name) is not null;

    /// <summary>True when the current state has this name.</summary>
    public bool IsInState(string name) => current?.Name == name;

    /// <summary>
    /// Enters the state of a name from its start (also when it is the current one). An unknown name logs a
    /// warning and changes nothing; returns whether the state was entered.
    /// </summary>
    public bool Play(string state)
    {
        var s = Find(state);
        if (s is null)
        {
            Log.Warning($"{this}: no state named '{state}'");
            return false;
        }
        Enter(s);
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (!resetOnEnable && current is not null) return;
        var s = DefaultState is null ? (states.Count > 0 ? states[0] : null) : Find(DefaultState);
        if (s is null)
        {
            if (DefaultState is not null) Log.Warning($"{this}: no default state named '{DefaultState}'");
            return;
        }
        Enter(s);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => resetOnEnable = !KeepStateOnDisable;

    /// <inheritdoc/>
    protected internal override void OnPrepare()
    {
        // The states' clip bindings made now: a door's first swing then allocates nothing.
        sampler ??= new ClipSampler(this, () => epoch);
        var clips = new List<AnimationClip>(states.Count);
        foreach (var s in states)
        {
            if (s.Clip is not null) clips.Add(s.Clip);
        }
        sampler.Prepare(clips);
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        if (head.Clip is null) return;
        sampler ??= new ClipSampler(this, () => epoch);
        int before = epoch;
        bool ended = sampler.Step(ref head, Time.DeltaTime);
        if (!ended || epoch != before) return;
        head = default;
        if (current?.Next is { } next)
        {
            var s = Find(next);
            if (s is null) Log.Warning($"{this}: state '{current.Name}' leads to '{next}', which does not exist");
            else Enter(s);
        }
    }

    private void Enter(AnimatorState state)
    {
        epoch++;
        resetOnEnable = false;
        current = state;
        head = state.Clip is null ? default : Playhead.Start(state.Clip);
        StateEntered?.Invoke(this, state.Name);
    }

    private AnimatorState? Find(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }
}
