using System.Collections.Concurrent;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The asset cache of a program run, shared by its models, pictures and sounds, opened when the first asset is
/// made or read; the warnings it gives on worker threads wait here until the run's own thread says them.
/// </summary>
internal sealed class RunCache
{
    private readonly ConcurrentQueue<string> warnings = new();
    private AssetCache? cache;

    /// <summary>The cache of a program run.</summary>
    public static RunCache Of(Runtime runtime) => runtime.ProgramState<RunCache>();

    /// <summary>The user's cache.</summary>
    public AssetCache Cache => LazyInitializer.EnsureInitialized(ref cache, () => AssetCache.ForUser(warnings.Enqueue));

    /// <summary>The warnings given so far and not said yet.</summary>
    public ConcurrentQueue<string> Warnings => warnings;
}
