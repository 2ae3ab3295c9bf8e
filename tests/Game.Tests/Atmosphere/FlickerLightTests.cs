/*
 * Checks how a FlickerLight steers the Light on the same object: random targets for intensity,
 * range and colour, smoothing towards them, and a cycle of timed waits. Lamp builds a seeded
 * runtime with both components, and the tests step it frame by frame. Because the seed is known, a
 * test can replay the same random sequence or count the draws to see when targets were renewed.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class FlickerLightTests
{
    private const int Seed = 5;

    private static (Runtime rt, FlickerLight flicker, Light light) Lamp(Action<FlickerLight>? configure = null)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = Seed });
        var lamp = new SceneObject(rt, "lamp");
        // The light's starting values are fixed at 1 and 10 so that movement towards a target can
        // be measured.
        var light = lamp.AddComponent<Light>(l => { l.Intensity = 1f; l.Range = 10f; });
        var flicker = lamp.AddComponent<FlickerLight>(f => configure?.Invoke(f));
        return (rt, flicker, light);
    }

    [Fact]
    public void A_fast_enough_frame_lands_on_targets_drawn_as_intensity_then_range_then_colour()
    {
        // A speed of 1000 over 1/60 s gives a blend of about 16.7, well past a full step, so the
        // light reaches its targets in a single frame.
        var (rt, flicker, light) = Lamp(f => { f.intens_Speed = 1000f; f.range_Speed = 1000f; f.col_Speed = 1000f; });
        rt.Step(1.0 / 60.0);

        // A second source with the same seed yields the same numbers, so the calls below must stay
        // in this order: intensity, range, colour.
        var draws = new RandomSource(Seed);
        Assert.Equal(draws.Range(0.8f, 3.5f), light.Intensity);
        Assert.Equal(draws.Range(2.8f, 13.5f), light.Range);
        var target = Color.Lerp(flicker.col_Blend1, flicker.col_Blend2, draws.Value);
        // A full colour blend lands on the target up to the rounding of a + (b - a).
        Assert.Equal([target.R, target.G, target.B, target.A], [light.Color.R, light.Color.G, light.Color.B, light.Color.A], (float x, float y) => MathF.Abs(x - y) < 1e-6f);
        Assert.Equal(light.Color, flicker.col_Main);
    }

    [Fact]
    public void Equal_bounds_give_a_constant_target_the_light_settles_at()
    {
        // With minimum equal to maximum the random draw cannot vary the target, which leaves the
        // smoothing alone to be seen.
        var (rt, _, light) = Lamp(f => { f.minIntens = f.maxIntens = 2f; f.minRange = f.maxRange = 5f; });
        rt.Step(1.0 / 60.0);
        // One frame of smoothing moves only part of the way.
        Assert.InRange(light.Intensity, 1.01f, 1.99f);

        rt.RunFrames(300);
        Assert.Equal(2f, light.Intensity, 4);
        Assert.Equal(5f, light.Range, 4);
    }

    [Fact]
    public void A_cycle_draws_three_times_over_two_waits_and_the_next_starts_in_the_frame_the_last_ends()
    {
        // Frames as long as the waits: each wait ends in the next frame.
        var (rt, flicker, _) = Lamp(f => f.lampSpeed = 0.25f);
        var seen = new List<(long draws, bool timung)>();
        for (int i = 0; i < 5; i++)
        {
            // Frame 1 draws the first three, frame 2 ends the first wait and draws three more.
            // Frame 3 ends the second wait, draws the cycle's last three and the next cycle's
            // first three, so the total jumps from 6 to 12.
            rt.Step(0.25);
            seen.Add((rt.Random.Draws, flicker.timung));
            Assert.False(flicker.loopEnd);
        }

        // Three draws per retarget; frames 3 and 5 end one cycle and begin the next.
        Assert.Equal([(3, false), (6, true), (12, false), (15, true), (21, false)], seen);
    }

    [Fact]
    public void A_paused_game_holds_the_light_and_its_cycle_still()
    {
        var (rt, flicker, light) = Lamp();
        // Run first so that the pause falls in the middle of a cycle, with the light already away
        // from its starting values.
        rt.RunFrames(20);
        rt.Time.TimeScale = 0f;
        var before = (light.Intensity, light.Range, light.Color, rt.Random.Draws, flicker.timung);

        rt.RunFrames(200);

        Assert.Equal(before, (light.Intensity, light.Range, light.Color, rt.Random.Draws, flicker.timung));
    }

    [Fact]
    public void Switching_the_lamp_off_ends_the_flicker_for_good()
    {
        var (rt, flicker, _) = Lamp();
        rt.RunFrames(10);
        var lamp = flicker.SceneObject;
        lamp.SetActive(false);
        lamp.SetActive(true);
        // Counted after the lamp is on again; an unchanged count over the next 120 frames shows
        // that reactivation does not resume the cycle.
        long draws = rt.Random.Draws;

        rt.RunFrames(120);

        Assert.Equal(draws, rt.Random.Draws);
    }

    [Fact]
    public void A_lamp_without_a_light_is_reported_once_and_runs_on()
    {
        var rt = new Runtime();
        new SceneObject(rt, "bare").AddComponent<FlickerLight>();
        // Many frames are run so that an error repeated per frame would break the single-entry
        // check.
        rt.RunFrames(60);

        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
