using System.Numerics;

namespace NightShift.Platform;

/// <summary>Which sides of a character mover touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Nothing touched.</summary>
    None = 0,
    /// <summary>A wall or anything too steep to stand on.</summary>
    Sides = 1,
    /// <summary>A ceiling.</summary>
    Above = 2,
    /// <summary>Ground the mover can stand on.</summary>
    Below = 4,
}

/// <summary>
/// An upright capsule that moves only when told to: <see cref="Move"/> slides it along solid colliders
/// instead of passing through them. It is itself a solid collider, so triggers see it, rays hit it and
/// bodies bump into it. No gravity acts on it unless the caller moves it down.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int ResolveRounds = 4;
    private const int MaxSubsteps = 256;

    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float slopeLimit = 45f;

    /// <summary>The middle of the capsule in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { RequireFinite(value, nameof(Center)); center = value; SettingsChanged(); }
    }

    /// <summary>The radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set { RequireFinite(value, nameof(Radius)); radius = value; SettingsChanged(); }
    }

    /// <summary>The length from end to end, caps included, in local units.</summary>
    public float Height
    {
        get => height;
        set { RequireFinite(value, nameof(Height)); height = value; SettingsChanged(); }
    }

    /// <summary>The steepest ground, in degrees from level, that counts as standing (steeper counts as a wall).</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 90) throw new ArgumentOutOfRangeException(nameof(SlopeLimit), value, "SlopeLimit must be between 0 and 90 degrees");
            slopeLimit = value;
        }
    }

    /// <summary>True when the last move ended touching ground.</summary>
    [field: NotCopied]
    public bool IsGrounded { get; private set; }

    /// <summary>How far the last move really carried the mover, in world units.</summary>
    [field: NotCopied]
    public Vector3 LastMotion { get; private set; }

    /// <summary>What the last move touched.</summary>
    [field: NotCopied]
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="delta"/> (world units), sliding along every solid collider in the way.
    /// Triggers do not block; colliders on this object or its children are ignored. A mover that is
    /// switched off does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 delta)
    {
        RequireFinite(delta, nameof(delta));
        if (!IsLive)
        {
            Log.Warning($"CharacterMover on '{Name}' cannot move while switched off");
            return CollisionFlags.None;
        }
        var flags = CollisionFlags.None;
        float standing = MathF.Cos(slopeLimit * MathF.PI / 180f) - 1e-4f;
        float stepLength = MathF.Max(Shape.Radius * 0.5f, 0.01f);
        int substeps = Math.Clamp((int)MathF.Ceiling(delta.Length() / stepLength), 1, MaxSubsteps);
        var part = delta / substeps;
        var colliders = Runtime.Physics.ColliderList;
        var own = Transform;
        var start = own.Position;
        for (int k = 0; k < substeps; k++)
        {
            if (part != Vector3.Zero) own.Position += part;
            for (int round = 0; round < ResolveRounds; round++)
            {
                bool touched = false;
                for (int i = 0; i < colliders.Count; i++)
                {
                    var other = colliders[i];
                    if (other == this || other.IsTrigger || other.Transform.IsChildOf(own) || SameBodyAs(other)) continue;
                    if (!Geometry.Penetration(Shape, other.Shape, out var normal, out float depth)) continue;
                    touched = true;
                    own.Position += normal * depth;
                    if (normal.Y >= standing) flags |= CollisionFlags.Below;
                    else if (normal.Y <= -standing) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    float ahead = Vector3.Dot(part, normal);
                    if (ahead < 0) part -= ahead * normal;
                }
                if (!touched) break;
            }
        }
        LastMotion = own.Position - start;
        LastFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    private protected override WorldShape BuildShape(Transform t)
    {
        var scale = t.LossyScale;
        float r = radius * Widest(scale, 1);
        float half = MathF.Max(0, height * MathF.Abs(scale.Y) * 0.5f - r);
        var c = t.TransformPoint(center);
        return WorldShape.Rounded(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }
}
