using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The ray query every sight test shares: from an object to the watched camera view, every collider
/// crossed, nearest first. Objects named "Camera" never block it.
/// </summary>
internal static class SightLine
{
    /// <summary>The name that makes an object transparent to every sight test.</summary>
    public const string Transparent = "Camera";

    private static readonly Func<Collider, bool> Blocks = static c => c.SceneObject.Name != Transparent;

    /// <summary>
    /// Runs the query from <paramref name="from"/> to the position of the active camera view. Returns the
    /// number of hits and, in <paramref name="blocker"/>, the name of the last hit not named "Camera" (null when none).
    /// </summary>
    public static int Cast(Runtime runtime, Vector3 from, Vector3 to, out string? blocker)
    {
        var direction = to - from;
        // Counted, not collected: callers want only the count and the farthest blocker, so nothing is sorted.
        int count = runtime.Physics.RaycastCount(from, direction, direction.Length(), Blocks, out var last);
        blocker = last.Collider?.SceneObject.Name;
        return count;
    }

    /// <summary>The position of the camera view the player looks through.</summary>
    public static Vector3 WatchedCamera(ControlCam cc) => cc.cam[cc.activCam].Transform.Position;
}
