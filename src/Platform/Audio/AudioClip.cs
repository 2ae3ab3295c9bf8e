namespace NightShift.Platform;

/// <summary>Takes a run of a clip's samples that starts at sample <paramref name="offset"/>.</summary>
public delegate void SampleChunk(ReadOnlySpan<float> chunk, int offset);

/// <summary>
/// Hands every sample of a clip to <paramref name="into"/>, in order and a run at a time, without holding them;
/// false when it cannot (what it handed over until then is to be taken again).
/// </summary>
public delegate bool SampleReader(SampleChunk into);

/// <summary>
/// A sound: PCM samples in [−1, 1], interleaved by channel, at a sample rate. A clip may be given a recipe
/// for its samples instead of the samples: its length is known at once, and the samples are made on the
/// first read of <see cref="Samples"/>, so a run that plays to no device never pays for them.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? recipe;
    private readonly SampleReader? reader;
    private readonly object gate = new();
    private volatile float[]? samples;

    /// <summary>A clip of samples; their number must be a whole number of frames (one sample per channel).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="recipe"/> makes when first read;
    /// <paramref name="reader"/>, if given, hands the same samples over a run at a time (<see cref="CopySamples"/>).
    /// </summary>
    public AudioClip(string name, int frameCount, int sampleRate, int channels, Func<float[]> recipe, SampleReader? reader = null)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Check(name, sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        this.recipe = recipe;
        this.reader = reader;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
    }

    /// <summary>A silent clip of a length in seconds, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"clip '{name}': length must be 0 seconds or more");
        return new AudioClip(name, new float[(int)MathF.Round(seconds * sampleRate)], sampleRate);
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The samples, interleaved by channel; hosts may read them to play the clip. Made now by the recipe if not made yet.</summary>
    public float[] Samples => samples ?? Make();

    /// <summary>True once the samples are in memory (always, for a clip made from samples).</summary>
    public bool HasSamples => samples is not null;

    /// <summary>
    /// Lets the samples go when the recipe can make them again as they are (a host that keeps a copy of its
    /// own); a later read of <see cref="Samples"/> makes them again. Returns whether they were let go: false for
    /// a clip made from samples.
    /// </summary>
    public bool DropSamples()
    {
        lock (gate)
        {
            if (recipe is null) return false;
            samples = null;
            return true;
        }
    }

    /// <summary>True when the clip has a recipe: its samples may be let go and made again.</summary>
    public bool CanRemake => recipe is not null;

    /// <summary>
    /// Hands every sample to <paramref name="into"/> in order, a run at a time (a host making its own copy in
    /// another form): the samples in memory if they are; else from the clip's reader, so none are held; else
    /// made as <see cref="Samples"/> makes them, and held.
    /// </summary>
    public void CopySamples(SampleChunk into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (samples is { } held)
        {
            into(held, 0);
            return;
        }
        if (reader is not null && reader(into)) return;
        into(Samples, 0);
    }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int Channels { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <inheritdoc/>
    public override string ToString() => Name;

    // One making at a time: a reader that comes while another thread makes them waits for those samples.
    private float[] Make()
    {
        lock (gate)
        {
            if (samples is { } held) return held;
            var made = recipe!();
            if (made is null || made.Length != FrameCount * Channels)
                throw new InvalidOperationException($"clip '{Name}': its recipe made {made?.Length ?? 0} samples, not {FrameCount} frames × {Channels}");
            samples = made;
            return made;
        }
    }

    private static void Check(string name, int sampleRate, int channels)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be within 1000 to 192000 Hz");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"clip '{name}': channels must be within 1 to 8");
    }
}
