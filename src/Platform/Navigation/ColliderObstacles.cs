using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// The solid colliders that block the floor: every active, enabled, non-trigger collider, except those
/// that walk with an agent (a bot's own body), ride a moving rigid body (loose props would replan every
/// agent at every bump) or sit on a surface's own object (a floor's or ramp's collider is floor). Which
/// cells they block depends on height: a collider blocks a cell when it reaches into the band from the
/// step height to the agent height above that cell's floor. Checked once a frame, and only when the
/// physics world counted a collider change since the last check, against its collider list, without
/// allocating unless colliders came or went; only the colliders that changed are taken off and laid again.
/// </summary>
internal sealed class ColliderObstacles
{
    private List<Entry> entries = [];
    private List<Entry> spare = [];
    private readonly List<Entry> dropped = [];
    // Side by side with the entries, what each collider's look depended on: checking that nothing moved
    // touches only the collider and its transform.
    private readonly List<Collider> members = [];
    private Seen[] seen = [];
    private int seenBodies = -1, seenAgents = -1;
    private long seenStamp = -1;

    private struct Seen
    {
        public Transform Transform;
        public int TransformVersion;
        public int Settings;
        public bool Trigger;
        public RigidBody? Body;
        public bool Kinematic;
    }

    /// <summary>Lays every blocking collider onto a grid whose obstacles were just cleared.</summary>
    public void LayAll(NavigationGrid grid, float stepHeight, float agentHeight, int generation)
    {
        dropped.Clear();
        foreach (var e in entries)
        {
            e.Laid = default;
            if (!e.Blocks) continue;
            grid.AddObstacle(e.Footprint, stepHeight, agentHeight);
            e.Laid = new LaidBlock { On = true, Footprint = e.Footprint, Generation = generation };
        }
    }

    /// <summary>Takes off the colliders that went or moved and lays the ones that came or moved, leaving the rest.</summary>
    public void LayChanges(NavigationGrid grid, float stepHeight, float agentHeight, int generation)
    {
        foreach (var e in dropped) TakeOff(e, grid, stepHeight, agentHeight, generation);
        dropped.Clear();
        foreach (var e in entries)
        {
            if (e.Laid.Holds(e.Blocks, e.Footprint, generation)) continue;
            TakeOff(e, grid, stepHeight, agentHeight, generation);
            if (!e.Blocks) continue;
            grid.AddObstacle(e.Footprint, stepHeight, agentHeight);
            e.Laid = new LaidBlock { On = true, Footprint = e.Footprint, Generation = generation };
        }
    }

    private static void TakeOff(Entry e, NavigationGrid grid, float stepHeight, float agentHeight, int generation)
    {
        if (e.Laid.On && e.Laid.Generation == generation) grid.RemoveObstacle(e.Laid.Footprint, stepHeight, agentHeight);
        e.Laid = default;
    }

    /// <summary>Compares the colliders with what was seen last; true when the blocking set or a blocking shape changed.</summary>
    public bool Poll(IReadOnlyList<Collider> colliders, int ownerEpoch, int bodyEpoch, long colliderStamp)
    {
        // The physics world counts every change a collider can go through: nothing counted, nothing to look at.
        if (colliderStamp == seenStamp && bodyEpoch == seenBodies && ownerEpoch == seenAgents) return false;
        seenStamp = colliderStamp;
        bool changed = false;
        bool all = bodyEpoch != seenBodies || ownerEpoch != seenAgents;
        if (!SameMembers(colliders))
        {
            all = true;
            // Both lists are in creation order: walk them together, keeping the entries of colliders still here.
            spare.Clear();
            int j = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                while (j < entries.Count && entries[j].Collider.Id < c.Id)
                {
                    if (entries[j].Blocks) changed = true;
                    if (entries[j].Laid.On) dropped.Add(entries[j]);
                    j++;
                }
                if (j < entries.Count && entries[j].Collider == c) spare.Add(entries[j++]);
                else spare.Add(Entry.For(c));
            }
            for (; j < entries.Count; j++)
            {
                if (entries[j].Blocks) changed = true;
                if (entries[j].Laid.On) dropped.Add(entries[j]);
            }
            (entries, spare) = (spare, entries);
            spare.Clear();
            members.Clear();
            foreach (var e in entries) members.Add(e.Collider);
            if (seen.Length < entries.Count) seen = new Seen[Math.Max(entries.Count, seen.Length * 2)];
        }
        seenBodies = bodyEpoch;
        seenAgents = ownerEpoch;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            ref var s = ref seen[i];
            if (!all && s.Transform.Version == s.TransformVersion && c.SettingsVersion == s.Settings && c.IsTrigger == s.Trigger
                && (s.Body is null || s.Body.IsKinematic == s.Kinematic))
            {
                continue;
            }
            s.Transform = c.Transform;
            s.TransformVersion = s.Transform.Version;
            s.Settings = c.SettingsVersion;
            s.Trigger = c.IsTrigger;
            s.Body = c.AttachedBody;
            s.Kinematic = s.Body?.IsKinematic ?? false;
            changed |= entries[i].Refresh(ownerEpoch);
        }
        return changed;
    }

    private bool SameMembers(IReadOnlyList<Collider> colliders)
    {
        if (colliders.Count != members.Count) return false;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!ReferenceEquals(colliders[i], members[i])) return false;
        }
        return true;
    }

    /// <summary>Keeps room for this many colliders, so a collider switched on later grows nothing.</summary>
    public void Reserve(int count)
    {
        if (seen.Length >= count) return;
        var grown = new Seen[count];
        seen.CopyTo(grown, 0);
        seen = grown;
        entries.EnsureCapacity(count);
        spare.EnsureCapacity(count);
        members.EnsureCapacity(count);
    }

    /// <summary>Makes a collider's entry ahead of its first poll; it is the same as one made then.</summary>
    internal static void Prepare(Collider c) => c.NavigationEntry ??= new Entry(c);

    private sealed class Entry(Collider collider)
    {
        /// <summary>The collider's entry, as new: the one it had before when it comes back.</summary>
        public static Entry For(Collider c)
        {
            if (c.NavigationEntry is not Entry e)
            {
                e = new Entry(c);
                c.NavigationEntry = e;
                return e;
            }
            // What was laid stays, so that a take-off still pending finds it.
            e.Blocks = false;
            e.fresh = true;
            e.ownerVersion = -1;
            e.ownerEpoch = -1;
            return e;
        }

        private WorldShape shape;
        private int ownerVersion = -1;
        private int ownerEpoch = -1;
        private bool ownerExcluded;
        private bool fresh = true;

        public Collider Collider { get; } = collider;
        public bool Blocks { get; private set; }
        public BoxFootprint Footprint;
        public LaidBlock Laid;

        /// <summary>Looks at the collider again; true when whether it blocks, or where, changed.</summary>
        public bool Refresh(int agentEpoch)
        {
            var c = Collider;
            bool blocks = !c.IsTrigger && !Excluded(agentEpoch);
            if (!blocks)
            {
                bool was = Blocks;
                Blocks = false;
                fresh = false;
                return was;
            }
            ref readonly var now = ref c.Shape;
            if (Blocks && !fresh && Same(now, shape)) return false;
            shape = now;
            fresh = false;
            var fp = Outline(now);
            bool changed = !Blocks || !fp.Equals(Footprint);
            Footprint = fp;
            Blocks = true;
            return changed;
        }

        private bool Excluded(int agentEpoch)
        {
            var body = Collider.AttachedBody;
            if (body is not null && !body.IsKinematic) return true;
            var t = Collider.Transform;
            if (t.Version == ownerVersion && agentEpoch == ownerEpoch) return ownerExcluded;
            ownerVersion = t.Version;
            ownerEpoch = agentEpoch;
            ownerExcluded = Collider.SceneObject.GetComponent<NavigationSurface>() is not null;
            for (var p = t; p is not null && !ownerExcluded; p = p.Parent)
            {
                if (p.SceneObject.GetComponent<NavigationAgent>() is { IsActiveAndEnabled: true }) ownerExcluded = true;
            }
            return ownerExcluded;
        }

        private static bool Same(in WorldShape a, in WorldShape b) =>
            a.Kind == b.Kind && a.Center == b.Center && a.Rotation == b.Rotation && a.HalfExtents == b.HalfExtents
            && a.A == b.A && a.B == b.B && a.Radius == b.Radius;

        // A box as it is; a sphere or capsule as the box around it, turned along its axis.
        private static BoxFootprint Outline(in WorldShape s)
        {
            if (s.IsBox)
            {
                var m = Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(s.Center);
                return BoxFootprint.Of(m, Vector3.Zero, s.HalfExtents * 2f);
            }
            var axis = s.B - s.A;
            float length = axis.Length();
            var turn = length > 1e-6f ? FromTo(Vector3.UnitX, axis / length) : Quaternion.Identity;
            var rm = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((s.A + s.B) * 0.5f);
            return BoxFootprint.Of(rm, Vector3.Zero, new Vector3(length + 2f * s.Radius, 2f * s.Radius, 2f * s.Radius));
        }

        private static Quaternion FromTo(Vector3 from, Vector3 to)
        {
            float d = Vector3.Dot(from, to);
            if (d > 0.999999f) return Quaternion.Identity;
            if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var axis = Vector3.Normalize(Vector3.Cross(from, to));
            return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
        }
    }
}
