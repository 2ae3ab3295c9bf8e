/*
 * Turns the command line into a plan for the scripted players and carries it out. Check comes
 * first: it reads the parsed options, throws a UsageException for a bad combination or value, and
 * returns null when neither player was asked for. Run then plays every pairing of night and seed
 * in parallel, prints the results in a fixed order, and adds the table, the chart and the list of
 * troubled runs where they apply. Its exit code tells whether any run had problems or the chart
 * could not be written.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>What the command line asked the scripted players to do.</summary>
/// <param name="FirstNight">The first night played.</param>
/// <param name="LastNight">The last night played.</param>
/// <param name="Seed">The first seed.</param>
/// <param name="Runs">Seeds played, from <paramref name="Seed"/> on.</param>
/// <param name="ReportPath">Where to write the chart; null for none.</param>
/// <param name="Autopilot">The scripted guard plays.</param>
/// <param name="Monkey">Random input is added and every frame is checked.</param>
public sealed record AutopilotPlan(int FirstNight, int LastNight, int Seed, int Runs, string? ReportPath, bool Autopilot, bool Monkey);

/// <summary>The --autopilot and --monkey options and the runs they start.</summary>
public static partial class AutopilotCommand
{
    /// <summary>The options, added to the root command.</summary>
    public sealed class Options
    {
        /// <summary>--autopilot.</summary>
        public Option<bool> Autopilot { get; } = new("--autopilot") { Description = "Headless: a scripted guard plays --nights and prints how each went" };

        /// <summary>--monkey.</summary>
        public Option<bool> Monkey { get; } = new("--monkey") { Description = "Headless: random clicks and keys (on top of --autopilot, or alone), every frame checked" };

        /// <summary>--nights.</summary>
        public Option<string> Nights { get; } = new("--nights") { Description = "Nights to play, each from a save that holds the ones before it (default 1-7)", HelpName = "A-B" };

        /// <summary>--runs.</summary>
        public Option<string> Runs { get; } = new("--runs") { Description = "Play every night with seeds S to S+N-1 and print survival per night", HelpName = "N" };

        /// <summary>--report.</summary>
        public Option<string> Report { get; } = new("--report") { Description = "Write a chart of survival per night (SVG)", HelpName = "PATH" };

        /// <summary>Adds the options to a command.</summary>
        public void AddTo(Command command)
        {
            ArgumentNullException.ThrowIfNull(command);
            // Check looks the values up through these same option objects, so it must be given the
            // Options instance that was added here.
            command.Options.Add(Autopilot);
            command.Options.Add(Monkey);
            command.Options.Add(Nights);
            command.Options.Add(Runs);
            command.Options.Add(Report);
        }
    }

    /// <summary>Checks the options; null when neither player was asked for.</summary>
    public static AutopilotPlan? Check(ParseResult p, Options o, bool headless, int seed)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(o);
        bool autopilot = p.GetValue(o.Autopilot), monkey = p.GetValue(o.Monkey);
        string? nights = p.GetValue(o.Nights), runs = p.GetValue(o.Runs), report = p.GetValue(o.Report);
        if (!autopilot && !monkey)
        {
            // Only the first stray option is named, in the order nights, runs, report. Without
            // this check an option that has no effect alone would be ignored silently.
            string? stray = nights is not null ? "--nights" : runs is not null ? "--runs" : report is not null ? "--report" : null;
            if (stray is not null) throw new UsageException($"{stray}: goes with --autopilot or --monkey");
            return null;
        }
        // With both players asked for, the message names --autopilot.
        string who = autopilot ? "--autopilot" : "--monkey";
        if (!headless) throw new UsageException($"{who}: the scripted players run without a window; add --headless");

        int first = 1, last = ControlCam.LastNight;
        if (nights is not null)
        {
            var m = NightsPattern().Match(nights);
            // A single number leaves the second group unmatched and serves as both ends, so "3"
            // means 3 to 3. "0-3" and "5-2" match the pattern and are refused by the range checks.
            // The parse can still fail after a match, because \d also accepts digits of other
            // scripts.
            if (!m.Success || !int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out first)
                || !int.TryParse(m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value, CultureInfo.InvariantCulture, out last)
                || first < 1 || last > ControlCam.LastNight || first > last)
                throw new UsageException($"--nights: '{TextLine.Excerpt(nights)}' is not a range of nights like 1-7 (nights 1 to {ControlCam.LastNight}, first not after last)");
        }
        int count = 1;
        // NumberStyles.None takes bare digits only: "+5", " 5" and "1,000" are all refused.
        if (runs is not null && (!int.TryParse(runs, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count is < 1 or > 100_000))
            throw new UsageException($"--runs: '{TextLine.Excerpt(runs)}' is not a number of runs (1 to 100000)");
        // The last seed is seed + count - 1, worked out as a long so that the check itself cannot
        // overflow: seed 2147483647 with 2 runs gives 2147483648 and is refused. Run relies on
        // this when it adds to the seed as an int.
        if ((long)seed + count - 1 > int.MaxValue) throw new UsageException($"--runs: seeds {seed} to {(long)seed + count - 1} run past the largest seed");
        if (report is not null)
        {
            if (!report.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--report: '{TextLine.Excerpt(report)}' must end in .svg");
            report = CommandLine.CheckFilePath("--report", report);
            string? dir = Path.GetDirectoryName(report);
            // A missing folder is reported here, before any night is played, and not after a long
            // run.
            if (dir is not null && !Directory.Exists(dir)) throw new UsageException($"--report: the folder '{dir}' does not exist");
        }
        return new AutopilotPlan(first, last, seed, count, report, autopilot, monkey);
    }

    /// <summary>Plays the plan, prints the results, writes the chart; returns the exit code.</summary>
    /// <remarks>Runs use stores of their own in memory: the player's save is never touched.</remarks>
    public static int Run(AutopilotPlan plan, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Recording is on for every run, since whether a run is worth saving is known only once it
        // has ended.
        var options = new NightRunOptions { Autopilot = plan.Autopilot, Monkey = plan.Monkey, Checks = plan.Monkey, Record = true };
        var jobs = new List<(int Night, int Seed)>();
        for (int r = 0; r < plan.Runs; r++)
        {
            // Nights vary fastest: nights 1-2 with seeds from 5 and 2 runs give (1,5), (2,5),
            // (1,6), (2,6). The position in this list is the index into the three arrays below and
            // the order of printing.
            for (int night = plan.FirstNight; night <= plan.LastNight; night++) jobs.Add((night, plan.Seed + r));
        }
        // A null slot means that the run has not finished; the printing loop depends on it.
        var results = new NightResult[jobs.Count];
        var checks = new SoakChecks?[jobs.Count];
        var recordings = new ReplayFile?[jobs.Count];
        // Every run has a runtime of its own on its own thread; the order of the output stays the seeds'.
        int printed = 0;
        var gate = new object();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            // Each worker writes only the slots of its own index, so this needs no lock, and the
            // long part of the work stays outside it.
            results[i] = NightRunner.Play(jobs[i].Night, jobs[i].Seed, options, out checks[i], out recordings[i]);
            lock (gate)
            {
                // Prints the unbroken stretch of finished runs from the front. If run 2 ends
                // first, nothing is printed; run 0 then prints itself, and run 1 prints 1 and 2.
                // Each worker comes here after storing its result, so the last one leaves nothing
                // unprinted.
                while (printed < results.Length && results[printed] is not null)
                {
                    output.WriteLine(results[printed]);
                    printed++;
                }
            }
        });

        var figures = BalanceReport.Summarise(results);
        if (plan.Runs > 1 || plan.ReportPath is not null) output.Write(BalanceReport.Table(figures, plan.Seed, plan.Runs));
        if (plan.ReportPath is not null)
        {
            try
            {
                AtomicFile.WriteAllText(plan.ReportPath, BalanceReport.Svg(figures, plan.Seed, plan.Runs));
                output.WriteLine($"Chart written to {plan.ReportPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"nightshift: --report: cannot write '{plan.ReportPath}': {e.Message}");
                // A chart that cannot be written ends the command here with the usage error code.
                return CommandLine.UsageError;
            }
        }
        output.WriteLine(EndsLine(results));

        // A stall or a crash is a problem whatever plays; the monkey's checks add their own.
        var troubled = Enumerable.Range(0, jobs.Count)
            .Where(i => checks[i] is { ProblemCount: > 0 } || results[i].End is NightEnd.Stalled or NightEnd.Crashed).ToList();
        if (plan.Monkey)
        {
            // Runs without checks count as zero.
            long frames = checks.Sum(c => c?.Frames ?? 0);
            int problems = checks.Sum(c => c?.ProblemCount ?? 0);
            output.WriteLine($"Soak: {jobs.Count} nights, {frames} frames checked, {problems} problem{(problems == 1 ? "" : "s")}.");
        }
        foreach (int i in troubled)
        {
            var c = checks[i];
            // A run without checks is in this list only because it stalled or crashed, which
            // counts as one problem.
            int count = c?.ProblemCount ?? 1;
            output.WriteLine($"  night {jobs[i].Night} seed {jobs[i].Seed}: {NightResult.Name(results[i].End)}, {count} problem{(count == 1 ? "" : "s")}");
            if (c is not null)
            {
                foreach (var line in c.Problems) output.WriteLine($"    {line}");
            }
            // Only troubled runs have their recording saved; the line printed is what SaveProblem
            // returns.
            if (recordings[i] is { } recording) output.WriteLine($"    {ReplayStore.SaveProblem(recording, jobs[i].Night, jobs[i].Seed, plan, error)}");
        }
        // Other endings, such as a guard being caught, do not change the exit code.
        return troubled.Count == 0 ? CommandLine.Success : CommandLine.ProblemsFound;
    }

    /// <summary>How the nights ended, every kind counted: "Ends: 12 passed, 3 caught, ...".</summary>
    public static string EndsLine(IReadOnlyCollection<NightResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Goes through the enum's values, not the results, so a kind that never occurred is still
        // listed with 0.
        var counts = Enum.GetValues<NightEnd>().Select(e => $"{results.Count(r => r.End == e)} {NightResult.Name(e)}");
        return $"Ends: {string.Join(", ", counts)}.";
    }

    /// <summary>
    /// One or two digits, optionally a hyphen and one or two more, with spaces allowed around them:
    /// "4" and "1 - 7" match, "100" and "1-" do not.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d{1,2})\s*(?:-\s*(\d{1,2})\s*)?$")]
    private static partial Regex NightsPattern();
}
