using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The guard's desk: opens and closes the camera monitor, picks cameras from the keyboard and keeps the
/// monitor closed when the controller takes the view back to the office.
/// </summary>
public sealed class OfficeDesk : Component
{
    private static readonly Key[] CameraKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0];

    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>Camera watched last, reopened with the monitor.</summary>
    public int lastCamera = -1;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (controlCam is null) throw new InvalidOperationException($"OfficeDesk on '{Name}': field 'controlCam' is not set");
    }

    private int OfficeView => controlCam.cam.Length - 2;

    private bool Playing => controlCam.energy.FillAmount > 0f && controlCam.gameMode != ControlCam.CaughtMode
        && !controlCam.CameraSetScreen.ActiveSelf && !controlCam.Lose.ActiveSelf && !controlCam.Win.ActiveSelf
        && Time.TimeScale > 0f;

    /// <summary>Opens the monitor on the last camera watched, or the first usable one.</summary>
    public void OpenMonitor()
    {
        if (!Playing) return;
        controlCam.GameScreen.SetActive(false);
        controlCam.CameraScreen.SetActive(true);
        if (lastCamera >= 0 && lastCamera < OfficeView && controlCam.ActiveCam[lastCamera] == 0) ShowCamera(lastCamera);
        else controlCam.OnFirstAllow();
        if (controlCam.activCam < OfficeView) lastCamera = controlCam.activCam;
    }

    /// <summary>Back to the office view.</summary>
    public void CloseMonitor()
    {
        if (!controlCam.CameraScreen.ActiveSelf) return;
        if (controlCam.activCam != OfficeView && controlCam.energy.FillAmount > 0f) controlCam.Cam(OfficeView);
        controlCam.CameraScreen.SetActive(false);
        controlCam.GameScreen.SetActive(true);
    }

    /// <summary>Opens or closes the monitor.</summary>
    public void ToggleMonitor()
    {
        if (controlCam.CameraScreen.ActiveSelf) CloseMonitor();
        else OpenMonitor();
    }

    /// <summary>Shows a camera on the monitor and highlights it on the map.</summary>
    public void ShowCamera(int index)
    {
        if (!Playing || index < 0 || index >= OfficeView) return;
        if (!controlCam.CameraScreen.ActiveSelf)
        {
            controlCam.GameScreen.SetActive(false);
            controlCam.CameraScreen.SetActive(true);
        }
        controlCam.Cam(index);
        controlCam.plan.SetActive(index);
        if (controlCam.ActiveCam[index] == 0) lastCamera = index;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // From the office the number keys open the monitor on that camera; on the monitor its buttons take them.
        if (controlCam.CameraScreen.ActiveSelf || !controlCam.GameScreen.ActiveInHierarchy) return;
        var input = Runtime.Input;
        for (int i = 0; i < CameraKeys.Length && i < OfficeView; i++)
        {
            if (input.IsKeyDown(CameraKeys[i]))
            {
                ShowCamera(i);
                return;
            }
        }
    }
}
