using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Reads the runtime's rendering model into a frame to draw.</summary>
internal static class RenderGather
{
    /// <summary>
    /// Fills the frame: the active views in drawing order, the lights that shine, and exactly the renderers
    /// the platform's visibility pass found in sight, so both hosts agree on what was drawn.
    /// </summary>
    public static void Gather(Runtime runtime, FrameModel frame, ComfortFilter? comfort = null, BakedLighting? baked = null)
    {
        var world = runtime.Rendering;
        foreach (var view in world.ActiveCameraViews)
        {
            if (view.IsDestroyed || !view.IsActiveAndEnabled) continue;
            frame.Views.Add(ViewItemOf(view, view.Viewport));
        }
        foreach (var light in world.ActiveLights)
        {
            if (light.IsDestroyed || !light.IsActiveAndEnabled) continue;
            var (intensity, range) = comfort?.Shine(light) ?? (light.Intensity, light.Range);
            // What the bake holds of a light is not drawn again; only a flicker above it is.
            float part = baked?.BakedPart(light) ?? 0f;
            if (part > 0f && intensity - part < 0.02f) continue;
            intensity -= part;
            if (intensity <= 0f) continue;
            frame.Lights.Add(LightItemOf(light, intensity, range));
        }
        comfort?.AddFadingLights(frame);
        int order = 0;
        foreach (var renderer in world.VisibleRenderers)
        {
            if (renderer.IsDestroyed || renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material) continue;
            if (comfort is not null && !comfort.Shows(renderer)) continue;
            frame.Items.Add(DrawItemOf(renderer, mesh, material, renderer.Bounds, comfort, order++));
        }
        comfort?.AddLingeringRenderers(frame, ref order);
        var ambient = world.AmbientColor;
        frame.Ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        var fog = world.Fog;
        frame.Fog = fog.Enabled;
        frame.FogMode = fog.Mode;
        frame.FogColor = fog.Color;
        frame.FogStart = fog.StartDistance;
        frame.FogEnd = fog.EndDistance;
        frame.FogDensity = fog.Density;
    }

    /// <summary>
    /// Fills a frame with what a camera would see for a screen in the scene: the renderers in its sight by
    /// the host's own test, never the platform's visibility, so the copy changes nothing the rules read. The
    /// lights, fog and ambient light are the window frame's, gathered already.
    /// </summary>
    public static void GatherSeenBy(Runtime runtime, CameraView camera, float aspect, MeshRenderer skip, FrameModel lit, FrameModel frame, ComfortFilter? comfort = null)
    {
        var t = camera.Transform;
        var position = t.Position;
        var viewProjection = Matrix4x4.CreateLookAtLeftHanded(position, position + t.Forward, t.Up)
            * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(camera.FieldOfView * (MathF.PI / 180f), aspect, camera.NearClip, camera.FarClip);
        var frustum = Frustum.From(viewProjection);
        frame.Views.Add(ViewItemOf(camera, ViewRect.Full));
        frame.Lights.AddRange(lit.Lights);
        int order = 0;
        foreach (var renderer in runtime.Rendering.Renderers)
        {
            if (ReferenceEquals(renderer, skip) || renderer.IsDestroyed || !renderer.IsActiveAndEnabled) continue;
            if (renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material) continue;
            if (comfort is not null && !comfort.Shows(renderer)) continue;
            var bounds = renderer.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            frame.Items.Add(DrawItemOf(renderer, mesh, material, bounds, comfort, order++));
        }
        frame.Ambient = lit.Ambient;
        frame.Fog = lit.Fog;
        frame.FogMode = lit.FogMode;
        frame.FogColor = lit.FogColor;
        frame.FogStart = lit.FogStart;
        frame.FogEnd = lit.FogEnd;
        frame.FogDensity = lit.FogDensity;
    }

    private static ViewItem ViewItemOf(CameraView view, ViewRect viewport)
    {
        var t = view.Transform;
        return new ViewItem
        {
            World = t.LocalToWorld,
            Position = t.Position,
            FieldOfView = view.FieldOfView,
            Near = view.NearClip,
            Far = view.FarClip,
            Viewport = viewport,
            Background = view.BackgroundColor,
            Look = view.Look,
        };
    }

    private static DrawItem DrawItemOf(MeshRenderer renderer, Mesh mesh, Material material, Bounds bounds, ComfortFilter? comfort, int order) => new()
    {
        Renderer = renderer,
        Mesh = mesh,
        Material = comfort?.Surface(material) ?? material,
        World = comfort?.World(renderer) ?? renderer.Transform.LocalToWorld,
        Centre = bounds.Center,
        Order = order,
    };

    /// <summary>A light in the lit shader's terms, drawn at an intensity and range.</summary>
    internal static LightItem LightItemOf(Light light, float intensity, float range)
    {
        var t = light.Transform;
        var c = light.Color;
        return new LightItem
        {
            Kind = light.Type switch { LightType.Spot => Shaders.SpotLight, LightType.Directional => Shaders.DirectionalLight, _ => Shaders.PointLight },
            Position = t.Position,
            Direction = Vector3.Normalize(t.Forward),
            Color = new Vector3(c.R, c.G, c.B) * intensity,
            Range = range,
            CosHalfAngle = MathF.Cos(light.SpotAngle * 0.5f * MathF.PI / 180f),
        };
    }
}
