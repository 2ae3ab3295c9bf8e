/*
 * Builds the settings overlay in code and keeps its labels in step with the run's shared
 * PlayerSettings, which holds the values. Open is the way in, because Build fills the message
 * label and the two label collections that the other methods rely on. Sliders and switches edit
 * through Change, and no click handler sets a value label itself: OnUpdate sees that Version has
 * moved and Refresh redraws them all. Rebinding takes two steps, where Capture stores the action
 * and OnUpdate hands the next key pressed to Bind.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The settings screen, over whatever scene is loaded (the menu or a paused night): sound sliders, display,
/// comfort and accessibility switches, and the key bindings with rebinding and a reset. Every change is put
/// in force and saved at once; Back (or Escape) closes it. One screen per run, kept across scene loads.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Step of the volume sliders.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Step of the brightness and UI scale sliders.</summary>
    public const float ScaleStep = 0.1f;

    /// <summary>The action waiting for a key, or null.</summary>
    public GameAction? capturing;

    /// <summary>The line under the bindings: a refusal, or how rebinding works.</summary>
    public TextLabel message = null!;

    /// <summary>
    /// Pairs each slider or switch label with the function that renders its text; Build fills the
    /// list and Refresh runs through it.
    /// </summary>
    [NotCopied] private readonly List<(TextLabel Label, Func<GameSettings, string> Text)> values = [];
    /// <summary>
    /// Kept apart from the value labels because a key caption depends on the pending capture as
    /// well as on the settings.
    /// </summary>
    [NotCopied] private readonly Dictionary<GameAction, TextLabel> keyLabels = [];
    /// <summary>
    /// The settings version the labels were last drawn from, written only by Refresh.
    /// </summary>
    [NotCopied] private int shownVersion = -1;

    /// <summary>Opens the run's settings screen, making it on first use.</summary>
    public static SettingsScreen Open(Runtime runtime)
    {
        var screen = runtime.ProgramState<Holder>().Screen;
        // The holder can still point at a destroyed screen, so a null check alone would reopen a
        // dead one.
        if (screen is null || screen.IsDestroyed)
        {
            screen = Build(runtime);
            runtime.ProgramState<Holder>().Screen = screen;
        }
        screen.SceneObject.SetActive(true);
        screen.capturing = null;
        screen.message.Text = HelpLine;
        // Needed even when no setting has changed: Close drops a pending capture without
        // redrawing, so a caption could still read "press a key".
        screen.Refresh();
        return screen;
    }

    /// <summary>True while the screen shows.</summary>
    public static bool IsOpen(Runtime runtime) => runtime.ProgramState<Holder>().Screen is { IsDestroyed: false } s && s.SceneObject.ActiveSelf;

    private const string HelpLine = "Click a key to change it, then press the new key (Esc cancels).";

    /// <summary>Closes the screen.</summary>
    public void Close()
    {
        capturing = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Starts waiting for the key of an action.</summary>
    public void Capture(GameAction action)
    {
        capturing = action;
        message.Text = $"Press the key for {KeyBindings.ActionName(action)} (Esc cancels).";
        message.Color = SettingsUi.Text;
        // Starting a capture changes no setting, so the version check in OnUpdate would not redraw
        // the caption.
        Refresh();
    }

    /// <summary>Binds a key to the action being captured; a refusal is shown and nothing changes.</summary>
    public void Bind(Key key)
    {
        if (capturing is not { } action) return;
        // Cleared before the key is judged, so cancel, refusal and success all end the wait; after
        // a refusal the player must click the action again.
        capturing = null;
        if (key == Key.Escape)
        {
            message.Text = HelpLine;
            message.Color = SettingsUi.Dim;
            Refresh();
            return;
        }
        var settings = PlayerSettings.Of(Runtime);
        // TryBind edits a copy, so a refusal, returned as text, leaves the settings in force
        // untouched; null means the key was bound.
        var next = settings.Settings.Clone();
        if (next.Keys.TryBind(action, key) is { } refusal)
        {
            message.Text = $"Not changed: {refusal}.";
            message.Color = SettingsUi.Alert;
            Refresh();
            return;
        }
        // Unlike the other two outcomes this one calls no Refresh: the caption is redrawn by the
        // version check in OnUpdate, once Apply has moved Version.
        settings.Apply(next, Log);
        message.Text = $"{KeyBindings.ActionName(action)} is now {KeyBindings.KeyName(key)}.";
        message.Color = SettingsUi.Dim;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (capturing is not null)
        {
            // Only the first key of the frame is used; others pressed in the same frame are
            // ignored.
            foreach (var key in Runtime.Input.KeysDown)
            {
                Bind(key);
                break;
            }
        }
        // Runs after the capture step, so a key bound in this frame can show at once; it also
        // picks up settings changed outside this screen.
        if (PlayerSettings.Of(Runtime).Version != shownVersion) Refresh();
    }

    private void Change(Action<GameSettings> change) => PlayerSettings.Of(Runtime).Update(change, Log);

    private void Refresh()
    {
        var settings = PlayerSettings.Of(Runtime);
        shownVersion = settings.Version;
        var s = settings.Settings;
        foreach (var (label, text) in values) label.Text = text(s);
        foreach (var (action, label) in keyLabels)
            label.Text = capturing == action ? "press a key" : KeyBindings.KeyName(s.Keys.KeyFor(action));
    }

    private static SettingsScreen Build(Runtime rt)
    {
        var root = SettingsUi.Overlay(rt, "Settings", 950, new Vector2(1160, 680));
        var panel = SettingsUi.Box(rt, "Panel", root.Transform, 70, 30, 1140, 660, SettingsUi.Panel).Transform;
        SettingsUi.Label(rt, "Title", panel, 30, 14, 600, 44, "SETTINGS", 34, SettingsUi.Text);
        // The component must exist before the rows are made, since their handlers capture it and
        // their labels go into its collections.
        var screen = root.AddComponent<SettingsScreen>(c =>
            c.message = SettingsUi.Label(rt, "Message", panel, 30, 606, 840, 40, HelpLine, 18, SettingsUi.Dim));

        // Shared row cursor: Slider and Toggle each move it down by Row, so the order of the calls
        // below is the layout. The sixteenth row starts at 70 + 15 × 34 = 580; a seventeenth would
        // start at 614, inside the message line at 606.
        float y = 70;
        const float Row = 34;
        void Slider(string name, Func<GameSettings, float> get, Action<GameSettings, float> set, float step, float min, float max, Func<float, string> show)
        {
            SettingsUi.Label(rt, name, panel, 30, y, 260, Row - 4, name, 20, SettingsUi.Text);
            var value = SettingsUi.Label(rt, "Value", panel, 360, y, 110, Row - 4, "", 20, SettingsUi.Text, TextAlignment.MiddleCenter);
            screen.values.Add((value, s => show(get(s))));
            // Reads the value at click time, then rounds to hundredths so that float error does
            // not build up over many steps. From 0.05 a step down gives -0.05, clamped to 0; from
            // 0.95 a step up gives 1.05, clamped to 1.
            SettingsUi.Button(rt, $"{name} down", panel, 300, y, 52, Row - 6, "-", 24, () => screen.Change(s => set(s, Math.Clamp(MathF.Round((get(s) - step) * 100f) / 100f, min, max))));
            SettingsUi.Button(rt, $"{name} up", panel, 478, y, 52, Row - 6, "+", 24, () => screen.Change(s => set(s, Math.Clamp(MathF.Round((get(s) + step) * 100f) / 100f, min, max))));
            y += Row;
        }
        void Toggle(string name, Func<GameSettings, string> show, Action<GameSettings> flip)
        {
            SettingsUi.Label(rt, name, panel, 30, y, 260, Row - 4, name, 20, SettingsUi.Text);
            // The switch shows its state as the button's own caption, which stays empty until
            // Refresh fills it.
            var (_, caption) = SettingsUi.Button(rt, $"{name} switch", panel, 300, y, 230, Row - 6, "", 20, () => screen.Change(flip));
            screen.values.Add((caption, show));
            y += Row;
        }

        Slider("Master volume", s => s.MasterVolume, (s, v) => s.MasterVolume = v, VolumeStep, 0f, 1f, SettingsUi.Percent);
        Slider("Effects", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, VolumeStep, 0f, 1f, SettingsUi.Percent);
        Slider("Ambience", s => s.AmbienceVolume, (s, v) => s.AmbienceVolume = v, VolumeStep, 0f, 1f, SettingsUi.Percent);
        Slider("Jumpscares", s => s.JumpscareVolume, (s, v) => s.JumpscareVolume = v, VolumeStep, 0f, 1f, SettingsUi.Percent);
        Toggle("Mute", s => SettingsUi.OnOff(s.Mute), s => s.Mute = !s.Mute);
        Slider("Brightness", s => s.Brightness, (s, v) => s.Brightness = v, ScaleStep, GameSettings.MinBrightness, GameSettings.MaxBrightness, SettingsUi.Percent);
        Slider("UI scale", s => s.UiScale, (s, v) => s.UiScale = v, ScaleStep, GameSettings.MinUiScale, GameSettings.MaxUiScale, SettingsUi.Percent);
        Toggle("Display", s => s.WindowMode == WindowMode.Borderless ? "Full screen" : "Window",
            s => s.WindowMode = s.WindowMode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless);
        Toggle("High-DPI (restart)", s => SettingsUi.OnOff(s.HighDpi), s => s.HighDpi = !s.HighDpi);
        Toggle("Pause on focus loss", s => SettingsUi.OnOff(s.PauseOnFocusLoss), s => s.PauseOnFocusLoss = !s.PauseOnFocusLoss);
        Toggle("Captions", s => SettingsUi.OnOff(s.Captions), s => s.Captions = !s.Captions);
        Toggle("Reduce flashing", s => SettingsUi.OnOff(s.ReduceFlashing), s => s.ReduceFlashing = !s.ReduceFlashing);
        Toggle("Reduce intensity", s => SettingsUi.OnOff(s.ReduceIntensity), s => s.ReduceIntensity = !s.ReduceIntensity);
        Toggle("Adverts", s => SettingsUi.OnOff(s.Adverts), s => s.Adverts = !s.Adverts);
        Toggle("Ad cards (restart)", s => SettingsUi.OnOff(s.AdvertCards), s => s.AdvertCards = !s.AdvertCards);
        // Switching the hints on again shows them all again.
        Toggle("Night 1 hints", s => SettingsUi.OnOff(s.Hints), s =>
        {
            s.Hints = !s.Hints;
            // Tests the value just flipped, so switching the hints off leaves the record of seen
            // hints alone.
            if (s.Hints) s.HintsSeen = 0;
        });

        // Key bindings in two columns.
        SettingsUi.Label(rt, "Keys", panel, 580, 24, 300, 36, "KEYS", 24, SettingsUi.Text);
        var actions = KeyBindings.Actions;
        // Rounds up so the first column takes the odd one. With 7 actions half is 4: index 3 ends
        // the first column, and index 5 lands at x = 860, ky = 116.
        int half = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            // A fresh local for each pass, so each button's handler captures its own action;
            // capturing i would give them all its final value.
            var action = actions[i];
            float x = 580 + (i / half) * 280, ky = 66 + (i % half) * 50;
            SettingsUi.Label(rt, KeyBindings.ActionName(action), panel, x, ky, 140, 40, KeyBindings.ActionName(action), 19, SettingsUi.Text);
            var (_, caption) = SettingsUi.Button(rt, $"Key {action}", panel, x + 140, ky + 2, 120, 36, "", 19, () => screen.Capture(action));
            screen.keyLabels[action] = caption;
        }
        SettingsUi.Button(rt, "Reset keys", panel, 580, 560, 260, 40, "Reset keys", 20, () =>
        {
            // Ends a pending capture, or the next key pressed would be bound over the restored
            // defaults.
            screen.capturing = null;
            screen.Change(s => s.Keys.ResetToDefaults());
            screen.message.Text = "Every key is back to its default.";
        });
        // The check inside works only while the capture is still pending when the shortcut fires,
        // because Bind clears it on the same Escape press.
        SettingsUi.Button(rt, "Back", panel, 960, 600, 160, 44, "Back (Esc)", 20, () =>
        {
            // Escape while waiting for a key cancels the wait, not the screen.
            if (screen.capturing is null) screen.Close();
        }, Key.Escape);
        screen.Refresh();
        return screen;
    }

    private sealed class Holder
    {
        /// <summary>
        /// Null until the first Open; held in the runtime's program state rather than a static
        /// field, so each runtime has its own screen.
        /// </summary>
        public SettingsScreen? Screen;
    }
}
