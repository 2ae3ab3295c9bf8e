using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using NightShift.Tests;
using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>The programs the window and audio tests drive.</summary>
internal static class Tools
{
    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? MissingForWindow()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests run on Linux under Xvfb";
        if (Find("xdotool") is null) return "xdotool is not installed (apt-get install xdotool)";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Find("Xvfb") is null) return "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
        return null;
    }

    /// <summary>Why the audio tests cannot run here, or null when they can.</summary>
    public static string? MissingForAudio()
    {
        if (MissingForWindow() is { } why) return why;
        if (Find("parec") is null) return "parec is not installed (apt-get install pulseaudio-utils)";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) && Find("pulseaudio") is null) return "no PULSE_SERVER and pulseaudio is not installed";
        return null;
    }

    /// <summary>Runs a tool to its end; returns its output, failing the test on a non-zero exit.</summary>
    public static string Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 20_000)
    {
        var start = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeoutMs), $"{file} {string.Join(' ', start.ArgumentList)} did not finish");
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', start.ArgumentList)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }
}

/// <summary>A window or audio test: skipped with its reason off CI when the tools are missing, never skipped on CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool audio = false)
    {
        string? missing = audio ? Tools.MissingForAudio() : Tools.MissingForWindow();
        if (missing is not null && !Tools.InCi) Skip = missing;
    }
}

/// <summary>A window test over a table of cases, skipped and never skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        string? missing = Tools.MissingForWindow();
        if (missing is not null && !Tools.InCi) Skip = missing;
    }
}

/// <summary>
/// A server every test class that uses one gets for itself, so those classes run side by side; where none can be
/// started, the one the environment names is shared, and the classes that share it take turns.
/// </summary>
internal static class SharedServers
{
    private static readonly SemaphoreSlim DisplayTurn = new(1, 1), SoundTurn = new(1, 1);

    /// <summary>Waits for the class's turn at the shared display; the returned value ends it.</summary>
    public static IDisposable TakeDisplay() => new Turn(DisplayTurn);

    /// <summary>Waits for the class's turn at the shared sound server; the returned value ends it.</summary>
    public static IDisposable TakeSound() => new Turn(SoundTurn);

    private sealed class Turn : IDisposable
    {
        private SemaphoreSlim? held;

        public Turn(SemaphoreSlim turn)
        {
            turn.Wait();
            held = turn;
        }

        public void Dispose()
        {
            held?.Release();
            held = null;
        }
    }
}

/// <summary>An X display for a test class: a private Xvfb, or the one in DISPLAY when Xvfb is not installed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;
    private readonly IDisposable? turn;

    public VirtualDisplay()
        : this(preferGiven: false)
    {
    }

    internal VirtualDisplay(bool preferGiven)
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        var xvfbPath = Tools.Find("Xvfb");
        if (xvfbPath is null || (preferGiven && !string.IsNullOrEmpty(given)))
        {
            if (string.IsNullOrEmpty(given)) return;
            turn = SharedServers.TakeDisplay();
            Name = given;
            return;
        }
        var start = new ProcessStartInfo(xvfbPath, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int number)) Name = $":{number}";
    }

    /// <summary>The display's name, or null when none could be had.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        turn?.Dispose();
        if (xvfb is null) return;
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}

/// <summary>
/// The one window opened inside the test process, on the display in DISPLAY when there is one (a window opened
/// in this process on a display started moments before now and then crashed the process), else a private Xvfb.
/// It is opened once, on a thread of its own that keeps its GL context, and closed when the tests are done: a
/// window opened again after an earlier one closed now and then jumped through a stale GL entry point while the
/// library made its first texture, and brought the test host down.
/// </summary>
public sealed class InProcessDisplay : IDisposable
{
    private readonly VirtualDisplay display = new(preferGiven: true);
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private (int Width, int Height)? opened;

    public InProcessDisplay()
    {
        thread = new Thread(() =>
        {
            foreach (var job in work.GetConsumingEnumerable()) job();
        }) { IsBackground = true, Name = "test window" };
        thread.Start();
    }

    public string? Name => display.Name;

    /// <summary>Runs <paramref name="body"/> on the window's thread, with the window open at the given size.</summary>
    public void InWindow(int width, int height, Action body)
    {
        Assert.True(Name is not null, "no X display: install xvfb or set DISPLAY");
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                Open(width, height);
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private void Open(int width, int height)
    {
        if (opened is { } size)
        {
            Assert.True(size == (width, height), $"the test window is open at {size.Width}x{size.Height}, not {width}x{height}");
            return;
        }
        // The windowing library reads the native environment, which the managed one does not reach.
        Assert.Equal(0, SetEnv("DISPLAY", Name!, 1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "window tests");
        Assert.True(Raylib.IsWindowReady(), "no window could be opened");
        opened = (width, height);
    }

    public void Dispose()
    {
        if (opened is not null) work.Add(Raylib.CloseWindow);
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        work.Dispose();
        display.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}

/// <summary>
/// A PulseAudio server whose default sink is a null sink, for a test class: a private one, or the one in
/// PULSE_SERVER when pulseaudio is not installed.
/// </summary>
public sealed class SoundServer : IDisposable
{
    private readonly Process? server;
    private readonly string? folder;
    private readonly IDisposable? turn;

    public SoundServer()
    {
        var pulse = Tools.Find("pulseaudio");
        if (pulse is null)
        {
            var given = Environment.GetEnvironmentVariable("PULSE_SERVER");
            if (string.IsNullOrEmpty(given)) return;
            turn = SharedServers.TakeSound();
            Address = given;
            return;
        }
        folder = Directory.CreateTempSubdirectory("nightshift-pulse-").FullName;
        var start = new ProcessStartInfo(pulse, [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr", "--log-level=error",
            "-L", $"module-native-protocol-unix socket={folder}/native auth-anonymous=1",
            "-L", "module-null-sink sink_name=nightshift_null rate=44100 channels=2",
        ])
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        Address = $"unix:{folder}/native";
        // The socket appears once the server listens; pactl waits on it with a timeout of its own.
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = Address };
        for (int i = 0; i < 50 && !server.HasExited; i++)
        {
            if (File.Exists(Path.Combine(folder, "native"))) break;
            server.WaitForExit(100);
        }
        Tools.Run(Tools.Find("pactl") ?? "pactl", ["info"], env);
    }

    /// <summary>The server's address for PULSE_SERVER, or null when none could be had.</summary>
    public string? Address { get; }

    public void Dispose()
    {
        turn?.Dispose();
        if (server is not null)
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
        }
        if (folder is not null) Directory.Delete(folder, recursive: true);
    }
}

/// <summary>The desktop program (with the demo scene added) running as a child process, its output lines watched as they come.</summary>
internal sealed class DesktopRun : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly StringBuilder errors = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Done)> waits = [];

    /// <summary>Starts the game; unpaced, its window frames follow each other as fast as they draw, each still 1/60 s of game time.</summary>
    public DesktopRun(IEnumerable<string> args, IDictionary<string, string?> env, bool unpaced = false)
    {
        var dll = unpaced ? StartedPrograms.Path("UnpacedGame") : Path.Combine(AppContext.BaseDirectory, "NightShift.TestHost.dll");
        var start = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        foreach (var (k, v) in env)
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) OnLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int ProcessId => process.Id;

    public string Output
    {
        get
        {
            lock (lines) return string.Join('\n', lines);
        }
    }

    public string Errors
    {
        get
        {
            lock (errors) return errors.ToString();
        }
    }

    /// <summary>Waits for an output line that matches; fails the test after the timeout.</summary>
    public async Task<string> WaitForLine(Func<string, bool> match, int timeoutSeconds = 30)
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (lines)
        {
            foreach (var line in lines) if (match(line)) return line;
            waits.Add((match, done));
        }
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(done.Task, exited, Task.Delay(TimeSpan.FromSeconds(timeoutSeconds)));
        if (first == done.Task) return done.Task.Result;
        lock (lines)
        {
            foreach (var line in lines) if (match(line)) return line;
        }
        Assert.Fail($"the expected line did not come (exited: {process.HasExited}).\nOutput:\n{Output}\nErrors:\n{Errors}");
        return "";
    }

    /// <summary>Waits for the program to end; returns its exit code.</summary>
    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill();
            Assert.Fail($"the program did not end within {timeoutSeconds} s.\nOutput:\n{Output}\nErrors:\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    private void OnLine(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            for (int i = waits.Count - 1; i >= 0; i--)
            {
                if (!waits[i].Match(line)) continue;
                waits[i].Done.TrySetResult(line);
                waits.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.Dispose();
    }
}

/// <summary>Records what a PulseAudio server plays, from its default sink's monitor, as 16-bit samples (mono unless asked for more channels, interleaved).</summary>
internal sealed class MonitorRecording : IDisposable
{
    // A recorder that could not reach a busy server stops at once; it is started again this often before the test fails.
    private const int Attempts = 3;

    private readonly string server;
    private readonly int channels;
    private readonly MemoryStream captured = new();
    private readonly StringBuilder errors = new();
    private readonly Task copy;
    private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile Process parec;
    private volatile bool stopping;
    private readonly List<Process> retired = [];

    public const int Rate = 44100;

    public MonitorRecording(string server, int channels = 1)
    {
        this.server = server;
        this.channels = channels;
        parec = StartRecorder();
        copy = Pump();
    }

    /// <summary>Completes once the first samples have arrived, so nothing played after it is missed.</summary>
    public Task Started => started.Task;

    private Process StartRecorder()
    {
        var start = new ProcessStartInfo(Tools.Find("parec") ?? "parec",
            ["-d", "@DEFAULT_MONITOR@", "--format=s16le", $"--rate={Rate}", $"--channels={channels}", "--latency-msec=20"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["PULSE_SERVER"] = server;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        return process;
    }

    private async Task Pump()
    {
        var buffer = new byte[8192];
        for (int attempt = 1; ; attempt++)
        {
            var from = parec.StandardOutput.BaseStream;
            bool any = false;
            int n;
            while ((n = await from.ReadAsync(buffer)) > 0)
            {
                any = true;
                lock (captured) captured.Write(buffer, 0, n);
                started.TrySetResult();
            }
            if (any || stopping || attempt == Attempts) break;
            await parec.WaitForExitAsync();
            await Task.Delay(200);
            if (stopping) break;
            // The stopped one is disposed with the rest: a Stop that read it meanwhile may still ask it.
            lock (retired) retired.Add(parec);
            parec = StartRecorder();
        }
        started.TrySetResult();
    }

    /// <summary>What the recorder said on its error stream, for a failure's message.</summary>
    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Stops and returns the samples.</summary>
    public short[] Stop()
    {
        stopping = true;
        var process = parec;
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        copy.Wait(5000);
        byte[] bytes;
        lock (captured) bytes = captured.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        stopping = true;
        var process = parec;
        if (!process.HasExited) process.Kill();
        process.Dispose();
        lock (retired) foreach (var old in retired) old.Dispose();
        captured.Dispose();
    }
}
