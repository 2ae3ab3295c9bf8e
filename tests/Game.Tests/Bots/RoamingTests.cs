/*
 * Checks the things that move or vanish depending on who is looking: the `Enemy` monster, a `hide`
 * spot and a `randommove` prop. Each test builds a `BotWorld`, adds its own objects and walls,
 * runs a few frames so that overlaps and sight settle, and then compares states before and after a
 * counted run. Walls and trigger volumes decide what is seen, so their positions relative to
 * camera 0 at z = 0 and the office view at z = -20 carry the meaning of a test.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

public class RoamingTests
{
    /// <summary>
    /// The monster gets its mover and audio source before `Enemy` is added, and its links to the
    /// controller are set in the callback of `AddComponent`. `speed` is the base value that the
    /// night multiplies.
    /// </summary>
    private static Enemy Monster(BotWorld world, Vector3 at, float speed = 1f)
    {
        var obj = new SceneObject(world.Rt, "monster");
        obj.Transform.Position = at;
        obj.AddComponent<CharacterMover>(m => { m.Radius = 0.3f; m.Height = 1.5f; });
        obj.AddComponent<AudioSource>();
        return obj.AddComponent<Enemy>(e => { e.controlCam = world.Cc; e.speedMove = speed; e.scream = AudioClip.Silent("scream", 1f); });
    }

    /// <summary>
    /// A trigger cube without a tag, so its name is the only thing that tells a room from the game
    /// over volume. The size is the full edge: 6 reaches 3 units each way from the centre.
    /// </summary>
    private static SceneObject Volume(BotWorld world, string name, Vector3 at, float size = 6f)
    {
        var v = new SceneObject(world.Rt, name);
        v.Transform.Position = at;
        v.AddComponent<BoxCollider>(b => { b.Size = new Vector3(size, size, size); b.IsTrigger = true; });
        return v;
    }

    [Fact]
    public void In_plain_sight_the_monster_stands_and_is_silent()
    {
        var world = new BotWorld();
        // Nothing stands between z = -10 and the office view at z = -20, so the line of sight is
        // open.
        var monster = Monster(world, new Vector3(0, 1, -10));
        world.Frames(2);
        var before = monster.Transform.Position;
        world.Frames(30);
        Assert.Equal("Camera", monster.SightName);
        // The positions must match exactly, so even a slight drift over the 30 frames fails.
        Assert.Equal(before, monster.Transform.Position);
        Assert.Equal(0f, monster.GetComponent<AudioSource>()!.Volume);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 0.5f)]
    public void Out_of_sight_it_walks_at_night_times_speed(int nightsPassed, float speed)
    {
        var world = new BotWorld(nightsPassed: nightsPassed);
        var wall = new SceneObject(world.Rt, "wall");
        // The wall at z = -18 stands between the office view at z = -20 and the monster at z = 0.
        wall.Transform.Position = new Vector3(0, 1, -18);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 10, 0.2f));
        var monster = Monster(world, new Vector3(0, 1, 0), speed);
        world.Frames(1);
        var before = monster.Transform.Position;
        world.Frames(60);
        float walked = Vector3.Distance(before, monster.Transform.Position);
        // Sixty frames are one second, so the distance equals the speed: night 0 gives 1 * 1 = 1
        // unit, two passed nights give 3 * 0.5 = 1.5, compared to two decimals.
        Assert.Equal((nightsPassed + 1) * speed, walked, 2);
        Assert.Equal(1f, monster.GetComponent<AudioSource>()!.Volume);
    }

    [Fact]
    public void Watching_the_monster_s_room_camera_stops_it_and_logs_each_step()
    {
        var world = new BotWorld(cameras: 4);
        var wall = new SceneObject(world.Rt, "wall");
        wall.Transform.Position = new Vector3(0, 1, -18);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 10, 0.2f));
        Volume(world, "room3", new Vector3(0, 1, 0), 20f);
        var monster = Monster(world, new Vector3(0, 1, 0));
        // `activCam` is written directly, as `BotWorld` picks only cameras 0 to 2. It has to match
        // the number in the volume's name, room3.
        world.Cc.activCam = 3;
        world.Frames(2);
        var before = monster.Transform.Position;
        // Lines logged in the two settling frames are counted first, so that only the next ten
        // frames are compared.
        int logged = world.Rt.Log.CountOf("3_3");
        long steps = world.Rt.Time.FixedStepCount;
        world.Frames(10);
        Assert.False(monster.CanMove);
        Assert.Equal(before, monster.Transform.Position);
        // The log is held against fixed steps, not frames, because the two need not run one to
        // one.
        Assert.Equal(world.Rt.Time.FixedStepCount - steps, world.Rt.Log.CountOf("3_3") - logged);
    }

    [Fact]
    public void The_game_over_volume_catches_the_player_and_the_lose_panel_comes_200_ticks_later()
    {
        var world = new BotWorld();
        world.Cc.SetZeroTime();
        Volume(world, "gameover", new Vector3(0, 1, 5));
        var monster = Monster(world, new Vector3(0, 1, 5));
        world.Frames(3);

        Assert.Equal(ControlCam.CaughtMode, world.Cc.gameMode);
        Assert.Equal(Enemy.GameOverPosition, monster.Transform.Position);
        Assert.Equal(0, world.Cc.activCam);
        // Exactly one view may be shown after the catch, and it is camera 0.
        Assert.Equal([0], world.Night.Shown);

        world.Rt.RunUntil(() => world.Cc.Lose.ActiveSelf, 400);
        // The timer is read between frames, after the panel has appeared, so the range leaves room
        // for one more tick.
        Assert.InRange(world.Cc.timer, 201, 202);
        world.Frames(60);
        // Sixty frames later the line is still there only once, so the panel is not opened again
        // on later ticks.
        Assert.Equal(1, world.Rt.Log.CountOf("ControlCam 200"));
    }

    [Fact]
    public void Hide_vanishes_on_the_8th_frame_and_the_first_of_two_camera_exits_draws_the_return()
    {
        var world = new BotWorld();
        var hidden = new SceneObject(world.Rt, "crate");
        var spot = new SceneObject(world.Rt, "hiding spot");
        spot.Transform.Position = new Vector3(50, 0, 50);
        spot.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var hider = spot.AddComponent<hide>(h => h.hidden = hidden);
        // The camera volumes start at (80, 0, 80), well outside the spot at (50, 0, 50), and are
        // solid; the trigger that notices them is the spot's own box.
        SceneObject CameraVolume(string name)
        {
            var v = new SceneObject(world.Rt, name) { Tag = "Camera" };
            v.Transform.Position = new Vector3(80, 0, 80);
            v.AddComponent<SphereCollider>(c => c.IsTrigger = false);
            return v;
        }
        // One fixed step a frame, so each overlap change shows in the frame it happens.
        void Steps(int n) => world.Rt.RunFrames(n, GameClock.FixedDeltaTime);
        var first = CameraVolume("view a");
        var second = CameraVolume("view b");
        Steps(1);
        first.Transform.Position = spot.Transform.Position;
        second.Transform.Position = spot.Transform.Position;
        Steps(1);
        Assert.True(hider.IsWatched);
        // The step that brought the cameras in counts as the first, so six more make seven with
        // the crate still shown; the next is the eighth.
        Steps(6);
        Assert.True(hidden.ActiveSelf);
        Steps(1);
        Assert.False(hidden.ActiveSelf);

        // The return depends on a random draw, so the generator is reseeded just before the exit
        // to make the next draw 9 or more.
        world.Rt.Random.Reseed(Seeds(r => r >= 9));
        // Only the first camera leaves. The second stays inside, yet the spot counts as unwatched
        // and the crate is back.
        first.Transform.Position = new Vector3(80, 0, 80);
        Steps(1);
        Assert.False(hider.IsWatched);
        Assert.True(hidden.ActiveSelf);
        // Twenty steps are well past the eight that hid the crate before, so the camera still
        // inside does not start a new count.
        Steps(20);
        Assert.True(hidden.ActiveSelf);
    }

    /// <summary>
    /// Gives a seed whose first draw in the range 0 to 10 passes the test. It holds only for the
    /// first draw after reseeding; any draw in between would shift it.
    /// </summary>
    private static int Seeds(Func<int, bool> wanted) => Night.Seeds.FirstDraw(0, 10, wanted);

    [Fact]
    public void Randommove_hops_while_unseen_and_freezes_while_drawn()
    {
        var world = new BotWorld();
        var prop = new SceneObject(world.Rt, "toy");
        prop.Transform.Position = new Vector3(0, 0.5f, 10);
        prop.AddComponent<MeshRenderer>(r => r.Mesh = world.Rt.Rendering.GetPrimitive(MeshKind.Cube));
        // Gravity is off, so a velocity other than zero can come only from a hop and not from
        // falling.
        var body = prop.AddComponent<RigidBody>(b => b.UseGravity = false);
        prop.AddComponent<randommove>();
        var eye = new SceneObject(world.Rt, "eye");
        eye.Transform.Position = new Vector3(0, 0.5f, 0);
        var view = eye.AddComponent<CameraView>();

        // The toy is looked at on frame 51 and again on 102, twice 51, with the view switched off
        // in between.
        world.Rt.RunUntil(() => world.Rt.Time.FrameCount == 51, 60);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);

        view.Enabled = false;
        world.Rt.RunUntil(() => world.Rt.Time.FrameCount == 102, 120);
        Assert.False(body.IsKinematic);
        Assert.NotEqual(Vector3.Zero, body.Velocity);
    }
}
