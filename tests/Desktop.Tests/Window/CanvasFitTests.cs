using System.Numerics;

namespace NightShift.Desktop.Tests;

public sealed class CanvasFitTests
{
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
}
