using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A free-flying view: the mouse axes turn it, "Vertical" and "Horizontal" move it. Speeds are per
/// frame, not per second, so it follows the frame rate and keeps moving while the game is paused.
/// </summary>
public class FlyThrough : Component
{
    private static readonly Vector3 Left = new(-1f, 0f, 0f);

    /// <summary>Degrees turned per unit of mouse axis.</summary>
    public float lookSpeed = 15f;

    /// <summary>Distance moved per unit of movement axis, per frame.</summary>
    public float moveSpeed = 15f;

    /// <summary>Accumulated turn about the vertical axis, degrees (unbounded).</summary>
    public float rotationX;

    /// <summary>Accumulated pitch, degrees, kept within -90 to 90.</summary>
    public float rotationY;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        rotationX += input.GetAxis("Mouse X") * lookSpeed;
        rotationY += input.GetAxis("Mouse Y") * lookSpeed;
        rotationY = Math.Clamp(rotationY, -90f, 90f);

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathF.PI / 180f);
        var pitch = Quaternion.CreateFromAxisAngle(Left, rotationY * MathF.PI / 180f);
        Transform.LocalRotation = yaw * pitch;

        Transform.Position += Transform.Forward * moveSpeed * input.GetAxis("Vertical");
        Transform.Position += Transform.Right * moveSpeed * input.GetAxis("Horizontal");
    }
}
