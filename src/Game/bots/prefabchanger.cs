using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Shows one of a group of variant objects and swaps it only while the watched camera cannot see the
/// group, on frames 1, 601, 1201 ... of the run: what a camera shows can differ each time it looks again.
/// </summary>
public sealed class prefabchanger : Component
{
    /// <summary>True while the watched camera cannot see this object; the variants change only then.</summary>
    public bool isActive;

    private ControlCam? cc;

    /// <summary>The variants; exactly one is shown after a swap.</summary>
    public SceneObject[] prefab = [];

    /// <inheritdoc/>
    protected override void OnStart() => cc = Runtime.Objects.FindFirst<ControlCam>();

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f || cc is null) return;
        visible();
        if (!isActive || Time.FrameCountInt % 600 != 1 || prefab.Length == 0) return;
        int shown = Random.Range(0, prefab.Length);
        for (int i = 0; i < prefab.Length; i++)
        {
            prefab[i].SetActive(false);
            if (i == shown) prefab[i].SetActive(true);
        }
    }

    /// <summary>
    /// The group's sight test. Unlike a bot's, a ray that meets nothing counts as seen, and the object keeps
    /// the name of the last object that blocked the ray ("Camera" while in sight).
    /// </summary>
    public void visible()
    {
        SceneObject.Name = SightLine.Transparent;
        SightLine.Cast(Runtime, Transform.Position, SightLine.WatchedCamera(cc!), out var blocker);
        if (blocker is not null) SceneObject.Name = blocker;
        isActive = SceneObject.Name != SightLine.Transparent;
    }
}
