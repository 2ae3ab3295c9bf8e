/*
 * Plays nights at a tenth of a second a frame and checks how they end: survived, lost when the
 * power runs out, or won after the seventh. The tests put the bots to sleep first, so the clock
 * and the power decide the outcome, then pick cameras, start the clock and wait with a frame limit
 * for the expected screen. Saved progress, stars and the time scale are read afterwards. A closing
 * theory checks the star rule by itself.
 */
namespace NightShift.Game.Tests.Scenes;

public sealed class NightPlayTests
{
    /// <summary>
    /// A frame limit for RunUntil: a night takes about 2000 frames, so 2100 leaves some 100 spare
    /// before a wait fails.
    /// </summary>
    private const int WholeNight = 2100;

    [Fact]
    public void A_night_runs_from_the_camera_set_up_to_eight_and_prepares_the_next()
    {
        var play = new Play();
        var cc = play.Cc;
        play.NoBots();
        Assert.True(cc.CameraSetScreen.ActiveSelf);
        Assert.Equal(1, cc.gameMode);

        // Before the play button the clock stands.
        play.Run(50);
        Assert.Equal(0, cc.timer);
        play.PickAndStart();
        Assert.True(cc.GameScreen.ActiveSelf);

        Assert.True(play.RunUntil(() => cc.time.Text == "4:00", WholeNight));
        Assert.True(play.RunUntil(() => cc.passNightScreen.ActiveSelf, WholeNight));

        // gameMode is the night now being prepared, while the store holds the nights passed, so
        // after night 1 they read 2 and 1.
        Assert.Equal(2, cc.gameMode);
        Assert.Equal(1, play.Rt.Store.GetInt(SaveKeys.GameMode));
        Assert.True(cc.CameraSetScreen.ActiveSelf);
        Assert.Equal(0f, play.Rt.Time.TimeScale);
        // Untouched power earns three stars and unlocks night 2 on the level select.
        Assert.Equal(3, play.Rt.Store.GetInt(SaveKeys.LevelStars(1)));
        Assert.Equal(1, play.Rt.Store.GetInt(SaveKeys.LevelEnded));
        Assert.Equal("NIGHT 1 SURVIVED", play.Object("passed").GetComponent<Platform.TextLabel>()!.Text);

        // The new night is picked afresh.
        Assert.Equal(0, cc.CountFreeCam);
        Assert.DoesNotContain(0, cc.ActiveCam[..^2]);

        play.Press("nextBtn");
        Assert.False(cc.passNightScreen.ActiveSelf);
        play.PickAndStart();
        Assert.True(play.Rt.Time.TimeScale > 0f);
        play.Run(20);
        // The timer must have started again from zero: 21 frames since the play button at five
        // fixed steps each make about 105, while a count carried over from night 1 would be near
        // 10000.
        Assert.InRange(cc.timer, 1, 200);
        Assert.Empty(play.Problems);
    }

    [Fact]
    public void Power_running_out_ends_in_the_jumpscare_and_the_lose_screen()
    {
        var play = new Play();
        var cc = play.Cc;
        play.NoBots();
        play.PickAndStart();
        play.Run(10);
        cc.energy.FillAmount = 0f;

        var scare = cc.cam[^1].GetComponent<screamer>()!;
        Assert.True(play.RunUntil(() => cc.Lose.ActiveInHierarchy, 260));
        Assert.True(cc.cam[^1].ActiveSelf);
        Assert.True(scare.BearHead!.ActiveSelf);
        Assert.False(cc.GameScreen.ActiveSelf);
        Assert.Equal(GameState.Lose, play.Gm.gameState);
        Assert.Equal(0f, play.Rt.Time.TimeScale);
        // The lose screen draws over everything else on the canvas.
        Assert.Same(cc.Lose, play.Rt.Ui.HitTest(new System.Numerics.Vector2(640, 100)) is Platform.FillImage i ? i.SceneObject : null);
    }

    [Fact]
    public void Passing_night_seven_shows_the_win_screen_and_records_the_week()
    {
        var play = new Play(nightsPassed: 6);
        var cc = play.Cc;
        play.NoBots();
        Assert.Equal(7, cc.gameMode);
        play.PickAndStart();
        // Power spent on the way: what is left at 8:00 decides the stars.
        cc.energy.FillAmount = 0.3f;

        Assert.True(play.RunUntil(() => cc.Win.ActiveSelf, WholeNight));
        play.Run(2);
        Assert.Equal(GameState.Win, play.Gm.gameState);
        Assert.False(cc.passNightScreen.ActiveSelf);
        // With 0.3 of the power left the night is worth two stars, the same case as in the theory
        // on StarsFor below, and the star picture is indexed by that count.
        Assert.Equal(2, play.Rt.Store.GetInt(SaveKeys.LevelStars(7)));
        Assert.Equal(7, play.Rt.Store.GetInt(SaveKeys.LevelEnded));
        Assert.Same(play.Gm.star[2], play.Object("Image").GetComponent<Platform.FillImage>()!.Sprite);
    }

    [Fact]
    public void The_night_banner_sounds_once_per_night_and_goes_once_the_clock_runs()
    {
        var play = new Play();
        var cc = play.Cc;
        play.NoBots();
        int starts = 0;
        // Counts only plays of this one clip; other sounds add 0.
        play.Rt.Audio.Played += v => starts += v.Clip == cc.NightStartClip ? 1 : 0;
        play.Run(60);
        var banner = play.Object("night 1");
        Assert.True(banner.ActiveSelf);
        play.PickAndStart();
        Assert.True(play.RunUntil(() => !banner.ActiveSelf, 100));
        Assert.True(play.RunUntil(() => cc.passNightScreen.ActiveSelf, WholeNight));
        play.Run(5);
        Assert.True(play.Object("night 2").ActiveSelf);
        // The first night's start sounded before the counter was hooked up; the second one once.
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// The rows bracket the steps: three stars still at 0.45, two at 0.3 and one at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 3)]
    [InlineData(0.45f, 3)]
    [InlineData(0.3f, 2)]
    [InlineData(0.05f, 1)]
    public void Stars_follow_the_power_left(float left, int stars) => Assert.Equal(stars, GameTuning.StarsFor(left));
}
