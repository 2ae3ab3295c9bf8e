/*
 * Places box, sphere and capsule colliders in the world and answers overlap, push-out and ray
 * questions about them. A collider's BuildShape fills a WorldShape through Box or Rounded, and the
 * Geometry methods then only read it, so they keep no state and need no order of calls. Spheres
 * and capsules share one path, because both are a core segment with a radius, and box pairs go
 * through a separating-axis test instead. Mixed pairs measure the distance from the segment to the
 * box in the box's own axes. CharacterMover.Move applies the normal and depth from Penetration
 * directly as a position correction, so their sign and scale matter.
 */
using System.Numerics;

namespace NightShift.Platform;

/// <summary>The three collider shapes.</summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a core segment <see cref="A"/>–<see cref="B"/>
/// grown by <see cref="Radius"/> (a sphere's segment is a point); boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>
    /// Half sizes and axes are filled in only by Box. On a rounded shape they stay zero, so check
    /// IsBox before using ToLocal, ToWorldDirection or Axis.
    /// </summary>
    public Vector3 HalfExtents;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // System.Numerics treats vectors as rows, so each matrix row is where the matching local
        // unit axis ends up in the world. Keeping the rows as axes turns later conversions into
        // plain dot products; they must stay unit length and perpendicular for local distances to
        // equal world distances.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
            A = center,
            B = center,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
        };
        // Half the box's span along each world axis: the sum of what each turned half size
        // contributes, taken as absolute values so that no contributions cancel. Half extents (2,
        // 1, 1) turned 90 degrees about Y reach (1, 1, 2).
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        shape.Bounds = new Bounds(center, reach);
        return shape;
    }

    /// <summary>
    /// The two core ends decide the kind: exactly equal ends make a sphere. CapsuleCollider and
    /// CharacterMover clamp their half length at 0, so a height below twice the radius arrives here
    /// as a == b.
    /// </summary>
    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            A = a,
            B = b,
            Radius = radius,
            Bounds = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public readonly bool IsBox => Kind == ShapeKind.Box;

    /// <summary>A world point in the box's own axes, relative to its centre.</summary>
    public readonly Vector3 ToLocal(Vector3 point)
    {
        // Dot products with the axes undo the rotation without a matrix inverse, which holds only
        // because the axes are perpendicular unit vectors.
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A world direction in the box's own axes.</summary>
    public readonly Vector3 ToLocalDirection(Vector3 direction) =>
        new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));

    /// <summary>A direction in the box's own axes carried into the world.</summary>
    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The box's own axis 0, 1 or 2 in the world.</summary>
    public readonly Vector3 Axis(int index) => index switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
}

/// <summary>Overlap, penetration and ray tests between placed shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Serves as a length in some tests and as a squared length in others. Against a squared length
    /// it treats segments up to about 0.001 long as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>True when the two shapes share a point.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        if (a.IsBox && b.IsBox) return BoxBox(a, b, out _, out _, wantDepth: false);
        // The rounded shape touches the box when its core segment comes within its radius. A
        // distance equal to the radius counts as overlap here, whereas Penetration reports false
        // for shapes that merely touch.
        if (a.IsBox) return SegmentBoxDistance(b.A, b.B, a, out _, out _) <= b.Radius;
        if (b.IsBox) return SegmentBoxDistance(a.A, a.B, b, out _, out _) <= a.Radius;
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var p, out var q);
        float reach = a.Radius + b.Radius;
        // Comparing squares avoids a square root; both sides are non-negative, so the order is
        // unchanged.
        return Vector3.DistanceSquared(p, q) <= reach * reach;
    }

    /// <summary>
    /// How far and in which direction <paramref name="a"/> must move to stop overlapping <paramref name="b"/>.
    /// The normal points from b towards a. False when they do not overlap.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        // BoxBox accepts boxes that merely touch, with depth 0. The extra test turns that into no
        // penetration, so a true result always comes with a positive push.
        if (a.IsBox && b.IsBox) return BoxBox(a, b, out normal, out depth, wantDepth: true) && depth > 0;
        if (b.IsBox) return RoundedBoxPenetration(a, b, out normal, out depth);
        if (a.IsBox)
        {
            // The helper takes the rounded shape first and gives a normal from the box towards it.
            // Here the box is a, so the normal is flipped to keep pointing from b towards a; the
            // depth is the same either way.
            bool hit = RoundedBoxPenetration(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var p, out var q);
        float reach = a.Radius + b.Radius;
        var between = p - q;
        float distance = between.Length();
        if (distance >= reach) return false;
        // When the cores meet, the vector between them has no usable direction, and dividing by
        // its length would give NaN or noise. A substitute direction is used, and depth is then
        // close to the full sum of the radii.
        normal = distance > Epsilon ? between / distance : Perpendicular(a.B - a.A, b.B - b.A);
        depth = reach - distance;
        return true;
    }

    /// <summary>
    /// The normal points from the box towards the rounded shape. On a false result normal and depth
    /// may still hold values, so callers must look at the return value first.
    /// </summary>
    private static bool RoundedBoxPenetration(in WorldShape rounded, in WorldShape box, out Vector3 normal, out float depth)
    {
        float distance = SegmentBoxDistance(rounded.A, rounded.B, box, out var onSegment, out var onBox);
        if (distance > Epsilon)
        {
            normal = (onSegment - onBox) / distance;
            depth = rounded.Radius - distance;
            return depth > 0;
        }

        // The core itself is inside the box: push out through the nearest face.
        var p0 = box.ToLocal(rounded.A);
        // Both ends are taken into the box's axes so that the whole segment, not just its nearest
        // point, is pushed clear.
        var p1 = box.ToLocal(rounded.B);
        var low = Vector3.Min(p0, p1);
        var high = Vector3.Max(p0, p1);
        depth = float.MaxValue;
        var local = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float h = box.HalfExtents[axis];
            // To leave through the positive face, the segment's lowest point must end one radius
            // beyond it; through the negative face, its highest point must. With half size 1, both
            // ends at 0.8 and radius 0.5, up is 1 - 0.8 + 0.5 = 0.7 and down is 0.8 + 1 + 0.5 =
            // 2.3, so up wins. Equal depths keep the earlier axis, and the positive side first.
            float up = h - low[axis] + rounded.Radius;
            float down = high[axis] + h + rounded.Radius;
            if (up < depth) { depth = up; local = Unit(axis, 1); }
            if (down < depth) { depth = down; local = Unit(axis, -1); }
        }
        normal = box.ToWorldDirection(local);
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; with <paramref name="wantDepth"/> also the smallest push for a.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, bool wantDepth)
    {
        normal = default;
        depth = float.MaxValue;
        var offset = b.Center - a.Center;
        // Fifteen candidate axes: three face normals of a, three of b, and the nine cross products
        // of their edges. Two convex boxes are apart exactly when their projections are apart on
        // one of these.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float lengthSquared = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise reliably.
                // Skipping it loses nothing substantial, since the face axes already cover that
                // arrangement.
                if (lengthSquared < 1e-8f) continue;
                // Unit length is needed so that overlap is a world distance, comparable between
                // axes and usable as a push.
                axis /= MathF.Sqrt(lengthSquared);
            }
            float reachA = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.HalfExtents.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.HalfExtents.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.HalfExtents.Z;
            float reachB = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.HalfExtents.Z;
            float along = Vector3.Dot(offset, axis);
            float overlap = reachA + reachB - MathF.Abs(along);
            // One gap proves the boxes apart. An overlap of exactly 0 passes, so touching boxes
            // count as meeting. Normal and depth may hold a partial result on this exit.
            if (overlap < 0) return false;
            if (!wantDepth) continue;
            // Edge axes must be clearly better than a face to win; faces give steadier contacts.
            float score = i < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // With a face overlap of 0.1, an edge overlap of 0.095 scores 0.09985 and wins, while
            // 0.096 scores 0.1009 and loses.
            if (score < depth)
            {
                depth = score;
                // A positive offset means b lies further along the axis, so a has to go the other
                // way.
                normal = along > 0 ? -axis : axis;
                // The handicap is only for choosing; the depth handed back must be the true
                // overlap, or the push would be too long.
                if (i >= 6) depth = overlap;
            }
        }
        return true;
    }

    /// <summary>Distance between a segment and a box, with the closest points of each (0 when they meet).</summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // Working in the box's axes makes it axis-aligned around the origin, so each axis can be
        // clipped and clamped on its own.
        var p0 = box.ToLocal(a);
        var p1 = box.ToLocal(b);
        var h = box.HalfExtents;
        var d = p1 - p0;

        // Does the segment cross the box at all?
        float tMin = 0, tMax = 1;
        bool crosses = true;
        for (int axis = 0; axis < 3 && crosses; axis++)
        {
            float o = p0[axis], dir = d[axis], extent = h[axis];
            if (MathF.Abs(dir) < 1e-12f)
            {
                // The segment does not move along this axis, so dividing by dir would fail. It
                // either stays between the two faces throughout or misses the box.
                if (o < -extent || o > extent) crosses = false;
                continue;
            }
            float t1 = (-extent - o) / dir, t2 = (extent - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The range of t inside the box shrinks with each axis; once it is empty, the segment
            // misses. Starting from 0 to 1 confines the test to the segment rather than its
            // infinite line.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) crosses = false;
        }
        if (crosses)
        {
            // The reported point is where the segment first meets the box, or a itself when a is
            // already inside. Both closest points coincide, so callers cannot derive a normal from
            // them at distance 0.
            onSegment = a + (b - a) * tMin;
            onBox = onSegment;
            return 0;
        }

        float t = ClosestParameterToBox(p0, d, h);
        var local = p0 + d * t;
        var clamped = Vector3.Clamp(local, -h, h);
        onSegment = a + (b - a) * t;
        onBox = box.Center + box.ToWorldDirection(clamped);
        return Vector3.Distance(local, clamped);
    }

    /// <summary>
    /// The parameter in [0, 1] of the point of p0 + d·t nearest to the box of half sizes h around the origin.
    /// The squared distance is a convex quadratic between the parameters where the segment crosses a face
    /// plane, so the minimum of each piece is found in closed form.
    /// </summary>
    private static float ClosestParameterToBox(Vector3 p0, Vector3 d, Vector3 h)
    {
        // Eight slots are exactly enough: the two ends plus at most two face crossings on each of
        // three axes.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float dir = d[axis];
            if (MathF.Abs(dir) < 1e-12f) continue;
            float t1 = (-h[axis] - p0[axis]) / dir, t2 = (h[axis] - p0[axis]) / dir;
            if (t1 > 0 && t1 < 1) cuts[count++] = t1;
            if (t2 > 0 && t2 < 1) cuts[count++] = t2;
        }
        cuts[count++] = 1;
        // Insertion sort, since the crossings were gathered axis by axis and the pieces below must
        // run in rising order of t.
        for (int i = 1; i < count; i++)
        {
            float item = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > item)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = item;
        }

        float bestT = 0, best = float.MaxValue;
        for (int piece = 0; piece + 1 < count; piece++)
        {
            float a = cuts[piece], b = cuts[piece + 1];
            // No face plane is crossed inside a piece, so its middle tells for the whole piece
            // which side of each face the segment is on.
            var middle = p0 + d * ((a + b) * 0.5f);
            // Within the piece each axis stays below, inside or above the box: only the outside ones count.
            float slope = 0, curve = 0;
            for (int axis = 0; axis < 3; axis++)
            {
                float m = middle[axis];
                if (m >= -h[axis] && m <= h[axis]) continue;
                float face = m > 0 ? h[axis] : -h[axis];
                slope += d[axis] * (p0[axis] - face);
                curve += d[axis] * d[axis];
            }
            // The derivative of the squared distance is zero at -slope / curve, clamped because
            // the formula holds only within this piece. With no movement on the outside axes the
            // distance is constant, so the start serves. For p0 (3, 0, 0), d (-1, 2, 0) and h (1,
            // 1, 1), the cuts are 0, 0.5 and 1; the second piece has slope -4 and curve 5, giving
            // t = 0.8 and squared distance 1.8, against 2.25 for the first.
            float t = curve > 1e-12f ? Math.Clamp(-slope / curve, a, b) : a;
            var at = p0 + d * t;
            float distance = Vector3.DistanceSquared(at, Vector3.Clamp(at, -h, h));
            if (distance < best)
            {
                best = distance;
                bestT = t;
            }
        }
        return bestT;
    }

    /// <summary>Closest points between two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments too short to have a direction are treated as points, which keeps a and e out of
        // the divisions below.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // For nearly parallel segments the denominator vanishes and many pairs are equally
                // close, so s = 0 is taken and t follows from it.
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0, 1) : 0;
                t = (b * s + f) / e;
                // The best t for this s fell outside the second segment. Clamping t moves that
                // point, so s must be solved again for the end now used and clamped in turn.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point of a segment to a point.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon) return a;
        // Projects p onto the line and clamps to the ends, so a point beyond an end gives that
        // end.
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0, 1);
    }

    /// <summary>
    /// Where a ray (unit direction) enters the shape, within <paramref name="maxDistance"/>. A ray starting
    /// inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // The direction must have unit length, as the sphere and capsule formulas leave out its
        // square and distances are read straight from the ray parameter.
        bool hit = shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, out distance, out normal),
            ShapeKind.Sphere => RaySphere(shape.A, shape.Radius, origin, direction, out distance, out normal),
            _ => RayCapsule(shape, origin, direction, out distance, out normal),
        };
        // The shape tests ignore the range, so distance can be non-zero on a false result.
        return hit && distance <= maxDistance;
    }

    /// <summary>Quick rejection: can a ray reach this box within the distance at all?</summary>
    public static bool RayTouchesBounds(in Bounds bounds, Vector3 origin, Vector3 direction, float maxDistance)
    {
        var min = bounds.Center - bounds.Extents;
        var max = bounds.Center + bounds.Extents;
        // Starting at 0 ignores what lies behind the origin and lets a ray that begins inside the
        // box pass. The range narrows from axis to axis, and the first empty one ends the chain.
        float tMin = 0, tMax = maxDistance;
        return Slab(origin.X, direction.X, min.X, max.X, ref tMin, ref tMax)
            && Slab(origin.Y, direction.Y, min.Y, max.Y, ref tMin, ref tMax)
            && Slab(origin.Z, direction.Z, min.Z, max.Z, ref tMin, ref tMax);
    }

    private static bool Slab(float o, float d, float low, float high, ref float tMin, ref float tMax)
    {
        // A ray parallel to these faces leaves the range as it is; it only has to run between
        // them.
        if (MathF.Abs(d) < 1e-12f) return o >= low && o <= high;
        float t1 = (low - o) / d, t2 = (high - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(direction);
        var h = box.HalfExtents;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < -h[axis] || o[axis] > h[axis]) return false;
                continue;
            }
            float t1 = (-h[axis] - o[axis]) / d[axis], t2 = (h[axis] - o[axis]) / d[axis];
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The box is entered at the latest of the per-axis entries, and that axis names the
            // face hit.
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; }
            tExit = MathF.Min(tExit, t2);
        }
        // A negative entry means the origin is inside the box or the box is behind it; both count
        // as a miss. No entry axis at all means a direction of practically zero.
        if (enterAxis < 0 || tEnter > tExit || tEnter < 0) return false;
        distance = tEnter;
        // The normal faces back against the ray: local direction +X enters through the -X face.
        normal = box.ToWorldDirection(Unit(enterAxis, d[enterAxis] > 0 ? -1 : 1));
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - center;
        float c = Vector3.Dot(oc, oc) - radius * radius;
        // c is negative only when the origin is inside the sphere, and such a ray does not hit.
        if (c < 0) return false;
        float b = Vector3.Dot(oc, direction);
        float discriminant = b * b - c;
        if (discriminant < 0) return false;
        // The smaller root is the entry point. For radius 1 at the origin and a ray from (-3, 0,
        // 0) along +X, c = 8, b = -3 and the discriminant is 1, so t = 3 - 1 = 2.
        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0) return false;
        distance = t;
        // A sphere of radius 0 has no surface direction to divide out, so the normal simply
        // opposes the ray.
        normal = radius > 0 ? (origin + direction * t - center) / radius : -direction;
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        float r = capsule.Radius;
        // The inside test covers the whole capsule up front. The cap spheres alone would not
        // notice an origin in the middle section and could report a far cap from within.
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(capsule.A, capsule.B, origin)) < r * r) return false;

        bool found = false;
        float best = float.MaxValue;
        var ba = capsule.B - capsule.A;
        var oa = origin - capsule.A;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, direction), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(direction, oa), oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        // qa shrinks to 0 as the ray becomes parallel to the core; such a ray can enter only
        // through a cap, so the side is skipped.
        if (qa > Epsilon)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                // y is the hit's position along the core scaled by baba, so only values between 0
                // and baba lie on the side rather than on the endless cylinder. With A (0, 0, 0),
                // B (0, 2, 0), radius 0.5 and a ray from (-3, 1, 0) along +X, t = 2.5 and y = 2
                // out of 4, with normal (-1, 0, 0).
                if (t >= 0 && y > 0 && y < baba)
                {
                    found = true;
                    best = t;
                    normal = (oa + direction * t - ba * (y / baba)) / r;
                }
            }
        }
        // The caps are tested as whole spheres; keeping the smallest distance discards cap hits
        // that lie behind the side already entered.
        if (RaySphere(capsule.A, r, origin, direction, out float ta, out var na) && ta < best)
        {
            found = true;
            best = ta;
            normal = na;
        }
        if (RaySphere(capsule.B, r, origin, direction, out float tb, out var nb) && tb < best)
        {
            found = true;
            best = tb;
            normal = nb;
        }
        distance = best;
        return found;
    }

    private static Vector3 Unit(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0, 0),
        1 => new Vector3(0, sign, 0),
        _ => new Vector3(0, 0, sign),
    };

    /// <summary>
    /// Supplies a unit normal when two cores meet. Crossing segments get the direction
    /// perpendicular to both; two spheres with the same centre have no directions to cross and end
    /// at the Y axis, so the result is never a zero vector.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 u, Vector3 v)
    {
        var n = Vector3.Cross(u, v);
        if (n.LengthSquared() < Epsilon) n = Vector3.Cross(u.LengthSquared() > Epsilon ? u : Vector3.UnitX, Vector3.UnitX);
        if (n.LengthSquared() < Epsilon) n = Vector3.UnitY;
        return Vector3.Normalize(n);
    }
}
