using System.Diagnostics;
using System.Globalization;
using NightShift.Desktop;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.WindowBench;

/// <summary>
/// Whole-process figures for the window at 1280×720: frame times (median and 99th percentile) of every view
/// a player meets, unpaced so a frame costs what its work costs: the menu, the settings screen, the game
/// scene's camera set-up screen, the office, a security feed, the feed under static, the office with the desk
/// monitor live, the jumpscare and the lose panel; the office paced at 60 fps; the scene load from the menu
/// to the game; the peak memory of that run; and the time from process start to the first presented frame.
/// Runs under the display in DISPLAY, or a private Xvfb when there is none.
/// With --scene NAME the named scene is measured too, held still from its start, and start-up counts to its
/// first frame instead of the menu's.
/// The unpaced run records the window library calls of its measured frames and, every few frames, still in
/// the same window, a bare loop replays as many of them (no runtime, no gathering): each view's frame is set
/// against the replay's, taken turn about so a busy machine weighs on both alike: the share the renderer
/// adds on top of the draw calls themselves. One table at the end gives every view with both and their ratios.
/// Usage: WindowBench [--frames N] [--starts N] [--scene NAME] [--quick] [--shots DIR] [--frame-log DIR]
///   --frames 30 --starts 1 makes a quick smoke run; --quick measures the unpaced views and their replay only,
///   300 frames a view unless --frames says otherwise; --shots saves a frame of each view as DIR/VIEW.png;
///   --frame-log keeps every run's frame-by-frame times (view, step, draw, frame, CPU, main thread, collection pause) in DIR.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 20;

    // Where each window run's frame-by-frame lines are kept (--frame-log DIR), or null.
    private static string? frameLog;

    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        int frames = Option(args, "--frames", quick ? 300 : 600);
        int starts = Option(args, "--starts", 5);
        string? scene = Text(args, "--scene");
        string? shots = Text(args, "--shots");
        frameLog = Text(args, "--frame-log");
        if (args.Length >= 2 && args[0] == "--child") return Child(args[1] == "unpaced", frames, args[2], scene, shots);
        using var display = Display.Open();
        if (display.Name is null)
        {
            Console.Error.WriteLine("no display: set DISPLAY or install xvfb");
            return 3;
        }
        string scratch = Directory.CreateTempSubdirectory("nightshift-bench-").FullName;
        try
        {
            string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } n ? n : "the driver's default";
            Console.WriteLine($"window benchmark on {display.Name}, 1280x720, {frames} frames a view after {WarmUpFrames} warm-up frames; " +
                $"llvmpipe threads: {threads}; load average {LoadAverage()}");
            var unpaced = RunChild("unpaced", frames, scratch, display.Name, shots: shots is null ? null : Path.GetFullPath(shots));
            var rows = new List<string>();
            foreach (var view in GameDrive.Views)
            {
                var ours = unpaced.Frames.Where(f => f.View == view).Select(f => f.Timing).ToList();
                if (ours.Count == 0)
                {
                    Console.WriteLine($"{view}: no frames measured");
                    continue;
                }
                Report($"{view} (unpaced)", ours);
                var replay = unpaced.Replays.Where(f => f.View == view).Select(f => f.Timing).ToList();
                if (replay.Count > 0) Report($"{view} (bare replay of the same calls)", replay);
                Console.WriteLine($"{view}: calls a frame: {unpaced.Calls.GetValueOrDefault(view, "?")}");
                rows.Add(Row(view, ours, replay, unpaced.FirstFrames.GetValueOrDefault(view, double.NaN), unpaced.Calls.GetValueOrDefault(view, "")));
            }
            Console.WriteLine();
            Console.WriteLine("| view | frames | median ms | p99 ms | first frame ms | replay median ms | replay p99 ms | ours / replay, median | ours / replay, p99 | draws | frames with a collection, pause |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
            foreach (var row in rows) Console.WriteLine(row);
            Console.WriteLine();
            Console.WriteLine($"scene load from the menu to the game: {unpaced.LoadMs:0} ms in the step, first game frame {unpaced.FirstGameFrameMs:0} ms in all");
            if (quick)
            {
                Console.WriteLine($"peak memory of the window process: {unpaced.PeakBytes / 1e6:0} MB (with the call recording and its replay); load average {LoadAverage()}");
                return 0;
            }
            var paced = RunChild("paced", frames, scratch, display.Name);
            Report("office (paced at 60 fps, v-sync)", paced.Frames.Where(f => f.View == "office").Select(f => f.Timing).ToList());
            // The paced run plays the same views without recording calls or replaying them: the game's own peak.
            Console.WriteLine($"peak memory of the window process: {paced.PeakBytes / 1e6:0} MB (recording run: {unpaced.PeakBytes / 1e6:0} MB)");
            if (scene is not null)
            {
                foreach (var mode in new[] { "paced", "unpaced" })
                    Report($"scene '{scene}' ({mode})", RunChild(mode, frames, scratch, display.Name, scene).Frames.Select(f => f.Timing).ToList());
            }
            var startup = StartUps(starts, scratch, display.Name, scene);
            Console.WriteLine($"start-up to first presented frame: median {Percentile(startup, 0.5):0} ms, best {startup.Min():0} ms, worst {startup.Max():0} ms over {startup.Count} runs");
            Console.WriteLine($"load average {LoadAverage()}");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
        return 0;
    }

    /// <summary>One frame: the runtime's step, the drawing, the whole frame, and the process's CPU time over it (every thread, the software rasteriser's too).</summary>
    private sealed record Sample(double StepMs, double DrawMs, double FrameMs, double CpuMs, double MainMs, double GcMs = 0);

    private sealed record ChildRun(List<(string View, Sample Timing)> Frames, List<(string View, Sample Timing)> Replays,
        Dictionary<string, string> Calls, Dictionary<string, double> FirstFrames, double LoadMs, double FirstGameFrameMs, long PeakBytes);

    /// <summary>Each measured run is a process of its own: the window library keeps process-wide state.</summary>
    private static ChildRun RunChild(string mode, int frames, string scratch, string display, string? scene = null, string? shots = null)
    {
        string[] sceneArgs = scene is null ? [] : ["--scene", scene];
        string[] shotArgs = shots is null ? [] : ["--shots", shots];
        var start = new ProcessStartInfo("dotnet", [typeof(Program).Assembly.Location, "--child", mode, scratch, "--frames", frames.ToString(CultureInfo.InvariantCulture), .. sceneArgs, .. shotArgs])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var result = new List<(string, Sample)>();
        var replays = new List<(string, Sample)>();
        var calls = new Dictionary<string, string>();
        var firsts = new Dictionary<string, double>();
        double load = double.NaN, first = double.NaN;
        long peak = 0;
        string output = p.StandardOutput.ReadToEnd();
        if (frameLog is not null)
        {
            Directory.CreateDirectory(frameLog);
            File.WriteAllText(Path.Combine(frameLog, $"{mode}{(scene is null ? "" : "-" + scene)}.txt"), output);
        }
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            if (parts is ["load", var l, var f]) (load, first) = (Parse(l), Parse(f));
            else if (parts is ["peak", var b]) peak = long.Parse(b, CultureInfo.InvariantCulture);
            else if (parts is ["calls", var v, ..]) calls[v] = string.Join(' ', parts[2..]);
            else if (parts is ["first", var fv, var fm]) firsts[fv] = Parse(fm);
            else if (parts is ["replay", var rv, var rd, var rf, var rc, var rm]) replays.Add((rv, new Sample(0, Parse(rd), Parse(rf), Parse(rc), Parse(rm))));
            else if (parts.Length == 7) result.Add((parts[0], new Sample(Parse(parts[1]), Parse(parts[2]), Parse(parts[3]), Parse(parts[4]), Parse(parts[5]), Parse(parts[6]))));
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || result.Count == 0) throw new InvalidOperationException($"the {mode} window run failed with exit code {p.ExitCode}");
        return new ChildRun(result, replays, calls, firsts, load, first, peak);

        static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    private static int Child(bool unthrottled, int frames, string scratch, string? scene, string? shots)
    {
        if (scene is not null) return StillScene(unthrottled, frames, scratch, scene);
        // Only the unpaced run records: its frames are the ones set against the replay.
        var recorder = unthrottled ? new DrawRecorder { Enabled = false } : null;
        var drive = new GameDrive(frames + WarmUpFrames, recorder);
        var options = new HostOptions
        {
            Frames = drive.TotalFrames,
            Mute = true,
            NoAds = true,
            StorePath = Path.Combine(scratch, "store.json"),
            SettingsPath = Path.Combine(scratch, "settings.json"),
        };
        var hooks = new BenchHooks(unthrottled)
        {
            Before = drive.Before,
            Observe = drive.Observe,
            Stop = () => drive.Finished,
            Recorder = recorder,
            Shot = shots is null ? null : frame => drive.ShotAt(shots),
            Done = recorder is null ? null : () =>
            {
                foreach (var view in GameDrive.Views)
                {
                    int last = drive.RecordedViews.LastIndexOf(view);
                    if (last >= 0) Console.WriteLine($"calls {view} {Replay.Summary(recorder, last)}");
                }
            },
        };
        int code = WindowHost.Run(options, TextWriter.Null, Console.Error, hooks);
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        foreach (var view in GameDrive.Views)
        {
            // The frame a view comes on: what it first uploads and compiles, which the warm-up leaves out of the rest.
            if (drive.Frames.FirstOrDefault(f => f.View == view) is { View: not null } f)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first {view} {f.Timing.FrameMs:0.0000}"));
        }
        foreach (var (view, t, cpu, main, gc, warm) in drive.Frames)
        {
            if (!warm) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{view} {t.StepMs:0.0000} {t.DrawMs:0.0000} {t.FrameMs:0.0000} {cpu:0.0000} {main:0.0000} {gc:0.0000}"));
        }
        foreach (var (view, draw, frame, cpu, main) in drive.Replays)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay {view} {draw:0.0000} {frame:0.0000} {cpu:0.0000} {main:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load {drive.LoadMs:0.000} {drive.FirstGameFrameMs:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {Process.GetCurrentProcess().PeakWorkingSet64}"));
        return 0;
    }

    // A named scene from its start, nothing pressed.
    private static int StillScene(bool unthrottled, int frames, string scratch, string scene)
    {
        var timings = new List<(FrameTiming Timing, double Cpu, double Main, double Gc)>(frames + WarmUpFrames);
        var cpuClock = new CpuClock();
        var gcClock = new PauseClock();
        var options = new HostOptions
        {
            Scene = scene,
            Frames = frames + WarmUpFrames,
            Mute = true,
            StorePath = Path.Combine(scratch, "store.json"),
        };
        var hooks = new BenchHooks(unthrottled) { Observe = t => timings.Add((t, cpuClock.Lap(), cpuClock.ThreadLapMs, gcClock.Lap())) };
        int code = WindowHost.Run(options, TextWriter.Null, Console.Error, hooks);
        if (code != 0) throw new InvalidOperationException($"the window run ended with exit code {code}");
        foreach (var (t, cpu, main, gc) in timings.Skip(WarmUpFrames))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {t.StepMs:0.0000} {t.DrawMs:0.0000} {t.FrameMs:0.0000} {cpu:0.0000} {main:0.0000} {gc:0.0000}"));
        return 0;
    }

    private static void Report(string what, List<Sample> t)
    {
        var frame = t.Select(x => x.FrameMs).ToList();
        var step = t.Select(x => x.StepMs).ToList();
        var draw = t.Select(x => x.DrawMs).ToList();
        var cpu = t.Select(x => x.CpuMs).ToList();
        var main = t.Select(x => x.MainMs).ToList();
        Console.WriteLine($"{what}: frame median {Percentile(frame, 0.5):0.00} ms, p99 {Percentile(frame, 0.99):0.00} ms " +
            $"({1000 / Percentile(frame, 0.5):0} fps); runtime step median {Percentile(step, 0.5):0.000} ms; draw calls issued median {Percentile(draw, 0.5):0.00} ms; " +
            $"CPU median {Percentile(main, 0.5):0.0} ms of the main thread, {Percentile(cpu, 0.5):0.0} ms of all threads a frame");
    }

    /// <summary>One line of the table: a view's frames, the bare replay of its calls and the ratios of the two.</summary>
    private static string Row(string view, List<Sample> ours, List<Sample> replay, double first, string calls)
    {
        var o = ours.Select(x => x.FrameMs).ToList();
        var r = replay.Select(x => x.FrameMs).ToList();
        double om = Percentile(o, 0.5), o99 = Percentile(o, 0.99), rm = Percentile(r, 0.5), r99 = Percentile(r, 0.99);
        string draws = calls.Split(", ").FirstOrDefault(c => c.StartsWith("DrawElements ", StringComparison.Ordinal))?["DrawElements ".Length..] ?? "0";
        int paused = ours.Count(x => x.GcMs > 0);
        double pause = ours.Sum(x => x.GcMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {view} | {o.Count} | {om:0.00} | {o99:0.00} | {first:0.0} | {rm:0.00} | {r99:0.00} | {om / rm:0.00} | {o99 / r99:0.00} | {draws} | {paused}, {pause:0.0} ms |");
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes: the times mean little without them on a shared machine.</summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>Starts the program afresh and reads the time it reports for its first presented frame.</summary>
    private static List<double> StartUps(int runs, string scratch, string display, string? scene)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "NightShift.Desktop.dll");
        var result = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string[] sceneArgs = scene is null ? [] : ["--scene", scene];
            // The first-frame line is an informational one: --verbose prints it.
            var start = new ProcessStartInfo("dotnet", [dll, .. sceneArgs, "--frames", "1", "--mute", "--verbose", "--store", Path.Combine(scratch, "store.json")])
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

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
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
/// Walks the window run through the views: the menu, the settings screen opened over it, the game scene
/// loaded from the menu (timed), the camera set-up screen, the cameras picked and the night started (the
/// office view), the monitor opened (a security feed), the feed under a static burst, the monitor closed
/// again (the office with the watched camera live on the desk's monitor), a bot at the attack trigger (the
/// jumpscare, until the rules bring the lose panel) and the lose panel. Each view is held for the same
/// number of frames, its first frames as warm-up; the jumpscare lasts as long as the rules let it.
/// </summary>
internal sealed class GameDrive(int framesPerView, DrawRecorder? recorder = null)
{
    public static readonly string[] Views = ["menu", "settings", "set-up", "office", "feed", "static", "office-watched", "jumpscare", "lose"];

    private const int WarmUp = 20;

    /// <summary>The jumpscare's lose panel comes on the frame after a multiple of this many.</summary>
    private const int LoseGrid = 200;

    /// <summary>Most frames of a view recorded for the replay; each is a few hundred calls.</summary>
    private const int RecordedPerView = 120;

    /// <summary>Measured frames between two turns of the replay.</summary>
    private const int ReplayTurn = 20;
    private int unreplayed;
    private readonly Dictionary<string, int> recorded = [];
    private Runtime? runtime;
    private readonly Stopwatch clock = new();
    private string view = "menu";
    private int viewFrames;
    private double loadStartedMs = double.NaN;
    private SettingsScreen? settings;

    private readonly CpuClock cpu = new();
    private readonly PauseClock gc = new();

    public List<(string View, FrameTiming Timing, double CpuMs, double MainMs, double GcMs, bool Warm)> Frames { get; } = [];

    /// <summary>The bare replay's frames, view by view.</summary>
    public List<(string View, double DrawMs, double FrameMs, double CpuMs, double MainMs)> Replays { get; } = [];

    /// <summary>Frames the run may take at most: every view's hold, the picks, the wait for the jumpscare's grid and the jumpscare.</summary>
    public int TotalFrames => Views.Length * framesPerView + 2 * LoseGrid + 60;

    /// <summary>True once the last view has been held.</summary>
    public bool Finished { get; private set; }

    public double LoadMs { get; private set; } = double.NaN;

    /// <summary>The view of each recorded frame, in the recorder's order.</summary>
    public List<string> RecordedViews { get; } = [];

    public double FirstGameFrameMs { get; private set; } = double.NaN;

    public void Before(Runtime runtime, int frame)
    {
        this.runtime = runtime;
        // Another window on the same display must not pause the measured one.
        runtime.Device.SetFocus(true);
        if (unreplayed >= ReplayTurn) ReplayTurnNow();
        bool held = viewFrames >= framesPerView;
        switch (view)
        {
            case "menu" when held:
                settings = SettingsScreen.Open(runtime);
                Enter("settings");
                break;
            case "settings" when held:
                // The menu's meshes are let go with its scene: its replay is done first.
                ReplayTurnNow();
                settings?.Close();
                clock.Restart();
                runtime.Scenes.LoadNow("game");
                LoadMs = clock.Elapsed.TotalMilliseconds;
                loadStartedMs = 0;
                Enter("set-up");
                break;
            case "set-up" when held:
                Pick(runtime);
                break;
            case "office" when held:
                if (Press(runtime, "monitor")) Enter("feed");
                break;
            case "feed" when held:
                Enter("static");
                Static(runtime);
                break;
            case "static" when held:
                Cc(runtime).WhiteNoise.SetActive(false);
                if (Monitor(runtime)) Press(runtime, "office");
                Enter("office-watched");
                break;
            // The jumpscare starts just after the lose panel's grid, so it runs its whole course before the panel.
            case "office-watched" when held && (runtime.Time.FrameCount + 1) % LoseGrid == 2:
                Attack(runtime);
                Enter("jumpscare");
                break;
            case "jumpscare" when Cc(runtime).Lose.ActiveInHierarchy:
                Enter("lose");
                break;
            case "lose" when held:
                Enter("");
                Finished = true;
                break;
            // The monitor closes itself after a few seconds on one camera; the feed's hold opens it again.
            case "feed" when !Monitor(runtime):
                Press(runtime, "monitor");
                break;
            case "static":
                Static(runtime);
                break;
        }
        if (recorder is null) return;
        // The measured frames of each view, up to the cap.
        bool keep = Array.IndexOf(Views, view) >= 0 && viewFrames >= WarmUp && recorded.GetValueOrDefault(view) < RecordedPerView;
        recorder.Enabled = keep;
        if (!keep) return;
        recorded[view] = recorded.GetValueOrDefault(view) + 1;
        RecordedViews.Add(view);
    }

    /// <summary>The picture to save this frame: the last frame of each view's hold (the jumpscare's at its warm-up's end).</summary>
    public string? ShotAt(string folder) =>
        Array.IndexOf(Views, view) >= 0 && viewFrames == (view == "jumpscare" ? WarmUp : framesPerView - 1) ? Path.Combine(folder, view + ".png") : null;

    public void Observe(FrameTiming t)
    {
        // A frame of the feed's hold that the time-out turned back to the office counts for neither.
        bool off = view is "feed" or "static" && runtime is not null && !Monitor(runtime);
        if (off && recorder is { Enabled: true }) RecordedViews[^1] = "";
        if (!double.IsNaN(loadStartedMs))
        {
            // The first game frame: the load, the step and the first upload of the scene's art.
            FirstGameFrameMs = clock.Elapsed.TotalMilliseconds;
            loadStartedMs = double.NaN;
        }
        bool warm = viewFrames < WarmUp || off;
        Frames.Add((view, t, cpu.Lap(), cpu.ThreadLapMs, gc.Lap(), warm));
        if (!warm && recorder is not null) unreplayed++;
        viewFrames++;
    }

    private void Enter(string next)
    {
        ReplayTurnNow();
        view = next;
        viewFrames = 0;
    }

    // As many frames of the bare replay as were measured since its last turn, cycling through the view's recorded frames.
    private void ReplayTurnNow()
    {
        if (recorder is null || unreplayed == 0) return;
        var mine = new List<int>();
        for (int i = 0; i < RecordedViews.Count; i++)
        {
            if (RecordedViews[i] == view) mine.Add(i);
        }
        int count = unreplayed;
        unreplayed = 0;
        if (mine.Count == 0) return;
        // Each turn starts where the last one left off, so every recorded frame is replayed about as often.
        int start = Replays.Count(r => r.View == view);
        var order = Enumerable.Range(0, mine.Count).Select(k => mine[(k + start) % mine.Count]).ToList();
        foreach (var (draw, frame, cpuMs, main) in Replay.Run(recorder, order, count)) Replays.Add((view, draw, frame, cpuMs, main));
        // The replay's time is the bench's, not the next game frame's.
        cpu.Lap();
        gc.Lap();
    }

    // One press a frame, as the play button shows only once the pick is complete.
    private void Pick(Runtime runtime)
    {
        var cc = Cc(runtime);
        if (cc.CountFreeCam >= cc.CountCam)
        {
            if (Press(runtime, "play")) Enter("office");
            return;
        }
        for (int i = 0; i < cc.OfficeView; i++)
        {
            if (cc.ActiveCam[i] == ControlCam.NotChosen && Press(runtime, $"setup cam {i + 1}")) return;
        }
    }

    // A static burst over the feed, as a bot's sighting starts one; the monitor kept up as in the feed's hold.
    private static void Static(Runtime runtime)
    {
        if (!Monitor(runtime)) Press(runtime, "monitor");
        var noise = Cc(runtime).WhiteNoise;
        if (Monitor(runtime) && !noise.ActiveSelf) noise.SetActive(true);
    }

    // What the office's attack trigger does when the fox walks in.
    private static void Attack(Runtime runtime)
    {
        var cc = Cc(runtime);
        cc.PlanGameObject?.SetActive(false);
        runtime.Time.TimeScale = 0f;
        var jumpscare = cc.cam[cc.JumpscareView];
        if (jumpscare.GetComponent<screamer>() is { } scare) scare.ActiveHead = scare.HeadOf(BotModel.Foxy) ?? scare.ActiveHead;
        jumpscare.SetActive(true);
        cc.Cam(cc.JumpscareView);
    }

    private static ControlCam Cc(Runtime runtime) => runtime.Objects.FindFirst<ControlCam>()!;

    private static bool Monitor(Runtime runtime) => runtime.Objects.FindFirst<ControlCam>() is { CameraScreen.ActiveSelf: true };

    private static bool Press(Runtime runtime, string name) =>
        runtime.Objects.FindAll<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == name) is { } b && b.Press();
}

/// <summary>Time the runtime's collections held the program's threads between laps, in milliseconds.</summary>
internal sealed class PauseClock
{
    private TimeSpan last = GC.GetTotalPauseDuration();

    public double Lap()
    {
        var now = GC.GetTotalPauseDuration();
        double ms = (now - last).TotalMilliseconds;
        last = now;
        return ms;
    }
}

/// <summary>The process's CPU time (every thread) between laps, in milliseconds: what a frame costs the machine, loaded or not.</summary>
internal sealed class CpuClock
{
    private TimeSpan last = Environment.CpuUsage.TotalTime;
    private double lastThread = ThreadMs();

    /// <summary>CPU time of the calling thread over the last lap.</summary>
    public double ThreadLapMs { get; private set; }

    public double Lap()
    {
        var now = Environment.CpuUsage.TotalTime;
        double ms = (now - last).TotalMilliseconds;
        last = now;
        double thread = ThreadMs();
        ThreadLapMs = thread - lastThread;
        lastThread = thread;
        return ms;
    }

    private static double ThreadMs()
    {
        // CLOCK_THREAD_CPUTIME_ID
        return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
