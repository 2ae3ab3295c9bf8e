/*
 * Checks that losing the window focus clicks the pause button once, and only if the setting is on,
 * time is running and the button is shown.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

public class FocusPauseTests
{
    [Theory]
    [InlineData(true, 1f, true, 1)]
    [InlineData(false, 1f, true, 0)]
    [InlineData(true, 0f, true, 0)]
    [InlineData(true, 1f, false, 0)]
    public void Losing_the_focus_presses_the_pause_button_while_a_night_runs(bool setting, float timeScale, bool buttonShown, int pauses)
    {
        var rt = new Runtime();
        var pause = new SceneObject(rt, "Pause").AddComponent<Button>();
        int clicks = 0;
        pause.OnClick.AddListener(() =>
        {
            clicks++;
            // Stops time as a pause does, so the second loss of focus below finds the night halted
            // and must not click again.
            rt.Time.TimeScale = 0f;
        });
        var watcher = new SceneObject(rt, "Focus").AddComponent<FocusPause>(f => f.pauseButton = pause);
        PlayerSettings.Of(rt).Update(s => s.PauseOnFocusLoss = setting);
        pause.SceneObject.SetActive(buttonShown);
        rt.Time.TimeScale = timeScale;
        rt.Step(1.0 / 60);

        rt.Device.SetFocus(false);
        rt.Device.SetFocus(true);
        rt.Device.SetFocus(false);

        Assert.Equal(pauses, clicks);
        Assert.Equal(pauses, watcher.Pauses);
    }
}
