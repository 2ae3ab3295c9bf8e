namespace NightShift.Desktop.Tests;

/// <summary>
/// The tests that open a window inside the test process: the window library holds one window a process, so they
/// take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<InProcessDisplay>
{
    public const string Name = "window in the test process";
}
