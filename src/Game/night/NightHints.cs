using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The first night teaches: a short hint at the moment it matters (the first camera, a bot seen, a bot at a
/// door, light pushing bots back, power, the phone), each shown once for good and only while the night runs.
/// The settings switch them off; the rules never see them.
/// </summary>
public sealed class NightHints : Component
{
    /// <summary>The hints, in the order of their bits in the saved set.</summary>
    public enum Hint
    {
        FirstCamera,
        BotSeen,
        BotAtDoor,
        Light,
        Power,
        Phone,
    }

    /// <summary>What each hint says.</summary>
    public static readonly string[] Texts =
    [
        "Pick a camera on the map (or keys 1 - 0).\nA bot cannot move while you watch it.",
        "MOTION: a bot is on this camera.\nEvery switch costs power, and a camera\nlooked at too often fills with static.",
        "Something stands at a door: shut it\n(A / D / W). Only one door shuts at a time.",
        "Light drives a bot back a room: the lamp (L)\nof the camera you watch, the flashlight (F)\nat the doors.",
        "Power is at half. Shut doors, the flashlight\nand switches drain it; at 0 % the lights go out.",
        "The phone is ringing. Answer it (P)\nfor two spare batteries and a little power.",
    ];

    /// <summary>Metres from a door at which a bot counts as standing at it.</summary>
    public const float AtDoor = 2.5f;

    /// <summary>Seconds of real time a hint stays.</summary>
    public float seconds = 8f;

    /// <summary>Seconds after the bot-seen hint before the light hint follows.</summary>
    public float lightAfter = 9f;

    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>The hint's panel (shown while a hint is up).</summary>
    public SceneObject panel = null!;

    /// <summary>The hint's text.</summary>
    public TextLabel label = null!;

    /// <summary>The camera views' components, by camera index.</summary>
    public CameraBehaviour?[] views = [];

    /// <summary>The camera map, which the hint keeps clear of on the monitor; none for no such care.</summary>
    public SceneObject? map;

    /// <summary>The hint's size and font size at its home, the bottom middle, in canvas units.</summary>
    public float width = 540f, height = 92f, fontSize = 18f;

    private Hint? shown;
    private float shownAt;
    private float botSeenAt = float.NaN;

    /// <summary>The hint up now, or null.</summary>
    public Hint? Showing => shown;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (controlCam is null) throw new InvalidOperationException($"NightHints on '{Name}': field 'controlCam' is not set");
        if (panel is null || label is null) throw new InvalidOperationException($"NightHints on '{Name}': fields 'panel' and 'label' must be set");
        panel.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        var cc = controlCam;
        var settings = PlayerSettings.Of(Runtime);
        bool running = cc.gameMode == 1 && cc.timer > 0 && Time.TimeScale > 0f && !cc.CameraSetScreen.ActiveSelf && !cc.Lose.ActiveSelf
            && !cc.Win.ActiveSelf && !cc.passNightScreen.ActiveSelf && (cc.GameScreen.ActiveSelf || cc.CameraScreen.ActiveSelf);
        if (shown is not null && (!running || !settings.Settings.Hints || Time.UnscaledTime - shownAt >= seconds)) Hide();
        if (shown is not null) Arrange();
        if (!running || !settings.Settings.Hints || shown is not null) return;
        if (Due() is { } hint) Show(hint, settings);
    }

    private Hint? Due()
    {
        var cc = controlCam;
        int seen = PlayerSettings.Of(Runtime).Settings.HintsSeen;
        bool Fresh(Hint h) => (seen & (1 << (int)h)) == 0;
        bool marker = cc.CameraScreen.ActiveSelf && MarkerShown();
        if (marker && float.IsNaN(botSeenAt)) botSeenAt = Time.UnscaledTime;
        if (Fresh(Hint.FirstCamera) && cc.CameraScreen.ActiveSelf) return Hint.FirstCamera;
        if (Fresh(Hint.BotSeen) && marker) return Hint.BotSeen;
        if (Fresh(Hint.Phone) && cc.PhoneRinging) return Hint.Phone;
        if (Fresh(Hint.BotAtDoor) && BotAtADoor()) return Hint.BotAtDoor;
        if (Fresh(Hint.Light) && !Fresh(Hint.BotSeen) && !float.IsNaN(botSeenAt) && Time.UnscaledTime - botSeenAt >= lightAfter) return Hint.Light;
        if (Fresh(Hint.Power) && cc.energy.FillAmount <= 0.5f) return Hint.Power;
        return null;
    }

    private bool MarkerShown()
    {
        int view = controlCam.activCam;
        if (view < 0 || view >= views.Length || views[view] is not { } v) return false;
        return v.HareBot is { ActiveSelf: true } || v.FoxyBot is { ActiveSelf: true } || v.BearBot is { ActiveSelf: true } || v.ChikenBot is { ActiveSelf: true };
    }

    private bool BotAtADoor()
    {
        var cc = controlCam;
        foreach (var bot in cc.enemy)
        {
            if (bot is not { ActiveInHierarchy: true }) continue;
            var at = bot.Transform.Position;
            foreach (var door in (ReadOnlySpan<StateAnimator?>)[cc.doorLeft, cc.doorRight, cc.doorV])
            {
                if (door is null) continue;
                var p = door.Transform.Position;
                if (new Vector2(p.X - at.X, p.Z - at.Z).Length() < AtDoor) return true;
            }
        }
        return false;
    }

    private void Show(Hint hint, PlayerSettings settings)
    {
        shown = hint;
        shownAt = Time.UnscaledTime;
        label.Text = Texts[(int)hint];
        panel.SetActive(true);
        Arrange();
        settings.Update(s => s.HintsSeen |= 1 << (int)hint, Log);
    }

    // At home in the bottom middle; on the monitor, where a large UI scale makes the map reach the middle,
    // to the map's left, narrower and in a smaller font, so it never lies over a camera button.
    private void Arrange()
    {
        var area = Runtime.Ui.ReferenceSize;
        float w = width, h = height, size = fontSize;
        float x = (area.X - w) / 2f, y = area.Y - 224f;
        if (map is { ActiveInHierarchy: true } && map.GetComponent<UiRect>() is { } m)
        {
            var r = m.Rect;
            if (x + w > r.X - 8f && y < r.Bottom && y + h > r.Y)
            {
                float room = MathF.Max(120f, r.X - 48f);
                if (room < w)
                {
                    size *= room / w;
                    h *= room / w;
                    w = room;
                }
                x = MathF.Min(x, r.X - 24f - w);
            }
        }
        if (panel.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(x, y);
            rect.SizeDelta = new Vector2(w, h);
        }
        label.FontSize = size;
    }

    private void Hide()
    {
        shown = null;
        panel.SetActive(false);
    }
}
