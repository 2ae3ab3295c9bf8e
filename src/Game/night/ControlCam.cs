using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The night controller: the night's clock, energy, camera views and their availability, the office
/// screens, the night number and its saving, the night end and the energy-out jumpscare. One per game
/// scene; everything else reaches it through <see cref="Instance"/> or a scene reference.
/// Doors, lights, batteries, the phone and camera switching are in the other files of this class.
/// </summary>
public sealed partial class ControlCam : Component
{
    /// <summary>Fixed steps a night runs before it is passed (the clock shows 8:00 from 10000 on).</summary>
    public const int NightLength = 10000;

    /// <summary>The caught state set by the roaming enemy; never saved.</summary>
    public const int CaughtMode = 10;

    /// <summary>The last night; passing it wins the game.</summary>
    public const int LastNight = 7;

    /// <summary>Fixed steps of the caught state before the lose screen shows.</summary>
    public const int CaughtLoseSteps = 200;

    /// <summary>Seconds a security camera stays on screen before the office view comes back.</summary>
    public const float CameraTimeoutSeconds = 5f;

    /// <summary>Seconds between two energy drains.</summary>
    public const float DrainSeconds = 2f;

    /// <summary>A closed door drains the square root of this times the night number, in energy units.</summary>
    public const float DoorDrainFactor = 3.25f;

    /// <summary>Chance in percent that a visit of the out-of-order draw hits its camera.</summary>
    public const int OutOfOrderChance = 40;

    /// <summary>Most camera views a scene may hold (one static start per view).</summary>
    public const int MaxViews = 13;

    /// <summary>Availability code in <see cref="ActiveCam"/>: the camera works tonight.</summary>
    public const int Usable = 0;

    /// <summary>Availability code in <see cref="ActiveCam"/>: the camera was not picked on the set-up screen.</summary>
    public const int NotChosen = 1;

    /// <summary>Availability code in <see cref="ActiveCam"/>: the camera was drawn out of order tonight.</summary>
    public const int OutOfOrder = 2;

    // The cached controller lives on the run, so every new runtime starts with an empty cache.
    private sealed class InstanceCache
    {
        public ControlCam? Value;
    }

    private static ControlCam? _instance
    {
        get => Platform.Runtime.Current.ProgramState<InstanceCache>().Value;
        set => Platform.Runtime.Current.ProgramState<InstanceCache>().Value = value;
    }

    /// <summary>Click played when a night starts and on every camera switch.</summary>
    public AudioClip? cam_switch;

    /// <summary>Sound played when a bot is noticed on the watched camera.</summary>
    public AudioClip? LookInCam;

    /// <summary>Static hiss.</summary>
    public AudioClip? WhiteNoiseClip;

    /// <summary>Room ambience of a clean camera picture.</summary>
    public AudioClip? Ambient;

    /// <summary>Breathing heard on a camera view left on screen.</summary>
    public AudioClip? ScaryBreathClip;

    /// <summary>Played by the night banner.</summary>
    public AudioClip? NightStartClip;

    /// <summary>The bot objects.</summary>
    public SceneObject[] enemy = [];

    /// <summary>The bot spawners, index-aligned with <see cref="enemy"/>.</summary>
    public SceneObject[] botspawn = [];

    /// <summary>The bots' starting positions, recorded on the first frame.</summary>
    public Vector3[] enemyPos = [];

    private readonly float[] _cameraNoisedStarts;

    /// <summary>The camera views: security cameras, then the office view, then the jumpscare view.</summary>
    public SceneObject[] cam = [];

    /// <summary>View component of the camera being watched, or null when that view has none.</summary>
    public CameraBehaviour? ActiveCamera;

    /// <summary>One spot light object per camera index.</summary>
    public SceneObject[] spot = [];

    /// <summary>The energy bar; its fill amount is the energy.</summary>
    public FillImage energy = null!;

    /// <summary>The energy unit of every drain.</summary>
    public float deltaEnergy;

    /// <summary>Index of the camera view being shown.</summary>
    public int activCam;

    /// <summary>The night number 1 to 7, or <see cref="CaughtMode"/>.</summary>
    public int gameMode;

    /// <summary>A button object the first frame shows.</summary>
    public SceneObject nextBtn = null!;

    /// <summary>The win screen.</summary>
    public SceneObject Win = null!;

    /// <summary>The lose screen.</summary>
    public SceneObject Lose = null!;

    /// <summary>Fixed steps counted since the night's clock started.</summary>
    public int timer;

    /// <summary>The digital clock.</summary>
    public TextLabel time = null!;

    /// <summary>1 while the flashlight is on, else 0.</summary>
    public int countlight;

    private int k;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? tag;

    /// <summary>The office animator that plays the phone ring.</summary>
    public StateAnimator SceneAnimator = null!;

    /// <summary>Animator of the right door.</summary>
    public StateAnimator doorRight = null!;

    /// <summary>Animator of the left door.</summary>
    public StateAnimator doorLeft = null!;

    /// <summary>Animator of the third door.</summary>
    public StateAnimator doorV = null!;

    private bool closeR;
    private bool closeL;
    private bool closeV;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? doorR;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? doorL;

    /// <summary>The camera monitor screen; switched only through <see cref="ShowMonitor"/> and its siblings.</summary>
    public SceneObject CameraScreen = null!;

    /// <summary>The office screen; switched only through <see cref="ShowOffice"/> and its siblings.</summary>
    public SceneObject GameScreen = null!;

    /// <summary>The camera set-up screen.</summary>
    public SceneObject CameraSetScreen = null!;

    /// <summary>The night-passed screen.</summary>
    public SceneObject passNightScreen = null!;

    /// <summary>Number of closed doors; each one adds to the drain.</summary>
    public int countdoor;

    private int _monsterLightMode;
    private bool _prevLightMonster;

    /// <summary>The camera map, hidden when a bot attacks.</summary>
    public SceneObject? PlanGameObject;

    /// <summary>Cameras the player must pick tonight.</summary>
    public int CountCam;

    /// <summary>Cameras picked so far.</summary>
    public int CountFreeCam;

    /// <summary>Availability per camera index: <see cref="Usable"/>, <see cref="NotChosen"/> or <see cref="OutOfOrder"/>.</summary>
    public int[] ActiveCam = [];

    /// <summary>Per night index (nights passed): cameras to pick.</summary>
    public int[] CountActiveCam = [];

    /// <summary>Per night index (nights passed): out-of-order draws.</summary>
    public int[] CountDisableCam = [];

    /// <summary>The static overlay over the monitor.</summary>
    public SceneObject WhiteNoise = null!;

    /// <summary>Battery count out of 5.</summary>
    public TextLabel batteryText = null!;

    /// <summary>Spare batteries in stock.</summary>
    public int batteryAmount;

    /// <summary>The notice shown when a battery goes in.</summary>
    public SceneObject rEnergy = null!;

    /// <summary>Energy in percent.</summary>
    public TextLabel energyText = null!;

    /// <summary>The camera map panel.</summary>
    public SpriteChanger plan = null!;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? phoneCanvas;

    /// <summary>Unused scene reference.</summary>
    public SceneObject? phoneObj;

    /// <summary>What answering the phone creates a copy of.</summary>
    public SceneObject Obj = null!;

    /// <summary>The reward notice.</summary>
    public SceneObject rewardText = null!;

    private bool reward;
    private bool isCanGiveReward;
    private float phonetimer;
    private float camtimer;
#pragma warning disable CS0169, IDE0044 // part of the controller's layout; nothing reads it
    private float clickoncamer;
#pragma warning restore CS0169, IDE0044
    private float timerDelay;
    private bool isGameStart;

    /// <summary>A controller with every door closed, no static burst seen and no monster-lit light.</summary>
    public ControlCam()
    {
        _cameraNoisedStarts = new float[MaxViews];
        Array.Fill(_cameraNoisedStarts, -11f);
        closeR = true;
        closeL = true;
        closeV = true;
        _monsterLightMode = 20;
    }

    /// <summary>
    /// The scene's night controller: the cached one, or, when the cache is empty or its object is gone,
    /// the first active one in the loaded scenes.
    /// </summary>
    public static ControlCam Instance
    {
        get
        {
            var cached = _instance;
            if (cached is null || cached.IsDestroyed || cached.SceneObject.IsDestroyed)
            {
                cached = Platform.Runtime.Current.Objects.FindFirst<ControlCam>();
                _instance = cached;
            }
            return cached ?? throw new InvalidOperationException("no active ControlCam in the loaded scenes");
        }
    }

    /// <summary>Index of the office view in <see cref="cam"/>; the security cameras are the indices below it.</summary>
    public int OfficeView => cam.Length - 2;

    /// <summary>Index of the jumpscare view in <see cref="cam"/>, the last one.</summary>
    public int JumpscareView => cam.Length - 1;

    /// <summary>The controller's own audio source.</summary>
    private AudioSource Sound => GetComponent<AudioSource>()
        ?? throw new InvalidOperationException(SceneCheck.Message(this, nameof(Sound), "needs an AudioSource on the controller's object"));

    /// <inheritdoc/>
    protected override void OnCreate() => CheckScene();

    // Scene limits the controller relies on, checked once as the scene comes up.
    private void CheckScene()
    {
        int views = cam.Length;
        SceneCheck.Require(this, views is >= 3 and <= MaxViews, nameof(cam),
            $"has {views} views; it needs at least 3 (a camera, the office view, the jumpscare view) and at most {MaxViews}");
        SceneCheck.Require(this, Array.IndexOf(cam, null) < 0, nameof(cam), $"has an empty entry at index {Array.IndexOf(cam, null)}");
        SceneCheck.Require(this, spot.Length >= views, nameof(spot), $"has {spot.Length} lights; it needs one per camera view ({views})");
        SceneCheck.Require(this, Array.IndexOf(spot, null) < 0, nameof(spot), $"has an empty entry at index {Array.IndexOf(spot, null)}");
        SceneCheck.Require(this, CountActiveCam.Length >= LastNight, nameof(CountActiveCam), $"has {CountActiveCam.Length} entries; it needs one per night ({LastNight})");
        SceneCheck.Require(this, CountDisableCam.Length >= LastNight, nameof(CountDisableCam), $"has {CountDisableCam.Length} entries; it needs one per night ({LastNight})");
        SceneCheck.Require(this, enemyPos.Length >= enemy.Length, nameof(enemyPos), $"has {enemyPos.Length} entries; it needs one per bot of 'enemy' ({enemy.Length})");
        SceneCheck.Require(this, botspawn.Length >= enemy.Length, nameof(botspawn), $"has {botspawn.Length} entries; it needs one per bot of 'enemy' ({enemy.Length})");
        CheckBots();
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        batteryAmount = Runtime.Store.GetInt(SaveKeys.Battery, SaveKeys.BatteryDefault);
        for (int i = 0; i < enemy.Length; i++) enemyPos[i] = enemy[i].Transform.Position;
        timer = 0;
        Time.TimeScale = 0f;
        nextBtn.SetActive(true);
        activCam = OfficeView;
        ActiveCam = new int[cam.Length];
        for (int i = 0; i < OfficeView; i++) ActiveCam[i] = NotChosen;
        gameMode = ReadNightsPassed();
        StartGame();
    }

    /// <summary>
    /// Nights passed, from the store. A value outside the per-night tables (an old or edited save)
    /// plays the nearest night there is instead of failing.
    /// </summary>
    private int ReadNightsPassed()
    {
        int stored = Runtime.Store.GetInt(SaveKeys.GameMode, SaveKeys.GameModeDefault);
        int nearest = Math.Clamp(stored, 0, LastNight - 1);
        if (nearest != stored)
            Log.Warning($"saved \"{SaveKeys.GameMode}\" is {stored}, outside 0 to {LastNight - 1}; playing night {nearest + 1}");
        return nearest;
    }

    /// <summary>
    /// Prepares the night after the one counted in <see cref="gameMode"/>: out-of-order draw, doors open,
    /// spot lights off, energy full, the office view shown. The clock waits for <see cref="SetZeroTime"/>.
    /// </summary>
    public void StartGame()
    {
        isGameStart = false;
        Time.TimeScale = 0f;
        foreach (var light in spot) light.SetActive(false);
        int n = gameMode;
        CountCam = CountActiveCam[n];
        DrawOutOfOrder(CountDisableCam[n]);
        gameMode = n + 1;
        PrepareBots();
        foreach (var button in Runtime.Objects.FindAll<SpriteChanger>()) button.StartC();
        countdoor = 3;
        if (closeL) openDoorL();
        if (closeR) openDoorR();
        if (closeV) openDoorV();
        timer = 0;
        Time.TimeScale = 1f;
        for (int j = 0; j < cam.Length; j++) cam[j].SetActive(j == OfficeView);
        Sound.PlayOneShot(cam_switch);
        activCam = OfficeView;
        energy.FillAmount = 1f;
    }

    // Security cameras are visited cyclically from camera 0, each visit a 40 % chance of a hit; a camera can be
    // hit again, so fewer distinct cameras than draws may end out of order.
    private void DrawOutOfOrder(int draws)
    {
        int drawn = 0;
        int index = 0;
        while (drawn < draws)
        {
            if (Random.Range(0, 100) < OutOfOrderChance)
            {
                ActiveCam[index] = OutOfOrder;
                drawn++;
            }
            index = index + 1 == OfficeView ? 0 : index + 1;
        }
    }

    /// <summary>Starts the night's clock.</summary>
    public void SetZeroTime()
    {
        timer = 0;
        isGameStart = true;
    }

    /// <inheritdoc/>
    protected override void OnFixedUpdate()
    {
        if (Time.TimeScale > 0f && isGameStart) timer++;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        batteryText.Text = NightTexts.Battery(batteryAmount);
        energyText.Text = NightTexts.Percent(energy.FillAmount);
        if (!(Time.TimeScale > 0f)) return;

        float dt = Time.DeltaTime;
        timerDelay += dt;

        if (energy.FillAmount <= 0f) EnergyOut();

        if (gameMode == CaughtMode)
        {
            if (timer > CaughtLoseSteps)
            {
                bool shown = Lose.ActiveInHierarchy;
                Lose.SetActive(true);
                if (!shown) Log.Info("ControlCam 200");
                Time.TimeScale = 0f;
            }
        }
        else
        {
            if (activCam < OfficeView)
            {
                camtimer += dt;
                if (camtimer >= CameraTimeoutSeconds) BackToOffice();
            }

            PhoneStep(dt);

            if (timerDelay >= DrainSeconds)
            {
                energy.FillAmount -= deltaEnergy * countlight * gameMode;
                energy.FillAmount -= deltaEnergy * countdoor * MathF.Sqrt(gameMode * DoorDrainFactor);
                timerDelay = 0f;
            }

            if (!closeL && !closeR && !closeV) countdoor = 0;

            if (timer > NightLength) NightEnd();
        }

        time.Text = ClockText(timer);
    }

    // The controller owns which office screen is up: the monitor, the office, or neither under a
    // jumpscare. The desk, the night flow and the jumpscare ask it; nothing else writes the two screens.

    /// <summary>Whether the camera monitor is up.</summary>
    public bool MonitorShown => CameraScreen.ActiveSelf;

    /// <summary>Puts the camera monitor up in place of the office.</summary>
    public void ShowMonitor()
    {
        GameScreen.SetActive(false);
        CameraScreen.SetActive(true);
    }

    /// <summary>Puts the office up in place of the camera monitor.</summary>
    public void ShowOffice()
    {
        CameraScreen.SetActive(false);
        GameScreen.SetActive(true);
    }

    /// <summary>Takes the office down; the monitor stays as it is.</summary>
    public void HideOffice() => GameScreen.SetActive(false);

    /// <summary>Takes both screens down, so nothing of the desk stays over the jumpscare.</summary>
    public void HideScreens()
    {
        CameraScreen.SetActive(false);
        GameScreen.SetActive(false);
    }

    // The office view and the office screen, as when a camera has been watched for too long.
    private void BackToOffice()
    {
        Cam(OfficeView);
        ShowOffice();
    }

    private void EnergyOut()
    {
        ChooseEnergyOutHead();
        Time.TimeScale = 0f;
        cam[JumpscareView].SetActive(true);
        for (int i = 0; i < cam.Length; i++) cam[i].SetActive(i == JumpscareView);
    }

    private void NightEnd()
    {
        if (gameMode == LastNight)
        {
            Win.SetActive(true);
            Time.TimeScale = 0f;
            return;
        }
        Runtime.Store.SetInt(SaveKeys.GameMode, gameMode);
        StartGame();
        Time.TimeScale = 0f;
        timer = 0;
        CameraSetScreen.SetActive(true);
        passNightScreen.SetActive(true);
        ResetBots();
    }

    /// <summary>The digital clock for a number of fixed steps: one hour per 1250 steps, "0:00" to "8:00".</summary>
    public static string ClockText(int steps)
    {
        // Float hours and double minutes, as the clock has always counted; equal to steps div 1250
        // and ((steps mod 1250) * 60) div 1250 over a whole night.
        int hours = (int)((float)steps * 0.0008f);
        int minutes = (int)((steps - 1250 * hours) * 0.048);
        return NightTexts.Clock(hours, minutes);
    }
}
