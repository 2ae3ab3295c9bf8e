namespace NightShift.Platform;

/// <summary>
/// Draws a mesh with materials at its object's transform. <see cref="SharedMaterials"/> may be shared
/// with other renderers; the first read of <see cref="Material"/> or <see cref="Materials"/> gives this
/// renderer its own copies, so changes made through them touch this object only.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] sharedMaterials = [];

    // Which slots hold this renderer's own copy; a copied object makes its own again on first use.
    [NotCopied] private bool[] owned = [];
    [NotCopied] internal bool Registered;

    // The world that holds it while registered, told when anything its visibility depends on changes.
    [NotCopied] internal RenderWorld? World;
    [NotCopied] internal bool VisibilityDirty;
    private Mesh? mesh;

    // The last sight test, reused while neither the renderer, its mesh nor the views have changed:
    // most of the building stands still under cameras that stand still.
    [NotCopied] private int sightTransformVersion = -1;
    [NotCopied] private Mesh? sightMesh;
    [NotCopied] private int sightMeshVersion;
    [NotCopied] private int sightViewsEpoch = -1;
    [NotCopied] private bool sightResult;

    /// <summary>The geometry drawn; nothing is drawn without one.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            var old = mesh;
            mesh = value;
            World?.MeshSwapped(this, old, value);
        }
    }

    /// <summary>The materials, one per sub-mesh; shared with every renderer that uses them.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = value;
            owned = new bool[value.Length];
        }
    }

    /// <summary>The first shared material, or null.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                SharedMaterials = [];
                return;
            }
            EnsureSlots(1);
            sharedMaterials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: on first read the shared one is copied and the copy takes its
    /// place here only. Setting it makes the given material this renderer's own.
    /// </summary>
    public Material Material
    {
        get
        {
            EnsureSlots(1);
            OwnSlot(0);
            return sharedMaterials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureSlots(1);
            sharedMaterials[0] = value;
            owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every material (made on first read, as <see cref="Material"/> does).</summary>
    public Material[] Materials
    {
        get
        {
            EnsureSlots(0);
            for (int i = 0; i < sharedMaterials.Length; i++) OwnSlot(i);
            return (Material[])sharedMaterials.Clone();
        }
    }

    /// <summary>True when the last visibility pass found it in sight of an active camera view (it was drawn).</summary>
    [field: NotCopied]
    public bool IsVisible { get; internal set; }

    /// <summary>The world box around the mesh as placed now; a point at the object when there is no mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, default);
            var m = Transform.LocalToWorld;
            return Mesh.LocalBounds.Transformed(in m);
        }
    }

    /// <summary>Whether any of the views (of this epoch) sees the mesh as placed now.</summary>
    internal bool InSightOf(List<CameraView> views, int viewsEpoch)
    {
        var mesh = Mesh!;
        var t = Transform;
        int version = t.Version;
        if (version == sightTransformVersion && viewsEpoch == sightViewsEpoch && ReferenceEquals(mesh, sightMesh) && mesh.Version == sightMeshVersion)
            return sightResult;
        var bounds = mesh.LocalBounds.Transformed(in t.WorldMatrix);
        bool seen = false;
        foreach (var view in views)
        {
            if (view.Planes.Intersects(bounds))
            {
                seen = true;
                break;
            }
        }
        sightTransformVersion = version;
        sightViewsEpoch = viewsEpoch;
        sightMesh = mesh;
        sightMeshVersion = mesh.Version;
        sightResult = seen;
        return seen;
    }

    internal override void OnWatchedChange() => World?.MarkDirty(this);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Rendering.Add(this);

    [NotCopied] private bool reserved;

    /// <inheritdoc/>
    protected internal override void OnPrepare()
    {
        if (reserved) return;
        reserved = true;
        Transform.ReserveWatcher();
        Runtime.Rendering.Reserve();
    }

    internal override void OnGone()
    {
        if (reserved) Runtime.Rendering.Unreserve();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        IsVisible = false;
        Runtime.Rendering.Remove(this);
    }

    private void EnsureSlots(int count)
    {
        if (owned.Length != sharedMaterials.Length) Array.Resize(ref owned, sharedMaterials.Length);
        if (sharedMaterials.Length >= count) return;
        int old = sharedMaterials.Length;
        Array.Resize(ref sharedMaterials, count);
        Array.Resize(ref owned, count);
        for (int i = old; i < count; i++)
        {
            sharedMaterials[i] = new Material("Default");
            owned[i] = true;
        }
    }

    private void OwnSlot(int i)
    {
        if (owned[i]) return;
        sharedMaterials[i] = new Material(sharedMaterials[i]);
        owned[i] = true;
    }
}
