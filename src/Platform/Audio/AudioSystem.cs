namespace NightShift.Platform;

/// <summary>
/// Audio of a run: what plays now, followed on the run's unscaled clock so that a headless run knows
/// it, and an observer of every start and stop for the desktop host to mirror and for tests to check.
/// A sound started during a frame begins advancing at the end of the next frame, so a clip of length L
/// plays for L seconds of real frame time.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;
    // Room for the sounds a night has going at once, made with the run, so that a sound starting
    // beside more others than ever before allocates nothing.
    private const int VoicesAhead = 32;
    private readonly List<AudioVoice> playing = new(VoicesAhead);
    private readonly List<AudioVoice> ended = new(VoicesAhead);
    private readonly Stack<AudioVoice> pool = new(VoicesAhead);
    private long nextId;
    private float masterVolume = 1f;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < VoicesAhead; i++) pool.Push(new AudioVoice());
    }

    /// <summary>Raised when a sound starts: the voice carries source, clip, volume, loop and whether it is a one-shot.</summary>
    public event Action<AudioVoice>? Played;

    /// <summary>Raised when a sound stops, with the reason. The voice object is reused afterwards; keep its <see cref="AudioVoice.Id"/>, not the object.</summary>
    public event Action<AudioVoice, AudioStopReason>? Stopped;

    /// <summary>What plays now (paused sounds included), in start order.</summary>
    public IReadOnlyList<AudioVoice> Playing => playing;

    /// <summary>Sounds started so far.</summary>
    public long PlayCount => nextId;

    /// <summary>Loudness of everything, 0 to 1; the desktop host applies it (a settings slider, muting).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "master volume must be a number");
            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>
    /// Most sounds at once (256 unless set, at least 1). Starting one more first stops the oldest one-shot
    /// (or, when none, the oldest sound), so a one-shot asked for every frame cannot pile up without end.
    /// </summary>
    public int MaxVoices
    {
        get => maxVoices;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one sound must be able to play");
            maxVoices = value;
            while (playing.Count > maxVoices) StopOldest();
        }
    }

    private int maxVoices = 256;

    /// <summary>True while any source plays this clip (paused ones excluded).</summary>
    public bool IsPlaying(AudioClip clip)
    {
        foreach (var v in playing)
        {
            if (ReferenceEquals(v.Clip, clip) && !v.IsPaused) return true;
        }
        return false;
    }

    /// <summary>How many sounds of this clip play now.</summary>
    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        foreach (var v in playing)
        {
            if (ReferenceEquals(v.Clip, clip)) n++;
        }
        return n;
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float from)
    {
        while (playing.Count >= maxVoices) StopOldest();
        var voice = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        voice.Id = ++nextId;
        voice.Source = source;
        voice.Clip = clip;
        voice.IsOneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.Time = from;
        voice.IsPaused = false;
        voice.Fresh = true;
        voice.StartFrame = runtime.Time.FrameCount;
        playing.Add(voice);
        if (oneShot) source.OneShotCount++;
        Played?.Invoke(voice);
        return voice;
    }

    private void StopOldest()
    {
        int victim = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            if (playing[i].IsOneShot)
            {
                victim = i;
                break;
            }
        }
        StopVoice(playing[victim], AudioStopReason.Stopped);
    }

    internal void StopVoice(AudioVoice voice, AudioStopReason reason)
    {
        int i = playing.IndexOf(voice);
        if (i < 0) return;
        playing.RemoveAt(i);
        Release(voice, reason);
    }

    internal void StopSource(AudioSource source)
    {
        int kept = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (ReferenceEquals(v.Source, source)) ended.Add(v);
            else playing[kept++] = v;
        }
        playing.RemoveRange(kept, playing.Count - kept);
        ReleaseEnded(AudioStopReason.Stopped);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in playing)
        {
            if (!ReferenceEquals(v.Source, source) || v.IsPaused == paused) continue;
            v.IsPaused = paused;
            if (v.IsOneShot) source.PausedOneShots += paused ? 1 : -1;
        }
    }

    /// <summary>After a frame: sounds advance by the real frame time; those past their end stop, loops wrap.</summary>
    internal void EndFrame()
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            float length = v.Clip.Length;
            if (length <= 0f)
            {
                ended.Add(v);
                continue;
            }
            if (v.Fresh)
            {
                v.Fresh = false;
                continue;
            }
            if (v.IsPaused) continue;
            v.Time += dt;
            // Frame times summed in floats fall a hair short of a whole length; that still counts as the end.
            if (v.Time < length - 1e-5f * Math.Max(1f, length)) continue;
            if (v.Loop) v.Time = Math.Max(0f, v.Time - length) % length;
            else ended.Add(v);
        }
        if (ended.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            if (!ended.Contains(playing[i])) playing[keep++] = playing[i];
        }
        playing.RemoveRange(keep, playing.Count - keep);
        ReleaseEnded(AudioStopReason.Ended);
    }

    private void ReleaseEnded(AudioStopReason reason)
    {
        // Handlers may start or stop sounds, so work from a private copy of the batch.
        int n = ended.Count;
        if (n == 0) return;
        var batch = !releasing && n <= reusableBatch.Length ? reusableBatch : new AudioVoice[n];
        ended.CopyTo(batch);
        ended.Clear();
        bool outer = !releasing;
        releasing = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var v = batch[i];
                batch[i] = null!;
                Release(v, reason);
            }
        }
        finally
        {
            if (outer) releasing = false;
        }
    }

    private readonly AudioVoice[] reusableBatch = new AudioVoice[16];
    private bool releasing;

    private void Release(AudioVoice voice, AudioStopReason reason)
    {
        var source = voice.Source;
        if (voice.IsOneShot)
        {
            source.OneShotCount--;
            if (voice.IsPaused) source.PausedOneShots--;
        }
        else if (ReferenceEquals(source.MainVoice, voice))
        {
            source.MainVoice = null;
        }
        Stopped?.Invoke(voice, reason);
        pool.Push(voice);
    }
}
