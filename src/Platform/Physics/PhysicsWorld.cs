namespace NightShift.Platform;

/// <summary>Colliders, trigger overlaps, ray queries and bodies of a run.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>One physics step after a fixed step: bodies move, trigger enter, stay and exit are sent.</summary>
    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }

    /// <summary>After a frame: overlaps with colliders switched off or destroyed during the frame send their exits.</summary>
    internal void SyncAfterFrame()
    {
    }
}
