using System.Numerics;

namespace NightShift.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>The middle of the sphere in local space.</summary>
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

    private protected override WorldShape BuildShape(Transform t)
    {
        var c = t.TransformPoint(center);
        return WorldShape.Rounded(c, c, radius * Widest(t.LossyScale, -1));
    }
}
