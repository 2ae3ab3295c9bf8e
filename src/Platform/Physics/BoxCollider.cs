using System.Numerics;

namespace NightShift.Platform;

/// <summary>A box turned with its object: <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>The middle of the box in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { RequireFinite(value, nameof(Center)); center = value; SettingsChanged(); }
    }

    /// <summary>The box's full size in local units (scaled by the object's lossy scale).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            RequireFinite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0 || value.Z < 0) throw new ArgumentOutOfRangeException(nameof(Size), value, "Size must not be negative");
            size = value;
            SettingsChanged();
        }
    }

    private protected override WorldShape BuildShape(Transform t)
    {
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }
}
