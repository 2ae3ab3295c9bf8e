using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// Walks its object over the navigation grid: give it a destination and it follows the shortest way there
/// at <see cref="Speed"/>, turning to face where it goes at <see cref="AngularSpeed"/>, until it is within
/// <see cref="StoppingDistance"/> of the end. It plans again when the destination or the floor changes, when
/// something else moves its object, and when an obstacle changes in a way that matters to it: one that closes
/// a leg of its way, or opens cells through which a shorter way might run. When the destination cannot be reached it walks to
/// the reachable spot nearest it and waits there, going on once the way opens. Switching it off forgets
/// the destination.
/// </summary>
public sealed class NavigationAgent : Component
{
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration;
    private float stoppingDistance;
    private float radius = 0.4f;
    private float baseOffset;

    /// <summary>True while the agent turns its object to face the way it walks.</summary>
    public bool UpdateRotation = true;

    // Room for the corners of most ways from the start, so that planning does not grow the list mid-run.
    [NotCopied] private readonly List<Vector3> corners = new(32);
    [NotCopied] private int next;
    [NotCopied] private Vector3 destination;
    [NotCopied] private bool hasDestination;
    [NotCopied] private bool replan;
    [NotCopied] private int plannedVersion = -1;
    [NotCopied] private NavigationPathStatus status;
    [NotCopied] private Vector3 lastPosition;
    [NotCopied] private Vector3 velocity;
    [NotCopied] private float currentSpeed;
    [NotCopied] private bool isStopped;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            NavigationChecks.NonNegative(value, nameof(Speed));
            speed = value;
        }
    }

    /// <summary>Turning speed in degrees per second; 0 turns at once.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set
        {
            NavigationChecks.NonNegative(value, nameof(AngularSpeed));
            angularSpeed = value;
        }
    }

    /// <summary>Speeding up and braking in metres per second squared; 0 walks at full speed at once and stops dead.</summary>
    public float Acceleration
    {
        get => acceleration;
        set
        {
            NavigationChecks.NonNegative(value, nameof(Acceleration));
            acceleration = value;
        }
    }

    /// <summary>Distance in metres from the end of the path at which the agent stops.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set
        {
            NavigationChecks.NonNegative(value, nameof(StoppingDistance));
            stoppingDistance = value;
        }
    }

    /// <summary>Half the agent's width in metres: it keeps this far from obstacles and the floor's edge (to the nearest cell).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            NavigationChecks.NonNegative(value, nameof(Radius));
            if (value == radius) return;
            radius = value;
            replan = true;
        }
    }

    /// <summary>Height in metres of the object's position above the floor it walks on.</summary>
    public float BaseOffset
    {
        get => baseOffset;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException($"{nameof(BaseOffset)} must be a finite number, not {value}", nameof(BaseOffset));
            baseOffset = value;
        }
    }

    /// <summary>The point the agent is heading for; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True when a destination is set.</summary>
    public bool HasDestination => hasDestination;

    /// <summary>True while a path to the destination (or to the nearest reachable spot) exists.</summary>
    public bool HasPath
    {
        get
        {
            EnsurePath();
            return status is NavigationPathStatus.Complete or NavigationPathStatus.Partial;
        }
    }

    /// <summary>How far the current path gets.</summary>
    public NavigationPathStatus PathStatus
    {
        get
        {
            EnsurePath();
            return status;
        }
    }

    /// <summary>
    /// Metres left along the path to its end: 0 without a destination, infinity when there is no walkable
    /// floor to plan on. For a partial path it is the way to the spot where the agent will wait.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            EnsurePath();
            return status is NavigationPathStatus.Invalid ? float.PositiveInfinity : Remaining();
        }
    }

    /// <summary>The velocity of the last frame's move in metres per second (zero while standing).</summary>
    public Vector3 Velocity => velocity;

    /// <summary>True while stopped: the agent keeps its path but does not move.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (!value) return;
            velocity = Vector3.Zero;
            currentSpeed = 0f;
        }
    }

    /// <summary>The path's corners on the floor, from where the agent stands to the end (empty without a path).</summary>
    public IReadOnlyList<Vector3> Corners
    {
        get
        {
            EnsurePath();
            return corners;
        }
    }

    /// <summary>Sets the point to walk to. Setting the same point again changes nothing, so it can be set every frame.</summary>
    public void SetDestination(Vector3 target)
    {
        NavigationChecks.Finite(target, nameof(Destination));
        if (hasDestination && target == destination) return;
        destination = target;
        hasDestination = true;
        replan = true;
    }

    /// <summary>Stops in place, keeping the path (same as setting <see cref="IsStopped"/>).</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Walks on along the path after <see cref="Stop"/>.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        replan = false;
        corners.Clear();
        next = 0;
        status = NavigationPathStatus.None;
        velocity = Vector3.Zero;
        currentSpeed = 0f;
    }

    /// <summary>
    /// Puts the agent at a point at once and forgets its destination. A point off the walkable floor is moved to
    /// the nearest walkable cell; returns false when there is no walkable floor (the object then goes to the point as given).
    /// </summary>
    public bool Warp(Vector3 position)
    {
        NavigationChecks.Finite(position, nameof(position));
        bool onFloor = Runtime.Navigation.TryGetNearestWalkable(position, out var floor, radius);
        Transform.Position = onFloor ? floor + new Vector3(0, baseOffset, 0) : position;
        lastPosition = Transform.Position;
        ResetPath();
        return onFloor;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        lastPosition = Transform.Position;
        replan = hasDestination;
        Runtime.Navigation.Add(this);
    }

    [NotCopied] private bool reserved;

    /// <inheritdoc/>
    protected internal override void OnPrepare()
    {
        if (reserved) return;
        reserved = true;
        Runtime.Navigation.Reserve();
    }

    internal override void OnGone()
    {
        if (reserved) Runtime.Navigation.Unreserve();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Runtime.Navigation.Remove(this);
        ResetPath();
    }

    private Vector3 FloorPosition() => Transform.Position - new Vector3(0, baseOffset, 0);

    private void EnsurePath()
    {
        if (!hasDestination) return;
        var world = Runtime.Navigation;
        _ = world.Grid;
        if (!replan && plannedVersion == world.Version) return;
        if (!replan && StillBest(world))
        {
            plannedVersion = world.Version;
            return;
        }
        status = world.CalculatePath(FloorPosition(), destination, corners, radius);
        next = corners.Count > 1 ? 1 : corners.Count;
        plannedVersion = world.Version;
        replan = false;
    }

    /// <summary>
    /// True when the grid changed since the plan in ways that leave the way as it is: every leg still left
    /// is still walkable where cells closed, and where cells opened, no way through them could be shorter
    /// than what is left (a partial way plans again whenever anything opens, as the end may now be reached).
    /// </summary>
    private bool StillBest(NavigationWorld world)
    {
        var change = world.ChangesSince(plannedVersion);
        if (change.IsEmpty) return true;
        if (change.Full || corners.Count < 2) return false;
        if (status is not (NavigationPathStatus.Complete or NavigationPathStatus.Partial)) return false;
        if (change.Rose && status == NavigationPathStatus.Partial) return false;
        var grid = world.Grid;
        float size = grid.CellSize;
        var min = new Vector2(grid.OriginX + change.X0 * size, grid.OriginZ + change.Z0 * size);
        var max = new Vector2(grid.OriginX + (change.X1 + 1) * size, grid.OriginZ + (change.Z1 + 1) * size);
        int from = Math.Max(next, 1);
        if (change.Dropped)
        {
            int need = grid.ClearanceFor(radius);
            for (int i = from; i < corners.Count; i++)
            {
                var a = corners[i - 1];
                var b = corners[i];
                bool apart = MathF.Max(a.X, b.X) < min.X || MathF.Min(a.X, b.X) > max.X || MathF.Max(a.Z, b.Z) < min.Y || MathF.Min(a.Z, b.Z) > max.Y;
                if (!apart && !grid.Visible(a, b, need)) return false;
            }
        }
        if (change.Rose)
        {
            var here = corners[from - 1];
            var end = corners[^1];
            float shortest = DistanceTo(min, max, here) + DistanceTo(min, max, end);
            if (shortest < Remaining() - 1e-3f) return false;
        }
        return true;
    }

    // Ground distance from a point to a rectangle (0 inside it).
    private static float DistanceTo(Vector2 min, Vector2 max, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
        float dz = MathF.Max(0f, MathF.Max(min.Y - p.Z, p.Z - max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // Along the corners from where the agent stands (corner next - 1 is kept at its position).
    private float Remaining()
    {
        if (corners.Count == 0) return 0f;
        float sum = 0f;
        for (int i = Math.Max(next, 1); i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>One frame of walking; called by the world after the every-frame callbacks.</summary>
    internal void Step(float dt)
    {
        var position = Transform.Position;
        if (position != lastPosition)
        {
            // Something else moved the object: plan from where it is now.
            lastPosition = position;
            replan = hasDestination;
        }
        if (!hasDestination)
        {
            velocity = Vector3.Zero;
            return;
        }
        EnsurePath();
        if (dt <= 0f || isStopped || corners.Count < 2)
        {
            velocity = Vector3.Zero;
            return;
        }
        float allowed = Remaining() - stoppingDistance;
        if (allowed <= (stoppingDistance > 0f ? 1e-4f : 0f))
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }
        if (acceleration > 0f)
        {
            float target = MathF.Min(speed, MathF.Sqrt(2f * acceleration * allowed));
            currentSpeed = currentSpeed < target
                ? MathF.Min(target, currentSpeed + acceleration * dt)
                : MathF.Max(target, currentSpeed - acceleration * dt);
        }
        else
        {
            currentSpeed = speed;
        }
        float step = currentSpeed * dt;
        if (step <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var at = corners[next - 1];
        var heading = Vector3.Zero;
        if (step >= allowed - 1e-4f && stoppingDistance <= 0f)
        {
            // The last step lands on the end exactly, not a rounding error short of it.
            heading = corners[^1] - corners[^2];
            at = corners[^1];
            next = corners.Count;
            step = 0f;
        }
        step = MathF.Min(step, allowed);
        while (step > 0f && next < corners.Count)
        {
            var leg = corners[next] - at;
            float length = leg.Length();
            if (length <= step)
            {
                if (length > 1e-6f) heading = leg;
                at = corners[next];
                step -= length;
                next++;
            }
            else
            {
                heading = leg;
                at += leg * (step / length);
                step = 0f;
            }
        }
        // Stand on the floor under the new spot: a straight leg may cross a ramp between flat floors.
        float floor = Runtime.Navigation.Grid.HeightAt(at.X, at.Z);
        if (!float.IsNaN(floor) && next < corners.Count) at.Y = floor;
        corners[next - 1] = at;
        // Position and turn go in one write, so the subtree under the agent moves once a frame.
        var stand = at + new Vector3(0, baseOffset, 0);
        if (UpdateRotation && Face(heading, dt, out var facing)) Transform.SetPositionAndRotation(stand, facing);
        else Transform.Position = stand;
        lastPosition = Transform.Position;
        velocity = (lastPosition - position) / dt;
    }

    // The rotation that turns the agent towards its heading this frame; false when the heading has no ground direction.
    private bool Face(Vector3 heading, float dt, out Quaternion facing)
    {
        facing = default;
        if (heading.X * heading.X + heading.Z * heading.Z < 1e-12f) return false;
        float want = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        var forward = Transform.Forward;
        float yaw = want;
        if (angularSpeed > 0f && forward.X * forward.X + forward.Z * forward.Z > 1e-8f)
        {
            float have = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
            float turn = Angles.Wrap180(want - have);
            float most = angularSpeed * dt;
            yaw = MathF.Abs(turn) <= most ? want : have + MathF.CopySign(most, turn);
        }
        facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
        return true;
    }
}
