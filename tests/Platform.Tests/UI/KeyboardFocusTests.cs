/*
 * Drives a canvas of buttons by key taps alone and checks which button holds the focus and which
 * names land in the fixture's click list. Tap presses a key and runs one frame, and the asserts
 * read the result afterwards. The click list keeps growing through a test, so each check repeats
 * the earlier entries.
 */
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

public class KeyboardFocusTests
{
    private static void Tap(UiFixture ui, Key key)
    {
        ui.Runtime.Input.TapKey(key);
        ui.Runtime.Step(1.0 / 60.0);
    }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_the_arrows_go_their_way_and_enter_presses_the_focus()
    {
        var ui = new UiFixture();
        // Created before a although it lies to its right, so Tab reaching a first shows that
        // position decides, not creation.
        var b = ui.Button("b", 300, 100, 100, 50);
        var a = ui.Button("a", 100, 100, 100, 50);
        var c = ui.Button("c", 500, 104, 100, 50);
        var d = ui.Button("d", 300, 300, 100, 50);
        ui.Runtime.Step(1.0 / 60.0);
        Assert.Null(ui.Runtime.Ui.Focused);

        Tap(ui, Key.Tab);
        Assert.Same(a, ui.Runtime.Ui.Focused);
        Assert.Equal(ButtonLook.Highlighted, a.Look);
        Tap(ui, Key.Tab);
        Assert.Same(b, ui.Runtime.Ui.Focused);
        Tap(ui, Key.Right);
        Assert.Same(c, ui.Runtime.Ui.Focused);
        Tap(ui, Key.Down);
        Assert.Same(d, ui.Runtime.Ui.Focused);
        // d is last in reading order, so Tab wraps round to a.
        Tap(ui, Key.Tab);
        Assert.Same(a, ui.Runtime.Ui.Focused);
        // Nothing lies above a, and an arrow does not wrap as Tab does.
        Tap(ui, Key.Up);
        Assert.Same(a, ui.Runtime.Ui.Focused);

        Tap(ui, Key.Enter);
        Assert.Equal(["a"], ui.Clicks);
        // The pointer takes over: no focus, and Enter is nobody's.
        ui.Click(320, 320);
        Assert.Null(ui.Runtime.Ui.Focused);
        Tap(ui, Key.Enter);
        Assert.Equal(["a", "d"], ui.Clicks);
    }

    [Fact]
    public void A_key_that_is_a_buttons_shortcut_stays_its_shortcut_and_enter_presses_the_focus_instead_of_the_enter_button()
    {
        var ui = new UiFixture();
        var plus = ui.Button("plus", 100, 100, 60, 60);
        plus.Shortcut = Key.Right;
        var start = ui.Button("start", 300, 100, 100, 60);
        start.Shortcut = Key.Enter;
        ui.Runtime.Step(1.0 / 60.0);

        Tap(ui, Key.Tab);
        Assert.Same(plus, ui.Runtime.Ui.Focused);
        // start lies to the right, yet the focus stays because plus claims this key.
        Tap(ui, Key.Right);
        Assert.Same(plus, ui.Runtime.Ui.Focused);
        Assert.Equal(["plus"], ui.Clicks);
        Tap(ui, Key.Enter);
        Assert.Equal(["plus", "plus"], ui.Clicks);
    }
}
