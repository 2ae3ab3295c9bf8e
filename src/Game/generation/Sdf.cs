using System.Numerics;

namespace NightShift.Game;

/// <summary>What a surface is painted with: its colour and how much of a worn fabric's mottle and grime it shows (0 for bare metal or plastic).</summary>
internal readonly record struct Paint(Vector3 Rgb, float Fur)
{
    /// <summary>A paint from 0-1 colour values.</summary>
    public static Paint Of(float r, float g, float b, float fur = 0f) => new(new Vector3(r, g, b), fur);

    /// <summary>Blends two paints.</summary>
    public static Paint Lerp(Paint a, Paint b, float t) => new(Vector3.Lerp(a.Rgb, b.Rgb, t), a.Fur + (b.Fur - a.Fur) * t);
}

/// <summary>
/// A solid as a signed distance (negative inside, in metres) and a paint at every point, built from
/// primitives joined by smooth unions, carved by subtraction and roughened by noise. A shape is data: it
/// writes itself out, and what it writes is its recipe's key in the asset cache.
/// </summary>
internal abstract class Sdf
{
    /// <summary>Signed distance from a point to the surface.</summary>
    public abstract float Distance(Vector3 p);

    /// <summary>The paint at a point on or near the surface.</summary>
    public abstract Paint PaintAt(Vector3 p);

    /// <summary>Writes the shape's kind and every number it is made of.</summary>
    public abstract void Write(BinaryWriter w);

    protected static void Put(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>The shapes joined, blended over <paramref name="k"/> metres where they meet.</summary>
    public static Sdf Union(float k, params Sdf[] parts) => new UnionSdf(k, parts);

    /// <summary>This shape with another carved out of it, the cut's edge rounded over <paramref name="k"/> metres; the cut shows <paramref name="inside"/> if given.</summary>
    public Sdf Minus(Sdf cut, float k = 0f, Paint? inside = null) => new SubtractSdf(this, cut, k, inside);

    /// <summary>Where this shape and another overlap.</summary>
    public Sdf And(Sdf other, float k = 0f) => new IntersectSdf(this, other, k);

    /// <summary>This shape painted one paint throughout.</summary>
    public Sdf Painted(Paint paint) => new PaintSdf(this, paint);

    /// <summary>This shape turned by Euler angles (degrees, Y then X then Z as the transforms apply them) about <paramref name="pivot"/>, then moved by <paramref name="move"/>.</summary>
    public Sdf Turned(Vector3 degrees, Vector3 pivot = default, Vector3 move = default) => new TurnSdf(this, degrees, pivot, move);

    /// <summary>This shape mirrored across the YZ plane: what it has at +X it also has at −X.</summary>
    public Sdf MirroredX() => new MirrorSdf(this);

    /// <summary>This shape's surface pushed in and out by up to <paramref name="amplitude"/>/2 metres of noise of a scale (cycles a metre).</summary>
    public Sdf Rough(float amplitude, float frequency, int seed) => new RoughSdf(this, amplitude, frequency, seed);

    /// <summary>This shape grown outward (a negative amount shrinks it).</summary>
    public Sdf Grown(float by) => new GrowSdf(this, by);

    /// <summary>A hollow shell of this shape, <paramref name="thickness"/> thick, its outside where the shape's is.</summary>
    public Sdf Shell(float thickness) => new ShellSdf(this, thickness);

    /// <summary>A ball.</summary>
    public static Sdf Sphere(Vector3 c, float r) => new SphereSdf(c, r);

    /// <summary>An ellipsoid of half sizes <paramref name="radii"/> (distance good near its surface).</summary>
    public static Sdf Ellipsoid(Vector3 c, Vector3 radii) => new EllipsoidSdf(c, radii);

    /// <summary>A rod from a to b whose radius goes from <paramref name="ra"/> to <paramref name="rb"/>, rounded ends.</summary>
    public static Sdf Capsule(Vector3 a, Vector3 b, float ra, float rb) => new CapsuleSdf(a, b, ra, rb);

    /// <summary>A box of half sizes, its edges rounded by <paramref name="round"/>.</summary>
    public static Sdf Box(Vector3 c, Vector3 half, float round = 0f) => new BoxSdf(c, half, round);

    /// <summary>An upright cylinder (along Y), its edges rounded by <paramref name="round"/>.</summary>
    public static Sdf Cylinder(Vector3 c, float radius, float halfHeight, float round = 0f) => new CylinderSdf(c, radius, halfHeight, round);

    /// <summary>A ring about the Y axis.</summary>
    public static Sdf Torus(Vector3 c, float major, float minor) => new TorusSdf(c, major, minor);

    /// <summary>Polynomial smooth minimum and the blend weight of <paramref name="b"/> (1 where b alone counts).</summary>
    internal static (float D, float H) SmoothMin(float a, float b, float k)
    {
        if (k <= 0f) return a < b ? (a, 0f) : (b, 1f);
        float h = Math.Clamp(0.5f + 0.5f * (a - b) / k, 0f, 1f);
        return (b + (a - b) * (1f - h) - k * h * (1f - h), h);
    }
}

internal sealed class UnionSdf(float k, Sdf[] parts) : Sdf
{
    public override float Distance(Vector3 p)
    {
        float d = parts[0].Distance(p);
        for (int i = 1; i < parts.Length; i++) d = SmoothMin(d, parts[i].Distance(p), k).D;
        return d;
    }

    public override Paint PaintAt(Vector3 p)
    {
        float d = parts[0].Distance(p);
        var paint = parts[0].PaintAt(p);
        for (int i = 1; i < parts.Length; i++)
        {
            float di = parts[i].Distance(p);
            // Far from a part its paint does not count: skips most of the tree.
            if (di > d + k) continue;
            var (nd, h) = SmoothMin(d, di, k);
            paint = h <= 0f ? paint : Paint.Lerp(paint, parts[i].PaintAt(p), h);
            d = nd;
        }
        return paint;
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)1);
        w.Write(k);
        w.Write(parts.Length);
        foreach (var s in parts) s.Write(w);
    }
}

internal sealed class SubtractSdf(Sdf a, Sdf cut, float k, Paint? inside) : Sdf
{
    public override float Distance(Vector3 p) => -SmoothMin(-a.Distance(p), cut.Distance(p), k).D;

    public override Paint PaintAt(Vector3 p)
    {
        if (inside is not Paint cutPaint) return a.PaintAt(p);
        float da = a.Distance(p), dc = -cut.Distance(p);
        // Where the cut's wall is the surface, it shows what is under the skin.
        return dc > da - k * 0.5f ? cutPaint : a.PaintAt(p);
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)2);
        w.Write(k);
        w.Write(inside.HasValue);
        if (inside is Paint i)
        {
            Put(w, i.Rgb);
            w.Write(i.Fur);
        }
        a.Write(w);
        cut.Write(w);
    }
}

internal sealed class IntersectSdf(Sdf a, Sdf b, float k) : Sdf
{
    public override float Distance(Vector3 p)
    {
        float da = a.Distance(p);
        // Well outside the first shape the overlap is too: its distance stands in, a safe underestimate,
        // and the second (often the costly one) is not asked.
        if (da > 0.03f + k) return da;
        return -SmoothMin(-da, -b.Distance(p), k).D;
    }

    public override Paint PaintAt(Vector3 p) => a.PaintAt(p);

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)3);
        w.Write(k);
        a.Write(w);
        b.Write(w);
    }
}

internal sealed class PaintSdf(Sdf shape, Paint paint) : Sdf
{
    public override float Distance(Vector3 p) => shape.Distance(p);

    public override Paint PaintAt(Vector3 p) => paint;

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)4);
        Put(w, paint.Rgb);
        w.Write(paint.Fur);
        shape.Write(w);
    }
}

internal sealed class TurnSdf : Sdf
{
    private readonly Sdf shape;
    private readonly Vector3 degrees, pivot, move;
    private readonly Quaternion inverse;

    public TurnSdf(Sdf shape, Vector3 degrees, Vector3 pivot, Vector3 move)
    {
        this.shape = shape;
        this.degrees = degrees;
        this.pivot = pivot;
        this.move = move;
        const float r = MathF.PI / 180f;
        var q = Quaternion.CreateFromYawPitchRoll(degrees.Y * r, degrees.X * r, degrees.Z * r);
        inverse = Quaternion.Conjugate(q);
    }

    private Vector3 Local(Vector3 p) => Vector3.Transform(p - move - pivot, inverse) + pivot;

    public override float Distance(Vector3 p) => shape.Distance(Local(p));

    public override Paint PaintAt(Vector3 p) => shape.PaintAt(Local(p));

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)5);
        Put(w, degrees);
        Put(w, pivot);
        Put(w, move);
        shape.Write(w);
    }
}

internal sealed class MirrorSdf(Sdf shape) : Sdf
{
    public override float Distance(Vector3 p) => shape.Distance(p with { X = MathF.Abs(p.X) });

    public override Paint PaintAt(Vector3 p) => shape.PaintAt(p with { X = MathF.Abs(p.X) });

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)6);
        shape.Write(w);
    }
}

internal sealed class RoughSdf(Sdf shape, float amplitude, float frequency, int seed) : Sdf
{
    public override float Distance(Vector3 p)
    {
        float d = shape.Distance(p);
        // Noise only matters near the surface; far away the plain distance is good enough and cheaper.
        if (MathF.Abs(d) > amplitude * 4f) return d;
        var q = p * frequency;
        return d + (Noise3.Fractal(q.X, q.Y, q.Z, 2, seed) - 0.5f) * amplitude;
    }

    public override Paint PaintAt(Vector3 p) => shape.PaintAt(p);

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)7);
        w.Write(amplitude);
        w.Write(frequency);
        w.Write(seed);
        shape.Write(w);
    }
}

internal sealed class GrowSdf(Sdf shape, float by) : Sdf
{
    public override float Distance(Vector3 p) => shape.Distance(p) - by;

    public override Paint PaintAt(Vector3 p) => shape.PaintAt(p);

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)8);
        w.Write(by);
        shape.Write(w);
    }
}

internal sealed class ShellSdf(Sdf shape, float thickness) : Sdf
{
    public override float Distance(Vector3 p)
    {
        float d = shape.Distance(p);
        return MathF.Max(d, -d - thickness);
    }

    public override Paint PaintAt(Vector3 p) => shape.PaintAt(p);

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)9);
        w.Write(thickness);
        shape.Write(w);
    }
}

internal abstract class PrimitiveSdf : Sdf
{
    private static readonly Paint Unpainted = Paint.Of(0.5f, 0.5f, 0.5f);

    public override Paint PaintAt(Vector3 p) => Unpainted;
}

internal sealed class SphereSdf(Vector3 c, float r) : PrimitiveSdf
{
    public override float Distance(Vector3 p) => Vector3.Distance(p, c) - r;

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)20);
        Put(w, c);
        w.Write(r);
    }
}

internal sealed class EllipsoidSdf(Vector3 c, Vector3 radii) : PrimitiveSdf
{
    public override float Distance(Vector3 p)
    {
        var q = p - c;
        float k0 = (q / radii).Length();
        float k1 = (q / (radii * radii)).Length();
        return k1 < 1e-9f ? -MathF.Min(radii.X, MathF.Min(radii.Y, radii.Z)) : k0 * (k0 - 1f) / k1;
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)21);
        Put(w, c);
        Put(w, radii);
    }
}

internal sealed class CapsuleSdf(Vector3 a, Vector3 b, float ra, float rb) : PrimitiveSdf
{
    private readonly Vector3 ab = b - a;
    private readonly float len2 = MathF.Max((b - a).LengthSquared(), 1e-12f);

    public override float Distance(Vector3 p)
    {
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)22);
        Put(w, a);
        Put(w, b);
        w.Write(ra);
        w.Write(rb);
    }
}

internal sealed class BoxSdf(Vector3 c, Vector3 half, float round) : PrimitiveSdf
{
    public override float Distance(Vector3 p)
    {
        var q = Vector3.Abs(p - c) - half + new Vector3(round);
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - round;
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)23);
        Put(w, c);
        Put(w, half);
        w.Write(round);
    }
}

internal sealed class CylinderSdf(Vector3 c, float radius, float halfHeight, float round) : PrimitiveSdf
{
    public override float Distance(Vector3 p)
    {
        var q = p - c;
        float dx = MathF.Sqrt(q.X * q.X + q.Z * q.Z) - radius + round, dy = MathF.Abs(q.Y) - halfHeight + round;
        float ox = MathF.Max(dx, 0f), oy = MathF.Max(dy, 0f);
        return MathF.Min(MathF.Max(dx, dy), 0f) + MathF.Sqrt(ox * ox + oy * oy) - round;
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)24);
        Put(w, c);
        w.Write(radius);
        w.Write(halfHeight);
        w.Write(round);
    }
}

internal sealed class TorusSdf(Vector3 c, float major, float minor) : PrimitiveSdf
{
    public override float Distance(Vector3 p)
    {
        var q = p - c;
        float ring = MathF.Sqrt(q.X * q.X + q.Z * q.Z) - major;
        return MathF.Sqrt(ring * ring + q.Y * q.Y) - minor;
    }

    public override void Write(BinaryWriter w)
    {
        w.Write((byte)25);
        Put(w, c);
        w.Write(major);
        w.Write(minor);
    }
}
