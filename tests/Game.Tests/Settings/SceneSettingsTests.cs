/*
 * Plays the real scenes through the Play helper, with key taps, button presses and clicks, to
 * check that pause, settings, key bindings and focus loss work together there. Tap runs one frame
 * after its key so that the game has handled it before the next check. Tests of a running night
 * call NoBots and then PickAndStart; without the latter the camera set-up stays on screen. Many
 * checks come in pairs, one showing that an input is ignored and one that it works in another
 * state.
 */
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

/// <summary>The settings as the real scenes use them.</summary>
public class SceneSettingsTests
{
    private static void Tap(Play play, Key key)
    {
        play.Rt.Input.TapKey(key);
        play.Run(1);
    }

    [Fact]
    public void Esc_in_the_menu_asks_before_quitting()
    {
        var play = new Play(scene: MenuScene.Name);

        Tap(play, Key.Escape);
        Assert.True(play.Object("Quit question").ActiveSelf);
        Assert.False(GameQuit.Requested(play.Rt));

        // Escape also answers the question with no: the second press closes it and leaves the game
        // in the menu.
        Tap(play, Key.Escape);
        Assert.False(play.Object("Quit question").ActiveSelf);
        Assert.False(GameQuit.Requested(play.Rt));
        Assert.Equal(0, play.Rt.Scenes.ActiveBuildIndex);

        // The question has to open afresh after being dismissed; only Enter on it asks for the
        // quit.
        Tap(play, Key.Escape);
        Tap(play, Key.Enter);
        Assert.True(GameQuit.Requested(play.Rt));
        Assert.Equal(0, play.Rt.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_settings_open_from_the_menu_and_from_the_pause_screen()
    {
        var play = new Play(scene: MenuScene.Name);
        play.Press("settings");
        Assert.True(SettingsScreen.IsOpen(play.Rt));
        // Escape must close the settings here, so that the same runtime can go on into a night.
        Tap(play, Key.Escape);
        Assert.False(SettingsScreen.IsOpen(play.Rt));

        play.Press("start");
        play.Run(2);
        play.NoBots();
        play.PickAndStart();
        Tap(play, Key.Escape);
        Assert.True(play.Object("pause screen").ActiveSelf);
        play.Press("pause settings");
        Assert.True(SettingsScreen.IsOpen(play.Rt));
        // Opening the settings over the pause screen must not set time going again.
        Assert.Equal(0f, play.Rt.Time.TimeScale);
    }

    [Fact]
    public void A_rebound_door_key_works_in_the_night_and_its_caption_follows()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        PlayerSettings.Of(play.Rt).Update(s => Assert.Null(s.Keys.TryBind(GameAction.DoorLeft, Key.K)));
        // Gives the buttons and captions a frame to take over the new key.
        play.Run(1);

        // The old key is tried first: the rebinding has to release A, not just add K.
        Tap(play, Key.A);
        Assert.False(play.Cc.IsDoorClosed(0));
        Tap(play, Key.K);
        Assert.True(play.Cc.IsDoorClosed(0));
        Assert.Equal("LEFT  [K]", play.Object("door left key").GetComponent<TextLabel>()!.Text);
        Tap(play, Key.F1);
        // The help text is filled in from the bindings, so its door line names K in place of A.
        var help = play.Rt.Objects.FindAll<TextLabel>(includeInactive: true).Select(l => l.Text);
        Assert.Contains("K  D  W", help);
    }

    [Fact]
    public void A_pause_moved_to_another_key_still_pauses_on_escape_and_escape_still_resumes()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        PlayerSettings.Of(play.Rt).Update(s => Assert.Null(s.Keys.TryBind(GameAction.Pause, Key.K)));
        play.Run(1);
        var pause = play.Object("pause screen");

        Tap(play, Key.K);
        Assert.True(pause.ActiveSelf);
        // Pause is no longer bound to Escape, yet Escape closes the pause screen and, pressed
        // again, opens it.
        Tap(play, Key.Escape);
        Assert.False(pause.ActiveSelf);
        Tap(play, Key.Escape);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, play.Rt.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_during_a_night_opens_the_pause_screen()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        play.Run(3);

        // No key is pressed, so the pause can only come from the loss of focus.
        play.Rt.Device.SetFocus(false);
        play.Run(1);

        Assert.True(play.Object("pause screen").ActiveSelf);
        Assert.Equal(GameState.Pause, play.Gm.gameState);
        Assert.Equal(0f, play.Rt.Time.TimeScale);
    }

    [Fact]
    public void While_paused_the_door_keys_and_clicks_below_the_pause_screen_do_nothing()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        var door = play.Button("door left");
        Tap(play, Key.Escape);
        Assert.True(play.Object("pause screen").ActiveSelf);

        // Both ways to the door are tried, the key and a click at the button's centre, since they
        // reach the game by different routes.
        Tap(play, Key.A);
        play.Rt.Input.Click(door.Rect.Center);
        play.Run(1);
        Assert.False(play.Cc.IsDoorClosed(0));
        Tap(play, Key.F1);   // the controls still open over the pause screen
        Assert.True(play.Object("help").ActiveSelf);
        Tap(play, Key.F1);

        Tap(play, Key.Escape);
        Assert.False(play.Object("pause screen").ActiveSelf);
        // The same key closes the door once resumed, which shows that it was the pause that held
        // it back.
        Tap(play, Key.A);
        Assert.True(play.Cc.IsDoorClosed(0));
    }

    [Fact]
    public void Over_the_camera_set_up_the_office_keys_do_nothing_but_pause_and_help_still_work()
    {
        var play = new Play();
        play.NoBots();
        // PickAndStart is left out, so the camera set-up still covers the office.
        play.Run(5);
        var door = play.Button("door left");

        Tap(play, Key.A);
        play.Rt.Input.Click(door.Rect.Center);
        play.Run(1);
        Assert.False(play.Cc.IsDoorClosed(0));

        Tap(play, Key.F1);
        Assert.True(play.Object("help").ActiveSelf);
        Tap(play, Key.F1);
        Tap(play, Key.Escape);
        Assert.True(play.Object("pause screen").ActiveSelf);
        Tap(play, Key.Escape);
        Assert.False(play.Object("pause screen").ActiveSelf);
        // Closing the pause screen has to lead back to the set-up, not on into the night.
        Assert.True(play.Cc.CameraSetScreen.ActiveSelf);
    }
}
