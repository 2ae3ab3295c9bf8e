using NightShift.Platform;

namespace NightShift.Game.Tests.Progress;

/// <summary>Runs an action once on its first frame, the way a button click runs inside a frame.</summary>
internal sealed class ClickProbe : Component
{
    public Action? Action;

    protected override void OnStart() => Action?.Invoke();
}
