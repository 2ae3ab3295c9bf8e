namespace NightShift.Game;

/// <summary>How the window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A resizable window of <see cref="GameSettings.WindowWidth"/> × <see cref="GameSettings.WindowHeight"/>.</summary>
    Windowed,

    /// <summary>A borderless window over the whole monitor; the monitor's video mode is never changed.</summary>
    Borderless,
}

/// <summary>
/// The player's settings: sound, display, comfort and keys. The game's rules never read them; the host
/// and the presentation do. <see cref="Clamp"/> brings hand-edited values back into range.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Smallest window, in pixels.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>Largest window, in pixels.</summary>
    public const int MaxWindowSize = 16384;

    /// <summary>UI scale range, as a factor of the canvas fitted to the window; past 1.5 the screens full of buttons would only shrink back to fit.</summary>
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;

    /// <summary>Brightness range, as a factor on the drawn picture (1 leaves it as authored).</summary>
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;

    /// <summary>Loudness of everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Loudness of doors, clicks, phone, static and other effects, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Loudness of background sounds (fans, hum, ambient noises), 0 to 1.</summary>
    public float AmbienceVolume { get; set; } = 1f;

    /// <summary>Loudness of the jumpscare scream, 0 to 1.</summary>
    public float JumpscareVolume { get; set; } = 1f;

    /// <summary>No sound at all, whatever the sliders say.</summary>
    public bool Mute { get; set; }

    /// <summary>Windowed or borderless full screen.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>Window width in pixels while windowed.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>Window height in pixels while windowed.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>Size of the whole UI (buttons, labels, panels, the HUD) relative to its fit in the window.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Draw at the monitor's pixel density on high-DPI screens.</summary>
    public bool HighDpi { get; set; } = true;

    /// <summary>Picture brightness factor; set on the calibration screen.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>True once the player has been through the brightness calibration.</summary>
    public bool BrightnessCalibrated { get; set; }

    /// <summary>True once the photosensitivity warning has been shown before a first night.</summary>
    public bool FlashWarningSeen { get; set; }

    /// <summary>Pause a night when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Show captions for sounds that carry information.</summary>
    public bool Captions { get; set; } = true;

    /// <summary>Keep flicker, blinkers, static and jumpscares below three flashes a second on screen.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Quieter jumpscare, no shaking head, a dimmer jumpscare view.</summary>
    public bool ReduceIntensity { get; set; }

    /// <summary>Let the advert flow run at state and scene changes (off: every advert load fails at once).</summary>
    public bool Adverts { get; set; } = true;

    /// <summary>Serve the game's own advert card at the menu and the lose screen; off, adverts never fill and nothing is drawn. Read at start.</summary>
    public bool AdvertCards { get; set; }

    /// <summary>Show the first night's hints (each once).</summary>
    public bool Hints { get; set; } = true;

    /// <summary>The hints already shown, one bit each (see <see cref="NightHints"/>).</summary>
    public int HintsSeen { get; set; }

    /// <summary>The keyboard shortcuts.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The loudness a sound of a category plays at after the sliders and mute, 0 to 1.</summary>
    public float VolumeOf(SoundCategory category) => Mute ? 0f : MasterVolume * CategoryVolume(category);

    /// <summary>The category's own slider (with reduce intensity's quieter scream), without the master slider.</summary>
    public float CategoryVolume(SoundCategory category) => category switch
    {
        SoundCategory.Ambience => AmbienceVolume,
        SoundCategory.Jumpscare => JumpscareVolume * (ReduceIntensity ? ReducedJumpscareVolume : 1f),
        _ => EffectsVolume,
    };

    /// <summary>Share of the jumpscare loudness kept with reduce intensity on.</summary>
    public const float ReducedJumpscareVolume = 0.35f;

    /// <summary>A deep copy, for a settings screen that may be cancelled.</summary>
    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Keys = Keys.Clone();
        return copy;
    }

    /// <summary>
    /// Brings every value into its range (NaN takes the default). Returns the names of the values that were
    /// out of range, so the caller can say so in one line; empty when all were fine.
    /// </summary>
    public List<string> Clamp()
    {
        var defaults = new GameSettings();
        var fixedNames = new List<string>();
        MasterVolume = Fix(MasterVolume, 0f, 1f, defaults.MasterVolume, "masterVolume", fixedNames);
        EffectsVolume = Fix(EffectsVolume, 0f, 1f, defaults.EffectsVolume, "effectsVolume", fixedNames);
        AmbienceVolume = Fix(AmbienceVolume, 0f, 1f, defaults.AmbienceVolume, "ambienceVolume", fixedNames);
        JumpscareVolume = Fix(JumpscareVolume, 0f, 1f, defaults.JumpscareVolume, "jumpscareVolume", fixedNames);
        UiScale = Fix(UiScale, MinUiScale, MaxUiScale, defaults.UiScale, "uiScale", fixedNames);
        Brightness = Fix(Brightness, MinBrightness, MaxBrightness, defaults.Brightness, "brightness", fixedNames);
        WindowWidth = Fix(WindowWidth, MinWindowWidth, MaxWindowSize, "windowWidth", fixedNames);
        WindowHeight = Fix(WindowHeight, MinWindowHeight, MaxWindowSize, "windowHeight", fixedNames);
        if (!Enum.IsDefined(WindowMode))
        {
            WindowMode = defaults.WindowMode;
            fixedNames.Add("windowMode");
        }
        return fixedNames;
    }

    private static float Fix(float value, float min, float max, float fallback, string name, List<string> fixedNames)
    {
        if (float.IsNaN(value))
        {
            fixedNames.Add(name);
            return fallback;
        }
        if (value >= min && value <= max) return value;
        fixedNames.Add(name);
        return Math.Clamp(value, min, max);
    }

    private static int Fix(int value, int min, int max, string name, List<string> fixedNames)
    {
        if (value >= min && value <= max) return value;
        fixedNames.Add(name);
        return Math.Clamp(value, min, max);
    }
}
