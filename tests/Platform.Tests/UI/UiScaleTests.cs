/*
 * Checks how the UI scale and a rect's fit size change where elements lie, and that clicks follow
 * the drawn place. Raising the scale shrinks the reference area the canvas is laid out in, and a
 * fit size shrinks the content once that area gets too small for it. Positions and clicks are both
 * given in units of the reference area.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

public class UiScaleTests
{
    private static UiRect Corner(SceneObject obj, Vector2 anchor, Vector2 size, Vector2 offset) => obj.AddComponent<UiRect>(r =>
    {
        // One vector serves as anchor and pivot, so (1, 1) ties the bottom-right corner to the
        // parent's and a negative offset moves inwards.
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = offset;
    });

    [Fact]
    public void TheScaleShrinksTheReferenceAreaSoEdgeAnchoredButtonsKeepTheirEdgeAndClicksLandOnThem()
    {
        var ui = new UiFixture();
        var corner = new SceneObject(ui.Runtime, "lamp", ui.Root.Transform);
        Corner(corner, Vector2.One, new Vector2(96, 96), new Vector2(-24, -24));
        corner.AddComponent<FillImage>();
        corner.AddComponent<Button>().OnClick.AddListener(() => ui.Clicks.Add("lamp"));

        ui.Runtime.Ui.Scale = 1.6f;
        Assert.Equal(new ScreenRect(0, 0, 800, 450), ui.Runtime.Ui.ReferenceRect);
        // 1280 / 1.6 = 800 and 720 / 1.6 = 450, so x is 800 - 24 - 96 = 680 and y is 450 - 24 - 96
        // = 330.
        Assert.Equal(new ScreenRect(680, 330, 96, 96), corner.GetComponent<Button>()!.Rect);
        ui.Click(700, 350);
        ui.Click(900, 500);   // where it lay at scale 1: off the canvas now
        Assert.Equal(["lamp"], ui.Clicks);

        // Values outside the range go to the nearer end, and NaN becomes the smallest scale.
        foreach (var (given, kept) in new[] { (9f, UiSystem.MaxScale), (0.01f, UiSystem.MinScale), (float.NaN, UiSystem.MinScale) })
        {
            ui.Runtime.Ui.Scale = given;
            Assert.Equal(kept, ui.Runtime.Ui.Scale);
        }
    }

    [Fact]
    public void AScreenWithAFitSizeShrinksItsContentToFitAndTheHitTestFollowsTheDrawing()
    {
        var ui = new UiFixture();
        var screen = new SceneObject(ui.Runtime, "set-up", ui.Root.Transform);
        screen.AddComponent<UiRect>(r =>
        {
            r.Stretch();
            r.FitSize = new Vector2(1000, 600);
        });
        var pick = new SceneObject(ui.Runtime, "pick", screen.Transform);
        Corner(pick, new Vector2(0.5f, 0.5f), new Vector2(200, 100), new Vector2(400, 0));   // reaches x = 600 of 1000 from the centre
        pick.AddComponent<FillImage>();
        pick.AddComponent<Button>().OnClick.AddListener(() => ui.Clicks.Add("pick"));
        var caption = new SceneObject(ui.Runtime, "caption", pick.Transform);
        caption.AddComponent<TextLabel>(l => l.FontSize = 20);

        ui.Runtime.Ui.Scale = 1f;   // the canvas is larger than the fit size: nothing shrinks
        // 640 + 400 - 100 = 940 and 360 - 50 = 310.
        Assert.Equal(new ScreenRect(940, 310, 200, 100), pick.GetComponent<Button>()!.Rect);

        ui.Runtime.Ui.Scale = 1.6f;   // 800 × 450 left: the content shrinks by 0.75 about the centre
        var rect = pick.GetComponent<Button>()!.Rect;
        // The smaller of 800 / 1000 and 450 / 600 applies, so x is 400 + 0.75 × (400 - 100) = 625.
        Assert.Equal(new ScreenRect(625, 187.5f, 150, 75), rect);
        var text = ui.Runtime.Ui.GetDrawList().Single(d => d.Kind == UiDrawKind.Text);
        Assert.Equal(rect, text.Rect);
        // The text carries the factor itself, so its letters shrink with the rect.
        Assert.Equal(0.75f, text.Scale);
        ui.Click(rect.Right - 1, rect.Bottom - 1);
        ui.Click(rect.Right + 1, rect.Bottom - 1);
        Assert.Equal(["pick"], ui.Clicks);
    }
}
