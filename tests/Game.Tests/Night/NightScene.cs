using NightShift.Platform;

namespace NightShift.Game.Tests.Night;

/// <summary>
/// A small game scene around one night controller: a few camera views with spot lights (views may go
/// without a view component), the office and jumpscare views, the screens, labels, energy bar, door
/// and phone animators, and a camera map. Nothing else runs in it, so every random draw is the controller's.
/// </summary>
internal sealed class NightScene
{
    public const float Unit = 0.01f;

    public readonly Runtime Rt;
    public readonly ControlCam Cc;
    public readonly SceneObject[] Views;
    public readonly SceneObject[] Spots;
    public readonly CameraBehaviour?[] ViewParts;
    public readonly FillImage Energy;
    public readonly TextLabel Clock, BatteryLabel, EnergyLabel;
    public readonly AudioSource Sound;
    public readonly StateAnimator Phone, DoorLeft, DoorRight, DoorThird;
    public readonly SceneObject CameraScreen, GameScreen, SetScreen, PassScreen, Win, Lose, Next, Static, BatteryNotice, RewardNotice, RewardTemplate;
    public readonly SpriteChanger Map;
    public readonly FillImage[] MapButtons;
    public readonly AudioClip Click = AudioClip.Silent("click", 0.1f);
    public readonly AudioClip Hiss = AudioClip.Silent("hiss", 1f);
    public readonly AudioClip Ambience = AudioClip.Silent("ambient", 1f);
    public readonly AudioClip Breath = AudioClip.Silent("breath", 1f);
    public readonly AudioClip NightStart = AudioClip.Silent("night", 1f);

    /// <summary>Every sound started in the run: clip, source, one-shot or the source's own clip.</summary>
    public readonly List<(AudioClip clip, AudioSource source, bool oneShot, float volume)> Sounds = [];

    /// <summary>States entered by each animator after the scene was built.</summary>
    public readonly Dictionary<StateAnimator, List<string>> States = [];

    /// <param name="cameras">Security cameras; the office and jumpscare views follow them.</param>
    /// <param name="plain">Camera indices whose view has no view component.</param>
    public NightScene(int cameras = 3, int seed = 1, int? nightsPassed = null, int? batteries = null,
        int[]? pick = null, int[]? outOfOrder = null, int[]? plain = null, Action<ControlCam>? configure = null)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = seed });
        if (nightsPassed is { } n) Rt.Store.SetInt(SaveKeys.GameMode, n);
        if (batteries is { } b) Rt.Store.SetInt(SaveKeys.Battery, b);

        int views = cameras + 2;
        Views = new SceneObject[views];
        Spots = new SceneObject[views];
        ViewParts = new CameraBehaviour?[views];
        using (Rt.Objects.BuildScope())
        {
            for (int i = 0; i < views; i++)
            {
                Views[i] = new SceneObject(Rt, i < cameras ? $"cam{i}" : i == cameras ? "office" : "jumpscare");
                Spots[i] = new SceneObject(Rt, $"spot{i}", Views[i].Transform);
                if (i < cameras && !(plain ?? []).Contains(i))
                {
                    var markers = new SceneObject[4];
                    for (int m = 0; m < 4; m++)
                    {
                        markers[m] = new SceneObject(Rt, $"marker{i}.{(BotModel)m}", Views[i].Transform);
                        markers[m].SetActive(false);
                    }
                    ViewParts[i] = Views[i].AddComponent<CameraBehaviour>(v =>
                    {
                        v.HareBot = markers[0];
                        v.FoxyBot = markers[1];
                        v.BearBot = markers[2];
                        v.ChikenBot = markers[3];
                    });
                }
            }

            Energy = new SceneObject(Rt, "energy").AddComponent<FillImage>();
            Clock = new SceneObject(Rt, "time").AddComponent<TextLabel>();
            BatteryLabel = new SceneObject(Rt, "batteryText").AddComponent<TextLabel>();
            EnergyLabel = new SceneObject(Rt, "energyText").AddComponent<TextLabel>();
            Phone = Animator("office animator", "phoneRing");
            DoorLeft = Animator("door left", "opendoorN3l", "closedoorN3l");
            DoorRight = Animator("door right", "opendoorN3", "closedoorN3");
            DoorThird = Animator("door third", "opendoorN3r", "closedoorN3r");
            CameraScreen = Hidden("CameraScreen");
            GameScreen = new SceneObject(Rt, "GameScreen");
            SetScreen = Hidden("CameraSetScreen");
            PassScreen = Hidden("passNightScreen");
            Win = Hidden("Win");
            Lose = Hidden("Lose");
            Next = Hidden("nextBtn");
            Static = Hidden("WhiteNoise");
            BatteryNotice = Hidden("rEnergy");
            RewardNotice = Hidden("rewardText");
            RewardTemplate = Hidden("reward");

            MapButtons = new FillImage[cameras];
            var mapObject = new SceneObject(Rt, "map");
            for (int i = 0; i < cameras; i++) MapButtons[i] = new SceneObject(Rt, $"map button {i}", mapObject.Transform).AddComponent<FillImage>();
            Map = mapObject.AddComponent<SpriteChanger>(s =>
            {
                s.buttonImage = MapButtons;
                s.activeSprite = Sprites.Active;
                s.inActiveSprite = Sprites.Inactive;
                s.offSprite = Sprites.Off;
            });

            var controller = new SceneObject(Rt, "controller");
            Sound = controller.AddComponent<AudioSource>();
            Cc = controller.AddComponent<ControlCam>(c =>
            {
                c.cam = Views;
                c.spot = Spots;
                c.energy = Energy;
                c.deltaEnergy = Unit;
                c.time = Clock;
                c.batteryText = BatteryLabel;
                c.energyText = EnergyLabel;
                c.SceneAnimator = Phone;
                c.doorLeft = DoorLeft;
                c.doorRight = DoorRight;
                c.doorV = DoorThird;
                c.CameraScreen = CameraScreen;
                c.GameScreen = GameScreen;
                c.CameraSetScreen = SetScreen;
                c.passNightScreen = PassScreen;
                c.Win = Win;
                c.Lose = Lose;
                c.nextBtn = Next;
                c.WhiteNoise = Static;
                c.rEnergy = BatteryNotice;
                c.rewardText = RewardNotice;
                c.Obj = RewardTemplate;
                c.plan = Map;
                c.cam_switch = Click;
                c.WhiteNoiseClip = Hiss;
                c.Ambient = Ambience;
                c.ScaryBreathClip = Breath;
                c.NightStartClip = NightStart;
                c.CountActiveCam = [2, 2, 3, 3, 4, 4, 5];
                c.CountDisableCam = [0, 0, 0, 0, 0, 0, 0];
                configure?.Invoke(c);
            });
        }

        foreach (var animator in new[] { Phone, DoorLeft, DoorRight, DoorThird })
        {
            var entered = States[animator] = [];
            animator.StateEntered += (_, state) => entered.Add(state);
        }
        Rt.Audio.Played += v => Sounds.Add((v.Clip, v.Source, v.IsOneShot, v.VolumeScale));

        // The first frame prepares the night.
        Rt.Step(Frame);
        foreach (int i in outOfOrder ?? []) Cc.ActiveCam[i] = 2;
        foreach (int i in pick ?? []) Cc.ActiveCam[i] = 0;
    }

    /// <summary>Frame length of these tests: a power of two, so timers add up exactly.</summary>
    public const double Frame = 0.25;

    public int Office => Views.Length - 2;

    public int Jumpscare => Views.Length - 1;

    /// <summary>The views whose own active flag is on.</summary>
    public int[] Shown => [.. Enumerable.Range(0, Views.Length).Where(i => Views[i].ActiveSelf)];

    public void Run(int frames) => Rt.RunFrames(frames, Frame);

    public void RunSeconds(double seconds) => Rt.RunFrames((int)Math.Round(seconds / Frame), Frame);

    /// <summary>Starts the clock as the set-up screen's play button does.</summary>
    public void StartClock() => Cc.SetZeroTime();

    /// <summary>One-shots of a clip on the controller's source.</summary>
    public int OneShotsOf(AudioClip clip) => Sounds.Count(x => x.oneShot && x.source == Sound && x.clip == clip);

    /// <summary>Times the controller's source started its own clip.</summary>
    public int Plays => Sounds.Count(x => !x.oneShot && x.source == Sound);

    public List<string> Played(StateAnimator animator) => States[animator];

    private StateAnimator Animator(string name, params string[] states)
    {
        var animator = new SceneObject(Rt, name).AddComponent<StateAnimator>();
        // A neutral first state, entered when the animator is switched on.
        animator.AddState("idle");
        foreach (var state in states) animator.AddState(state);
        return animator;
    }

    private SceneObject Hidden(string name)
    {
        var o = new SceneObject(Rt, name);
        o.SetActive(false);
        return o;
    }
}

internal static class Sprites
{
    public static readonly Sprite Active = Sprite.Solid("active", 1, 1, Color.Green);
    public static readonly Sprite Inactive = Sprite.Solid("inactive", 1, 1, Color.Grey);
    public static readonly Sprite Off = Sprite.Solid("off", 1, 1, Color.Black);
    public static readonly Sprite Open = Sprite.Solid("open", 1, 1, Color.White);
    public static readonly Sprite Closed = Sprite.Solid("closed", 1, 1, Color.Red);
}

/// <summary>Seeds found through the runtime's own random source, so a test can ask for an exact draw.</summary>
internal static class Seeds
{
    /// <summary>The first seed whose first draw in [min, max) satisfies the test.</summary>
    public static int FirstDraw(int min, int max, Func<int, bool> wanted)
    {
        for (int seed = 1; ; seed++)
        {
            if (wanted(new RandomSource(seed).Range(min, max))) return seed;
        }
    }
}
