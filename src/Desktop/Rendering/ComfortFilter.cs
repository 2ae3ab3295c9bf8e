using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// What the comfort settings change in the picture, and only there: with reduce flashing, light
/// intensities and the colours and glow of surfaces glide and change direction at most five times a
/// second, objects switched on and off (blinkers) are held for at least a fifth of a second, and the
/// static overlay is drawn as fine, low-contrast noise that fades in;
/// with reduce intensity, the jumpscare head is held still and its view dimmed. Brightness multiplies
/// the whole picture. The runtime's values are read, never written, so the rules run unchanged.
/// </summary>
internal sealed class ComfortFilter(Runtime runtime)
{
    /// <summary>Opacity kept of the static overlay with reduce flashing on (its calm noise is dim and of low contrast).</summary>
    public const float StaticOpacity = 0.8f;

    /// <summary>Mean shade of the calm static, 0 to 1.</summary>
    public const float CalmStaticShade = 0.2f;

    /// <summary>Largest departure of a grain of the calm static from its mean shade.</summary>
    public const float CalmStaticContrast = 0.05f;

    /// <summary>Picture brightness kept while the jumpscare shows with reduce intensity on.</summary>
    public const float JumpscareDimming = 0.55f;

    /// <summary>Time constant of a light's range glide with reduce flashing on, in seconds.</summary>
    public const float RangeGlideSeconds = 1.5f;

    /// <summary>Seconds a switched-off object is followed, to hold back its coming on again.</summary>
    private const float FollowSeconds = 2f;

    private readonly Dictionary<Light, Tracked<LightLimiters>> lights = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Tracked<FlashGate>> renderers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FillImage, Tracked<FlashLimiter>> overlays = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<NightShift.Platform.Material, Tracked<SurfaceLimiters>> surfaces = new(ReferenceEqualityComparer.Instance);
    private readonly List<NightShift.Platform.Material> dropSurfaces = [];
    private Sprite? calmStatic;
    private readonly List<Light> dropLights = [];
    private readonly List<MeshRenderer> dropRenderers = [];
    private int frame;
    private float dt;
    private SceneObject? head;
    private Vector3 headPinned;

    /// <summary>Smooth flashing lights, blinkers and static.</summary>
    public bool ReduceFlashing { get; private set; }

    /// <summary>Still and dimmer jumpscare.</summary>
    public bool ReduceIntensity { get; private set; }

    /// <summary>The factor the finished picture is multiplied by.</summary>
    public float PictureFactor { get; private set; } = 1f;

    /// <summary>Reads the settings and the frame time; call once a frame before gathering.</summary>
    public void BeginFrame()
    {
        var s = PlayerSettings.Of(runtime).Settings;
        frame++;
        dt = runtime.Time.UnscaledDeltaTime;
        if (ReduceFlashing && !s.ReduceFlashing)
        {
            lights.Clear();
            renderers.Clear();
            overlays.Clear();
            surfaces.Clear();
        }
        if (ReduceFlashing && frame % 120 == 0) ForgetUnseenSurfaces();
        ReduceFlashing = s.ReduceFlashing;
        ReduceIntensity = s.ReduceIntensity;
        SceneObject? shown = null;
        bool jumpscare = ReduceIntensity && ComfortTags.Jumpscare(runtime, out shown);
        if (!ReferenceEquals(shown, head))
        {
            head = shown;
            if (head is not null) headPinned = head.Transform.Position;
        }
        PictureFactor = s.Brightness * (jumpscare ? JumpscareDimming : 1f);
    }

    /// <summary>The intensity and range to draw a shining light with.</summary>
    public (float Intensity, float Range) Shine(Light light)
    {
        if (!ReduceFlashing) return (light.Intensity, light.Range);
        if (!lights.TryGetValue(light, out var t))
        {
            // A light that comes on fades in rather than snapping on.
            t = new Tracked<LightLimiters>(new LightLimiters());
            t.Filter.Intensity.Reset(0f);
            t.Filter.Range.Reset(light.Range);
            lights[light] = t;
        }
        t.Seen = frame;
        return (t.Filter.Intensity.Step(light.Intensity, dt), t.Filter.Range.Step(light.Range, dt));
    }

    /// <summary>Adds the lights switched off since last frame while they fade out.</summary>
    public void AddFadingLights(FrameModel model)
    {
        if (!ReduceFlashing) return;
        foreach (var (light, t) in lights)
        {
            if (t.Seen == frame) continue;
            float v = light.IsDestroyed ? 0f : t.Filter.Intensity.Step(0f, dt);
            t.Seen = frame;
            if (v < 0.01f)
            {
                dropLights.Add(light);
                continue;
            }
            model.Lights.Add(RenderGather.LightItemOf(light, v, t.Filter.Range.Value));
        }
        foreach (var light in dropLights) lights.Remove(light);
        dropLights.Clear();
    }

    /// <summary>False when a renderer that just came on is held back.</summary>
    public bool Shows(MeshRenderer renderer)
    {
        if (!ReduceFlashing) return true;
        if (!renderers.TryGetValue(renderer, out var t))
        {
            t = new Tracked<FlashGate>(new FlashGate());
            renderers[renderer] = t;
        }
        t.Seen = frame;
        t.Off = 0f;
        return t.Filter.Step(true, dt);
    }

    /// <summary>
    /// The material to draw a surface with: with reduce flashing, a stand-in whose colour and glow glide
    /// towards the material's, each channel as a light's intensity does, while they differ; else the material.
    /// </summary>
    public NightShift.Platform.Material Surface(NightShift.Platform.Material material)
    {
        if (!ReduceFlashing) return material;
        if (!surfaces.TryGetValue(material, out var t))
        {
            t = new Tracked<SurfaceLimiters>(new SurfaceLimiters());
            surfaces[material] = t;
        }
        // Shared by many renderers: the glide steps once a frame.
        if (t.Seen != frame)
        {
            t.Seen = frame;
            t.Filter.Step(material.Color, material.EmissionColor, dt);
        }
        var s = t.Filter;
        if (s.Settled(material.Color, material.EmissionColor)) return material;
        if (s.StandIn is null || s.StandInVersion != material.Version)
        {
            s.StandIn = new NightShift.Platform.Material(material);
            s.StandInVersion = material.Version;
        }
        s.StandIn.Color = s.DrawnColor;
        s.StandIn.EmissionColor = s.DrawnEmission;
        return s.StandIn;
    }

    private void ForgetUnseenSurfaces()
    {
        foreach (var (material, t) in surfaces)
        {
            if (frame - t.Seen > 120) dropSurfaces.Add(material);
        }
        foreach (var m in dropSurfaces) surfaces.Remove(m);
        dropSurfaces.Clear();
    }

    /// <summary>The picture to draw an image with: with reduce flashing, static becomes fine, dim, low-contrast noise.</summary>
    public Sprite? ImageSprite(FillImage image) =>
        ReduceFlashing && ComfortTags.IsStatic(image) ? calmStatic ??= CalmStatic() : image.Sprite;

    // One grain a pixel of a 1280×720 window, each within a few percent of a dim grey.
    private static Sprite CalmStatic()
    {
        const int w = 1280, h = 720;
        var texture = new Texture("static.calm", w, h, () =>
        {
            var rgba = new byte[w * h * 4];
            var random = new Random(20261223);
            for (int i = 0; i < rgba.Length; i += 4)
            {
                float v = CalmStaticShade + (random.NextSingle() * 2f - 1f) * CalmStaticContrast;
                byte b = (byte)MathF.Round(v * 255f);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
            return rgba;
        });
        return new Sprite("static.calm", texture);
    }

    /// <summary>Where to draw a renderer: the jumpscare head stays where it first showed.</summary>
    public Matrix4x4 World(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorld;
        if (head is null || !renderer.Transform.IsChildOf(head.Transform)) return world;
        return world * Matrix4x4.CreateTranslation(headPinned - head.Transform.Position);
    }

    /// <summary>Adds renderers switched off since a moment ago, held on screen until their change may show.</summary>
    public void AddLingeringRenderers(FrameModel model, ref int order)
    {
        if (!ReduceFlashing) return;
        foreach (var (renderer, t) in renderers)
        {
            if (t.Seen == frame) continue;
            t.Seen = frame;
            // Out of view but still on: nothing blinks, forget it.
            if (renderer.IsDestroyed || renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh || renderer.SharedMaterial is not { } material)
            {
                dropRenderers.Add(renderer);
                continue;
            }
            t.Off += dt;
            if (!t.Filter.Step(false, dt))
            {
                if (t.Off > FollowSeconds) dropRenderers.Add(renderer);
                continue;
            }
            model.Items.Add(new DrawItem
            {
                Mesh = mesh,
                Material = Surface(material),
                World = World(renderer),
                Centre = renderer.Bounds.Center,
                Order = order++,
            });
        }
        foreach (var r in dropRenderers) renderers.Remove(r);
        dropRenderers.Clear();
    }

    /// <summary>The tint to draw a UI image with: the static overlay faint and fading in.</summary>
    public NightShift.Platform.Color ImageTint(FillImage image, NightShift.Platform.Color tint)
    {
        if (!ReduceFlashing || !ComfortTags.IsStatic(image)) return tint;
        if (!overlays.TryGetValue(image, out var t))
        {
            t = new Tracked<FlashLimiter>(new FlashLimiter());
            overlays[image] = t;
        }
        // Static that was not drawn last frame starts again from nothing.
        if (t.Seen != frame - 1 || t.Seen == 0) t.Filter.Reset(0f);
        t.Seen = frame;
        return tint with { A = t.Filter.Step(tint.A * StaticOpacity, dt) };
    }

    /// <summary>Multiplies the finished picture by <see cref="PictureFactor"/>.</summary>
    public void DrawPictureFactor(DrawCalls calls, int width, int height)
    {
        float f = PictureFactor;
        if (MathF.Abs(f - 1f) < 0.005f) return;
        if (f < 1f)
        {
            calls.Rectangle(new Rectangle(0, 0, width, height), new Raylib_cs.Color(0, 0, 0, (int)MathF.Round((1f - f) * 255f)));
            return;
        }
        // Result = picture × (1 + s): the source colour scales the picture already there.
        const int DstColor = 0x0306, One = 1, Add = 0x8006;
        calls.FlushBatch();
        calls.BlendFactors(DstColor, One, Add);
        calls.BeginBlendMode(BlendMode.Custom);
        int s = (int)MathF.Round(Math.Clamp(f - 1f, 0f, 1f) * 255f);
        calls.Rectangle(new Rectangle(0, 0, width, height), new Raylib_cs.Color(s, s, s, 255));
        calls.EndBlendMode();
    }

    private sealed class LightLimiters
    {
        public readonly FlashLimiter Intensity = new();
        // Range changes brighten a wall as intensity does; a slow glide keeps them from adding flashes of their own.
        public readonly FlashLimiter Range = new(RangeGlideSeconds);
    }

    // One glide per colour channel; a surface starts where it is, so only changes glide.
    private sealed class SurfaceLimiters
    {
        private readonly FlashLimiter[] channels = [new(), new(), new(), new(), new(), new(), new()];

        public NightShift.Platform.Material? StandIn;
        public int StandInVersion;
        public NightShift.Platform.Color DrawnColor;
        public NightShift.Platform.Color DrawnEmission;

        public void Step(NightShift.Platform.Color color, NightShift.Platform.Color emission, float dt)
        {
            DrawnColor = new NightShift.Platform.Color(channels[0].Step(color.R, dt), channels[1].Step(color.G, dt), channels[2].Step(color.B, dt), channels[3].Step(color.A, dt));
            DrawnEmission = new NightShift.Platform.Color(channels[4].Step(emission.R, dt), channels[5].Step(emission.G, dt), channels[6].Step(emission.B, dt), emission.A);
        }

        public bool Settled(NightShift.Platform.Color color, NightShift.Platform.Color emission) =>
            Near(DrawnColor.R, color.R) && Near(DrawnColor.G, color.G) && Near(DrawnColor.B, color.B) && Near(DrawnColor.A, color.A)
            && Near(DrawnEmission.R, emission.R) && Near(DrawnEmission.G, emission.G) && Near(DrawnEmission.B, emission.B);

        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
    }

    private sealed class Tracked<T>(T filter)
    {
        public T Filter { get; } = filter;
        public int Seen;
        public float Off;
    }
}
