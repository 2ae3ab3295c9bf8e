using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>Which canvases hide the views enough that they may be rendered coarser.</summary>
public class ShadedViewTests
{
    private static readonly ScreenRect Canvas = new(0, 0, 1280, 720);

    [Theory]
    [InlineData(0f, 0f, 1280f, 720f, 0.94f, false, 1f, true)]   // the set-up's shade
    [InlineData(0f, 0f, 1280f, 720f, 0.72f, false, 1f, false)]  // a shade the picture still shows through
    [InlineData(0f, 0f, 1280f, 720f, 1f, true, 1f, false)]      // a full-screen picture (static) is not a plain shade
    [InlineData(0f, 0f, 1280f, 700f, 1f, false, 1f, false)]     // short of the bottom edge
    [InlineData(-10f, -10f, 1300f, 740f, 0.95f, false, 1f, true)]
    [InlineData(0f, 0f, 1280f, 720f, 1f, false, 0.5f, false)]   // half filled
    public void A_plain_nearly_opaque_shade_over_all_the_canvas_counts(float x, float y, float w, float h, float alpha, bool sprite, float fill, bool shaded)
    {
        var rt = new Runtime();
        var image = new SceneObject(rt, "shade").AddComponent<FillImage>(i =>
        {
            i.Sprite = sprite ? new Sprite("static", new Texture("static", 4, 4)) : null;
            i.FillAmount = fill;
        });
        var items = new List<UiDrawItem>
        {
            new(UiDrawKind.Canvas, image, Canvas, Color.White),
            new(UiDrawKind.Image, image, new ScreenRect(x, y, w, h), new Color(0.02f, 0.02f, 0.03f, alpha)),
        };

        Assert.Equal(shaded, SceneRenderer.Shaded(items, Canvas));
    }
}
