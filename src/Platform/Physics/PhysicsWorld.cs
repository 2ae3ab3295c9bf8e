using System.Numerics;
using System.Runtime.Intrinsics;

namespace NightShift.Platform;

/// <summary>
/// Colliders, trigger overlaps, ray queries and bodies of a run.
/// <para>
/// After every fixed step, <see cref="Step"/> moves the rigid bodies and then reports trigger overlaps.
/// A pair of colliders reports when at least one of them is a trigger, both are active and enabled, and
/// they are neither on the same object nor parts of the same rigid body. It does not matter how the
/// objects got there: bodies, character movers, navigation agents and plain transform changes all count,
/// and so do colliders that never move. An overlap sends enter on the first step it is found, stay on
/// every later step while it lasts, and exit on the first step it is gone. Within a step, exits go first,
/// then enters and stays, pairs in creation order of their colliders; each pair calls every active and
/// enabled component of the earlier-created collider's object, then the other's (a collider that moves
/// with a rigid body on a parent object calls that object's components as well).
/// </para>
/// <para>
/// Enter and exit always pair. Switching off, disabling or destroying either side of an overlap sends
/// the exit to every component still on, on both sides; it goes out at the end of the physics step or
/// of the frame in which it happened, whichever comes first (a switch-off between frames: at the next
/// step or frame end). Only colliders that moved or changed since the last step are searched for new
/// overlaps, so still scenery costs next to nothing.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = [];
    private readonly List<RigidBody> bodies = [];
    private readonly TriggerPairs triggers = new();
    private readonly List<RaycastHit> hitBuffer = [];
    private Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    /// <summary>The program run this world belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            RequireFinite(value, nameof(Gravity));
            gravity = value;
        }
    }

    /// <summary>The active and enabled colliders, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The active and enabled rigid bodies, in creation order.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    /// <summary>Number of overlaps currently reported between triggers and other colliders.</summary>
    public int OverlapCount => triggers.ActiveCount;

    /// <summary>The live colliders as a list, for loops that must not allocate an enumerator.</summary>
    internal List<Collider> ColliderList => colliders;

    /// <summary>Changes whenever a body comes or goes, so colliders look for theirs again.</summary>
    internal int BodyEpoch { get; private set; }

    /// <summary>
    /// Every collider a ray crosses within <paramref name="maxDistance"/>, nearest first (ties in creation
    /// order), written into <paramref name="results"/> (cleared first). A collider the ray starts inside is
    /// not reported. A zero direction or a distance of zero finds nothing.
    /// </summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        var scan = StartScan(origin, direction, maxDistance, includeTriggers);
        while (NextHit(ref scan, out var c, out float distance, out var normal))
        {
            var hit = new RaycastHit(c, origin + direction * distance, normal, distance);
            // Colliders come in creation order, so an insertion that passes only strictly farther hits keeps ties stable.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > distance) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    /// <summary>
    /// The number of colliders the list form of <c>RaycastAll</c> would report, without collecting or ordering them.
    /// <paramref name="last"/> is the last of those hits in that order (the farthest; on a tie, the later-made
    /// collider) among the ones <paramref name="counts"/> accepts; default when it accepts none.
    /// </summary>
    public int RaycastCount(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool> counts, out RaycastHit last, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(counts);
        last = default;
        var asked = direction;
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        SyncBoxes();
        var hits = RememberedHits(origin, asked, maxDistance, includeTriggers);
        if (hits is null)
        {
            hits = RememberNext(origin, asked, maxDistance, includeTriggers);
            var scan = StartScan(origin, direction, maxDistance, includeTriggers);
            while (NextHit(ref scan, out var c, out float distance, out var normal))
                hits.Add(new RaycastHit(c, origin + direction * distance, normal, distance));
        }
        bool found = false;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            // Colliders come in creation order, so keeping ties keeps the later one, as the sorted list ends.
            if ((found && hit.Distance < last.Distance) || !counts(hit.Collider)) continue;
            last = hit;
            found = true;
        }
        return hits.Count;
    }

    // A sight test asks the same ray frame after frame while nothing moves: the hits of the last few rays
    // are kept, in creation order, until a collider comes, goes or changes. The filter runs again on every
    // query, as it may read what changes between them (names).
    private const int RememberedRays = 8;
    private readonly RayMemo[] rayMemos = MadeMemos();
    private int nextRayMemo;
    // Goes up whenever the box table changes, so remembered hits older than that are void.
    private long boxVersion;

    // Made with the world, so that no query in a frame allocates one.
    private static RayMemo[] MadeMemos()
    {
        var memos = new RayMemo[RememberedRays];
        for (int i = 0; i < memos.Length; i++) memos[i] = new RayMemo();
        return memos;
    }

    private sealed class RayMemo
    {
        public Vector3 Origin, Direction;
        public float Reach;
        public bool IncludeTriggers;
        public long Version = -1;
        public readonly List<RaycastHit> Hits = new(16);
    }

    private List<RaycastHit>? RememberedHits(Vector3 origin, Vector3 direction, float reach, bool includeTriggers)
    {
        foreach (var memo in rayMemos)
        {
            if (memo.Version != boxVersion || memo.IncludeTriggers != includeTriggers) continue;
            if (SameBits(memo.Origin, origin) && SameBits(memo.Direction, direction)
                && BitConverter.SingleToInt32Bits(memo.Reach) == BitConverter.SingleToInt32Bits(reach)) return memo.Hits;
        }
        return null;
    }

    private List<RaycastHit> RememberNext(Vector3 origin, Vector3 direction, float reach, bool includeTriggers)
    {
        int at = nextRayMemo;
        nextRayMemo = (at + 1) % RememberedRays;
        var memo = rayMemos[at];
        memo.Origin = origin;
        memo.Direction = direction;
        memo.Reach = reach;
        memo.IncludeTriggers = includeTriggers;
        memo.Version = boxVersion;
        memo.Hits.Clear();
        return memo.Hits;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Every collider crossed on the way from one point to another, nearest first (the ray query from <paramref name="from"/> towards <paramref name="to"/>, as long as the distance between them).</summary>
    public int LinecastAll(Vector3 from, Vector3 to, List<RaycastHit> results, bool includeTriggers = true) =>
        RaycastAll(from, to - from, Vector3.Distance(from, to), results, includeTriggers);

    /// <summary>Every collider a ray crosses, nearest first, as a new array (see the list form).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        RaycastAll(origin, direction, maxDistance, hitBuffer, includeTriggers);
        var hits = hitBuffer.ToArray();
        hitBuffer.Clear();
        return hits;
    }

    /// <summary>The nearest collider a ray crosses within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        bool found = false;
        SyncBoxes();
        var ray = new RayProbe(origin, direction);
        int n = colliders.Count;
        for (int block = 0; block < n; block += 4)
        {
            // The reach at the start of the block, no shorter than the one each row is then tested with.
            uint rows = MayTouch(block, in ray, found ? hit.Distance : maxDistance, n);
            while (rows != 0)
            {
                int i = block + BitOperations.TrailingZeroCount(rows);
                rows &= rows - 1;
                float reach = found ? hit.Distance : maxDistance;
                var c = colliders[i];
                if (!includeTriggers && c.IsTrigger) continue;
                ref readonly var shape = ref c.Shape;
                if (!Geometry.RayTouchesBounds(shape.Bounds, origin, direction, reach)) continue;
                if (!Geometry.Ray(shape, origin, direction, reach, out float distance, out var normal)) continue;
                if (found && distance >= hit.Distance) continue;
                hit = new RaycastHit(c, origin + direction * distance, normal, distance);
                found = true;
            }
        }
        return found;
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        RequireFinite(origin, nameof(origin));
        RequireFinite(direction, nameof(direction));
        if (float.IsNaN(maxDistance)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "maxDistance must be a number");
        float length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0) return false;
        direction /= length;
        return true;
    }

    private static void RequireFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite");
    }

    /// <summary>One physics step after a fixed step: bodies move, then trigger enter, stay and exit are sent.</summary>
    internal void Step(float dt)
    {
        triggers.SendPendingExits();
        foreach (var body in bodies) body.Integrate(this, dt);
        triggers.Update(this, colliders, BodyEpoch);
    }

    /// <summary>After a frame: overlaps with colliders switched off or destroyed during the frame send their exits.</summary>
    internal void SyncAfterFrame()
    {
        triggers.SendPendingExits();
    }

    /// <summary>
    /// Goes up whenever a collider comes, goes, moves, changes a setting or its trigger flag, or a body turns
    /// kinematic or back: a frame that finds it where it was need not look at any collider.
    /// </summary>
    internal long ColliderStamp { get; private set; }

    /// <summary>A body's kinematic flag changed.</summary>
    internal void BodyKindChanged() => ColliderStamp++;

    // Colliders built and not yet destroyed: the list and the box table keep room for all of them.
    private int reservedColliders;

    internal void Reserve()
    {
        reservedColliders++;
        colliders.EnsureCapacity(reservedColliders);
        movedColliders.EnsureCapacity(reservedColliders);
    }

    internal void Unreserve() => reservedColliders--;

    /// <summary>Colliders built and not yet destroyed, switched on or not.</summary>
    internal int ReservedColliders => reservedColliders;

    internal void AddCollider(Collider c)
    {
        ColliderStamp++;
        c.MarkFresh();
        InsertById(colliders, c);
        c.World = this;
        c.Transform.Watch(c);
        boxesStale = true;
    }

    internal void RemoveCollider(Collider c)
    {
        ColliderStamp++;
        colliders.Remove(c);
        c.World = null;
        c.Transform.Unwatch(c);
        boxesStale = true;
        triggers.ColliderGone(c);
    }

    // The world box of every live collider, a row each in the order of the collider list, so a query can
    // pass over the boxes without touching the colliders themselves. Rows follow the colliders' transforms
    // and settings as they change; the table is laid out again when a collider comes or goes.
    private Vector3[] boxCenters = [];
    private Vector3[] boxExtents = [];
    // The corners a component per array, four rows to a vector, for the quick ray test.
    private float[] minX = [], minY = [], minZ = [], maxX = [], maxY = [], maxZ = [];
    private bool boxesStale = true;
    private readonly List<Collider> movedColliders = [];
    private readonly List<int> triggerRows = [];

    /// <summary>The rows of the triggers, in order (after <see cref="SyncBoxes"/>): a collider that is no trigger meets only these.</summary>
    internal List<int> TriggerRows => triggerRows;

    internal void TriggerKindChanged()
    {
        ColliderStamp++;
        boxesStale = true;
    }

    internal void NoteMoved(Collider c)
    {
        ColliderStamp++;
        if (c.BoxDirty || boxesStale) return;
        c.BoxDirty = true;
        movedColliders.Add(c);
    }

    /// <summary>Brings the box table up to date with every collider as it stands now.</summary>
    internal void SyncBoxes()
    {
        if (boxesStale)
        {
            int n = colliders.Count;
            if (boxCenters.Length < n)
            {
                int size = Math.Max(Math.Max(n, reservedColliders), boxCenters.Length * 2);
                boxCenters = new Vector3[size];
                boxExtents = new Vector3[size];
                // Whole vectors of four, so the last block of rows reads no further than the arrays.
                int padded = (size + 3) & ~3;
                minX = new float[padded];
                minY = new float[padded];
                minZ = new float[padded];
                maxX = new float[padded];
                maxY = new float[padded];
                maxZ = new float[padded];
            }
            triggerRows.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                c.Slot = i;
                c.BoxDirty = false;
                StoreBox(i, c);
                if (c.IsTrigger) triggerRows.Add(i);
            }
            foreach (var c in movedColliders) c.BoxDirty = false;
            movedColliders.Clear();
            boxesStale = false;
            boxVersion++;
            return;
        }
        if (movedColliders.Count > 0) boxVersion++;
        for (int i = 0; i < movedColliders.Count; i++)
        {
            var c = movedColliders[i];
            c.BoxDirty = false;
            if (c.World == this) StoreBox(c.Slot, c);
        }
        movedColliders.Clear();
    }

    private void StoreBox(int i, Collider c)
    {
        ref readonly var b = ref c.Shape.Bounds;
        boxCenters[i] = b.Center;
        boxExtents[i] = b.Extents;
        // The corners as the exact slab test works them out, so the quick test below takes the same differences.
        var min = b.Center - b.Extents;
        var max = b.Center + b.Extents;
        if (!IsFinite(min) || !IsFinite(max))
        {
            // A box beyond numbers: the quick test lets every ray through and the exact one decides.
            min = new Vector3(-float.MaxValue);
            max = new Vector3(float.MaxValue);
        }
        minX[i] = min.X;
        minY[i] = min.Y;
        minZ[i] = min.Z;
        maxX[i] = max.X;
        maxY[i] = max.Y;
        maxZ[i] = max.Z;
    }

    /// <summary>The world box of the collider in row <paramref name="i"/> (after <see cref="SyncBoxes"/>).</summary>
    internal Bounds BoxAt(int i) => new(boxCenters[i], boxExtents[i]);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Where a walk over the colliders a ray touches within a fixed reach stands.</summary>
    private struct RayScan
    {
        public RayProbe Probe;
        public Vector3 Origin, Direction;
        public float Reach;
        public bool IncludeTriggers;
        public int Block;
        public uint Rows;
    }

    private RayScan StartScan(Vector3 origin, Vector3 direction, float reach, bool includeTriggers)
    {
        SyncBoxes();
        return new RayScan { Probe = new RayProbe(origin, direction), Origin = origin, Direction = direction, Reach = reach, IncludeTriggers = includeTriggers, Block = -4 };
    }

    /// <summary>The next collider the ray crosses, in creation order: the quick test four rows at a time, then the exact one.</summary>
    private bool NextHit(ref RayScan scan, out Collider collider, out float distance, out Vector3 normal)
    {
        int n = colliders.Count;
        while (true)
        {
            while (scan.Rows == 0)
            {
                scan.Block += 4;
                if (scan.Block >= n)
                {
                    collider = null!;
                    distance = 0f;
                    normal = default;
                    return false;
                }
                scan.Rows = MayTouch(scan.Block, in scan.Probe, scan.Reach, n);
            }
            int i = scan.Block + BitOperations.TrailingZeroCount(scan.Rows);
            scan.Rows &= scan.Rows - 1;
            var c = colliders[i];
            if (!scan.IncludeTriggers && c.IsTrigger) continue;
            ref readonly var shape = ref c.Shape;
            if (!Geometry.RayTouchesBounds(shape.Bounds, scan.Origin, scan.Direction, scan.Reach)) continue;
            if (!Geometry.Ray(shape, scan.Origin, scan.Direction, scan.Reach, out distance, out normal)) continue;
            collider = c;
            return true;
        }
    }

    /// <summary>A normalised ray as the quick test wants it: each component in every lane, and the reciprocals of the direction.</summary>
    private readonly struct RayProbe
    {
        public readonly Vector128<float> OriginX, OriginY, OriginZ;
        public readonly Vector128<float> InverseX, InverseY, InverseZ;
        public readonly bool FlatX, FlatY, FlatZ;

        public RayProbe(Vector3 origin, Vector3 direction)
        {
            OriginX = Vector128.Create(origin.X);
            OriginY = Vector128.Create(origin.Y);
            OriginZ = Vector128.Create(origin.Z);
            InverseX = Vector128.Create(1f / direction.X);
            InverseY = Vector128.Create(1f / direction.Y);
            InverseZ = Vector128.Create(1f / direction.Z);
            FlatX = MathF.Abs(direction.X) < 1e-12f;
            FlatY = MathF.Abs(direction.Y) < 1e-12f;
            FlatZ = MathF.Abs(direction.Z) < 1e-12f;
        }
    }

    /// <summary>
    /// A quick form of <see cref="Geometry.RayTouchesBounds"/> for four rows from <paramref name="block"/>, one bit
    /// each: it multiplies by the reciprocal of the direction instead of dividing, and widens each slab by a
    /// few parts in a million to cover the different rounding, so it never turns away a box the exact test
    /// lets through (the differences it multiplies are the very ones the exact test divides).
    /// </summary>
    private uint MayTouch(int block, in RayProbe ray, float maxDistance, int rows)
    {
        var tMin = Vector128<float>.Zero;
        var tMax = Vector128.Create(maxDistance);
        var outside = Vector128<float>.Zero;
        Slab(Vector128.Create(minX, block), Vector128.Create(maxX, block), ray.OriginX, ray.InverseX, ray.FlatX, ref tMin, ref tMax, ref outside);
        Slab(Vector128.Create(minY, block), Vector128.Create(maxY, block), ray.OriginY, ray.InverseY, ray.FlatY, ref tMin, ref tMax, ref outside);
        Slab(Vector128.Create(minZ, block), Vector128.Create(maxZ, block), ray.OriginZ, ray.InverseZ, ray.FlatZ, ref tMin, ref tMax, ref outside);
        var missed = outside | Vector128.GreaterThan(tMin, tMax);
        uint touching = ~missed.ExtractMostSignificantBits() & 0b1111;
        int left = rows - block;
        return left >= 4 ? touching : touching & ((1u << left) - 1);
    }

    private static void Slab(Vector128<float> low, Vector128<float> high, Vector128<float> o, Vector128<float> inverse, bool flat,
        ref Vector128<float> tMin, ref Vector128<float> tMax, ref Vector128<float> outside)
    {
        if (flat)
        {
            // Parallel to the slab: in it or not, as the exact test asks.
            outside |= ~(Vector128.GreaterThanOrEqual(o, low) & Vector128.LessThanOrEqual(o, high));
            return;
        }
        var t1 = (low - o) * inverse;
        var t2 = (high - o) * inverse;
        // The native forms: no value here is NaN (boxes beyond numbers were stored as the widest finite box).
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MaxNative(t1, t2);
        var slack = Vector128.Create(1e-5f);
        var tiny = Vector128.Create(1e-30f);
        tMin = Vector128.MaxNative(tMin, near - Vector128.Abs(near) * slack - tiny);
        tMax = Vector128.MinNative(tMax, far + Vector128.Abs(far) * slack + tiny);
    }

    internal void AddBody(RigidBody body)
    {
        InsertById(bodies, body);
        BodyEpoch++;
    }

    internal void RemoveBody(RigidBody body)
    {
        bodies.Remove(body);
        BodyEpoch++;
    }

    private static void InsertById<T>(List<T> list, T item) where T : Component
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Id > item.Id) at--;
        list.Insert(at, item);
    }
}
