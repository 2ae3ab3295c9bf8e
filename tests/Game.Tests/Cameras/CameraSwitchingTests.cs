/*
 * Checks what a camera request, Cam(i), does to the night controller: which view shows, the
 * sounds, the static, the energy charge and the timers it starts. Each test builds its own
 * NightScene, whose constructor has already run the first frame and shown the office, then makes
 * requests and reads the outcome from the scene. In ActiveCam, 0 marks a camera that may be shown,
 * 1 one not chosen and 2 one out of order. Where a random draw could change the result, the test
 * reseeds the source or sets a look count that settles it.
 */
using NightShift.Game.Tests.Night;
using NightShift.Platform;

namespace NightShift.Game.Tests.Cameras;

public class CameraSwitchingTests
{
    // Energy charged per successful request on night 1, in units.
    private const float NightOneCharge = 0.35355f;

    [Fact]
    public void A_usable_camera_is_shown_alone_with_its_click_ambience_and_charge()
    {
        var s = new NightScene(pick: [1]);
        // Any seed will do: a view with no earlier looks does not burst into static even on the
        // lowest draw.
        s.Rt.Random.Reseed(Seeds.FirstDraw(0, 20, _ => true));

        s.Cc.Cam(1);

        Assert.Equal([1], s.Shown);
        Assert.Equal(1, s.Cc.activCam);
        Assert.Same(s.ViewParts[1], s.Cc.ActiveCamera);
        Assert.Equal(1, s.ViewParts[1]!.Looks);
        // One click comes from the office being shown in the first frame, the other from this
        // request.
        Assert.Equal(2, s.OneShotsOf(s.Click));
        Assert.Same(s.Ambience, s.Sound.Clip);
        Assert.False(s.Static.ActiveSelf);
        Assert.Equal(1f - NightOneCharge * NightScene.Unit, s.Energy.FillAmount, 1e-6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_camera_not_chosen_or_out_of_order_answers_with_static_only(int code)
    {
        var s = new NightScene(pick: [0]);
        // Showing camera 0 first gives the refused request a shown view, an energy level and a
        // click count that it must leave as they are.
        s.Cc.Cam(0);
        s.Cc.ActiveCam[1] = code;
        float energy = s.Energy.FillAmount;
        int plays = s.Plays;

        s.Cc.Cam(1);

        Assert.True(s.Static.ActiveSelf);
        Assert.Same(s.Hiss, s.Sound.Clip);
        Assert.Equal(plays + 1, s.Plays);
        Assert.Equal([0], s.Shown);
        Assert.Equal(0, s.Cc.activCam);
        Assert.Equal(energy, s.Energy.FillAmount);
        Assert.Equal(2, s.OneShotsOf(s.Click));
    }

    [Fact]
    public void Without_energy_or_when_caught_a_usable_camera_is_ignored_but_refused_ones_still_hiss()
    {
        var s = new NightScene(pick: [0], outOfOrder: [1]);
        // No frame runs in this test, so the empty bar does not bring up the jumpscare view and
        // the office stays shown.
        s.Energy.FillAmount = 0f;

        s.Cc.Cam(0);
        Assert.Equal([s.Office], s.Shown);
        Assert.Equal(1, s.OneShotsOf(s.Click));

        s.Cc.Cam(1);
        Assert.True(s.Static.ActiveSelf);

        s.Energy.FillAmount = 0.5f;
        // Mode 10 means caught, and it blocks a usable camera even with half the energy left.
        s.Cc.gameMode = 10;
        s.Cc.Cam(0);
        Assert.Equal([s.Office], s.Shown);
        Assert.Equal(0.5f, s.Energy.FillAmount);
    }

    [Fact]
    public void Every_request_restarts_the_return_timer_even_a_refused_one()
    {
        var s = new NightScene(pick: [0]);
        s.Cc.Cam(0);
        s.RunSeconds(4);

        // Camera 2 was not picked, so the request is refused, yet the five seconds start over:
        // view 0 is still up 8 seconds after it was shown and leaves 5 seconds after this call.
        s.Cc.Cam(2);
        s.RunSeconds(4);

        Assert.Equal(0, s.Cc.activCam);
        s.RunSeconds(1);
        Assert.Equal(s.Office, s.Cc.activCam);
    }

    [Fact]
    public void Requesting_the_shown_view_again_hides_its_markers_counts_a_look_and_charges_again()
    {
        var s = new NightScene(pick: [0]);
        s.Rt.Random.Reseed(Seeds.FirstDraw(0, 20, d => d == 19));
        s.Cc.Cam(0);
        s.ViewParts[0]!.ActivateOnCameraBot(BotModel.Foxy);
        float energy = s.Energy.FillAmount;

        s.Cc.Cam(0);

        Assert.False(s.ViewParts[0]!.BotIsActive(BotModel.Foxy));
        Assert.Equal(2, s.ViewParts[0]!.Looks);
        Assert.Equal(3, s.OneShotsOf(s.Click));
        Assert.Equal(energy - NightOneCharge * NightScene.Unit, s.Energy.FillAmount, 1e-6f);
    }

    /// <summary>
    /// The rows fit a burst when draw + 1 is below the number of earlier looks. After 2 looks a
    /// draw of 0 bursts (1 &lt; 2) and a draw of 1 does not; after 21 looks even the top draw, 19,
    /// bursts (20 &lt; 21), but after 20 it does not. A burst sets Looks back to 0; otherwise the
    /// request adds one.
    /// </summary>
    [Theory]
    // looks before the request, the draw in [0, 20), whether a burst starts
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(21, 19, true)]
    [InlineData(20, 19, false)]
    public void Static_burst_odds_grow_with_the_looks(int looksBefore, int draw, bool burst)
    {
        var s = new NightScene(pick: [0]);
        s.ViewParts[0]!.Looks = looksBefore;
        s.Rt.Random.Reseed(Seeds.FirstDraw(0, 20, d => d == draw));

        s.Cc.Cam(0);

        Assert.Equal(burst, s.Static.ActiveSelf);
        Assert.Equal(burst ? 0 : looksBefore + 1, s.ViewParts[0]!.Looks);
        Assert.Same(burst ? s.Hiss : s.Ambience, s.Sound.Clip);
    }

    [Fact]
    public void A_burst_covers_its_view_for_ten_seconds_of_game_time()
    {
        var s = new NightScene(pick: [0, 1]);
        // With 21 earlier looks each draw from 0 to 19 starts a burst, so no seed is needed.
        s.ViewParts[0]!.Looks = 21;
        s.Cc.Cam(0);
        Assert.True(s.Static.ActiveSelf);

        // Another view is clear; frozen time does not use the burst up.
        s.Cc.Cam(1);
        Assert.False(s.Static.ActiveSelf);
        s.Rt.Time.TimeScale = 0f;
        s.RunSeconds(30);
        s.Rt.Time.TimeScale = 1f;

        // 9.75 s in quarter-second frames and one frame of 0.15 s make 9.9 s of game time, still
        // inside the burst; the 0.1 s step further down completes the ten.
        s.RunSeconds(9.75);
        s.Rt.Step(0.15);
        s.Cc.Cam(0);
        Assert.True(s.Static.ActiveSelf);

        s.Rt.Step(0.1);
        s.Rt.Random.Reseed(Seeds.FirstDraw(0, 20, d => d > 0));
        s.Cc.Cam(0);
        Assert.False(s.Static.ActiveSelf);
        Assert.Same(s.Ambience, s.Sound.Clip);
    }

    [Fact]
    public void View_eight_without_a_view_component_runs_the_long_routine_until_the_next_request()
    {
        // Nine cameras make index 8 a security camera, with the office at 9 and the jumpscare view
        // at 10.
        var s = new NightScene(cameras: 9, plain: [8], pick: [0, 8]);
        int before = s.Rt.Routines.Count;

        s.Cc.Cam(8);
        Assert.Null(s.Cc.ActiveCamera);
        Assert.False(s.Static.ActiveSelf);
        Assert.Same(s.Ambience, s.Sound.Clip);
        Assert.Equal(before + 1, s.Rt.Routines.Count);

        s.Cc.Cam(0);
        // The long routine is gone; the view's breath and 10-second wait run.
        Assert.Equal(before + 2, s.Rt.Routines.Count);
    }

    [Fact]
    public void The_breath_is_heard_only_when_a_view_stays_shown_five_seconds()
    {
        var s = new NightScene(pick: [0]);
        s.Cc.Cam(0);
        // Left alone, the view goes back to the office at five seconds, before its breath can
        // play.
        s.RunSeconds(10);
        Assert.Equal(s.Office, s.Cc.activCam);
        Assert.Equal(0, s.OneShotsOf(s.Breath));

        s.Cc.Cam(0);
        s.RunSeconds(4);
        // The refused request restarts the return timer but leaves view 0 up, so the view passes
        // five seconds (4 + 1.25) and breathes once.
        s.Cc.Cam(2);
        s.RunSeconds(1.25);
        Assert.Equal(1, s.OneShotsOf(s.Breath));
    }

    [Fact]
    public void First_allowed_camera_is_shown_and_highlighted_on_the_map()
    {
        var s = new NightScene(pick: [1, 2]);

        s.Cc.OnFirstAllow();

        Assert.Equal(1, s.Cc.activCam);
        Assert.Same(Sprites.Active, s.MapButtons[1].Sprite);
        Assert.Equal(1, s.Map.CurrentActive);
    }

    [Fact]
    public void With_nothing_picked_the_office_is_shown_and_a_map_without_its_button_is_left_alone()
    {
        // The office is index 3 here and the map has buttons 0 to 2, so there is no button to
        // highlight for it.
        var s = new NightScene(cameras: 3);
        var before = s.MapButtons.Select(b => b.Sprite).ToArray();

        s.Cc.OnFirstAllow();

        Assert.Equal(s.Office, s.Cc.activCam);
        Assert.Equal(before, s.MapButtons.Select(b => b.Sprite));
        Assert.Equal(0, s.Map.CurrentActive);
    }
}
