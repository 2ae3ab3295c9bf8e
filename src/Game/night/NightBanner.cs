using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Runs the night banner for exactly one frame whenever a night is prepared, so its sound is heard once,
/// and takes the banner down a few seconds into the night.
/// </summary>
public sealed class NightBanner : Component
{
    /// <summary>The banner component; kept switched off between nights.</summary>
    public Night night = null!;

    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>Night ticks after the clock starts before the banner goes.</summary>
    public int showTicks = 150;

    private int shownFor = -1;
    private long armedFrame = -1;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, night, nameof(night));
        SceneCheck.RequireSet(this, controlCam, nameof(controlCam));
        night.Enabled = false;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (armedFrame >= 0 && Time.FrameCount > armedFrame)
        {
            night.Enabled = false;
            armedFrame = -1;
        }
        int mode = controlCam.gameMode;
        if (mode != shownFor && mode is >= 1 and <= ControlCam.LastNight)
        {
            shownFor = mode;
            night.Enabled = true;
            armedFrame = Time.FrameCount;
        }
        if (controlCam.timer > showTicks)
        {
            foreach (var banner in night.night) banner.SetActive(false);
        }
    }
}
