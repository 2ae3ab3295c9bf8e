/*
 * Follows a night from its first frame to its end: the clock, energy drain, camera set-up, saved
 * progress, and the ways a night can be won, passed or lost. The store holds the number of nights
 * passed, so gameMode is that number plus one and the per-night tables are read at the stored
 * index. NightScene prepares the night in its constructor; StartClock then begins the count that
 * the fixed steps advance. Tests move time in frames of 0.25 s, or set timer directly to skip to a
 * late moment. A time scale of 0 means that play is frozen, as on the set-up and end screens.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Night;

public class NightCycleTests
{
    /// <summary>
    /// A clock minute is 1250 / 60, about 20.83 steps, and fractions are dropped: step 20 gives
    /// 0.96 minutes and still reads 0:00, step 21 gives 1.008 and reads 0:01.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(20, "0:00")]
    [InlineData(21, "0:01")]
    [InlineData(1249, "0:59")]
    [InlineData(1250, "1:00")]
    [InlineData(10000, "8:00")]
    [InlineData(10001, "8:00")]
    public void Clock_text_counts_1250_steps_an_hour(int steps, string text)
    {
        Assert.Equal(text, ControlCam.ClockText(steps));
    }

    [Fact]
    public void Clock_text_matches_whole_hours_and_minutes_over_a_whole_night()
    {
        for (int steps = 0; steps <= 10001; steps++)
        {
            // The operators run from left to right, so the multiplication by 60 comes before the
            // integer division; dividing first would make each minute 0.
            int hours = steps / 1250, minutes = steps % 1250 * 60 / 1250;
            Assert.Equal($"{hours}:{minutes:00}", ControlCam.ClockText(steps));
        }
    }

    [Fact]
    public void First_frame_on_a_fresh_store_prepares_night_one()
    {
        var s = new NightScene(cameras: 3);

        Assert.Equal(1, s.Cc.gameMode);
        Assert.Equal(0, s.Cc.batteryAmount);
        Assert.Equal("0/5", s.BatteryLabel.Text);
        Assert.Equal("100%", s.EnergyLabel.Text);
        Assert.Equal("0:00", s.Clock.Text);
        // The three cameras start as 1, not chosen, while the office and the jumpscare view at the
        // end are 0 and can be shown without being picked.
        Assert.Equal([1, 1, 1, 0, 0], s.Cc.ActiveCam);
        Assert.Equal(2, s.Cc.CountCam);
        Assert.Equal(s.Office, s.Cc.activCam);
        Assert.Equal([s.Office], s.Shown);
        Assert.All(s.Spots, spot => Assert.False(spot.ActiveSelf));
        Assert.True(s.Next.ActiveSelf);
        Assert.Equal(1f, s.Rt.Time.TimeScale);
        Assert.Equal(0, s.Cc.countdoor);
        // Only the opening state is listed because recording starts after the scene is built, when
        // the neutral first state has already been entered.
        Assert.Equal(["opendoorN3l"], s.Played(s.DoorLeft));
        Assert.Equal(["opendoorN3"], s.Played(s.DoorRight));
        Assert.Equal(["opendoorN3r"], s.Played(s.DoorThird));
        Assert.Equal(1, s.OneShotsOf(s.Click));
    }

    [Fact]
    public void First_frame_records_the_bots_start_positions()
    {
        var s = new NightScene(configure: c =>
        {
            // The callback runs inside the NightScene constructor, before s is assigned, so the
            // runtime has to come from Runtime.Current.
            var bot = new SceneObject(Runtime.Current, "bot");
            bot.Transform.Position = new Vector3(1, 2, 3);
            c.enemy = [bot];
            // The position array must already have a slot for each bot; the first frame overwrites
            // this zero with where the bot stands.
            c.enemyPos = [Vector3.Zero];
            c.botspawn = [new SceneObject(Runtime.Current, "spawner")];
        });

        Assert.Equal(new Vector3(1, 2, 3), s.Cc.enemyPos[0]);
    }

    [Theory]
    [InlineData(9, 6, 7)]
    [InlineData(7, 6, 7)]
    [InlineData(-3, 0, 1)]
    public void A_saved_night_outside_the_tables_plays_the_nearest_night_with_one_warning(int stored, int used, int night)
    {
        // The table holds 1 to 7, with no value twice, so CountCam tells which row was read: a
        // stored 9 uses index 6 and gives 7, and -3 uses index 0 and gives 1.
        var s = new NightScene(nightsPassed: stored, configure: c => c.CountActiveCam = [1, 2, 3, 4, 5, 6, 7]);

        Assert.Equal(night, s.Cc.gameMode);
        Assert.Equal(used + 1, s.Cc.CountCam);
        var warning = Assert.Single(s.Rt.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("gamemode", warning.Text);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Text);
    }

    [Fact]
    public void A_saved_night_within_the_tables_logs_nothing()
    {
        // 6 is the last index of the seven-entry tables, the highest value accepted without a
        // warning.
        var s = new NightScene(nightsPassed: 6);

        Assert.Equal(7, s.Cc.gameMode);
        Assert.Empty(s.Rt.Log.Entries);
    }

    /// <summary>
    /// The night term counts only with the flashlight on, the door term with or without it. Night 2
    /// in the dark with one door costs √6.5 = 2.5495 units, and night 4 lit with no door costs 4.
    /// </summary>
    [Theory]
    // night, flashlight on, closed doors, drain per step in units (night + doors × √(3.25 night) when lit)
    [InlineData(1, true, 1, 1 + 1.8028)]
    [InlineData(1, false, 0, 0)]
    [InlineData(2, false, 1, 2.5495)]
    [InlineData(4, true, 0, 4)]
    [InlineData(7, true, 1, 7 + 4.7697)]
    [InlineData(3, false, 3, 3 * 3.1225)]
    public void Energy_drains_every_two_seconds_by_light_and_doors(int night, bool lit, int doors, double units)
    {
        var s = new NightScene(nightsPassed: night - 1);
        if (lit) s.Cc.flashlight();
        // Each call closes an open door. Going straight to the controller allows three closed
        // doors at once, which the door buttons would not.
        if (doors > 0) s.Cc.openDoorL();
        if (doors > 1) s.Cc.openDoorR();
        if (doors > 2) s.Cc.openDoorV();
        Assert.Equal(doors, s.Cc.countdoor);

        // The first frame already counted 0.25 s; the step falls at 2 s.
        s.Run(6);
        Assert.Equal(1f, s.Energy.FillAmount);
        s.Run(1);

        Assert.Equal(1 - units * NightScene.Unit, s.Energy.FillAmount, 1e-5);
        s.Run(7);
        Assert.Equal(1 - units * NightScene.Unit, s.Energy.FillAmount, 1e-5);
        s.Run(1);
        Assert.Equal(1 - 2 * units * NightScene.Unit, s.Energy.FillAmount, 1e-5);
    }

    [Fact]
    public void A_frozen_frame_updates_only_the_battery_and_energy_texts()
    {
        var s = new NightScene(pick: [0]);
        s.Cc.flashlight();
        s.Cc.Cam(0);
        // The lit flashlight and the shown camera would drain energy and time out within these 25
        // seconds if time were running.
        s.Rt.Time.TimeScale = 0f;
        s.Clock.Text = "kept";
        s.Cc.batteryAmount = 3;
        s.Energy.FillAmount = 0.4567f;

        s.Run(100);

        Assert.Equal("3/5", s.BatteryLabel.Text);
        // The percentage is cut, not rounded: 45.67 reads 45%.
        Assert.Equal("45%", s.EnergyLabel.Text);
        Assert.Equal("kept", s.Clock.Text);
        Assert.Equal(0.4567f, s.Energy.FillAmount);
        Assert.Equal(0, s.Cc.activCam);
        Assert.Empty(s.Played(s.Phone));
    }

    [Fact]
    public void No_out_of_order_draw_leaves_every_camera_choosable_and_draws_nothing()
    {
        var s = new NightScene(cameras: 4);

        Assert.Equal([1, 1, 1, 1, 0, 0], s.Cc.ActiveCam);
        Assert.Equal(0, s.Rt.Random.Draws);
    }

    [Fact]
    public void Many_out_of_order_draws_visit_the_cameras_cyclically_and_may_hit_one_again()
    {
        // Five hits on three cameras must strike at least one camera twice, so the repeat is
        // certain whatever the seed.
        const int seed = 7, cameras = 3, draws = 5;
        var s = new NightScene(cameras: cameras, seed: seed, configure: c => c.CountDisableCam = [draws, 0, 0, 0, 0, 0, 0]);

        // Replay the same seeded source: camera 0, 1, 2, 0, ... each hit below 40 of 100.
        var twin = new RandomSource(seed);
        var hits = new List<int>();
        int visits = 0;
        // Each pass makes one draw, hit or miss, so visits equals the number of draws the
        // controller must have made. The loop stops right after the fifth hit, because a further
        // draw would put the two sources out of step.
        for (int camera = 0; hits.Count < draws; camera = (camera + 1) % cameras, visits++)
        {
            if (twin.Range(0, 100) < 40) hits.Add(camera);
        }

        Assert.True(hits.Distinct().Count() < draws);
        Assert.Equal(visits, s.Rt.Random.Draws);
        // A camera hit twice is still just 2, and those missed stay at 1.
        for (int i = 0; i < cameras; i++) Assert.Equal(hits.Contains(i) ? 2 : 1, s.Cc.ActiveCam[i]);
        Assert.Equal(0, s.Cc.ActiveCam[s.Office]);
        Assert.Equal(0, s.Cc.ActiveCam[s.Jumpscare]);
    }

    [Fact]
    public void A_night_runs_10001_fixed_steps_then_the_next_night_is_prepared()
    {
        var s = new NightScene(configure: c =>
        {
            // Index 1 is night 2, so the camera goes out of order when the next night is prepared,
            // not at the start of this one.
            c.CountDisableCam = [0, 1, 0, 0, 0, 0, 0];
            // The closed door drains 1.8028 units every two seconds. At the usual 0.01 the bar
            // would be empty after about 112 seconds and the jumpscare view would freeze the
            // night; this smaller unit lets it last.
            c.deltaEnergy = 0.0001f;
        });
        s.StartClock();
        s.Cc.ActiveCam[1] = 0;
        s.Cc.CountFreeCam = 1;
        s.Cc.openDoorL();
        s.Cc.ActiveCam[0] = 0;
        s.Cc.Cam(0);

        // Coarse frames cover the first 9900 steps, several steps to a frame. The fine frames that
        // follow let the timer be caught at exactly 10000, where the night is still on; one more
        // step ends it.
        Assert.True(s.Rt.RunUntil(() => s.Cc.timer >= 9900, 2000, 1.0 / 3));
        Assert.True(s.Rt.RunUntil(() => s.Cc.timer >= 10000, 200, 0.02));
        Assert.Equal(10000, s.Cc.timer);
        Assert.Equal(1, s.Cc.gameMode);
        Assert.Equal("8:00", s.Clock.Text);
        s.Rt.Step(0.02);
        Assert.Equal(2, s.Cc.gameMode);

        Assert.Equal(1, s.Rt.Store.GetInt(SaveKeys.GameMode));
        Assert.Equal(0, s.Cc.timer);
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        Assert.True(s.SetScreen.ActiveSelf);
        Assert.True(s.PassScreen.ActiveSelf);
        Assert.Equal(1f, s.Energy.FillAmount);
        Assert.Equal([s.Office], s.Shown);
        Assert.Equal(s.Office, s.Cc.activCam);
        Assert.False(s.Cc.IsDoorClosed(0));
        // Last night's picks and the pick count stay; one camera went out of order.
        Assert.Equal(1, s.Cc.CountFreeCam);
        Assert.Equal(2, s.Cc.CountCam);
        Assert.Equal(1, s.Cc.ActiveCam.Count(c => c == 2));
        Assert.Equal("0:00", s.Clock.Text);

        // Frozen set-up: the clock does not count until play resumes.
        s.Run(20);
        Assert.Equal(0, s.Cc.timer);
    }

    [Fact]
    public void Passing_night_six_saves_six_and_prepares_night_seven()
    {
        var s = new NightScene(nightsPassed: 5);
        s.StartClock();
        // Setting the timer to the end value saves running the whole night; the next frame then
        // treats the night as passed.
        s.Cc.timer = 10001;

        s.Run(1);

        Assert.Equal(6, s.Rt.Store.GetInt(SaveKeys.GameMode));
        Assert.Equal(7, s.Cc.gameMode);
        // Index 6 of the scene's CountActiveCam table, the entry for night 7, is 5.
        Assert.Equal(5, s.Cc.CountCam);
        Assert.False(s.Win.ActiveSelf);
        Assert.True(s.PassScreen.ActiveSelf);
    }

    [Fact]
    public void Passing_night_seven_wins_and_saves_nothing()
    {
        var s = new NightScene(nightsPassed: 6);
        s.StartClock();
        s.Cc.timer = 10001;

        s.Run(1);
        // The count is read after the winning frame, because that frame may still have added
        // steps; from then on it must not move.
        int stoppedAt = s.Cc.timer;
        s.Run(3);

        Assert.True(s.Win.ActiveSelf);
        Assert.False(s.PassScreen.ActiveSelf);
        Assert.Equal(6, s.Rt.Store.GetInt(SaveKeys.GameMode));
        Assert.Equal(7, s.Cc.gameMode);
        Assert.Equal(stoppedAt, s.Cc.timer);
        Assert.Equal("8:00", s.Clock.Text);
        Assert.Equal(0f, s.Rt.Time.TimeScale);
    }

    [Fact]
    public void Energy_out_shows_the_jumpscare_view_and_still_writes_the_clock()
    {
        var s = new NightScene();
        s.StartClock();
        // 50 steps past the first hour are 2.4 minutes, so the clock reads 1:02, and the few steps
        // of one frame keep it below 1:10.
        s.Cc.timer = 1300;
        s.Energy.FillAmount = 0f;

        s.Run(1);

        Assert.Equal([s.Jumpscare], s.Shown);
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        Assert.True(s.Cc.timer > 1300);
        Assert.Equal(ControlCam.ClockText(s.Cc.timer), s.Clock.Text);
        Assert.StartsWith("1:0", s.Clock.Text);
        Assert.Equal("0%", s.EnergyLabel.Text);
    }

    [Fact]
    public void Caught_shows_the_lose_screen_at_step_201_and_stops_everything_else()
    {
        var s = new NightScene(pick: [0]);
        s.StartClock();
        s.Cc.Cam(0);
        s.Cc.openDoorL();
        s.Energy.FillAmount = 0.4f;
        // Mode 10 is the caught state. From here the timer counts towards the lose screen, while
        // the drain for the closed door, the phone and the return to the office stay still.
        s.Cc.gameMode = 10;
        s.Cc.timer = 0;

        Assert.True(s.Rt.RunUntil(() => s.Lose.ActiveSelf, 400));

        Assert.Equal(201, s.Cc.timer);
        Assert.Equal(1, s.Rt.Log.CountOf("ControlCam 200"));
        Assert.Equal(0f, s.Rt.Time.TimeScale);
        Assert.Equal(0.4f, s.Energy.FillAmount);
        Assert.Empty(s.Played(s.Phone));
        Assert.Equal(0, s.Cc.activCam);
        // Further frames must not log the message a second time.
        s.Run(10);
        Assert.Equal(1, s.Rt.Log.CountOf("ControlCam 200"));
    }

    [Fact]
    public void A_camera_returns_to_the_office_after_five_seconds_and_the_office_never_times_out()
    {
        var s = new NightScene(pick: [1]);
        // The screens are set as if the player had opened the camera display, so that the return
        // has something to switch back.
        s.CameraScreen.SetActive(true);
        s.GameScreen.SetActive(false);
        s.Cc.Cam(1);

        s.RunSeconds(4.75);
        Assert.Equal(1, s.Cc.activCam);
        s.Run(1);

        Assert.Equal(s.Office, s.Cc.activCam);
        Assert.Equal([s.Office], s.Shown);
        Assert.False(s.CameraScreen.ActiveSelf);
        Assert.True(s.GameScreen.ActiveSelf);

        // Reopening the display while the office is shown starts no timer, so it is still open
        // after 30 seconds.
        s.CameraScreen.SetActive(true);
        s.RunSeconds(30);
        Assert.True(s.CameraScreen.ActiveSelf);
    }

    [Fact]
    public void Doors_left_open_before_a_new_night_keep_the_count_high_until_the_next_running_tick()
    {
        var s = new NightScene();
        // This closes the left door, and StartGame then opens it again. Until a frame runs with
        // time moving, countdoor and the doors disagree, so code that reads the count in between
        // gets 2.
        s.Cc.openDoorL();
        s.Cc.StartGame();

        // Only the left door was closed: 3 - 1, with every door open.
        Assert.Equal(2, s.Cc.countdoor);
        Assert.False(s.Cc.IsDoorClosed(0) || s.Cc.IsDoorClosed(1) || s.Cc.IsDoorClosed(2));
        s.Run(1);
        Assert.Equal(0, s.Cc.countdoor);
    }

    [Fact]
    public void Instance_is_kept_per_run_and_found_again_after_its_object_is_destroyed()
    {
        var first = new NightScene();
        Assert.Same(first.Cc, ControlCam.Instance);

        var second = new NightScene();
        Assert.Same(second.Cc, ControlCam.Instance);

        second.Cc.SceneObject.Destroy();
        // A frame runs so that the destroyed controller is gone before a new one is looked up.
        second.Run(1);
        var controller = new SceneObject(second.Rt, "replacement");
        controller.AddComponent<AudioSource>();
        // These four fields are the least the scene checks accept: views, as many spots, and two
        // tables with an entry for each of the seven nights.
        var replacement = controller.AddComponent<ControlCam>(c =>
        {
            c.cam = second.Views;
            c.spot = second.Spots;
            c.CountActiveCam = new int[7];
            c.CountDisableCam = new int[7];
        });
        Assert.Same(replacement, ControlCam.Instance);
    }

    /// <summary>
    /// Each entry breaks one field after the scene has filled them in properly. The first two give
    /// 2 and 15 views, where 5 and 11 are accepted elsewhere; both also differ from the 5 spots,
    /// yet the error must name 'cam'. The last adds a bot without a slot for its position.
    /// </summary>
    public static TheoryData<string, Action<ControlCam>> SceneFaults => new()
    {
        { "'cam'", c => c.cam = c.cam[..2] },
        { "'cam'", c => c.cam = [.. c.cam, .. c.cam, .. c.cam] },
        { "'spot'", c => c.spot = c.spot[1..] },
        { "'CountActiveCam'", c => c.CountActiveCam = [1, 1, 1] },
        { "'CountDisableCam'", c => c.CountDisableCam = [] },
        { "'enemyPos'", c => c.enemy = [new SceneObject(Runtime.Current, "bot")] },
    };

    [Theory]
    [MemberData(nameof(SceneFaults))]
    public void Scene_limits_are_checked_once_with_one_error_naming_object_and_field(string field, Action<ControlCam> fault)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new NightScene(configure: fault));

        Assert.StartsWith("ControlCam on 'controller': field " + field, e.Message);
        // A single line shows that checking stops at one message instead of listing several.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Night_banner_shows_the_current_night_and_replays_its_sound_every_frame()
    {
        var s = new NightScene(nightsPassed: 1);
        var banners = Enumerable.Range(1, 3).Select(i => new SceneObject(s.Rt, $"night {i}")).ToArray();
        // The type needs the Game prefix because plain Night means this namespace here.
        var night = new SceneObject(s.Rt, "banner").AddComponent<Game.Night>(n =>
        {
            n.night = banners;
            n.controlCam = s.Cc;
        });

        s.Run(3);
        // One night passed makes this night 2, so the banner at index 1 is on.
        Assert.Equal([false, true, false], banners.Select(b => b.ActiveSelf));
        Assert.Equal(3, s.OneShotsOf(s.NightStart));

        // Caught is not a night with a banner: the last one goes off, and the sound count stays at
        // the three from the earlier frames.
        s.Cc.gameMode = 10;
        s.Run(2);
        Assert.All(banners, b => Assert.False(b.ActiveSelf));
        Assert.Equal(3, s.OneShotsOf(s.NightStart));
        Assert.NotNull(night);
    }
}
