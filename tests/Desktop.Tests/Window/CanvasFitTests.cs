/*
 * Checks the mapping between window points and canvas reference points, first as plain numbers and
 * then through a real button. The first test sends a window point to reference space and back. The
 * second builds a canvas at a given UI scale, clicks where the button is drawn and steps the
 * runtime before reading the click count.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

public sealed class CanvasFitTests
{
    /// <summary>
    /// Without a size argument the reference is 1280×720. A 1000×1000 window gives scale 1000/1280
    /// = 0.78125, so the canvas is 562.5 high and starts at y = 218.75, which maps to reference y
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 960, 540, 640, 360)]
    [InlineData(2560, 1080, 1280, 540, 640, 360)] // bars left and right
    [InlineData(1000, 1000, 500, 500, 640, 360)] // bars above and below
    [InlineData(1000, 1000, 0, 218.75f, 0, 0)]
    [InlineData(640, 360, 639, 359, 1278, 718)]
    public void Window_points_map_to_reference_points_and_back(int width, int height, float wx, float wy, float rx, float ry)
    {
        var fit = CanvasFit.For(width, height);

        var reference = fit.ToReference(new Vector2(wx, wy));
        Assert.Equal(rx, reference.X, 0.01f);
        Assert.Equal(ry, reference.Y, 0.01f);
        var back = fit.ToWindow(reference);
        Assert.Equal(wx, back.X, 0.01f);
        Assert.Equal(wy, back.Y, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(2560, 1080, 0.75f)]
    public void At_a_ui_scale_the_button_draws_larger_and_a_click_on_its_drawn_middle_presses_it(int width, int height, float scale)
    {
        var rt = new Runtime();
        var canvas = new SceneObject(rt, "canvas");
        canvas.AddComponent<Canvas>();
        var door = new SceneObject(rt, "door", canvas.Transform);
        door.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0f, 0.5f);
            r.SizeDelta = new Vector2(96, 96);
            r.AnchoredPosition = new Vector2(24, 0);
        });
        door.AddComponent<FillImage>();
        var button = door.AddComponent<Button>();
        rt.Ui.Scale = scale;

        var fit = CanvasFit.For(width, height, rt.Ui.ReferenceSize);
        var unscaled = CanvasFit.For(width, height);
        // At 1920×1080 and UI scale 1.25 the button must be 96 × 1.5 × 1.25 = 180 pixels wide.
        Assert.Equal(96 * unscaled.Scale * scale, button.Rect.Width * fit.Scale, 0.01f);
        var drawnMiddle = fit.ToWindow(button.Rect.Center);
        rt.Input.Click(fit.ToReference(drawnMiddle));
        // The click is only queued as input until a step runs, so the count is read afterwards.
        rt.Step(1.0 / 60.0);
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(button.Rect.X * fit.Scale + fit.Offset.X, unscaled.Offset.X + 24 * unscaled.Scale * scale, 0.01f);   // still 24 units from the left edge
    }
}
