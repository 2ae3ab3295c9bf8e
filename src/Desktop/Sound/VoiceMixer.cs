namespace NightShift.Desktop;

/// <summary>
/// Mixes voices into interleaved stereo float frames at one output rate, straight from each clip's samples, float
/// or 16-bit (mono is heard on both sides; of more channels the first two are played). The main thread readies, begins,
/// steers and stops voices; the audio thread calls <see cref="Mix"/>. They hand over without a lock: a voice's
/// state says which side owns it, and the main thread only writes a playing voice's gains, pause and stop flag.
/// Mix allocates nothing.
/// </summary>
/// <remarks>
/// The levels are those the sound library gave each of its sounds, so the game sounds as it was tuned: its pan
/// law (a sine approximation, 0.6875 on each side at the centre) and, for a clip of another rate, its linear
/// resampler followed by a fourth-order Butterworth low-pass at the lower rate's Nyquist frequency.
/// </remarks>
internal sealed class VoiceMixer
{
    /// <summary>What the library's pan law gives each side of a centred voice; its own stream pan applies it once more.</summary>
    public const float CentreLevel = 0.6875f;

    private const int Free = 0, Held = 1, Playing = 2, Done = 3;

    private volatile Voice[] voices = [];
    private float master = 1f;

    /// <summary>A mixer of frames at <paramref name="outputRate"/> a second.</summary>
    public VoiceMixer(int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1000);
        OutputRate = outputRate;
    }

    /// <summary>Output frames a second.</summary>
    public int OutputRate { get; }

    /// <summary>The listener's volume, 0 to 1, applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref master);
        set => Volatile.Write(ref master, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Voices begun and not finished yet.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) n += Volatile.Read(ref v.State) == Playing ? 1 : 0;
            return n;
        }
    }

    /// <summary>
    /// Readies a voice of a clip's samples (interleaved, <paramref name="channels"/> a frame) from frame
    /// <paramref name="startFrame"/>, silent until <see cref="Begin"/>; returns its number. Main thread only.
    /// </summary>
    public int Add(float[] samples, int channels, int sampleRate, int startFrame, bool loop)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Add(samples, null, samples.Length, channels, sampleRate, startFrame, loop);
    }

    /// <summary>Readies a voice of 16-bit samples (full scale ±<see cref="Pcm16Scale"/>), as <see cref="Add(float[], int, int, int, bool)"/> does.</summary>
    public int Add(short[] samples, int channels, int sampleRate, int startFrame, bool loop)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Add([], samples, samples.Length, channels, sampleRate, startFrame, loop);
    }

    /// <summary>What a 16-bit sample of full scale is: ±1 as a float.</summary>
    public const float Pcm16Scale = 32767f;

    /// <summary>A clip's float samples as 16-bit ones, at half the memory (rounded to the nearest step; out of range clipped).</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    /// <summary>Float samples as 16-bit ones into <paramref name="pcm"/> (as long as they are), as <see cref="ToPcm16(ReadOnlySpan{float})"/> makes them.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        pcm = pcm[..samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * Pcm16Scale), -Pcm16Scale, Pcm16Scale);
    }

    private int Add(float[] samples, short[]? pcm, int count, int channels, int sampleRate, int startFrame, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int frames = count / channels;
        ArgumentOutOfRangeException.ThrowIfNegative(startFrame);
        int slot = FreeSlot();
        var v = voices[slot];
        v.Samples = samples;
        v.Pcm = pcm;
        v.Stride = channels;
        v.Stereo = channels >= 2;
        v.Frames = frames;
        v.Loop = loop;
        v.Next = frames == 0 ? 0 : startFrame % frames;
        v.GainLeft = v.GainRight = 0f;
        v.Paused = false;
        v.StopAsked = false;
        v.Resampler.Reset(sampleRate, OutputRate);
        v.State = Held;
        return slot;
    }

    /// <summary>Sets a voice's volume (0 to 1), pan (−1 left to 1 right) and pause; heard from the next mixed block.</summary>
    public void Steer(int voice, float volume, float pan, bool paused)
    {
        var v = voices[voice];
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float left = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f), right = 1f - left;
        Volatile.Write(ref v.GainLeft, Level(volume, left));
        Volatile.Write(ref v.GainRight, Level(volume, right));
        v.Paused = paused;
    }

    /// <summary>Lets a readied voice be heard from the next mixed block.</summary>
    public void Begin(int voice)
    {
        var v = voices[voice];
        if (v.State == Held) Volatile.Write(ref v.State, Playing);
    }

    /// <summary>Cuts a voice off at the next mixed block; it is finished once the audio side has let it go.</summary>
    public void Stop(int voice)
    {
        var v = voices[voice];
        v.StopAsked = true;
        if (v.State == Held) v.State = Done;
    }

    /// <summary>True once a begun voice has played to its end or been cut off (or a readied one stopped).</summary>
    public bool IsFinished(int voice) => Volatile.Read(ref voices[voice].State) == Done;

    /// <summary>Gives a finished or never begun voice's number back for reuse.</summary>
    public void Release(int voice)
    {
        var v = voices[voice];
        int state = Volatile.Read(ref v.State);
        if (state == Playing) throw new InvalidOperationException($"voice {voice} is still playing: stop it and wait until it is finished");
        v.Samples = [];
        v.Pcm = null;
        v.State = Free;
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the mix of the playing voices. Audio thread only.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var v in voices)
        {
            if (Volatile.Read(ref v.State) != Playing) continue;
            if (v.StopAsked)
            {
                Volatile.Write(ref v.State, Done);
                continue;
            }
            if (v.Paused) continue;
            bool more = v.Resampler.IsDirect ? v.MixDirect(stereo, frames) : v.MixResampled(stereo, frames);
            if (!more) Volatile.Write(ref v.State, Done);
        }
        float m = MasterVolume;
        if (m != 1f)
        {
            for (int i = 0; i < frames * 2; i++) stereo[i] *= m;
        }
    }

    // The library's level for one side: volume × 0.5·x·(3 − x²), in the same order of operations.
    private static float Level(float volume, float side) => volume * 0.5f * side * (3f - side * side);

    private int FreeSlot()
    {
        var current = voices;
        for (int i = 0; i < current.Length; i++)
        {
            if (current[i].State == Free) return i;
        }
        // A new array, published whole: the audio side mixes from whichever it read at the start of its block.
        var grown = new Voice[Math.Max(16, current.Length * 2)];
        current.CopyTo(grown, 0);
        for (int i = current.Length; i < grown.Length; i++) grown[i] = new Voice();
        voices = grown;
        return current.Length;
    }

    /// <summary>One voice: set up by the main thread while held, played by the audio thread while playing.</summary>
    private sealed class Voice
    {
        public int State;
        public volatile bool StopAsked;
        public volatile bool Paused;
        public float GainLeft, GainRight;
        public float[] Samples = [];
        public short[]? Pcm;
        public int Stride, Frames, Next;
        public bool Stereo, Loop;
        public Resampler Resampler;

        public bool MixDirect(Span<float> stereo, int frames)
        {
            float gl = Volatile.Read(ref GainLeft), gr = Volatile.Read(ref GainRight);
            int stride = Stride, second = Stereo ? 1 : 0;
            for (int f = 0; f < frames; f++)
            {
                if (Next >= Frames)
                {
                    if (!Loop || Frames == 0) return false;
                    Next = 0;
                }
                int i = Next * stride;
                stereo[f * 2] += Sample(i) * gl;
                stereo[f * 2 + 1] += Sample(i + second) * gr;
                Next++;
            }
            return true;
        }

        public bool MixResampled(Span<float> stereo, int frames)
        {
            float gl = Volatile.Read(ref GainLeft), gr = Volatile.Read(ref GainRight);
            ref var r = ref Resampler;
            for (int f = 0; f < frames; f++)
            {
                while (r.TimeInt > 0)
                {
                    if (!Load(ref r)) return false;
                    r.TimeInt--;
                }
                float a = (float)r.TimeFrac / r.RateOut;
                float left = r.X0L + (r.X1L - r.X0L) * a;
                float right = Stereo ? r.X0R + (r.X1R - r.X0R) * a : left;
                if (r.Up)
                {
                    left = r.Filter(left, 0);
                    right = Stereo ? r.Filter(right, 1) : left;
                }
                stereo[f * 2] += left * gl;
                stereo[f * 2 + 1] += right * gr;
                r.Advance();
            }
            return true;
        }

        private float Sample(int i) => Pcm is { } pcm ? pcm[i] / Pcm16Scale : Samples[i];

        // Takes the next input frame into the interpolation pair; false at the end of a voice that does not loop.
        private bool Load(ref Resampler r)
        {
            if (Next >= Frames)
            {
                if (!Loop || Frames == 0) return false;
                Next = 0;
            }
            int i = Next * Stride;
            float left = Sample(i), right = Stereo ? Sample(i + 1) : left;
            if (!r.Up)
            {
                left = r.Filter(left, 0);
                right = Stereo ? r.Filter(right, 1) : left;
            }
            r.X0L = r.X1L;
            r.X1L = left;
            r.X0R = r.X1R;
            r.X1R = right;
            Next++;
            return true;
        }
    }

    /// <summary>
    /// A linear resampler from one rate to another, stepped in whole and fractional input frames (the rates'
    /// ratio reduced, so it never drifts), with two low-pass sections run at the higher rate.
    /// </summary>
    private struct Resampler
    {
        public bool IsDirect, Up;
        public int TimeInt, TimeFrac, AdvanceInt, AdvanceFrac, RateOut;
        public float X0L, X1L, X0R, X1R;
        private Section s0L, s1L, s0R, s1R;

        public void Reset(int rateIn, int rateOut)
        {
            this = default;
            IsDirect = rateIn == rateOut;
            if (IsDirect) return;
            int gcd = Gcd(rateIn, rateOut);
            int rin = rateIn / gcd;
            RateOut = rateOut / gcd;
            AdvanceInt = rin / RateOut;
            AdvanceFrac = rin % RateOut;
            // One input frame is loaded before the first output frame.
            TimeInt = 1;
            Up = rateIn < rateOut;
            double sampleRate = Math.Max(rateIn, rateOut), cutoff = Math.Min(rateIn, rateOut) * 0.5;
            // A fourth-order Butterworth filter as two second-order sections.
            s0L = s0R = Section.LowPass(sampleRate, cutoff, 1 / (2 * Math.Cos(Math.PI / 8)));
            s1L = s1R = Section.LowPass(sampleRate, cutoff, 1 / (2 * Math.Cos(3 * Math.PI / 8)));
        }

        public void Advance()
        {
            TimeInt += AdvanceInt;
            TimeFrac += AdvanceFrac;
            if (TimeFrac >= RateOut)
            {
                TimeFrac -= RateOut;
                TimeInt++;
            }
        }

        public float Filter(float x, int channel) =>
            channel == 0 ? s1L.Run(s0L.Run(x)) : s1R.Run(s0R.Run(x));

        private static int Gcd(int a, int b)
        {
            while (b != 0) (a, b) = (b, a % b);
            return a;
        }
    }

    /// <summary>A second-order low-pass section in transposed direct form II.</summary>
    private struct Section
    {
        private float b0, b1, b2, a1, a2, r1, r2;

        public static Section LowPass(double sampleRate, double cutoff, double q)
        {
            double w = 2 * Math.PI * cutoff / sampleRate, s = Math.Sin(w), c = Math.Cos(w), alpha = s / (2 * q);
            double a0 = 1 + alpha;
            return new Section
            {
                b0 = (float)((1 - c) / 2 / a0),
                b1 = (float)((1 - c) / a0),
                b2 = (float)((1 - c) / 2 / a0),
                a1 = (float)(-2 * c / a0),
                a2 = (float)((1 - alpha) / a0),
            };
        }

        public float Run(float x)
        {
            float y = b0 * x + r1;
            r1 = b1 * x - a1 * y + r2;
            r2 = b2 * x - a2 * y;
            return y;
        }
    }
}
