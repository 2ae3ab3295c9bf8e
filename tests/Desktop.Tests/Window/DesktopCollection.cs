namespace NightShift.Desktop.Tests;

/// <summary>
/// The tests that draw in the one window the test process opens (see <see cref="InProcessDisplay"/>): they share
/// that window and its thread, one at a time, after every other test of the suite.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection : ICollectionFixture<InProcessDisplay>
{
    public const string Name = "window in the test process";
}
