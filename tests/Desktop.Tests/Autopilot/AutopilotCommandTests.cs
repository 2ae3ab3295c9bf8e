/*
 * Tests the autopilot's command line and reports without relying on a played night's outcome. The
 * option cases go through Run, which hands the arguments to CommandLineTests.Run and gets back the
 * exit code and both output texts. The report cases build night results by hand with Result and
 * pass them straight to the summing, table, ends line and chart code, so every expected figure can
 * be worked out from the rows in the test.
 */
using System.Xml.Linq;
using NightShift.Desktop;

namespace NightShift.Desktop.Tests;

public sealed class AutopilotCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args) => CommandLineTests.Run(args);

    /// <summary>
    /// Each row is one command line with its arguments joined by '|', then the option the error
    /// must name. 2147483647 is the largest int, so a second run counting up from that seed would
    /// not fit.
    /// </summary>
    [Theory]
    [InlineData("--autopilot", "--autopilot")]
    [InlineData("--monkey", "--monkey")]
    [InlineData("--headless|--nights|1-3", "--nights")]
    [InlineData("--headless|--runs|3", "--runs")]
    [InlineData("--headless|--autopilot|--nights|0-3", "--nights")]
    [InlineData("--headless|--autopilot|--nights|3-8", "--nights")]
    [InlineData("--headless|--autopilot|--nights|5-2", "--nights")]
    [InlineData("--headless|--autopilot|--nights|one", "--nights")]
    [InlineData("--headless|--autopilot|--runs|0", "--runs")]
    [InlineData("--headless|--autopilot|--runs|-4", "--runs")]
    [InlineData("--headless|--autopilot|--seed|2147483647|--runs|2", "--runs")]
    [InlineData("--headless|--autopilot|--report|chart.png", "--report")]
    [InlineData("--headless|--autopilot|--report|/no/such/folder/chart.svg", "--report")]
    public void Bad_player_options_give_one_line_naming_the_option(string args, string option)
    {
        var (code, output, err) = Run(args.Split('|'));

        Assert.Equal(CommandLine.UsageError, code);
        // Dropping empty pieces ignores the trailing line break, so Single fails on a second
        // message as well as on none.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"nightshift: {option}", line);
        Assert.Equal("", output);
    }

    /// <summary>
    /// Minutes are hours times 60 plus the rest: 3:07 gives 180 + 7 = 187. Unreadable text gives
    /// -1, which keeps it apart from 0:00.
    /// </summary>
    [Theory]
    [InlineData("3:07", 187)]
    [InlineData("0:00", 0)]
    [InlineData("8:00", 480)]
    [InlineData("", -1)]
    [InlineData("3:", -1)]
    [InlineData(":07", -1)]
    [InlineData("3:0x", -1)]
    public void The_clock_is_read_off_its_text(string text, int minutes) =>
        Assert.Equal(minutes, NightObserver.ParseClock(text));

    /// <summary>
    /// Any outcome other than exactly "passed" makes a lost night that stopped at 3:00.
    /// </summary>
    private static NightResult Result(int night, int seed, string outcome, float energy = 0.5f) =>
        new(night, seed, outcome == "passed", outcome, outcome == "passed" ? "8:00" : "3:00", energy, 40, 12f, 12000);

    [Fact]
    public void Results_sum_by_night_with_causes_most_first()
    {
        var figures = BalanceReport.Summarise(
        [
            Result(2, 1, "lost: Foxy"), Result(1, 1, "passed", 0.8f), Result(1, 2, "passed", 0.6f),
            Result(2, 2, "lost: Hare"), Result(2, 3, "lost: Foxy"), Result(2, 4, "passed", 0.3f), Result(1, 3, "lost: energy out", 0f),
        ]);

        Assert.Equal([1, 2], figures.Select(f => f.Night));
        Assert.Equal((2, 3), (figures[0].Passed, figures[0].Runs));
        // Only passed nights count: (0.8 + 0.6) / 2 = 0.7. Including the lost run's 0 would give
        // about 0.47.
        Assert.Equal(0.7f, figures[0].MeanEnergyPassed, 3);
        Assert.Equal([("Foxy", 2), ("Hare", 1)], figures[1].Causes);
        Assert.Equal(0.25f, figures[1].SurvivalRate);
        string table = BalanceReport.Table(figures, 1, 4);
        Assert.Contains("seeds (1 to 4)", table);
        Assert.Contains("Foxy 2, Hare 1", table);
    }

    [Fact]
    public void Every_end_is_counted_by_kind()
    {
        // The last row's End overrides its text: it counts as stalled, leaving one power out. Foxy
        // and "caught" together make the two caught.
        string line = AutopilotCommand.EndsLine(
        [
            Result(1, 1, "passed"), Result(1, 2, "lost: Foxy"), Result(1, 3, "lost: caught"), Result(1, 4, "lost: energy out"),
            Result(1, 5, "not started"), Result(1, 6, "held"), Result(1, 7, "lost: energy out") with { End = NightEnd.Stalled },
        ]);

        Assert.Equal("Ends: 1 passed, 2 caught, 1 power out, 1 stalled, 1 not started, 1 held, 0 cut short, 0 left, 0 crashed.", line);
    }

    [Fact]
    public void The_chart_is_an_svg_with_a_bar_per_night_and_a_legend_entry_per_cause()
    {
        // The angle brackets in the cause must be escaped in the chart, or the parse below would
        // throw on an unclosed tag.
        var figures = BalanceReport.Summarise(
        [
            Result(1, 1, "passed"), Result(1, 2, "passed"), Result(7, 1, "lost: Bear <big>"), Result(7, 2, "passed"),
        ]);

        var svg = XDocument.Parse(BalanceReport.Svg(figures, 1, 2));

        XNamespace ns = "http://www.w3.org/2000/svg";
        var texts = svg.Descendants(ns + "text").Select(t => t.Value).ToList();
        Assert.Contains("Night 1", texts);
        Assert.Contains("Night 7", texts);
        Assert.Contains("100%", texts);
        Assert.Contains("50%", texts);
        Assert.Contains("lost: Bear <big>", texts);
    }
}
