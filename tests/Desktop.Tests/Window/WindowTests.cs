/*
 * Drives the desktop program as a separate process and checks what it leaves behind: exit code,
 * printed lines, screenshot, replay file, store and sound. A test usually takes its environment
 * from Env, starts a DesktopRun, waits for the exit or for a certain printed line, and then looks
 * at the results. Some tests also build a scene in the test process, to learn where things fall on
 * screen or to fill the cache the program will read. The display and sound fixtures are shared by
 * the class, while the files of a test go into a folder of its own.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

/// <summary>The real window under a virtual display, driven by real pointer and key events.</summary>
public sealed class WindowTests(VirtualDisplay display, SoundServer sound) : IClassFixture<VirtualDisplay>, IClassFixture<SoundServer>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's store, recordings
    /// or cache.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-window-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the DesktopRun that wrote here.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Returns a new dictionary on each call, so a test can add or change variables without
    /// touching another run. Data, config and state all point into the test's folder, which keeps
    /// the run away from the user's own files.
    /// </summary>
    private Dictionary<string, string?> Env(bool withSound = false)
    {
        Assert.True(display.Name is not null, "no X display: install xvfb or set DISPLAY");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XDG_DATA_HOME"] = dir, ["XDG_CONFIG_HOME"] = dir, ["XDG_STATE_HOME"] = dir };
        if (withSound)
        {
            // Checked only when sound is asked for, so the silent tests do not need a PulseAudio
            // server.
            Assert.True(sound.Address is not null, "no PulseAudio server: install pulseaudio or set PULSE_SERVER");
            env["PULSE_SERVER"] = sound.Address;
        }
        return env;
    }

    /// <summary>
    /// Not created beforehand, so the file's existence shows that a run has written it.
    /// </summary>
    private string Store => Path.Combine(dir, "store.json");

    [Theory]
    [InlineData(null)]
    // Named, but no server answers there: the probe's connection fails before the window library is asked.
    [InlineData(":987")]
    public void Without_a_display_it_says_how_to_run_and_exits_3(string? display)
    {
        // The parameter hides the fixture of the same name, and Env is passed over because it
        // insists on a working display.
        using var run = new DesktopRun(["--frames", "5", "--store", Store], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_CONFIG_HOME"] = dir, ["XDG_STATE_HOME"] = dir });

        Assert.Equal(CommandLine.NoDisplay, run.WaitForExit());
        // Compares the whole error output, so an extra line from a library fails the test too.
        Assert.Equal(WindowHost.NoDisplayMessage, run.Errors.Trim());
    }

    [WindowFact]
    public void A_night_recorded_in_the_window_replays_without_one_with_every_hash_equal()
    {
        // Each script line starts with the frame its event belongs to. The six clicks step 210
        // pixels across from 230 to 1070 and then drop 170 to the second row; the last event, at
        // frame 230, leaves 70 of the 300 frames to run on.
        string script = Path.Combine(dir, "input.txt"), file = Path.Combine(dir, "night.replay");
        // Start from the menu, pick the first six cameras, start the night, then work the monitor and doors.
        File.WriteAllText(script, "10 key Enter\n30 click 230 286\n35 click 440 286\n40 click 650 286\n45 click 860 286\n"
            + "50 click 1070 286\n55 click 230 456\n70 key Enter\n120 key Space\n150 key Digit2\n200 key Space\n230 key A\n");
        using var run = new DesktopRun(["--frames", "300", "--input", script, "--seed", "3", "--mute", "--store", Store, "--record", file], Env());
        // Three hundred frames drawn in software on a shared machine can take a while.
        Assert.True(run.WaitForExit(timeoutSeconds: 180) == 0, run.Errors);

        // The replay is given the file alone, without the seed or the input script, so the
        // recording itself has to carry all it needs to reach the same hashes.
        var (code, output, error) = CommandLineTests.Run("--headless", "--replay", file);

        Assert.True(code == 0, error + output);
        Assert.Equal("replay: 300 frames, 5 of 5 hashes equal", output.Trim());
        // Shows that the recording was made by the window host; otherwise the equal hashes would
        // say nothing about window against headless.
        Assert.Contains("host window", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_last_frame_shows_the_lit_face_the_button_and_the_label()
    {
        string shot = Path.Combine(dir, "last.png");
        using var run = new DesktopRun(["--scene", DemoScene.Name, "--frames", "20", "--screenshot", shot, "--mute", "--store", Store], Env());
        Assert.True(run.WaitForExit() == 0, run.Errors);
        var (litFace, darkWall) = DemoPoints();

        using var picture = new Picture(shot);

        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        float lit = Picture.Brightness(picture.Mean(litFace)), wall = Picture.Brightness(picture.Mean(darkWall));
        // The added 20 matters when the wall is almost black: a wall of 0 still asks for a face
        // above 20, and a wall of 30 for one above 80.
        Assert.True(lit > wall * 2 + 20, $"lit face {lit:0} should be well above the dark wall {wall:0}");
        var button = picture.Mean(new Vector2(DemoScene.ButtonRect.X + 14, DemoScene.ButtonRect.Center.Y));
        // Scales the colour to the 0 to 255 range of the picture. A distance of 20 allows about 11
        // per channel when all three are off alike.
        var expected = new Vector3(DemoScene.ButtonColor.R, DemoScene.ButtonColor.G, DemoScene.ButtonColor.B) * 255f;
        Assert.True(Vector3.Distance(button, expected) < 20, $"button colour {button} should be {expected}");
        var label = DemoScene.LabelRect;
        int textPixels = picture.CountBright(label.X, label.Y, label.Width, label.Height, 150);
        // The lower bound proves that text was drawn; the upper one, a third of the label's area,
        // fails a label that is just a bright block.
        Assert.InRange(textPixels, 300, (int)(label.Width * label.Height / 3));
        Assert.True(File.Exists(Store), "the store is flushed when the run ends");
    }

    [WindowFact]
    public async Task A_real_click_and_a_key_shortcut_press_their_buttons_and_closing_flushes_the_store()
    {
        // The frame count is only a ceiling, in case the test stops early: the run is meant to end
        // by the signal below.
        using var run = new DesktopRun(["--scene", DemoScene.Name, "--frames", "3600", "--mute", "--verbose", "--store", Store], Env());
        await run.WaitForLine(l => l.StartsWith("window: first frame presented", StringComparison.Ordinal));
        // The virtual display has no scaling: the high-DPI window's framebuffer is its own size.
        await run.WaitForLine(l => l == "window: 1280x720, framebuffer 1280x720, monitor scale 1, high-DPI on, views drawn at 1x");
        // Waits until the window exists. The search prints one id per line, and the first is
        // taken.
        var window = Tools.Run(Tools.Find("xdotool")!, ["search", "--sync", "--name", "^Night Shift$"], Env()).Split('\n')[0].Trim();
        var centre = DemoScene.ButtonRect.Center;

        // Held for 150 ms as a person's click is.
        Tools.Run("xdotool", ["mousemove", "--window", window, "--sync", $"{centre.X:0}", $"{centre.Y:0}", "mousedown", "1", "sleep", "0.15", "mouseup", "1"], Env());
        await run.WaitForLine(l => l == "demo: lamp off");
        Tools.Run("xdotool", ["key", "--window", window, "l"], Env());
        await run.WaitForLine(l => l == "demo: lamp on");
        // A press and release back to back land between two frames, as a touchpad tap does: still a click.
        Tools.Run("xdotool", ["click", "--window", window, "1"], Env());
        // The first click has already printed this line, so only a second occurrence proves that
        // the quick click counted.
        await run.WaitForLine(l => l == "demo: lamp off" && run.Output.Split('\n').Count(x => x == "demo: lamp off") >= 2);
        // Nothing has been stored so far, which ties the file found after the exit to the closing
        // itself.
        Assert.False(File.Exists(Store));
        // Asks the process to end; an exit code of 0 then means it shut down in order, as a
        // process killed by the signal would not report 0.
        Tools.Run("kill", ["-TERM", run.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        Assert.Equal(0, run.WaitForExit());
        Assert.True(File.Exists(Store), "closing the window flushes the store");
    }

    [WindowFact(audio: true)]
    public async Task A_playing_clip_is_heard_on_the_device_and_a_muted_run_is_silent()
    {
        var env = Env(withSound: true);

        // The two runs differ only in the mute switch, so the gap in loudness comes from it.
        double loud = await RecordRun(["--scene", DemoScene.Name, "--frames", "90", "--store", Store], env);
        double quiet = await RecordRun(["--scene", DemoScene.Name, "--frames", "90", "--store", Store, "--mute"], env);

        Assert.True(loud > 300, $"the hum should be heard (RMS {loud:0.0})");
        Assert.True(quiet < 5, $"a muted run should be silent (RMS {quiet:0.0})");
    }

    [WindowFact]
    public void Without_an_audio_device_the_game_runs_silently_and_says_so_once()
    {
        string emptyAlsaConfig = Path.Combine(dir, "alsa.conf");
        File.WriteAllText(emptyAlsaConfig, "");
        var env = Env();
        // No socket is ever made at this path, and the empty ALSA configuration defines no device,
        // so both routes to sound are closed.
        env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server");
        env["ALSA_CONFIG_PATH"] = emptyAlsaConfig;

        using var run = new DesktopRun(["--scene", DemoScene.Name, "--frames", "10", "--store", Store], env);

        Assert.True(run.WaitForExit() == 0, run.Errors);
        // Exactly one line may mention audio, so a warning repeated per clip or per frame fails
        // here.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("audio", StringComparison.Ordinal));
        Assert.Contains("warning: audio: no audio device; the game runs silently", run.Output);
        Assert.Equal("", run.Errors.Trim());
    }

    [WindowFact]
    public void A_scene_whose_light_is_kept_is_drawn_in_it_from_its_first_frame()
    {
        // The menu's light volume, baked as an earlier start would have left it in the cache.
        var runtime = new Runtime();
        SceneSetup.Register(runtime);
        runtime.Scenes.LoadNow(0);
        var input = Game.LightBake.InputOf(runtime.Objects.FindFirst<Game.StaticLighting>()!);
        // The folder has to be the one the program derives from XDG_CACHE_HOME, set to dir below;
        // with another path the run would find nothing kept.
        Game.LightBake.Load(input, new Game.AssetCache(Path.Combine(dir, DataPaths.AppFolder)));
        var env = Env();
        env["XDG_CACHE_HOME"] = dir;

        using var run = new DesktopRun(["--frames", "1", "--mute", "--verbose", "--store", Store], env);

        Assert.True(run.WaitForExit() == 0, run.Errors);
        var lines = run.Output.Split('\n');
        int ready = Array.FindIndex(lines, l => l.StartsWith("light volume ", StringComparison.Ordinal));
        int first = Array.FindIndex(lines, l => l.StartsWith("window: first frame presented", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. A missing light line fails the first half, a
        // missing frame line the second.
        Assert.True(ready >= 0 && ready < first, run.Output);
    }

    /// <summary>
    /// Returns the root mean square of what the sound server played during one run. The recording
    /// encloses the run: it starts first, and stops only after the program has exited.
    /// </summary>
    private static async Task<double> RecordRun(string[] args, Dictionary<string, string?> env)
    {
        using var recording = new MonitorRecording(env["PULSE_SERVER"]!);
        await recording.Started.WaitAsync(TimeSpan.FromSeconds(15));
        using (var run = new DesktopRun(args, env))
        {
            Assert.True(run.WaitForExit() == 0, run.Errors);
        }
        var samples = recording.Stop();
        // Without samples the division below would give NaN, which fails both loudness checks with
        // a misleading message.
        Assert.True(samples.Length > 0, $"the monitor recorded nothing: {recording.Errors}");
        double sum = 0;
        // Squaring keeps positive and negative swings from cancelling: samples 3 and -4 give the
        // root of 25 / 2, about 3.5.
        foreach (var s in samples) sum += (double)s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Where the box's lamp-facing side and a far wall fall on screen, from the demo's own camera.</summary>
    private static (Vector2 LitFace, Vector2 DarkWall) DemoPoints()
    {
        // Builds the demo scene in the test process and runs one frame before asking the camera,
        // so the points follow the scene if it is moved.
        var runtime = new Runtime();
        DemoScene.Register(runtime, 0);
        runtime.Scenes.LoadNow(0);
        runtime.RunFrames(1);
        var camera = runtime.Objects.FindFirst<CameraView>()!;
        var box = SceneObject.Find("box")!;
        var face = camera.WorldToScreenPoint(box.Transform.TransformPoint(new Vector3(0, 0.1f, -0.5f)));
        var wall = camera.WorldToScreenPoint(new Vector3(3.2f, 2.2f, 9.9f));
        return (new Vector2(face.X, face.Y), new Vector2(wall.X, wall.Y));
    }
}
