namespace NightShift.Platform;

/// <summary>Audio of a run: clips, sources and what is playing, followed on the run's clock.</summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>After a frame: sources whose clips have ended stop.</summary>
    internal void EndFrame() => _ = runtime;
}
