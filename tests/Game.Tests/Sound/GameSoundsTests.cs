/*
 * Measures the game's generated clips: level, length, clean ends, loop seams, how the screams
 * differ, and whether a second run makes the same samples. SoundFixture prepares the sounds once
 * and xUnit shares it among the tests, which only read the clips. Rms is the base of the level
 * checks; Envelope applies it slice by slice, and Breaks and Bands build on Envelope to describe a
 * scream's flicker and its spectrum.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Sound;

/// <summary>One run's sounds, made once for the whole class.</summary>
public sealed class SoundFixture
{
    /// <summary>
    /// Kept so that a test can ask for this runtime's sounds again and expect the same object.
    /// </summary>
    public readonly Runtime Runtime = new();
    public readonly GameSounds Sounds;

    public SoundFixture() => Sounds = GameSounds.Of(Runtime).Prepare();
}

public class GameSoundsTests(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    private readonly GameSounds sounds = fixture.Sounds;

    /// <summary>
    /// Gives each clip a test case of its own, so a failure names the clip.
    /// </summary>
    public static TheoryData<string> ClipNames => [.. SoundNames.All];

    public static TheoryData<string> LoopNames => [.. SoundNames.Loops];

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_mono_and_never_clips(string name)
    {
        var clip = sounds.Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.Length, 0.03f, 10f);
        // Comes before the level checks: a single NaN would turn the RMS into NaN and fail there
        // with a misleading message.
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
        // In amplitude, a peak between 0.1 and about 0.94 of full scale.
        Assert.InRange(PeakDb(clip), -20.0, -0.5);
        Assert.True(RmsDb(clip) > -45.0, $"{name} is nearly silent: {RmsDb(clip):F1} dBFS RMS");
        // No click at either end: the first and last samples sit at the zero line.
        Assert.InRange(clip.Samples[0], -0.02f, 0.02f);
        Assert.InRange(clip.Samples[^1], -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_on_through_the_seam_without_a_jump_or_a_gap(string name)
    {
        var s = sounds.Clip(name).Samples;
        // The step from the last sample back to the first is no bigger than a usual step inside the clip.
        double typical = 0;
        for (int i = 1; i < s.Length; i++) typical += Math.Abs(s[i] - s[i - 1]);
        typical /= s.Length - 1;
        // The mean step is the yardstick because a noisy clip may jump more at its seam than a
        // smooth one before the ear notices.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical * 3, $"{name}: seam step {Math.Abs(s[0] - s[^1]):F4} against {typical:F4}");
        // A loop holds its level: neither end fades out.
        int tenth = s.Length / 10;
        double head = Rms(s.AsSpan(0, tenth)), tail = Rms(s.AsSpan(s.Length - tenth)), whole = Rms(s);
        // Half the whole clip's RMS is 6 dB down; a fade at either end would fall below it.
        Assert.True(head > whole * 0.5 && tail > whole * 0.5, $"{name}: ends at {head:F4} and {tail:F4} against {whole:F4}");
    }

    /// <summary>
    /// Peak windows in dB: -7 to -5 is about half of full scale, -20 to -16 is 0.1 to 0.16, and -2
    /// to -0.5 is 0.79 to 0.94.
    /// </summary>
    [Theory]
    [InlineData(SoundNames.CamSwitch, -7, -5)]
    [InlineData(SoundNames.Door, -7, -5)]
    [InlineData(SoundNames.LookInCam, -7, -5)]
    [InlineData(SoundNames.Ambient, -20, -16)]
    [InlineData(SoundNames.Buzz, -20, -16)]
    [InlineData(SoundNames.Water, -20, -16)]
    [InlineData(SoundNames.Scream, -2, -0.5)]
    [InlineData(SoundNames.ScreamHare, -2, -0.5)]
    [InlineData(SoundNames.ScreamFoxy, -2, -0.5)]
    [InlineData(SoundNames.ScreamBear, -2, -0.5)]
    [InlineData(SoundNames.ScreamChiken, -2, -0.5)]
    public void Levels_suit_each_kind_of_sound(string name, double lowDb, double highDb)
    {
        Assert.InRange(PeakDb(sounds.Clip(name)), lowDb, highDb);
    }

    [Fact]
    public void The_screams_are_the_loudest_sounds()
    {
        string[] screams = [SoundNames.Scream, SoundNames.ScreamHare, SoundNames.ScreamFoxy, SoundNames.ScreamBear, SoundNames.ScreamChiken];
        // RMS rather than peak, since a short click can peak high without sounding loud. Every
        // other clip must lie more than 3 dB below the quietest scream.
        double quietest = screams.Min(n => RmsDb(sounds.Clip(n)));
        foreach (var name in SoundNames.All.Except(screams))
            Assert.True(RmsDb(sounds.Clip(name)) < quietest - 3, $"{name} is as loud as a scream");
    }

    [Fact]
    public void Each_bot_screams_in_a_voice_of_its_own_at_once_and_for_about_a_second_and_a_half()
    {
        string[] screams = [SoundNames.ScreamHare, SoundNames.ScreamFoxy, SoundNames.ScreamBear, SoundNames.ScreamChiken, SoundNames.Scream];
        var voices = screams.Select(n => (Name: n, Bands: Bands(sounds.Clip(n)), Breaks: Breaks(sounds.Clip(n)))).ToList();
        foreach (var name in screams)
        {
            var clip = sounds.Clip(name);
            var env = Envelope(clip, 0.02f);
            double top = env.Max();
            // Counts the 20 ms slices above a tenth of the loudest one, so a quiet tail does not
            // add length: 75 such slices make 1.5 seconds.
            double loud = env.Count(e => e > top * 0.1) * 0.02;
            Assert.InRange(loud, 1.3, 1.9);
            // A jump scare hits at once: half its peak within 10 ms.
            float peak = clip.Samples.Max(v => Math.Abs(v));
            int half = Array.FindIndex(clip.Samples, v => Math.Abs(v) >= peak * 0.5f);
            Assert.True(half < clip.SampleRate / 100, $"{name} takes {half * 1000.0 / clip.SampleRate:0} ms to reach half its peak");
        }
        // Two voices differ in where their energy lies (octave bands, dB) or in how they break up.
        for (int i = 0; i < voices.Count; i++)
        {
            for (int j = i + 1; j < voices.Count; j++)
            {
                // Root mean square of the band differences: two voices 2.5 dB apart in every band
                // score exactly 2.5. Either this or the flicker is enough to tell a pair apart.
                double bands = Math.Sqrt(voices[i].Bands.Zip(voices[j].Bands, (a, b) => (a - b) * (a - b)).Average());
                double breaks = Math.Abs(voices[i].Breaks - voices[j].Breaks);
                Assert.True(bands >= 2.5 || breaks >= 0.1, $"{voices[i].Name} and {voices[j].Name} sound alike: {bands:0.0} dB apart, breaks {breaks:0.00}");
            }
        }
    }

    /// <summary>RMS of each stretch of a clip.</summary>
    private static List<double> Envelope(AudioClip c, float seconds)
    {
        int hop = (int)(c.SampleRate * seconds);
        var env = new List<double>();
        // Only whole slices count, so a remainder shorter than one hop is dropped. A clip shorter
        // than one hop gives an empty list, on which the callers' Max would throw.
        for (int i = 0; i + hop <= c.Samples.Length; i += hop) env.Add(Rms(c.Samples.AsSpan(i, hop)));
        return env;
    }

    /// <summary>How much a clip's loud part flickers in level (10 ms RMS: spread over mean).</summary>
    private static double Breaks(AudioClip c)
    {
        var env = Envelope(c, 0.01f);
        double top = env.Max();
        var loud = env.Where(e => e > top * 0.1).ToList();
        double mean = loud.Average();
        // Dividing by the mean takes volume out: a steady level gives 0, and one that alternates
        // between 0.5 and 1.5 gives 0.5.
        return Math.Sqrt(loud.Average(e => (e - mean) * (e - mean))) / mean;
    }

    /// <summary>The share of a clip's loud part in each octave from 100 Hz up, in dB.</summary>
    private static double[] Bands(AudioClip c)
    {
        const int n = 1024;
        double[] edges = [100, 200, 400, 800, 1600, 3200, 6400, 11000];
        var energy = new double[edges.Length - 1];
        double top = Envelope(c, n / (float)c.SampleRate).Max();
        // Frames overlap by half, because the window below fades each one out towards its ends.
        for (int at = 0; at + n <= c.Samples.Length; at += n / 2)
        {
            var frame = new System.Numerics.Complex[n];
            // A Hann window: without it the cut ends of the frame would smear energy into other
            // bands.
            for (int i = 0; i < n; i++) frame[i] = c.Samples[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
            // Quiet frames are left out so that the tail does not colour the voice.
            if (Rms(c.Samples.AsSpan(at, n)) < top * 0.1) continue;
            var spectrum = Fft(frame);
            for (int b = 0; b < energy.Length; b++)
            {
                // Bin k lies at k * SampleRate / n, about 21.5 Hz apart at 22050 Hz, so the 100 to
                // 200 Hz band covers bins 4 to 8.
                for (int k = (int)(edges[b] * n / c.SampleRate); k < (int)(edges[b + 1] * n / c.SampleRate); k++) energy[b] += spectrum[k].Magnitude * spectrum[k].Magnitude;
            }
        }
        double total = energy.Sum();
        // Shares of the total make the result independent of volume; the added 1e-12 holds an
        // empty band at -120 dB.
        return [.. energy.Select(e => 10 * Math.Log10(e / total + 1e-12))];
    }

    /// <summary>
    /// Recursive radix-2 transform. The length must be a power of two, since each level splits the
    /// input into even and odd halves of equal size. Two values a, b become a + b, a - b.
    /// </summary>
    private static System.Numerics.Complex[] Fft(System.Numerics.Complex[] x)
    {
        if (x.Length == 1) return x;
        var even = Fft([.. x.Where((_, i) => i % 2 == 0)]);
        var odd = Fft([.. x.Where((_, i) => i % 2 == 1)]);
        var y = new System.Numerics.Complex[x.Length];
        for (int k = 0; k < x.Length / 2; k++)
        {
            var t = System.Numerics.Complex.FromPolarCoordinates(1, -2 * Math.PI * k / x.Length) * odd[k];
            y[k] = even[k] + t;
            y[k + x.Length / 2] = even[k] - t;
        }
        return y;
    }

    [Fact]
    public void A_run_makes_its_sounds_once_and_a_new_run_makes_the_same_samples()
    {
        Assert.Same(sounds, GameSounds.Of(fixture.Runtime));
        // The other run makes each clip on demand instead of all at once in parallel.
        var other = GameSounds.Of(new Runtime(new RuntimeOptions { Seed = 42 }));
        Assert.NotSame(sounds, other);
        // The seed given above must not change the samples, nor may the order in which the clips
        // are made.
        foreach (var name in SoundNames.All) Assert.Equal(sounds.Clip(name).Samples, other.Clip(name).Samples);
    }

    [Theory]
    [InlineData("Scream")]
    [InlineData("ambient.5")]
    [InlineData("")]
    public void Unknown_clip_names_are_refused_by_name(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => sounds.Clip(name));
        // The message must quote the refused name, so that a wrong name can be traced to its
        // caller.
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A silent clip gives minus infinity, which fails every range it is checked against.
    /// </summary>
    private static double PeakDb(AudioClip c) => 20 * Math.Log10(c.Samples.Max(v => Math.Abs(v)));

    private static double RmsDb(AudioClip c) => 20 * Math.Log10(Rms(c.Samples));

    /// <summary>
    /// An empty span gives NaN, and comparisons with NaN are false.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }
}
