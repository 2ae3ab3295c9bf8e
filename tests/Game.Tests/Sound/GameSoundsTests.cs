using NightShift.Platform;

namespace NightShift.Game.Tests.Sound;

/// <summary>One run's sounds, made once for the whole class.</summary>
public sealed class SoundFixture
{
    public readonly Runtime Runtime = new();
    public readonly GameSounds Sounds;

    public SoundFixture() => Sounds = GameSounds.Of(Runtime).Prepare();
}

public class GameSoundsTests(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    private readonly GameSounds sounds = fixture.Sounds;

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
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v)));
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
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical * 3, $"{name}: seam step {Math.Abs(s[0] - s[^1]):F4} against {typical:F4}");
        // A loop holds its level: neither end fades out.
        int tenth = s.Length / 10;
        double head = Rms(s.AsSpan(0, tenth)), tail = Rms(s.AsSpan(s.Length - tenth)), whole = Rms(s);
        Assert.True(head > whole * 0.5 && tail > whole * 0.5, $"{name}: ends at {head:F4} and {tail:F4} against {whole:F4}");
    }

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
        double quietest = screams.Min(n => RmsDb(sounds.Clip(n)));
        foreach (var name in SoundNames.All.Except(screams))
            Assert.True(RmsDb(sounds.Clip(name)) < quietest - 3, $"{name} is as loud as a scream");
    }

    [Fact]
    public void A_run_makes_its_sounds_once_and_a_new_run_makes_the_same_samples()
    {
        Assert.Same(sounds, GameSounds.Of(fixture.Runtime));
        // The other run makes each clip on demand instead of all at once in parallel.
        var other = GameSounds.Of(new Runtime(new RuntimeOptions { Seed = 42 }));
        Assert.NotSame(sounds, other);
        foreach (var name in SoundNames.All) Assert.Equal(sounds.Clip(name).Samples, other.Clip(name).Samples);
    }

    [Theory]
    [InlineData("Scream")]
    [InlineData("ambient.5")]
    [InlineData("")]
    public void Unknown_clip_names_are_refused_by_name(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => sounds.Clip(name));
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
    }

    private static double PeakDb(AudioClip c) => 20 * Math.Log10(c.Samples.Max(v => Math.Abs(v)));

    private static double RmsDb(AudioClip c) => 20 * Math.Log10(Rms(c.Samples));

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return Math.Sqrt(sum / s.Length);
    }
}
