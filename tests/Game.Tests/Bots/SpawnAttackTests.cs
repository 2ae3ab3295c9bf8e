/*
 * Follows a bot from its spawner to the end of the night: when `spawnbot` brings it in, how the
 * `lose` trigger hands over to the `screamer`, and how a passed night puts everything back. A test
 * on `prefabchanger` props is here too, as they also wait for a frame count. The tests write
 * controller fields directly to reach a late state quickly, then run one or two frames and read
 * the result. The exact number of frames is part of what is checked, because the handover from
 * trigger to head to lose panel takes several of them.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

public class SpawnAttackTests
{
    /// <summary>
    /// Gives a sleeping bot and a spawner that points at it. The clock is left stopped unless asked
    /// for, which separates the threshold from the passing of time.
    /// </summary>
    private static (BotWorld world, botcontroller bot, spawnbot spawner) Spawner(int cup, bool clockRunning)
    {
        var world = new BotWorld();
        // The wall at z = 3 keeps the bot at z = 20 out of camera 0's sight.
        world.Wall();
        var bot = world.Bot(C.knight, BotModel.Hare, new Vector3(0, 1, 20));
        bot.SceneObject.SetActive(false);
        var spawner = new SceneObject(world.Rt, "spawner").AddComponent<spawnbot>(s => { s.bot = bot.SceneObject; s.cup = cup; });
        if (clockRunning) world.Cc.SetZeroTime();
        return (world, bot, spawner);
    }

    /// <summary>
    /// A spawn frame of -1 means no spawn within 200 frames. With the clock stopped a threshold of
    /// 0 never spawns but -1 does, so the value must be above the threshold, not equal to it. The
    /// last threshold is too high to be reached in the run.
    /// </summary>
    [Theory]
    [InlineData(0, true, 51)]
    [InlineData(0, false, -1)]
    [InlineData(-1, false, 51)]
    [InlineData(1_000_000, true, -1)]
    public void Spawn_checks_run_every_51_frames_against_the_threshold(int cup, bool clockRunning, int spawnFrame)
    {
        var (world, bot, spawner) = Spawner(cup, clockRunning);
        world.Frames(1); // the spawner's first frame finds the controller
        // The frame already run counts, so the loop's number matches the spawner's own.
        int counted = 1;
        while (counted < 200 && !bot.SceneObject.ActiveSelf)
        {
            world.Frames(1);
            counted++;
        }
        if (spawnFrame < 0)
        {
            // Without a spawn the spawner must stay on, ready for later checks.
            Assert.False(bot.SceneObject.ActiveSelf);
            Assert.True(spawner.SceneObject.ActiveSelf);
            return;
        }
        Assert.Equal(spawnFrame, counted);
        Assert.False(spawner.SceneObject.ActiveSelf);
        // Both counters are back at 0 after the spawn, so a spawner switched on again starts a
        // full new count.
        Assert.Equal(0, spawner.timerC);
        Assert.Equal(0, spawner.debugg);
    }

    [Fact]
    public void Props_change_only_out_of_view_on_frames_1_601_and_so_on()
    {
        var world = new BotWorld();
        world.Watch();
        // All three variants start switched on, which is how an unchanged group is told from a
        // changed one: a change leaves exactly one.
        SceneObject[] Variants(string name, Vector3 at)
        {
            var group = new SceneObject(world.Rt, name);
            group.Transform.Position = at;
            var variants = new SceneObject[3];
            for (int i = 0; i < 3; i++) variants[i] = new SceneObject(world.Rt, $"{name}.{i}", group.Transform);
            group.AddComponent<prefabchanger>(p => p.prefab = variants);
            return variants;
        }
        var inView = Variants("in view", new Vector3(0, 1, 5));
        var hidden = Variants("behind", new Vector3(0, 1, 15));
        // The wall at z = 10 runs between the two groups: the one at z = 5 stays in view, the one
        // at z = 15 is hidden.
        world.Wall(z: 10f);

        // Stopping on frame 600 shows that nothing changed early, so the single frame after it is
        // the one that makes the change.
        world.Rt.RunUntil(() => world.Rt.Time.FrameCount == 600, 700);
        Assert.All(hidden, v => Assert.True(v.ActiveSelf));
        world.Frames(1);
        Assert.Single(hidden, v => v.ActiveSelf);
        Assert.All(inView, v => Assert.True(v.ActiveSelf));
    }

    [Theory]
    [InlineData(BotModel.Hare)]
    [InlineData(BotModel.Chiken)]
    public void A_bot_in_the_attack_trigger_stops_time_and_brings_its_head(BotModel model)
    {
        var world = new BotWorld();
        world.Cc.SetZeroTime();
        var trigger = new SceneObject(world.Rt, "attack");
        trigger.Transform.Position = new Vector3(0, 1, -15);
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        trigger.AddComponent<lose>();
        var bot = world.Bot(C.knight, model, new Vector3(0, 1, 30));
        // The bot spends two frames outside the trigger, which spans z = -17 to -13, so the move
        // below is a real entry.
        world.Frames(2);

        bot.Transform.Position = new Vector3(0, 1, -15);
        world.Frames(1);

        Assert.Equal(0f, world.Rt.Time.TimeScale);
        Assert.Equal(1, world.Rt.Log.CountOf("Lose"));
        Assert.False(bot.SceneObject.ActiveSelf);
        // `Heads` is indexed by the model's number, so this checks that the bot's own model chose
        // the head.
        Assert.Same(world.Heads[(int)model], world.Scare.ActiveHead);
        Assert.Equal([world.Night.Jumpscare], world.Night.Shown);

        // Frames go on although the time scale is 0. The head is chosen in one frame and switched
        // on in the next.
        world.Frames(1);
        Assert.True(world.Heads[(int)model].ActiveSelf);
        Assert.False(world.Cc.GameScreen.ActiveSelf);

        // The lose panel comes on the next frame of the 200-frame grid, logged once.
        world.Rt.RunUntil(() => world.Cc.Lose.ActiveSelf, 250);
        Assert.Equal(1, world.Rt.Time.FrameCount % 200);
        // 450 frames pass at least two more points of the 200-frame grid, and still the line may
        // appear only once.
        world.Frames(450);
        Assert.Equal(1, world.Rt.Log.CountOf("screamer"));
    }

    [Fact]
    public void A_collider_tagged_bot_without_a_bot_controller_attacks_with_the_head_left_as_it_was()
    {
        var world = new BotWorld();
        var trigger = new SceneObject(world.Rt, "attack");
        trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        trigger.AddComponent<lose>();
        // A head is set beforehand so that leaving it alone can be told from choosing one.
        world.Scare.ActiveHead = world.Heads[(int)BotModel.Foxy];
        var stray = new SceneObject(world.Rt, "stray") { Tag = "bot" };
        stray.Transform.Position = new Vector3(0, 0, 30);
        stray.AddComponent<SphereCollider>();
        // This collider lies in the trigger from the start without the tag, so the count of 0
        // below shows that the tag is what matters.
        var untagged = new SceneObject(world.Rt, "prop");
        untagged.AddComponent<SphereCollider>();
        world.Frames(2);
        Assert.Equal(0, world.Rt.Log.CountOf("Lose"));

        stray.Transform.Position = Vector3.Zero;
        world.Frames(1);
        Assert.Equal(1, world.Rt.Log.CountOf("Lose"));
        Assert.Same(world.Heads[(int)BotModel.Foxy], world.Scare.ActiveHead);
    }

    [Fact]
    public void Energy_out_brings_the_bear_head()
    {
        var world = new BotWorld();
        world.Cc.SetZeroTime();
        world.Frames(1);
        // No bot exists in this world, so the bear's head can come only from the empty energy bar.
        world.Cc.energy.FillAmount = 0f;
        world.Frames(2);
        Assert.Same(world.Heads[(int)BotModel.Bear], world.Scare.ActiveHead);
        Assert.True(world.Heads[(int)BotModel.Bear].ActiveSelf);
        Assert.Equal([world.Night.Jumpscare], world.Night.Shown);
    }

    [Fact]
    public void A_passed_night_resets_every_bot_and_re_arms_its_spawner()
    {
        var world = new BotWorld();
        var start = new Vector3(0, 1, 20);
        // The bot starts in zone 2, so ending in zone 0 shows that the reset goes to the first
        // zone and not to the one it started in.
        var bot = world.Bot(C.knight, BotModel.Hare, start, startZone: 2);
        var spawner = new SceneObject(world.Rt, "spawner").AddComponent<spawnbot>(s => s.bot = bot.SceneObject);
        spawner.SceneObject.SetActive(false);
        // The three arrays each get one entry: the bot, its spawner and its start position.
        world.Cc.enemy = [bot.SceneObject];
        world.Cc.botspawn = [spawner.SceneObject];
        world.Cc.enemyPos = [start];
        // Bot position, spawner and `knight` flag are all moved off their reset values first,
        // otherwise the asserts would pass without a reset.
        bot.Transform.Position = new Vector3(5, 1, 5);
        Activebot.knight = true;
        world.Cc.SetZeroTime();
        world.Cc.timer = 10_001;
        world.Frames(1);

        Assert.Equal(2, world.Cc.gameMode);
        Assert.False(bot.SceneObject.ActiveSelf);
        Assert.True(spawner.SceneObject.ActiveSelf);
        Assert.Equal(start, bot.Transform.Position);
        Assert.Equal(2f, bot.botspeed);
        Assert.Equal(0, bot.CurZone);
        Assert.False(Activebot.knight);
        // The agent was created with speed 1, so 2 shows that the new speed reached it and not
        // only the bot's own field.
        Assert.Equal(2f, bot.GetComponent<NavigationAgent>()!.Speed);
    }
}
