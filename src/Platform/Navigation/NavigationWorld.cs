namespace NightShift.Platform;

/// <summary>The navigation grid of the loaded scene and the agents walking it.</summary>
public sealed class NavigationWorld
{
    private readonly Runtime runtime;

    internal NavigationWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Moves every agent by a frame of scaled time.</summary>
    internal void Update(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
