/*
 * Drives the night's screens by button and key and compares what they show with the controller's
 * state: camera codes, the active camera, door pictures, help, bot markers and the lamp. Every
 * test gets its game from one helper that puts the bots to sleep, so none of them interrupts it.
 * Tests that need a running night then pick cameras and start the clock before they open the
 * monitor.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

/// <summary>What the monitor, the map and the set-up show the player about cameras, doors and bots.</summary>
public sealed class MonitorLookTests
{
    /// <summary>
    /// The default of 4 passed nights gives night 5, which has an out-of-order camera; tests that
    /// don't need one pass 0 and play night 1.
    /// </summary>
    private static Play Night(int nightsPassed = 4)
    {
        var play = new Play(nightsPassed: nightsPassed);
        play.NoBots();
        return play;
    }

    [Fact]
    public void An_out_of_order_camera_keeps_its_grey_button_and_sprite_and_carries_a_broken_mark_of_its_own()
    {
        var play = Night();
        int broken = Array.IndexOf(play.Cc.ActiveCam, ControlCam.OutOfOrder);
        var setup = play.Button($"setup cam {broken + 1}");
        var map = play.Button($"map cam {broken + 1}");
        var sprites = (setup.TargetGraphic!.Sprite, map.TargetGraphic!.Sprite);
        play.PickAndStart();
        play.Press("monitor");
        play.Run(5);

        // The set-up's own changer greys its button; the map's changer stands for camera 1 only and greys nothing else.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), setup.TargetGraphic!.Color);
        foreach (var button in new[] { setup, map })
        {
            var mark = button.SceneObject.Transform.Find("broken mark")!.SceneObject;
            Assert.True(mark.ActiveSelf);
            Assert.Equal(ArtNames.CameraBroken, mark.GetComponent<FillImage>()!.Sprite!.Name);
        }
        Assert.Equal(sprites, (setup.TargetGraphic!.Sprite, map.TargetGraphic!.Sprite));
    }

    [Fact]
    public void A_refused_camera_is_named_by_the_caption_with_the_reason_and_the_next_good_one_by_its_own_name()
    {
        var play = Night();
        play.PickAndStart();
        var cc = play.Cc;
        // Looked up only after PickAndStart, since picking turns NotChosen entries into Usable
        // ones; an earlier index could point at a camera that has since been picked.
        int notPicked = Array.IndexOf(cc.ActiveCam, ControlCam.NotChosen);
        int picked = Array.IndexOf(cc.ActiveCam, ControlCam.Usable);
        var caption = play.Object("camera caption").GetComponent<TextLabel>()!;

        play.Press("monitor");
        play.Press($"map cam {picked + 1}");
        Assert.StartsWith($"CAM {picked + 1} ", caption.Text);
        play.Press($"map cam {notPicked + 1}");
        // A refused press shows the noise and renames the caption, yet the active camera stays on
        // the one chosen before.
        Assert.True(cc.WhiteNoise.ActiveSelf);
        Assert.Equal(picked, cc.activCam);
        Assert.StartsWith($"CAM {notPicked + 1} ", caption.Text);
        Assert.EndsWith("NOT PICKED TONIGHT", caption.Text);
        play.Press($"map cam {picked + 1}");
        Assert.False(caption.Text.Contains("NOT PICKED", StringComparison.Ordinal));
        Assert.StartsWith($"CAM {picked + 1} ", caption.Text);
    }

    [Fact]
    public void The_map_draws_each_office_door_shut_or_open_as_it_stands()
    {
        var play = Night(0);
        play.PickAndStart();
        play.Press("monitor");
        // A door counts as shut only when its shut picture is on and its open picture is off, as
        // the two are separate objects.
        bool Shut(int d) => play.Object($"map door {d} shut").ActiveSelf && !play.Object($"map door {d} open").ActiveSelf;
        Assert.False(Shut(1) || Shut(2) || Shut(3));
        // The doors are worked from the office; the map shows them when the monitor comes up again.
        play.Press("office");
        play.Press("door left");
        play.Press("monitor");
        Assert.True(Shut(1));
        Assert.False(Shut(2) || Shut(3));
        play.Press("office");
        play.Press("door left");
        play.Press("monitor");
        Assert.False(Shut(1));
    }

    [Fact]
    public void Bot_markers_use_the_players_names()
    {
        var play = Night(0);
        string[] texts = [.. play.Rt.Objects.FindAll<TextLabel>(includeInactive: true).Where(l => l.SceneObject.Name == "marker 1 Chiken" || l.SceneObject.Name == "marker 1 Foxy").Select(l => l.Text)];
        // Where keeps the order in which FindAll returns the labels, so fox before chicken follows
        // the objects and not the order of the names in the filter.
        Assert.Equal(["! MOTION: FOX", "! MOTION: CHICKEN"], texts);
    }

    [Fact]
    public void Help_opened_in_a_running_night_pauses_it_and_closing_it_resumes_but_on_the_set_up_it_only_shows()
    {
        var play = Night(0);
        var help = play.Object("help");
        play.Press("setup help");
        Assert.True(help.ActiveSelf);
        Assert.False(play.Object("pause screen").ActiveSelf);
        play.Press("setup help");

        play.PickAndStart();
        play.Run(5);
        int timer = play.Cc.timer;
        play.Press("help button");
        Assert.True(help.ActiveSelf);
        Assert.Equal(GameState.Pause, play.Gm.gameState);
        play.Run(60);
        // The timer was read before the help button was pressed, so not even the frame inside
        // Press may count; at five fixed steps a frame the 60 frames would otherwise add about
        // 300.
        Assert.Equal(timer, play.Cc.timer);
        play.Press("pause help");
        Assert.False(help.ActiveSelf);
        Assert.Equal(GameState.Play, play.Gm.gameState);
        play.Run(5);
        Assert.True(play.Cc.timer > timer);
    }

    [Fact]
    public void On_the_set_up_the_camera_keys_pick_and_drop_their_cameras()
    {
        var play = Night(0);
        var cc = play.Cc;
        int free = Array.IndexOf(cc.ActiveCam, ControlCam.NotChosen);
        // Indexes 0 to 8 map to the keys 1 to 9 and index 9 to the key 0; free = 2, for example,
        // gives Digit3.
        var key = free < 9 ? Key.Digit1 + free : Key.Digit0;
        play.Rt.Input.TapKey(key);
        play.Run(1);
        Assert.Equal(ControlCam.Usable, cc.ActiveCam[free]);
        Assert.Equal(1, cc.CountFreeCam);
        play.Rt.Input.TapKey(key);
        play.Run(1);
        Assert.Equal(ControlCam.NotChosen, cc.ActiveCam[free]);
        Assert.Equal(0, cc.CountFreeCam);
    }

    [Fact]
    public void The_lamp_button_shows_whether_the_lamp_is_on()
    {
        var play = Night(0);
        play.PickAndStart();
        var lamp = play.Button("spot light").TargetGraphic!;
        Assert.Equal(ArtNames.LightOff, lamp.Sprite!.Name);
        play.Press("spot light");
        // The variable holds the graphic and not its sprite, so reading Sprite again after each
        // press sees the swap.
        Assert.Equal(ArtNames.LightOn, lamp.Sprite!.Name);
        play.Press("spot light");
        Assert.Equal(ArtNames.LightOff, lamp.Sprite!.Name);
    }
}
