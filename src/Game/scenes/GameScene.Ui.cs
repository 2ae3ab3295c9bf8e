/*
 * Builds the 2D interface of a night in code: one canvas for the office, camera monitor, readouts
 * and full-screen panels, and a second canvas above it for the help. Screens() runs the builders
 * in turn; they store the objects they make in this class's fields and hand images, sprites and
 * labels to the components that change them. Buttons mostly go through Bound, whose click reads
 * the controller fields cc, gm, flow and desk at the moment of the press, so the interface can be
 * built before the controllers exist. Camera buttons, markers and set-up choices share one
 * zero-based camera index, which also picks the digit key and the GameAction.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The screens: office, monitor with the camera map and static, camera set-up, night passed, win, lose, pause, help.
internal sealed partial class GameScene
{
    internal static readonly Color Ink = new(0.86f, 0.84f, 0.78f);
    internal static readonly Color Dim = new(0.55f, 0.55f, 0.52f);
    internal static readonly Color Warn = new(0.85f, 0.22f, 0.18f);
    /// <summary>
    /// Black at 72 percent, so the office stays visible but dimmed behind the pause screen.
    /// </summary>
    internal static readonly Color Shade = new(0f, 0f, 0f, 0.72f);

    /// <summary>The map sprite is drawn at this scale on the monitor.</summary>
    public const float MapScale = 0.78f;
    /// <summary>
    /// Keeps the map 24 pixels from the right edge and ends it at y 590 (720 - 130), just above the
    /// lamp button, which starts at y 600. The subtraction includes MapScale, so a new scale moves
    /// the corner and keeps both margins.
    /// </summary>
    public const float MapX = 1280f - MapLayout.Width * MapScale - 24f, MapY = 720f - MapLayout.Height * MapScale - 130f;

    /// <summary>Where each camera's button sits on the map (a room's name; the dining hall has two).</summary>
    internal static readonly (string Room, float Dx)[] MapSpots =
    [
        ("STAGE", 0f), ("DINING", 40f), ("BACKSTAGE", 0f), ("RESTROOMS", 0f), ("STORAGE", 0f),
        ("KITCHEN", 0f), ("WEST HALL", 0f), ("EAST HALL", 0f), ("DUCT", 0f), ("DINING", -40f),
    ];

    /// <summary>
    /// Used in place of MapSpots while roaming is set. An entry's position is its camera index, so
    /// the order must match the cameras and CameraCount may not exceed the 8 entries here, or the
    /// 10 in MapSpots.
    /// </summary>
    internal static readonly (string Room, float Dx)[] WarehouseMapSpots =
    [
        ("OFFICE", 0f), ("DINING", 0f), ("STORAGE", 0f), ("KITCHEN", 0f), ("WEST HALL", 0f), ("EAST HALL", 0f), ("STAGE", 0f), ("DUCT", 0f),
    ];

    /// <summary>
    /// This field and the ones below marked null! are filled while Screens() runs. The mark only
    /// quiets the compiler: code that reads them earlier gets null.
    /// </summary>
    private SceneObject canvas = null!;
    private SceneObject gameScreen = null!, cameraScreen = null!, setScreen = null!, passScreen = null!, winScreen = null!, loseScreen = null!, pauseScreen = null!, hud = null!;
    private SceneObject whiteNoise = null!, batteryNotice = null!, rewardNotice = null!, nextButton = null!, helpPanel = null!, pauseButton = null!;
    private FillImage energyFill = null!;
    private TextLabel clockText = null!, energyText = null!, batteryText = null!, camCaption = null!, passedText = null!, nightText = null!;
    private FillImage passedStars = null!;
    private SpriteChanger map = null!;
    private FillImage[] mapImages = [];
    /// <summary>
    /// One pair of marks for each of the three doorways on the map, in the order of
    /// MapLayout.Doors.
    /// </summary>
    private readonly SceneObject[] mapDoorShut = new SceneObject[3], mapDoorOpen = new SceneObject[3];
    private FillImage lampImage = null!;
    private SceneObject hintPanel = null!;
    private TextLabel hintText = null!, loseText = null!;
    /// <summary>
    /// Indexed by camera. The set-up changers and the set-up CameraButtonsLook hold this same
    /// array, so replacing it later would leave them with the old one.
    /// </summary>
    private FillImage[] setupImages = [];
    private SceneObject[] banners = [];
    /// <summary>
    /// Filled in camera order when SetupScreen runs its pending actions, so position i belongs to
    /// camera i.
    /// </summary>
    private readonly List<SpriteChanger> setupChangers = [];

    private Sprite S(string name) => art.Sprite(name);

    // A button whose click is bound to the controllers once they exist.
    private Button Bound(string name, Transform parent, float x, float y, float w, float h, string sprite, string caption, Key key, Action<ControlCam, GameManager, NightFlow, OfficeDesk> click, float font = 22f)
        => kit.Button(name, parent, x, y, w, h, S(sprite), Color.White, caption, key, () => click(cc!, gm!, flow!, desk!), font);

    /// <summary>
    /// These four stay null until the controllers are made. Bound passes them on with !, which
    /// checks nothing, so they must be set before a button can be pressed.
    /// </summary>
    private ControlCam? cc;
    private GameManager? gm;
    private NightFlow? flow;
    private OfficeDesk? desk;

    /// <summary>
    /// Needs views, viewParts, Spots and the flashlight ready, because the builders read them.
    /// CameraCount and roaming must be settled too, as they decide how many camera buttons are made
    /// and where they sit on the map.
    /// </summary>
    private void Screens()
    {
        canvas = kit.Canvas("Office UI", 10);
        var root = canvas.Transform;
        // The click sound is set up on the kit before the first button is made.
        kit.ClickSource = canvas.AddComponent<AudioSource>(a => a.Volume = 0.6f);
        kit.ClickClip = art.Clip(SoundNames.Click);
        // The order of these calls is also the stacking order: the HUD comes after the monitor so
        // that it lies over the static, and the set-up, pass, win, lose and pause screens come
        // later still so that they cover the office and the HUD.
        OfficeScreen(root);
        MonitorScreen(root);
        Hud(root);
        SetupScreen(root);
        PassScreen(root);
        WinScreen(root);
        LoseScreen(root);
        PauseScreen(root);
        // Has to follow Hud, because it hangs its button under the hud object.
        HelpOverlay();
    }

    /// <summary>
    /// Makes the office's own controls and puts DoorClick and FlashlightBeam on the screen object
    /// itself. Both are given the buttons' images, so they can swap the sprites that the buttons
    /// were made with.
    /// </summary>
    private void OfficeScreen(Transform root)
    {
        gameScreen = kit.Fill("GameScreen", root);
        var t = gameScreen.Transform;
        // Door buttons: left at the left edge, right at the right edge, front on the wall beside its doorway,
        // clear of whatever stands in it.
        var doorImages = new FillImage[3];
        // The number given to OnClick and the slot in doorImages follow one order: 0 left, 1
        // right, 2 front. Change one and the other must change with it, or a press would alter the
        // wrong door's picture.
        var doorLeft = Bound("door left", t, 24, 330, 96, 96, ArtNames.DoorOpen, "", Key.A, (c, g, f, d) => DoorClickOf(c).OnClick(0));
        var doorRight = Bound("door right", t, 1160, 330, 96, 96, ArtNames.DoorOpen, "", Key.D, (c, g, f, d) => DoorClickOf(c).OnClick(1));
        var doorFront = Bound("door front", t, 716, 330, 96, 96, ArtNames.DoorOpen, "", Key.W, (c, g, f, d) => DoorClickOf(c).OnClick(2));
        doorImages[0] = doorLeft.TargetGraphic!;
        doorImages[1] = doorRight.TargetGraphic!;
        doorImages[2] = doorFront.TargetGraphic!;
        // The player may rebind the keys in the settings; the captions follow.
        ShortcutBinding.Bind(doorLeft, GameAction.DoorLeft, kit.Label("door left key", t, 12, 428, 120, 22, "LEFT  [A]", 16, Dim), "LEFT  [{0}]");
        ShortcutBinding.Bind(doorRight, GameAction.DoorRight, kit.Label("door right key", t, 1148, 428, 124, 22, "RIGHT  [D]", 16, Dim), "RIGHT  [{0}]");
        ShortcutBinding.Bind(doorFront, GameAction.DoorFront, kit.Label("door front key", t, 700, 428, 128, 22, "FRONT  [W]", 16, Dim), "FRONT  [{0}]");
        gameScreen.AddComponent<DoorClick>(dc =>
        {
            dc.buttonImage = doorImages;
            dc.OpenD = S(ArtNames.DoorOpen);
            dc.CloseD = S(ArtNames.DoorClosed);
            dc.CurrentActive = 0;
        });

        var flash = Bound("flashlight", t, 400, 600, 80, 80, ArtNames.FlashlightOff, "", Key.F, (c, g, f, d) => c.flashlight());
        ShortcutBinding.Bind(flash, GameAction.Flashlight, kit.Label("flashlight key", t, 380, 682, 120, 22, "LIGHT  [F]", 16, Dim), "LIGHT  [{0}]");
        gameScreen.AddComponent<FlashlightBeam>(b =>
        {
            b.beam = flashlight;
            b.buttonImage = flash.TargetGraphic;
            b.onSprite = S(ArtNames.FlashlightOn);
            b.offSprite = S(ArtNames.FlashlightOff);
        });
        var phone = Bound("phone", t, 800, 600, 80, 80, ArtNames.Phone, "", Key.P, (c, g, f, d) => c.Reward());
        ShortcutBinding.Bind(phone, GameAction.Phone, kit.Label("phone key", t, 780, 682, 120, 22, "PHONE  [P]", 16, Dim), "PHONE  [{0}]");
        // Shares its key and its GameAction with the office button of the monitor screen: this one
        // opens the monitor, that one closes it. The monitor screen starts switched off, so the
        // first press can only open.
        var monitor = Bound("monitor", t, 500, 612, 280, 64, ArtNames.ButtonWide, "CAMERAS  [SPACE]", Key.Space, (c, g, f, d) => d.OpenMonitor());
        ShortcutBinding.Bind(monitor, GameAction.Monitor, monitor.SceneObject.GetComponentInChildren<TextLabel>(), "CAMERAS  [{0}]");
    }

    /// <summary>
    /// Finds the component through the controller's GameScreen on each click. That object must be
    /// the one OfficeScreen put DoorClick on; the ! does not check it, and a miss would fail at the
    /// OnClick call.
    /// </summary>
    private static DoorClick DoorClickOf(ControlCam c) => c.GameScreen.GetComponent<DoorClick>()!;

    /// <summary>
    /// Lays the caption, map and motion markers over the camera picture and leaves the whole screen
    /// switched off. It also gives each camera view its CameraBehaviour, so views and viewParts
    /// need a slot for every index below CameraCount.
    /// </summary>
    private void MonitorScreen(Transform root)
    {
        cameraScreen = kit.Fill("CameraScreen", root);
        var t = cameraScreen.Transform;
        // Made first, so that the caption, map and markers, which come after it, lie over the
        // static and stay readable. The NO SIGNAL label is its child and goes on and off with it.
        whiteNoise = kit.Fill("WhiteNoise", t);
        SceneKit.Image(whiteNoise, S(ArtNames.Static), new Color(1f, 1f, 1f, 0.92f));
        kit.Label("signal lost", whiteNoise.Transform, 0, 300, 1280, 60, "NO SIGNAL", 40, Ink);
        whiteNoise.SetActive(false);

        camCaption = kit.Label("camera caption", t, 40, 160, 760, 40, "", 28, Ink, TextAlignment.MiddleLeft);
        var rec = kit.Rect("rec", t, 40, 204, 16, 16);
        SceneKit.Image(rec, null, Warn);
        kit.Label("rec text", t, 62, 198, 200, 28, "REC", 20, Warn, TextAlignment.MiddleLeft);

        // The map: a button over each camera's room.
        var mapObject = kit.Rect("map", t, MapX, MapY, MapLayout.Width * MapScale, MapLayout.Height * MapScale);
        SceneKit.Image(mapObject, S(ArtNames.Map), new Color(1f, 1f, 1f, 0.9f));
        for (int d = 0; d < 3; d++)
        {
            // Doorways come in unscaled map units and are multiplied by MapScale here.
            var (dx, dy, dw, dh) = MapLayout.Doors[d];
            // Grown by one pixel on each side so that it covers the doorway's edges. A doorway of
            // 40 by 10 map units is 31.2 by 7.8 pixels on the monitor, and its mark 33.2 by 9.8.
            var shut = kit.Rect($"map door {d + 1} shut", mapObject.Transform, dx * MapScale - 1f, dy * MapScale - 1f, dw * MapScale + 2f, dh * MapScale + 2f);
            SceneKit.Image(shut, null, new Color(0.95f, 0.25f, 0.15f, 1f));
            // Open: a short leaf at the hinge, a third of the doorway.
            bool across = dw > dh;
            // Only the longer side is cut to a third: 40 by 10 gives a leaf of 10.4 by 7.8 pixels,
            // and 10 by 40 gives 7.8 by 10.4. A square doorway counts as upright and loses height.
            var open = kit.Rect($"map door {d + 1} open", mapObject.Transform, dx * MapScale, dy * MapScale,
                (across ? dw / 3f : dw) * MapScale, (across ? dh : dh / 3f) * MapScale);
            SceneKit.Image(open, null, new Color(0.6f, 0.62f, 0.6f, 0.9f));
            mapDoorShut[d] = shut;
            mapDoorOpen[d] = open;
        }
        mapImages = new FillImage[CameraCount];
        var mapBroken = new SceneObject?[CameraCount];
        for (int i = 0; i < CameraCount; i++)
        {
            // The click runs long after the loop, and a for loop has a single i that the lambdas
            // would share. Without this copy, with 8 cameras, each button would ask for camera
            // index 8, one past the last.
            int index = i;
            var spot = (roaming ? WarehouseMapSpots : MapSpots)[i];
            var room = MapLayout.Room(spot.Room);
            // The button is 44 by 28, so taking off 22 and 14 below puts its middle on the room's
            // centre. Dx is in map units: the two dining cameras at 40 and -40 end up 62.4 pixels
            // apart, enough for the 44-pixel buttons not to touch.
            var (cx, cy) = room.Centre;
            // Centred in its room, but never over the room's name.
            float x = (cx + spot.Dx) * MapScale - 22f, y = MathF.Max(cy * MapScale - 14f, (room.Y + MapLayout.BelowLabel) * MapScale);
            // Follows the digit row of a keyboard: indexes 0 to 8 give keys 1 to 9 and index 9
            // gives 0. There is no key for an eleventh camera. The sum relies on the digit keys
            // being consecutive in Key.
            var key = i < 9 ? Key.Digit1 + i : Key.Digit0;
            var b = Bound($"map cam {i + 1}", mapObject.Transform, x, y, 44, 28, ArtNames.CameraUsable, "", key, (c, g, f, d) => d.ShowCamera(index));
            // Relies on the camera actions standing one after another in GameAction, starting at
            // Camera1.
            ShortcutBinding.Bind(b, GameAction.Camera1 + i);
            // A child of the button, so it moves with it; see-through, so the button's own sprite
            // still shows beneath.
            var broken = kit.Rect("broken mark", b.SceneObject.Transform, 0, 0, 44, 28);
            SceneKit.Image(broken, S(ArtNames.CameraBroken), new Color(1f, 1f, 1f, 0.6f));
            broken.SetActive(false);
            mapBroken[i] = broken;
            // Runs from 20 pixels left of the button to 2 pixels inside it, which leaves the
            // sprite clear.
            kit.Label("number", b.SceneObject.Transform, -20, -4, 22, 20, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, Ink, TextAlignment.MiddleRight);
            mapImages[i] = b.TargetGraphic!;
        }
        // One changer serves the whole map, unlike the set-up screen with one per button. It is
        // added after the loop because a changer checks its index n in the image list, which must
        // be full by then.
        map = mapObject.AddComponent<SpriteChanger>(s =>
        {
            s.buttonImage = mapImages;
            s.activeSprite = S(ArtNames.CameraWatched);
            s.inActiveSprite = S(ArtNames.CameraUsable);
            s.offSprite = S(ArtNames.CameraOff);
            s.n = 0;
        });
        // Works on the same images as the changer above and is also given the changer itself, so
        // map has to be assigned first.
        mapObject.AddComponent<CameraButtonsLook>(l =>
        {
            l.images = mapImages;
            l.map = map;
            l.usable = S(ArtNames.CameraUsable);
            l.watched = S(ArtNames.CameraWatched);
            l.off = S(ArtNames.CameraOff);
            l.brokenMarks = mapBroken;
        });

        // Bot markers: one row per bot under the caption, per camera view.
        for (int i = 0; i < CameraCount; i++)
        {
            // Each camera has its own four labels at the same four places, 30 pixels apart from y
            // 240. They hang on the monitor screen rather than on the view and start hidden, as
            // markers of several cameras shown together would overprint.
            var markers = new SceneObject[4];
            for (int m = 0; m < 4; m++)
            {
                // The label's text follows the order of BotModel, while the fields below take
                // fixed slots: 0 hare, 1 foxy, 2 bear, 3 chiken. The enum must keep that order, or
                // a marker would name the wrong bot.
                var model = (BotModel)m;
                var label = kit.Label($"marker {i + 1} {model}", t, 40, 240 + m * 30, 420, 28, $"! MOTION: {BotNames.Shown(model)}", 20, Warn, TextAlignment.MiddleLeft);
                markers[m] = label.SceneObject;
                markers[m].SetActive(false);
            }
            viewParts[i] = views[i].AddComponent<CameraBehaviour>(v =>
            {
                v.HareBot = markers[0];
                v.FoxyBot = markers[1];
                v.BearBot = markers[2];
                v.ChikenBot = markers[3];
            });
        }

        var office = Bound("office", t, 40, 612, 240, 64, ArtNames.ButtonWide, "OFFICE  [SPACE]", Key.Space, (c, g, f, d) => d.CloseMonitor());
        ShortcutBinding.Bind(office, GameAction.Monitor, office.SceneObject.GetComponentInChildren<TextLabel>(), "OFFICE  [{0}]");
        cameraScreen.SetActive(false);
    }

    // Always on while playing: the clock, the night, energy, batteries, the light switch and pause.
    private void Hud(Transform root)
    {
        hud = kit.Fill("HUD", root);
        var t = hud.Transform;
        // Dark plates under the readouts: the HUD lies over the static, and grey on grey would wash out.
        var plate = new Color(0f, 0f, 0f, 0.62f);
        SceneKit.Image(kit.Rect("power plate", t, 14, 14, 380, 132), null, plate);
        SceneKit.Image(kit.Rect("clock plate", t, 1090, 14, 180, 112), null, plate);
        SceneKit.Image(kit.Rect("lamp plate", t, 1140, 696, 136, 22), null, plate);
        clockText = kit.Label("time", t, 1040, 20, 220, 56, "0:00", 48, Ink, TextAlignment.MiddleRight);
        kit.Label("am", t, 1040, 70, 220, 24, "A M", 18, Dim, TextAlignment.MiddleRight);
        nightText = kit.Label("night", t, 1040, 94, 220, 26, "NIGHT 1", 20, Dim, TextAlignment.MiddleRight);

        var back = kit.Rect("energy back", t, 24, 24, 260, 34);
        SceneKit.Image(back, S(ArtNames.EnergyBack), Color.White);
        // Set 5 pixels inside its frame on all sides: 260 by 34 leaves 250 by 24. Resize the two
        // together.
        var fill = kit.Rect("energy", back.Transform, 5, 5, 250, 24);
        energyFill = SceneKit.Image(fill, S(ArtNames.EnergyFill), Color.White);
        energyFill.FillMethod = FillMethod.Horizontal;
        energyText = kit.Label("energyText", t, 290, 24, 100, 34, "100%", 26, Ink, TextAlignment.MiddleLeft);
        kit.Label("power", t, 24, 60, 200, 22, "POWER", 16, Dim, TextAlignment.MiddleLeft);

        var battery = Bound("battery", t, 24, 90, 48, 48, ArtNames.Battery, "", Key.B, (c, g, f, d) => c.InsertBattary());
        batteryText = kit.Label("batteryText", t, 80, 90, 90, 48, "0/5", 24, Ink, TextAlignment.MiddleLeft);
        ShortcutBinding.Bind(battery, GameAction.Battery, kit.Label("battery key", t, 150, 90, 120, 48, "[B]", 16, Dim, TextAlignment.MiddleLeft));

        var spot = Bound("spot light", t, 1160, 600, 96, 96, ArtNames.LightOff, "", Key.L, (c, g, f, d) => d.ToggleLight());
        lampImage = spot.TargetGraphic!;
        ShortcutBinding.Bind(spot, GameAction.SpotLight, kit.Label("spot key", t, 1140, 698, 136, 22, "LAMP  [L]", 16, Dim), "LAMP  [{0}]");
        var pause = Bound("pause", t, 1200, 130, 56, 56, ArtNames.IconPause, "", Key.Escape, (c, g, f, d) => f.Pause());
        pauseButton = ShortcutBinding.Bind(pause, GameAction.Pause).SceneObject;
        // Losing the window's focus presses the same button.
        hud.AddComponent<FocusPause>(p => p.pauseButton = pause);

        // The percentage is written out in the text and does not follow a change in tuning,
        // whereas the phone notice below takes its count from GameTuning.
        batteryNotice = kit.Label("rEnergy", t, 24, 142, 320, 30, "+2% POWER FROM A BATTERY", 20, new Color(0.6f, 0.9f, 0.5f), TextAlignment.MiddleLeft).SceneObject;
        batteryNotice.AddComponent<enegryInfo>();
        // The notice comes on as a battery goes in; it carries the sound of the battery latching.
        batteryNotice.AddComponent<AudioSource>(a =>
        {
            a.Clip = art.Clip(SoundNames.Battery);
            a.PlayOnEnable = true;
            a.Volume = 0.9f;
        });
        // Switched off last, once its components are in place; the next time it comes on, the
        // sound plays through PlayOnEnable.
        batteryNotice.SetActive(false);
        // Above the hints and clear of the phone's glow, the doors and the map.
        rewardNotice = kit.Label("rewardText", t, 150, 452, 620, 36, $"PHONE CALL: +{GameTuning.PhoneRewardBatteries} BATTERIES AND SOME POWER", 20, new Color(0.6f, 0.9f, 0.5f), TextAlignment.MiddleLeft).SceneObject;
        rewardNotice.SetActive(false);

        // The first night's hints, in the middle above the desk's buttons, where no control lies.
        hintPanel = kit.Rect("hint", t, 370, 496, 540, 92);
        SceneKit.Image(hintPanel, null, new Color(0f, 0f, 0f, 0.8f));
        hintText = kit.Label("hint text", hintPanel.Transform, 10, 4, 520, 84, "", 18, new Color(1f, 0.93f, 0.7f));
        if (hintText.SceneObject.GetComponent<UiRect>() is { } hintRect)
        {
            // Ties the text to the panel's size and then takes 20 off the width and 8 off the
            // height. With the 540 by 92 panel that gives the same 520 by 84 as above, and it
            // stays right if the panel is resized.
            hintRect.Stretch();
            hintRect.SizeDelta = new Vector2(-20f, -8f);
        }
    }

    /// <summary>Top-left corner of camera <paramref name="i"/>'s button on the set-up screen.</summary>
    internal static float SetupButtonX(int i) => 150 + (i % 5) * 210;

    /// <summary>
    /// Five buttons to a row, by whole-number division: index 7 is column 2, row 1, so x is 570 and
    /// y is 416. The second row's captions end at y 568, just above the camera count at 570, so a
    /// third row would run into the count and the start button.
    /// </summary>
    internal static float SetupButtonY(int i) => 246 + (i / 5) * 170;

    /// <summary>
    /// Left switched on, unlike the pass, win, lose and pause screens, so the set-up is what lies
    /// in front of the office when building ends.
    /// </summary>
    private void SetupScreen(Transform root)
    {
        setScreen = kit.Screen("CameraSetScreen", root, 1060, 660);
        SceneKit.Image(setScreen, null, new Color(0.02f, 0.02f, 0.03f, 0.94f), raycast: true);
        var t = setScreen.Transform;
        // One banner per night, all in the same place and all off; more than one shown at a time
        // would overprint.
        banners = new SceneObject[ControlCam.LastNight];
        for (int i = 0; i < banners.Length; i++)
        {
            banners[i] = kit.Label($"night {i + 1}", t, 0, 30, 1280, 76, $"NIGHT {i + 1}", 60, Ink).SceneObject;
            banners[i].SetActive(false);
        }
        kit.Label("setup title", t, 0, 150, 1280, 40, "CAMERA SET-UP", 30, Dim);
        kit.Label("setup help", t, 0, 190, 1280, 30, "Pick the cameras that will work tonight. Crossed-out ones are out of order.", 20, Dim);

        setupImages = new FillImage[CameraCount];
        var brokenMarks = new SceneObject[CameraCount];
        // Holds back the making of the changers until the loop has filled setupImages.
        var pending = new List<Action>();
        for (int i = 0; i < CameraCount; i++)
        {
            int index = i;
            float x = SetupButtonX(i), y = SetupButtonY(i);
            // Declared inside the loop, so each button's click has a variable of its own. It is
            // still null when the button is made and gets its value when the pending action runs,
            // before a click can come.
            SpriteChanger? changer = null;
            // The keys that watch a camera in the night pick and drop it here.
            var b = kit.Button($"setup cam {i + 1}", t, x, y, 160, 100, S(ArtNames.CameraUsable), Color.White, "", i < 9 ? Key.Digit1 + i : Key.Digit0, () => changer!.SwitchCam(index));
            ShortcutBinding.Bind(b, GameAction.Camera1 + i);
            setupImages[i] = b.TargetGraphic!;
            kit.Label("Text", t, x - 20, y + 102, 200, 28, $"CAM {i + 1}", 22, Ink);
            kit.Label("room", t, x - 20, y + 128, 200, 24, Spots[i].Caption, 16, Dim);
            var mark = kit.Label("mark", b.SceneObject.Transform, 0, 4, 156, 20, "PICKED", 14, new Color(0.6f, 0.9f, 0.5f), TextAlignment.MiddleRight).SceneObject;
            mark.SetActive(false);
            // The button itself turns grey; the broken camera (see-through, so the grey shows) and the words lie on a child of their own.
            brokenMarks[i] = kit.Rect("broken mark", b.SceneObject.Transform, 0, 0, 160, 100);
            SceneKit.Image(brokenMarks[i], S(ArtNames.CameraBroken), new Color(1f, 1f, 1f, 0.6f));
            kit.Label("broken words", brokenMarks[i].Transform, 4, 4, 152, 20, "OUT OF ORDER", 14, new Color(1f, 0.55f, 0.45f), TextAlignment.MiddleRight);
            brokenMarks[i].SetActive(false);
            pending.Add(() => setupChangers.Add(changer = b.SceneObject.AddComponent<SpriteChanger>(s =>
            {
                s.buttonImage = setupImages;
                s.activeSprite = S(ArtNames.CameraPicked);
                s.inActiveSprite = S(ArtNames.CameraUsable);
                // Off and inactive share one sprite: on this screen a camera that isn't picked
                // simply looks usable.
                s.offSprite = S(ArtNames.CameraUsable);
                s.ActiveCam = mark;
                s.n = index;
            })));
        }
        // Every image must exist before a changer is made: each one checks its own index in the full list.
        foreach (var add in pending) add();
        // The sprite slots are used differently from the map's: usable and watched both show the
        // picked look, and off shows the plain usable one, because here a camera is only picked or
        // not picked. No map changer is given.
        setScreen.AddComponent<CameraButtonsLook>(l =>
        {
            l.images = setupImages;
            l.usable = S(ArtNames.CameraPicked);
            l.watched = S(ArtNames.CameraPicked);
            l.off = S(ArtNames.CameraUsable);
            l.brokenMarks = brokenMarks;
        });

        // The office waits under the set-up: its keys must not work the doors before the night starts,
        // so the set-up takes every key and carries its own pause and help buttons.
        setScreen.AddComponent<ModalPanel>();
        ShortcutBinding.Bind(Bound("setup help", t, 1030, 46, 56, 56, ArtNames.IconHelp, "", Key.F1, (c, g, f, d) => f.ToggleHelp()), GameAction.Help);
        ShortcutBinding.Bind(Bound("setup pause", t, 1096, 46, 56, 56, ArtNames.IconPause, "", Key.Escape, (c, g, f, d) => f.Pause()), GameAction.Pause);

        var count = kit.Label("CamCount", t, 0, 570, 1280, 36, "0/0", 32, Ink);
        var play = Bound("play", t, 500, 610, 280, 64, ArtNames.ButtonWide, "START NIGHT  [ENTER]", Key.Enter, (c, g, f, d) => f.StartNight());
        // Inside this lambda cc is the CamCount being set up, not the ControlCam field of the same
        // name. It gets the start button's object so that it can act on it.
        count.SceneObject.AddComponent<CamCount>(cc => cc.playButton = play.SceneObject);
    }

    /// <summary>
    /// Enter is used here, on the set-up, on the win screen and on the lose screen. Pass, win and
    /// lose all start switched off, so the key belongs to the screen that is up.
    /// </summary>
    private void PassScreen(Transform root)
    {
        passScreen = kit.Screen("passNightScreen", root, 700, 440);
        SceneKit.Image(passScreen, null, new Color(0.01f, 0.01f, 0.02f, 0.97f), raycast: true);
        // The night is over: the office's keys below must not work its doors or lights any more.
        passScreen.AddComponent<ModalPanel>();
        var t = passScreen.Transform;
        kit.Label("eight", t, 0, 170, 1280, 120, "8:00 AM", 96, Ink);
        passedText = kit.Label("passed", t, 0, 300, 1280, 50, "NIGHT SURVIVED", 34, Dim);
        var stars = kit.Rect("stars", t, 520, 360, 240, 80);
        passedStars = SceneKit.Image(stars, S(ArtNames.Star1), Color.White);
        nextButton = Bound("nextBtn", t, 500, 500, 280, 64, ArtNames.ButtonWide, "NEXT NIGHT  [ENTER]", Key.Enter, (c, g, f, d) => f.ContinueAfterNight(), 20f).SceneObject;
        passScreen.SetActive(false);
    }

    private void WinScreen(Transform root)
    {
        winScreen = kit.Screen("Win", root, 960, 420);
        SceneKit.Image(winScreen, null, new Color(0.02f, 0.015f, 0.01f, 0.97f), raycast: true);
        winScreen.AddComponent<ModalPanel>();
        var t = winScreen.Transform;
        // The night number is written out here, while the set-up banners count up to
        // ControlCam.LastNight; a change in the number of nights has to touch this text as well.
        kit.Label("won", t, 0, 140, 1280, 90, "8:00 AM  -  NIGHT 7 SURVIVED", 48, Ink);
        kit.Label("won 2", t, 0, 240, 1280, 40, "The week is over. The building is quiet. For now.", 24, Dim);
        var image = kit.Rect("Image", t, 520, 310, 240, 80);
        SceneKit.Image(image, S(ArtNames.Star0), Color.White);
        Bound("win menu", t, 340, 460, 280, 64, ArtNames.ButtonWide, "MENU  [ENTER]", Key.Enter, (c, g, f, d) => g.LoadMenu());
        Bound("win levels", t, 660, 460, 280, 64, ArtNames.ButtonWide, "NIGHTS", Key.None, (c, g, f, d) => g.LoadMenulLevel());
        winScreen.SetActive(false);
    }

    private void LoseScreen(Transform root)
    {
        loseScreen = kit.Screen("Lose", root, 700, 440);
        SceneKit.Image(loseScreen, null, new Color(0.05f, 0f, 0f, 0.82f), raycast: true);
        loseScreen.AddComponent<ModalPanel>();
        var t = loseScreen.Transform;
        kit.Label("caught", t, 0, 150, 1280, 90, "YOU WERE CAUGHT", 64, Warn);
        // Kept in a field so that the reason for losing can be changed; this wording is only the
        // starting text.
        loseText = kit.Label("caught 2", t, 0, 250, 1280, 40, "Something got into the office.", 24, Dim);
        Bound("retry", t, 500, 340, 280, 64, ArtNames.ButtonWide, "TRY AGAIN  [ENTER]", Key.Enter, (c, g, f, d) => f.RetryNight());
        // Key.None leaves this button without a shortcut, so Enter on this screen retries the
        // night and does not go back to the first one.
        Bound("restart", t, 500, 420, 280, 64, ArtNames.ButtonWide, "FROM NIGHT 1", Key.None, (c, g, f, d) => g.LevelRestart());
        Bound("lose menu", t, 500, 500, 280, 64, ArtNames.ButtonWide, "MENU", Key.M, (c, g, f, d) => g.LoadMenu());
        loseScreen.SetActive(false);
    }

    private void PauseScreen(Transform root)
    {
        pauseScreen = kit.Screen("pause screen", root, 460, 500);
        SceneKit.Image(pauseScreen, null, Shade, raycast: true);
        // While paused, the doors, lights and monitor below keep their hands off the keys.
        pauseScreen.AddComponent<ModalPanel>();
        var t = pauseScreen.Transform;
        // A panel of its own, so the dimmed office buttons round it never read as more options.
        var card = kit.Rect("pause panel", t, 440, 164, 432, 450);
        SceneKit.Image(card, null, new Color(0.03f, 0.03f, 0.04f, 1f));
        SceneKit.Image(kit.Rect("pause panel art", card.Transform, 0, 0, 432, 450), S(ArtNames.Panel), Color.White);
        kit.Label("paused", t, 0, 180, 1280, 80, "PAUSED", 60, Ink);
        // The HUD's pause button also listens to Escape. The modal panel keeps the key from it, so
        // one press resumes and does not pause again.
        Bound("resume", t, 500, 300, 280, 64, ArtNames.ButtonWide, "RESUME  [ESC]", Key.Escape, (c, g, f, d) => f.Resume());
        Bound("pause menu", t, 500, 380, 280, 64, ArtNames.ButtonWide, "MENU", Key.None, (c, g, f, d) => g.LoadMenu());
        Bound("pause levels", t, 500, 460, 280, 64, ArtNames.ButtonWide, "NIGHTS", Key.None, (c, g, f, d) => g.LoadMenulLevel());
        Bound("pause settings", t, 500, 540, 280, 64, ArtNames.ButtonWide, "SETTINGS  [S]", Key.S, (c, g, f, d) => SettingsScreen.Open(c.Runtime));
        // The HUD's help button lies under the pause screen, which takes every key: the controls are one key away here too.
        ShortcutBinding.Bind(Bound("pause help", t, 796, 304, 56, 56, ArtNames.IconHelp, "", Key.F1, (c, g, f, d) => f.ToggleHelp()), GameAction.Help);
        pauseScreen.SetActive(false);
    }

    private void HelpOverlay()
    {
        // Sorted at 40 against the office canvas at 10, which puts the help above all the other
        // screens built here, the pause screen included.
        var help = kit.Canvas("Help UI", 40);
        var helpScreen = kit.Screen("help screen", help.Transform, 1060, 580);
        helpPanel = kit.Rect("help", helpScreen.Transform, 110, 70, 1060, 580);
        // Solid under the panel's art: the help is read over the pause screen and a running office.
        SceneKit.Image(helpPanel, null, new Color(0.03f, 0.03f, 0.04f, 1f), raycast: true);
        // This local hides the art field for the rest of the method. S() is a separate method and
        // still reads the field, so sprites have to be fetched through it here.
        var art = kit.Rect("help art", helpPanel.Transform, 0, 0, 1060, 580);
        SceneKit.Image(art, S(ArtNames.Panel), Color.White);
        var p = helpPanel.Transform;
        kit.Label("help title", p, 30, 18, 480, 40, "CONTROLS", 30, Ink);
        kit.Label("rules title", p, 540, 18, 490, 40, "HOW A NIGHT WORKS", 30, Ink);
        // Keys in a column of their own, right-aligned against their actions; the names follow the player's bindings.
        (string Keys, string Action)[] controls =
        [
            ("{Monitor}", "open / close the monitor"),
            (CameraCount >= 10 ? "{Camera1} - {Camera9}, {Camera10}" : $"{{Camera1}} - {{Camera{CameraCount}}}", $"watch camera 1 to {CameraCount}"),
            ("{DoorLeft}  {DoorRight}  {DoorFront}", "left / right / front door"),
            ("{Flashlight}", "flashlight at the doors"),
            ("{SpotLight}", "lamp of the watched camera"),
            ("{Battery}", "put in a spare battery"),
            ("{Phone}", "answer the phone"),
            ("ENTER", "start the night / go on"),
            ("ESC", "pause"),
            ("{Help}", "this help (pauses the night)"),
        ];
        // Rows are 44 apart from y 72: ten rows end with one at 468, and the mouse line follows at
        // 512 inside the 580-high panel. An eleventh row would push that line to 556 and its foot
        // to 588, past the edge.
        for (int i = 0; i < controls.Length; i++)
        {
            float y = 72 + i * 44;
            var keys = kit.Label("help keys", p, 20, y, 190, 40, controls[i].Keys, 18, Ink, TextAlignment.MiddleRight);
            // Holds the text with action names in braces, which BindingText turns into the
            // player's keys. With 8 cameras the doubled braces above yield {Camera1} - {Camera8};
            // ENTER and ESC have no braces and stay as written.
            string template = controls[i].Keys;
            keys.SceneObject.AddComponent<BindingText>(b => b.template = template);
            kit.Label("help action", p, 222, y, 300, 40, controls[i].Action, 17, Ink, TextAlignment.MiddleLeft);
        }
        kit.Label("help mouse", p, 30, 72 + controls.Length * 44, 480, 32, "Everything also works with the mouse.", 18, Dim, TextAlignment.MiddleLeft);
        // One entry is one line on the screen, with no wrapping counted on: a longer rule is split
        // over two entries, as the one about light is. The figures are plain text and must be kept
        // in step with the game by hand.
        string[] rules =
        [
            "Survive 0:00 to 8:00 AM, about 3 minutes.",
            "Four bots walk from the stage to you.",
            "A bot cannot move while you watch it.",
            "Light drives a bot back a room: the lamp",
            "of a camera, the flashlight at the doors.",
            "A bot at an open door comes in: shut it.",
            "Only one door can be shut at a time.",
            "Doors, flashlight and switches use power.",
            "At 0 % power the lights go out.",
            "At half power the phone brings batteries.",
        ];
        for (int i = 0; i < rules.Length; i++)
            kit.Label("rule", p, 556, 72 + i * 44, 480, 40, rules[i], 17, Ink, TextAlignment.MiddleLeft);
        // Only the panel is switched off; the canvas and the help screen round it stay on, so
        // showing the help takes no more than switching this one object.
        helpPanel.SetActive(false);
        // The button sits in the HUD, beside pause, so full-screen screens cover it; the panel lies over all.
        ShortcutBinding.Bind(Bound("help button", hud.Transform, 1136, 130, 56, 56, ArtNames.IconHelp, "", Key.F1, (c, g, f, d) => f.ToggleHelp()), GameAction.Help);
    }
}
