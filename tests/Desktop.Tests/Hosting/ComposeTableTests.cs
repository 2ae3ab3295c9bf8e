namespace NightShift.Desktop.Tests;

public sealed class ComposeTableTests
{
    [Fact]
    public void The_window_opens_with_an_empty_compose_table_and_the_process_keeps_none_after()
    {
        // A player who set their own table keeps it: there is nothing to check on such a machine.
        if (ComposeTable.Read(ComposeTable.Variable) is not null) return;
        string? during = "unset";
        ComposeTable.Skipping(() => during = ComposeTable.Read(ComposeTable.Variable));
        Assert.Equal("/dev/null", during);
        Assert.Null(ComposeTable.Read(ComposeTable.Variable));
        // Gone again even when the opening throws.
        Assert.Throws<InvalidOperationException>(() => ComposeTable.Skipping(() => throw new InvalidOperationException()));
        Assert.Null(ComposeTable.Read(ComposeTable.Variable));
    }
}
