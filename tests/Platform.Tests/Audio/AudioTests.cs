/*
 * Checks how an audio system starts, advances, pauses and ends sounds, and how clips hold, make
 * and copy their samples. The playback tests build a Fixture, act on its source, run whole frames
 * and compare the journal or the list of playing voices with figures worked out by hand. Those
 * figures rest on one rule: a sound started between frames stays at 0 through the next frame and
 * moves on by 1/60 s in each later one while it is not paused. The tests of clips themselves run
 * no frames and look at lengths, refusals and how often samples are made.
 */
namespace NightShift.Platform.Tests.Audio;

public class AudioTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A run with one source, and a journal of every start and stop the audio system reports.</summary>
    private sealed class Fixture
    {
        public readonly Runtime Rt = new();
        public readonly AudioSource Source;
        public readonly List<string> Journal = [];

        /// <summary>
        /// The settings are applied while the component is being added, before it is enabled, so a
        /// source with PlayOnEnable already has its clip when it comes on.
        /// </summary>
        public Fixture(Action<AudioSource>? set = null)
        {
            // Both handlers are attached before the source exists; otherwise a sound that starts
            // on enable would be missing from the journal. The number after @ is the frame count
            // at the event, so 0 means before the first frame.
            Rt.Audio.Played += v => Journal.Add($"play {v.Clip.Name} vol={v.Volume} loop={v.Loop} oneShot={v.IsOneShot} @{Rt.Time.FrameCount}");
            Rt.Audio.Stopped += (v, why) => Journal.Add($"{why} {v.Clip.Name} @{Rt.Time.FrameCount}");
            Source = new SceneObject(Rt, "speaker").AddComponent<AudioSource>(s => set?.Invoke(s));
        }
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_while_time_is_frozen()
    {
        // 0.5 s at 60 frames a second: started in frame 1, it advances from frame 2's end and ends on the 30th advance.
        var f = new Fixture(s => s.Clip = AudioClip.Silent("hum", 0.5f));
        f.Rt.RunFrames(1);
        // With the scale at 0, any progress seen below can only come from unscaled time.
        f.Rt.Time.TimeScale = 0f;
        f.Source.Play();
        f.Rt.RunFrames(1); // frame 2
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0f, f.Source.PlaybackTime);

        f.Rt.RunFrames(29); // frames 3..31: 29 advances
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(29f / 60f, f.Source.PlaybackTime, 4);
        // The 30th advance reaches 30/60 = 0.5 s, the clip's whole length, so the voice ends in
        // frame 32 and leaves the list.
        f.Rt.RunFrames(1);
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Rt.Audio.Playing);
        Assert.Equal(["play hum vol=1 loop=False oneShot=False @1", "Ended hum @32"], f.Journal);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_until_stopped()
    {
        var f = new Fixture(s =>
        {
            s.Clip = AudioClip.Silent("rain", 0.25f);
            s.Loop = true;
            s.PlayOnEnable = true;
        });
        Assert.True(f.Source.IsPlaying); // started on enable
        f.Rt.RunFrames(61);
        Assert.True(f.Source.IsPlaying);
        // Of the 61 frames 60 advance the sound, 1 s in all. That is four whole rounds of 0.25 s,
        // so the expected place is 0.
        Assert.Equal(60f / 60f % 0.25f, f.Source.PlaybackTime, 3);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        // Wrapping is neither an end nor a new start, so four rounds leave no entries between the
        // play and the stop.
        Assert.Equal(["play rain vol=1 loop=True oneShot=False @0", "Stopped rain @61"], f.Journal);
    }

    [Fact]
    public void One_shots_lay_over_the_clip_scale_by_the_source_volume_and_stop_with_the_source()
    {
        var f = new Fixture(s =>
        {
            s.Clip = AudioClip.Silent("ambient", 10f);
            s.Volume = 0.5f;
        });
        var click = AudioClip.Silent("click", 0.1f);
        f.Source.Play();
        f.Source.PlayOneShot(click, 0.8f);
        f.Source.PlayOneShot(click);

        Assert.Equal(3, f.Rt.Audio.Playing.Count);
        Assert.Equal(2, f.Rt.Audio.CountPlaying(click));
        // The list is in start order: 0 is the ambient clip, 1 the first click. Its volume is the
        // source's times its own scale, 0.5 * 0.8 = 0.4; the second click is given no scale and
        // plays at 0.5.
        Assert.Equal(0.4f, f.Rt.Audio.Playing[1].Volume, 5);
        f.Source.Volume = 1f; // a live one-shot follows the source's volume
        Assert.Equal(0.8f, f.Rt.Audio.Playing[1].Volume, 5);

        f.Rt.RunFrames(8); // 0.1 s is 6 advances after the first frame's end
        Assert.False(f.Rt.Audio.IsPlaying(click));
        Assert.True(f.Source.IsPlaying);

        f.Source.PlayOneShot(click);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Rt.Audio.Playing);
        // Entries are written at the moment of each event, so the first click still reads 0.4
        // after the source went to 1. Both early clicks end in frame 7: one frame without an
        // advance, then six with one.
        Assert.Equal(
            [
                "play ambient vol=0.5 loop=False oneShot=False @0",
                "play click vol=0.4 loop=False oneShot=True @0",
                "play click vol=0.5 loop=False oneShot=True @0",
                "Ended click @7", "Ended click @7",
                "play click vol=1 loop=False oneShot=True @8",
                "Stopped ambient @8", "Stopped click @8",
            ],
            f.Journal);
    }

    /// <summary>
    /// The source has no clip, so only the one-shot can make IsPlaying true. Its 0.05 s take 3
    /// advances, which ends it in frame 4 and leaves one of the five frames to spare.
    /// </summary>
    [Fact]
    public void Only_a_one_shot_makes_the_source_playing_until_it_ends()
    {
        var f = new Fixture();
        f.Source.PlayOneShot(AudioClip.Silent("scream", 0.05f));
        Assert.True(f.Source.IsPlaying);
        f.Rt.RunFrames(5);
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void Switching_off_or_destroying_the_object_stops_its_sounds_and_playing_on_enable_starts_again()
    {
        var f = new Fixture(s =>
        {
            s.Clip = AudioClip.Silent("breath", 5f);
            s.PlayOnEnable = true;
        });
        f.Source.PlayOneShot(AudioClip.Silent("knock", 5f));
        f.Rt.RunFrames(1);
        // Switching off acts at once: breath and knock are both gone before another frame runs.
        f.Source.SceneObject.SetActive(false);
        Assert.False(f.Source.IsPlaying);
        Assert.Empty(f.Rt.Audio.Playing);

        f.Source.SceneObject.SetActive(true);
        Assert.True(f.Source.IsPlaying);
        // Destruction waits for the end of a frame, so one has to run before the list is checked.
        f.Source.SceneObject.Destroy();
        f.Rt.RunFrames(1);
        Assert.Empty(f.Rt.Audio.Playing);
        // Two sounds stop at the switch-off and one at the destruction, the breath that enabling
        // started again. The knock does not return, because enabling plays the clip and no
        // one-shots.
        Assert.Equal(3, f.Journal.Count(j => j.StartsWith("Stopped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Playing_a_switched_off_source_or_without_a_clip_warns_and_plays_nothing()
    {
        var f = new Fixture();
        f.Source.Play();
        f.Source.PlayOneShot(null);
        // The clip is set before the source is disabled, so the last Play has a single reason to
        // be refused: the source is off.
        f.Source.Clip = AudioClip.Silent("x", 1f);
        f.Source.Enabled = false;
        f.Source.Play();

        Assert.Empty(f.Rt.Audio.Playing);
        Assert.Equal(3, f.Rt.Log.Entries.Count(e => e.Text.Contains("speaker", StringComparison.Ordinal)));
    }

    [Fact]
    public void Another_clip_stops_the_playing_one_and_play_restarts_from_the_beginning()
    {
        var f = new Fixture(s => s.Clip = AudioClip.Silent("hiss", 2f));
        f.Source.Play();
        // 31 frames give 30 advances, 0.5 s.
        f.Rt.RunFrames(31);
        Assert.Equal(0.5f, f.Source.PlaybackTime, 3);
        f.Source.Play();
        Assert.Equal(0f, f.Source.PlaybackTime);

        f.Source.Clip = AudioClip.Silent("ambient", 2f);
        Assert.False(f.Source.IsPlaying);
        f.Source.Play();
        Assert.Equal("ambient", f.Rt.Audio.Playing.Single().Clip.Name);
        // A restart counts as a new play, so hiss is listed twice. The name is taken as the second
        // word of an entry, which works only while the clip names used here contain no space.
        Assert.Equal(["hiss", "hiss", "ambient"], f.Journal.Where(j => j.StartsWith("play", StringComparison.Ordinal)).Select(j => j.Split(' ')[1]));
    }

    [Fact]
    public void Paused_sounds_hold_their_place()
    {
        var f = new Fixture(s => s.Clip = AudioClip.Silent("tape", 1f));
        f.Source.Play();
        f.Source.PlayOneShot(AudioClip.Silent("tick", 1f));
        // Seven frames give 6 advances, so both sounds stand at 0.1 s when they are paused.
        f.Rt.RunFrames(7);
        f.Source.Pause();
        Assert.False(f.Source.IsPlaying);
        Assert.True(f.Source.IsPaused);
        f.Rt.RunFrames(100);
        Assert.Equal(0.1f, f.Source.PlaybackTime, 3);
        f.Source.UnPause();
        Assert.True(f.Source.IsPlaying);
        // 0.9 s are left, 54 advances. 53 frames cannot finish the sounds and 55 must; had the 100
        // paused frames counted, they would have ended long before.
        f.Rt.RunFrames(53);
        Assert.True(f.Source.IsPlaying);
        f.Rt.RunFrames(2);
        Assert.Empty(f.Rt.Audio.Playing);
    }

    [Fact]
    public void A_voice_cap_stops_the_oldest_one_shot_and_ids_are_never_reused()
    {
        var f = new Fixture(s => s.Clip = AudioClip.Silent("bed", 60f));
        f.Rt.Audio.MaxVoices = 3;
        f.Source.Play();
        var ids = new HashSet<long>();
        // Attached after the bed has started, so the set gathers the ids of the ten one-shots. Add
        // returns false for an id it already holds, which fails the test.
        f.Rt.Audio.Played += v => Assert.True(ids.Add(v.Id));
        for (int i = 0; i < 10; i++)
        {
            f.Source.PlayOneShot(AudioClip.Silent($"banner{i}", 5f));
            f.Rt.RunFrames(1);
        }
        // Each banner lasts 5 s and the loop only ten frames, so none ends by itself. With room
        // for 3 voices the bed keeps its place although it is the oldest, because only one-shots
        // give way, and the last two banners remain.
        Assert.Equal(["bed", "banner8", "banner9"], f.Rt.Audio.Playing.Select(v => v.Clip.Name));
        // The bed and ten banners: voices that were stopped still count as played.
        Assert.Equal(11, f.Rt.Audio.PlayCount);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_but_not_what_plays()
    {
        var f = new Fixture(s =>
        {
            s.Clip = AudioClip.Silent("siren", 3f);
            s.Volume = 0.3f;
            s.Loop = true;
        });
        f.Source.Play();
        f.Source.PlayOneShot(AudioClip.Silent("pop", 3f));
        var copy = SceneObject.Instantiate(f.Source.SceneObject).GetComponent<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        Assert.Same(f.Source.Clip, copy.Clip);
        Assert.Equal((0.3f, true), (copy.Volume, copy.Loop));
        // The copy plays the same clip object, yet stopping it must end only its own voice; the
        // first source keeps its clip and its one-shot, 2 in all.
        copy.Play();
        copy.Stop();
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(2, f.Rt.Audio.Playing.Count);
    }

    /// <summary>
    /// Each case is a function, so the constructor throws inside the test and not while the cases
    /// are being gathered.
    /// </summary>
    public static TheoryData<Func<AudioClip>, string> BadClips => new()
    {
        { () => new AudioClip("a", new float[3], 8000, 2), "do not split into 2 channels" },
        { () => new AudioClip("a", new float[4], 10, 1), "sample rate" },
        { () => new AudioClip("a", new float[4], 8000, 0), "channels" },
        { () => AudioClip.Silent("a", -1f), "0 seconds or more" },
        { () => AudioClip.Silent("a", float.NaN), "0 seconds or more" },
        { () => new AudioClip("a", 10, 10, 1, () => []), "sample rate" },
        { () => new AudioClip("a", -1, 8000, 1, () => []), "frameCount" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_clips_are_refused_with_a_clear_message(Func<AudioClip> make, string message)
    {
        // ThrowsAny also accepts classes derived from ArgumentException, so a case may throw
        // ArgumentOutOfRangeException, for example.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_with_a_recipe_knows_its_length_at_once_and_makes_its_samples_on_first_read()
    {
        int made = 0;
        var clip = new AudioClip("r", 4, 8000, 2, () =>
        {
            made++;
            return [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f];
        });
        // The length comes from the declared numbers, 4 frames / 8000 = 0.0005 s, without running
        // the recipe. The recipe returns 8 values, 4 frames for each of 2 channels.
        Assert.Equal((4, 0.0005f, false, 0), (clip.FrameCount, clip.Length, clip.HasSamples, made));
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal((true, 1), (clip.HasSamples, made));
        // Let go, the samples are made again, the same, on the next read.
        Assert.True(clip.DropSamples());
        Assert.Equal((false, 4), (clip.HasSamples, clip.FrameCount));
        Assert.Equal(0.7f, clip.Samples[7]);
        Assert.Equal(2, made);
        Assert.False(new AudioClip("plain", new float[2], 8000).DropSamples());

        // The recipe yields 3 samples where 4 * 1 were declared. This cannot be known before it
        // runs, so the first read throws and not the constructor.
        var wrong = new AudioClip("short", 4, 8000, 1, () => new float[3]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Samples);
        Assert.Contains("'short'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Copying_a_clip_takes_held_samples_else_its_reader_holding_none_else_its_recipe()
    {
        float[] made = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f];
        int recipes = 0;
        bool readerWorks = true;
        var clip = new AudioClip("c", 5, 8000, 1, () =>
        {
            recipes++;
            return made;
        }, into =>
        {
            // Two runs, the way a file is read; a failing one hands over a run before it finds out.
            into(made.AsSpan(0, 3), 0);
            if (!readerWorks) return false;
            into(made.AsSpan(3), 3);
            return true;
        });
        // Collects the runs into a fresh array. Each run is placed by its offset, so one that is
        // handed over twice lands on the same elements.
        float[] Copy()
        {
            var copy = new float[5];
            clip.CopySamples((run, at) => run.CopyTo(copy.AsSpan(at)));
            return copy;
        }

        Assert.Equal(made, Copy());
        // The reader served the copy: the recipe did not run and the clip still holds no samples.
        Assert.Equal((0, false), (recipes, clip.HasSamples));
        readerWorks = false;
        // The reader now gives up after its first run, so the recipe has to supply the whole clip,
        // and its result stays held.
        Assert.Equal(made, Copy());
        Assert.Equal((1, true), (recipes, clip.HasSamples));
        // Held, they are handed over as they are, reader or not.
        Assert.Equal(made, Copy());
        Assert.Equal(1, recipes);
        Assert.True(clip.CanRemake);
        Assert.False(new AudioClip("plain", new float[2], 8000).CanRemake);
    }

    [Fact]
    public void Clip_length_is_frames_over_rate_and_volume_is_clamped()
    {
        // 44100 samples in 2 channels are 22050 frames, 1 s at this rate; dividing the samples by
        // the rate would give 2.
        var stereo = new AudioClip("s", new float[44100], 22050, 2);
        Assert.Equal(1f, stereo.Length);
        var f = new Fixture();
        f.Source.Volume = 3f;
        Assert.Equal(1f, f.Source.Volume);
        f.Source.Volume = -1f;
        Assert.Equal(0f, f.Source.Volume);
        // NaN is neither below 0 nor above 1, so clamping would let it through; it is refused
        // instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Source.Volume = float.NaN);
    }
}
