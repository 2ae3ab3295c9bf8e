using System.Numerics;
using System.Runtime.CompilerServices;

namespace NightShift.Platform;

/// <summary>Up to eight points in the ground plane, held inline so that footprints never allocate.</summary>
[InlineArray(8)]
internal struct GroundPoints
{
    private Vector2 first;
}

/// <summary>
/// Where a box placed by a transform stands on the ground: the convex outline of its corners seen from
/// above (x, z), its ground bounds and its height range. Cells are tested against the outline itself, so
/// a door turned on its hinge blocks the cells it covers, not its whole bounding square.
/// </summary>
internal struct BoxFootprint : IEquatable<BoxFootprint>
{
    private GroundPoints hull;

    /// <summary>Number of outline points (counter-clockwise); 0 for an empty footprint.</summary>
    public int Count;

    /// <summary>Lower corner of the ground bounds.</summary>
    public Vector2 Min;

    /// <summary>Upper corner of the ground bounds.</summary>
    public Vector2 Max;

    /// <summary>Lowest world height of the box.</summary>
    public float MinY;

    /// <summary>Highest world height of the box.</summary>
    public float MaxY;

    public readonly Vector2 this[int i] => hull[i];

    /// <summary>The footprint of a local box (centre, size) under a local-to-world matrix.</summary>
    public static BoxFootprint Of(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        Span<Vector2> ground = stackalloc Vector2[8];
        var half = size * 0.5f;
        var fp = new BoxFootprint { Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue), MinY = float.MaxValue, MaxY = float.MinValue };
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(local, localToWorld);
            ground[i] = new Vector2(w.X, w.Z);
            fp.Min = Vector2.Min(fp.Min, ground[i]);
            fp.Max = Vector2.Max(fp.Max, ground[i]);
            fp.MinY = MathF.Min(fp.MinY, w.Y);
            fp.MaxY = MathF.Max(fp.MaxY, w.Y);
        }
        fp.Count = ConvexHull(ground, ref fp.hull);
        return fp;
    }

    /// <summary>True when the outline overlaps the open square [min, max] by more than a hair (touching edges do not count).</summary>
    public readonly bool OverlapsSquare(Vector2 min, Vector2 max)
    {
        const float Hair = 1e-4f;
        if (Count == 0) return false;
        if (Max.X <= min.X + Hair || Min.X >= max.X - Hair || Max.Y <= min.Y + Hair || Min.Y >= max.Y - Hair) return false;
        // Separating axes: the square's own (done above) and each outline edge's normal.
        for (int i = 0; i < Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % Count];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f) continue;
            var axis = new Vector2(-edge.Y, edge.X);
            float lo = float.MaxValue, hi = float.MinValue;
            for (int j = 0; j < Count; j++)
            {
                float p = Vector2.Dot(hull[j], axis);
                lo = MathF.Min(lo, p);
                hi = MathF.Max(hi, p);
            }
            float s0 = Vector2.Dot(min, axis), s1 = Vector2.Dot(new Vector2(max.X, min.Y), axis);
            float s2 = Vector2.Dot(max, axis), s3 = Vector2.Dot(new Vector2(min.X, max.Y), axis);
            float sLo = MathF.Min(MathF.Min(s0, s1), MathF.Min(s2, s3));
            float sHi = MathF.Max(MathF.Max(s0, s1), MathF.Max(s2, s3));
            float hair = Hair * axis.Length();
            if (hi <= sLo + hair || sHi <= lo + hair) return false;
        }
        return true;
    }

    // Andrew's monotone chain over at most eight points, in place on the stack.
    private static int ConvexHull(Span<Vector2> pts, ref GroundPoints hull)
    {
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = p;
        }
        Span<Vector2> h = stackalloc Vector2[16];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], pts[i]) <= 0) k--;
            h[k++] = pts[i];
        }
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(h[k - 2], h[k - 1], pts[i]) <= 0) k--;
            h[k++] = pts[i];
        }
        int count = Math.Max(1, Math.Min(k - 1, 8));
        for (int i = 0; i < count; i++) hull[i] = h[i];
        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    public readonly bool Equals(BoxFootprint other)
    {
        if (Count != other.Count || Min != other.Min || Max != other.Max || MinY != other.MinY || MaxY != other.MaxY) return false;
        for (int i = 0; i < Count; i++)
        {
            if (hull[i] != other.hull[i]) return false;
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is BoxFootprint other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Count, Min, Max, MinY, MaxY);
}

/// <summary>
/// A footprint as it was counted onto the grid, so that it can be taken off again on the same cells when
/// its blocker moves or goes; it belongs to one full laying of the grid (its generation).
/// </summary>
internal struct LaidBlock
{
    /// <summary>True while the footprint is counted on the grid.</summary>
    public bool On;

    /// <summary>The footprint as counted.</summary>
    public BoxFootprint Footprint;

    /// <summary>The full laying it was counted in.</summary>
    public int Generation;

    /// <summary>True when the grid holds exactly this footprint, or holds nothing and nothing is wanted.</summary>
    public readonly bool Holds(bool blocks, in BoxFootprint footprint, int generation) =>
        blocks ? On && Generation == generation && Footprint.Equals(footprint) : !On || Generation != generation;
}
