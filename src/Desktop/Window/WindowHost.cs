using System.Diagnostics;
using System.Runtime.InteropServices;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The host with a window: a fixed 60 frames a second with v-sync; each frame feeds input, steps the
/// runtime, mirrors its audio and draws its camera views and canvas. Closing the window flushes the store.
/// </summary>
public static class WindowHost
{
    /// <summary>The frame rate the game is paced by.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The line printed when no window can be opened.</summary>
    public const string NoDisplayMessage = "cannot open a window: no display; run with --headless";

    /// <summary>Exit code when the graphics cannot draw the game (no OpenGL 3.3).</summary>
    public const int NoGraphics = 4;

    private static int NoDisplay(TextWriter error)
    {
        error.WriteLine(NoDisplayMessage);
        RunLog.Append(NoDisplayMessage);
        return CommandLine.NoDisplay;
    }

    /// <summary>Runs the options' scene in a window; returns the exit code. A bench or test host passes its hooks.</summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter error, HostHooks? hooks = null)
    {
        // Held until the window has its own connection (see DisplayProbe).
        using var probe = DisplayProbe.Bind();
        if (probe is null) return NoDisplay(error);
        // The driver's libraries load on a worker while the run is set up: the window's opening then finds them in memory.
        var driverLoaded = DriverPreload.Start();
        GameSession session;
        ReplayPlayer? player = null;
        try
        {
            if (options.Replay is { } file)
            {
                player = ReplayPlayer.Start(file);
                if (player.VersionNote is { } note) error.WriteLine($"warning: {note}");
                session = GameSession.ForReplay(player, options);
            }
            else
            {
                session = GameSession.Open(options, output, hooks);
            }
        }
        catch (UsageException e)
        {
            error.WriteLine($"nightshift: {e.Message}");
            return CommandLine.UsageError;
        }

        using var owned = session;
        var runtime = session.Runtime;
        // The starting save is taken before the start scene is built.
        var recorder = options.RecordPath is null ? null : new ReplayRecorder(runtime, options.Seed, session.StartScene, ReplayHost.Window,
            options.NoAds, options.HouseAds, settings: SettingsFile.Serialize(PlayerSettings.Of(runtime).Settings));
        // The first scene builds on another thread while the display answers and the window opens; the run is left
        // alone until it is done. A display that has just lost its last client resets first, tens of milliseconds.
        if (player is null) session.BeginStartScene();
        // The font is found and rasterised once the driver's libraries are in: its first calls into the window library
        // bind through the loader's lock, which that loading holds.
        var fontRaster = driverLoaded.ContinueWith(_ => FontRaster.Start(), TaskScheduler.Default).Unwrap();
        if (!probe.Connect())
        {
            session.WaitForStartScene();
            fontRaster.Wait();
            return NoDisplay(error);
        }
        RaylibLog.Install();
        var settings = PlayerSettings.Of(runtime).Settings;
        bool highDpi = settings.HighDpi;
        // The saved window size, unless the command line gave one.
        if (!options.SizeGiven) options = options with { Width = settings.WindowWidth, Height = settings.WindowHeight };
        if (!options.Mute) AudioOutput.OpenAhead();
        NativeMouseButtons.ReadAhead();
        bool unthrottled = hooks?.Unthrottled ?? false;
        var flags = ConfigFlags.ResizableWindow | (unthrottled ? 0 : ConfigFlags.VSyncHint);
        if (highDpi) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        // The library saves its own F12 picture (and Ctrl+F12 recording) into the folder it starts in;
        // that folder is a private one, removed at exit, so the host's own screenshot is the only one kept.
        string scratch = Directory.CreateTempSubdirectory("nightshift-").FullName;
        string workingDirectory = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch;
        try
        {
            ComposeTable.Skipping(() => Raylib.InitWindow(options.Width, options.Height, GameInfo.Title));
        }
        finally
        {
            Environment.CurrentDirectory = workingDirectory;
            probe.Dispose();
        }
        if (!Raylib.IsWindowReady())
        {
            session.WaitForStartScene();
            fontRaster.Wait();
            AudioOutput.DropAhead();
            Directory.Delete(scratch, recursive: true);
            RaylibLog.Discard();
            return NoDisplay(error);
        }
        try
        {
            session.WaitForStartScene();
            using var loop = new WindowLoop(session, options, output, fontRaster, recorder, player, hooks);
            loop.Run();
            // The game's own executable (no hooks) ends its process soon after: closing the window frees the GPU's
            // resources all at once, and taking them apart one by one first would only slow the quit. The window itself
            // is still closed here, not left to the process's end: an X server resets once its last client has gone and
            // keeps the next one waiting meanwhile, and closing starts that before the process's teardown (measured: a
            // window opened right after waited some 20 ms longer otherwise). Hosts that open another window close all.
            loop.KeepGpu = hooks is null;
        }
        catch (InvalidOperationException e) when (e.Message.Contains("OpenGL", StringComparison.Ordinal))
        {
            string line = $"cannot draw the game: {e.Message}; run with --headless or update the graphics driver";
            error.WriteLine(line);
            RunLog.Append(line);
            return NoGraphics;
        }
        finally
        {
            // A device opened ahead for a loop that never took it (its build failed).
            AudioOutput.DropAhead();
            Raylib.CloseWindow();
            Directory.Delete(scratch, recursive: true);
        }
        if (recorder is not null && !ReplayRecorder.Keep(recorder.File, options.RecordPath!, output, error)) return CommandLine.UsageError;
        if (player is not null)
        {
            output.WriteLine(player.Summary);
            if (player.Difference is not null) return CommandLine.ProblemsFound;
        }
        return CommandLine.Success;
    }
}

/// <summary>The window's frame loop and what it owns on the native side.</summary>
internal sealed class WindowLoop : IDisposable
{
    private readonly GameSession session;
    private readonly HostOptions options;
    private readonly HostHooks? hooks;
    private readonly TextWriter output;
    private readonly Runtime runtime;
    private readonly InputFeeder feeder;
    private readonly RaylibInput input;
    private readonly AudioOutput audio;
    private readonly GpuCache cache;
    private readonly DrawCalls calls;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly ComfortFilter comfort;
    private readonly ReplayRecorder? recorder;
    private readonly ReplayPlayer? player;
    private volatile bool closeRequested;
    private bool focusSeen;
    private int collectedLoad;
    private Task? collectedPreparation;
    private bool fullscreen;
    private int windowedWidth, windowedHeight;

    public WindowLoop(GameSession session, HostOptions options, TextWriter output, Task<FontRaster?> fontRaster, ReplayRecorder? recorder, ReplayPlayer? player, HostHooks? hooks = null)
    {
        this.recorder = recorder;
        this.player = player;
        this.session = session;
        this.options = options;
        this.hooks = hooks;
        this.output = output;
        runtime = session.Runtime;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(hooks?.Unthrottled == true ? 0 : WindowHost.FramesPerSecond);
        Raylib.SetWindowMinSize(320, 180);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        if (options.Fullscreen || PlayerSettings.Of(runtime).Settings.WindowMode == WindowMode.Borderless) ToggleFullscreen();
        // With a player at the window, the house card waits to be closed rather than closing itself.
        if (player is null && runtime.Ads.Provider is HouseAdProvider house) house.CloseAfterSeconds = null;
        runtime.Device.AddressOpener ??= new BrowserOpener(runtime.Log);
        if (NativeMouseButtons.Install() is { } why) runtime.Log.Info($"input: quick clicks between two frames are not counted ({why})");
        feeder = new InputFeeder(runtime, options.Input);
        input = new RaylibInput(feeder);
        audio = new AudioOutput(runtime, options.Mute);
        cache = new GpuCache();
        calls = hooks?.CreateDrawCalls() ?? new DrawCalls();
        scene = new SceneRenderer(runtime, cache, calls);
        ui = new UiRenderer(runtime, cache, fontRaster, calls);
        comfort = new ComfortFilter(runtime);
        scene.Comfort = comfort;
        ui.Comfort = comfort;
        if (!audio.IsOpen && !options.Mute) RunLog.Append("audio: no audio device; the game runs silently");
        // A replay's run has what the recording's host added.
        if (player is null)
        {
            CaptionBoard.Create(runtime);
            // Runs driven by --frames or --input are automation: the first-start screens would stand in their way.
            bool guide = options.Frames is null && options.Input.Events.Count == 0;
            if (guide) ComfortGuide.Create(runtime);
            if (recorder is not null) recorder.File.Guide = guide;
        }
        PlayerSettings.Of(runtime).Changed += FollowWindowMode;
        DrainNativeLog();
    }

    public void Run()
    {
        bool firstPresented = false;
        int limit = options.Frames ?? int.MaxValue;
        // A terminal's Ctrl+C or a session's SIGTERM closes the window the same way its close button does.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);
        for (int frame = 1; frame <= limit && !Raylib.WindowShouldClose() && !closeRequested && !Game.GameQuit.Requested(runtime) && hooks?.Finished != true; frame++)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var canvas = CanvasFit.For(width, height, runtime.Ui.ReferenceSize);
            // A new window may take a few frames to receive the focus; only losing it once held is a pause.
            bool focused = Raylib.IsWindowFocused();
            focusSeen |= focused;
            focused |= !focusSeen;
            // A replay feeds what was recorded; the window's own keys and mouse only reach the window.
            if (player is null) input.Poll(canvas, focused);
            bool f12 = input.WasPressed(KeyboardKey.F12);
            if (input.WasPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
                SaveWindowMode();
                width = Raylib.GetScreenWidth();
                height = Raylib.GetScreenHeight();
                canvas = CanvasFit.For(width, height, runtime.Ui.ReferenceSize);
            }
            scene.Density = PixelDensity.Of(width, height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            runtime.Device.ScreenWidth = width;
            runtime.Device.ScreenHeight = height;
            double frameSeconds;
            if (player is null)
            {
                runtime.Device.SetFocus(focused);
                feeder.FeedScripted(runtime.Time.FrameCount + 1);
                frameSeconds = frame == 1 || hooks?.FixedStep == true ? 1.0 / WindowHost.FramesPerSecond : Raylib.GetFrameTime();
            }
            else
            {
                frameSeconds = player.BeforeFrame();
            }
            hooks?.BeforeFrame(runtime, frame);
            recorder?.BeforeFrame(frameSeconds, runtime.Device.HasFocus);
            runtime.Step(frameSeconds);
            recorder?.AfterFrame();
            bool replayOver = player is not null && (!player.AfterFrame() || player.Done);
            audio.Sync();
            hooks?.BeforeDraw();

            Raylib.BeginDrawing();
            comfort.BeginFrame();
            var overlay = runtime.Ui.GetDrawList();
            scene.Draw(width, height, overlay);
            ui.Draw(canvas, overlay);
            comfort.DrawPictureFactor(calls, width, height);
            calls.FlushBatch();
            hooks?.AfterDraw();
            // Asked for on the command line, so said there.
            if (frame == limit && options.ScreenshotPath is { } path && Screenshots.Save(path, runtime.Log)) output.WriteLine($"screenshot saved to {path}");
            if (hooks?.ScreenshotAt(frame) is { } hookShot) Screenshots.Save(hookShot, runtime.Log);
            if (f12)
            {
                // Said on screen after the picture is taken, so the notice is not in it.
                string shotPath = Screenshots.NextPath(DataPaths.DataDirectory);
                Game.ScreenNotice.Show(runtime, Screenshots.Save(shotPath, runtime.Log) ? $"Screenshot saved: {shotPath}" : "The screenshot could not be saved (see the log).");
            }
            Raylib.EndDrawing();
            // The frame's new sounds start with its picture, however long the picture took to make and show.
            audio.StartFrameVoices();
            DrainNativeLog();
            Game.GameModels.Of(runtime).SayWarnings(runtime.Log);
            hooks?.AfterFrame();
            if (frame % 120 == 0)
            {
                cache.Sweep();
                NativeHeap.TrimSoon();
            }
            if (replayOver) break;

            if (!firstPresented)
            {
                firstPresented = true;
                // A run that shows no more frames would only slow its own exit making pictures nobody sees.
                if (frame < limit) session.PrepareRest();
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                runtime.Log.Info($"window: first frame presented {sinceStart.TotalMilliseconds:0} ms after start");
                runtime.Log.Info(DensityLine(width, height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.GetWindowScaleDPI().X,
                    Raylib.IsWindowState(ConfigFlags.HighDpiWindow), scene.Density));
            }
            else if (session.Preparation.IsCompleted && (runtime.Scenes.LoadCount != collectedLoad || !ReferenceEquals(session.Preparation, collectedPreparation)))
            {
                // Building a scene and making pictures and sounds leave garbage behind, and a played frame
                // allocates nothing, so no collection would ever come to hand it back: once after each scene
                // load and each round of preparation, on the frame that already paid for the load
                // (measured: a pause of 9-14 ms; 19 MB less at the peak of a played night's first minute).
                collectedLoad = runtime.Scenes.LoadCount;
                collectedPreparation = session.Preparation;
                audio.HoldSmaller();
                cache.LetGoUploaded();
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.TrimSoon();
            }
        }
        hooks?.AfterFrames();
        runtime.Store.Flush();
        SaveWindowSize();
    }

    /// <summary>True when the GPU's resources are left for the window's closing to free, all at once.</summary>
    public bool KeepGpu { get; set; }

    public void Dispose()
    {
        if (!KeepGpu)
        {
            ui.Dispose();
            scene.Dispose();
            cache.Dispose();
        }
        audio.Dispose();
    }

    private void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }

    private void ToggleFullscreen()
    {
        // Borderless full screen keeps the desktop's video mode, so switching is instant and safe.
        if (!fullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        if (!fullscreen) Raylib.SetWindowSize(windowedWidth, windowedHeight);
    }

    // The settings screen may switch the mode; F11 switches it here and tells the settings.
    private void FollowWindowMode(GameSettings s)
    {
        if ((s.WindowMode == WindowMode.Borderless) != fullscreen) ToggleFullscreen();
    }

    private void SaveWindowMode()
    {
        var mode = fullscreen ? WindowMode.Borderless : WindowMode.Windowed;
        var settings = PlayerSettings.Of(runtime);
        if (settings.Settings.WindowMode != mode) settings.Update(s => s.WindowMode = mode, runtime.Log);
    }

    private void SaveWindowSize()
    {
        if (options.SizeGiven) return;
        int w = fullscreen ? windowedWidth : Raylib.GetScreenWidth(), h = fullscreen ? windowedHeight : Raylib.GetScreenHeight();
        var settings = PlayerSettings.Of(runtime);
        if (settings.FilePath is null || (settings.Settings.WindowWidth == w && settings.Settings.WindowHeight == h)) return;
        if (w < GameSettings.MinWindowWidth || h < GameSettings.MinWindowHeight) return;
        settings.Update(s =>
        {
            s.WindowWidth = w;
            s.WindowHeight = h;
        }, runtime.Log);
    }

    /// <summary>The line that says how the window meets the monitor's pixels, for a player's bug report.</summary>
    internal static string DensityLine(int width, int height, int renderWidth, int renderHeight, float monitorScale, bool highDpi, PixelDensity density) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window: {width}x{height}, framebuffer {renderWidth}x{renderHeight}, monitor scale {monitorScale:0.##}, high-DPI {(highDpi ? "on" : "off")}, views drawn at {density.X:0.##}x");

    private void DrainNativeLog() => RaylibLog.Drain(line => runtime.Log.Warning(line));
}
