namespace NightShift.Desktop.Tests;

/// <summary>
/// The tests that open a window inside the test process: the window library holds one window a process, so they
/// take turns. They also run alone, after every other test of the suite: a window opened while other test threads
/// played nights in the same process now and then brought the test host down in a collection, under heavy load.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection : ICollectionFixture<InProcessDisplay>
{
    public const string Name = "window in the test process";
}
