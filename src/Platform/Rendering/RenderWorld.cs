namespace NightShift.Platform;

/// <summary>
/// The rendering model of a run: renderers, lights, camera views, fog and the visibility pass. Both hosts
/// draw from this, and visibility ("was this renderer drawn by any camera") is decided here, once per
/// frame after the frame's changes, so the headless and desktop runs agree.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<CameraView> views = [];
    private readonly List<CameraView> activeViews = [];
    private readonly List<Light> activeLights = [];
    private readonly List<MeshRenderer> visible = [];
    private readonly Dictionary<MeshKind, Mesh> primitives = [];

    internal RenderWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The scene's fog.</summary>
    public FogSettings Fog { get; } = new();

    /// <summary>Light that reaches every surface regardless of lights.</summary>
    public Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Every live renderer that has been active at least once, in creation order (switched-off ones included).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every live light that has been active at least once, in creation order.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Every live camera view that has been active at least once, in creation order.</summary>
    public IReadOnlyList<CameraView> CameraViews => views;

    /// <summary>The views that drew at the last pass, in drawing order (depth, then creation order).</summary>
    public IReadOnlyList<CameraView> ActiveCameraViews => activeViews;

    /// <summary>The lights that shone at the last pass, in creation order.</summary>
    public IReadOnlyList<Light> ActiveLights => activeLights;

    /// <summary>The renderers found visible at the last pass, in creation order.</summary>
    public IReadOnlyList<MeshRenderer> VisibleRenderers => visible;

    /// <summary>Visibility passes run so far (one per frame, plus any a host asks for).</summary>
    public long PassCount { get; private set; }

    /// <summary>Frame counter at the last visibility pass.</summary>
    public long LastPassFrame { get; private set; }

    /// <summary>Puts the scene settings (fog, ambient light) back to their defaults, for a scene that sets none of its own.</summary>
    public void ResetSceneSettings()
    {
        Fog.Reset();
        AmbientColor = DefaultAmbient;
    }

    private static readonly Color DefaultAmbient = new(0.2f, 0.2f, 0.2f);

    /// <summary>The run's shared mesh of a built-in shape, made on first use; hosts upload it once.</summary>
    public Mesh GetPrimitive(MeshKind kind)
    {
        if (!primitives.TryGetValue(kind, out var mesh))
        {
            mesh = Mesh.CreatePrimitive(kind);
            primitives[kind] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Brings the lists and every renderer's <see cref="MeshRenderer.IsVisible"/> up to date: a renderer is
    /// visible when it is active and enabled, has a mesh, and its world bounds meet the view volume of at
    /// least one active, enabled camera view. Runs at the end of every frame, and hosts may run it after
    /// changes made outside a frame.
    /// </summary>
    public void UpdateVisibility()
    {
        PassCount++;
        LastPassFrame = runtime.Time.FrameCount;
        activeViews.Clear();
        foreach (var view in views)
        {
            if (!view.IsActiveAndEnabled) continue;
            view.RefreshPlanes();
            InsertByDepth(view);
        }
        NoteViewChanges();
        activeLights.Clear();
        foreach (var light in lights)
        {
            if (light.IsActiveAndEnabled) activeLights.Add(light);
        }
        visible.Clear();
        foreach (var renderer in renderers)
        {
            bool seen = renderer.Mesh is not null && activeViews.Count > 0 && renderer.IsActiveAndEnabled
                && renderer.InSightOf(activeViews, viewsEpoch);
            renderer.IsVisible = seen;
            if (seen) visible.Add(renderer);
        }
    }

    // A new epoch whenever the active views or any of their planes differ from the last pass.
    private void NoteViewChanges()
    {
        bool same = lastPlanes.Count == activeViews.Count;
        for (int i = 0; same && i < activeViews.Count; i++) same = lastPlanes[i].SameAs(activeViews[i].Planes);
        if (same) return;
        viewsEpoch++;
        lastPlanes.Clear();
        foreach (var view in activeViews) lastPlanes.Add(view.Planes);
    }

    private readonly List<Frustum> lastPlanes = [];
    private int viewsEpoch;

    private void InsertByDepth(CameraView view)
    {
        // Stable: views of equal depth keep creation order.
        int i = activeViews.Count;
        while (i > 0 && activeViews[i - 1].Depth > view.Depth) i--;
        activeViews.Insert(i, view);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        InsertById(renderers, r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        renderers.Remove(r);
        visible.Remove(r);
    }

    internal void Add(Light l)
    {
        if (l.Registered) return;
        l.Registered = true;
        InsertById(lights, l);
    }

    internal void Remove(Light l)
    {
        if (!l.Registered) return;
        l.Registered = false;
        lights.Remove(l);
        activeLights.Remove(l);
    }

    internal void Add(CameraView v)
    {
        if (v.Registered) return;
        v.Registered = true;
        InsertById(views, v);
    }

    internal void Remove(CameraView v)
    {
        if (!v.Registered) return;
        v.Registered = false;
        views.Remove(v);
        activeViews.Remove(v);
    }

    private static void InsertById<T>(List<T> list, T item) where T : Component
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > item.Id) i--;
        list.Insert(i, item);
    }
}
