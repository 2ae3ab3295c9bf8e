using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;

namespace NightShift.Desktop.Tests;

/// <summary>A row of thin boxes facing a camera at the origin with a 40-degree lens, 5 m ahead.</summary>
internal static class QuadRow
{
    public const float Ahead = 5f;

    /// <summary>A thin box facing the camera at world x.</summary>
    public static void Add(Runtime rt, float x, Material material)
    {
        var o = new SceneObject(rt, material.Name);
        o.Transform.LocalPosition = new Vector3(x, 0, Ahead);
        o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.02f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rt.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
    }

    /// <summary>The pixel at the middle of the box at world x, in a picture of the given size.</summary>
    public static (int X, int Y) Centre(float x, int width, int height)
    {
        float halfWidth = Ahead * MathF.Tan(20f * MathF.PI / 180f) * width / height;
        return ((int)MathF.Round((x / halfWidth * 0.5f + 0.5f) * width), height / 2);
    }

    /// <summary>A runtime drawing pictures of the given size under a faint ambient light.</summary>
    public static Runtime Stage(int width, int height, PColor ambient)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Device.ScreenWidth = width;
        rt.Device.ScreenHeight = height;
        rt.Rendering.AmbientColor = ambient;
        return rt;
    }

    /// <summary>A point lamp at a place.</summary>
    public static void Lamp(Runtime rt, Vector3 at, float intensity, float range)
    {
        var o = new SceneObject(rt, "lamp");
        o.Transform.LocalPosition = at;
        o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    /// <summary>Adds the row's camera, draws one frame in the open window and reads it back.</summary>
    public static Image Shoot(Runtime rt, int width, int height)
    {
        new SceneObject(rt, "camera").AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 40f;
            v.BackgroundColor = new PColor(0, 0, 0);
        });
        using var cache = new GpuCache();
        using var scene = new SceneRenderer(rt, cache);
        rt.Step(1.0 / 60);
        Raylib.BeginDrawing();
        scene.Draw(width, height);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }
}
