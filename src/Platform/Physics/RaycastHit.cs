using System.Numerics;

namespace NightShift.Platform;

/// <summary>Where a ray query met a collider.</summary>
/// <param name="Collider">The collider crossed.</param>
/// <param name="Point">The world point where the ray enters it.</param>
/// <param name="Normal">The collider's outward surface normal at that point.</param>
/// <param name="Distance">Distance from the ray's origin to the point.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;
}
