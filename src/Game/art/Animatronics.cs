using System.Numerics;

namespace NightShift.Game;

/// <summary>The figures that have models: the four animatronics and the warehouse's roaming thing.</summary>
public enum Figure
{
    Hare,
    Foxy,
    Bear,
    Chiken,
    Roamer,
}

/// <summary>
/// Where a figure's moving parts hang and how big it is: its pivots in the figure's frame (feet at the
/// origin, facing +Z), the jaw's hinge and the eyes in the head's frame.
/// </summary>
internal sealed record FigureFrame(float Hip, float Torso, float Width, float Head, Vector3 HeadPivot, Vector3 Shoulder, Vector3 HipJoint, Vector3 JawHinge, Vector3 Eye, float EyeSize);

/// <summary>
/// The recipes of the figures' models: a worn costume over a machine. Each part that moves is a mesh of
/// its own (torso, head, jaw, teeth, arms, legs; the glowing pupils are the renderer's spheres), made from
/// signed-distance shapes: smooth unions of rounded primitives, seams and tears carved into the fabric,
/// the metal frame inside showing through the tears, and fur roughened by noise.
/// </summary>
internal static class Animatronics
{
    /// <summary>The parts of every figure, in the order they are best made (the finest first).</summary>
    public static readonly string[] PartNames = [Close + "head", Close + "jaw", Close + "teeth", "head", "jaw", "teeth", "torso", "armR", "legR"];

    /// <summary>
    /// Prefix of the finer parts for a face seen from a hand's breadth (the jumpscare): the figures in the
    /// building are seen across a room, where a third of the triangles look the same and cost a third.
    /// </summary>
    public const string Close = "close.";

    /// <summary>How much coarser than their close-up a figure's parts are made for the building.</summary>
    private const float RoomCell = 1.7f;

    private static readonly Paint Metal = Paint.Of(0.34f, 0.34f, 0.36f);
    private static readonly Paint Rust = Paint.Of(0.30f, 0.17f, 0.09f);
    private static readonly Paint Foam = Paint.Of(0.16f, 0.13f, 0.09f);
    private static readonly Paint Socket = Paint.Of(0.015f, 0.012f, 0.012f);
    private static readonly Paint Mouth = Paint.Of(0.09f, 0.02f, 0.02f);
    private static readonly Paint Ivory = Paint.Of(0.78f, 0.72f, 0.56f);
    private static readonly Paint Black = Paint.Of(0.05f, 0.045f, 0.045f, 0.3f);

    private sealed record Look(Paint Fur, Paint Belly, Paint Pads, Paint Accent, float Rough);

    /// <summary>The colour of a figure's fur, for parts made apart from its meshes (its eyelids).</summary>
    public static Vector3 FurOf(Figure f) => LookOf(f).Fur.Rgb;

    private static Look LookOf(Figure f) => f switch
    {
        // The hare cold violet, the fox a hot orange red, the bear a dark umber, the chicken a dirty yellow.
        Figure.Hare => new(Paint.Of(0.34f, 0.28f, 0.58f, 1f), Paint.Of(0.62f, 0.56f, 0.70f, 0.8f), Paint.Of(0.20f, 0.16f, 0.30f, 0.5f), Paint.Of(0.55f, 0.08f, 0.10f), 0.006f),
        Figure.Foxy => new(Paint.Of(0.72f, 0.22f, 0.07f, 1f), Paint.Of(0.80f, 0.66f, 0.48f, 0.8f), Paint.Of(0.16f, 0.08f, 0.05f, 0.5f), Paint.Of(0.10f, 0.08f, 0.07f), 0.009f),
        Figure.Bear => new(Paint.Of(0.30f, 0.18f, 0.09f, 1f), Paint.Of(0.52f, 0.38f, 0.22f, 0.8f), Paint.Of(0.12f, 0.07f, 0.04f, 0.5f), Paint.Of(0.17f, 0.15f, 0.16f), 0.007f),
        Figure.Chiken => new(Paint.Of(0.80f, 0.64f, 0.16f, 1f), Paint.Of(0.88f, 0.86f, 0.78f, 0.2f), Paint.Of(0.85f, 0.42f, 0.08f, 0.2f), Paint.Of(0.75f, 0.10f, 0.08f), 0.006f),
        _ => new(Paint.Of(0.36f, 0.37f, 0.28f, 1f), Paint.Of(0.42f, 0.40f, 0.32f, 0.8f), Paint.Of(0.14f, 0.13f, 0.10f, 0.5f), Paint.Of(0.20f, 0.06f, 0.05f), 0.011f),
    };

    /// <summary>The figure's proportions and pivots.</summary>
    public static FigureFrame FrameOf(Figure f)
    {
        var (hip, torso, width, head) = f switch
        {
            Figure.Hare => (1.0f, 0.82f, 0.56f, 0.54f),
            Figure.Foxy => (0.98f, 0.76f, 0.5f, 0.5f),
            Figure.Bear => (0.9f, 0.84f, 0.76f, 0.62f),
            Figure.Chiken => (0.86f, 0.80f, 0.74f, 0.56f),
            _ => (1.08f, 0.86f, 0.48f, 0.5f),
        };
        float top = hip + torso;
        return new FigureFrame(hip, torso, width, head,
            HeadPivot: new Vector3(0f, top + 0.06f, 0.02f),
            Shoulder: new Vector3(width * 0.58f, top - 0.08f, 0f),
            HipJoint: new Vector3(width * 0.3f, hip, 0f),
            JawHinge: new Vector3(0f, head * 0.34f, head * 0.02f),
            Eye: new Vector3(head * 0.19f, head * 0.66f, head * 0.4f),
            EyeSize: head * 0.065f);
    }

    /// <summary>The shape and meshing plan of one part of a figure, in the part's own frame (its pivot at the origin).</summary>
    public static (Sdf Shape, MeshingPlan Plan) Part(Figure f, string part)
    {
        var fr = FrameOf(f);
        var look = LookOf(f);
        bool close = part.StartsWith(Close, StringComparison.Ordinal);
        if (close) part = part[Close.Length..];
        float k = close ? 1f : RoomCell;
        int seed = (int)f * 101 + Array.IndexOf(PartNames, part) * 13 + 7;
        return part switch
        {
            "head" => (Head(f, fr, look), Plan(new Vector3(f == Figure.Hare ? -0.86f : -0.6f, -0.12f, -0.5f) * fr.Head, new Vector3(0.6f, f == Figure.Hare ? 2.05f : 1.6f, 1.0f) * fr.Head, fr.Head * 0.026f * k, seed, f == Figure.Roamer ? 0.9f : 0.6f)),
            "jaw" => (Jaw(f, fr, look), Plan(new Vector3(-0.32f, -0.22f, -0.12f) * fr.Head, new Vector3(0.32f, 0.12f, 0.9f) * fr.Head, fr.Head * 0.02f * k, seed, 0.7f)),
            "teeth" => (UpperTeeth(f, fr), Plan(new Vector3(-0.34f, 0.16f, -0.05f) * fr.Head, new Vector3(0.34f, 0.42f, 0.92f) * fr.Head, fr.Head * 0.014f * k, seed, 0.8f)),
            "torso" => (Torso(f, fr, look), Plan(new Vector3(-fr.Width * 0.75f, fr.Hip - 0.3f, f == Figure.Foxy ? -0.9f : -0.5f), new Vector3(fr.Width * 0.75f, fr.Hip + fr.Torso + 0.2f, fr.Width * 0.66f), 0.034f, seed, f == Figure.Roamer ? 0.95f : 0.6f)),
            "armR" => (Arm(f, look), Plan(new Vector3(-0.16f, -0.9f, -0.16f), new Vector3(0.16f, 0.14f, 0.22f), 0.022f, seed, 0.65f)),
            "legR" => (Leg(f, fr, look), Plan(new Vector3(-0.2f, -fr.Hip - 0.04f, -0.2f), new Vector3(0.2f, 0.18f, 0.4f), 0.029f, seed, 0.75f)),
            _ => throw new ArgumentException($"no part named '{part}'", nameof(part)),
        };
    }

    /// <summary>The faint rim the figures catch at their edges, so an outline shows on a dark feed.</summary>
    private const float FigureRim = 0.45f;

    private static MeshingPlan Plan(Vector3 min, Vector3 max, float cell, int seed, float grime) => new(min, max, cell, seed, grime, FigureRim);

    private static Sdf Head(Figure f, FigureFrame fr, Look look)
    {
        float s = fr.Head;
        var parts = new List<Sdf>
        {
            Sdf.Ellipsoid(new Vector3(0, s * 0.62f, 0), new Vector3(s * 0.48f, s * 0.45f, s * 0.44f)).Painted(look.Fur),
            // Cheeks and a heavy brow give the face its scowl.
            Sdf.Ellipsoid(new Vector3(s * 0.22f, s * 0.44f, s * 0.2f), new Vector3(s * 0.2f, s * 0.16f, s * 0.18f)).MirroredX().Painted(look.Belly),
            Sdf.Ellipsoid(new Vector3(s * 0.17f, s * 0.8f, s * 0.34f), new Vector3(s * 0.16f, s * 0.06f, s * 0.1f)).Turned(new Vector3(0, 0, -16f), new Vector3(s * 0.17f, s * 0.8f, s * 0.34f)).MirroredX().Painted(look.Fur),
            // The neck socket: the frame's post the head turns on.
            Sdf.Cylinder(new Vector3(0, s * 0.05f, 0), s * 0.12f, s * 0.12f, 0.01f).Painted(Metal),
        };
        switch (f)
        {
            case Figure.Hare:
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.42f, s * 0.34f), new Vector3(s * 0.22f, s * 0.14f, s * 0.16f)).Painted(look.Belly));
                parts.Add(Sdf.Sphere(new Vector3(0, s * 0.5f, s * 0.48f), s * 0.06f).Painted(Paint.Of(0.6f, 0.25f, 0.35f)));
                // One ear up, one snapped and hanging.
                parts.Add(Ear(new Vector3(s * 0.18f, s * 0.95f, -s * 0.05f), new Vector3(s * 0.26f, s * 1.9f, -s * 0.1f), s * 0.1f, look));
                parts.Add(Ear(new Vector3(-s * 0.18f, s * 0.95f, -s * 0.05f), new Vector3(-s * 0.3f, s * 1.35f, -s * 0.08f), s * 0.1f, look));
                parts.Add(Ear(new Vector3(-s * 0.3f, s * 1.35f, -s * 0.08f), new Vector3(-s * 0.72f, s * 1.12f, s * 0.02f), s * 0.085f, look));
                break;
            case Figure.Foxy:
                parts.Add(Sdf.Capsule(new Vector3(0, s * 0.5f, s * 0.2f), new Vector3(0, s * 0.42f, s * 0.86f), s * 0.2f, s * 0.07f).Painted(look.Fur));
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.47f, s * 0.9f), new Vector3(s * 0.075f, s * 0.06f, s * 0.06f)).Painted(Black));
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.36f, s * 0.5f), new Vector3(s * 0.16f, s * 0.1f, s * 0.3f)).Painted(look.Belly));
                parts.Add(PointedEar(new Vector3(s * 0.26f, s * 0.92f, -s * 0.02f), new Vector3(s * 0.42f, s * 1.42f, -s * 0.06f), s * 0.13f, look));
                // The left ear torn through: the wire that held it up sticks out.
                parts.Add(PointedEar(new Vector3(-s * 0.26f, s * 0.92f, -s * 0.02f), new Vector3(-s * 0.38f, s * 1.2f, -s * 0.05f), s * 0.13f, look));
                parts.Add(Sdf.Capsule(new Vector3(-s * 0.36f, s * 1.15f, -s * 0.05f), new Vector3(-s * 0.46f, s * 1.44f, -s * 0.08f), 0.006f, 0.004f).Painted(Metal));
                break;
            case Figure.Bear:
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.42f, s * 0.36f), new Vector3(s * 0.27f, s * 0.18f, s * 0.2f)).Painted(look.Belly));
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.52f, s * 0.54f), new Vector3(s * 0.1f, s * 0.065f, s * 0.06f)).Painted(Black));
                parts.Add(RoundEar(new Vector3(s * 0.4f, s * 0.98f, -s * 0.02f), s * 0.14f, look));
                parts.Add(RoundEar(new Vector3(-s * 0.4f, s * 0.98f, -s * 0.02f), s * 0.14f, look));
                // A small top hat, tipped.
                var hat = Sdf.Union(0.005f,
                    Sdf.Cylinder(new Vector3(0, s * 1.08f, 0), s * 0.34f, s * 0.025f, 0.008f),
                    Sdf.Cylinder(new Vector3(0, s * 1.3f, 0), s * 0.22f, s * 0.22f, 0.01f)).Painted(look.Accent);
                var band = Sdf.Cylinder(new Vector3(0, s * 1.13f, 0), s * 0.225f, s * 0.03f, 0.004f).Painted(Paint.Of(0.35f, 0.05f, 0.06f));
                parts.Add(Sdf.Union(0.004f, hat, band).Turned(new Vector3(-8f, 0, 10f), new Vector3(0, s * 1.08f, 0)));
                break;
            case Figure.Chiken:
                parts.Add(Sdf.Ellipsoid(new Vector3(0, s * 0.5f, s * 0.52f), new Vector3(s * 0.17f, s * 0.1f, s * 0.3f)).Turned(new Vector3(10f, 0, 0), new Vector3(0, s * 0.5f, s * 0.3f)).Painted(look.Pads));
                foreach (var (y, z, r) in new[] { (1.07f, 0.12f, 0.11f), (1.12f, -0.02f, 0.12f), (1.06f, -0.16f, 0.1f) })
                    parts.Add(Sdf.Sphere(new Vector3(0, s * y, s * z), s * r).Painted(look.Accent));
                break;
            default:
                // What is left of a face: a snout of bare metal, one ear stump.
                parts.Add(Sdf.Capsule(new Vector3(0, s * 0.46f, s * 0.2f), new Vector3(0, s * 0.4f, s * 0.62f), s * 0.17f, s * 0.1f).Painted(Metal));
                parts.Add(Sdf.Capsule(new Vector3(s * 0.24f, s * 0.95f, 0), new Vector3(s * 0.3f, s * 1.2f, -s * 0.04f), s * 0.07f, s * 0.05f).Painted(look.Fur));
                break;
        }
        Sdf head = Sdf.Union(s * 0.09f, [.. parts]).Rough(look.Rough, 38f, (int)f);
        // The mouth: room for the jaw, dark inside.
        head = head.Minus(Sdf.Ellipsoid(new Vector3(0, s * 0.3f, s * 0.36f), new Vector3(s * 0.3f, s * 0.12f, s * 0.48f)), s * 0.02f, Mouth);
        // Deep eye sockets.
        head = head.Minus(Sdf.Sphere(fr.Eye, s * 0.095f).MirroredX(), s * 0.02f, Socket);
        // A tear across the cheek or the skull where the frame shows.
        var tear = f switch
        {
            Figure.Hare => new Vector3(-s * 0.36f, s * 0.62f, s * 0.2f),
            Figure.Foxy => new Vector3(s * 0.3f, s * 0.78f, s * 0.22f),
            Figure.Bear => new Vector3(s * 0.38f, s * 0.5f, s * 0.1f),
            Figure.Chiken => new Vector3(-s * 0.3f, s * 0.84f, s * 0.1f),
            _ => new Vector3(-s * 0.28f, s * 0.72f, s * 0.26f),
        };
        head = Torn(head, tear, new Vector3(s * 0.13f, s * 0.09f, s * 0.13f), f == Figure.Roamer ? 1.8f : 1f);
        if (f == Figure.Roamer) head = Torn(head, new Vector3(s * 0.3f, s * 0.3f, s * 0.24f), new Vector3(s * 0.16f, s * 0.12f, s * 0.14f), 1.4f);
        return head;
    }

    private static Sdf Ear(Vector3 root, Vector3 tip, float r, Look look)
    {
        var ear = Sdf.Capsule(root, tip, r * 0.8f, r);
        var flat = Sdf.Box((root + tip) * 0.5f, new Vector3(r * 4f, Vector3.Distance(root, tip), r * 0.5f), 0.01f)
            .Turned(new Vector3(0, 0, MathF.Atan2(tip.X - root.X, tip.Y - root.Y) * -180f / MathF.PI), (root + tip) * 0.5f);
        // The inner ear: a shallow hollow down the front, pink felt gone grey.
        var inner = Sdf.Capsule(root + new Vector3(0, r, r * 0.75f), tip + new Vector3(0, -r, r * 0.75f), r * 0.32f, r * 0.45f);
        return ear.And(flat, 0.01f).Painted(look.Fur).Minus(inner, 0.01f, Paint.Of(0.55f, 0.32f, 0.40f, 0.6f));
    }

    private static Sdf PointedEar(Vector3 root, Vector3 tip, float r, Look look) =>
        Sdf.Capsule(root, tip, r, 0.01f).Painted(look.Fur)
            .Minus(Sdf.Capsule(root + new Vector3(0, 0.01f, r * 0.6f), tip + new Vector3(0, -0.03f, r * 0.25f), r * 0.55f, 0.005f), 0.008f, look.Pads);

    private static Sdf RoundEar(Vector3 c, float r, Look look) =>
        Sdf.Ellipsoid(c, new Vector3(r, r, r * 0.55f)).Painted(look.Fur)
            .Minus(Sdf.Ellipsoid(c + new Vector3(0, 0, r * 0.42f), new Vector3(r * 0.6f, r * 0.6f, r * 0.3f)), 0.01f, look.Belly);

    /// <summary>A tear in the fabric: a ragged pit whose walls show the foam, with a bar of the frame across its floor.</summary>
    private static Sdf Torn(Sdf body, Vector3 at, Vector3 size, float depth)
    {
        var pit = Sdf.Ellipsoid(at, size * new Vector3(1f, 1f, depth)).Rough(size.Y * 0.6f, 9f / size.Y, (int)(at.X * 1000f));
        var torn = body.Minus(pit, 0.006f, Foam);
        var bar = Sdf.Capsule(at + new Vector3(-size.X * 1.2f, -size.Y * 0.4f, 0), at + new Vector3(size.X * 1.2f, size.Y * 0.5f, 0), 0.011f, 0.011f).Painted(Rust);
        var bolt = Sdf.Sphere(at + new Vector3(size.X * 0.15f, size.Y * 0.05f, 0), 0.018f).Painted(Metal);
        // The frame shows only inside the pit: clipped to it, it costs nothing elsewhere.
        var hole = Sdf.Ellipsoid(at, size * new Vector3(1.05f, 1.05f, depth));
        return Sdf.Union(0.004f, torn, hole.And(Sdf.Union(0f, bar, bolt)));
    }

    private static Sdf Jaw(Figure f, FigureFrame fr, Look look)
    {
        float s = fr.Head;
        Sdf jaw;
        if (f == Figure.Chiken)
        {
            jaw = Sdf.Ellipsoid(new Vector3(0, -s * 0.04f, s * 0.42f), new Vector3(s * 0.15f, s * 0.06f, s * 0.26f)).Painted(look.Pads);
        }
        else
        {
            float reach = f == Figure.Foxy ? 0.78f : f == Figure.Roamer ? 0.56f : 0.44f;
            var chin = Sdf.Capsule(new Vector3(0, -s * 0.06f, s * 0.08f), new Vector3(0, -s * 0.06f, s * reach), s * 0.2f, s * 0.1f);
            var flat = Sdf.Box(new Vector3(0, -s * 0.08f, s * 0.4f), new Vector3(s * 0.3f, s * 0.1f, s * 0.6f), 0.02f);
            jaw = chin.And(flat, 0.02f).Painted(f == Figure.Roamer ? Metal : look.Belly);
        }
        // The inside of the mouth: a dark gullet and a tongue.
        jaw = jaw.Minus(Sdf.Ellipsoid(new Vector3(0, s * 0.03f, s * 0.34f), new Vector3(s * 0.2f, s * 0.07f, s * 0.3f)), 0.01f, Mouth);
        var tongue = Sdf.Ellipsoid(new Vector3(0, -s * 0.02f, s * 0.3f), new Vector3(s * 0.12f, s * 0.035f, s * 0.2f)).Painted(Paint.Of(0.32f, 0.08f, 0.08f));
        // The hinge: a bare bolt and bracket on each side.
        var hinge = Sdf.Union(0.004f,
            Sdf.Cylinder(Vector3.Zero, s * 0.05f, s * 0.02f, 0.004f).Turned(new Vector3(0, 0, 90f)).Turned(default, default, new Vector3(s * 0.27f, 0, 0)),
            Sdf.Capsule(new Vector3(s * 0.27f, 0, 0), new Vector3(s * 0.2f, -s * 0.06f, s * 0.16f), 0.008f, 0.008f)).MirroredX().Painted(Metal);
        var teeth = new List<Sdf>();
        if (f != Figure.Chiken)
        {
            float reach = f == Figure.Foxy ? 0.74f : f == Figure.Roamer ? 0.52f : 0.42f;
            foreach (var p in Row(s * 0.2f, s * reach, s * 0.14f, 0.2f, f == Figure.Foxy ? 11 : 8))
                teeth.Add(Sdf.Capsule(new Vector3(p.X, s * 0.02f, p.Y), new Vector3(p.X * 0.96f, s * 0.11f, p.Y), s * 0.028f, s * 0.006f));
        }
        var parts = new List<Sdf> { jaw, tongue, hinge };
        if (teeth.Count > 0) parts.Add(Sdf.Union(0.003f, [.. teeth]).Painted(Ivory));
        return Sdf.Union(0.004f, [.. parts]);
    }

    private static Sdf UpperTeeth(Figure f, FigureFrame fr)
    {
        float s = fr.Head;
        var teeth = new List<Sdf>();
        if (f == Figure.Chiken)
        {
            // A beak's serrated edge instead of teeth.
            foreach (var p in Row(s * 0.15f, s * 0.7f, s * 0.2f, 0.25f, 9))
                teeth.Add(Sdf.Capsule(new Vector3(p.X, s * 0.36f, p.Y), new Vector3(p.X, s * 0.28f, p.Y), s * 0.022f, s * 0.004f));
            return Sdf.Union(0.002f, [.. teeth]).Painted(Paint.Of(0.7f, 0.36f, 0.08f));
        }
        float reach = f == Figure.Foxy ? 0.8f : f == Figure.Roamer ? 0.58f : 0.46f;
        foreach (var p in Row(s * 0.24f, s * reach, s * 0.14f, 0.15f, f == Figure.Foxy ? 12 : 9))
            teeth.Add(Sdf.Capsule(new Vector3(p.X, s * 0.38f, p.Y), new Vector3(p.X * 0.96f, s * 0.25f, p.Y), s * 0.03f, s * 0.006f));
        if (f == Figure.Hare)
        {
            // Two big front teeth.
            teeth.Add(Sdf.Box(new Vector3(s * 0.035f, s * 0.27f, s * 0.47f), new Vector3(s * 0.03f, s * 0.08f, s * 0.012f), 0.004f));
            teeth.Add(Sdf.Box(new Vector3(-s * 0.035f, s * 0.27f, s * 0.47f), new Vector3(s * 0.03f, s * 0.08f, s * 0.012f), 0.004f));
        }
        // The gum bar they are screwed into.
        var bar = Sdf.Capsule(new Vector3(-s * 0.2f, s * 0.39f, s * 0.1f), new Vector3(s * 0.2f, s * 0.39f, s * 0.1f), s * 0.02f, s * 0.02f).Painted(Metal);
        return Sdf.Union(0.003f, Sdf.Union(0.002f, [.. teeth]).Painted(Ivory), bar);
    }

    /// <summary>Points along the front of a mouth: half width, how far forward, how far back its sides go, a little jitter, how many.</summary>
    private static IEnumerable<Vector2> Row(float halfWidth, float front, float back, float jitter, int count)
    {
        var random = ArtRandom.For($"teeth {halfWidth} {front} {count}");
        for (int i = 0; i < count; i++)
        {
            float t = count == 1 ? 0.5f : i / (float)(count - 1);
            float a = (t - 0.5f) * MathF.PI * (1f + random.Signed() * jitter * 0.3f);
            yield return new Vector2(MathF.Sin(a) * halfWidth, back + (front - back) * MathF.Cos(a));
        }
    }

    private static Sdf Torso(Figure f, FigureFrame fr, Look look)
    {
        float hip = fr.Hip, t = fr.Torso, w = fr.Width;
        float top = hip + t;
        var parts = new List<Sdf>
        {
            Sdf.Ellipsoid(new Vector3(0, hip + 0.06f, 0), new Vector3(w * 0.46f, 0.17f, w * 0.34f)).Painted(look.Fur),
            Sdf.Ellipsoid(new Vector3(0, hip + t * 0.48f, f == Figure.Chiken ? 0.05f : 0.03f), new Vector3(w * 0.5f, t * 0.5f, w * (f is Figure.Foxy or Figure.Roamer ? 0.4f : 0.52f))).Painted(look.Fur),
            Sdf.Capsule(new Vector3(-w * 0.52f, top - 0.1f, 0), new Vector3(w * 0.52f, top - 0.1f, 0), 0.1f, 0.1f).Painted(look.Fur),
            Sdf.Ellipsoid(new Vector3(0, hip + t * 0.42f, w * 0.24f), new Vector3(w * 0.36f, t * 0.36f, w * 0.3f)).Painted(look.Belly),
            // The neck is bare: a post of the frame with cables round it.
            Sdf.Cylinder(new Vector3(0, top, 0), 0.055f, 0.1f, 0.01f).Painted(Metal),
            Sdf.Torus(new Vector3(0, top + 0.02f, 0), 0.065f, 0.012f).Painted(Rust),
        };
        switch (f)
        {
            case Figure.Hare:
            case Figure.Bear:
                // A bow tie.
                var tie = Sdf.Union(0.01f,
                    Sdf.Ellipsoid(new Vector3(0.06f, top - 0.06f, w * 0.3f), new Vector3(0.06f, 0.04f, 0.025f)).MirroredX(),
                    Sdf.Sphere(new Vector3(0, top - 0.06f, w * 0.31f), 0.025f));
                parts.Add(tie.Painted(f == Figure.Bear ? look.Accent : Paint.Of(0.5f, 0.06f, 0.08f)));
                if (f == Figure.Bear)
                {
                    parts.Add(Sdf.Sphere(new Vector3(0, hip + t * 0.55f, w * 0.43f), 0.025f).Painted(look.Accent));
                    parts.Add(Sdf.Sphere(new Vector3(0, hip + t * 0.35f, w * 0.44f), 0.025f).Painted(look.Accent));
                }
                break;
            case Figure.Foxy:
                // A bushy tail, shaggy and balding.
                parts.Add(Sdf.Union(0.06f,
                    Sdf.Capsule(new Vector3(0, hip + 0.02f, -w * 0.3f), new Vector3(0, hip - 0.12f, -w * 0.3f - 0.3f), 0.08f, 0.11f),
                    Sdf.Capsule(new Vector3(0, hip - 0.12f, -w * 0.3f - 0.3f), new Vector3(0.05f, hip - 0.04f, -w * 0.3f - 0.52f), 0.11f, 0.04f)).Rough(0.03f, 14f, 5).Painted(look.Fur));
                break;
            case Figure.Chiken:
                // A bib with a grin printed on it, gone grey.
                var bib = Sdf.Box(new Vector3(0, hip + t * 0.66f, w * 0.42f), new Vector3(w * 0.3f, t * 0.2f, 0.012f), 0.02f)
                    .Turned(new Vector3(-12f, 0, 0), new Vector3(0, hip + t * 0.66f, w * 0.42f));
                parts.Add(bib.Painted(Paint.Of(0.86f, 0.84f, 0.76f)));
                break;
        }
        Sdf body = Sdf.Union(0.07f, [.. parts]).Rough(look.Rough * 1.3f, 26f, 17 + (int)f);
        // Seams down the front and round the waist.
        body = Seam(body, Sdf.Box(new Vector3(0, hip + t * 0.5f, 0.5f), new Vector3(0.006f, t * 0.45f, 0.5f)));
        body = Seam(body, Sdf.Box(new Vector3(0, hip + 0.14f, 0), new Vector3(1f, 0.006f, 1f)));
        var tears = f switch
        {
            Figure.Hare => new[] { (new Vector3(w * 0.3f, hip + t * 0.66f, w * 0.32f), new Vector3(0.07f, 0.05f, 0.06f)) },
            Figure.Foxy => new[] { (new Vector3(-w * 0.2f, hip + t * 0.3f, w * 0.3f), new Vector3(0.08f, 0.1f, 0.08f)), (new Vector3(w * 0.35f, hip + t * 0.72f, 0.02f), new Vector3(0.05f, 0.05f, 0.06f)) },
            Figure.Bear => new[] { (new Vector3(-w * 0.34f, hip + t * 0.5f, w * 0.24f), new Vector3(0.06f, 0.07f, 0.06f)) },
            Figure.Chiken => new[] { (new Vector3(w * 0.32f, hip + t * 0.3f, w * 0.28f), new Vector3(0.07f, 0.05f, 0.06f)) },
            _ => new[] { (new Vector3(-w * 0.2f, hip + t * 0.45f, w * 0.3f), new Vector3(0.11f, 0.13f, 0.1f)), (new Vector3(w * 0.25f, hip + t * 0.75f, w * 0.25f), new Vector3(0.08f, 0.06f, 0.08f)), (new Vector3(w * 0.1f, hip + t * 0.15f, w * 0.3f), new Vector3(0.07f, 0.05f, 0.07f)) },
        };
        foreach (var (at, size) in tears) body = Torn(body, at, size, 1.3f);
        return body;
    }

    /// <summary>A groove where two pieces of fabric are sewn together: a thin cut that only goes a centimetre deep.</summary>
    private static Sdf Seam(Sdf body, Sdf plane) => body.Minus(plane.And(body.Shell(0.012f)), 0.004f, Paint.Of(0.08f, 0.06f, 0.05f));

    private static Sdf Arm(Figure f, Look look)
    {
        bool thin = f is Figure.Foxy or Figure.Roamer;
        float r = thin ? 0.07f : f == Figure.Bear ? 0.105f : 0.088f;
        float elbow = -0.34f, wrist = thin ? -0.66f : -0.62f;
        var upper = Sdf.Capsule(Vector3.Zero, new Vector3(0.01f, elbow + 0.03f, 0.02f), r * 1.1f, r).Painted(look.Fur);
        var fore = Sdf.Capsule(new Vector3(0.01f, elbow - 0.03f, 0.03f), new Vector3(0.01f, wrist, 0.07f), r, r * 0.85f).Painted(look.Fur);
        // The sleeve stops short of the elbow: the joint is bare.
        var joint = Sdf.Union(0.005f,
            Sdf.Sphere(new Vector3(0.01f, elbow, 0.025f), r * 0.62f),
            Sdf.Cylinder(Vector3.Zero, r * 0.3f, r * 0.9f, 0.004f).Turned(new Vector3(0, 0, 90f)).Turned(default, default, new Vector3(0.01f, elbow, 0.025f))).Painted(Metal);
        var hand = Hand(f, new Vector3(0.01f, wrist - 0.02f, 0.08f), r, look);
        Sdf arm = Sdf.Union(0.02f, upper, fore, joint, hand).Rough(look.Rough, 34f, 23 + (int)f);
        // A rip on the forearm where the cables show.
        return Torn(arm, new Vector3(r * 0.75f, (elbow + wrist) * 0.5f, 0.05f), new Vector3(0.04f, 0.06f, 0.05f), 1f);
    }

    private static Sdf Hand(Figure f, Vector3 wrist, float r, Look look)
    {
        var paint = f == Figure.Chiken ? Paint.Of(0.85f, 0.42f, 0.08f, 0.2f) : look.Pads;
        float k = f is Figure.Foxy or Figure.Roamer ? 1.25f : 1f;
        var palm = Sdf.Ellipsoid(wrist + new Vector3(0, -0.05f, 0), new Vector3(r * 0.85f, 0.06f, r * 0.5f));
        var fingers = new List<Sdf> { palm };
        for (int i = 0; i < 4; i++)
        {
            float x = (i - 1.5f) * r * 0.42f;
            var a = wrist + new Vector3(x, -0.1f, 0.005f);
            var b = a + new Vector3(x * 0.15f, -0.05f * k, 0.02f);
            var c = b + new Vector3(0, -0.035f * k, 0.03f);
            fingers.Add(Sdf.Capsule(a, b, r * 0.19f, r * 0.17f));
            fingers.Add(Sdf.Capsule(b, c, r * 0.17f, r * 0.12f));
            // Long fingers end in the frame's bare tips.
            if (k > 1f) fingers.Add(Sdf.Capsule(c, c + new Vector3(0, -0.02f, 0.02f), 0.006f, 0.003f).Painted(Metal));
        }
        fingers.Add(Sdf.Capsule(wrist + new Vector3(-r * 0.7f, -0.05f, 0.02f), wrist + new Vector3(-r * 0.95f, -0.1f, 0.06f), r * 0.2f, r * 0.15f));
        return Sdf.Union(0.012f, [.. fingers]).Painted(paint);
    }

    private static Sdf Leg(Figure f, FigureFrame fr, Look look)
    {
        float hip = fr.Hip;
        float r = f is Figure.Bear or Figure.Chiken ? 0.14f : f == Figure.Roamer ? 0.085f : 0.115f;
        float knee = -hip * 0.5f;
        var thigh = Sdf.Capsule(Vector3.Zero, new Vector3(0, knee + 0.04f, 0.01f), r * 1.1f, r).Painted(look.Fur);
        var shin = Sdf.Capsule(new Vector3(0, knee - 0.04f, 0.015f), new Vector3(0, -hip + 0.12f, 0), r * 0.95f, r * 0.8f).Painted(f == Figure.Chiken ? look.Pads : look.Fur);
        var joint = Sdf.Sphere(new Vector3(0, knee, 0.015f), r * 0.66f).Painted(Metal);
        Sdf foot;
        if (f == Figure.Chiken)
        {
            var toes = new List<Sdf> { Sdf.Sphere(new Vector3(0, -hip + 0.06f, 0.02f), 0.06f) };
            foreach (float a in new[] { -0.5f, 0f, 0.5f })
                toes.Add(Sdf.Capsule(new Vector3(0, -hip + 0.04f, 0.02f), new Vector3(MathF.Sin(a) * 0.2f, -hip + 0.025f, 0.02f + MathF.Cos(a) * 0.2f), 0.03f, 0.015f));
            foot = Sdf.Union(0.02f, [.. toes]).Painted(look.Pads);
        }
        else
        {
            foot = Sdf.Union(0.03f,
                Sdf.Ellipsoid(new Vector3(0, -hip + 0.07f, 0.06f), new Vector3(r * 1.05f, 0.07f, r * 1.9f)),
                Sdf.Box(new Vector3(0, -hip + 0.03f, 0.06f), new Vector3(r * 1.0f, 0.03f, r * 1.8f), 0.02f)).Painted(look.Fur);
            foot = Sdf.Union(0.01f, foot, Sdf.Ellipsoid(new Vector3(0, -hip + 0.02f, 0.08f), new Vector3(r * 0.8f, 0.02f, r * 1.3f)).Painted(look.Pads));
        }
        return Sdf.Union(0.02f, thigh, shin, joint, foot).Rough(look.Rough, 30f, 31 + (int)f);
    }
}
