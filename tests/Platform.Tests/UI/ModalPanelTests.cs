/*
 * Checks that a shown ModalPanel shuts off the pointer and the shortcuts of what is drawn below
 * it, while what is drawn above stays live. One test layers the panels by canvas sort order, the
 * other by sibling order inside a single canvas. Both collect clicks in the fixture's running
 * list, so an input that was blocked shows up as a missing name.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

public class ModalPanelTests
{
    private static void Tap(UiFixture ui, Key key)
    {
        ui.Runtime.Input.TapKey(key);
        ui.Runtime.Step(1.0 / 60.0);
    }

    [Fact]
    public void AModalCanvasTakesEveryClickAndShortcutUntilItIsHidden()
    {
        var ui = new UiFixture();
        var door = ui.Button("door", 0, 0, 200, 200);
        door.Shortcut = Key.A;
        var pause = ui.Button("pause", 1000, 0, 100, 100);
        pause.Shortcut = Key.Escape;

        var modalRoot = new SceneObject(ui.Runtime, "settings");
        // The fixture's canvas has order 0 and the tooltip's 9, so the modal lies between them.
        modalRoot.AddComponent<Canvas>(c => c.SortOrder = 5);
        modalRoot.AddComponent<ModalPanel>();
        var back = ui.Button("back", 500, 500, 100, 50, modalRoot.Transform);
        back.Shortcut = Key.Escape;
        var tooltip = new SceneObject(ui.Runtime, "tooltip");   // drawn above the modal: still live
        tooltip.AddComponent<Canvas>(c => c.SortOrder = 9);
        var hint = ui.Button("hint", 1200, 600, 60, 60, tooltip.Transform);

        ui.Runtime.Input.SetPointer(new Vector2(50, 50));
        ui.Runtime.Step(1.0 / 60.0);
        Assert.False(door.IsHovered);
        Assert.True(ui.Runtime.Ui.IsPointerOverUi);   // the world below gets no click either
        Assert.Same(modalRoot.GetComponent<ModalPanel>(), ui.Runtime.Ui.ActiveModal);

        ui.Click(50, 50);          // on the door, under the modal
        Tap(ui, Key.A);            // a key no modal button has
        Tap(ui, Key.Escape);       // the modal's own button wins over the pause button below
        Assert.Equal(["back"], ui.Clicks);

        ui.Click(1210, 610);
        ui.Click(520, 520);
        Assert.Equal(["back", "hint", "back"], ui.Clicks);

        // Hiding the modal gives door its click and its A key back, and Escape now reaches pause
        // instead of back.
        modalRoot.SetActive(false);
        ui.Click(50, 50);
        Tap(ui, Key.A);
        Tap(ui, Key.Escape);
        Assert.Equal(["back", "hint", "back", "door", "door", "pause"], ui.Clicks);
        Assert.Null(ui.Runtime.Ui.ActiveModal);
    }

    [Fact]
    public void APanelInACanvasBlocksItsEarlierSiblingsAndTheLastShownModalRules()
    {
        var ui = new UiFixture();
        var hud = ui.Button("hud", 0, 0, 100, 100);
        var pauseScreen = ui.Image("pause screen", 0, 0, 1280, 720);
        // The image itself lets the pointer through, so it is the ModalPanel that keeps the click
        // at (50, 50) from hud.
        pauseScreen.GetComponent<FillImage>()!.RaycastTarget = false;
        pauseScreen.AddComponent<ModalPanel>();
        var resume = ui.Button("resume", 500, 300, 200, 60, pauseScreen.Transform);
        resume.Shortcut = Key.Escape;
        var help = ui.Button("help", 1200, 200, 50, 50);   // a later sibling lies above the pause screen
        var question = ui.Image("question", 300, 200, 600, 300);
        question.AddComponent<ModalPanel>();
        // An inactive panel does not rule, so the first three clicks are answered by the pause
        // screen and its later sibling.
        question.SetActive(false);
        var quit = ui.Button("quit", 20, 20, 100, 50, question.Transform);
        quit.Shortcut = Key.Enter;

        ui.Click(50, 50);
        ui.Click(1210, 210);
        ui.Click(510, 310);
        Assert.Equal(["help", "resume"], ui.Clicks);

        question.SetActive(true);   // drawn after the pause screen: only it answers now
        // This point lies in resume but also in question, which spans 300 to 900 by 200 to 500 and
        // now covers it.
        ui.Click(510, 310);
        ui.Click(1210, 210);
        Tap(ui, Key.Escape);
        Tap(ui, Key.Enter);
        Assert.Equal(["help", "resume", "quit"], ui.Clicks);
    }
}
