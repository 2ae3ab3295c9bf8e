/*
 * Parses --headless and --frames, then steps an empty scene for a number of frames with no window.
 * Parse errors are handled first, then help and version, then the range of --frames, so a runtime
 * is built only for arguments that passed each step. A bad command line gives one line on the
 * error writer and exit code 2; a finished run gives 0.
 */
using System.CommandLine;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>The command line: options, their checks and the host they start.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>Runs the program for these arguments; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time of 1/60 s" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit as if closed" };
        var root = new RootCommand($"{GameInfo.Title}: survive the night shift until 8:00.")
        {
            headless,
            frames,
        };
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            error.WriteLine($"nightshift: {parse.Errors[0].Message}");
            return UsageError;
        }
        if (parse.Action is not null && parse.GetValue(headless) is false && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        int? frameLimit = parse.GetValue(frames);
        // Null does not match this pattern, so a run without --frames passes and gets the 60
        // frames below. 0 passes too and asks for no frames at all.
        if (frameLimit is < 0)
        {
            error.WriteLine("nightshift: --frames must be 0 or more");
            return UsageError;
        }
        var runtime = new Runtime();
        runtime.Scenes.Register(0, "empty", _ => { });
        runtime.Scenes.LoadNow(0);
        output.WriteLine("Night Shift: the window is not built yet; running the headless host on an empty scene.");
        runtime.RunFrames(frameLimit ?? 60);
        output.WriteLine($"Ran {runtime.Time.FrameCount} frames.");
        return 0;
    }
}
