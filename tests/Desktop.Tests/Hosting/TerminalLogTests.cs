/*
 * Runs the program headless in process and compares what reaches the terminal with what the log
 * file holds. RunMenu does the run, insists on exit code 0 and returns both texts for the tests to
 * search.
 */
namespace NightShift.Desktop.Tests;

/// <summary>What a run says on the terminal and what it keeps in the log file.</summary>
public sealed class TerminalLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (string Out, string Log) RunMenu(params string[] extra)
    {
        var (code, output, err) = CommandLineTests.Run(["--headless", "--frames", "90", "--store", Path.Combine(dir, "s.json"), .. extra]);
        Assert.True(code == 0, err);
        // The log has its own fixed path outside the temporary folder, so it is read as soon as
        // the run ends.
        return (output, File.ReadAllText(RunLog.FilePath));
    }

    [Fact]
    public void Informational_lines_go_to_the_log_file_and_the_terminal_only_with_verbose_and_never_as_markup()
    {
        var (quiet, log) = RunMenu();
        Assert.DoesNotContain("KORVEX", quiet);
        Assert.DoesNotContain("HandleInterstitial", quiet);
        Assert.DoesNotContain("Switch game state", quiet);
        Assert.Contains("KORVEX NEW!!!", log);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: No fill", log);
        Assert.DoesNotContain("<color", log);

        // The same line that was missing from the quiet run must show up here, still without its
        // colour tags.
        var (verbose, _) = RunMenu("--verbose");
        Assert.Contains("KORVEX NEW!!!", verbose);
        Assert.DoesNotContain("<color", verbose);
    }

    [Fact]
    public void The_house_card_is_served_only_when_asked_for()
    {
        // Verbose is needed to see the event on the terminal. Without the house card, the same
        // menu reports No fill, as the test above finds.
        var (quiet, _) = RunMenu("--house-ads", "--verbose");
        Assert.Contains("HandleInterstitialLoaded event received", quiet);
        Assert.DoesNotContain("No fill", quiet);
    }
}
