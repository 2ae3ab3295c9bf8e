using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Turns its object about a local axis at a steady rate (a fan's blades); stops while time is frozen.</summary>
public sealed class Turning : Component
{
    /// <summary>The local axis turned about.</summary>
    public Vector3 axis = Vector3.UnitZ;

    /// <summary>Degrees per second of scaled time.</summary>
    public float degreesPerSecond = 720f;

    /// <inheritdoc/>
    protected override void OnUpdate() => Transform.Rotate(axis, degreesPerSecond * Time.DeltaTime);
}
