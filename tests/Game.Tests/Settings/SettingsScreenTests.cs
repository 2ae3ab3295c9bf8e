/*
 * Drives the settings screen through simulated clicks and key taps, and checks what reaches the
 * player's settings, the file on disk and the scene below. xUnit builds a new instance for each
 * test, so the constructor points the settings at a temp folder of its own, opens the screen and
 * steps one frame. The tests then act through Click and Tap, which send input and step the runtime
 * once so that it takes effect before the asserts.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"ns-screen-{Guid.NewGuid():N}");
    private readonly Runtime rt = new();
    private readonly SettingsScreen screen;

    public SettingsScreenTests()
    {
        PlayerSettings.Of(rt).Load(Path.Combine(dir, SettingsFile.FileName), rt.Log);
        screen = SettingsScreen.Open(rt);
        rt.Step(Frame);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test need not have saved anything.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private GameSettings Settings => PlayerSettings.Of(rt).Settings;

    private void Click(string path)
    {
        var target = screen.Transform.Find($"Panel/{path}");
        Assert.NotNull(target);
        // The click goes to the middle of the button's rectangle, not to the button itself, so the
        // input path is tested too.
        rt.Input.Click(target.SceneObject.GetComponent<Button>()!.Rect.Center);
        rt.Step(Frame);
    }

    private void Tap(Key key)
    {
        rt.Input.TapKey(key);
        rt.Step(Frame);
    }

    [Fact]
    public void Sliders_and_switches_change_the_settings_at_once_and_save_them()
    {
        Click("Master volume down");
        Click("Master volume down");
        Click("Reduce flashing switch");
        Click("Captions switch");

        Assert.Equal(0.8f, Settings.MasterVolume, 4);
        Assert.True(Settings.ReduceFlashing);
        Assert.False(Settings.Captions);
        // Read back from disk, because the settings in memory would not show that a click also
        // saves.
        var saved = SettingsFile.Load(PlayerSettings.Of(rt).FilePath!).Settings;
        Assert.Equal(0.8f, saved.MasterVolume, 4);
        Assert.True(saved.ReduceFlashing);
        Assert.Equal("80%", screen.Transform.Find("Panel/Value")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_key_is_rebound_by_clicking_it_and_pressing_the_new_one_and_a_taken_key_is_refused()
    {
        Click("Key Flashlight");
        Tap(Key.G);
        Assert.Equal(Key.G, Settings.Keys.KeyFor(GameAction.Flashlight));

        Click("Key DoorLeft");
        Tap(Key.D);
        // D belongs to the right door, so the left door keeps A.
        Assert.Equal(Key.A, Settings.Keys.KeyFor(GameAction.DoorLeft));
        Assert.StartsWith("Not changed: D is already bound to Right door", screen.message.Text);

        Click("Reset keys");
        Assert.True(Settings.Keys.SameAs(new KeyBindings()));
    }

    [Fact]
    public void Escape_cancels_a_key_wait_first_and_then_closes_the_screen()
    {
        Click("Key Help");
        Tap(Key.Escape);
        // The first Escape ends only the wait: the screen stays open and Help keeps F1.
        Assert.True(SettingsScreen.IsOpen(rt));
        Assert.Null(screen.capturing);
        Assert.Equal(Key.F1, Settings.Keys.KeyFor(GameAction.Help));

        Tap(Key.Escape);
        Assert.False(SettingsScreen.IsOpen(rt));
    }

    [Fact]
    public void Keys_pressed_while_it_shows_do_not_reach_the_scene_below()
    {
        var canvas = new SceneObject(rt, "Game UI");
        canvas.AddComponent<NightShift.Platform.Canvas>();
        var door = new SceneObject(rt, "Door", canvas.Transform);
        door.AddComponent<UiRect>();
        var button = door.AddComponent<Button>(b => b.Shortcut = Key.Q);
        rt.Step(Frame);

        Tap(Key.Q);
        Assert.Equal(0, button.ClickCount);

        screen.Close();
        Tap(Key.Q);
        // The same key now clicks the button, so the 0 above came from the open screen and not
        // from a dead shortcut.
        Assert.Equal(1, button.ClickCount);
    }
}
