namespace NightShift.Platform;

/// <summary>
/// Plays sounds from a scene object: its own clip (<see cref="Play"/>, <see cref="Stop"/>, looping) and any
/// number of one-shots laid over it. Sound plays in real time: playback follows the run's unscaled clock,
/// so a time scale of 0 (a pause) does not hold a sound back, as game engines do. Switching the object
/// off or destroying it stops every sound of the source.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f;

    [NotCopied] internal AudioVoice? MainVoice;
    [NotCopied] internal int OneShotCount;
    [NotCopied] internal int PausedOneShots;
    [NotCopied] private float stoppedTime;

    /// <summary>The source's own clip. Giving it another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (MainVoice is not null) Runtime.Audio.StopVoice(MainVoice, AudioStopReason.Stopped);
            clip = value;
            stoppedTime = 0f;
        }
    }

    /// <summary>Loudness from 0 to 1 (values outside are clamped); one-shots are scaled by it too, also while playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: volume must be a number");
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Where the sound sits between the speakers: −1 all left, 0 centre, 1 all right (values outside are clamped); applies to its one-shots too, also while playing.</summary>
    public float StereoPan
    {
        get => pan;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: pan must be a number");
            pan = Math.Clamp(value, -1f, 1f);
        }
    }

    private float pan;

    /// <summary>The own clip starts again at its end.</summary>
    public bool Loop { get; set; }

    /// <summary>The own clip starts whenever the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the own clip or any one-shot plays (not while paused).</summary>
    public bool IsPlaying => (MainVoice is { IsPaused: false }) || OneShotCount > PausedOneShots;

    /// <summary>True while the own clip is paused.</summary>
    public bool IsPaused => MainVoice is { IsPaused: true };

    /// <summary>Seconds played into the own clip; setting it moves playback there (clamped into the clip).</summary>
    public float PlaybackTime
    {
        get => MainVoice?.Time ?? stoppedTime;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: time must be a finite number");
            float length = clip?.Length ?? 0f;
            float t = Math.Clamp(value, 0f, Math.Max(0f, length));
            if (MainVoice is not null) MainVoice.Time = t;
            else stoppedTime = t;
        }
    }

    /// <summary>Plays the own clip from the start (or from <see cref="PlaybackTime"/> when set while stopped); a playing clip restarts.</summary>
    public void Play()
    {
        if (!CanPlay("play")) return;
        if (clip is null)
        {
            Log.Warning($"{this}: Play() with no clip set");
            return;
        }
        float from = MainVoice is null ? stoppedTime : 0f;
        if (MainVoice is not null) Runtime.Audio.StopVoice(MainVoice, AudioStopReason.Stopped);
        stoppedTime = 0f;
        MainVoice = Runtime.Audio.StartVoice(this, clip, oneShot: false, 1f, from);
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("play a one-shot")) return;
        if (oneShot is null)
        {
            Log.Warning($"{this}: PlayOneShot() with no clip");
            return;
        }
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, $"{this}: one-shot volume must be a number");
        Runtime.Audio.StartVoice(this, oneShot, oneShot: true, Math.Max(0f, volumeScale), 0f);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        stoppedTime = 0f;
        if (MainVoice is null && OneShotCount == 0) return;
        Runtime.Audio.StopSource(this);
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause() => Runtime.Audio.SetPaused(this, true);

    /// <summary>Lets paused sounds of this source go on.</summary>
    public void UnPause() => Runtime.Audio.SetPaused(this, false);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnEnable && clip is not null) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: cannot {what} while the source is switched off");
        return false;
    }
}
