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

    /// <summary>The clock, power and light controls; shown while the office or the monitor is.</summary>
    public SceneObject? hud;

    /// <summary>The monitor's caption of the watched camera.</summary>
    public TextLabel? cameraCaption;

    /// <summary>Captions of the security cameras by index.</summary>
    public string[] captions = [];

    /// <summary>The desk monitor's glass, which shows the camera watched last.</summary>
    public ScreenFeed? monitorScreen;

    /// <summary>The night's label on the HUD.</summary>
    public TextLabel? nightLabel;

    /// <summary>Button picture of the lamp switch, and its pictures on and off.</summary>
    public FillImage? lampImage;

    /// <summary>Pictures of the lamp switch.</summary>
    public Sprite? lampOn, lampOff;

    // The view whose lamp the player switched on; a camera's lamp goes out when the player looks away.
    private int litView = -1;
    private int shownCaption = -1;
    private int shownCode = -1;
    // The camera the caption names: the one asked for last, even when it answered with static.
    private int captionView = -1;
    private int seenView = -1;
    private int shownNight = -1;
    private int screenView = -1;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, controlCam, nameof(controlCam));
    }

    private bool Playing => controlCam.energy.FillAmount > 0f && controlCam.gameMode != ControlCam.CaughtMode
        && !controlCam.CameraSetScreen.ActiveSelf && !controlCam.Lose.ActiveSelf && !controlCam.Win.ActiveSelf
        && Time.TimeScale > 0f;

    /// <summary>Opens the monitor on the last camera watched, or the first usable one.</summary>
    public void OpenMonitor()
    {
        if (!Playing) return;
        controlCam.ShowMonitor();
        if (lastCamera >= 0 && lastCamera < controlCam.OfficeView && controlCam.ActiveCam[lastCamera] == ControlCam.Usable) ShowCamera(lastCamera);
        else controlCam.OnFirstAllow();
        if (controlCam.activCam < controlCam.OfficeView) lastCamera = controlCam.activCam;
    }

    /// <summary>Back to the office view.</summary>
    public void CloseMonitor()
    {
        // While time stands still (a jumpscare, the lose screen, a pause) the view on screen must stay.
        if (!controlCam.MonitorShown || Time.TimeScale <= 0f) return;
        if (controlCam.activCam != controlCam.OfficeView && controlCam.energy.FillAmount > 0f) controlCam.Cam(controlCam.OfficeView);
        controlCam.ShowOffice();
    }

    /// <summary>Opens or closes the monitor.</summary>
    public void ToggleMonitor()
    {
        if (controlCam.MonitorShown) CloseMonitor();
        else OpenMonitor();
    }

    /// <summary>Shows a camera on the monitor and highlights it on the map.</summary>
    public void ShowCamera(int index)
    {
        if (!Playing || index < 0 || index >= controlCam.OfficeView) return;
        if (!controlCam.MonitorShown) controlCam.ShowMonitor();
        controlCam.Cam(index);
        controlCam.plan.SetActive(index);
        captionView = index;
        if (controlCam.ActiveCam[index] == ControlCam.Usable) lastCamera = index;
    }

    /// <summary>Switches the lamp of the camera (or, in the office, of the front door) being watched.</summary>
    public void ToggleLight()
    {
        if (!Playing) return;
        controlCam.Light();
        int shown = ShownView();
        litView = shown >= 0 && controlCam.spot[shown].ActiveSelf ? shown : -1;
    }

    private int ShownView()
    {
        var cam = controlCam.cam;
        for (int i = 0; i < controlCam.JumpscareView; i++)
        {
            if (cam[i].ActiveSelf) return i;
        }
        return -1;
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        var cc = controlCam;
        // The jumpscare fills the screen: nothing of the desk stays over it.
        if (cc.cam[cc.JumpscareView].ActiveSelf && cc.MonitorShown) cc.HideScreens();
        if (litView >= 0 && cc.activCam != litView)
        {
            cc.spot[litView].SetActive(false);
            litView = -1;
        }
        if (hud is not null)
        {
            bool show = cc.GameScreen.ActiveSelf || cc.CameraScreen.ActiveSelf;
            if (hud.ActiveSelf != show) hud.SetActive(show);
        }
        if (cc.activCam != seenView)
        {
            // A view moved by anything else (the return to the office, the first camera) is named as it is.
            seenView = cc.activCam;
            captionView = cc.activCam;
        }
        int code = captionView >= 0 && captionView < cc.ActiveCam.Length ? cc.ActiveCam[captionView] : 0;
        if (cameraCaption is not null && (captionView != shownCaption || code != shownCode))
        {
            shownCaption = captionView;
            shownCode = code;
            string name = shownCaption >= 0 && shownCaption < captions.Length ? captions[shownCaption] : "";
            cameraCaption.Text = name.Length == 0 ? "" : code switch
            {
                ControlCam.OutOfOrder => name + "  -  OUT OF ORDER",
                ControlCam.NotChosen => name + "  -  NOT PICKED TONIGHT",
                _ => name,
            };
        }
        if (monitorScreen is not null)
        {
            // Only a camera that answers has a picture; a broken one leaves the glass to its own.
            int watched = lastCamera >= 0 && lastCamera < cc.OfficeView && cc.ActiveCam[lastCamera] == ControlCam.Usable ? lastCamera : -1;
            if (watched != screenView)
            {
                screenView = watched;
                monitorScreen.Source = watched >= 0 ? cc.cam[watched].GetComponent<CameraView>() : null;
            }
        }
        if (nightLabel is not null && cc.gameMode != shownNight && cc.gameMode is >= 1 and <= ControlCam.LastNight)
        {
            shownNight = cc.gameMode;
            nightLabel.Text = NightNames[shownNight - 1];
        }
        if (lampImage is not null)
        {
            int shown = ShownView();
            lampImage.Sprite = shown >= 0 && cc.spot[shown].ActiveSelf ? lampOn : lampOff;
        }
    }

    private static readonly string[] NightNames = ["NIGHT 1", "NIGHT 2", "NIGHT 3", "NIGHT 4", "NIGHT 5", "NIGHT 6", "NIGHT 7"];

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        // From the office the number keys open the monitor on that camera; on the monitor its buttons take them.
        if (controlCam.MonitorShown || !controlCam.GameScreen.ActiveInHierarchy) return;
        var input = Runtime.Input;
        var keys = PlayerSettings.Of(Runtime).Settings.Keys;
        for (int i = 0; i < CameraKeys.Length && i < controlCam.OfficeView; i++)
        {
            // The player's binding for the camera (1 to 9 and 0 unless rebound).
            if (input.IsKeyDown(keys.KeyFor(GameAction.Camera1 + i)))
            {
                ShowCamera(i);
                return;
            }
        }
    }
}
