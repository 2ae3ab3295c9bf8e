using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Vertex data to upload: positions, normals, texture coordinates and triangles.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, int[] Triangles);

/// <summary>One renderer to draw this frame, in world space.</summary>
internal struct DrawItem
{
    public object MeshKey;
    public int MeshVersion;
    public Func<MeshData> MeshSource;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public Texture? Texture;
    public Vector2 TextureScale;
    public Vector2 TextureOffset;
    public int RenderQueue;
    public bool Transparent;
    public Vector3 Centre;
    public int Order;
}

/// <summary>One light this frame.</summary>
internal struct LightItem
{
    public int Kind;
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Color;
    public float Range;
    public float CosHalfAngle;
}

/// <summary>How a camera view's picture is finished.</summary>
internal enum ViewLook
{
    Clean,
    SecurityFeed,
}

/// <summary>One active camera view this frame.</summary>
internal struct ViewItem
{
    public Matrix4x4 World;
    public Vector3 Position;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Vector4 Viewport; // normalised x, y, width, height with y from the top
    public Color Background;
    public ViewLook Look;
    public float Depth;
    public int Order;
}

/// <summary>What one frame draws, gathered from the runtime's rendering model.</summary>
internal sealed class FrameModel
{
    public readonly List<DrawItem> Items = [];
    public readonly List<LightItem> Lights = [];
    public readonly List<ViewItem> Views = [];
    public Vector3 Ambient = new(0.05f, 0.05f, 0.06f);
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;

    public void Clear()
    {
        Items.Clear();
        Lights.Clear();
        Views.Clear();
        Fog = false;
    }
}
