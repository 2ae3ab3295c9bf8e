/*
 * Checks the table of actions and keys: its defaults, the refusals of TryBind, and how buttons and
 * on-screen texts follow a change. TryBind returns null when it succeeds and a message for the
 * player when it refuses. The button test goes through PlayerSettings in a running runtime, while
 * the others use a KeyBindings object alone.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Settings;

public class KeyBindingsTests
{
    [Fact]
    public void Every_action_has_its_own_default_key()
    {
        var keys = new KeyBindings();
        var bound = KeyBindings.Actions.Select(keys.KeyFor).ToList();
        Assert.DoesNotContain(Key.None, bound);
        Assert.Equal(bound.Count, bound.Distinct().Count());
        Assert.Equal(Key.Digit0, keys.KeyFor(GameAction.Camera10));
        Assert.Equal(Key.Escape, keys.KeyFor(GameAction.Pause));
    }

    /// <summary>
    /// The first two keys belong to another action, the last three are reserved by the game. The
    /// messages use display names such as "Right door", not the enum names.
    /// </summary>
    [Theory]
    [InlineData(GameAction.DoorLeft, Key.D, "D is already bound to Right door")]
    [InlineData(GameAction.Monitor, Key.Digit3, "3 is already bound to Camera 3")]
    [InlineData(GameAction.Help, Key.F11, "F11 is kept for full screen")]
    [InlineData(GameAction.Phone, Key.F12, "F12 is kept for screenshots")]
    [InlineData(GameAction.Flashlight, Key.Escape, "Escape is kept for back and pause")]
    public void A_taken_or_reserved_key_is_refused_and_nothing_changes(GameAction action, Key key, string message)
    {
        var keys = new KeyBindings();
        var before = keys.Clone();

        var refusal = keys.TryBind(action, key);

        Assert.NotNull(refusal);
        Assert.StartsWith(message, refusal);
        Assert.True(keys.SameAs(before));
        // The version must stay too, so that a refusal does not look like a change; this relies on
        // Clone copying the version.
        Assert.Equal(before.Version, keys.Version);
    }

    [Fact]
    public void Keys_swap_through_an_unbinding_and_reset_brings_the_defaults_back()
    {
        var keys = new KeyBindings();
        // A taken key is refused, so a direct swap is impossible. Unbinding the left door frees A,
        // moving the right door to A frees D, and the left door can then take D.
        Assert.Null(keys.TryBind(GameAction.DoorLeft, Key.None));
        Assert.Null(keys.TryBind(GameAction.DoorRight, Key.A));
        Assert.Null(keys.TryBind(GameAction.DoorLeft, Key.D));
        Assert.Equal(GameAction.DoorRight, keys.ActionFor(Key.A));
        Assert.Equal(GameAction.DoorLeft, keys.ActionFor(Key.D));

        keys.ResetToDefaults();

        Assert.True(keys.SameAs(new KeyBindings()));
    }

    [Fact]
    public void A_button_follows_its_rebound_action_at_once()
    {
        var rt = new Runtime();
        var canvas = new SceneObject(rt, "Canvas");
        canvas.AddComponent<NightShift.Platform.Canvas>();
        var o = new SceneObject(rt, "Flashlight", canvas.Transform);
        o.AddComponent<UiRect>();
        var button = o.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        o.AddComponent<ShortcutBinding>(b => b.action = GameAction.Flashlight);
        // The shortcut is set as soon as the component is added, before any frame has run.
        Assert.Equal(Key.F, button.Shortcut);

        PlayerSettings.Of(rt).Update(s => Assert.Null(s.Keys.TryBind(GameAction.Flashlight, Key.G)));
        rt.Step(1.0 / 60);
        rt.Input.TapKey(Key.G);
        rt.Step(1.0 / 60);

        Assert.Equal(Key.G, button.Shortcut);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The left door is bound to K in the test, hence the K. An unknown name and a brace that is
    /// never closed are left as written, and camera 10 shows as 0.
    /// </summary>
    [Theory]
    [InlineData("{DoorLeft}  {DoorRight}  {DoorFront}      doors", "K  D  W      doors")]
    [InlineData("{Camera1} - {Camera9}, {Camera10}", "1 - 9, 0")]
    [InlineData("{Nothing} {Monitor", "{Nothing} {Monitor")]
    [InlineData("{Monitor} and {Help}", "SPACE and F1")]
    public void Texts_name_the_bound_keys(string template, string expected)
    {
        var keys = new KeyBindings();
        Assert.Null(keys.TryBind(GameAction.DoorLeft, Key.K));
        Assert.Equal(expected, BindingText.Fill(template, keys));
    }
}
