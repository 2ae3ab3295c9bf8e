/*
 * Measures how often a brightness series flashes, raw and after FlashLimiter or FlashGate has
 * worked on it. The helpers pass one value per frame at 60 frames a second, and Rate turns the
 * result into flashes a second with a FlashMeter.
 */
namespace NightShift.Game.Tests.Settings;

public class FlashLimiterTests
{
    private const float Fps = 60f;

    // Brightness a frame at a time: a hard square wave of a frequency, or the scene's flickering light.
    private static IEnumerable<float> Square(float hertz, int frames) =>
        Enumerable.Range(0, frames).Select(f => (int)(f / Fps * hertz * 2) % 2 == 0 ? 0.05f : 1f);

    private static float Rate(IEnumerable<float> series)
    {
        var meter = new FlashMeter();
        foreach (var v in series) meter.Add(v);
        return meter.FlashesPerSecond(Fps);
    }

    /// <summary>
    /// As an iterator it makes its limiter when enumeration begins, so no state carries over from
    /// one pass to the next.
    /// </summary>
    private static IEnumerable<float> Limited(IEnumerable<float> series)
    {
        var limiter = new FlashLimiter();
        foreach (var v in series) yield return limiter.Step(v, 1f / Fps);
    }

    private static IEnumerable<float> Gated(IEnumerable<float> series)
    {
        var gate = new FlashGate();
        // The gate works on on and off, so its answer is turned back into the square wave's two
        // levels to be metered alike.
        foreach (var v in series) yield return gate.Step(v > 0.5f, 1f / Fps) ? 1f : 0.05f;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(30f)]
    public void A_fast_flicker_stays_below_three_flashes_a_second_when_limited(float hertz)
    {
        // Ten seconds of frames; at 30 Hz the level changes on each frame. The raw rate is checked
        // first, or a flat series would pass too.
        var raw = Square(hertz, 600).ToList();
        Assert.True(Rate(raw) > 3f);
        Assert.InRange(Rate(Limited(raw)), 0f, 3f);
        Assert.InRange(Rate(Gated(raw)), 0f, 3f);
    }

    [Fact]
    public void A_slow_change_passes_through()
    {
        var raw = Square(1f, 300).ToList();
        var limited = Limited(raw).ToList();
        Assert.Equal(Rate(raw), Rate(limited), 1);
        Assert.True(limited.Max() > 0.95f && limited.Min() < 0.1f);
    }

    [Fact]
    public void The_meter_counts_a_rise_and_a_fall_as_one_flash_and_ignores_small_wobbles()
    {
        var meter = new FlashMeter(0.1f);
        // The steps of 0.07 or less are wobbles; 0.48 to 0.9 is the rise and 0.92 to 0.3 the fall.
        foreach (var v in new[] { 0.5f, 0.55f, 0.48f, 0.9f, 0.92f, 0.3f, 0.35f }) meter.Add(v);
        Assert.Equal(1f, meter.Flashes);
    }
}
