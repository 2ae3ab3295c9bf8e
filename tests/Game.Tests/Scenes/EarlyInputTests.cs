/*
 * Covers input that arrives in an awkward frame: a camera pick before the controller's first
 * frame, Enter on two successive frames across a scene change, and a click on the office button as
 * a bot reaches the attack collider. The first two tests build the runtime by hand, because
 * constructing Play already runs two frames and would skip the moment under test; the third uses
 * Play.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

/// <summary>Input that lands at the edges of a night: before it is prepared, and as it is lost.</summary>
public class EarlyInputTests
{
    [Fact]
    public void A_set_up_pick_before_the_night_is_prepared_is_ignored()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameScenes.Register(rt);
        rt.Scenes.LoadNow("game");
        var pick = rt.Objects.FindAll<Button>(includeInactive: true).First(b => b.SceneObject.Name == "setup cam 1");

        // A press made before the controller's first frame fills tonight's cameras.
        pick.Press();
        rt.Step(Play.Frame);

        Assert.DoesNotContain(rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(0, ControlCam.Instance.CountFreeCam);
    }

    [Fact]
    public void Enter_on_the_menu_and_again_on_the_next_frame_leaves_the_night_to_its_set_up()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameScenes.Register(rt);
        rt.Scenes.LoadNow(SceneFlow.MenuScene);
        rt.RunFrames(9);
        rt.Input.TapKey(Key.Enter);
        rt.Step(1.0 / 60.0);
        // The game scene's first frame: the second Enter lands on the set-up's START NIGHT.
        rt.Input.TapKey(Key.Enter);
        rt.Step(1.0 / 60.0);

        var cc = ControlCam.Instance;
        Assert.True(cc.CameraSetScreen.ActiveInHierarchy);
        Assert.Equal(0, cc.CountFreeCam);

        // Picked and started by hand, the clock counts.
        var play = rt.Objects.FindAll<Button>(includeInactive: true);
        // The loop stops on the number of picks, not on an index, and skips cameras that are not
        // in the NotChosen state; button names count from 1, so index 0 is "setup cam 1".
        for (int i = 0; cc.CountFreeCam < cc.CountCam; i++)
        {
            if (cc.ActiveCam[i] == ControlCam.NotChosen) play.Single(b => b.SceneObject.Name == $"setup cam {i + 1}").Press();
        }
        rt.Step(1.0 / 60.0);
        Assert.True(play.Single(b => b.SceneObject.Name == "play").Press());
        rt.RunFrames(60);
        Assert.True(cc.timer > 0);
    }

    [Fact]
    public void A_click_on_office_in_the_frame_a_bot_comes_in_leaves_the_jumpscare_to_end_the_night()
    {
        var play = new Play();
        var cc = play.Cc;
        play.NoBots();
        play.PickAndStart();
        play.Press("monitor");
        var attack = play.Rt.Objects.FindAll<lose>().Single().GetComponent<Collider>()!;
        var bot = play.Rt.Objects.FindAll<botcontroller>(includeInactive: true).First();
        bot.SceneObject.SetActive(true);
        // The bot is put at the centre of the attack collider and the click is queued before the
        // single frame runs, so both fall into the same frame.
        bot.Transform.Position = attack.Bounds.Center;
        var office = play.Button("office").SceneObject.GetComponent<UiRect>()!.Rect;
        play.Rt.Input.Click(new System.Numerics.Vector2(office.X + office.Width / 2, office.Y + office.Height / 2));
        play.Run(1);

        // The last camera carries the jumpscare; it must be on although the office button was
        // clicked in that frame.
        Assert.True(cc.cam[^1].ActiveSelf);
        Assert.True(play.RunUntil(() => cc.Lose.ActiveInHierarchy, 260));
    }
}
