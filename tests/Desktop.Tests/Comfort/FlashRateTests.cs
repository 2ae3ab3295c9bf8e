/*
 * Draws two flickering scenes in a window, reads every frame back and measures the flash rate with
 * reduce flashing off and on. The test calls Measure inside the InWindow callback; Measure builds
 * a fresh runtime and renderer each time and feeds the mean brightness of the picture to a
 * FlashMeter. FlickeringRoom changes a light and BlinkingSign changes a material through Blinker,
 * so flicker from lighting and from a surface's own glow are both covered.
 */
using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>The flash rate of a flickering scene as the window shows it, frame by frame, read back from the screen.</summary>
[Collection(DesktopCollection.Name)]
public sealed class FlashRateTests(InProcessDisplay display)
{
    /// <summary>
    /// 360 frames are 6 seconds; the first 30 are dropped, which leaves 330 samples, or 5.5
    /// seconds, for the meter.
    /// </summary>
    private const int Width = 320, Height = 180, Frames = 360;

    [WindowFact]
    public void Reduce_flashing_keeps_a_flickering_scene_at_three_flashes_a_second_or_fewer() => display.InWindow(Width, Height, () =>
    {
        foreach (var (name, build) in new (string, Action<Runtime>)[] { ("flickering lamp", FlickeringRoom), ("blinking sign", BlinkingSign) })
        {
            float off = Measure(reduceFlashing: false, build);
            float on = Measure(reduceFlashing: true, build);

            Assert.True(off > 3f, $"the {name} should flash more than 3 times a second without the setting ({off:0.00})");
            // The lower bound matters too: a black or frozen picture would read 0 flashes and must
            // not count as success.
            Assert.True(on is >= 0.2f and <= 3f, $"the {name} flashes {on:0.00} times a second with the setting");
        }
    });

    private static float Measure(bool reduceFlashing, Action<Runtime> build)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 11 });
        PlayerSettings.Of(rt).Update(s => s.ReduceFlashing = reduceFlashing);
        // The device size matches the size given to Draw, so the scene and the renderer agree on
        // the picture's shape.
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        build(rt);
        // Using declarations are disposed in reverse order, so the renderer goes before the cache
        // it was built on.
        using var cache = new GpuCache();
        using var renderer = new SceneRenderer(rt, cache);
        var comfort = new ComfortFilter(rt);
        // The filter is attached in both runs, so the setting is the only thing that differs
        // between them.
        renderer.Comfort = comfort;
        var meter = new FlashMeter();
        for (int f = 0; f < Frames; f++)
        {
            rt.Step(1.0 / 60);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            comfort.BeginFrame();
            renderer.Draw(Width, Height);
            // Draws still batched would be missing from the read-back.
            Rlgl.DrawRenderBatchActive();
            // Read before EndDrawing, which swaps the buffers; after that the frame just drawn can
            // no longer be relied on to be there.
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            // The first half second settles the fade-in of the lights.
            if (f >= 30) meter.Add(MeanLuminance(shot));
            // The image's pixels are unmanaged memory, so without this call each of the 360 frames
            // would leak one.
            Raylib.UnloadImage(shot);
        }
        return meter.FlashesPerSecond(60f);
    }

    /// <summary>Mean relative luminance, 0 to 1, over every other pixel of every other row.</summary>
    private static float MeanLuminance(Image image)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // The three weights add up to 1, so a white pixel adds 255 and the division by 255
                // at the end brings it back to 1.
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                n++;
            }
        }
        // A 320 by 180 picture gives 160 * 90 = 14400 samples. An image without pixels would give
        // 0 / 0, which is NaN.
        return (float)(sum / n / 255.0);
    }

    /// <summary>A pale wall lit by one lamp whose flicker jumps to a new brightness every 50 ms.</summary>
    private static void FlickeringRoom(Runtime rt)
    {
        var wall = new SceneObject(rt, "wall");
        wall.Transform.LocalPosition = new Vector3(0, 0, 3);
        wall.Transform.LocalScale = new Vector3(8, 6, 0.1f);
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = new NightShift.Platform.Material("wall") { Color = new NightShift.Platform.Color(0.9f, 0.9f, 0.9f) };
        });
        var lamp = new SceneObject(rt, "lamp");
        lamp.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        lamp.AddComponent<Light>(l =>
        {
            l.Intensity = 1f;
            l.Range = 8f;
        });
        // The three colours are all white, so the flicker shows as changes of brightness and
        // range, not of hue.
        lamp.AddComponent<FlickerLight>(f =>
        {
            f.lampSpeed = 0.05f;
            f.intens_Speed = 60f;
            f.minIntens = 0f;
            f.maxIntens = 2.5f;
            f.minRange = 6f;
            f.maxRange = 8f;
            f.col_Blend1 = f.col_Blend2 = f.col_Main = NightShift.Platform.Color.White;
        });
        var camera = new SceneObject(rt, "camera");
        camera.AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 60f;
            v.SetClipPlanes(0.1f, 20f);
            v.BackgroundColor = NightShift.Platform.Color.Black;
        });
    }

    /// <summary>A glowing sign that fills the view and switches its colour and glow at 10 Hz.</summary>
    private static void BlinkingSign(Runtime rt)
    {
        var sign = new SceneObject(rt, "sign");
        sign.Transform.LocalPosition = new Vector3(0, 0, 3);
        // Read as a vertical angle, 60 degrees at distance 3 shows about 3.5 units of height and
        // 6.2 of width at 16:9, so 8 by 6 covers the picture.
        sign.Transform.LocalScale = new Vector3(8, 6, 0.1f);
        // The scene has no lamp, so the material is unlit and shows its colour by itself.
        var material = new NightShift.Platform.Material("sign") { Lit = false };
        sign.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
        // The blinker gets the same material object as the renderer; a copy would blink unseen.
        sign.AddComponent<Blinker>(b => b.material = material);
        new SceneObject(rt, "camera").AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 60f;
            v.SetClipPlanes(0.1f, 20f);
            v.BackgroundColor = NightShift.Platform.Color.Black;
        });
    }

    private sealed class Blinker : Component
    {
        public NightShift.Platform.Material material = null!;

        protected override void OnUpdate()
        {
            // Frames 0 to 2 are bright and 3 to 5 dark, a cycle of 6 frames, which at 60 frames a
            // second is 10 Hz.
            float v = Runtime.Time.FrameCount / 3 % 2 == 0 ? 0.9f : 0.05f;
            material.Color = new NightShift.Platform.Color(v, v, v);
            material.EmissionColor = new NightShift.Platform.Color(v * 0.5f, v * 0.4f, v * 0.2f);
        }
    }
}
