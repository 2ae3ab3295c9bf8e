using System.Diagnostics.CodeAnalysis;
namespace NightShift.Platform;

/// <summary>
/// The live objects and components of a run, in creation order, with the per-callback lists the main
/// loop walks and the destruction queue that takes effect at the end of a frame.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Dictionary<Type, CallbackSet> callbackCache = [];

    private readonly Runtime runtime;
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> unstarted = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> fixedUpdaters = [];
    private readonly List<SceneObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private Component[] snapshot = new Component[64];
    private long nextObjectId;
    private long nextComponentId;
    private int deferDepth;
    private readonly List<SceneObject> deferred = [];

    // Most frames nothing becomes ready to start, and the unstarted list holds every component of the
    // switched-off screens: walk it only after something may have become active and enabled.
    private bool startsPending;

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    /// <summary>Every live object in creation order (active or not).</summary>
    public IReadOnlyList<SceneObject> All => objects;

    /// <summary>Number of live objects.</summary>
    public int Count => objects.Count;

    /// <summary>True while a scene build holds callbacks back until every field is set.</summary>
    internal bool DeferCallbacks => deferDepth > 0;

    internal long Register(SceneObject obj)
    {
        objects.Add(obj);
        MembershipChanged();
        if (deferDepth > 0) deferred.Add(obj);
        return ++nextObjectId;
    }

    internal long NextComponentId() => ++nextComponentId;

    internal void RegisterComponent(Component component)
    {
        var set = CallbacksOf(component.GetType());
        MembershipChanged();
        unstarted.Add(component);
        startsPending = true;
        if (set.Update) updaters.Add(component);
        if (set.LateUpdate) lateUpdaters.Add(component);
        if (set.FixedUpdate) fixedUpdaters.Add(component);
    }

    /// <summary>Holds creation and enable callbacks of every object created inside until the scope ends, then runs them in creation order.</summary>
    public IDisposable BuildScope() => new Scope(this);

    private sealed class Scope : IDisposable
    {
        private readonly ObjectRegistry owner;
        private bool done;

        public Scope(ObjectRegistry owner)
        {
            this.owner = owner;
            owner.deferDepth++;
        }

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--owner.deferDepth > 0) return;
            var built = owner.deferred.ToArray();
            owner.deferred.Clear();
            foreach (var obj in built)
            {
                if (!obj.IsDestroyed) obj.PrepareAfterBuild();
            }
            foreach (var obj in built)
            {
                if (!obj.IsDestroyed) obj.ActivateAfterBuild();
            }
        }
    }

    /// <summary>The first component of a type on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Every component of the type, objects in creation order and each object's in the order added: the
        // first on an active object is that object's first of the type.
        var every = EveryOf<T>();
        if (every is null)
        {
            foreach (var obj in objects)
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                var c = obj.GetComponent<T>();
                if (c is not null) return c;
            }
            return null;
        }
        for (int i = 0; i < every.Count; i++)
        {
            var t = every[i];
            var obj = ((Component)(object)t).SceneObject;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>Every component of a type, in creation order; inactive ones only when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var every = EveryOf<T>();
        if (every is not null && includeInactive) return new List<T>(every);
        var list = new List<T>();
        if (every is null)
        {
            foreach (var obj in objects)
            {
                if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
                foreach (var c in obj.Components)
                {
                    if (c is T t && !c.IsDestroyed) list.Add(t);
                }
            }
            return list;
        }
        foreach (var t in every)
        {
            var obj = ((Component)(object)t).SceneObject;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) list.Add(t);
        }
        return list;
    }

    // Lookups by type come again and again (the game's "first active X", state hashes, observers) while
    // the objects stay the same: every component of a type, active or not, is kept until an object or a
    // component comes or goes. The list is made between frames only, so no lookup in a frame allocates
    // more than it would without it (null: not kept, walk the objects).
    private readonly Dictionary<Type, Kept> everyOfType = [];
    private long membership;

    private sealed class Kept(long membership, object found)
    {
        public long Membership = membership;
        public object Found = found;
    }

    private List<T>? EveryOf<T>() where T : class
    {
        if (everyOfType.TryGetValue(typeof(T), out var kept) && kept.Membership == membership) return (List<T>)kept.Found;
        if (runtime.InFrame) return null;
        var list = kept?.Found as List<T> ?? [];
        list.Clear();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed) continue;
            foreach (var c in obj.Components)
            {
                if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        }
        if (kept is null) everyOfType[typeof(T)] = new Kept(membership, list);
        else kept.Membership = membership;
        return list;
    }

    /// <summary>An object or a component came or went, so kept answers of <see cref="FindAll{T}"/> are void.</summary>
    private void MembershipChanged() => membership++;

    internal SceneObject? FindByName(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        }
        return null;
    }

    internal SceneObject? FindByTag(string tag)
    {
        foreach (var obj in objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        }
        return null;
    }

    internal List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy) list.Add(obj);
        }
        return list;
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyObjects.Add(obj);
    }

    internal void RequestDestroy(Component component)
    {
        if (component.IsDestroyed || destroyComponents.Contains(component)) return;
        destroyComponents.Add(component);
    }

    /// <summary>Something may have become active and enabled: the next first-frame pass looks again.</summary>
    internal void NoteActivation() => startsPending = true;

    /// <summary>Runs the start callbacks due this frame (components attached in an earlier frame).</summary>

    internal void RunStarts(long frame)
    {
        if (!startsPending) return;
        startsPending = false;
        int n = Snapshot(unstarted);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.CreatedFrame >= frame)
            {
                // Created this frame: its first-frame callback is due in the next one.
                startsPending = true;
                continue;
            }
            c.IsStarted = true;
            c.OnStart();
        }
        unstarted.RemoveAll(c => c.IsStarted || c.IsDestroyed);
        Array.Clear(snapshot, 0, n);
    }

    internal void RunUpdates() => RunEach(updaters, static c => c.OnUpdate());

    internal void RunLateUpdates() => RunEach(lateUpdaters, static c => c.OnLateUpdate());

    internal void RunFixedUpdates() => RunEach(fixedUpdaters, static c => c.OnFixedUpdate());

    private void RunEach(List<Component> list, Action<Component> call)
    {
        int n = Snapshot(list);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.IsStarted && c.IsActiveAndEnabled) call(c);
        }
        Array.Clear(snapshot, 0, n);
    }

    private int Snapshot(List<Component> list)
    {
        int n = list.Count;
        if (snapshot.Length < n) snapshot = new Component[Math.Max(n, snapshot.Length * 2)];
        list.CopyTo(snapshot);
        return n;
    }

    /// <summary>Carries out the destructions requested during the frame.</summary>
    internal void FlushDestroyed()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var comps = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyObjects.Count > 0)
            {
                var objs = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in objs) DestroyObjectNow(o);
            }
        }
    }

    /// <summary>Destroys an object and its children at once: disable callbacks first, then destroy callbacks.</summary>
    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) obj.SetActive(false);
        runtime.Routines.StopAllOf(obj);
        DestroyTree(obj);
        obj.Transform.DetachFromParentOnDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray())
        {
            c.Deactivate();
            if (c.IsCreated) c.OnDestroy();
            MarkComponentGone(c);
        }
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        objects.Remove(obj);
        MembershipChanged();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.Deactivate();
        runtime.Routines.StopAllOf(c);
        if (c.IsCreated) c.OnDestroy();
        MarkComponentGone(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void MarkComponentGone(Component c)
    {
        c.IsDestroyed = true;
        MembershipChanged();
        c.SceneObject.ComponentsChanged(c);
        c.OnGone();
        unstarted.Remove(c);
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedUpdaters.Remove(c);
    }

    private CallbackSet CallbacksOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (callbackCache.TryGetValue(type, out var set)) return set;
        set = new CallbackSet(
            Overrides(type, nameof(Component.OnUpdate)),
            Overrides(type, nameof(Component.OnLateUpdate)),
            Overrides(type, nameof(Component.OnFixedUpdate)));
        callbackCache[type] = set;
        return set;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private readonly record struct CallbackSet(bool Update, bool LateUpdate, bool FixedUpdate);
}
