using System.Numerics;
using System.Runtime.Intrinsics;

namespace NightShift.Platform;

/// <summary>How a camera view's picture is finished.</summary>
public enum CameraLook
{
    /// <summary>The plain picture (the player's own eyes).</summary>
    Clean,
    /// <summary>A security camera feed: grain, scan lines and a cold tint, drawn by the host.</summary>
    SecurityFeed,
}

/// <summary>The part of the screen a view draws into, in fractions of the screen (0,0 at the top left).</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole screen.</summary>
    public static ViewRect Full => new(0f, 0f, 1f, 1f);
}

/// <summary>
/// A camera: what it sees is drawn while its object is active and the component enabled. Views draw in
/// order of <see cref="Depth"/>, lower first. Matrices are for row vectors (System.Numerics), left-handed
/// (Y up, +Z forward), with depth from 0 at the near plane to 1 at the far plane.
/// </summary>
public sealed class CameraView : Component
{
    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private ViewRect viewport = ViewRect.Full;

    [NotCopied] internal bool Registered;
    [NotCopied] internal Frustum Planes;

    /// <summary>Vertical field of view in degrees, more than 0 and less than 180.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: field of view must be between 0 and 180 degrees");
            fieldOfView = value;
        }
    }

    /// <summary>Distance of the near clip plane in world units, more than 0 and less than the far one.</summary>
    public float NearClip
    {
        get => nearClip;
        set
        {
            if (!(value > 0f && value < farClip)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: near clip must be above 0 and below the far clip {farClip}");
            nearClip = value;
        }
    }

    /// <summary>Distance of the far clip plane in world units, beyond the near one.</summary>
    public float FarClip
    {
        get => farClip;
        set
        {
            if (!(value > nearClip) || float.IsPositiveInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: far clip must be finite and beyond the near clip {nearClip}");
            farClip = value;
        }
    }

    /// <summary>Sets both clip planes at once, so the order of the two never matters.</summary>
    public void SetClipPlanes(float near, float far)
    {
        if (!(near > 0f && far > near) || float.IsPositiveInfinity(far)) throw new ArgumentOutOfRangeException(nameof(near), $"{this}: clip planes must satisfy 0 < near < far, not {near} and {far}");
        nearClip = near;
        farClip = far;
    }

    /// <summary>How the picture is finished by the host.</summary>
    public CameraLook Look { get; set; } = CameraLook.Clean;

    /// <summary>Drawing order among active views: lower first, so a higher one draws over it.</summary>
    public float Depth { get; set; }

    /// <summary>Colour behind everything.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The part of the screen drawn into.</summary>
    public ViewRect Viewport
    {
        get => viewport;
        set
        {
            if (!(value.Width > 0f && value.Height > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: viewport must have a positive size");
            viewport = value;
        }
    }

    /// <summary>Width over height of the picture, from the device's screen size and the viewport.</summary>
    public float Aspect
    {
        get
        {
            var device = Runtime.Device;
            float w = Math.Max(1, device.ScreenWidth) * viewport.Width;
            float h = Math.Max(1, device.ScreenHeight) * viewport.Height;
            return w / h;
        }
    }

    /// <summary>World to camera space (scale of the object ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + t.Forward, t.Up);
        }
    }

    /// <summary>Camera space to clip space.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * (MathF.PI / 180f), Aspect, nearClip, farClip);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>True when a world box lies at least partly inside what this view sees now.</summary>
    public bool Sees(Bounds bounds) => Frustum.From(ViewProjectionMatrix).Intersects(bounds);

    /// <summary>True when a world point lies inside what this view sees now.</summary>
    public bool Sees(Vector3 point) => Sees(new Bounds(point, Vector3.Zero));

    /// <summary>Where a world point falls on the screen, in pixels from the top left, and its distance in front (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var device = Runtime.Device;
        float w = clip.W == 0f ? 1e-6f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * viewport.Width + viewport.X;
        float y = (0.5f - clip.Y / w * 0.5f) * viewport.Height + viewport.Y;
        return new Vector3(x * device.ScreenWidth, y * device.ScreenHeight, clip.W);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);

    [NotCopied] private bool reserved;

    /// <inheritdoc/>
    protected internal override void OnPrepare()
    {
        if (reserved) return;
        reserved = true;
        Runtime.Rendering.ReserveView();
    }

    internal override void OnGone()
    {
        if (reserved) Runtime.Rendering.UnreserveView();
    }

    internal void RefreshPlanes() => Planes = Frustum.From(ViewProjectionMatrix);
}

/// <summary>The six planes around what a camera sees; a point p is inside when n·p + d ≥ 0 for every plane.</summary>
public struct Frustum
{
    private Vector4 left, right, bottom, top, near, far;

    // The same planes a component per vector, a plane per lane (two lanes spare), so one box meets all six at once.
    private Vector256<float> nx, ny, nz, nw;

    /// <summary>True when every plane is exactly the same.</summary>
    public readonly bool SameAs(in Frustum o) =>
        left == o.left && right == o.right && bottom == o.bottom && top == o.top && near == o.near && far == o.far;

    /// <summary>Planes of a world-to-clip matrix for row vectors with depth 0 to 1.</summary>
    public static Frustum From(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var f = new Frustum
        {
            left = c4 + c1,
            right = c4 - c1,
            bottom = c4 + c2,
            top = c4 - c2,
            near = c3,
            far = c4 - c3,
        };
        f.nx = Vector256.Create(f.left.X, f.right.X, f.bottom.X, f.top.X, f.near.X, f.far.X, 0f, 0f);
        f.ny = Vector256.Create(f.left.Y, f.right.Y, f.bottom.Y, f.top.Y, f.near.Y, f.far.Y, 0f, 0f);
        f.nz = Vector256.Create(f.left.Z, f.right.Z, f.bottom.Z, f.top.Z, f.near.Z, f.far.Z, 0f, 0f);
        f.nw = Vector256.Create(f.left.W, f.right.W, f.bottom.W, f.top.W, f.near.W, f.far.W, 0f, 0f);
        return f;
    }

    /// <summary>
    /// True when the box is not wholly behind any plane: n·c + d + |n|·e ≥ 0 for each, with the sums in
    /// the order a three-component dot product takes them ((x + y) + z), so every lane rounds as one plane at a time would.
    /// </summary>
    public readonly bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        var dot = nx * Vector256.Create(c.X) + ny * Vector256.Create(c.Y);
        dot += nz * Vector256.Create(c.Z);
        var reach = Vector256.Abs(nx) * Vector256.Create(e.X) + Vector256.Abs(ny) * Vector256.Create(e.Y);
        reach += Vector256.Abs(nz) * Vector256.Create(e.Z);
        var distance = dot + nw + reach;
        const uint sixPlanes = 0b11_1111;
        return (Vector256.GreaterThanOrEqual(distance, Vector256<float>.Zero).ExtractMostSignificantBits() & sixPlanes) == sixPlanes;
    }
}
