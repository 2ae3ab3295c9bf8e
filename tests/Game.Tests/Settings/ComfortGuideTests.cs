/*
 * Walks through the screens of a first start, brightness calibration and then the flash warning,
 * and checks that the answers are stored and that clicks do not reach a menu underneath. Start
 * builds a new runtime on the same settings file, so a second call within one test acts as a
 * restart of the game. Tap sends one key and runs one frame, which lets the guide react before the
 * next key.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

public sealed class ComfortGuideTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a directory of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ns-guide-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private (Runtime rt, ComfortGuide guide) Start()
    {
        var rt = new Runtime();
        // Loaded before the guide is created, so that the flags saved by an earlier start are
        // already in place.
        PlayerSettings.Of(rt).Load(Path.Combine(dir, SettingsFile.FileName), rt.Log);
        var guide = ComfortGuide.Create(rt);
        rt.Step(Frame);
        return (rt, guide);
    }

    private static void Tap(Runtime rt, Key key)
    {
        rt.Input.TapKey(key);
        rt.Step(Frame);
    }

    [Fact]
    public void A_first_start_calibrates_brightness_then_warns_and_a_second_start_shows_neither()
    {
        var (rt, guide) = Start();
        Assert.True(guide.calibration.ActiveSelf);
        Assert.False(guide.warning.ActiveSelf);

        // Two steps up and one down leave a single step up, which lands on 1.05.
        Tap(rt, Key.Right);
        Tap(rt, Key.Right);
        Tap(rt, Key.Left);
        Assert.Equal(1.05f, PlayerSettings.Of(rt).Settings.Brightness, 3);
        Assert.Equal("105%", guide.brightnessValue.Text);

        Tap(rt, Key.Enter);
        Assert.False(guide.calibration.ActiveSelf);
        Assert.True(guide.warning.ActiveSelf);
        Tap(rt, Key.F);
        Assert.True(PlayerSettings.Of(rt).Settings.ReduceFlashing);

        Tap(rt, Key.Enter);
        Assert.False(guide.IsShowing);

        var (_, again) = Start();
        Assert.False(again.IsShowing);
        var saved = SettingsFile.Load(Path.Combine(dir, SettingsFile.FileName)).Settings;
        Assert.True(saved.BrightnessCalibrated && saved.FlashWarningSeen && saved.ReduceFlashing);
    }

    [Fact]
    public void The_screens_take_the_clicks_meant_for_the_menu_below()
    {
        var (rt, guide) = Start();
        var canvas = new SceneObject(rt, "Menu");
        canvas.AddComponent<NightShift.Platform.Canvas>();
        var start = new SceneObject(rt, "Start", canvas.Transform);
        // So large that the click at (100, 100) would hit the button if the guide let it through.
        start.AddComponent<UiRect>(r => r.SizeDelta = new System.Numerics.Vector2(1280, 720));
        var button = start.AddComponent<Button>();
        rt.Step(Frame);

        rt.Input.Click(new System.Numerics.Vector2(100, 100));
        rt.Step(Frame);

        Assert.True(guide.IsShowing);
        Assert.Equal(0, button.ClickCount);
    }
}
