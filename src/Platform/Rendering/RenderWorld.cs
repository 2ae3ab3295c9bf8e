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
    private readonly List<ScreenFeed> screens = [];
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

    /// <summary>Every live screen that shows a camera's picture, in creation order (switched-off ones included).</summary>
    public IReadOnlyList<ScreenFeed> Screens => screens;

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
        if (NoteViewChanges()) everything = true;
        activeLights.Clear();
        foreach (var light in lights)
        {
            if (light.IsActiveAndEnabled) activeLights.Add(light);
        }
        foreach (var use in meshUses)
        {
            if (use.Mesh.Version == use.SeenVersion) continue;
            use.SeenVersion = use.Mesh.Version;
            everything = true;
        }

        if (everything)
        {
            everything = false;
            visible.Clear();
            foreach (var renderer in renderers)
            {
                renderer.VisibilityDirty = false;
                bool seen = Sees(renderer);
                renderer.IsVisible = seen;
                if (seen) visible.Add(renderer);
            }
        }
        else
        {
            // Only the renderers told of a move, a switch or a new mesh since the last pass can have changed.
            for (int i = 0; i < dirty.Count; i++)
            {
                var renderer = dirty[i];
                if (!renderer.Registered) continue;
                bool seen = Sees(renderer);
                if (seen == renderer.IsVisible) continue;
                renderer.IsVisible = seen;
                if (seen) visible.Insert(~IndexById(renderer), renderer);
                else visible.RemoveAt(IndexById(renderer));
            }
        }
        foreach (var renderer in dirty) renderer.VisibilityDirty = false;
        dirty.Clear();
    }

    private bool Sees(MeshRenderer renderer) =>
        renderer.Mesh is not null && activeViews.Count > 0 && renderer.IsActiveAndEnabled && renderer.InSightOf(activeViews, viewsEpoch);

    // Where the renderer stands in the visible list (kept in creation order), or the complement of where it would go.
    private int IndexById(MeshRenderer renderer)
    {
        long id = renderer.Id;
        int lo = 0, hi = visible.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long at = visible[mid].Id;
            if (at == id) return mid;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    internal void MarkDirty(MeshRenderer renderer)
    {
        if (renderer.VisibilityDirty || everything) return;
        renderer.VisibilityDirty = true;
        dirty.Add(renderer);
    }

    internal void MeshSwapped(MeshRenderer renderer, Mesh? old, Mesh? now)
    {
        Release(old);
        Track(now);
        MarkDirty(renderer);
    }

    // The meshes drawn by registered renderers, so an edit to one is noticed without asking every renderer.
    private sealed class MeshUse(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public int Users;
        public int SeenVersion = mesh.Version;
    }

    private readonly List<MeshUse> meshUses = [];
    private readonly Dictionary<Mesh, MeshUse> meshUseOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> dirty = [];
    private bool everything = true;

    private void Track(Mesh? mesh)
    {
        if (mesh is null) return;
        if (!meshUseOf.TryGetValue(mesh, out var use))
        {
            use = new MeshUse(mesh);
            meshUseOf.Add(mesh, use);
            meshUses.Add(use);
        }
        use.Users++;
    }

    private void Release(Mesh? mesh)
    {
        if (mesh is null || !meshUseOf.TryGetValue(mesh, out var use)) return;
        if (--use.Users > 0) return;
        meshUseOf.Remove(mesh);
        meshUses.Remove(use);
    }

    // A new epoch whenever the active views or any of their planes differ from the last pass.
    private bool NoteViewChanges()
    {
        bool same = lastPlanes.Count == activeViews.Count;
        for (int i = 0; same && i < activeViews.Count; i++) same = lastPlanes[i].SameAs(activeViews[i].Planes);
        if (same) return false;
        viewsEpoch++;
        lastPlanes.Clear();
        foreach (var view in activeViews) lastPlanes.Add(view.Planes);
        return true;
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

    // Renderers built and not yet destroyed: the lists keep room for all of them, so one switched on later
    // (a bot coming in) allocates nothing.
    private int reservedRenderers;

    internal void Reserve()
    {
        reservedRenderers++;
        renderers.EnsureCapacity(reservedRenderers);
        visible.EnsureCapacity(reservedRenderers);
        dirty.EnsureCapacity(reservedRenderers);
        meshUses.EnsureCapacity(reservedRenderers);
        meshUseOf.EnsureCapacity(reservedRenderers);
    }

    // Lights and views built and not yet destroyed: their lists keep room for all of them.
    private int reservedLights, reservedViews;

    internal void ReserveLight()
    {
        reservedLights++;
        lights.EnsureCapacity(reservedLights);
        activeLights.EnsureCapacity(reservedLights);
    }

    internal void UnreserveLight() => reservedLights--;

    internal void ReserveView()
    {
        reservedViews++;
        views.EnsureCapacity(reservedViews);
        activeViews.EnsureCapacity(reservedViews);
        lastPlanes.EnsureCapacity(reservedViews);
    }

    internal void UnreserveView() => reservedViews--;

    internal void Unreserve() => reservedRenderers--;

    internal void Add(MeshRenderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        InsertById(renderers, r);
        r.World = this;
        r.Transform.Watch(r);
        Track(r.Mesh);
        MarkDirty(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        renderers.Remove(r);
        visible.Remove(r);
        r.World = null;
        r.Transform.Unwatch(r);
        Release(r.Mesh);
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

    internal void Add(ScreenFeed s)
    {
        if (s.Registered) return;
        s.Registered = true;
        InsertById(screens, s);
    }

    internal void Remove(ScreenFeed s)
    {
        if (!s.Registered) return;
        s.Registered = false;
        screens.Remove(s);
    }

    private static void InsertById<T>(List<T> list, T item) where T : Component
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > item.Id) i--;
        list.Insert(i, item);
    }
}
