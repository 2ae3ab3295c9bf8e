/*
 * Builds small canvases and checks which element a point reaches, which button gets the click and
 * in what order elements are drawn. UiFixture supplies the runtime, a root canvas and helpers
 * whose buttons write their names to a shared click list; the other UI tests use it too. Hit tests
 * can be asked for directly, while clicks and the pointer target are checked after a frame has
 * been stepped. The last test changes the scene under an unmoved pointer and compares both ways of
 * asking.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

/// <summary>A small canvas: objects placed by size at a position from the top-left corner.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Runtime = new();
    public readonly SceneObject Root;
    public readonly Canvas Canvas;
    /// <summary>
    /// Names of the clicked buttons, oldest first; nothing here clears it, so asserts compare the
    /// whole history.
    /// </summary>
    public readonly List<string> Clicks = [];

    public UiFixture(int sortOrder = 0)
    {
        Root = new SceneObject(Runtime, "canvas");
        Canvas = Root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>
    /// With anchors and pivot all at zero, the position is the offset of the object's top-left
    /// corner from its parent's, y growing downwards, and the size is taken as given.
    /// </summary>
    public static UiRect Place(SceneObject obj, float x, float y, float w, float h) => obj.AddComponent<UiRect>(r =>
    {
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
    });

    public SceneObject Image(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        // Without a parent the object becomes a child of the root canvas; siblings made later lie
        // on top.
        var obj = new SceneObject(Runtime, name, parent ?? Root.Transform);
        Place(obj, x, y, w, h);
        obj.AddComponent<FillImage>();
        return obj;
    }

    public Button Button(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        // The button shares its object with a FillImage, so it is both drawn and a pointer target.
        var button = Image(name, x, y, w, h, parent).AddComponent<Button>();
        button.OnClick.AddListener(() => Clicks.Add(name));
        return button;
    }

    public void Click(float x, float y)
    {
        // The step has to follow, because the listeners are expected to have run by the time this
        // method returns.
        Runtime.Input.Click(new Vector2(x, y));
        Runtime.Step(1.0 / 60.0);
    }
}

public class UiHitTestTests
{
    [Fact]
    public void TheTopmostVisibleTargetTakesTheClick()
    {
        var ui = new UiFixture();
        var under = ui.Button("under", 100, 100, 200, 100);
        var over = ui.Button("over", 150, 120, 200, 100);   // later sibling: on top where they overlap
        var glass = ui.Image("glass", 0, 0, 1280, 720);      // covers all, but lets the pointer through
        glass.GetComponent<FillImage>()!.RaycastTarget = false;
        var caption = new SceneObject(ui.Runtime, "caption", under.Transform);
        caption.AddComponent<TextLabel>(l => l.Text = "Start");  // labels do not catch the pointer by default

        // (200, 150) lies in both buttons, while (120, 110) lies left of over, which starts at x =
        // 150, and so reaches only under.
        ui.Click(200, 150);
        ui.Click(120, 110);
        Assert.Equal(["over", "under"], ui.Clicks);

        over.SceneObject.SetActive(false);
        ui.Click(200, 150);
        over.SceneObject.SetActive(true);
        over.GetComponent<FillImage>()!.Enabled = false;
        // The button is switched off along with its image, since a button without an image can be
        // hit as well.
        over.Enabled = false;
        ui.Click(200, 150);
        Assert.Equal(["over", "under", "under", "under"], ui.Clicks);

        // Outside every target, and on the half-open right edge of the lower button.
        ui.Click(5, 5);
        // over would span 150 to 350 and take this click, but it is still disabled, so only the
        // edge of under at 100 + 200 = 300 is tested.
        ui.Click(300, 150);
        Assert.Equal(4, ui.Clicks.Count);
        Assert.Null(ui.Runtime.Ui.HitTest(new Vector2(5, 5)));
    }

    [Fact]
    public void AnImageAboveAButtonBlocksItAndADisabledButtonSwallowsTheClick()
    {
        var ui = new UiFixture();
        var button = ui.Button("play", 100, 100, 200, 100);
        var shade = ui.Image("shade", 0, 0, 1280, 720);

        ui.Click(150, 150);
        Assert.Empty(ui.Clicks);
        // The hit test names the image that blocks, while ButtonAt gives null because that image
        // belongs to no button.
        Assert.Same(shade.GetComponent<FillImage>(), ui.Runtime.Ui.HitTest(new Vector2(150, 150)));
        Assert.Null(ui.Runtime.Ui.ButtonAt(new Vector2(150, 150)));

        shade.SetActive(false);
        button.Interactable = false;
        ui.Click(150, 150);
        Assert.Empty(ui.Clicks);
        // A button that is not interactable is still found under the pointer; it just raises no
        // click.
        Assert.Same(button, ui.Runtime.Ui.ButtonAt(new Vector2(150, 150)));
        Assert.Equal(ButtonLook.Disabled, button.Look);
    }

    [Fact]
    public void ChildImagesHitTheirButtonAndCanvasesStackBySortOrderThenCreation()
    {
        var back = new UiFixture();
        var rt = back.Runtime;
        var menu = back.Button("menu", 0, 0, 100, 100);
        var icon = back.Image("icon", 10, 10, 400, 20, menu.Transform);  // reaches outside its button

        // menu ends at x = 100 but its child icon runs from 10 to 410, so a hit on the icon counts
        // for the button above it in the tree.
        Assert.Same(menu, rt.Ui.ButtonAt(new Vector2(300, 15)));
        Assert.Same(icon.GetComponent<FillImage>(), rt.Ui.HitTest(new Vector2(300, 15)));

        var frontRoot = new SceneObject(rt, "front");
        var front = frontRoot.AddComponent<Canvas>();
        var cover = new SceneObject(rt, "cover", frontRoot.Transform);
        UiFixture.Place(cover, 0, 0, 50, 50);
        var coverButton = cover.AddComponent<Button>();
        Assert.Same(coverButton, rt.Ui.ButtonAt(new Vector2(20, 20)));   // same order, created later

        Assert.Equal(["canvas", "menu", "icon", "front"], DrawnNames(rt));   // a bare button is hit, not drawn

        // The new order must take effect at once, without a step, in both the hit test and the
        // draw list.
        front.SortOrder = -1;
        Assert.Same(menu, rt.Ui.ButtonAt(new Vector2(20, 20)));
        Assert.Equal(["front", "canvas", "menu", "icon"], DrawnNames(rt));

        // One canvas goes by its component and the other by its object; either way it leaves the
        // hit test and the draw list.
        front.Enabled = false;
        back.Root.SetActive(false);
        Assert.Null(rt.Ui.HitTest(new Vector2(20, 20)));
        Assert.Empty(rt.Ui.GetDrawList());
    }

    [Fact]
    public void ANestedCanvasDrawsAsACanvasOfItsOwnInsideItsParentsRect()
    {
        var ui = new UiFixture();
        var rt = ui.Runtime;
        var panel = ui.Image("panel", 100, 100, 400, 300);
        var popup = new SceneObject(rt, "popup", panel.Transform);   // no rect: fills the panel
        var popupCanvas = popup.AddComponent<Canvas>(c => c.SortOrder = 5);
        // Its offset of (0, 0) counts from popup, which fills panel, so it lands at (100, 100).
        var ok = ui.Button("ok", 0, 0, 50, 50, popup.Transform);
        ui.Button("later", 0, 0, 1280, 720);                         // a later sibling of the panel, on the lower canvas

        Assert.Equal(new ScreenRect(100, 100, 50, 50), ok.Rect);
        // later also covers this point and follows panel, yet ok wins because its nested canvas
        // has order 5 against 0.
        Assert.Same(ok, rt.Ui.ButtonAt(new Vector2(120, 120)));
        Assert.Equal(["canvas", "panel", "later", "popup", "ok"], DrawnNames(rt));

        popupCanvas.Enabled = false;   // hides the whole nested tree
        Assert.Equal("later", rt.Ui.ButtonAt(new Vector2(120, 120))!.Name);
        Assert.Equal(["canvas", "panel", "later"], DrawnNames(rt));
    }

    private static List<string> DrawnNames(Runtime rt) => rt.Ui.GetDrawList().Select(d => d.Element.Name).ToList();

    // The hit test at a resting pointer is kept between frames; every kind of change below must reach it.
    [Theory]
    [InlineData("image stops catching the pointer", "back")]
    [InlineData("image switched off", "back")]
    [InlineData("image component disabled", "back")]
    [InlineData("image moved away", "back")]
    [InlineData("holder moved away", "back")]
    [InlineData("holder switched off", "back")]
    [InlineData("image taken out of the canvas", "back")]
    [InlineData("image destroyed", "back")]
    [InlineData("new image on top", "new")]
    [InlineData("label starts catching the pointer", "label")]
    [InlineData("upper canvas sorted on top", "upper")]
    [InlineData("smaller scale leaves the point off screen", null)]
    public void AKeptHitTestFollowsEveryChangeUnderARestingPointer(string change, string? expected)
    {
        var ui = new UiFixture();
        var rt = ui.Runtime;
        ui.Button("back", 0, 0, 1280, 720);
        var holder = ui.Image("holder", 700, 0, 200, 200);
        holder.GetComponent<FillImage>()!.RaycastTarget = false;
        // Its rect on the canvas is 700 to 900 by 0 to 200, as its offset counts from holder; the
        // resting point (750, 50) lies inside.
        var front = ui.Image("front", 0, 0, 200, 200, holder.Transform);
        var label = new SceneObject(rt, "label", front.Transform).AddComponent<TextLabel>();
        var upperRoot = new SceneObject(rt, "upper");
        // Starts below the main canvas, so its full-size image stays hidden from the pointer until
        // the order is raised.
        var upper = upperRoot.AddComponent<Canvas>(c => c.SortOrder = -1);
        ui.Image("upper", 0, 0, 1280, 720, upperRoot.Transform);
        var point = new Vector2(750, 50);
        rt.Input.SetPointer(point);
        rt.Step(1.0 / 60.0);
        // Both answers are asked for before the change, so that a result exists which could go
        // stale.
        Assert.Equal("front", rt.Ui.PointerTarget?.Name);
        Assert.Equal("front", rt.Ui.HitTest(point)?.Name);

        switch (change)
        {
            case "image stops catching the pointer": front.GetComponent<FillImage>()!.RaycastTarget = false; break;
            case "image switched off": front.SetActive(false); break;
            case "image component disabled": front.GetComponent<FillImage>()!.Enabled = false; break;
            case "image moved away": front.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300, 300); break;
            // Only the parent moves, taking front to x = 1000 and off the point.
            case "holder moved away": holder.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(1000, 0); break;
            case "holder switched off": holder.SetActive(false); break;
            case "image taken out of the canvas": front.Transform.SetParent(null); break;
            // The one case that steps a frame before the hit test is asked again.
            case "image destroyed": front.Destroy(); rt.Step(1.0 / 60.0); break;
            case "new image on top": ui.Image("new", 0, 0, 100, 100, holder.Transform); break;
            case "label starts catching the pointer": label.RaycastTarget = true; break;
            case "upper canvas sorted on top": upper.SortOrder = 1; break;
            // Scale 2 leaves a reference area of 640 by 360, so x = 750 is outside it and even the
            // 1280 wide back is not hit.
            case "smaller scale leaves the point off screen": rt.Ui.Scale = 2f; break;
        }

        // Asked before the next step, so the change has to reach the hit test at once; the pointer
        // target is checked only after a step.
        Assert.Equal(expected, rt.Ui.HitTest(point)?.Name);
        rt.Step(1.0 / 60.0);
        Assert.Equal(expected, rt.Ui.PointerTarget?.Name);
    }
}
