using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Watches that a running night's clock counts: from one frame to the next, while the office or the monitor
/// is up, time runs and no pause, help, set-up, advert or other panel holds the screen, the night
/// controller's step counter must grow by exactly the fixed steps that ran.
/// </summary>
public sealed class ClockWatch(Runtime runtime, NightObserver eyes)
{
    private ControlCam? lastController;
    private NightFlow? flow;
    private int lastTimer, lastMode;
    private long lastSteps;
    private bool wasRunning;

    /// <summary>True when the last frame ended with the night's clock meant to be running.</summary>
    public bool Running { get; private set; }

    /// <summary>Fixed steps run with the clock meant to run since the night last left its set-up.</summary>
    public long RunningSteps { get; private set; }

    /// <summary>The first stall seen, as one line; null while the clock has kept count.</summary>
    public string? Stall { get; private set; }

    /// <summary>Looks at the frame just run (call after the observer has read it).</summary>
    public void Update()
    {
        var cc = eyes.Controller;
        long steps = runtime.Time.FixedStepCount;
        if (!ReferenceEquals(cc, lastController)) flow = cc is null ? null : runtime.Objects.FindFirst<NightFlow>();
        Running = cc is { IsDestroyed: false } && eyes.InNight && runtime.Time.TimeScale > 0f
            && !runtime.Ads.IsShowing && runtime.Ui.ActiveModal is null && flow?.helpScreen is not { ActiveInHierarchy: true };
        if (eyes.Screen is ScreenKind.SetUp or ScreenKind.Menu) RunningSteps = 0;
        if (Running && wasRunning && ReferenceEquals(cc, lastController) && cc!.gameMode == lastMode)
        {
            long ran = steps - lastSteps;
            RunningSteps += ran;
            long counted = cc.timer - lastTimer;
            if (counted != ran && Stall is null)
                Stall = $"the night's clock counted {counted} of {ran} fixed steps at {eyes.ClockText} with time running and nothing on screen holding it";
        }
        wasRunning = Running;
        lastController = cc;
        if (cc is { IsDestroyed: false })
        {
            lastTimer = cc.timer;
            lastMode = cc.gameMode;
        }
        lastSteps = steps;
    }
}
