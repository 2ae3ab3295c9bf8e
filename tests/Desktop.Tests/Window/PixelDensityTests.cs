namespace NightShift.Desktop.Tests;

public sealed class PixelDensityTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1f, 1f, 640, 360)]      // no scaling, or high-DPI off
    [InlineData(1280, 720, 2560, 1440, 2f, 2f, 1280, 720)]    // a 200 % monitor: a feed at half resolution still fills its pixels
    [InlineData(1280, 720, 1920, 1080, 1.5f, 1.5f, 960, 540)] // 150 %
    [InlineData(1280, 720, 640, 360, 1f, 1f, 640, 360)]       // a framebuffer smaller than the window is never drawn coarser
    [InlineData(0, 0, 2560, 1440, 1f, 1f, 640, 360)]          // a minimised window reports nothing
    public void The_density_is_framebuffer_pixels_per_window_unit_and_sizes_the_views(
        int screenW, int screenH, int renderW, int renderH, float x, float y, int feedW, int feedH)
    {
        var density = PixelDensity.Of(screenW, screenH, renderW, renderH);

        Assert.Equal(new PixelDensity(x, y), density);
        Assert.Equal((feedW, feedH), density.Pixels(1280 * 0.5f, 720 * 0.5f));
        Assert.Equal((1, 1), density.Pixels(0f, 0.1f));
    }

    [Fact]
    public void The_start_line_tells_the_window_framebuffer_scale_flag_and_density()
    {
        Assert.Equal("window: 1280x720, framebuffer 2560x1440, monitor scale 2, high-DPI on, views drawn at 2x",
            WindowLoop.DensityLine(1280, 720, 2560, 1440, 2f, true, PixelDensity.Of(1280, 720, 2560, 1440)));
    }
}
