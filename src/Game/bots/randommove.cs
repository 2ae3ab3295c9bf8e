/*
 * Each frame while time runs, the renderer's visibility decides whether the body is held kinematic
 * or, on a 50-frame grid, released and pushed.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>A physics prop that hops at random while no camera draws it and freezes while one does.</summary>
public sealed class randommove : Component
{
    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (GetComponent<MeshRenderer>() is null) SceneCheck.Fail(this, "renderer", "has no MeshRenderer on the prop's object");
        if (GetComponent<RigidBody>() is null) SceneCheck.Fail(this, "rigidbody", "has no RigidBody on the prop's object");
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f) return;
        var body = GetComponent<RigidBody>();
        var shown = GetComponent<MeshRenderer>();
        if (body is null || shown is null) return;
        if (shown.IsVisible)
        {
            // Stays set after the prop leaves view, until the next hop frame clears it.
            body.IsKinematic = true;
            return;
        }
        // Passes on frames 1, 51, 101 and so on.
        if (Time.FrameCountInt % 50 != 1) return;
        body.IsKinematic = false;
        float x = Random.Range(-10f, 10f);
        float z = Random.Range(-10f, 10f);
        // Horizontal only; with x and z both at 10 the push is about 14.1.
        body.AddImpulse(new Vector3(x, 0f, z));
    }
}
