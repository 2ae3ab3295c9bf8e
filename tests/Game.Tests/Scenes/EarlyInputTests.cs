using NightShift.Platform;

namespace NightShift.Game.Tests.Scenes;

/// <summary>Input that lands before the night is prepared.</summary>
public class EarlyInputTests
{
    [Fact]
    public void A_set_up_pick_before_the_night_is_prepared_is_ignored()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        GameScenes.Register(rt);
        rt.Scenes.LoadNow("game");
        var pick = rt.Objects.FindAll<Button>(includeInactive: true).First(b => b.SceneObject.Name == "setup cam 1");

        // Clicks are handled before the controller's first frame fills tonight's cameras.
        pick.Press();
        rt.Step(Play.Frame);

        Assert.DoesNotContain(rt.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(0, ControlCam.Instance.CountFreeCam);
    }
}
