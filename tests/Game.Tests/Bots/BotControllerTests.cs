/*
 * Exercises botcontroller in the small scene that BotWorld builds: waypoint picks, freezing while
 * seen, the chance of being noticed, retreat from light and advance between zones. A test places a
 * bot, uses a wall to block the view or Watch to open it, and runs frames. Random outcomes are
 * steered by reseeding just before the draw under test. The Activebot and bbool flags are static,
 * so they outlive a scene and are reset when a new Runtime is made.
 */
using System.Numerics;
using NightShift.Game.Tests.Night;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

public class BotControllerTests
{
    /// <summary>
    /// With nightsPassed 0 the picks come on frames 1, 351 and 701, so the rows sit on either side
    /// of each step. With 5 the gap is 200 frames.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 350, 1)]
    [InlineData(0, 351, 2)]
    [InlineData(0, 701, 3)]
    [InlineData(5, 200, 1)]
    [InlineData(5, 201, 2)]
    [InlineData(6, 401, 3)]
    public void Ghost_picks_on_its_own_counted_frames_by_night(int nightsPassed, int frames, int picks)
    {
        var world = new BotWorld(nightsPassed: nightsPassed);
        // The wall keeps the bot out of sight, as a seen bot freezes and would stop counting.
        world.Wall();
        var ghost = world.Bot(C.ghost, BotModel.Foxy, new Vector3(0, 1, 20));
        world.Frames(frames);
        Assert.True(ghost.isActive);
        Assert.Equal(picks, ghost.countWp);
    }

    [Fact]
    public void Knights_pick_on_the_run_s_frame_grid()
    {
        var world = new BotWorld();
        world.Wall();
        var knight = world.Bot(C.knight, BotModel.Bear, new Vector3(0, 1, 20));
        // Steps to an absolute frame number, because knights follow the run's frame count and not
        // their own. Frame 201 brings the first pick and frame 401 the second.
        world.Rt.RunUntil(() => world.Rt.Time.FrameCount == 200, 300);
        Assert.Equal(0, knight.countWp);
        world.Frames(1);
        Assert.Equal(1, knight.countWp);
        world.Frames(200);
        Assert.Equal(2, knight.countWp);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(100)]
    public void Ghost_pick_period_never_reaches_zero(int night)
    {
        // The upper bound of 350 is the gap between picks on the first night; the lower one must
        // hold however large the night number grows.
        Assert.InRange(botcontroller.GhostPickPeriod(night), botcontroller.ShortestGhostPeriod, 350);
    }

    [Fact]
    public void A_ray_with_no_hit_leaves_the_bot_walking()
    {
        var world = new BotWorld();
        // With the camera volumes off, the sight ray finds nothing to hit, and that has to count
        // as unseen.
        foreach (var volume in world.Rt.Objects.FindAll<SphereCollider>(includeInactive: true).Where(c => c.Name == "Camera")) volume.SceneObject.SetActive(false);
        world.Watch();
        var bot = world.Bot(C.corpse, BotModel.Hare, new Vector3(0, 1, 6));
        world.Frames(3);
        Assert.True(bot.isActive);
        Assert.Equal("enemy", bot.Name);
    }

    [Fact]
    public void A_seen_bot_freezes_as_Camera_and_does_not_hide_the_bot_behind_it()
    {
        var world = new BotWorld();
        world.Watch();
        // Both bots stand on one line from the view, at 6 and 12, so the far one can freeze only
        // if the near one does not block its sight.
        var near = world.Bot(C.corpse, BotModel.Hare, new Vector3(0, 1, 6), name: "near");
        var far = world.Bot(C.corpse, BotModel.Bear, new Vector3(0, 1, 12), name: "far");
        world.Frames(2);

        Assert.False(near.isActive);
        Assert.False(far.isActive);
        Assert.Equal("Camera", near.Name);
        Assert.Equal("Camera", far.Name);

        // A wall between them: the far bot walks again and bears the name "enemy".
        world.Wall(z: 9f);
        world.Frames(1);
        Assert.True(far.isActive);
        Assert.Equal("enemy", far.Name);
        Assert.False(near.isActive);
    }

    [Fact]
    public void One_noticing_draw_per_uninterrupted_sighting_and_none_under_static_or_a_plain_view()
    {
        var world = new BotWorld();
        world.Watch();
        // A draw of 0 from this range means the bot is noticed, so a seed with another first value
        // keeps the marker and static out of the test.
        int seed = Seeds.FirstDraw(0, 20, r => r != 0);
        var bot = world.Bot(C.corpse, BotModel.Hare, new Vector3(0, 1, 6));
        // Reseeded after the bot is built, so that the sighting takes the first number of the new
        // sequence.
        world.Rt.Random.Reseed(seed);
        long draws = world.Rt.Random.Draws;
        world.Frames(30);
        Assert.Equal(1, world.Rt.Random.Draws - draws);

        // Out of sight for a frame, then in sight again: one more draw.
        var wall = world.Wall();
        world.Frames(1);
        wall.Destroy();
        // The new sighting draws again and needs the same non-zero first value.
        world.Rt.Random.Reseed(seed);
        draws = world.Rt.Random.Draws;
        world.Frames(10);
        Assert.Equal(1, world.Rt.Random.Draws - draws);
        Assert.False(world.Night.ViewParts[0]!.BotIsActive(BotModel.Hare));

        // While the static is on, nothing is drawn.
        var wall2 = world.Wall();
        // The hidden frame ends the earlier sighting; without it, no draw would be due and the
        // zero below would prove nothing.
        world.Frames(1);
        wall2.Destroy();
        world.Cc.WhiteNoise.SetActive(true);
        draws = world.Rt.Random.Draws;
        world.Frames(10);
        Assert.Equal(0, world.Rt.Random.Draws - draws);
        Assert.False(bot.isActive);
    }

    [Fact]
    public void A_bot_seen_through_a_view_without_a_view_component_is_frozen_but_never_noticed()
    {
        var world = new BotWorld(cameras: 3);
        // The office view has no view component; put the bot in its sight.
        var bot = world.Bot(C.corpse, BotModel.Hare, new Vector3(0, 1, -14));
        // Being seen and being noticed are separate: the bot must freeze here although no draw is
        // made.
        long draws = world.Rt.Random.Draws;
        world.Frames(20);
        Assert.False(bot.isActive);
        Assert.Equal(0, world.Rt.Random.Draws - draws);
    }

    [Fact]
    public void A_notice_shows_the_marker_plays_the_sting_lights_the_spot_and_brings_static_two_seconds_later()
    {
        var world = new BotWorld();
        world.Watch();
        world.Bot(C.corpse, BotModel.Foxy, new Vector3(0, 1, 6));
        // This seed's first draw is 0, which makes the notice certain in the next frame.
        world.Rt.Random.Reseed(Seeds.FirstDraw(0, 20, r => r == 0));
        // Static suppresses the draw, so it must be off before the bot is seen.
        world.Cc.WhiteNoise.SetActive(false);
        world.Frames(1);

        Assert.True(world.Night.ViewParts[0]!.BotIsActive(BotModel.Foxy));
        Assert.Contains(world.Night.Sounds, s => s.clip == world.LookInCam && s.oneShot);
        Assert.True(world.Cc.spot[0].ActiveSelf);
        Assert.False(world.Cc.WhiteNoise.ActiveSelf);

        // At 60 frames a second the two-second delay ends near frame 120: after 1 + 115 = 116 the
        // static is still off, and after 122 it is on.
        world.Frames(115);
        Assert.False(world.Cc.WhiteNoise.ActiveSelf);
        world.Frames(6);
        Assert.True(world.Cc.WhiteNoise.ActiveSelf);
    }

    /// <summary>
    /// Zone 0 is the floor: a bot already there stays, while one in zone 2 drops to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void A_light_hit_moves_the_bot_back_one_zone_and_clears_its_kind_s_flag(int startZone, int zoneAfter)
    {
        var world = new BotWorld();
        world.Wall();
        var bot = world.Bot(C.knight, BotModel.Bear, new Vector3(0, 1, 20), startZone: startZone);
        var waypointBefore = bot.CurrWP;
        // Raised beforehand so that the check can see the light hit clear it.
        Activebot.knight = true;
        var light = world.LightVolume(bot.Transform.Position);
        world.Frames(1);
        light.SetActive(true);
        world.Frames(1);

        Assert.Equal(zoneAfter, bot.CurZone);
        Assert.False(Activebot.knight);
        Assert.True(bot.InRetreat);
        // The waypoint list changes to the new zone at once, but the current target is still the
        // old one in this frame.
        Assert.Same(waypointBefore, bot.CurrWP);
        Assert.Equal(bot.Waypoints(zoneAfter), bot.WP);
    }

    [Fact]
    public void A_zone_s_waypoints_follow_waypoints_switched_off_and_on()
    {
        var world = new BotWorld();
        var bot = world.Bot(C.knight, BotModel.Bear, new Vector3(0, 1, 20));
        var hall = bot.WPzone[1].Transform;
        var all = bot.Waypoints(1);
        // The zone's own transform comes first, followed by its children in order.
        Assert.Equal([hall, hall.GetChild(0), hall.GetChild(1)], all);

        // The list has to reflect the active state at the time of the call, so a result kept from
        // an earlier call would fail here.
        hall.GetChild(0).SceneObject.SetActive(false);
        Assert.Equal([hall, hall.GetChild(1)], bot.Waypoints(1));
        hall.GetChild(0).SceneObject.SetActive(true);
        Assert.Equal(all, bot.Waypoints(1));
    }

    [Fact]
    public void An_advancing_bot_in_zone_0_goes_straight_to_zone_2()
    {
        var world = new BotWorld();
        world.Wall();
        // With no waypoints needed and the knight flag raised, the advance happens in the first
        // frame and skips zone 1.
        var bot = world.Bot(C.knight, BotModel.Bear, new Vector3(0, 1, 20), countWPNeed: 0);
        Activebot.knight = true;
        world.Frames(1);
        Assert.Equal(2, bot.CurZone);
        Assert.True(bot.translate);
    }

    [Fact]
    public void Flags_survive_a_scene_reload_and_replay_clears_four_of_each_but_facture()
    {
        var world = new BotWorld();
        var bot = world.Bot(C.ghost, BotModel.Foxy, new Vector3(0, 1, 20), startZone: 2);
        Activebot.knight = Activebot.ghost = Activebot.bear = Activebot.corpse = Activebot.facture = true;
        bbool.knight = bbool.facture = true;

        // replay lowers the four flags set here other than facture, and also sends the bot back to
        // zone 0 under its walking name.
        bot.replay();
        Assert.False(Activebot.knight || Activebot.ghost || Activebot.bear || Activebot.corpse || bbool.knight);
        Assert.True(Activebot.facture);
        Assert.True(bbool.facture);
        Assert.Equal(0, bot.CurZone);
        Assert.Equal("enemy", bot.Name);

        Activebot.ghost = true;
        world.Rt.Scenes.Register(0, "other", _ => { });
        world.Rt.Scenes.LoadNow("other");
        Assert.True(Activebot.ghost);
        // A new program run starts with every flag false.
        _ = new Runtime();
        Assert.False(Activebot.ghost);
    }

    [Fact]
    public void Zones_with_fewer_than_two_waypoints_are_reported_and_never_hang()
    {
        var world = new BotWorld();
        // A zone without children offers a single waypoint, itself, so a search for a different
        // one could go on forever.
        var lonely = world.Zone("lonely", new Vector3(0, 0, 20));
        var bot = world.Bot(C.ghost, BotModel.Hare, new Vector3(0, 1, 20), zones: [lonely]);
        Assert.False(bot.CheckScene());
        Assert.Contains(world.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("WPzone", StringComparison.Ordinal) && e.Text.Contains("lonely", StringComparison.Ordinal));

        world.Wall();
        world.Frames(2);
        // With no alternative, the pick settles on the one waypoint there is.
        Assert.Same(lonely.Transform, bot.CurrWP);
    }

    [Fact]
    public void Frozen_bots_stop_their_clips_and_walking_ones_play_walking()
    {
        var world = new BotWorld();
        world.Watch();
        var bot = world.Bot(C.knight, BotModel.Bear, new Vector3(0, 1, 6));
        world.Frames(1);
        Assert.False(bot.anim!.IsPlaying());
        // The wall ends the sighting, and the walking clip must start again in the next frame.
        world.Wall();
        world.Frames(1);
        Assert.True(bot.anim.IsPlaying("Walking"));
    }

    [Fact]
    public void Nearest_element_search_takes_the_first_of_the_nearest_within_reach()
    {
        var world = new BotWorld();
        var bot = world.Bot(C.corpse, BotModel.Hare, new Vector3(0, 1, 0));
        var a = world.Zone("a", new Vector3(3, 1, 0));
        var b = world.Zone("b", new Vector3(0, 1, 3));
        var far = world.Zone("far", new Vector3(500, 1, 0));
        // a and b are both 3 units from the bot, so list order decides: a wins here, and b wins in
        // the last call, where it comes first. The object 500 units away is still within reach
        // when it is alone.
        Assert.Same(a, bot.closedbot([far, a, b]));
        Assert.Same(far, bot.closedbot([far]));
        Assert.Null(bot.closedbot([]));
        Assert.Same(b.Transform, bot.closedp([far.Transform, b.Transform, a.Transform]));
    }
}
