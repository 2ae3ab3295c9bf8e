using NightShift.Platform;

namespace NightShift.Game;

/// <summary>A start-up marker in the log that also follows the screen orientation; nothing reads what it keeps.</summary>
public sealed class OrientationWatcher : Component
{
    /// <summary>An application number kept for the scene; not read.</summary>
    public int appId;

    private bool prepared;
    private ScreenOrientation old;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Log.Info("<color=red>KORVEX NEW!!!</color>");
        old = Runtime.Device.Orientation;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!prepared) prepared = true;
        var now = Runtime.Device.Orientation;
        if (now != old) old = now;
    }
}
