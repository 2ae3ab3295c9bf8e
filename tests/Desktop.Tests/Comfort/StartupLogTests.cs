/*
 * Starts the desktop program without a display and checks that the exit code, the error output and
 * the log file all report it.
 */
namespace NightShift.Desktop.Tests;

public sealed class StartupLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-state-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Without_a_display_the_one_line_also_goes_to_the_log_in_the_state_directory()
    {
        // State, config and data all point at the temporary folder, which keeps the run out of the
        // player's own folders and fixes where the log lands.
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null,
            ["XDG_STATE_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["XDG_DATA_HOME"] = dir,
        };
        using var run = new DesktopRun(["--frames", "5"], env);

        Assert.Equal(CommandLine.NoDisplay, run.WaitForExit());
        Assert.Equal(WindowHost.NoDisplayMessage, run.Errors.Trim());
        string log = File.ReadAllText(Path.Combine(dir, "nightshift", "nightshift.log"));
        Assert.EndsWith($" {WindowHost.NoDisplayMessage}\n", log);
    }
}
