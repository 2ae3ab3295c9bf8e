namespace NightShift.Desktop.Tests;

/// <summary>The mixer's arithmetic, with no device: what a block of frames holds for voices set up just so.</summary>
public sealed class VoiceMixerTests
{
    private const int Rate = 44100;

    /// <summary>Mixes <paramref name="frames"/> frames and returns them as (left, right) pairs.</summary>
    private static (float L, float R)[] Mix(VoiceMixer mixer, int frames)
    {
        var block = new float[frames * 2];
        mixer.Mix(block);
        return [.. Enumerable.Range(0, frames).Select(f => (block[f * 2], block[f * 2 + 1]))];
    }

    private static int Start(VoiceMixer mixer, float[] samples, int channels = 1, int rate = Rate, int from = 0, bool loop = false, float volume = 1f, float pan = 0f)
    {
        int voice = mixer.Add(samples, channels, rate, from, loop);
        mixer.Steer(voice, volume, pan, paused: false);
        mixer.Begin(voice);
        return voice;
    }

    // The sound library's pan law, as the game was tuned with: 0.5·x·(3 − x²) a side, x = 1 on the side panned to.
    [Theory]
    [InlineData(1f, 0f, 0.6875f, 0.6875f)]
    [InlineData(0.5f, 0f, 0.34375f, 0.34375f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.3671875f, 0.9140625f)]
    [InlineData(0.8f, -0.6f, 0.7552f, 0.2368f)]
    [InlineData(1f, -3f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_voice_is_heard_at_its_volume_through_the_pan_law(float volume, float pan, float left, float right)
    {
        var mixer = new VoiceMixer(Rate);
        Start(mixer, [0.5f, -1f], volume: volume, pan: pan);

        var mix = Mix(mixer, 2);

        Assert.Equal(0.5f * left, mix[0].L, 5);
        Assert.Equal(0.5f * right, mix[0].R, 5);
        Assert.Equal(-left, mix[1].L, 5);
        Assert.Equal(-right, mix[1].R, 5);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_extra_channels_are_left_out()
    {
        var mixer = new VoiceMixer(Rate);
        Start(mixer, [0.2f, -0.4f, 0.6f, 0.8f], channels: 2, pan: -1f);
        Start(mixer, [0.1f, 0.3f, 0.9f], channels: 3, pan: 1f);

        var mix = Mix(mixer, 2);

        // Hard left hears only the first voice's left channel; hard right only the second voice's second channel.
        Assert.Equal((0.2f, 0.3f), mix[0]);
        Assert.Equal((0.6f, 0f), mix[1]);
    }

    [Fact]
    public void Loops_wrap_round_a_part_way_start_begins_there_and_an_end_finishes_the_voice()
    {
        var mixer = new VoiceMixer(Rate);
        int looped = Start(mixer, [1f, 2f, 3f], loop: true, pan: -1f, from: 1);
        int once = Start(mixer, [10f, 20f, 30f], pan: 1f, from: 4);

        var mix = Mix(mixer, 7);

        Assert.Equal([2f, 3f, 1f, 2f, 3f, 1f, 2f], mix.Select(m => m.L));
        // A start past the end wraps into the clip (as the runtime's time does), then the voice plays to its end.
        Assert.Equal([20f, 30f, 0f, 0f, 0f, 0f, 0f], mix.Select(m => m.R));
        Assert.True(mixer.IsFinished(once));
        Assert.False(mixer.IsFinished(looped));
        Assert.Equal(1, mixer.PlayingCount);
    }

    [Fact]
    public void A_voice_is_silent_until_begun_holds_its_place_while_paused_and_stops_when_cut()
    {
        var mixer = new VoiceMixer(Rate);
        int voice = mixer.Add([1f, 2f, 3f, 4f], 1, Rate, 0, loop: false);
        mixer.Steer(voice, 1f, -1f, paused: false);

        Assert.Equal([0f, 0f], Mix(mixer, 2).Select(m => m.L));
        mixer.Begin(voice);
        Assert.Equal([1f], Mix(mixer, 1).Select(m => m.L));
        mixer.Steer(voice, 1f, -1f, paused: true);
        Assert.Equal([0f, 0f], Mix(mixer, 2).Select(m => m.L));
        mixer.Steer(voice, 0.5f, -1f, paused: false);
        Assert.Equal([1f], Mix(mixer, 1).Select(m => m.L));
        mixer.Stop(voice);
        Assert.False(mixer.IsFinished(voice));
        Assert.Equal([0f, 0f], Mix(mixer, 2).Select(m => m.L));
        Assert.True(mixer.IsFinished(voice));
        mixer.Release(voice);
    }

    [Fact]
    public void A_playing_voice_cannot_be_released_but_a_held_or_finished_one_is_reused()
    {
        var mixer = new VoiceMixer(Rate);
        int playing = Start(mixer, [1f, 1f], loop: true);
        Assert.Throws<InvalidOperationException>(() => mixer.Release(playing));

        int held = mixer.Add([1f], 1, Rate, 0, loop: false);
        mixer.Release(held);
        Assert.Equal(held, mixer.Add([1f], 1, Rate, 0, loop: false));
    }

    [Fact]
    public void Many_voices_add_up_and_the_master_volume_scales_the_whole_mix()
    {
        var mixer = new VoiceMixer(Rate) { MasterVolume = 0.5f };
        for (int i = 0; i < 100; i++) Start(mixer, [0.01f * (i % 10), 0f], pan: -1f);

        var mix = Mix(mixer, 2);

        // Ten each of 0, 0.01 ... 0.09 is 4.5, halved.
        Assert.Equal(2.25f, mix[0].L, 4);
        Assert.Equal(0f, mix[1].L);
        Assert.Equal(100, Enumerable.Range(0, 100).Count(mixer.IsFinished) + mixer.PlayingCount);
    }

    [Fact]
    public void A_clip_of_half_the_rate_lasts_as_long_and_keeps_its_level_below_the_filter_cutoff()
    {
        const int half = Rate / 2, frames = half / 10;
        // A tenth of a second of a 1 kHz tone at 22.05 kHz, and one of a tone near the lower rate's Nyquist frequency.
        float[] low = [.. Enumerable.Range(0, frames).Select(i => MathF.Sin(2 * MathF.PI * 1000f * i / half))];
        float[] high = [.. Enumerable.Range(0, frames).Select(i => MathF.Sin(2 * MathF.PI * 10500f * i / half))];
        var mixer = new VoiceMixer(Rate);
        int lowVoice = Start(mixer, low, rate: half, pan: -1f);
        Start(mixer, high, rate: half, pan: 1f);

        var mix = Mix(mixer, frames * 2 + 10);

        // Twice the frames at twice the rate (less the interpolation's one input frame).
        int heard = Array.FindLastIndex(mix, m => m.L != 0f) + 1;
        Assert.InRange(heard, frames * 2 - 2, frames * 2);
        Assert.True(mixer.IsFinished(lowVoice));
        double Rms(Func<(float L, float R), float> side) => Math.Sqrt(mix.Skip(200).Take(frames * 2 - 400).Average(m => (double)side(m) * side(m)));
        Assert.InRange(Rms(m => m.L), 0.70, 0.714);
        // What linear interpolation mirrors above the old Nyquist frequency is filtered out, with some of the tone below it.
        Assert.InRange(Rms(m => m.R), 0.2, 0.65);
    }

    [Fact]
    public void A_clip_of_a_higher_rate_is_filtered_before_it_is_thinned_out()
    {
        // A steady level passes unchanged; a tone above the output's Nyquist frequency is filtered away, not folded down.
        const int twice = Rate * 2, frames = 4000;
        float[] steady = [.. Enumerable.Repeat(0.5f, frames)];
        float[] high = [.. Enumerable.Range(0, frames).Select(i => MathF.Sin(2 * MathF.PI * 30000f * i / twice))];
        var mixer = new VoiceMixer(Rate);
        Start(mixer, steady, rate: twice, pan: -1f);
        Start(mixer, high, rate: twice, pan: 1f);

        var mix = Mix(mixer, frames / 2);

        Assert.All(mix.Skip(200).Take(1500), m => Assert.Equal(0.5f, m.L, 3));
        Assert.True(mix.Skip(200).Take(1500).Max(m => Math.Abs(m.R)) < 0.2f);
    }

    // A clip held as 16-bit samples is heard as its floats within one step, direct and resampled alike.
    [Theory]
    [InlineData(1, Rate)]
    [InlineData(2, Rate)]
    [InlineData(1, 22050)]
    [InlineData(2, 48000)]
    public void A_voice_of_16_bit_samples_mixes_as_its_floats(int channels, int rate)
    {
        var clip = Enumerable.Range(0, 3000).Select(i => 0.9f * MathF.Sin(i * 0.07f + (i % channels) * 1.3f)).ToArray();
        var floats = new VoiceMixer(Rate);
        var pcm = new VoiceMixer(Rate);
        Start(floats, clip, channels, rate, from: 100, loop: true, volume: 0.8f, pan: 0.4f);
        int voice = pcm.Add(VoiceMixer.ToPcm16(clip), channels, rate, 100, loop: true);
        pcm.Steer(voice, 0.8f, 0.4f, paused: false);
        pcm.Begin(voice);

        var a = Mix(floats, 4000);
        var b = Mix(pcm, 4000);
        Assert.True(a.Select(m => Math.Abs(m.L) + Math.Abs(m.R)).Max() > 0.5f);
        for (int f = 0; f < a.Length; f++)
        {
            Assert.Equal(a[f].L, b[f].L, 1.5f / VoiceMixer.Pcm16Scale);
            Assert.Equal(a[f].R, b[f].R, 1.5f / VoiceMixer.Pcm16Scale);
        }
        Assert.Equal([32767, -32767, 32767, -32767, 1, 0], VoiceMixer.ToPcm16([1f, -1f, 2f, -5f, 0.6f / 32767f, 0.4f / 32767f]));
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        // The device's thread mixes while the game runs: garbage made there would wait for the game's collections.
        var mixer = new VoiceMixer(Rate) { MasterVolume = 0.7f };
        var clip = new float[2000];
        Start(mixer, clip, loop: true);
        Start(mixer, clip, rate: 22050, loop: true, pan: 0.3f);
        Start(mixer, new float[4000], channels: 2, rate: 48000);
        mixer.Begin(mixer.Add(new short[2000], 1, 22050, 0, loop: true));
        int paused = Start(mixer, clip);
        mixer.Steer(paused, 1f, 0f, paused: true);
        var block = new float[1024];
        mixer.Mix(block);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) mixer.Mix(block);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
