/*
 * Plays silent clips through one audio source and checks which captions the board shows, for how
 * long and with what text, then checks the clip name tables in SoundCues on their own. The board
 * tests begin with Fixture, drive the runtime frame by frame and read Shown, the label and the
 * backing. A clip's name decides its caption, and its length decides when the sound ends. Shown
 * can be read straight after a Play call, while a change of settings is followed by a frame before
 * the check.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

public class CaptionBoardTests
{
    private const double Frame = 1.0 / 60;

    private static (Runtime rt, CaptionBoard board, AudioSource source) Fixture()
    {
        var rt = new Runtime();
        var board = CaptionBoard.Create(rt);
        var source = new SceneObject(rt, "Speaker").AddComponent<AudioSource>();
        rt.Step(Frame);
        return (rt, board, source);
    }

    [Fact]
    public void A_played_cue_shows_its_caption_on_a_dark_backing_and_it_goes_after_the_sound()
    {
        var (rt, board, source) = Fixture();
        source.Clip = AudioClip.Silent("phone_ring", 3f);

        source.Play();

        Assert.Equal(["[phone ringing]"], board.Shown);
        Assert.True(board.label.IsActiveAndEnabled);
        Assert.Equal("[phone ringing]", board.label.Text);
        Assert.True(board.backing.IsActiveAndEnabled);
        Assert.True(board.backing.Color.A > 0.5f && board.backing.Color.R < 0.2f);
        Assert.True(board.label.FontSize >= 24f);

        // Three seconds are 180 frames at 60 a second, so the sound ends well within the 400
        // allowed.
        rt.RunUntil(() => !source.IsPlaying, 400);
        Assert.Empty(board.Shown);
        Assert.False(board.label.Enabled);
        Assert.False(board.backing.Enabled);
    }

    [Fact]
    public void A_short_cue_stays_up_long_enough_to_read_also_while_time_is_frozen()
    {
        var (rt, board, source) = Fixture();
        // With scaled time at a standstill, the caption can only run out if the board counts real
        // time.
        rt.Time.TimeScale = 0f;
        source.PlayOneShot(AudioClip.Silent("footsteps_2", 0.2f));

        // At 60 frames a second this is 0.5 s, past the end of the 0.2 s clip, so the caption
        // outlives its sound. After 70 more frames, about 1.7 s in all, it must be gone.
        rt.RunFrames(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(["[footsteps]"], board.Shown);

        rt.RunFrames(70);
        Assert.Empty(board.Shown);
    }

    [Fact]
    public void Several_cues_stack_once_each_and_sounds_without_meaning_get_none()
    {
        var (_, board, source) = Fixture();
        source.PlayOneShot(AudioClip.Silent("door", 1f));
        source.PlayOneShot(AudioClip.Silent("door", 1f));
        source.PlayOneShot(AudioClip.Silent("menu_music", 1f));
        source.PlayOneShot(AudioClip.Silent("scream", 1f));

        // The second door adds no second entry, the music has no caption, and the rest stand in
        // the order they were played.
        Assert.Equal(["[door slams]", "[scream]"], board.Shown);
    }

    [Fact]
    public void Footsteps_that_change_no_caption_leave_the_text_alone_and_a_line_that_comes_back_is_not_made_again()
    {
        var (rt, board, source) = Fixture();
        source.PlayOneShot(AudioClip.Silent("footsteps_1", 0.3f));
        // Keeps the string object itself: Assert.Same below fails on an equal text that was built
        // anew.
        var steps = board.label.Text;
        for (int i = 0; i < 5; i++)
        {
            // Ten frames are shorter than the 0.3 s clip, so the caption never lapses between two
            // steps.
            rt.RunFrames(10);
            source.PlayOneShot(AudioClip.Silent("footsteps_2", 0.3f));
            Assert.Same(steps, board.label.Text);
        }

        source.PlayOneShot(AudioClip.Silent("door", 0.2f));
        var both = board.label.Text;
        Assert.Equal("[footsteps]   [door slams]", both);
        float smaller = board.label.FontSize;
        rt.RunFrames(100);
        Assert.Empty(board.Shown);

        source.PlayOneShot(AudioClip.Silent("footsteps_3", 0.3f));
        Assert.Same(steps, board.label.Text);
        Assert.True(board.label.IsActiveAndEnabled);
        source.PlayOneShot(AudioClip.Silent("door", 0.2f));
        // The board was empty in between, so getting the same object back means it keeps the
        // joined lines it has built.
        Assert.Same(both, board.label.Text);
        Assert.Equal(smaller, board.label.FontSize);
    }

    [Fact]
    public void Captions_off_in_the_settings_show_nothing_and_on_again_show_what_plays()
    {
        var (rt, board, source) = Fixture();
        PlayerSettings.Of(rt).Update(s => s.Captions = false);
        // Five seconds leave the clip still playing when captions come back on.
        source.Clip = AudioClip.Silent("white_noise", 5f);
        source.Play();
        rt.Step(Frame);
        Assert.Empty(board.Shown);
        Assert.False(board.label.Enabled);

        // Play is not called again, so the board has to find sounds that are already running.
        PlayerSettings.Of(rt).Update(s => s.Captions = true);
        rt.Step(Frame);
        Assert.Equal(["[static]"], board.Shown);
    }

    /// <summary>
    /// A variant may follow a dot or an underscore, yet "doorbell" must not match "door". A missing
    /// caption does not imply ambience: "cam_switch" has none and is still an effect.
    /// </summary>
    [Theory]
    [InlineData("scary_breath", "[heavy breathing]", SoundCategory.Effects)]
    [InlineData("look_in_cam", "[something moves on camera]", SoundCategory.Effects)]
    [InlineData("scream", "[scream]", SoundCategory.Jumpscare)]
    [InlineData("scream.bear", "[scream]", SoundCategory.Jumpscare)]
    [InlineData("footsteps.4", "[footsteps]", SoundCategory.Effects)]
    [InlineData("bot.servo.3", "[servo whine]", SoundCategory.Effects)]
    [InlineData("bot.thump.2", "[thump]", SoundCategory.Effects)]
    [InlineData("bot.clank", "[metal clanks]", SoundCategory.Effects)]
    [InlineData("doorbell", null, SoundCategory.Effects)]
    [InlineData("ambient.3", null, SoundCategory.Ambience)]
    [InlineData("buzz", null, SoundCategory.Ambience)]
    [InlineData("cam_switch", null, SoundCategory.Effects)]
    public void Clip_names_map_to_captions_and_volume_categories(string clip, string? caption, SoundCategory category)
    {
        Assert.Equal(caption, SoundCues.CaptionFor(clip));
        Assert.Equal(category, SoundCues.CategoryOf(clip));
    }
}
