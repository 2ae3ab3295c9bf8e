using System.Numerics;

namespace NightShift.Platform;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum Axis
{
    /// <summary>The object's X axis.</summary>
    X,
    /// <summary>The object's Y axis.</summary>
    Y,
    /// <summary>The object's Z axis.</summary>
    Z,
}

/// <summary>
/// A capsule turned with its object: a cylinder of <see cref="Radius"/> capped by half spheres, <see cref="Height"/>
/// long from end to end along <see cref="Direction"/>. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private Axis direction = Axis.Y;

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

    /// <summary>The local axis the capsule runs along.</summary>
    public Axis Direction
    {
        get => direction;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction must be X, Y or Z");
            direction = value;
            SettingsChanged();
        }
    }

    private protected override WorldShape BuildShape(Transform t)
    {
        int axis = (int)direction;
        var scale = t.LossyScale;
        float r = radius * Widest(scale, axis);
        float length = height * MathF.Abs(scale[axis]);
        float half = MathF.Max(0, length * 0.5f - r);
        var along = Vector3.Transform(axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }, t.Rotation);
        var c = t.TransformPoint(center);
        return WorldShape.Rounded(c - along * half, c + along * half, r);
    }
}
