namespace NightShift.Platform;

/// <summary>
/// Plays named clips on its object and the children below it, one at a time. Clips advance on the scaled
/// frame time, after the frame's routines (so every play asked for during a frame shows in that frame's
/// pose); a clip that does not loop holds its last pose and stops. Switching the object off stops it.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimationClip> clips = [];

    [NotCopied] private Playhead head;
    [NotCopied] private int epoch;
    [NotCopied] private ClipSampler? sampler;

    /// <summary>Plays <see cref="DefaultClip"/> (or the first clip) whenever the player becomes active and enabled.</summary>
    public bool PlayAutomatically { get; set; }

    /// <summary>Name of the clip played automatically; the first clip when null.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>The clips, in the order they were added.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? Current => head.Clip;

    /// <summary>Seconds into the clip playing now (0 when none).</summary>
    public float CurrentTime => head.Clip is null ? 0f : head.Time;

    /// <summary>Adds a clip; one of the same name is replaced.</summary>
    public ClipPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = clips.FindIndex(c => c.Name == clip.Name);
        if (i >= 0)
        {
            if (ReferenceEquals(head.Clip, clips[i])) Stop();
            clips[i] = clip;
        }
        else
        {
            clips.Add(clip);
        }
        return this;
    }

    /// <summary>The clip of a name, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>
    /// Plays the clip of a name and stops any other. A clip already playing goes on without starting over.
    /// An unknown name logs a warning and changes nothing; returns whether the clip plays.
    /// </summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning($"{this}: no clip named '{name}' to play");
            return false;
        }
        if (ReferenceEquals(head.Clip, clip)) return true;
        epoch++;
        head = Playhead.Start(clip);
        return true;
    }

    /// <summary>True while the clip of this name plays.</summary>
    public bool IsPlaying(string name) => head.Clip is { } c && c.Name == name;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying() => head.Clip is not null;

    /// <summary>Stops every clip; the objects keep the pose they have.</summary>
    public void Stop()
    {
        if (head.Clip is null) return;
        epoch++;
        head = default;
    }

    /// <summary>Stops the clip of this name if it plays.</summary>
    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (!PlayAutomatically || clips.Count == 0) return;
        Play(DefaultClip ?? clips[0].Name);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected internal override void OnPrepare() => Sampler();

    // Made at build when the player was built in a scene, else on the first sample.
    private ClipSampler Sampler()
    {
        if (sampler is null)
        {
            sampler = new ClipSampler(this, () => epoch);
            sampler.Prepare(clips);
        }
        return sampler;
    }

    /// <inheritdoc/>
    protected internal override void OnLateUpdate()
    {
        if (head.Clip is null) return;
        int before = epoch;
        bool ended = Sampler().Step(ref head, Time.DeltaTime);
        if (ended && epoch == before) Stop();
    }
}
