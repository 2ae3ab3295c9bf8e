namespace NightShift.Platform;

/// <summary>
/// An object in a scene: a name, a tag, a transform, an own active flag and a list of components.
/// It is active in the hierarchy when it and every parent are active; switching that on and off
/// sends the enable and disable callbacks through the hierarchy.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool destroyed;

    // Kept up to date by every change of an input (own flag, parent, destruction) down the subtree at
    // once, so reads mid-callback see what a walk up the parents would; a frame reads it thousands of times.
    private bool activeInHierarchy = true;

    /// <summary>Creates an object in the runtime's current scene, at the root, active.</summary>
    public SceneObject(string name, Transform? parent = null)
        : this(Runtime.Current, name, parent)
    {
    }

    /// <summary>Creates an object in a given runtime's current scene.</summary>
    public SceneObject(Runtime runtime, string name, Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Id = runtime.Objects.Register(this);
        if (parent is not null) Transform.SetParent(parent, keepWorld: false);
    }

    /// <summary>The program run this object belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>Creation order number; lookups and ties follow it.</summary>
    public long Id { get; }

    /// <summary>The object's name, also used by the game as a signal.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Position, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            if (destroyed == value) return;
            destroyed = value;
            RefreshActiveInHierarchy();
        }
    }

    /// <summary>True while a destruction waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept across scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the own active flag; enable or disable callbacks follow through the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        if (InUi()) Runtime.Ui.TreeChanged();
        RefreshActiveInHierarchy();
        HierarchyActivationChanged(was);
    }

    /// <summary>Keeps this object (the root of its hierarchy) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.SceneObject;
        root.MarkKept();
    }

    private void MarkKept()
    {
        KeptAcrossLoads = true;
        foreach (var child in Transform.Children) child.SceneObject.MarkKept();
    }

    /// <summary>Adds a component; its creation and enable callbacks run now when the object is active (or after a scene build).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component and configures its fields before any callback runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        Attach(component);
        return component;
    }

    internal void Attach(Component component, bool runCallbacks = true)
    {
        component.Bind(this);
        components.Add(component);
        ComponentsChanged(component);
        Runtime.Objects.RegisterComponent(component);
        if (runCallbacks && ActiveInHierarchy && !Runtime.Objects.DeferCallbacks) component.Activate();
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>True and the component when this object has one of the type.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of a type on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of a type on this object or its active descendants (depth first, hierarchy order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a type on this object or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentsChanged(component);
    }

    // The rect and the canvas of this object, looked up again only after its components change: the UI
    // passes ask every object in a canvas for both, every frame.
    private int componentsVersion;
    private int uiPartsVersion = -1;
    private UiRect? uiRect;
    private Canvas? canvas;

    /// <summary>The object's rect (the first live one), or null.</summary>
    internal UiRect? UiRect
    {
        get
        {
            if (uiPartsVersion != componentsVersion) FindUiParts();
            return uiRect;
        }
    }

    /// <summary>The object's canvas (the first live one), or null.</summary>
    internal Canvas? Canvas
    {
        get
        {
            if (uiPartsVersion != componentsVersion) FindUiParts();
            return canvas;
        }
    }

    private void FindUiParts()
    {
        uiRect = GetComponent<UiRect>();
        canvas = GetComponent<Canvas>();
        uiPartsVersion = componentsVersion;
    }

    /// <summary>A component came or went (or was marked destroyed).</summary>
    internal void ComponentsChanged(Component component)
    {
        componentsVersion++;
        if (component.ShapesUi) Runtime.Ui.TreeChanged();
    }

    // True when the object lays out UI or lies in a canvas: its own flag then decides what the pointer hits.
    private bool InUi()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.UiRect is not null || obj.Canvas is not null) return true;
        }
        return false;
    }

    /// <summary>Works the flag out again for this object and everything below it (after its own flag, parent or destruction changed).</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !destroyed && (parent is null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        Transform.NotifyWatchers();
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Sends enable or disable callbacks down the hierarchy when the effective state changed.</summary>
    internal void HierarchyActivationChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Runtime.Objects.NoteActivation();
        if (now) ActivateHierarchy();
        else DeactivateHierarchy();
    }

    private void ActivateHierarchy()
    {
        if (Runtime.Objects.DeferCallbacks) return;
        // Snapshots: a callback may add components or children. Pooled, as objects blink on and off all night.
        var comps = Rent(components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!ActiveInHierarchy) return;
                comps[i].Activate();
            }
        }
        finally
        {
            GiveBack(comps, n);
        }
        var kids = Rent(Transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++)
            {
                if (kids[i].SceneObject.activeSelf) kids[i].SceneObject.ActivateHierarchy();
            }
        }
        finally
        {
            GiveBack(kids, m);
        }
    }

    private void DeactivateHierarchy()
    {
        Runtime.Routines.StopAllOf(this);
        var comps = Rent(components, out int n);
        try
        {
            for (int i = 0; i < n; i++) comps[i].Deactivate();
        }
        finally
        {
            GiveBack(comps, n);
        }
        var kids = Rent(Transform.Children, out int m);
        try
        {
            for (int i = 0; i < m; i++)
            {
                if (kids[i].SceneObject.activeSelf) kids[i].SceneObject.DeactivateHierarchy();
            }
        }
        finally
        {
            GiveBack(kids, m);
        }
    }

    private static T[] Rent<T>(IReadOnlyList<T> list, out int count) where T : class => SnapshotPool<T>.OfThread.Rent(list, out count);

    private static void GiveBack<T>(T[] copy, int count) where T : class => SnapshotPool<T>.OfThread.Return(copy, count);

    /// <summary>Lets every component of a freshly built object make its buffers ahead of its first enable.</summary>
    internal void PrepareAfterBuild()
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed) list[i].OnPrepare();
        }
    }

    /// <summary>Runs pending creation and enable callbacks after a deferred build.</summary>
    internal void ActivateAfterBuild()
    {
        if (ActiveInHierarchy)
        {
            foreach (var c in components.ToArray())
            {
                if (!ActiveInHierarchy) return;
                c.Activate();
            }
        }
    }

    /// <summary>Asks for this object and its children to be destroyed at the end of the frame.</summary>
    public void Destroy() => Runtime.Objects.RequestDestroy(this);

    /// <summary>Destroys an object at the end of the frame (null is ignored).</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Makes a copy of a template object: the whole hierarchy with its components; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) => Cloner.Clone(template, parent, null, null);

    /// <summary>Makes a copy placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(template, parent, position, rotation);

    /// <summary>The first active object with this name in the loaded scenes, in creation order.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Objects.FindByName(name);

    /// <summary>The first active object with this tag, in creation order.</summary>
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Objects.FindByTag(tag);

    /// <summary>All active objects with this tag, in creation order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag) => Runtime.Current.Objects.FindAllByTag(tag);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
