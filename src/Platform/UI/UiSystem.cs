namespace NightShift.Platform;

/// <summary>The UI canvas of a run: its hit test and button clicks.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Before the frame's callbacks: clicks and shortcuts press buttons.</summary>
    internal void ProcessInput() => _ = runtime;
}
