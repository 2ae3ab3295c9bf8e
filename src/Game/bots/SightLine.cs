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

    private sealed class Buffer
    {
        public readonly List<RaycastHit> Hits = [];
    }

    /// <summary>
    /// Runs the query from <paramref name="from"/> to the position of the active camera view. Returns the
    /// number of hits and, in <paramref name="blocker"/>, the name of the last hit not named "Camera" (null when none).
    /// </summary>
    public static int Cast(Runtime runtime, Vector3 from, Vector3 to, out string? blocker)
    {
        var hits = runtime.ProgramState<Buffer>().Hits;
        var direction = to - from;
        int count = runtime.Physics.RaycastAll(from, direction, direction.Length(), hits);
        blocker = null;
        for (int i = 0; i < count; i++)
        {
            string name = hits[i].Collider.SceneObject.Name;
            if (name != Transparent) blocker = name;
        }
        return count;
    }

    /// <summary>The position of the camera view the player looks through.</summary>
    public static Vector3 WatchedCamera(ControlCam cc) => cc.cam[cc.activCam].Transform.Position;
}
