using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;
using PTexture = NightShift.Platform.Texture;

namespace NightShift.Desktop.Tests;

/// <summary>
/// Textured, plain and self-lit surfaces share the lit programs: each keeps its own look however the draws
/// before it left the program's texture and self-lit switch.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class SurfaceKindTests(InProcessDisplay display)
{
    private const int Width = 320, Height = 180;

    [WindowFact]
    public void Plain_textured_and_self_lit_surfaces_keep_their_own_look_frame_after_frame() => display.InWindow(Width, Height, () =>
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        rt.Rendering.AmbientColor = new PColor(0.02f, 0.02f, 0.02f);
        var checker = new PTexture("checker", 8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? PColor.White : new PColor(0, 0, 0));
        // Self-lit ones sort first, so the lit ones come after a draw that left the checker and the switch on.
        QuadRow.Add(rt, -1.5f, new Material("lit checker") { Color = new PColor(0.5f, 0.5f, 0.5f), Texture = checker });
        QuadRow.Add(rt, -0.5f, new Material("lit plain") { Color = new PColor(0.5f, 0.5f, 0.5f) });
        QuadRow.Add(rt, 0.5f, new Material("own plain") { Color = new PColor(0.2f, 0.4f, 0.6f), EmissionColor = new PColor(0.1f, 0.1f, 0.1f), Lit = false });
        QuadRow.Add(rt, 1.5f, new Material("own checker") { Color = new PColor(0.6f, 0.6f, 0.6f), Texture = checker, Lit = false });
        new SceneObject(rt, "lamp").AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 3f;
        });
        new SceneObject(rt, "camera").AddComponent<CameraView>(v => v.FieldOfView = 40f);
        using var cache = new GpuCache();
        using var scene = new SceneRenderer(rt, cache);
        for (int frame = 0; frame < 2; frame++)
        {
            rt.Step(1.0 / 60);
            Raylib.BeginDrawing();
            scene.Draw(Width, Height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var (litChecker, _) = Spread(image, -1.5f);
                var (litPlain, litPlainMean) = Spread(image, -0.5f);
                var (ownPlain, ownPlainMean) = Spread(image, 0.5f);
                var (ownChecker, _) = Spread(image, 1.5f);
                Assert.True(litChecker > 100 && ownChecker > 100, $"frame {frame}: a textured quad lost its texture ({litChecker}, {ownChecker})");
                Assert.True(litPlain <= 2 && ownPlain <= 2, $"frame {frame}: a plain quad shows a texture ({litPlain}, {ownPlain})");
                // The lamp at three times full brightness lifts the grey well past its own 128.
                Assert.True(litPlainMean.X > 170, $"frame {frame}: the lit grey is {litPlainMean.X:0}, unlit");
                // Its own colour plus its glow: 0.3, 0.5, 0.7.
                Assert.True(Vector3.Distance(ownPlainMean, new Vector3(76.5f, 127.5f, 178.5f)) < 3f, $"frame {frame}: the self-lit quad is {ownPlainMean}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    });


    // Over the middle of the quad at world x (5 m ahead, 40 degrees high): the widest spread of any one channel, and the mean colour.
    private static (int Spread, Vector3 Mean) Spread(Image image, float x)
    {
        var (cx, cy) = QuadRow.Centre(x, Width, Height);
        Vector3 lo = new(255), hi = Vector3.Zero, sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - 6; y <= cy + 6; y++)
            for (int px = cx - 6; px <= cx + 6; px++)
            {
                var c = Raylib.GetImageColor(image, px, y);
                var v = new Vector3(c.R, c.G, c.B);
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
                sum += v;
                n++;
            }
        var spread = hi - lo;
        return ((int)MathF.Max(spread.X, MathF.Max(spread.Y, spread.Z)), sum / n);
    }
}
