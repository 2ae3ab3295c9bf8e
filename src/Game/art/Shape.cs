using System.Numerics;

namespace NightShift.Game;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside) with the box outside which it is surely
/// empty, so drawing only visits the pixels that can be touched.
/// </summary>
internal readonly struct Shape(Func<float, float, float> distance, float x0, float y0, float x1, float y1)
{
    /// <summary>Signed distance from a point to the edge, in pixels.</summary>
    public Func<float, float, float> Distance { get; } = distance;

    public float X0 { get; } = x0;
    public float Y0 { get; } = y0;
    public float X1 { get; } = x1;
    public float Y1 { get; } = y1;

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse (approximate distance, good near the edge).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) =>
        new((x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float k = MathF.Sqrt(nx * nx + ny * ny);
            float grad = MathF.Sqrt(nx * nx / (rx * rx) + ny * ny / (ry * ry));
            return grad < 1e-6f ? -MathF.Min(rx, ry) : (k - 1f) * k / (grad * k);
        }, cx - rx, cy - ry, cx + rx, cy + ry);

    /// <summary>A box centred at (cx, cy) with half sizes, rounded corners and a rotation in degrees.</summary>
    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f, float angle = 0f)
    {
        float c = MathF.Cos(angle * MathF.PI / 180f), s = MathF.Sin(angle * MathF.PI / 180f);
        float r = MathF.Min(radius, MathF.Min(hw, hh));
        float ex = MathF.Abs(c) * hw + MathF.Abs(s) * hh, ey = MathF.Abs(s) * hw + MathF.Abs(c) * hh;
        return new((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float lx = MathF.Abs(dx * c + dy * s) - (hw - r), ly = MathF.Abs(-dx * s + dy * c) - (hh - r);
            float ox = MathF.Max(lx, 0f), oy = MathF.Max(ly, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(lx, ly), 0f) - r;
        }, cx - ex, cy - ey, cx + ex, cy + ey);
    }

    /// <summary>A box from its top-left corner and size.</summary>
    public static Shape Rect(float x, float y, float w, float h, float radius = 0f) => Box(x + w / 2f, y + h / 2f, w / 2f, h / 2f, radius);

    /// <summary>A thick line with round ends.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float thickness)
    {
        float r = thickness / 2f;
        float ex = bx - ax, ey = by - ay;
        float len2 = MathF.Max(ex * ex + ey * ey, 1e-6f);
        return new((x, y) =>
        {
            float px = x - ax, py = y - ay;
            float t = Math.Clamp((px * ex + py * ey) / len2, 0f, 1f);
            float dx = px - ex * t, dy = py - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>Part of a ring from angle <paramref name="from"/> to <paramref name="to"/> (degrees, clockwise on screen from +X), round ends.</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float from, float to)
    {
        float a0 = from * MathF.PI / 180f, a1 = to * MathF.PI / 180f;
        float mid = (a0 + a1) / 2f, half = MathF.Abs(a1 - a0) / 2f;
        var end0 = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        var end1 = new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
        float h = thickness / 2f;
        return new((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float ang = MathF.Atan2(dy, dx) - mid;
            ang = MathF.IEEERemainder(ang, MathF.Tau);
            if (MathF.Abs(ang) <= half) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - h;
            var p = new Vector2(x, y);
            return MathF.Min(Vector2.Distance(p, end0), Vector2.Distance(p, end1)) - h;
        }, cx - r - h, cy - r - h, cx + r + h, cy + r + h);
    }

    /// <summary>A filled polygon (any simple polygon, points in order).</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new((x, y) =>
        {
            var q = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var e = b - a;
                var w = q - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
                d = MathF.Min(d, (w - e * t).LengthSquared());
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            d = MathF.Sqrt(d);
            return inside ? -d : d;
        }, x0, y0, x1, y1);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>Both shapes.</summary>
    public Shape Union(Shape other)
    {
        var a = Distance;
        var b = other.Distance;
        return new((x, y) => MathF.Min(a(x, y), b(x, y)), MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));
    }

    /// <summary>This shape with another cut out of it.</summary>
    public Shape Subtract(Shape other)
    {
        var a = Distance;
        var b = other.Distance;
        return new((x, y) => MathF.Max(a(x, y), -b(x, y)), X0, Y0, X1, Y1);
    }

    /// <summary>Where both shapes overlap.</summary>
    public Shape Intersect(Shape other)
    {
        var a = Distance;
        var b = other.Distance;
        return new((x, y) => MathF.Max(a(x, y), b(x, y)), MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));
    }

    /// <summary>The edge of this shape as a line of a width.</summary>
    public Shape Outline(float width)
    {
        var a = Distance;
        float h = width / 2f;
        return new((x, y) => MathF.Abs(a(x, y)) - h, X0 - h, Y0 - h, X1 + h, Y1 + h);
    }

    /// <summary>This shape grown (or shrunk, if negative) by a distance.</summary>
    public Shape Grow(float by)
    {
        var a = Distance;
        float m = MathF.Max(by, 0f);
        return new((x, y) => a(x, y) - by, X0 - m, Y0 - m, X1 + m, Y1 + m);
    }
}
