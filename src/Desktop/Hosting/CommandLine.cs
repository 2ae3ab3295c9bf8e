/*
 * Turns the arguments into checked host options and hands them to one of the hosts: scripted
 * players, a headless replay, a headless run or a window. Run declares the options, parses,
 * answers help and version, then passes the result through Check, CheckReplay and CheckSettings,
 * each taking the options so far and returning a fuller copy. The checks signal a bad value by
 * throwing UsageException, which Run turns into one error line and UsageError. No host starts
 * until they have all passed, and the host's return value becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>The command line: options, their checks and the host they start.</summary>
public static partial class CommandLine
{
    // The program's exit codes, all of them here.

    /// <summary>Exit code of a run that ended as asked.</summary>
    public const int Success = 0;

    /// <summary>Exit code when a soak run found problems.</summary>
    public const int ProblemsFound = 1;

    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplay = 3;

    /// <summary>Runs the program for these arguments; returns the exit code. A test host passes its hooks.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, HostHooks? hooks = null)
    {
        var scene = new Option<string>("--scene") { Description = "Start scene, by name or build index (default 0)", HelpName = "NAME|INDEX" };
        var store = new Option<string>("--store") { Description = "The store file (default: the per-user data directory)", HelpName = "PATH" };
        // Numbers and sizes are declared as strings, so the parser accepts any text for them.
        // Check converts them itself with the invariant culture and its own ranges, and its
        // messages name the option and quote the bad value.
        var seed = new Option<string>("--seed") { Description = "Seed of the game's random source (default 0)", HelpName = "N" };
        var size = new Option<string>("--size") { Description = "Window size in pixels (default 1280x720)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "Play no sound" };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no adverts" };
        var houseAds = new Option<bool>("--house-ads") { Description = "Serve the game's own advert card (at the menu and the lose screen) instead of none" };
        var dev = new Option<bool>("--dev") { Description = "Developer screens: the advert test on the menu" };
        var verbose = new Option<bool>("--verbose") { Description = "Print every log line, not only warnings and errors" };
        var frames = new Option<string>("--frames") { Description = "Run N frames, then quit as if closed", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as PNG (with --frames)", HelpName = "PATH" };
        var input = new Option<string>("--input") { Description = "A script of input events: 'FRAME click X Y' or 'FRAME key NAME' a line", HelpName = "FILE" };
        var settings = new Option<string>("--settings") { Description = "The settings file (default: the per-user configuration directory)", HelpName = "PATH" };
        var resetSettings = new Option<bool>("--reset-settings") { Description = "Start from the default settings and save them over the settings file" };
        var record = new Option<string>("--record") { Description = "Record the run (seed, starting save, every input by frame, state hashes) into FILE", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a recording back and check its state hashes; says where it first differs", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = $"Run without a window, {HeadlessHost.DefaultFrames} frames unless --frames says, at a fixed 1/60 s a frame" };
        var root = new RootCommand($"{GameInfo.Title}: survive the night shift until 8:00.")
        {
            scene, store, seed, size, fullscreen, mute, noAds, houseAds, dev, verbose, frames, screenshot, input, headless, settings, resetSettings, record, replay,
        };
        // The scripted players bring their own options. They must be on the root before the parse,
        // or the parser would reject them as unknown; the same object reads them back in
        // AutopilotCommand.Check.
        var players = new AutopilotCommand.Options();
        players.AddTo(root);
        // The root command comes with a version option of its own. Only its action is replaced, so
        // its name and its place in the help stay.
        foreach (var option in root.Options.OfType<VersionOption>()) option.Action = new PrintVersion();
        // Plain option values only: a file name that starts with @ must not be read as a response file.
        var parse = CommandLineParser.Parse(root, args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // This test has to come before the one on Action: the library gives a failed parse an
        // error action too, which would then print in its own form and return its own code. Only
        // the first error is shown.
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"nightshift: {TextLine.OneLine(parse.Errors[0].Message)}");
            return UsageError;
        }
        if (parse.Action is not null)
        {
            // --help and --version.
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        // The order matters. Check gives the headless flag and the seed that the autopilot check
        // needs, and CheckReplay needs to know whether there is a plan and which options Check has
        // filled in. A UsageException from any of them ends in the same catch, before a host has
        // started.
        HostOptions options;
        AutopilotPlan? plan;
        try
        {
            options = Check(parse, scene, store, seed, size, fullscreen, mute, noAds, frames, screenshot, input, headless) with
            {
                HouseAds = parse.GetValue(houseAds),
                Dev = parse.GetValue(dev),
                Verbose = parse.GetValue(verbose),
            };
            plan = AutopilotCommand.Check(parse, players, options.Headless, options.Seed);
            options = CheckReplay(options, parse, record, replay, seed, plan is not null);
            // The scripted players leave the player's settings alone.
            if (plan is null) options = CheckSettings(options, parse, settings, resetSettings, size);
        }
        catch (UsageException e)
        {
            error.WriteLine($"nightshift: {TextLine.OneLine(e.Message)}");
            return UsageError;
        }
        // A plan wins over everything else. A replay goes to ReplayPlayer only when headless; with
        // a window it travels inside the options to WindowHost. The test hooks reach only the two
        // hosts on the last line.
        if (plan is not null) return AutopilotCommand.Run(plan, output, error);
        if (options.Replay is { } recording && options.Headless) return ReplayPlayer.RunHeadless(recording, output, error);
        return options.Headless ? HeadlessHost.Run(options, output, error, hooks) : WindowHost.Run(options, output, error, hooks);
    }

    /// <summary>
    /// Checks the values one by one and throws at the first bad one, so the user sees one problem
    /// at a time. It also reads and parses the input script, so an unreadable script stops the
    /// program before a host starts.
    /// </summary>
    private static HostOptions Check(ParseResult p, Option<string> scene, Option<string> store, Option<string> seed, Option<string> size,
        Option<bool> fullscreen, Option<bool> mute, Option<bool> noAds, Option<string> frames, Option<string> screenshot,
        Option<string> input, Option<bool> headless)
    {
        int width = HostOptions.DefaultWidth, height = HostOptions.DefaultHeight;
        if (p.GetValue(size) is { } sizeText)
        {
            var m = SizePattern().Match(sizeText);
            // The conversions come before the range tests because they fill width and height.
            // 1280x720 passes; 100x720 matches the pattern but is under 160 wide, and 20000x900 is
            // over 16384. Conversion can still fail after a match, since \d also accepts digits of
            // other scripts.
            if (!m.Success || !int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out width) || !int.TryParse(m.Groups[2].Value, CultureInfo.InvariantCulture, out height)
                || width is < 160 or > 16384 || height is < 90 or > 16384)
                throw new UsageException($"--size: '{TextLine.Excerpt(sizeText)}' is not a window size like 1280x720 (160x90 to 16384x16384)");
        }
        int? frameLimit = null;
        if (p.GetValue(frames) is { } framesText)
        {
            // NumberStyles.None allows digits only, so "+5", "-1" and " 5" are refused by the
            // conversion and "0" by the lower bound. Without the option the limit stays null,
            // which is different from any number given.
            if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new UsageException($"--frames: '{TextLine.Excerpt(framesText)}' is not a number of frames (1 or more)");
            frameLimit = n;
        }
        int seedValue = 0;
        // Without --seed the conversion is skipped and the seed stays 0. A sign is allowed, so -5
        // is a seed, while 2147483648 overflows and is refused.
        if (p.GetValue(seed) is { } seedText && !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seedValue))
            throw new UsageException($"--seed: '{TextLine.Excerpt(seedText)}' is not a 32-bit integer");
        string? sceneText = p.GetValue(scene);
        // Only blank text is refused here; whether the name or index belongs to a scene is not
        // checked in this method. The text is trimmed when the options are built.
        if (sceneText is not null && sceneText.Trim().Length == 0) throw new UsageException("--scene: give a scene name or build index");

        string? storePath = p.GetValue(store);
        if (storePath is not null)
        {
            if (storePath.Trim().Length == 0) throw new UsageException("--store: give a file path");
            storePath = CheckFilePath("--store", storePath);
        }

        bool isHeadless = p.GetValue(headless);
        string? shot = p.GetValue(screenshot);
        if (shot is not null)
        {
            if (isHeadless) throw new UsageException("--screenshot: a headless run draws no picture; drop --headless");
            if (frameLimit is null) throw new UsageException("--screenshot: give --frames N as well; the picture is the last frame");
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot: '{TextLine.Excerpt(shot)}' must end in .png");
            shot = CheckFilePath("--screenshot", shot);
            // The path is absolute by now, so a bare name like shot.png has the current directory
            // as its folder. A missing folder is reported now, not after the frames have run.
            string? dir = Path.GetDirectoryName(shot);
            if (dir is not null && !Directory.Exists(dir)) throw new UsageException($"--screenshot: the folder '{dir}' does not exist");
        }

        var script = InputScript.Empty;
        if (p.GetValue(input) is { } inputPath)
        {
            string text;
            try
            {
                // Read no more than a script can be: a device or a huge file is refused, never taken in whole.
                var bytes = RegularFile.ReadAtMost(inputPath, InputScript.MaximumBytes);
                // GetString keeps a byte order mark as the character U+FEFF, so it is trimmed, or
                // it would stick to the first line's frame number. Bytes that are not valid UTF-8
                // become replacement characters and do not throw.
                text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes).TrimStart('\uFEFF');
            }
            catch (FileTooLargeException e)
            {
                throw new UsageException($"--input: '{TextLine.Excerpt(inputPath)}' is {e.Size} bytes or more; a script may be {InputScript.MaximumBytes / (1024 * 1024)} MB at most");
            }
            catch (NotRegularFileException e)
            {
                throw new UsageException($"--input: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new UsageException($"--input: cannot read '{TextLine.Excerpt(inputPath)}': {e.Message}");
            }
            try
            {
                // The parser reports a malformed script as a FormatException; the catch adds the
                // option and the file name, which the parser is not given.
                script = InputScript.Parse(text);
            }
            catch (FormatException e)
            {
                throw new UsageException($"--input: {TextLine.Excerpt(inputPath)}: {e.Message}");
            }
        }

        return new HostOptions
        {
            Scene = sceneText?.Trim(),
            StorePath = storePath,
            Seed = seedValue,
            Width = width,
            Height = height,
            Fullscreen = p.GetValue(fullscreen),
            Mute = p.GetValue(mute),
            NoAds = p.GetValue(noAds),
            Frames = frameLimit,
            ScreenshotPath = shot,
            Input = script,
            Headless = isHeadless,
        };
    }

    /// <summary>
    /// Adds at most one of RecordPath and Replay, or returns the options unchanged when neither
    /// option was given. It must run after Check, because the conflicts are judged from the options
    /// already filled in. The seed is looked up in the parse result, since options.Seed is 0 both
    /// when it was left out and when 0 was given.
    /// </summary>
    private static HostOptions CheckReplay(HostOptions options, ParseResult p, Option<string> record, Option<string> replay, Option<string> seed, bool players)
    {
        string? recordPath = p.GetValue(record), replayPath = p.GetValue(replay);
        if (recordPath is null && replayPath is null) return options;
        string option = replayPath is not null ? "--replay" : "--record";
        if (players) throw new UsageException($"{option}: the scripted players keep a replay of every problem they find themselves; drop {option}");
        if (recordPath is not null && replayPath is not null) throw new UsageException("--record: a replay is not recorded again; drop --record");
        if (recordPath is not null)
        {
            if (recordPath.Trim().Length == 0) throw new UsageException("--record: give a file path");
            recordPath = CheckFilePath("--record", recordPath);
            string? dir = Path.GetDirectoryName(recordPath);
            if (dir is not null && !Directory.Exists(dir)) throw new UsageException($"--record: the folder '{dir}' does not exist");
            return options with { RecordPath = recordPath };
        }
        // The recording says where the run starts and what it is fed.
        foreach (var (given, name) in new[] { (p.GetValue(seed) is not null, "--seed"),
            (options.StorePath is not null, "--store"), (options.Scene is not null, "--scene"), (options.Input.Events.Count > 0, "--input"),
            (options.Frames is not null, "--frames"), (options.NoAds, "--no-ads"), (options.ScreenshotPath is not null, "--screenshot") })
        {
            // The first conflict in the order of the list is the one named: with --seed 5 and
            // --frames 10 the message says to drop --seed.
            if (given) throw new UsageException($"--replay: the recording holds the seed, the save, the scene and the input; drop {name}");
        }
        // The path cannot be null here: the early return took the case with neither option, and
        // the recording branch has returned or thrown.
        return options with { Replay = ReplayPlayer.Read(replayPath!) };
    }

    private static HostOptions CheckSettings(HostOptions options, ParseResult p, Option<string> settings, Option<bool> reset, Option<string> size)
    {
        string? path = p.GetValue(settings);
        if (path is not null)
        {
            if (path.Trim().Length == 0) throw new UsageException("--settings: give a file path");
            path = CheckFilePath("--settings", path);
        }
        // Width and Height hold the defaults when --size is missing, so they cannot show whether
        // the player chose them; SizeGiven carries that. A null path means that no settings file
        // was named.
        return options with
        {
            SettingsPath = path,
            ResetSettings = p.GetValue(reset),
            SizeGiven = p.GetValue(size) is not null,
        };
    }

    // A file the game reads or replaces: a folder, a link, a pipe or a device there is refused before anything opens it.
    internal static string CheckFilePath(string option, string path)
    {
        if (Directory.Exists(path)) throw new UsageException($"{option}: '{TextLine.Excerpt(path)}' is a directory, not a file");
        string full;
        try
        {
            // Makes the path absolute against the current directory, and the file need not exist.
            // Callers keep the returned path, so a later change of directory does not move the
            // file.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option}: '{TextLine.Excerpt(path)}' is not a file path");
        }
        // Refusal gives the reason as text, or null when there is no objection. It is asked about
        // the full path, the same one that is returned.
        if (RegularFile.Refusal(full) is { } refusal) throw new UsageException($"{option}: {refusal}");
        return full;
    }

    /// <summary>
    /// Spaces around the numbers and a small x, a capital X or a × are accepted, so " 1280 X 720 "
    /// gives 1280 and 720. At most five digits a side keeps the value at 99999 or less, well inside
    /// an int.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d{1,5})\s*[xX×]\s*(\d{1,5})\s*$")]
    private static partial Regex SizePattern();
}

/// <summary>Prints this program's version (not the version of whatever process hosts it).</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        var assembly = typeof(PrintVersion).Assembly;
        // Takes the informational version first, then the plain assembly version, then "unknown",
        // so a build without version attributes still prints a line.
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        // Writes to the writer set in the invocation configuration, which is the one passed to
        // Run, so a host that captures the output gets this line too.
        parseResult.InvocationConfiguration.Output.WriteLine($"{GameInfo.Title} {version}");
        return CommandLine.Success;
    }
}

/// <summary>A bad command line value; the message names the option.</summary>
public sealed class UsageException(string message) : Exception(message);
