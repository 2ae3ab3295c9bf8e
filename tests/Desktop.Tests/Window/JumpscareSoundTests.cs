using System.Globalization;
using Xunit.Abstractions;

namespace NightShift.Desktop.Tests;

/// <summary>
/// Each figure's scream against its jumpscare's first picture, in the real window, as heard on the sound
/// server's null sink.
/// </summary>
public sealed class JumpscareSoundTests(VirtualDisplay display, SoundServer sound, ITestOutputHelper log)
    : IClassFixture<VirtualDisplay>, IClassFixture<SoundServer>, IDisposable
{
    /// <summary>One frame at the game's pace.</summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// What the device adds on its own: a sound begun between two of its periods starts with the next one, so two
    /// sounds started with their pictures are heard up to a period apart from where the pictures put them. The
    /// reference clicks show it: the eight of a trial spread over 2-28 ms on a loaded machine.
    /// </summary>
    private const double DeviceJitter = 0.025;

    private const int Clicks = 8;

    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-scream-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The recording and the window share no clock, and the sound server's latency (tens of ms) is unknown. It is
    // the same for every sound the device plays in the run, though, so it cancels against a reference: in each of
    // a few frames just before each jumpscare, a click in the left channel alone is started on the game's audio
    // device the moment the frame is presented. Where a click is heard, less when its frame was presented, is the
    // run's latency; a scream in step with its first picture is heard that same latency after the picture.
    [WindowFact(audio: true)]
    public async Task Each_scream_is_heard_within_a_frame_of_its_jumpscare_first_picture()
    {
        Assert.True(display.Name is not null, "no X display: install xvfb or set DISPLAY");
        Assert.True(sound.Address is not null, "no PulseAudio server: install pulseaudio or set PULSE_SERVER");
        // Per figure (keys 1-5): pick it, the clicks in the frames just before J, J, then Esc ends the scream.
        const int figures = 5, start = 30, every = 40, lead = 10;
        var script = new List<string>();
        var clicks = new List<int>();
        var scares = new List<int>();
        for (int i = 0; i < figures; i++)
        {
            int pick = start + i * every, scare = pick + lead + Clicks;
            script.Add($"{pick} key {i + 1}");
            clicks.AddRange(Enumerable.Range(pick + lead, Clicks));
            script.Add($"{scare} key J");
            script.Add($"{scare + 10} key Escape");
            scares.Add(scare);
        }
        int last = scares[^1] + 14;
        string input = Path.Combine(dir, "input.txt"), times = Path.Combine(dir, "times.txt");
        string before = Path.Combine(dir, "before.png"), first = Path.Combine(dir, "first.png");
        File.WriteAllLines(input, script);
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = sound.Address,
            ["XDG_DATA_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["XDG_STATE_HOME"] = dir,
        };
        string[] args =
        [
            "--shot-at", Number(scares[0] - 1), before, "--shot-at", Number(scares[0]), first,
            "--sync-probe", string.Join(',', clicks.Select(Number)), times,
            "--scene", "extras", "--frames", Number(last), "--input", input, "--store", Path.Combine(dir, "store.json"),
        ];

        short[] samples;
        using (var recording = new MonitorRecording(sound.Address, channels: 2))
        {
            await recording.Started.WaitAsync(TimeSpan.FromSeconds(15));
            using (var run = new DesktopRun(args, env, unpaced: true))
            {
                // A hang guard only: a loaded machine draws slowly.
                Assert.True(run.WaitForExit(600) == 0, run.Errors);
            }
            // What the sink plays reaches its monitor a moment later.
            await Task.Delay(300);
            samples = recording.Stop();
        }
        var probe = ProbeLog.Read(times);

        // The probe's first jumpscare frame is the first picture of it: the turntable the frame before.
        Assert.Equal(scares, probe.Scares);
        using (Picture turntable = new(before), scream = new(first))
        {
            Assert.True(turntable.DarkShare() > 0.5 && scream.DarkShare() < 0.4,
                $"frame {scares[0]} should be the jumpscare's first picture ({turntable.DarkShare():P0} dark before, {scream.DarkShare():P0} then)");
        }

        var (clickHeard, screamHeard) = Onsets(samples);
        Assert.True(clickHeard.Count == clicks.Count && screamHeard.Count == figures,
            $"heard {clickHeard.Count} of {clicks.Count} clicks and {screamHeard.Count} of {figures} screams");
        var lines = new List<string>();
        bool inStep = true;
        for (int i = 0; i < figures; i++)
        {
            // Heard time less present time: the run's latency for each click, and for the scream.
            double[] latency = [.. Enumerable.Range(i * Clicks, Clicks).Select(k => Seconds(clickHeard[k]) - probe.Presented[clicks[k]])];
            double reference = Median(latency), spread = latency.Max() - latency.Min();
            double offset = Seconds(screamHeard[i]) - probe.Presented[scares[i]] - reference;
            inStep &= Math.Abs(offset) <= Frame + DeviceJitter;
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"figure {i + 1}: scream heard {offset * 1000:+0.0;-0.0} ms from its first picture (clicks spread {spread * 1000:0.0} ms)"));
        }
        foreach (var line in lines) log.WriteLine(line);
        Assert.True(inStep, $"each scream should be heard within {Frame * 1000:0.0} ms + {DeviceJitter * 1000:0} ms of its first picture:\n" + string.Join('\n', lines));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static double Seconds(int sample) => (double)sample / MonitorRecording.Rate;

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Where sounds begin: the clicks in left less right (the scream is the same on both sides, so it falls out),
    /// the screams in the right channel (no click there). A beginning is the first sample above the noise floor
    /// after a stretch of quiet.
    /// </summary>
    private static (List<int> Clicks, List<int> Screams) Onsets(short[] stereo)
    {
        int frames = stereo.Length / 2;
        // The sink is quiet until the game starts: its first 0.1 s give the floor.
        int floor = 0;
        for (int f = 0; f < Math.Min(frames, MonitorRecording.Rate / 10); f++) floor = Math.Max(floor, Math.Max(Math.Abs((int)stereo[f * 2]), Math.Abs((int)stereo[f * 2 + 1])));
        int threshold = Math.Max(300, floor * 4);
        return (Rises(frames, f => stereo[f * 2] - stereo[f * 2 + 1], threshold, MonitorRecording.Rate / 50),
            Rises(frames, f => stereo[f * 2 + 1], threshold, MonitorRecording.Rate / 5));
    }

    private static List<int> Rises(int frames, Func<int, int> sample, int threshold, int quiet)
    {
        var rises = new List<int>();
        int still = quiet;
        for (int f = 0; f < frames; f++)
        {
            if (Math.Abs(sample(f)) <= threshold)
            {
                still++;
                continue;
            }
            if (still >= quiet) rises.Add(f);
            still = 0;
        }
        return rises;
    }

    /// <summary>What the game's sync probe wrote: the first frame of each jumpscare, and when each frame was presented.</summary>
    private sealed record ProbeLog(List<int> Scares, Dictionary<int, double> Presented)
    {
        public static ProbeLog Read(string path)
        {
            var log = new ProbeLog([], []);
            foreach (var line in File.ReadAllLines(path))
            {
                var parts = line.Split(' ');
                int frame = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] == "scare") log.Scares.Add(frame);
                else if (parts[0] == "frame") log.Presented[frame] = double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
            return log;
        }
    }
}
