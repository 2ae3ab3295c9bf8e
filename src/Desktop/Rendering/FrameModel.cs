using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>One renderer to draw this frame.</summary>
internal struct DrawItem
{
    /// <summary>The renderer drawn, or null for one the comfort filter keeps fading out.</summary>
    public MeshRenderer? Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public Vector3 Centre;
    public int Order;
}

/// <summary>One light this frame, in the lit shader's terms.</summary>
internal struct LightItem
{
    public int Kind;
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Color;
    public float Range;
    public float CosHalfAngle;
}

/// <summary>One active camera view this frame.</summary>
internal struct ViewItem
{
    public Matrix4x4 World;
    public Vector3 Position;
    public float FieldOfView;
    public float Near;
    public float Far;
    public ViewRect Viewport;
    public Color Background;
    public CameraLook Look;
}

/// <summary>What one frame draws, gathered from the runtime's rendering model: views in drawing order.</summary>
internal sealed class FrameModel
{
    public readonly List<DrawItem> Items = [];
    public readonly List<LightItem> Lights = [];
    public readonly List<ViewItem> Views = [];
    public Vector3 Ambient;
    public bool Fog;
    public FogMode FogMode;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public float FogDensity;

    public void Clear()
    {
        Items.Clear();
        Lights.Clear();
        Views.Clear();
        Fog = false;
    }
}
