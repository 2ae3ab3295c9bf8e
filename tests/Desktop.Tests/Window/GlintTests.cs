using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;

namespace NightShift.Desktop.Tests;

/// <summary>
/// A figure's pupil sits a little behind the face around it. Across a dark, hazy room it must still show as a
/// glint; up close it stays in its socket; a plain self-lit sphere there is hidden, as before.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GlintTests(InProcessDisplay display)
{
    // The shared test window is small: a narrow lens gives its pixels the angle of the game's at 1280x720.
    private const int Width = 320, Height = 180;

    [WindowFact]
    public void A_pupil_behind_its_socket_glints_across_a_dark_room_and_stays_in_it_up_close() => display.InWindow(Width, Height, () =>
    {
        var cases = new (bool Glint, float Distance, bool Shows)[]
        {
            (true, 12f, true),   // the far end of a hall: the eyes show
            (false, 12f, false), // a plain sphere there is lost behind the face
            (true, 1f, false),   // up close the pupil keeps to its socket
        };
        foreach (var (glint, distance, shows) in cases)
        {
            int lit = LitPixels(glint, distance);
            Assert.True(shows ? lit >= 2 : lit == 0, $"glint {glint} at {distance} m: {lit} pupil pixels");
        }
    });

    // Pixels the pupil colours in a dark, foggy room: a dark face 1 cm in front of the pupil's centre.
    private static int LitPixels(bool glint, float distance)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Device.ScreenWidth = Width;
        rt.Device.ScreenHeight = Height;
        rt.Rendering.AmbientColor = new PColor(0.02f, 0.02f, 0.03f);
        rt.Rendering.Fog.Enabled = true;
        rt.Rendering.Fog.Mode = FogMode.Linear;
        rt.Rendering.Fog.Color = new PColor(0.02f, 0.02f, 0.03f);
        rt.Rendering.Fog.StartDistance = 4f;
        rt.Rendering.Fog.EndDistance = 22f;
        var face = new SceneObject(rt, "face");
        face.Transform.LocalPosition = new Vector3(0, 0, distance - 0.01f - 0.02f);
        face.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.04f);
        face.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = new Material("fur") { Color = new PColor(0.3f, 0.12f, 0.05f) };
        });
        var pupil = new SceneObject(rt, "pupil");
        pupil.Transform.LocalPosition = new Vector3(0, 0, distance);
        pupil.Transform.LocalScale = new Vector3(0.045f, 0.045f, 0.027f);
        pupil.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = glint ? GameModels.Of(rt).Glint : rt.Rendering.GetPrimitive(MeshKind.Sphere);
            r.SharedMaterial = new Material("pupil") { Color = new PColor(1f, 0.72f, 0.12f), EmissionColor = new PColor(0.35f, 0.2f, 0.02f), Lit = false };
        });
        new SceneObject(rt, "camera").AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 16f;
            v.SetClipPlanes(0.05f, 40f);
        });
        using var cache = new GpuCache();
        using var scene = new SceneRenderer(rt, cache);
        rt.Step(1.0 / 60);
        Raylib.BeginDrawing();
        scene.Draw(Width, Height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            int lit = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 120 && c.G > 60) lit++;
                }
            return lit;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
