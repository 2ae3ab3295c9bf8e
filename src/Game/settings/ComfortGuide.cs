using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The first-start screens, before any night can be played: the brightness calibration ("adjust until the
/// mark is barely visible") and then the photosensitivity warning, with the reduce flashing and reduce
/// intensity switches at hand. Each shows until the player has been through it once; the settings file
/// remembers. One per run, kept across scene loads, over every other screen.
/// </summary>
public sealed class ComfortGuide : Component
{
    /// <summary>Brightness change per press of − or +.</summary>
    public const float BrightnessStep = 0.05f;

    /// <summary>Grey level of the mark that should be barely visible at the right brightness.</summary>
    public const float MarkLevel = 0.045f;

    /// <summary>The text of the warning.</summary>
    public const string WarningText =
        "PHOTOSENSITIVITY WARNING\n\n" +
        "This game has flickering lights, bursts of static and sudden\n" +
        "jumpscares. A small number of people may have seizures when\n" +
        "they see flashing lights. If you or anyone in your family has\n" +
        "epilepsy, talk to a doctor before playing. Stop at once if you\n" +
        "feel dizzy, see blurred vision or twitching.\n\n" +
        "Reduce flashing keeps every flicker below three flashes a second;\n" +
        "reduce intensity quietens and steadies the jumpscares.\n" +
        "Both are in the settings too.";

    /// <summary>The calibration screen.</summary>
    public SceneObject calibration = null!;

    /// <summary>The warning screen.</summary>
    public SceneObject warning = null!;

    /// <summary>The brightness shown on the calibration screen.</summary>
    public TextLabel brightnessValue = null!;

    /// <summary>The reduce flashing switch's caption.</summary>
    public TextLabel flashingValue = null!;

    /// <summary>The reduce intensity switch's caption.</summary>
    public TextLabel intensityValue = null!;

    /// <summary>True while one of the screens shows.</summary>
    public bool IsShowing => calibration.ActiveSelf || warning.ActiveSelf;

    /// <summary>Makes the screens; they show on the first frame if the player has not been through them.</summary>
    public static ComfortGuide Create(Runtime rt)
    {
        var root = new SceneObject(rt, "First start");
        root.KeepAcrossLoads();

        var cal = SettingsUi.Overlay(rt, "Brightness calibration", 990, new Vector2(600, 560));
        cal.Transform.SetParent(root.Transform, keepWorld: false);
        cal.Transform.Find("Backdrop")!.SceneObject.GetComponent<FillImage>()!.Color = Color.Black;
        var c = cal.Transform;
        SettingsUi.Label(rt, "Title", c, 0, 90, 1280, 50, "BRIGHTNESS", 36, SettingsUi.Text, TextAlignment.MiddleCenter);
        SettingsUi.Label(rt, "Help", c, 0, 150, 1280, 40, "Adjust until the mark is barely visible.", 24, SettingsUi.Text, TextAlignment.MiddleCenter);
        SettingsUi.Box(rt, "Clear mark", c, 420, 250, 120, 120, new Color(0.16f, 0.16f, 0.16f));
        SettingsUi.Box(rt, "Mark", c, 740, 250, 120, 120, new Color(MarkLevel, MarkLevel, MarkLevel));
        SettingsUi.Label(rt, "Clear caption", c, 380, 380, 200, 30, "clearly visible", 18, SettingsUi.Dim, TextAlignment.MiddleCenter);
        SettingsUi.Label(rt, "Mark caption", c, 700, 380, 200, 30, "barely visible", 18, SettingsUi.Dim, TextAlignment.MiddleCenter);

        var warn = SettingsUi.Overlay(rt, "Photosensitivity warning", 991, new Vector2(1020, 600));
        warn.Transform.SetParent(root.Transform, keepWorld: false);
        warn.Transform.Find("Backdrop")!.SceneObject.GetComponent<FillImage>()!.Color = new Color(0.02f, 0.02f, 0.02f);
        var w = warn.Transform;
        SettingsUi.Label(rt, "Text", w, 140, 60, 1000, 400, WarningText, 21, SettingsUi.Text, TextAlignment.MiddleCenter);

        var guide = root.AddComponent<ComfortGuide>(g =>
        {
            g.calibration = cal;
            g.warning = warn;
            g.brightnessValue = SettingsUi.Label(rt, "Value", c, 540, 460, 200, 50, "", 26, SettingsUi.Text, TextAlignment.MiddleCenter);
        });
        SettingsUi.Button(rt, "Darker", c, 460, 462, 70, 46, "-", 30, guide.Darker, Key.Left);
        SettingsUi.Button(rt, "Brighter", c, 750, 462, 70, 46, "+", 30, guide.Brighter, Key.Right);
        SettingsUi.Button(rt, "Done", c, 540, 560, 200, 50, "Done (Enter)", 22, guide.CalibrationDone, Key.Enter);

        var (_, flashing) = SettingsUi.Button(rt, "Reduce flashing", w, 320, 480, 310, 48, "", 19, guide.ToggleReduceFlashing, Key.F);
        var (_, intensity) = SettingsUi.Button(rt, "Reduce intensity", w, 650, 480, 310, 48, "", 19, guide.ToggleReduceIntensity, Key.I);
        SettingsUi.Button(rt, "Continue", w, 520, 580, 240, 50, "Continue (Enter)", 22, guide.WarningDone, Key.Enter);
        guide.flashingValue = flashing;
        guide.intensityValue = intensity;
        cal.SetActive(false);
        warn.SetActive(false);
        return guide;
    }

    /// <inheritdoc/>
    protected override void OnStart() => Next();

    /// <summary>Shows the next screen the player has not been through, or none.</summary>
    public void Next()
    {
        var s = PlayerSettings.Of(Runtime).Settings;
        calibration.SetActive(!s.BrightnessCalibrated);
        warning.SetActive(s.BrightnessCalibrated && !s.FlashWarningSeen);
        Refresh();
    }

    /// <summary>Brightness down a step.</summary>
    public void Darker() => ChangeBrightness(-BrightnessStep);

    /// <summary>Brightness up a step.</summary>
    public void Brighter() => ChangeBrightness(BrightnessStep);

    /// <summary>Leaves the calibration with the brightness chosen.</summary>
    public void CalibrationDone()
    {
        if (!calibration.ActiveSelf) return;
        PlayerSettings.Of(Runtime).Update(s => s.BrightnessCalibrated = true, Log);
        Next();
    }

    /// <summary>Leaves the warning.</summary>
    public void WarningDone()
    {
        if (!warning.ActiveSelf) return;
        PlayerSettings.Of(Runtime).Update(s => s.FlashWarningSeen = true, Log);
        Next();
    }

    /// <summary>Switches reduce flashing.</summary>
    public void ToggleReduceFlashing()
    {
        PlayerSettings.Of(Runtime).Update(s => s.ReduceFlashing = !s.ReduceFlashing, Log);
        Refresh();
    }

    /// <summary>Switches reduce intensity.</summary>
    public void ToggleReduceIntensity()
    {
        PlayerSettings.Of(Runtime).Update(s => s.ReduceIntensity = !s.ReduceIntensity, Log);
        Refresh();
    }

    private void ChangeBrightness(float delta)
    {
        PlayerSettings.Of(Runtime).Update(s => s.Brightness = Math.Clamp(MathF.Round((s.Brightness + delta) * 100f) / 100f, GameSettings.MinBrightness, GameSettings.MaxBrightness), Log);
        Refresh();
    }

    private void Refresh()
    {
        var s = PlayerSettings.Of(Runtime).Settings;
        brightnessValue.Text = SettingsUi.Percent(s.Brightness);
        flashingValue.Text = $"Reduce flashing: {SettingsUi.OnOff(s.ReduceFlashing)} (F)";
        intensityValue.Text = $"Reduce intensity: {SettingsUi.OnOff(s.ReduceIntensity)} (I)";
    }
}
