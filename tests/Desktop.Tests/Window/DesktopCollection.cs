namespace NightShift.Desktop.Tests;

/// <summary>The tests that open real windows: one display and one sound server, one test at a time (the pointer is shared).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection : ICollectionFixture<VirtualDisplay>, ICollectionFixture<SoundServer>
{
    public const string Name = "desktop window";
}
