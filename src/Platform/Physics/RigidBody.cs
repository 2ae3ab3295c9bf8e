using System.Numerics;

namespace NightShift.Platform;

/// <summary>How <see cref="RigidBody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (divided by the mass).</summary>
    Force,
    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push in newton seconds (divided by the mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object by physics: gravity, forces and impulses change its velocity, and its solid colliders
/// (on its object and on children without a body of their own) are pushed out of every other solid
/// collider, so it comes to rest on floors and slides along walls. Bodies move without turning. A
/// kinematic body is left where its transform puts it; other bodies still bump into it.
/// </summary>
public sealed class RigidBody : Component
{
    private const int MaxSubsteps = 16;
    private const int ResolveRounds = 4;

    private float mass = 1f;
    private float drag;
    private float friction = 0.5f;
    private float bounciness;
    private bool isKinematic;
    private Vector3 velocity;

    [NotCopied] private Vector3 pendingAcceleration;
    [NotCopied] private Vector3 pendingVelocityChange;
    [NotCopied] private readonly List<Collider> ownColliders = [];

    /// <summary>Mass in kilograms; forces and impulses are divided by it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number above zero");
            mass = value;
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Velocity lost per second, as a fraction (0 keeps it all).</summary>
    public float Drag
    {
        get => drag;
        set { RequireUnitless(value, nameof(Drag), float.MaxValue); drag = value; }
    }

    /// <summary>Sliding friction against solid colliders, 0 (ice) to 1.</summary>
    public float Friction
    {
        get => friction;
        set { RequireUnitless(value, nameof(Friction), 1); friction = value; }
    }

    /// <summary>How much of the speed into a surface comes back as a bounce, 0 to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { RequireUnitless(value, nameof(Bounciness), 1); bounciness = value; }
    }

    /// <summary>A kinematic body is frozen for physics: it keeps still (velocity and pending pushes are dropped) and moves only by its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            bool was = isKinematic;
            isKinematic = value;
            if (value) Stop();
            if (was != value && IsLive) Runtime.Physics.BodyKindChanged();
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentOutOfRangeException(nameof(Velocity), value, "Velocity must be finite");
            velocity = value;
        }
    }

    /// <summary>True when the last physics step left the body standing on a solid collider.</summary>
    [field: NotCopied]
    public bool IsGrounded { get; private set; }

    /// <summary>Pushes the body; the push takes effect at the next physics step. Kinematic bodies ignore pushes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) throw new ArgumentOutOfRangeException(nameof(force), force, "force must be finite");
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>An instant push in newton seconds: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Drops the velocity and any pushes not yet applied.</summary>
    public void Stop()
    {
        velocity = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        pendingVelocityChange = Vector3.Zero;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);

    /// <summary>One physics step: velocity from gravity and pushes, then the move with contacts.</summary>
    internal void Integrate(PhysicsWorld world, float dt)
    {
        if (isKinematic)
        {
            IsGrounded = false;
            return;
        }
        var v = velocity + pendingVelocityChange + pendingAcceleration * dt;
        if (UseGravity) v += world.Gravity * dt;
        pendingAcceleration = Vector3.Zero;
        pendingVelocityChange = Vector3.Zero;
        if (drag > 0) v /= 1 + drag * dt;

        var solids = SolidColliders(world);
        var motion = v * dt;
        bool grounded = false;
        if (solids.Count == 0)
        {
            if (motion != Vector3.Zero) Transform.Position += motion;
            velocity = v;
            IsGrounded = false;
            return;
        }

        // Small enough moves that the body cannot pass through a collider as thin as half its own size.
        float smallest = float.MaxValue;
        foreach (var c in solids)
        {
            var size = c.Bounds.Size;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        float stepLength = MathF.Max(smallest * 0.5f, 0.01f);
        int substeps = Math.Clamp((int)MathF.Ceiling(motion.Length() / stepLength), 1, MaxSubsteps);
        var part = motion / substeps;
        for (int k = 0; k < substeps; k++)
        {
            if (part != Vector3.Zero) Transform.Position += part;
            for (int round = 0; round < ResolveRounds; round++)
            {
                bool touched = false;
                foreach (var own in solids)
                {
                    foreach (var other in world.ColliderList)
                    {
                        if (other.IsTrigger || own.SameBodyAs(other)) continue;
                        if (!Geometry.Penetration(own.Shape, other.Shape, out var normal, out float depth)) continue;
                        touched = true;
                        Transform.Position += normal * depth;
                        if (normal.Y > 0.7f) grounded = true;
                        float into = Vector3.Dot(v, normal);
                        if (into < 0)
                        {
                            v -= (1 + bounciness) * into * normal;
                            var tangent = v - Vector3.Dot(v, normal) * normal;
                            float slide = tangent.Length();
                            if (slide > 0) v -= tangent * (MathF.Min(slide, friction * -into) / slide);
                        }
                        float ahead = Vector3.Dot(part, normal);
                        if (ahead < 0) part -= ahead * normal;
                    }
                }
                if (!touched) break;
            }
        }
        velocity = v;
        IsGrounded = grounded;
    }

    /// <summary>The solid colliders that move with this body this step.</summary>
    private List<Collider> SolidColliders(PhysicsWorld world)
    {
        ownColliders.Clear();
        foreach (var c in world.ColliderList)
        {
            if (!c.IsTrigger && c.AttachedBody == this) ownColliders.Add(c);
        }
        return ownColliders;
    }

    private static void RequireUnitless(float value, string what, float max)
    {
        if (!float.IsFinite(value) || value < 0 || value > max) throw new ArgumentOutOfRangeException(what, value, max < float.MaxValue ? $"{what} must be between 0 and {max}" : $"{what} must be a finite number of zero or more");
    }
}
