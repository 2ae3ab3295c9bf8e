using System.Diagnostics;
using System.Globalization;
using NightShift.Desktop;

namespace NightShift.WindowBench;

/// <summary>
/// Whole-process figures for the window: frame times of the demo scene at 1280×720 (median and 99th
/// percentile over 600 frames, paced at 60 fps and unpaced), and the time from process start to the first
/// presented frame. Runs under the display in DISPLAY, or a private Xvfb when there is none.
/// Usage: WindowBench [--frames N] [--starts N] [--scene NAME]   (--frames 30 --starts 1 makes a quick smoke run;
/// the demo scene unless another is named).
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 20;

    public static int Main(string[] args)
    {
        int frames = Option(args, "--frames", 600);
        int starts = Option(args, "--starts", 5);
        int sceneAt = Array.IndexOf(args, "--scene");
        string scene = sceneAt >= 0 && sceneAt + 1 < args.Length ? args[sceneAt + 1] : DemoScene.Name;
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
            Console.WriteLine($"window benchmark on {display.Name}, scene '{scene}' at 1280x720, {frames} frames after {WarmUpFrames} warm-up frames");
            var paced = RunChild("paced", frames, scratch, display.Name, scene);
            var unpaced = RunChild("unpaced", frames, scratch, display.Name, scene);
            Report("paced (60 fps, v-sync)", paced);
            Report("unpaced (no cap, no v-sync)", unpaced);
            var startup = StartUps(starts, scratch, display.Name, scene);
            Console.WriteLine($"start-up to first presented frame: median {Percentile(startup, 0.5):0} ms, best {startup.Min():0} ms, worst {startup.Max():0} ms over {startup.Count} runs");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
        return 0;
    }

    /// <summary>Each measured run is a process of its own: the window library keeps process-wide state.</summary>
    private static List<FrameTiming> RunChild(string mode, int frames, string scratch, string display, string scene)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location, "--child", mode, scratch, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var result = new List<FrameTiming>();
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length != 3) continue;
            result.Add(new FrameTiming(Parse(parts[0]), Parse(parts[1]), Parse(parts[2])));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result.Count == 0) throw new InvalidOperationException($"the {mode} window run failed with exit code {p.ExitCode}");
        return result;

        static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    private static int Child(bool unthrottled, int frames, string scratch, string scene)
    {
        foreach (var t in RunFrames(frames, unthrottled, scratch, scene))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t.StepMs:0.0000} {t.DrawMs:0.0000} {t.FrameMs:0.0000}"));
        return 0;
    }

    private static List<FrameTiming> RunFrames(int frames, bool unthrottled, string scratch, string scene)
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
        return timings.Skip(WarmUpFrames).ToList();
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
    private static List<double> StartUps(int runs, string scratch, string display, string scene)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "NightShift.Desktop.dll");
        var result = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo("dotnet", [dll, "--scene", scene, "--frames", "1", "--mute", "--store", Path.Combine(scratch, "store.json")])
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
