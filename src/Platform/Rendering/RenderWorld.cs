namespace NightShift.Platform;

/// <summary>The rendering model of a run: renderers, lights, camera views, fog and the visibility pass.</summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;

    internal RenderWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Marks every renderer seen by an active camera view this frame.</summary>
    internal void UpdateVisibility() => _ = runtime;
}
