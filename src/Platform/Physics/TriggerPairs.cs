namespace NightShift.Platform;

/// <summary>
/// The overlaps that involve a trigger, kept from step to step so that every enter gets its exit.
/// Pairs are pooled and the lists reused, so a steady scene allocates nothing per step.
/// </summary>
internal sealed class TriggerPairs
{
    private sealed class Pair
    {
        public Collider First = null!;
        public Collider Second = null!;
        // The objects of bodies the colliders move with, when those are elsewhere; kept from enter to exit so both hear the same.
        public SceneObject? FirstBody;
        public SceneObject? SecondBody;
        public long Stamp;
        public bool Entered;
        public bool Removed;
    }

    // Room for the overlaps a night has at once (bots in lights and at doors, the office's triggers), made
    // with the world, so that more overlaps than ever before at once still allocate nothing.
    private const int PairsAhead = 32;
    private readonly Dictionary<(long, long), Pair> byKey = new(PairsAhead);
    private List<Pair> active = new(PairsAhead);
    private List<Pair> merged = new(PairsAhead);
    private readonly List<Pair> entering = new(PairsAhead);
    private readonly List<Pair> leaving = new(PairsAhead);
    private readonly List<Pair> pendingExits = new(PairsAhead);
    private readonly List<Pair> dispatch = new(PairsAhead);
    private readonly List<Pair> dropped = new(PairsAhead);
    private readonly List<Collider> changed = [];
    private readonly Stack<Pair> pool = new(PairsAhead);
    private long stamp;
    private long seenColliderStamp = -1;
    private bool hasRemoved;
    private int bodyEpoch = -1;

    public TriggerPairs()
    {
        for (int i = 0; i < PairsAhead; i++) pool.Push(new Pair());
    }

    public int ActiveCount => byKey.Count;

    /// <summary>Finds this step's overlaps and sends exits, then enters and stays.</summary>
    public void Update(PhysicsWorld world, List<Collider> colliders, int currentBodyEpoch)
    {
        stamp++;
        Compact();
        // A body that came or went can change which colliders move as one: look at every pair again.
        FindOverlaps(world, colliders, everything: currentBodyEpoch != bodyEpoch);
        bodyEpoch = currentBodyEpoch;

        leaving.Clear();
        foreach (var pair in active)
        {
            if (pair.Stamp == stamp) continue;
            pair.Removed = true;
            byKey.Remove(Key(pair));
            leaving.Add(pair);
        }
        if (leaving.Count > 0) hasRemoved = true;
        Compact();
        MergeEntering();

        foreach (var pair in leaving) Send(pair, TriggerEvent.Exit);
        foreach (var pair in leaving) Release(pair);
        leaving.Clear();

        dispatch.Clear();
        dispatch.AddRange(active);
        foreach (var pair in dispatch)
        {
            if (pair.Removed) continue;
            if (!pair.Entered)
            {
                pair.Entered = true;
                Send(pair, TriggerEvent.Enter);
            }
            else
            {
                Send(pair, TriggerEvent.Stay);
            }
        }
        dispatch.Clear();
        foreach (var pair in dropped) Release(pair);
        dropped.Clear();
        SendPendingExits();
    }

    /// <summary>A collider was switched off or destroyed: its overlaps end, and those already entered owe an exit.</summary>
    public void ColliderGone(Collider c)
    {
        foreach (var pair in active)
        {
            if (pair.Removed || (pair.First != c && pair.Second != c)) continue;
            pair.Removed = true;
            hasRemoved = true;
            byKey.Remove(Key(pair));
            // A pair not yet entered is still waiting in this step's dispatch: it owes nothing and is pooled after it.
            if (pair.Entered) pendingExits.Add(pair);
            else dropped.Add(pair);
        }
    }

    /// <summary>Sends the exits owed by colliders that went away; an exit may switch off more, so keep going until none are left.</summary>
    public void SendPendingExits()
    {
        for (int i = 0; i < pendingExits.Count; i++) Send(pendingExits[i], TriggerEvent.Exit);
        foreach (var pair in pendingExits) Release(pair);
        pendingExits.Clear();
        Compact();
    }

    /// <summary>
    /// Marks the pairs that overlap in this step and collects the new ones. Only colliders that moved, changed
    /// or came on since the last step are tested: an overlap between two unchanged colliders still holds,
    /// and a new overlap needs at least one changed side.
    /// </summary>
    private void FindOverlaps(PhysicsWorld world, List<Collider> colliders, bool everything)
    {
        entering.Clear();
        changed.Clear();
        // Every change a collider can go through is counted by the world: with none since the last step, none changed.
        long colliderStamp = world.ColliderStamp;
        if (everything || colliderStamp != seenColliderStamp)
        {
            foreach (var c in colliders)
            {
                if (c.TakeChange() | everything)
                {
                    c.ChangedAt = stamp;
                    changed.Add(c);
                }
            }
        }
        seenColliderStamp = colliderStamp;

        foreach (var pair in active)
        {
            if (pair.Removed) continue;
            if ((pair.First.ChangedAt != stamp && pair.Second.ChangedAt != stamp)
                || (Qualifies(pair.First, pair.Second) && Geometry.Overlaps(pair.First.Shape, pair.Second.Shape)))
            {
                pair.Stamp = stamp;
            }
        }

        if (changed.Count > 0) world.SyncBoxes();
        var triggerRows = world.TriggerRows;
        foreach (var moved in changed)
        {
            ref readonly var movedShape = ref moved.Shape;
            var movedBounds = movedShape.Bounds;
            // A trigger may meet any collider; anything else only the triggers.
            bool all = moved.IsTrigger;
            int count = all ? colliders.Count : triggerRows.Count;
            for (int k = 0; k < count; k++)
            {
                int i = all ? k : triggerRows[k];
                // The box table first: most colliders are nowhere near, and this looks at none of them.
                if (!movedBounds.Intersects(world.BoxAt(i))) continue;
                var other = colliders[i];
                // Two changed colliders meet once, from the earlier-created one.
                if (other == moved || (other.ChangedAt == stamp && other.Id < moved.Id)) continue;
                if (!moved.IsTrigger && !other.IsTrigger) continue;
                ref readonly var otherShape = ref other.Shape;
                var (first, second) = moved.Id < other.Id ? (moved, other) : (other, moved);
                if (byKey.ContainsKey((first.Id, second.Id))) continue;
                if (moved.SameBodyAs(other) || !Geometry.Overlaps(movedShape, otherShape)) continue;
                var pair = pool.Count > 0 ? pool.Pop() : new Pair();
                pair.First = first;
                pair.Second = second;
                pair.FirstBody = BodyObject(first);
                pair.SecondBody = BodyObject(second);
                pair.Stamp = stamp;
                pair.Entered = false;
                pair.Removed = false;
                byKey.Add((first.Id, second.Id), pair);
                entering.Add(pair);
            }
        }
        changed.Clear();
    }

    private static bool Qualifies(Collider a, Collider b) => (a.IsTrigger || b.IsTrigger) && !a.SameBodyAs(b);

    /// <summary>Adds this step's new pairs to the active list, keeping it in creation order of the pairs' colliders.</summary>
    private void MergeEntering()
    {
        if (entering.Count == 0) return;
        // New pairs are few in any step: an insertion sort does.
        for (int i = 1; i < entering.Count; i++)
        {
            var item = entering[i];
            int j = i - 1;
            while (j >= 0 && Compare(entering[j], item) > 0)
            {
                entering[j + 1] = entering[j];
                j--;
            }
            entering[j + 1] = item;
        }
        merged.Clear();
        int a = 0, b = 0;
        while (a < active.Count || b < entering.Count)
        {
            if (b >= entering.Count || (a < active.Count && Compare(active[a], entering[b]) < 0)) merged.Add(active[a++]);
            else merged.Add(entering[b++]);
        }
        (active, merged) = (merged, active);
        merged.Clear();
        entering.Clear();
    }

    /// <summary>Back to the pool, holding on to no object.</summary>
    private void Release(Pair pair)
    {
        pair.First = null!;
        pair.Second = null!;
        pair.FirstBody = null;
        pair.SecondBody = null;
        pool.Push(pair);
    }

    private void Compact()
    {
        if (!hasRemoved) return;
        hasRemoved = false;
        active.RemoveAll(static p => p.Removed);
    }

    private static int Compare(Pair x, Pair y)
    {
        int c = x.First.Id.CompareTo(y.First.Id);
        return c != 0 ? c : x.Second.Id.CompareTo(y.Second.Id);
    }

    private static (long, long) Key(Pair pair) => (pair.First.Id, pair.Second.Id);

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private static SceneObject? BodyObject(Collider c)
    {
        var body = c.AttachedBody;
        return body is not null && body.SceneObject != c.SceneObject ? body.SceneObject : null;
    }

    /// <summary>Calls the trigger callback on each collider's object and, when it moves with a body elsewhere, on the body's object.</summary>
    private static void Send(Pair pair, TriggerEvent what)
    {
        NotifyObject(pair.First.SceneObject, pair.Second, what);
        if (pair.FirstBody is not null) NotifyObject(pair.FirstBody, pair.Second, what);
        NotifyObject(pair.Second.SceneObject, pair.First, what);
        if (pair.SecondBody is not null) NotifyObject(pair.SecondBody, pair.First, what);
    }

    private static void NotifyObject(SceneObject obj, Collider other, TriggerEvent what)
    {
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (what)
            {
                case TriggerEvent.Enter: c.OnTriggerEnter(other); break;
                case TriggerEvent.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
    }
}
