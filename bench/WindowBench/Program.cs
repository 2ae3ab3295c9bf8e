using System.Diagnostics;
using System.Globalization;
using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.WindowBench;

/// <summary>
/// Whole-process figures for the window at 1280×720: frame times (median and 99th percentile) of the game
/// scene's camera set-up screen, office view and a security feed during a running night, unpaced so a frame
/// costs what its work costs, and the office paced at 60 fps; the scene load from the menu to the game; the
/// peak memory of that run; and the time from process start to the first presented frame. Runs under the
/// display in DISPLAY, or a private Xvfb when there is none.
/// With --scene NAME the named scene is measured too, held still from its start, and start-up counts to its
/// first frame instead of the menu's.
/// Usage: WindowBench [--frames N] [--starts N] [--scene NAME]   (--frames 30 --starts 1 makes a quick smoke run).
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 20;

    public static int Main(string[] args)
    {
        int frames = Option(args, "--frames", 600);
        int starts = Option(args, "--starts", 5);
        int sceneAt = Array.IndexOf(args, "--scene");
        string? scene = sceneAt >= 0 && sceneAt + 1 < args.Length ? args[sceneAt + 1] : null;
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1] == "unpaced", frames, args[2], scene);
        using var display = Display.Open();
        if (display.Name is null)
        {
            Console.Error.WriteLine("no display: set DISPLAY or install xvfb");
            return 3;
        }
        string scratch = Directory.CreateTempSubdirectory("nightshift-bench-").FullName;
        try
        {
            Console.WriteLine($"window benchmark on {display.Name}, game scene at 1280x720, {frames} frames a view after {WarmUpFrames} warm-up frames");
            var unpaced = RunChild("unpaced", frames, scratch, display.Name);
            foreach (var view in GameDrive.Views) Report($"{view} (unpaced)", unpaced.Frames.Where(f => f.View == view).Select(f => f.Timing).ToList());
            Console.WriteLine($"scene load from the menu to the game: {unpaced.LoadMs:0} ms in the step, first game frame {unpaced.FirstGameFrameMs:0} ms in all");
            Console.WriteLine($"peak memory of the window process: {unpaced.PeakBytes / 1e6:0} MB");
            var paced = RunChild("paced", frames, scratch, display.Name);
            Report("office (paced at 60 fps, v-sync)", paced.Frames.Where(f => f.View == "office").Select(f => f.Timing).ToList());
            if (scene is not null)
            {
                foreach (var mode in new[] { "paced", "unpaced" })
                    Report($"scene '{scene}' ({mode})", RunChild(mode, frames, scratch, display.Name, scene).Frames.Select(f => f.Timing).ToList());
            }
            var startup = StartUps(starts, scratch, display.Name, scene);
            Console.WriteLine($"start-up to first presented frame: median {Percentile(startup, 0.5):0} ms, best {startup.Min():0} ms, worst {startup.Max():0} ms over {startup.Count} runs");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
        return 0;
    }

    private sealed record ChildRun(List<(string View, FrameTiming Timing)> Frames, double LoadMs, double FirstGameFrameMs, long PeakBytes);

    /// <summary>Each measured run is a process of its own: the window library keeps process-wide state.</summary>
    private static ChildRun RunChild(string mode, int frames, string scratch, string display, string? scene = null)
    {
        string[] sceneArgs = scene is null ? [] : ["--scene", scene];
        var start = new ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location, "--child", mode, scratch, "--frames", frames.ToString(CultureInfo.InvariantCulture), .. sceneArgs])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var result = new List<(string, FrameTiming)>();
        double load = double.NaN, first = double.NaN;
        long peak = 0;
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts is ["load", var l, var f]) (load, first) = (Parse(l), Parse(f));
            else if (parts is ["peak", var b]) peak = long.Parse(b, CultureInfo.InvariantCulture);
            else if (parts.Length == 4) result.Add((parts[0], new FrameTiming(Parse(parts[1]), Parse(parts[2]), Parse(parts[3]))));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result.Count == 0) throw new InvalidOperationException($"the {mode} window run failed with exit code {p.ExitCode}");
        return new ChildRun(result, load, first, peak);

        static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    private static int Child(bool unthrottled, int frames, string scratch, string? scene)
    {
        if (scene is not null) return StillScene(unthrottled, frames, scratch, scene);
        var drive = new GameDrive(frames + WarmUpFrames);
        var options = new HostOptions
        {
            Frames = drive.TotalFrames,
            Mute = true,
            NoAds = true,
            StorePath = Path.Combine(scratch, "store.json"),
            SettingsPath = Path.Combine(scratch, "settings.json"),
            Unthrottled = unthrottled,
            BeforeFrame = drive.Before,
            FrameObserver = drive.Observe,
        };
        int code = WindowHost.Run(options, TextWriter.Null, Console.Error);
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        foreach (var (view, t, warm) in drive.Frames)
        {
            if (!warm) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{view} {t.StepMs:0.0000} {t.DrawMs:0.0000} {t.FrameMs:0.0000}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {drive.LoadMs:0.000} {drive.FirstGameFrameMs:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {Process.GetCurrentProcess().PeakWorkingSet64}"));
        return 0;
    }

    // A named scene from its start, nothing pressed.
    private static int StillScene(bool unthrottled, int frames, string scratch, string scene)
    {
        var timings = new List<FrameTiming>(frames + WarmUpFrames);
        var options = new HostOptions
        {
            Scene = scene,
            Frames = frames + WarmUpFrames,
            Mute = true,
            StorePath = Path.Combine(scratch, "store.json"),
            Unthrottled = unthrottled,
            FrameObserver = timings.Add,
        };
        int code = WindowHost.Run(options, TextWriter.Null, Console.Error);
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        foreach (var t in timings.Skip(WarmUpFrames))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {t.StepMs:0.0000} {t.DrawMs:0.0000} {t.FrameMs:0.0000}"));
        return 0;
    }

    private static void Report(string what, List<FrameTiming> t)
    {
        var frame = t.Select(x => x.FrameMs).ToList();
        var step = t.Select(x => x.StepMs).ToList();
        var draw = t.Select(x => x.DrawMs).ToList();
        Console.WriteLine($"{what}: frame median {Percentile(frame, 0.5):0.00} ms, p99 {Percentile(frame, 0.99):0.00} ms " +
            $"({1000 / Percentile(frame, 0.5):0} fps); runtime step median {Percentile(step, 0.5):0.000} ms; draw calls issued median {Percentile(draw, 0.5):0.00} ms");
    }

    /// <summary>Starts the program afresh and reads the time it reports for its first presented frame.</summary>
    private static List<double> StartUps(int runs, string scratch, string display, string? scene)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "NightShift.Desktop.dll");
        var result = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string[] sceneArgs = scene is null ? [] : ["--scene", scene];
            var start = new ProcessStartInfo("dotnet", [dll, .. sceneArgs, "--frames", "1", "--mute", "--store", Path.Combine(scratch, "store.json")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display;
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            const string marker = "window: first frame presented ";
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(marker, StringComparison.Ordinal));
            if (line is null) throw new InvalidOperationException($"no first-frame line in:\n{output}\n{p.StandardError.ReadToEnd()}");
            result.Add(double.Parse(line[marker.Length..].Split(' ')[0], CultureInfo.InvariantCulture));
        }
        return result;
    }

    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return double.NaN;
        int i = (int)Math.Ceiling(q * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}

/// <summary>The display to measure on: DISPLAY, or a private Xvfb at 1280×720.</summary>
internal sealed class Display : IDisposable
{
    private Process? xvfb;

    public string? Name { get; private set; }

    public static Display Open()
    {
        var d = new Display();
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given))
        {
            d.Name = given;
            return d;
        }
        try
        {
            var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            d.xvfb = Process.Start(start)!;
            d.xvfb.ErrorDataReceived += (_, _) => { };
            d.xvfb.BeginErrorReadLine();
            var line = d.xvfb.StandardOutput.ReadLine();
            if (int.TryParse(line, out int n)) d.Name = $":{n}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        return d;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}

/// <summary>
/// Walks the window run through the views: the menu, the game scene loaded from it (timed), the camera
/// set-up screen, the cameras picked and the night started (the office view), then the monitor opened
/// (a security feed). Each view is held for the same number of frames, its first frames as warm-up.
/// </summary>
internal sealed class GameDrive(int framesPerView)
{
    public static readonly string[] Views = ["set-up", "office", "feed"];

    private const int MenuFrames = 10;
    private const int WarmUp = 20;
    private readonly Stopwatch clock = new();
    private string view = "menu";
    private int viewFrames;
    private double loadStartedMs = double.NaN;

    public List<(string View, FrameTiming Timing, bool Warm)> Frames { get; } = [];

    public int TotalFrames => MenuFrames + Views.Length * framesPerView + 60;

    public double LoadMs { get; private set; } = double.NaN;

    public double FirstGameFrameMs { get; private set; } = double.NaN;

    public void Before(Runtime runtime, int frame)
    {
        if (frame == MenuFrames)
        {
            clock.Restart();
            runtime.Scenes.LoadNow("game");
            LoadMs = clock.Elapsed.TotalMilliseconds;
            loadStartedMs = 0;
            Enter("set-up");
            return;
        }
        if (view == "set-up" && viewFrames >= framesPerView) Pick(runtime);
        else if (view == "office" && viewFrames >= framesPerView && Press(runtime, "monitor")) Enter("feed");
    }

    public void Observe(FrameTiming t)
    {
        if (!double.IsNaN(loadStartedMs))
        {
            // The first game frame: the load, the step and the first upload of the scene's art.
            FirstGameFrameMs = clock.Elapsed.TotalMilliseconds;
            loadStartedMs = double.NaN;
        }
        Frames.Add((view, t, viewFrames < WarmUp));
        viewFrames++;
    }

    private void Enter(string next)
    {
        view = next;
        viewFrames = 0;
    }

    // One press a frame, as the play button shows only once the pick is complete.
    private void Pick(Runtime runtime)
    {
        var cc = runtime.Objects.FindFirst<ControlCam>()!;
        if (cc.CountFreeCam >= cc.CountCam)
        {
            if (Press(runtime, "play")) Enter("office");
            return;
        }
        for (int i = 0; i < cc.cam.Length - 2; i++)
        {
            if (cc.ActiveCam[i] != 2 && cc.ActiveCam[i] != 0 && Press(runtime, $"setup cam {i + 1}")) return;
        }
    }

    private static bool Press(Runtime runtime, string name) =>
        runtime.Objects.FindAll<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == name) is { } b && b.Press();
}
