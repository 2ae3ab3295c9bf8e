using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// A collider: a solid or trigger volume on an object, placed by the object's transform (position,
/// rotation and lossy scale). Solid colliders block rigid bodies and character movers; triggers never
/// block and report overlaps instead (see <see cref="PhysicsWorld"/> for which pairs report). Ray queries
/// see both kinds. A collider takes part while it is active and enabled.
/// </summary>
public abstract class Collider : Component
{
    [NotCopied] private WorldShape shape;
    [NotCopied] private int shapeTransformVersion = -1;
    // The navigation's record of this collider, kept while it is away so that coming back allocates nothing.
    [NotCopied] internal object? NavigationEntry;
    [NotCopied] private int shapeSettingsVersion = -1;
    [NotCopied] private int settingsVersion;
    [NotCopied] private int bodyEpoch = -1;
    [NotCopied] private int bodyTransformVersion = -1;
    [NotCopied] private RigidBody? attachedBody;
    [NotCopied] private int seenTransformVersion = -1;
    [NotCopied] private int seenSettingsVersion = -1;
    [NotCopied] private bool seenTrigger;

    // While live: the world whose box table holds this collider, its row there, and whether that row awaits a refresh.
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal int Slot;
    [NotCopied] internal bool BoxDirty;

    /// <summary>The physics step in which the trigger search last found this collider changed.</summary>
    [NotCopied] internal long ChangedAt;

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.TriggerKindChanged();
        }
    }

    private bool isTrigger;

    /// <summary>The world-space box around the collider's shape.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent, or null.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (!IsLive) return null;
            RefreshBody();
            return attachedBody;
        }
    }

    /// <summary>The shape in the world, rebuilt when the transform or a setting changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (t.Version != shapeTransformVersion || settingsVersion != shapeSettingsVersion)
            {
                shape = BuildShape(t);
                shapeTransformVersion = t.Version;
                shapeSettingsVersion = settingsVersion;
            }
            return ref shape;
        }
    }

    /// <summary>Goes up whenever a shape setting changes (the transform has its own version).</summary>
    internal int SettingsVersion => settingsVersion;

    /// <summary>True when the collider moved, changed its shape or its kind since the last call, or has just come on.</summary>
    internal bool TakeChange()
    {
        int transformVersion = Transform.Version;
        if (transformVersion == seenTransformVersion && settingsVersion == seenSettingsVersion && IsTrigger == seenTrigger) return false;
        seenTransformVersion = transformVersion;
        seenSettingsVersion = settingsVersion;
        seenTrigger = IsTrigger;
        return true;
    }

    /// <summary>Makes the next <see cref="TakeChange"/> report a change: the collider has just come on.</summary>
    internal void MarkFresh() => seenTransformVersion = -1;

    /// <summary>Builds the world shape from the transform and the collider's settings.</summary>
    private protected abstract WorldShape BuildShape(Transform t);

    /// <summary>Call after changing a shape setting.</summary>
    private protected void SettingsChanged()
    {
        settingsVersion++;
        World?.NoteMoved(this);
    }

    internal override void OnWatchedChange() => World?.NoteMoved(this);

    /// <summary>True when the two colliders move as one and never touch each other.</summary>
    internal bool SameBodyAs(Collider other)
    {
        if (other.SceneObject == SceneObject) return true;
        var body = AttachedBody;
        return body is not null && body == other.AttachedBody;
    }

    private void RefreshBody()
    {
        int epoch = Runtime.Physics.BodyEpoch;
        if (epoch == bodyEpoch && Transform.Version == bodyTransformVersion) return;
        bodyEpoch = epoch;
        bodyTransformVersion = Transform.Version;
        attachedBody = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is { IsLive: true })
            {
                attachedBody = body;
                break;
            }
        }
    }

    /// <inheritdoc/>
    protected internal sealed override void OnEnable() => Runtime.Physics.AddCollider(this);

    /// <inheritdoc/>
    protected internal sealed override void OnDisable() => Runtime.Physics.RemoveCollider(this);

    [NotCopied] private bool reserved;

    /// <inheritdoc/>
    protected internal sealed override void OnPrepare()
    {
        if (reserved) return;
        reserved = true;
        Transform.ReserveWatcher();
        Runtime.Physics.Reserve();
        ColliderObstacles.Prepare(this);
    }

    internal sealed override void OnGone()
    {
        if (reserved) Runtime.Physics.Unreserve();
    }

    /// <summary>Scale factor of a length across the axes other than <paramref name="axis"/>.</summary>
    private protected static float Widest(Vector3 scale, int skipAxis)
    {
        var s = Vector3.Abs(scale);
        return skipAxis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            2 => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }

    private protected static void RequireFinite(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number of zero or more");
    }

    private protected static void RequireFinite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be finite");
    }
}
