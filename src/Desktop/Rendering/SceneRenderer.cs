using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace NightShift.Desktop;

/// <summary>
/// Draws every active camera view of the loaded scenes: each into a picture of its own with the lit, fogged
/// shader, then onto the window, the security feeds through their camera look.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Frames a view's target is kept without being drawn into (a minute at 60 frames a second).</summary>
    private const int TargetIdleFrames = 3600;

    /// <summary>
    /// Frames after a scene loads when the textures no longer used since are let go (five seconds): the run's art
    /// keeps every picture, so the menu's would otherwise stay on the GPU all through the game.
    /// </summary>
    private const int UnusedFrames = 300;

    private readonly Runtime runtime;
    private readonly FrameModel frame = new();
    private readonly GpuCache cache;
    private readonly DrawCalls calls;
    private readonly List<ViewTarget> targets = [];
    private readonly ViewTargets viewTargets = new();
    private int drawFrames, loadSeen = -1, loadFrame;
    private readonly List<int> opaque = [];
    private readonly List<int> transparent = [];
    private readonly DrawOrder order = new();
    private readonly LowDetailShapes shapes = new();
    private readonly DetailLevels detail = new();
    private readonly StaticBatches still = new();
    private readonly List<StaticBatches.Batch> touched = [];
    private float focalPixels;
    private readonly Random grain = new(7); // cosmetic only; never the game's random source
    private readonly LitPrograms programs;
    private Shader feed;
    private readonly Shader copy;
    private bool copySetupBuilt;
    private int locFeedResolution, locFeedSeed, locFeedRoll;
    private float roll;
    private readonly Vector4[] lightPosition = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightDirection = new Vector4[Shaders.MaxLights];
    private readonly BakedLighting bakes;
    private int[] programOf = new int[256];
    private BakedLighting.Entry? volume;
    private bool volumeBound;
    private uint boundTexture;
    private bool shaded;
    private bool seeThrough;
    private LitProgram? current;
    private int viewCount, fogKind, binned, selfLitHost;
    private Matrix4x4 viewProjection;
    private ViewItem viewDrawn;
    private readonly FrameModel screenFrame = new();
    private RenderTexture2D screenTarget;
    private NightShift.Platform.Texture? screenTexture;
    private CameraView? screenSource;
    private int screenAge;
    private bool drawingScreen;

    public SceneRenderer(Runtime runtime, GpuCache cache, DrawCalls? calls = null)
    {
        this.runtime = runtime;
        this.cache = cache;
        this.calls = calls ?? new DrawCalls();
        programs = new LitPrograms(this.calls);
        bakes = new BakedLighting(runtime);
        // The first scene's light volume is read while the rest of the window gets ready.
        bakes.Follow();
        // Every view is copied through this one, so a machine without OpenGL 3.3 is told before the first frame;
        // the other programs are compiled when first drawn with (each costs the software driver time and memory).
        copy = Load(null, Shaders.CopyFragment);
    }

    private static Shader Load(string? vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
        return shader;
    }

    // The security feed's look, compiled the first time a feed is shown.
    private Shader Feed()
    {
        if (feed.Id != 0) return feed;
        feed = Load(null, Shaders.FeedFragment);
        locFeedResolution = Raylib.GetShaderLocation(feed, "resolution");
        locFeedSeed = Raylib.GetShaderLocation(feed, "grainSeed");
        locFeedRoll = Raylib.GetShaderLocation(feed, "roll");
        return feed;
    }

    /// <summary>The comfort settings' changes to the picture; null draws the runtime as it is.</summary>
    internal ComfortFilter? Comfort { get; set; }

    /// <summary>
    /// Share of the window's resolution a security feed is rendered at; its grain and scan lines are laid
    /// on at full resolution. Keeps 60 frames a second within reach of software rendering.
    /// </summary>
    public const float FeedResolution = 0.5f;

    /// <summary>Share of the window's resolution a clean view is rendered at.</summary>
    public const float CleanResolution = 0.75f;

    /// <summary>Renderers drawn last frame, over all views.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Framebuffer pixels a window unit: the views are rendered that much finer on a high-DPI monitor.</summary>
    internal PixelDensity Density { get; set; } = PixelDensity.One;

    /// <summary>Draws the views into the window; what no view covers is cleared to black.</summary>
    public void Draw(int width, int height, IReadOnlyList<UiDrawItem>? overlay = null)
    {
        drawFrames++;
        if (drawFrames % 600 == 0) ReleaseIdleTargets();
        cache.NextFrame();
        if (runtime.Scenes.LoadCount != loadSeen)
        {
            loadSeen = runtime.Scenes.LoadCount;
            loadFrame = cache.Frame;
        }
        else if (cache.Frame == loadFrame + UnusedFrames && cache.LetGoUnused(loadFrame) is > 0 and var gone)
            runtime.Log.Info($"{gone} textures unused since the scene loaded let go from the GPU");
        frame.Clear();
        bakes.Update();
        still.Update(runtime, shapes);
        RenderGather.Gather(runtime, frame, Comfort, bakes);
        shaded = overlay is not null && Shaded(overlay, runtime.Ui.ReferenceRect);
        UpdateScreen();
        DrawFrame(frame, width, height);
    }

    /// <summary>Size in pixels of the picture a screen in the scene shows: a small tube needs no more.</summary>
    public const int ScreenWidth = 192, ScreenHeight = 144;

    /// <summary>Frames between two pictures of a screen in the scene; a new camera is shown at once.</summary>
    public const int ScreenRefresh = 4;

    /// <summary>Whether a screen in the scene shows its camera's picture this frame.</summary>
    internal bool ScreenLive => screenTexture is not null;

    /// <summary>Screen pictures rendered so far.</summary>
    internal int ScreenPictures { get; private set; }

    // Renders the first screen on show (seen by a view, not under the set-up's shade) from its camera, now and then.
    private void UpdateScreen()
    {
        screenTexture = null;
        ScreenFeed? feed = null;
        MeshRenderer? glass = null;
        if (!shaded)
        {
            foreach (var s in runtime.Rendering.Screens)
            {
                if (s.IsDestroyed || !s.IsActiveAndEnabled || s.Source is not { IsDestroyed: false }) continue;
                if (s.GetComponent<MeshRenderer>() is not { IsVisible: true, SharedMaterial.Texture: not null } r) continue;
                feed = s;
                glass = r;
                break;
            }
        }
        if (feed is null || glass is null)
        {
            screenSource = null;
            return;
        }
        var source = feed.Source!;
        if (!ReferenceEquals(source, screenSource))
        {
            screenSource = source;
            screenAge = ScreenRefresh;
        }
        if (++screenAge >= ScreenRefresh)
        {
            screenAge = 0;
            if (screenTarget.Id == 0)
            {
                screenTarget = viewTargets.Make(ScreenWidth, ScreenHeight);
                Raylib.SetTextureFilter(screenTarget.Texture, TextureFilter.Bilinear);
            }
            screenFrame.Clear();
            RenderGather.GatherSeenBy(runtime, source, ScreenWidth / (float)ScreenHeight, glass, frame, screenFrame, Comfort);
            volume = bakes.Ready;
            SortItems(screenFrame);
            drawingScreen = true;
            calls.BeginTextureMode(screenTarget);
            DrawView(screenFrame, screenFrame.Views[0], ScreenWidth / (float)ScreenHeight, ScreenHeight);
            calls.EndTextureMode();
            drawingScreen = false;
            ScreenPictures++;
        }
        screenTexture = glass.SharedMaterial!.Texture;
    }

    /// <summary>The green of the tube's phosphor the screen's picture is shown in, brightened as a monitor's contrast is.</summary>
    private static readonly Vector4 Phosphor = new(0.75f, 1.45f, 0.85f, 1f);

    /// <summary>
    /// Share of a view's usual resolution it is rendered at while a nearly opaque shade covers the whole
    /// canvas (the camera set-up over the office): at a tenth of its brightness a coarser picture does not show.
    /// </summary>
    public const float ShadedResolution = 0.5f;

    /// <summary>Whether the canvas has a plain shade over all of it that lets a tenth of the picture through or less.</summary>
    internal static bool Shaded(IReadOnlyList<UiDrawItem> items, ScreenRect canvas)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != UiDrawKind.Image || item.Image is not { Sprite: null, FillAmount: >= 1f } || item.Tint.A < 0.9f) continue;
            var r = item.Rect;
            if (r.X <= canvas.X + 0.5f && r.Y <= canvas.Y + 0.5f && r.Right >= canvas.Right - 0.5f && r.Bottom >= canvas.Bottom - 0.5f) return true;
        }
        return false;
    }

    /// <summary>Draws a gathered frame (the tests and the benchmark feed their own).</summary>
    internal void DrawFrame(FrameModel model, int width, int height)
    {
        volume = bakes.Ready;
        SortItems(model);
        int drawn = 0;
        // A view over the whole window overwrites every pixel of it; clearing first would be paid for nothing.
        bool covered = false;
        foreach (var view in model.Views)
        {
            var r = PixelRect(new Vector4(view.Viewport.X, view.Viewport.Y, view.Viewport.Width, view.Viewport.Height), width, height);
            covered |= r.X <= 0 && r.Y <= 0 && r.Width >= width && r.Height >= height;
        }
        if (!covered) calls.Clear(RColor.Black);
        for (int v = 0; v < model.Views.Count; v++)
        {
            var view = model.Views[v];
            var vp = view.Viewport;
            var rect = PixelRect(new Vector4(vp.X, vp.Y, vp.Width, vp.Height), width, height);
            if (rect.Width < 1 || rect.Height < 1) continue;
            float scale = (view.Look == CameraLook.SecurityFeed ? FeedResolution : CleanResolution) * (shaded ? ShadedResolution : 1f);
            var (tw, th) = Density.Pixels(rect.Width * scale, rect.Height * scale);
            var target = Target(v, tw, th);
            calls.BeginTextureMode(target);
            drawn += DrawView(model, view, rect.Width / rect.Height, target.Texture.Height);
            calls.EndTextureMode();
            if (!copySetupBuilt) BuildCopySetup();
            var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            // The picture replaces what is under it: copied without blending, which spares a read of every window pixel.
            calls.FlushBatch();
            calls.ColorBlend(false);
            if (view.Look == CameraLook.SecurityFeed)
            {
                var tube = Feed();
                calls.BeginShaderMode(tube);
                calls.ShaderValue(tube, locFeedResolution, [rect.Width, rect.Height], ShaderUniformDataType.Vec2);
                calls.ShaderValue(tube, locFeedSeed, [(float)grain.NextDouble()], ShaderUniformDataType.Float);
                // The bar takes about nine seconds to roll down the picture.
                roll = (roll + 0.0018f) % 1f;
                calls.ShaderValue(tube, locFeedRoll, [roll], ShaderUniformDataType.Float);
                calls.TexturePro(target.Texture, source, rect, RColor.White);
                calls.EndShaderMode();
            }
            else
            {
                calls.BeginShaderMode(copy);
                calls.TexturePro(target.Texture, source, rect, RColor.White);
                calls.EndShaderMode();
            }
            calls.ColorBlend(true);
        }
        DrawnLastFrame = drawn;
    }

    // The software driver makes triangle set-up code for each layout of a program's inputs the first time a draw
    // uses it (~6 ms of every start: it is never kept on disk), and a draw that samples a picture being rasterised
    // waits for that picture first. A triangle of no size with the interface's layout, which the copy shares, drawn
    // once the view is handed over, has that code made while the driver's threads still rasterise the view; the
    // copy then only waits. Nothing of it reaches a pixel.
    private void BuildCopySetup()
    {
        copySetupBuilt = true;
        calls.Triangles(cache.Plain.Id, RColor.Blank, [Vector4.Zero, Vector4.Zero, Vector4.Zero]);
        calls.FlushBatch();
    }

    private void SortItems(FrameModel model)
    {
        opaque.Clear();
        transparent.Clear();
        for (int i = 0; i < model.Items.Count; i++) (model.Items[i].Material.IsTransparent ? transparent : opaque).Add(i);
    }

    private int DrawView(FrameModel model, ViewItem view, float aspect, int pixelsHigh)
    {
        calls.Clear(ToRaylib(view.Background));
        float near = MathF.Max(view.Near, 0.001f), far = MathF.Max(view.Far, near + 0.01f);
        focalPixels = pixelsHigh / (2f * MathF.Tan(view.FieldOfView * MathF.PI / 360f));
        // The projection comes in the library's column-vector form; the rest of the chain is row-vector.
        var projection = Matrix4x4.Transpose(Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, aspect, near, far));
        viewProjection = ViewMatrix(view.World) * projection;
        viewDrawn = view;
        viewCount++;
        binned = 0;
        current = null;
        fogKind = !model.Fog ? 0 : model.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        calls.DepthTest(true);
        calls.BackfaceCulling(true);
        calls.CullFace(0); // the mirror in Z turns the platform's clockwise fronts the other way round on screen
        // Solid surfaces cover what is behind them: blending would only cost a read of every pixel.
        calls.ColorBlend(false);
        boundTexture = 0;

        // Queue by queue; within one, solid surfaces nearest first (hidden pixels then skip the lit shader)
        // and see-through ones farthest first, after every solid one.
        var items = model.Items;
        // Solid surfaces go in runs of one program each, nearest first within a run: switching programs is
        // what software rendering pays most for per draw.
        if (programOf.Length < items.Count) programOf = new int[Math.Max(items.Count, programOf.Length * 2)];
        selfLitHost = int.MaxValue;
        foreach (int i in opaque)
        {
            var m = items[i].Material;
            int lights = m.Lit ? PickLights(model, items[i].Centre) : -1;
            if (lights >= 0) selfLitHost = Math.Min(selfLitHost, lights);
            programOf[i] = (lights + 1) * 2 + (m.Texture is not null ? 1 : 0);
        }
        // Self-lit surfaces are drawn with the variant of the fewest lights this view needs anyway.
        if (selfLitHost == int.MaxValue) selfLitHost = 0;
        order.Set(items, view.Position, nearest: true, programOf);
        opaque.Sort(order);
        order.Set(items, view.Position, nearest: false, null);
        transparent.Sort(order);
        // The desk screen's small picture draws its camera's frame item by item: its items are not the views' sight.
        bool batching = !drawingScreen && still.All.Count > 0;
        if (batching) CheckBatches(model);
        foreach (int i in opaque)
        {
            if (batching && still.Of(items[i].Renderer, out var batch, out _) && !batch.Broken)
            {
                if (!batch.Drawn) DrawBatch(model, batch);
                batch.Drawn = true;
                continue;
            }
            DrawItem(model, items[i]);
        }
        if (transparent.Count > 0)
        {
            calls.ColorBlend(true);
            calls.DepthMask(false);
            seeThrough = true;
            foreach (int i in transparent) DrawItem(model, items[i]);
            seeThrough = false;
            calls.DepthMask(true);
        }

        calls.DisableVertexArray();
        if (volumeBound)
        {
            calls.BindTexture(1, 0);
            calls.BindTexture(0, 0);
            volumeBound = false;
            boundTexture = 0;
        }
        if (boundTexture != 0) calls.BindTexture(0, 0);
        if (current is not null) calls.DisableShader();
        calls.ColorBlend(true);
        calls.DepthTest(false);
        calls.CullFace(1);
        return opaque.Count + transparent.Count;
    }

    /// <summary>
    /// Works out, for this view, which batches may stand in for their members: every member intact, each in the
    /// frame with its own material and place or out of every camera's sight, and the lights of the merged draw
    /// (all that any member takes, at most as many as a draw has) reaching no member that would not take them.
    /// </summary>
    private void CheckBatches(FrameModel model)
    {
        touched.Clear();
        Span<int> pick = stackalloc int[Shaders.MaxLights];
        var items = model.Items;
        foreach (int i in opaque)
        {
            var item = items[i];
            if (!still.Of(item.Renderer, out var b, out int k)) continue;
            if (b.View != viewCount)
            {
                b.View = viewCount;
                b.Broken = false;
                b.Drawn = false;
                b.LightCount = 0;
                touched.Add(b);
            }
            b.PresentIn[k] = viewCount;
            if (b.Broken) continue;
            if (!ReferenceEquals(item.Material, b.Material) || item.World != b.World[k]
                || (b.Material.Texture is { } t && ReferenceEquals(t, screenTexture)))
            {
                b.Broken = true;
                continue;
            }
            if (!b.Material.Lit) continue;
            int n = PickIndices(model, item.Centre, pick);
            for (int j = 0; j < n && !b.Broken; j++)
            {
                if (Array.IndexOf(b.Lights, pick[j], 0, b.LightCount) >= 0) continue;
                if (b.LightCount == Shaders.MaxLights) b.Broken = true;
                else b.Lights[b.LightCount++] = pick[j];
            }
        }
        foreach (var b in touched)
        {
            for (int k = 0; k < b.Members.Length && !b.Broken; k++)
            {
                bool present = b.PresentIn[k] == viewCount;
                if (!b.Intact(k) || (!present && b.Members[k].IsVisible))
                {
                    b.Broken = true;
                    break;
                }
                if (!present || !b.Material.Lit) continue;
                // A light another member takes must not reach this one, had it not taken it itself.
                int n = PickIndices(model, b.Bounds[k].Center, pick);
                for (int j = 0; j < b.LightCount; j++)
                {
                    int l = b.Lights[j];
                    if (pick[..n].Contains(l)) continue;
                    var light = model.Lights[l];
                    if (light.Kind == Shaders.DirectionalLight || Reaches(light, b.Bounds[k]))
                    {
                        b.Broken = true;
                        break;
                    }
                }
            }
        }
    }

    private static bool Reaches(in LightItem light, Bounds bounds)
    {
        var nearest = Vector3.Clamp(light.Position, bounds.Min, bounds.Max);
        return Vector3.Distance(nearest, light.Position) < light.Range;
    }

    private void DrawBatch(FrameModel model, StaticBatches.Batch batch)
    {
        var mesh = cache.GetMesh(batch.Merged);
        if (mesh.VaoId == 0) return;
        int lights = batch.Material.Lit ? FillLights(model, batch.Lights.AsSpan(0, batch.LightCount)) : -1;
        Draw(model, batch.Material, mesh, Matrix4x4.Identity, lights);
    }

    private void DrawItem(FrameModel model, in DrawItem item)
    {
        var mesh = cache.GetMesh(detail.For(shapes.For(item.Mesh), PixelsPerUnit(item)));
        if (mesh.VaoId == 0) return;
        int lights = item.Material.Lit ? PickLights(model, item.Centre) : -1;
        Draw(model, item.Material, mesh, item.World, lights);
    }

    /// <summary>One draw of an uploaded mesh with a material at a world transform, with the lights put in the light arrays.</summary>
    private void Draw(FrameModel model, NightShift.Platform.Material m, Raylib_cs.Mesh mesh, in Matrix4x4 world, int lights)
    {
        var texture = m.Texture;
        bool selfLit = lights < 0;
        if (seeThrough)
        {
            // See-through surfaces blend and keep the depth: the software driver compiles each program again for
            // that state. They are few and small, so all of them take the program of the most lights, the lights
            // they lack set to nothing (which adds exactly nothing), and only that one program is compiled twice.
            for (int k = Math.Max(lights, 0); k < Shaders.MaxLights; k++) (lightPosition[k], lightColor[k], lightDirection[k]) = (Vector4.Zero, Vector4.Zero, new Vector4(0, 0, 0, AllRound));
            lights = Shaders.MaxLights;
        }
        else if (lights > 0 && lights != Paired(lights))
        {
            (lightPosition[lights], lightColor[lights], lightDirection[lights]) = (Vector4.Zero, Vector4.Zero, new Vector4(0, 0, 0, AllRound));
            lights++;
        }
        var p = Use(model, lights);
        var u = p.Uniforms;
        u.Int(UniformSlot.SelfLit, p.SelfLit, selfLit ? 1 : 0);
        if (lights > 0)
        {
            u.Vec4Array(UniformSlot.LightPosition, p.LightPosition, lightPosition.AsSpan(0, lights));
            u.Vec4Array(UniformSlot.LightColor, p.LightColor, lightColor.AsSpan(0, lights));
            u.Vec4Array(UniformSlot.LightDirection, p.LightDirection, lightDirection.AsSpan(0, lights));
        }
        // A screen's texture gives way to its camera's picture (upside down, as render targets are), except inside that picture.
        bool live = texture is not null && !drawingScreen && ReferenceEquals(texture, screenTexture);
        var e = m.EmissionColor;
        u.Vec3(UniformSlot.Emission, p.Emission, new Vector3(e.R, e.G, e.B));
        // The colour as the library's materials hand it over: rounded to bytes.
        var c = ToRaylib(m.Color);
        u.Vec4(UniformSlot.Diffuse, p.Diffuse, live ? Phosphor : new Vector4(c.R, c.G, c.B, c.A) / 255f);
        if (texture is not null)
        {
            var scale = m.MainTextureScale;
            var offset = m.MainTextureOffset;
            u.Vec4(UniformSlot.TexTransform, p.TexTransform, live ? new Vector4(1f, -1f, 0f, 1f) : new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }
        // An untextured surface samples the plain white texel: the same program serves both.
        uint id = texture is null ? cache.White.Id : live ? screenTarget.Texture.Id : cache.GetTexture(texture).Id;
        if (id != boundTexture)
        {
            calls.BindTexture(0, id);
            boundTexture = id;
        }
        u.Matrix(UniformSlot.Model, p.Model, world);
        Matrix4x4.Invert(world, out var inverse);
        u.Matrix(UniformSlot.Normal, p.Normal, Matrix4x4.Transpose(inverse));
        calls.DrawElements(mesh.VaoId, mesh.TriangleCount * 3);
        binned += mesh.TriangleCount;
        if (binned < FlushTriangles) return;
        calls.Flush();
        binned = 0;
    }

    /// <summary>
    /// Triangles drawn into a picture between two flushes. A software driver keeps each triangle's binned
    /// data until it rasterises the picture, about 170 bytes a triangle: a figure-filled view held 20 MB.
    /// Flushing part-way keeps that to a few megabytes, and its threads start on the first part sooner.
    /// </summary>
    public const int FlushTriangles = 16384;

    /// <summary>Pixels one unit of the item's mesh spans on screen at its point nearest the eye (infinite at or inside it).</summary>
    private float PixelsPerUnit(in DrawItem item)
    {
        ref readonly var w = ref item.World;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(w.M11, w.M12, w.M13).LengthSquared(),
            MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared())));
        float distance = Vector3.Distance(item.Centre, viewDrawn.Position) - item.Mesh.LocalBounds.Extents.Length() * scale;
        return distance > 0.01f ? focalPixels * scale / distance : float.PositiveInfinity;
    }

    /// <summary>
    /// The light count of the program a draw reached by so many lights takes: one or three take that of two or four,
    /// the light they lack set to nothing. Each program costs the software driver about 1.5 MB, and the extra light
    /// costs no frame time to speak of, where a program for every count from none to four would hold five.
    /// </summary>
    internal static int Paired(int lights) => lights + (lights & 1);

    /// <summary>Puts the variant in use (for a light count, or -1 self-lit), with this view's values the first time it is used in it.</summary>
    private LitProgram Use(FrameModel model, int lights)
    {
        var vol = volume;
        var p = programs.Get(lights < 0 ? Paired(selfLitHost) : lights, fogKind, vol is not null);
        if (!ReferenceEquals(p, current))
        {
            calls.EnableShader(p.Shader.Id);
            current = p;
        }
        if (vol is not null && !volumeBound)
        {
            calls.BindTexture(1, vol.Texture.Id);
            // Back to the first unit, which the surface textures and the library's own drawing use.
            calls.BindTexture(0, 0);
            boundTexture = 0;
            volumeBound = true;
        }
        if (p.View == viewCount) return p;
        p.View = viewCount;
        // Values carry over from the last view; starting afresh keeps each frame whole on its own (for the replay).
        var u = p.Uniforms;
        u.Forget();
        u.Matrix(UniformSlot.ViewProjection, p.ViewProjection, viewProjection);
        u.Vec3(UniformSlot.ViewPosition, p.ViewPosition, viewDrawn.Position);
        u.Vec3(UniformSlot.Ambient, p.Ambient, model.Ambient);
        u.Vec3(UniformSlot.FogColor, p.FogColor, new Vector3(model.FogColor.R, model.FogColor.G, model.FogColor.B));
        u.Vec3(UniformSlot.FogRange, p.FogRange, FogRange(model));
        if (vol is not null)
        {
            if (p.VolumeSampler >= 0) calls.UniformInt(p.VolumeSampler, 1);
            u.Vec4(UniformSlot.VolumeOrigin, p.VolumeOrigin, vol.Origin);
            u.Vec4(UniformSlot.VolumeSize, p.VolumeSize, vol.Size);
            u.Vec2(UniformSlot.VolumeAtlas, p.VolumeAtlas, vol.Atlas);
        }
        return p;
    }

    /// <summary>The fog's terms: linear as a scale and offset of the distance (a step at the start when it ends there), else the density.</summary>
    private static Vector3 FogRange(FrameModel model)
    {
        float start = model.FogStart, end = model.FogEnd;
        float scale = end > start ? 1f / (end - start) : 1e4f;
        return new Vector3(scale, -start * scale, model.FogDensity);
    }

    /// <summary>
    /// Picks the nearest lights that reach a point (directional lights always do), nearest first, into the
    /// light arrays in the lit program's terms; returns how many.
    /// </summary>
    private int PickLights(FrameModel model, Vector3 at)
    {
        Span<int> pick = stackalloc int[Shaders.MaxLights];
        return FillLights(model, pick[..PickIndices(model, at, pick)]);
    }

    /// <summary>The nearest lights that reach a point (directional lights always do), nearest first, as indices of the frame's lights; returns how many.</summary>
    private static int PickIndices(FrameModel model, Vector3 at, Span<int> pick)
    {
        Span<float> score = stackalloc float[Shaders.MaxLights];
        int count = 0;
        var lights = model.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            float s;
            if (light.Kind == Shaders.DirectionalLight) s = -1;
            else
            {
                s = Vector3.Distance(light.Position, at);
                if (s > light.Range * 1.5f + 2f) continue;
            }
            int slot = count < Shaders.MaxLights ? count++ : Shaders.MaxLights;
            if (slot == Shaders.MaxLights)
            {
                if (s >= score[Shaders.MaxLights - 1]) continue;
                slot = Shaders.MaxLights - 1;
            }
            while (slot > 0 && score[slot - 1] > s)
            {
                score[slot] = score[slot - 1];
                pick[slot] = pick[slot - 1];
                slot--;
            }
            score[slot] = s;
            pick[slot] = i;
        }
        return count;
    }

    /// <summary>Puts the frame's lights of the given indices into the light arrays in the lit program's terms; returns how many.</summary>
    private int FillLights(FrameModel model, ReadOnlySpan<int> pick)
    {
        var lights = model.Lights;
        for (int k = 0; k < pick.Length; k++)
        {
            var light = lights[pick[k]];
            if (light.Kind == Shaders.DirectionalLight)
            {
                lightPosition[k] = new Vector4(-light.Direction, 0);
                lightColor[k] = new Vector4(light.Color, 0);
                lightDirection[k] = new Vector4(0, 0, 0, AllRound);
                continue;
            }
            lightPosition[k] = new Vector4(light.Position, 1);
            lightColor[k] = new Vector4(light.Color, 1f / MathF.Max(light.Range, 0.001f));
            lightDirection[k] = light.Kind == Shaders.SpotLight ? new Vector4(light.Direction, light.CosHalfAngle) : new Vector4(0, 0, 0, AllRound);
        }
        return pick.Length;
    }

    /// <summary>A cone cosine below any there is: the light shines every way.</summary>
    private const float AllRound = -2f;

    /// <summary>World to eye for a camera at a world transform; the mirror in Z turns the game's left-handed world into OpenGL's right-handed eye space.</summary>
    internal static Matrix4x4 ViewMatrix(Matrix4x4 cameraWorld)
    {
        Matrix4x4.Decompose(cameraWorld, out _, out var rotation, out var translation);
        var rigid = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        Matrix4x4.Invert(rigid, out var view);
        return view * Matrix4x4.CreateScale(1, 1, -1);
    }

    internal static Rectangle PixelRect(Vector4 viewport, int width, int height)
    {
        float x0 = Math.Clamp(viewport.X, 0, 1), y0 = Math.Clamp(viewport.Y, 0, 1);
        float x1 = Math.Clamp(viewport.X + viewport.Z, 0, 1), y1 = Math.Clamp(viewport.Y + viewport.W, 0, 1);
        return new Rectangle(MathF.Round(x0 * width), MathF.Round(y0 * height), MathF.Round((x1 - x0) * width), MathF.Round((y1 - y0) * height));
    }

    // A view that switches between looks (the office, a feed, the set-up's shaded view) keeps a target of each
    // size it uses: making and freeing one at every camera switch left the software driver holding several
    // at once. One not drawn into for a while (an old window size) is let go.
    private RenderTexture2D Target(int index, int width, int height)
    {
        foreach (var kept in targets)
        {
            if (kept.Index != index || kept.Texture.Texture.Width != width || kept.Texture.Texture.Height != height) continue;
            kept.LastFrame = drawFrames;
            return kept.Texture;
        }
        var target = viewTargets.Make(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targets.Add(new ViewTarget { Index = index, Texture = target, LastFrame = drawFrames });
        return target;
    }

    private void ReleaseIdleTargets()
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            if (drawFrames - targets[i].LastFrame < TargetIdleFrames) continue;
            viewTargets.Unload(targets[i].Texture);
            targets.RemoveAt(i);
        }
    }

    /// <summary>A view's target and when it was last drawn into.</summary>
    private sealed class ViewTarget
    {
        public int Index;
        public RenderTexture2D Texture;
        public int LastFrame;
    }

    internal static RColor ToRaylib(NightShift.Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        targets.Clear();
        viewTargets.Dispose();
        programs.Dispose();
        bakes.Dispose();
        if (feed.Id != 0) Raylib.UnloadShader(feed);
        Raylib.UnloadShader(copy);
    }
}

/// <summary>Orders draw items by render queue, then by program when asked, then by distance from the eye, then by creation.</summary>
internal sealed class DrawOrder : IComparer<int>
{
    private List<DrawItem> items = [];
    private Vector3 eye;
    private bool nearestFirst;
    private int[]? programs;

    /// <summary>The items to order, the eye, nearest or farthest first, and optionally each item's program to group by.</summary>
    public void Set(List<DrawItem> list, Vector3 from, bool nearest, int[]? programOf)
    {
        items = list;
        eye = from;
        nearestFirst = nearest;
        programs = programOf;
    }

    public int Compare(int a, int b)
    {
        var x = items[a];
        var y = items[b];
        int q = x.Material.RenderQueue.CompareTo(y.Material.RenderQueue);
        if (q != 0) return q;
        if (programs is not null && programs[a] != programs[b]) return programs[a].CompareTo(programs[b]);
        float dx = Vector3.DistanceSquared(x.Centre, eye), dy = Vector3.DistanceSquared(y.Centre, eye);
        int d = nearestFirst ? dx.CompareTo(dy) : dy.CompareTo(dx);
        return d != 0 ? d : x.Order.CompareTo(y.Order);
    }
}
