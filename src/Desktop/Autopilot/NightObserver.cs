using System.Numerics;
using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>What fills the screen, as a player would name it.</summary>
public enum ScreenKind
{
    /// <summary>No scene with a known screen (loading, or a scene the observer does not know).</summary>
    Unknown,

    /// <summary>A full-screen advert card.</summary>
    Advert,

    /// <summary>The main menu (no night controller in the scene).</summary>
    Menu,

    /// <summary>The camera set-up before a night.</summary>
    SetUp,

    /// <summary>The night-passed card.</summary>
    Passed,

    /// <summary>The office, monitor down.</summary>
    Office,

    /// <summary>The camera monitor.</summary>
    Monitor,

    /// <summary>The pause card over the night.</summary>
    Paused,

    /// <summary>The jumpscare or the lose card.</summary>
    Lost,

    /// <summary>The win card after night 7.</summary>
    Won,
}

/// <summary>
/// Reads what the screen shows of a night: which screen is up, the clock, the energy bar, the door
/// shutters, the feed being watched and any bot in it. It reads the objects the picture is drawn from
/// and never what the screen hides (zones, timers, spawn counters), and it changes nothing.
/// </summary>
public sealed class NightObserver
{
    /// <summary>Door numbers as the door buttons count them.</summary>
    public const int LeftDoor = 0, RightDoor = 1, FrontDoor = 2;

    /// <summary>How far (metres) a door may sit off a camera's line of sight and still count as the door it watches.</summary>
    public const float DoorSightSlack = 3f;

    private readonly Runtime runtime;
    private readonly List<RaycastHit> hits = [];
    private readonly List<Bot> bots = [];
    private int sceneLoads = -1;
    private ControlCam? cc;
    private screamer? jumpscare;
    private SceneObject? pauseCard;

    private readonly record struct Bot(botcontroller Controller, MeshRenderer[] Renderers);

    /// <summary>An observer of a run.</summary>
    public NightObserver(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The run watched.</summary>
    public Runtime Runtime => runtime;

    /// <summary>The screen up now.</summary>
    public ScreenKind Screen { get; private set; }

    /// <summary>The scene's night controller, or null outside the game scene. For button look-ups only.</summary>
    public ControlCam? Controller => cc;

    /// <summary>The night on the HUD (1 to 7), or 0 when none shows.</summary>
    public int Night { get; private set; }

    /// <summary>The clock's text ("0:00" to "8:00").</summary>
    public string ClockText { get; private set; } = "";

    /// <summary>The clock in minutes after midnight, read off its text; -1 when it cannot be read.</summary>
    public int ClockMinutes { get; private set; } = -1;

    /// <summary>The energy bar's fill, 0 to 1.</summary>
    public float Energy { get; private set; }

    /// <summary>Spare batteries on the HUD.</summary>
    public int Batteries { get; private set; }

    /// <summary>Cameras picked and cameras required, as the set-up screen counts them.</summary>
    public int Picked { get; private set; }

    /// <summary>Cameras the set-up screen asks for.</summary>
    public int Required { get; private set; }

    /// <summary>The camera view on screen (a security camera, the office view or the jumpscare view), or -1.</summary>
    public int ShownView { get; private set; } = -1;

    /// <summary>Number of security cameras (the map's buttons).</summary>
    public int CameraCount { get; private set; }

    /// <summary>True while the watched feed shows static.</summary>
    public bool Static { get; private set; }

    /// <summary>True while the lamp of the shown view is lit.</summary>
    public bool LampOn { get; private set; }

    /// <summary>True while the flashlight is on.</summary>
    public bool FlashlightOn { get; private set; }

    /// <summary>True while the office phone rings.</summary>
    public bool PhoneRinging { get; private set; }

    /// <summary>Bots in the shown picture (a bit per <see cref="BotModel"/>): in frame with a clear line, or marked on the feed.</summary>
    public int SeenBots { get; private set; }

    /// <summary>Doors (a bit per door number) with a bot in the picture close by them, as the office view shows the doorways.</summary>
    public int BotsAtDoors { get; private set; }

    /// <summary>How near (metres) a bot must stand to a door to count as at it.</summary>
    public const float AtDoor = 2.5f;

    /// <summary>The bot whose head the jumpscare shows, or null.</summary>
    public BotModel? ScreamingBot { get; private set; }

    private readonly bool[] doorClosed = new bool[3];
    private readonly int[] doorCamera = [-1, -1, -1];

    /// <summary>True while the shutter of door <paramref name="door"/> is down.</summary>
    public bool IsDoorClosed(int door) => doorClosed[door];

    /// <summary>Number of shutters down.</summary>
    public int ClosedDoors => (doorClosed[0] ? 1 : 0) + (doorClosed[1] ? 1 : 0) + (doorClosed[2] ? 1 : 0);

    /// <summary>The security camera that watches the approach of door <paramref name="door"/>, or -1 when none does.</summary>
    public int DoorCamera(int door) => doorCamera[door];

    /// <summary>The door whose approach camera <paramref name="camera"/> watches, or -1.</summary>
    public int DoorWatchedBy(int camera)
    {
        for (int d = 0; d < 3; d++)
        {
            if (doorCamera[d] == camera && camera >= 0) return d;
        }
        return -1;
    }

    /// <summary>True while a night's clock runs on screen (office or monitor).</summary>
    public bool InNight => Screen is ScreenKind.Office or ScreenKind.Monitor;

    /// <summary>Reads the screen as it stands after the last frame.</summary>
    public void Update()
    {
        if (sceneLoads != runtime.Scenes.LoadCount || cc is { IsDestroyed: true }) Rescan();
        SeenBots = 0;
        BotsAtDoors = 0;
        ScreamingBot = null;
        if (runtime.Ads.IsShowing)
        {
            Screen = ScreenKind.Advert;
            return;
        }
        if (cc is null)
        {
            Screen = runtime.Scenes.ActiveBuildIndex == SceneFlow.MenuScene ? ScreenKind.Menu : ScreenKind.Unknown;
            return;
        }

        var c = cc;
        Energy = c.energy.FillAmount;
        Batteries = c.batteryAmount;
        ClockText = c.time.Text;
        ClockMinutes = ParseClock(ClockText);
        Night = c.gameMode is >= 1 and <= ControlCam.LastNight ? c.gameMode : 0;
        Picked = c.CountFreeCam;
        Required = c.CountCam;
        FlashlightOn = c.countlight == 1;
        PhoneRinging = c.SceneAnimator is { Enabled: true } a && a.IsInState("phoneRing");
        doorClosed[LeftDoor] = Shut(c.doorLeft);
        doorClosed[RightDoor] = Shut(c.doorRight);
        doorClosed[FrontDoor] = Shut(c.doorV);

        ShownView = -1;
        for (int i = 0; i < c.cam.Length; i++)
        {
            if (c.cam[i].ActiveSelf)
            {
                ShownView = i;
                break;
            }
        }
        LampOn = ShownView >= 0 && ShownView < c.spot.Length && c.spot[ShownView].ActiveSelf;
        Static = c.WhiteNoise.ActiveInHierarchy;

        if (ShownView == c.JumpscareView || c.Lose.ActiveInHierarchy)
        {
            Screen = ScreenKind.Lost;
            ScreamingBot = Screaming();
        }
        else if (c.Win.ActiveInHierarchy) Screen = ScreenKind.Won;
        else if (pauseCard is { ActiveInHierarchy: true }) Screen = ScreenKind.Paused;
        else if (c.passNightScreen.ActiveInHierarchy) Screen = ScreenKind.Passed;
        else if (c.CameraSetScreen.ActiveInHierarchy) Screen = ScreenKind.SetUp;
        else if (c.CameraScreen.ActiveInHierarchy) Screen = ScreenKind.Monitor;
        else if (c.GameScreen.ActiveInHierarchy) Screen = ScreenKind.Office;
        else Screen = ScreenKind.Unknown;

        if (Screen is ScreenKind.Monitor or ScreenKind.Office && ShownView >= 0 && !(Screen == ScreenKind.Monitor && Static))
            SeenBots = LookForBots(c, ShownView);
    }

    /// <summary>True when bot <paramref name="model"/> is in the shown picture.</summary>
    public bool Sees(BotModel model) => (SeenBots & (1 << (int)model)) != 0;

    private static bool Shut(StateAnimator? door) => door?.CurrentState is { } s && s.StartsWith("close", StringComparison.Ordinal);

    /// <summary>Minutes after midnight for a clock text like "3:07"; -1 when it is not one.</summary>
    public static int ParseClock(string text)
    {
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1) return -1;
        int hours = 0, minutes = 0;
        for (int i = 0; i < colon; i++)
        {
            if (text[i] is < '0' or > '9') return -1;
            hours = hours * 10 + (text[i] - '0');
        }
        for (int i = colon + 1; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9') return -1;
            minutes = minutes * 10 + (text[i] - '0');
        }
        return hours * 60 + minutes;
    }

    private BotModel? Screaming()
    {
        if (jumpscare is null) return null;
        foreach (var model in (ReadOnlySpan<BotModel>)[BotModel.Hare, BotModel.Foxy, BotModel.Bear, BotModel.Chiken])
        {
            if (jumpscare.HeadOf(model) is { ActiveSelf: true }) return model;
        }
        return null;
    }

    private int LookForBots(ControlCam c, int view)
    {
        int seen = 0;
        // Markers the feed draws over the picture.
        if (c.cam[view].GetComponent<CameraBehaviour>() is { } feed)
        {
            if (feed.HareBot is { ActiveInHierarchy: true }) seen |= 1 << (int)BotModel.Hare;
            if (feed.FoxyBot is { ActiveInHierarchy: true }) seen |= 1 << (int)BotModel.Foxy;
            if (feed.BearBot is { ActiveInHierarchy: true }) seen |= 1 << (int)BotModel.Bear;
            if (feed.ChikenBot is { ActiveInHierarchy: true }) seen |= 1 << (int)BotModel.Chiken;
        }
        // A figure drawn in the picture with nothing solid between it and the lens.
        var eye = c.cam[view].Transform.Position;
        foreach (var bot in bots)
        {
            var b = bot.Controller;
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            if (!AnyVisible(bot.Renderers)) continue;
            if (!ClearLine(eye, b.Transform.Position, b.SceneObject)) continue;
            seen |= 1 << (int)b.Model;
            int door = NearestDoor(c, b.Transform.Position);
            if (door >= 0) BotsAtDoors |= 1 << door;
        }
        return seen;
    }

    private static int NearestDoor(ControlCam c, Vector3 at)
    {
        int nearest = -1;
        float best = AtDoor;
        for (int d = 0; d < 3; d++)
        {
            var door = d switch { LeftDoor => c.doorLeft, RightDoor => c.doorRight, _ => c.doorV };
            if (door is null) continue;
            var p = door.Transform.Position;
            float distance = new Vector2(p.X - at.X, p.Z - at.Z).Length();
            if (distance < best)
            {
                best = distance;
                nearest = d;
            }
        }
        return nearest;
    }

    /// <summary>True when a bot stands at door <paramref name="door"/> in the picture.</summary>
    public bool BotAtDoor(int door) => (BotsAtDoors & (1 << door)) != 0;

    private static bool AnyVisible(MeshRenderer[] renderers)
    {
        foreach (var r in renderers)
        {
            if (r.IsVisible) return true;
        }
        return false;
    }

    private bool ClearLine(Vector3 eye, Vector3 target, SceneObject bot)
    {
        var direction = target - eye;
        float length = direction.Length();
        if (length < 1e-3f) return true;
        int count = runtime.Physics.RaycastAll(eye, direction, length, hits);
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i].Collider;
            // Trigger volumes are light and air to the eye.
            if (hit.IsTrigger) continue;
            var o = hit.SceneObject;
            if (ReferenceEquals(o, bot) || o.Transform.IsChildOf(bot.Transform)) continue;
            return false;
        }
        return true;
    }

    private void Rescan()
    {
        sceneLoads = runtime.Scenes.LoadCount;
        cc = runtime.Objects.FindFirst<ControlCam>();
        bots.Clear();
        jumpscare = null;
        pauseCard = null;
        Array.Fill(doorCamera, -1);
        CameraCount = 0;
        if (cc is null) return;
        foreach (var b in runtime.Objects.FindAll<botcontroller>(includeInactive: true))
            bots.Add(new Bot(b, [.. Renderers(b.SceneObject.Transform)]));
        jumpscare = cc.cam[cc.JumpscareView].GetComponent<screamer>();
        pauseCard = FindPauseCard();
        // The security cameras are the views below the office view.
        CameraCount = cc.OfficeView;
        MapDoorCameras(cc);
    }

    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        foreach (var r in t.SceneObject.GetComponents<MeshRenderer>()) yield return r;
        foreach (var child in t.Children)
        {
            foreach (var r in Renderers(child)) yield return r;
        }
    }

    // The card with the resume button: the one whose button answers Escape while the night is held.
    private SceneObject? FindPauseCard()
    {
        foreach (var label in runtime.Objects.FindAll<TextLabel>(includeInactive: true))
        {
            if (label.Text == "PAUSED") return label.SceneObject.Transform.Parent?.SceneObject;
        }
        return null;
    }

    // Which camera shows which door is plain from the pictures: the camera whose line of sight passes
    // nearest the door, with the door in front of it.
    private void MapDoorCameras(ControlCam c)
    {
        var doors = new[] { c.doorLeft, c.doorRight, c.doorV };
        for (int d = 0; d < 3; d++)
        {
            if (doors[d] is null) continue;
            var at = doors[d].Transform.Position;
            float best = DoorSightSlack;
            for (int i = 0; i < CameraCount; i++)
            {
                var t = c.cam[i].Transform;
                var to = at - t.Position;
                float along = Vector3.Dot(to, t.Forward);
                if (along <= 0f) continue;
                float off = (to - along * t.Forward).Length();
                if (off < best)
                {
                    best = off;
                    doorCamera[d] = i;
                }
            }
        }
    }
}
