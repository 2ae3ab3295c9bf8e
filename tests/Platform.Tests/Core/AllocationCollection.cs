namespace NightShift.Platform.Tests.Core;

/// <summary>
/// The tests that count a thread's allocated bytes run alone, after the rest: with other test threads allocating
/// large arrays at the same time, a warm run's count now and then rose by a few KB, which it never does alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
