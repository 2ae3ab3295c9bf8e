/*
 * Checks the arithmetic of UI layout and the value rules of images and sprites. Rects are worked
 * out from anchors, pivot, size and offset against the parent's rect, and can be read without
 * stepping a frame. The fill tests need no canvas: they write a fill amount and read back the kept
 * value or the part of a rect it shows. The last test covers the border check of a sprite.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.UI;

public class UiLayoutTests
{
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition (x, y pairs) -> expected rect in a 1280×720 canvas.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 590f, 335f, 100f, 50f)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 200f, 100f, 10f, 20f, 10f, 20f, 200f, 100f)]              // top-left corner, y down
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 200f, 100f, -10f, -20f, 1070f, 600f, 200f, 100f)]        // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]                 // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -20f, 0f, 0f, 20f, 10f, 1240f, 700f)]           // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 80f, 0f, 0f, 0f, 640f, 1280f, 80f)]                 // a bar along the bottom
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 10000f, 0f, 10590f, 335f, 100f, 50f)] // parked off screen
    public void RectsArePlacedByAnchorsPivotSizeAndPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h)
    {
        var rt = new Runtime();
        var canvas = new SceneObject(rt, "canvas");
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject(rt, "panel", canvas.Transform);
        var rect = obj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = new Vector2(minX, minY);
            r.AnchorMax = new Vector2(maxX, maxY);
            r.Pivot = new Vector2(pivotX, pivotY);
            r.SizeDelta = new Vector2(sizeX, sizeY);
            r.AnchoredPosition = new Vector2(posX, posY);
        });

        // Width is sizeX plus the anchor span times 1280, and height likewise with 720. The pivot
        // then decides which point of the rect sits at the anchor plus offset. For the
        // bottom-right row x is 1280 - 10 - 200 = 1070 and y is 720 - 20 - 100 = 600; for the
        // margin row the width is 1280 - 40 = 1240, leaving 20 on either side.
        Assert.Equal(new ScreenRect(x, y, w, h), rect.Rect);
    }

    [Fact]
    public void NestedRectsFollowTheirParentAndObjectsWithoutARectFillIt()
    {
        var rt = new Runtime();
        var canvas = new SceneObject(rt, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(10, 10));   // a root canvas always covers the reference area
        var panel = new SceneObject(rt, "panel", canvas.Transform);
        var panelRect = UiFixture.Place(panel, 100, 50, 400, 200);
        var holder = new SceneObject(rt, "holder", panel.Transform);            // no rect: takes the panel's
        var icon = new SceneObject(rt, "icon", holder.Transform);
        var iconRect = icon.AddComponent<UiRect>(r =>
        {
            // Anchor and pivot both sit at the top-right corner, so the icon's right edge follows
            // the right edge of its parent.
            r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
            r.Pivot = new Vector2(1, 0);
            r.SizeDelta = new Vector2(40, 30);
        });
        var label = holder.AddComponent<TextLabel>();

        Assert.Equal(Canvas.ReferenceRect, canvas.GetComponent<Canvas>()!.Rect);
        // The panel's right edge is 100 + 400 = 500, and 500 - 40 = 460; holder passes the panel's
        // rect on unchanged.
        Assert.Equal(new ScreenRect(460, 50, 40, 30), iconRect.Rect);
        Assert.Equal(panelRect.Rect, label.Rect);

        panelRect.AnchoredPosition = new Vector2(10000, 50);   // moving the parent moves the child at once
        // 10000 + 400 - 40 = 10360, read without a step in between.
        Assert.Equal(new ScreenRect(10360, 50, 40, 30), iconRect.Rect);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.01f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void FillAmountIsClampedOnEveryWrite(float written, float kept)
    {
        var image = new SceneObject(new Runtime(), "energy").AddComponent<FillImage>();
        // The range is 0 to 1, and the infinities go to its ends like other values outside it.
        image.FillAmount = written;
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void ANaNFillIsRefusedWithAWarningAndTheValueKept()
    {
        var rt = new Runtime();
        var image = new SceneObject(rt, "energy").AddComponent<FillImage>(i => i.FillAmount = 0.4f);
        // NaN has no nearest end to clamp to, so the write is dropped, the earlier 0.4 stays and
        // one warning names the object and the component.
        image.FillAmount = float.NaN;
        Assert.Equal(0.4f, image.FillAmount);
        Assert.Equal(1, rt.Log.CountOf("Fill amount of energy (FillImage) not changed: NaN is not a fill amount"));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 50f, 20f)]
    [InlineData(FillMethod.Horizontal, 1, 50f, 0f, 50f, 20f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 10f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f, 100f, 20f)]
    public void FilledPartShowsTheFillFromItsOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var image = new SceneObject(new Runtime(), "bar").AddComponent<FillImage>(i =>
        {
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.5f;
        });
        // Half of a 100 by 20 rect. Horizontal origin 0 keeps the left 50 and origin 1 the right
        // 50; vertical origin 0 keeps the lower 10, since y grows downwards, and origin 1 the
        // upper 10. A radial fill gives back the whole rect, as its part is not a rectangle.
        Assert.Equal(new ScreenRect(x, y, w, h), image.FilledPart(new ScreenRect(0, 0, 100, 20)));
    }

    [Fact]
    public void SpritesCheckTheirBorderAgainstTheTexture()
    {
        var sprite = Sprite.Solid("door", 8, 4, Color.Red);
        // (7, 3) is the last pixel of an 8 by 4 texture, the corner farthest from (0, 0).
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(7, 3));
        // The two fives add up to 10, more than either side of the texture, so the constructor
        // throws and names the sprite.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("door", sprite.Texture, new SpriteBorder(5, 0, 5, 0)));
        Assert.Contains("sprite 'door'", error.Message);
    }
}
