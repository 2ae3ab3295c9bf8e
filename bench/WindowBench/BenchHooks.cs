using System.Diagnostics;
using NightShift.Desktop;
using NightShift.Platform;

namespace NightShift.WindowBench;

/// <summary>What one window frame cost, in milliseconds: the runtime's step, the drawing, and the whole frame.</summary>
internal readonly record struct FrameTiming(double StepMs, double DrawMs, double FrameMs);

/// <summary>
/// The benchmark's say in the window loop: unpaced frames, the scenes driven before each step, the cost of
/// every frame, the library calls recorded for the bare replay, and pictures of chosen frames.
/// </summary>
internal sealed class BenchHooks(bool unthrottled) : HostHooks
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameStart, stepStart, drawStart, drawEnd;

    /// <summary>Keeps the calls of the frames drawn while it is enabled; null records nothing.</summary>
    public DrawRecorder? Recorder { get; init; }

    /// <summary>Called before each step with the run and the frame number.</summary>
    public Action<Runtime, int>? Before { get; init; }

    /// <summary>Told the cost of every frame.</summary>
    public Action<FrameTiming>? Observe { get; init; }

    /// <summary>Where to save the picture of a frame by its number, or null for none.</summary>
    public Func<int, string?>? Shot { get; init; }

    /// <summary>Called after the last frame, with the window still open.</summary>
    public Action? Done { get; init; }

    /// <summary>Tells the window to close after this frame.</summary>
    public Func<bool>? Stop { get; init; }

    public override bool Unthrottled => unthrottled;

    // Every build and every run does the same game work a frame, and its pictures can be set side by side.
    public override bool FixedStep => true;

    public override bool Finished => Stop?.Invoke() == true;

    internal override DrawCalls CreateDrawCalls() => Recorder is null ? new DrawCalls() : new RecordingDrawCalls(Recorder);

    public override void BeforeFrame(Runtime runtime, int frame)
    {
        double start = Now;
        Before?.Invoke(runtime, frame);
        stepStart = Now;
        // What the bench does before a frame (its presses, a turn of the replay) is left out of the frame's time.
        frameStart += stepStart - start;
    }

    public override void BeforeDraw()
    {
        drawStart = Now;
        Recorder?.BeginFrame();
    }

    public override void AfterDraw()
    {
        Recorder?.EndFrame();
        drawEnd = Now;
    }

    public override string? ScreenshotAt(int frame) => Shot?.Invoke(frame);

    public override void AfterFrame()
    {
        double now = Now;
        Observe?.Invoke(new FrameTiming(drawStart - stepStart, drawEnd - drawStart, now - frameStart));
        frameStart = now;
    }

    public override void AfterFrames() => Done?.Invoke();

    private double Now => clock.Elapsed.TotalMilliseconds;
}
