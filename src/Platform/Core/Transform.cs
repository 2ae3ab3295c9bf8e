using System.Numerics;

namespace NightShift.Platform;

/// <summary>Which axes a translation or rotation is expressed in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,
    /// <summary>The world's axes.</summary>
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Y is up, +Z forward, +X right;
/// angles are degrees. World values are derived from the parent chain and cached until something changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private bool worldDirty = true;
    private bool rotationDirty = true;
    private Matrix4x4 localMatrix;
    private bool localDirty = true;
    private List<Component>? watchers;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null at the root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Children in hierarchy order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The child at an index in hierarchy order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Clips and movers write the same values frame after frame: a write that changes nothing moves nothing.
            if (SameBits(value, localPosition)) return;
            localPosition = value;
            localDirty = true;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (SameBits(q, localRotation)) return;
            localRotation = q;
            localDirty = true;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(value, localScale)) return;
            localScale = value;
            localDirty = true;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent as Euler degrees in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(localRotation);
        set
        {
            // Poses write the same angles frame after frame: angles equal to the last ones written, with the
            // rotation still what they made, would make it again.
            if (SameBits(value, lastEuler) && SameBits(localRotation, lastEulerRotation)) return;
            LocalRotation = Angles.ToQuaternion(value);
            lastEuler = value;
            lastEulerRotation = localRotation;
        }
    }

    private Vector3 lastEuler = new(float.NaN);
    private Quaternion lastEulerRotation;

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get { RefreshRotation(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// Sets the world position and rotation together, as the two setters in turn would, but moves the subtree
    /// and tells the watchers once: a walker that turns as it steps would otherwise pay for every child twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = Parent;
        var local = position;
        if (parent is not null)
        {
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            local = Vector3.Transform(position, inverse);
        }
        var q = Quaternion.Normalize(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        bool moved = !SameBits(local, localPosition);
        bool turned = !SameBits(q, localRotation);
        if (!moved && !turned) return;
        if (moved) localPosition = local;
        if (turned) localRotation = q;
        localDirty = true;
        MarkDirty();
    }

    /// <summary>Rotation in the world as Euler degrees in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.ToQuaternion(value);
    }

    /// <summary>Scale in the world, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's +Z axis in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +X axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +Y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The matrix from local space to world space (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return worldMatrix; }
    }

    /// <summary>The same matrix without a copy, for the passes that read it for hundreds of objects.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return ref worldMatrix;
        }
    }

    /// <summary>Changes the parent. With <paramref name="keepWorld"/> the world position and rotation stay where they are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant");
        }
        var position = Position;
        var rotation = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        SceneObject.RefreshActiveInHierarchy();
        SceneObject.Runtime.Ui.TreeChanged();
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }
        MarkDirty();
        SceneObject.HierarchyActivationChanged(wasActive);
    }

    /// <summary>The direct child with this name, or a descendant by a path "a/b/c"; null when absent.</summary>
    public Transform? Find(string name)
    {
        // Walked a part at a time without splitting the path: clips look their targets up on their first play.
        Transform? current = this;
        var rest = name.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            current = current.Child(slash < 0 ? rest : rest[..slash]);
            if (current is null || slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    private Transform? Child(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (name.SequenceEqual(child.SceneObject.Name)) return child;
        }
        return null;
    }

    /// <summary>Moves by a vector given in the chosen axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    /// <summary>Turns by Euler degrees (Z, then X, then Y) about the chosen axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Angles.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Turns by an angle in degrees about an axis given in the chosen axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Turns so that +Z points at a world position, keeping +Y as near to world up as it can.</summary>
    public void LookAt(Vector3 target)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>The rotation whose +Z is <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A point in local space carried into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point carried into local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    internal void DetachFromParentOnDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        SceneObject.RefreshActiveInHierarchy();
        SceneObject.Runtime.Ui.TreeChanged();
    }

    /// <summary>Raised when this transform or one above it moves; physics and rendering caches listen.</summary>
    internal int Version { get; private set; }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void MarkDirty()
    {
        worldDirty = true;
        rotationDirty = true;
        Version++;
        if (watchers is not null) NotifyWatchers();
        var kids = children;
        for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty();
    }

    /// <summary>Tells a component whenever this transform or one above it moves, or its object's active-in-hierarchy flag changes.</summary>
    internal void Watch(Component component) => (watchers ??= []).Add(component);

    // Watchers bound ahead of their first enable: the list is made with room for them, so a watch allocates nothing.
    private int watcherSlots;

    /// <summary>Makes room for one more watcher ahead of its first watch.</summary>
    internal void ReserveWatcher() => (watchers ??= []).EnsureCapacity(++watcherSlots);

    internal void Unwatch(Component component) => watchers?.Remove(component);

    internal void NotifyWatchers()
    {
        var list = watchers;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].OnWatchedChange();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        if (localDirty)
        {
            // Scale, then rotation, then translation, written out: the rows of the rotation scaled, the
            // position below them (the products of the three matrices, without their multiplications by 0 and 1).
            // Kept apart from the world matrix, as parts carried by a moving parent seldom move themselves.
            localMatrix = Matrix4x4.CreateFromQuaternion(localRotation);
            if (localScale != Vector3.One)
            {
                localMatrix.M11 *= localScale.X; localMatrix.M12 *= localScale.X; localMatrix.M13 *= localScale.X;
                localMatrix.M21 *= localScale.Y; localMatrix.M22 *= localScale.Y; localMatrix.M23 *= localScale.Y;
                localMatrix.M31 *= localScale.Z; localMatrix.M32 *= localScale.Z; localMatrix.M33 *= localScale.Z;
            }
            localMatrix.M41 = localPosition.X;
            localMatrix.M42 = localPosition.Y;
            localMatrix.M43 = localPosition.Z;
            localDirty = false;
        }
        var parent = Parent;
        if (parent is null)
        {
            worldMatrix = localMatrix;
        }
        else
        {
            parent.Refresh();
            worldMatrix = localMatrix * parent.worldMatrix;
        }
        worldDirty = false;
    }

    // Apart from the matrix: bounds and shapes want only the matrix, most transforms that move are read that way.
    private void RefreshRotation()
    {
        if (!rotationDirty) return;
        var parent = Parent;
        if (parent is null)
        {
            worldRotation = localRotation;
        }
        else
        {
            parent.RefreshRotation();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }
        rotationDirty = false;
    }
}
