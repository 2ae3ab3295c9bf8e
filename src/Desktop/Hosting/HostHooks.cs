using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// What a benchmark or test host adds to a run: scenes of its own, an unpaced window, a say in every
/// window frame. The shipped program passes none; every member does nothing unless overridden.
/// </summary>
public abstract class HostHooks
{
    /// <summary>No frame cap and no v-sync, so a window frame takes what its work takes.</summary>
    public virtual bool Unthrottled => false;

    /// <summary>Every window frame steps the game a fixed 1/60 s, however long it took to draw.</summary>
    public virtual bool FixedStep => false;

    /// <summary>True once the host has seen what it came for: the window closes after the frame, as at the frame limit.</summary>
    public virtual bool Finished => false;

    /// <summary>Registers scenes after the game's own, before the start scene is looked up.</summary>
    public virtual void RegisterScenes(Runtime runtime)
    {
    }

    /// <summary>Makes what the window's renderers issue their library calls through.</summary>
    internal virtual DrawCalls CreateDrawCalls() => new();

    /// <summary>Before each window frame's step, with the run and the frame number (from 1).</summary>
    public virtual void BeforeFrame(Runtime runtime, int frame)
    {
    }

    /// <summary>After the step, just before the frame is drawn.</summary>
    public virtual void BeforeDraw()
    {
    }

    /// <summary>Once the frame's calls are issued, before the picture is presented.</summary>
    public virtual void AfterDraw()
    {
    }

    /// <summary>Where to save the picture of a window frame, or null for none.</summary>
    public virtual string? ScreenshotAt(int frame) => null;

    /// <summary>After the frame is presented.</summary>
    public virtual void AfterFrame()
    {
    }

    /// <summary>After the last window frame, while the window and everything drawn with it are still there.</summary>
    public virtual void AfterFrames()
    {
    }
}
