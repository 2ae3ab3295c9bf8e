namespace NightShift.Platform;

/// <summary>
/// One sound that is playing: a source's own clip or a one-shot on it. The audio system reuses voice
/// objects once they have stopped, so hosts key what they mirror by <see cref="Id"/>, which is never reused.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>Unique number of this playing, in start order.</summary>
    public long Id { get; internal set; }

    /// <summary>The source that plays it.</summary>
    public AudioSource Source { get; internal set; } = null!;

    /// <summary>The clip played.</summary>
    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>True for a one-shot; false for the source's own clip.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>A one-shot's own volume factor (1 for the source's own clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>The loudness now: the source's volume times <see cref="VolumeScale"/>.</summary>
    public float Volume => Source.Volume * VolumeScale;

    /// <summary>Where it sits between the speakers now, −1 left to 1 right: the source's pan.</summary>
    public float Pan => Source.StereoPan;

    /// <summary>True when it starts again at its end (the source's own clip only).</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>Seconds played into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>True while paused (the source's own clip only).</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Frame counter when it started.</summary>
    public long StartFrame { get; internal set; }

    /// <summary>True until the first end of frame after it started: its time has not advanced yet.</summary>
    internal bool Fresh;

    /// <inheritdoc/>
    public override string ToString() => $"{Clip.Name} on {Source}{(IsOneShot ? " (one-shot)" : "")}";
}

/// <summary>Why a voice stopped.</summary>
public enum AudioStopReason
{
    /// <summary>The clip reached its end.</summary>
    Ended,
    /// <summary>The source was stopped, given another clip, switched off or destroyed.</summary>
    Stopped,
}
