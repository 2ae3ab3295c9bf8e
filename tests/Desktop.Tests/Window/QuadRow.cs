using System.Numerics;
using NightShift.Platform;
using Material = NightShift.Platform.Material;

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
}
