/*
 * Builds small scenes in a Runtime and compares what ComfortFilter gives the drawing code with the
 * state of the scene itself. Run creates the runtime with the chosen settings, and Ball and Camera
 * fill the scene. Where frames matter, a test steps the runtime, calls BeginFrame, and only then
 * asks the filter for a position, a tint or a gathered frame. The samples are then judged as a
 * series, by the gaps, spread or flash rate they show, and cases with a setting off prove that the
 * scene really flickers or shakes.
 */
using System.Numerics;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>What the comfort settings change in the gathered picture, and that the runtime is left alone.</summary>
public class ComfortFilterTests
{
    /// <summary>
    /// Limits counted in frames rest on this step: 12 frames are 0.2 seconds.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The seed is the same for every run, so that a run with a setting and one without it differ
    /// by the setting alone.
    /// </summary>
    private static Runtime Run(bool reduceFlashing = false, bool reduceIntensity = false, float brightness = 1f)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 5 });
        PlayerSettings.Of(rt).Update(s =>
        {
            s.ReduceFlashing = reduceFlashing;
            s.ReduceIntensity = reduceIntensity;
            s.Brightness = brightness;
        });
        return rt;
    }

    /// <summary>
    /// Gives each ball a material of its own, so changing one ball's colour or glow can't reach
    /// another ball.
    /// </summary>
    private static SceneObject Ball(Runtime rt, string name, Vector3 at)
    {
        var o = new SceneObject(rt, name);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Sphere);
            r.SharedMaterial = new NightShift.Platform.Material(name);
        });
        return o;
    }

    private static void Camera(Runtime rt) => new SceneObject(rt, "camera").AddComponent<CameraView>(v => v.SetClipPlanes(0.1f, 30f));

    // Frames on which the blinker's ball went from drawn to not drawn or back.
    private static List<int> BlinkChanges(bool reduceFlashing)
    {
        var rt = Run(reduceFlashing);
        Camera(rt);
        var ball = Ball(rt, "bulb", new Vector3(0, 0, 4));
        new SceneObject(rt, "blinker").AddComponent<active>(a => a.cur = ball);
        var comfort = new ComfortFilter(rt);
        var frame = new FrameModel();
        var changes = new List<int>();
        // Null until the first frame has been sampled, so that the first sighting isn't counted as
        // a change.
        bool? drawn = null;
        var mesh = ball.GetComponent<MeshRenderer>()!;
        // 700 frames are about 11.7 seconds, long enough for several blinks even when they are
        // held back.
        for (int f = 1; f <= 700; f++)
        {
            rt.Step(Frame);
            // The frame model is reused, so it is emptied first; a ball left over from the last
            // frame would hide a blink.
            frame.Clear();
            comfort.BeginFrame();
            // Without the setting the gather gets no filter at all, which makes that run a plain
            // baseline.
            RenderGather.Gather(rt, frame, reduceFlashing ? comfort : null);
            // The mesh is enough to recognise the ball because it is the only mesh in this scene.
            bool now = frame.Items.Any(i => ReferenceEquals(i.Mesh, mesh.Mesh));
            if (drawn is { } was && was != now) changes.Add(f);
            drawn = now;
        }
        return changes;
    }

    [Fact]
    public void A_blinker_is_drawn_changing_at_most_five_times_a_second_with_reduce_flashing()
    {
        var raw = BlinkChanges(reduceFlashing: false);
        var held = BlinkChanges(reduceFlashing: true);

        // At least one pair of raw changes must lie within 5 frames, about 83 ms. Otherwise the
        // blinker would be too slow to put the filter to the test.
        Assert.Contains(raw.Zip(raw.Skip(1), (a, b) => b - a), gap => gap <= 5);
        // Two changes are needed to make one gap; with fewer, the check over all gaps below would
        // pass on an empty list.
        Assert.True(held.Count >= 2, "the blinker still shows its blinks");
        Assert.All(held.Zip(held.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 12, $"changes {gap} frames apart"));
    }

    [Fact]
    public void Reduce_intensity_holds_the_jumpscare_head_still_and_dims_the_view_while_the_head_shakes_as_before()
    {
        foreach (bool reduce in new[] { false, true })
        {
            // A brightness other than 1 shows that the dimming multiplies the player's own setting
            // and doesn't replace it.
            var rt = Run(reduceIntensity: reduce, brightness: 1.2f);
            var head = Ball(rt, "head", new Vector3(0, 1, 2));
            head.SetActive(false);
            new SceneObject(rt, "jumpscare").AddComponent<screamer>(s => s.ActiveHead = head);
            var comfort = new ComfortFilter(rt);
            var renderer = head.GetComponent<MeshRenderer>()!;
            // Despite the names, drawnAt collects where the game's transform puts the head, and
            // heldAt collects where the filter has it drawn.
            var drawnAt = new List<Vector3>();
            var heldAt = new List<Vector3>();
            for (int f = 0; f < 40; f++)
            {
                rt.Step(Frame);
                comfort.BeginFrame();
                heldAt.Add(comfort.World(renderer).Translation);
                drawnAt.Add(head.Transform.Position);
            }

            // The rules shake the head either way; only the drawing differs.
            Assert.True(drawnAt.Max(p => p.Y) - drawnAt.Min(p => p.Y) > 0.02f);
            // Spread is the highest less the lowest height over the 40 frames. With the setting it
            // may only be rounding noise, below 0.0001; without it, it must pass the same 0.02
            // that the game's own shake has to.
            float spread = heldAt.Max(p => p.Y) - heldAt.Min(p => p.Y);
            if (reduce)
            {
                Assert.True(spread < 1e-4f, $"the head moves {spread} on screen");
                Assert.Equal(1.2f * ComfortFilter.JumpscareDimming, comfort.PictureFactor, 4);
            }
            else
            {
                Assert.True(spread > 0.02f);
                Assert.Equal(1.2f, comfort.PictureFactor, 4);
            }
        }
    }

    [Fact]
    public void Reduce_flashing_draws_static_faint_and_fading_in_and_leaves_other_images_alone()
    {
        var rt = Run(reduceFlashing: true);
        var canvas = new SceneObject(rt, "ui");
        // Both images are plain white 4 by 4 sprites with different art names, so a difference in
        // treatment can't come from their pixels.
        var noise = canvas.AddComponent<FillImage>(i => i.Sprite = Sprite.Solid(ArtNames.Static, 4, 4, NightShift.Platform.Color.White));
        var panel = new SceneObject(rt, "panel").AddComponent<FillImage>(i => i.Sprite = Sprite.Solid(ArtNames.Panel, 4, 4, NightShift.Platform.Color.White));
        var comfort = new ComfortFilter(rt);
        // An alpha below 1 makes the expected result a product, 0.92 times StaticOpacity, so a
        // filter that ignored the image's own alpha would fail.
        var tint = new NightShift.Platform.Color(1f, 1f, 1f, 0.92f);
        var alphas = new List<float>();
        // One second of frames, by the end of which the fade must have reached its full value.
        for (int f = 0; f < 60; f++)
        {
            rt.Step(Frame);
            comfort.BeginFrame();
            alphas.Add(comfort.ImageTint(noise, tint).A);
            Assert.Equal(tint, comfort.ImageTint(panel, tint));
        }

        Assert.True(alphas[0] < 0.1f, "static fades in rather than snapping on");
        Assert.Equal(0.92f * ComfortFilter.StaticOpacity, alphas[^1], 2);
        // The fade may not overshoot on the way; the 0.0001 only absorbs float rounding.
        Assert.All(alphas, a => Assert.True(a <= 0.92f * ComfortFilter.StaticOpacity + 1e-4f));
    }

    /// <summary>
    /// The row without the setting shows that the meter sees the flicker. A meter stuck at zero
    /// would satisfy the other row.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_surface_whose_glow_flickers_is_drawn_below_three_flashes_a_second_with_reduce_flashing(bool reduceFlashing)
    {
        var rt = Run(reduceFlashing);
        Camera(rt);
        var bulb = Ball(rt, "bulb", new Vector3(0, 0, 4)).GetComponent<MeshRenderer>()!;
        var material = bulb.SharedMaterial!;
        var comfort = new ComfortFilter(rt);
        var frame = new FrameModel();
        var meter = new FlashMeter();
        var written = new List<float>();
        for (int f = 0; f < 300; f++)
        {
            // 10 Hz: three frames lit, three dark, in colour and glow alike.
            float on = f / 3 % 2 == 0 ? 1f : 0.05f;
            // Frames 0 to 2 give 1 and frames 3 to 5 give 0.05, so a full cycle takes 6 frames, or
            // 10 cycles a second.
            material.Color = new NightShift.Platform.Color(on, on, on);
            material.EmissionColor = new NightShift.Platform.Color(on, on * 0.8f, on * 0.5f);
            rt.Step(Frame);
            frame.Clear();
            comfort.BeginFrame();
            // The filter is passed in both rows, so the row without the setting also checks that
            // it lets the flicker through.
            RenderGather.Gather(rt, frame, comfort);
            var drawn = frame.Items.Single().Material;
            // Red holds the full value of on in both colour and glow, so the mean of the two
            // swings between 1 and 0.05 when nothing is held back.
            meter.Add((drawn.Color.R + drawn.EmissionColor.R) / 2f);
            // Read after the gather, so that a filter which wrote its calmed colour into the
            // game's material would be noticed.
            written.Add(material.Color.R);
        }

        float rate = meter.FlashesPerSecond(60);
        if (reduceFlashing) Assert.True(rate < 3f, $"{rate:F1} flashes a second drawn");
        else Assert.True(rate > 9f, $"{rate:F1} flashes a second drawn");
        // Half of the 300 frames are lit, and 150 lit frames in bursts of three make 50.
        Assert.Equal(50, written.Count(v => v == 1f) / 3);   // the game's own material goes on flickering
    }

    [Fact]
    public void Reduce_flashing_draws_static_as_fine_dim_low_contrast_noise_and_other_pictures_as_they_are()
    {
        var rt = Run(reduceFlashing: true);
        var noise = new SceneObject(rt, "static").AddComponent<FillImage>(i => i.Sprite = Sprite.Solid(ArtNames.Static, 4, 4, NightShift.Platform.Color.White));
        var panel = new SceneObject(rt, "panel").AddComponent<FillImage>(i => i.Sprite = Sprite.Solid(ArtNames.Panel, 4, 4, NightShift.Platform.Color.White));
        var comfort = new ComfortFilter(rt);
        comfort.BeginFrame();

        Assert.Same(panel.Sprite, comfort.ImageSprite(panel));
        var calm = comfort.ImageSprite(noise)!.Texture;
        Assert.True(calm.Width >= 1280 && calm.Height >= 720, "a grain a pixel of the window");
        // Takes the red byte of the first Width * 8 pixels, four bytes a pixel. At a width of 1280
        // that is 10240 samples.
        var shades = Enumerable.Range(0, calm.Width * 8).Select(i => calm.Rgba[i * 4] / 255f).ToArray();
        // The slack of 0.01 covers rounding to bytes, where one step is 1/255, about 0.004.
        Assert.All(shades, v => Assert.InRange(v, ComfortFilter.CalmStaticShade - ComfortFilter.CalmStaticContrast - 0.01f, ComfortFilter.CalmStaticShade + ComfortFilter.CalmStaticContrast + 0.01f));
        Assert.True(shades.Zip(shades.Skip(1)).Count(p => p.First != p.Second) > shades.Length / 2, "neighbouring grains differ: noise, not a flat veil");

        PlayerSettings.Of(rt).Update(s => s.ReduceFlashing = false);
        // BeginFrame runs again after the setting changes, and the image must then get its own
        // sprite back, not a copy.
        comfort.BeginFrame();
        Assert.Same(noise.Sprite, comfort.ImageSprite(noise));
    }
}
