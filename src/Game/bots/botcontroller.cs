using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// An animatronic: walks waypoint to waypoint through a chain of zones towards the office on its
/// navigation agent, freezes while the watched camera sees it, may be noticed there, is pushed back a
/// zone by light, and plays its walking, running and standing clips. Counting is in rendered frames.
/// </summary>
public sealed class botcontroller : Component
{
    /// <summary>Fewest frames between two ghost picks, for night numbers whose period would be 0 or less.</summary>
    public const int ShortestGhostPeriod = 50;

    /// <summary>Frames a light hit keeps the bot from renewing the advance flags.</summary>
    public const int RetreatFrames = 500;

    /// <summary>From this tick of the night (5:36 on the clock) knights, ghosts and bears advance.</summary>
    public const int LateNightTick = 7001;

    private ControlCam? cc;

    /// <summary>Kind code, one of <see cref="C"/>.</summary>
    public int type;

    /// <summary>Which animatronic this is.</summary>
    public BotModel Model;

    /// <summary>True while the bot walks (the watched camera does not see it).</summary>
    public bool isActive;

    /// <summary>The bot's own navigation agent, taken at set-up.</summary>
    public NavigationAgent? agent;

    /// <summary>The waypoints of the current zone.</summary>
    public Transform[] WP = [];

    /// <summary>The waypoint the bot walks to.</summary>
    public Transform? CurrWP;

    /// <summary>Declared, never read; a light hit clears it.</summary>
    public Transform? Player;

    public Transform[] TrWP = [];
    public SceneObject[] PlayerWP = [];
    public SceneObject[] TrWPcnst = [];
    public Transform? CurrWPT;

    /// <summary>Set by a knight's zone step, cleared by <see cref="replay"/>; never read.</summary>
    public bool translate;

    /// <summary>Waypoints picked since the bot entered its zone.</summary>
    public int countWp;

    /// <summary>Picks per zone before the next zone step.</summary>
    public int countWPNeed;

    public int transcount;

    /// <summary>Cleared by a light hit and by <see cref="replay"/>; never read.</summary>
    public bool choose;

    /// <summary>The night number, written by the night controller at each night change.</summary>
    public float botspeed;

    private bool spot;
    private int spotcount;

    /// <summary>The zone containers: 0 the starting area, the last the approach to the office.</summary>
    public SceneObject[] WPzone = [];

    /// <summary>The current zone; its scene value is the start zone of the first set-up.</summary>
    public int CurZone;

    /// <summary>Frames this bot has counted while time runs; never reset.</summary>
    public int timerchange;

    private bool _botChecked;

    /// <summary>Plays "Walking", "Running", "RunsAndScream" and "StandBy".</summary>
    public ClipPlayer? anim;

    private AnimationState animState;

    // Each zone's waypoint array as last handed out, and the list they are gathered in.
    [NotCopied] private Transform[][] zoneWaypoints = [];
    [NotCopied] private readonly List<Transform> waypointScratch = [];

    /// <summary>True inside the retreat window after a light hit.</summary>
    public bool InRetreat => spot;

    /// <summary>Frames left in the retreat window.</summary>
    public int RetreatFramesLeft => spotcount;

    /// <summary>The clip state walking plays.</summary>
    public AnimationState CurrentAnimationState => animState;

    /// <inheritdoc/>
    protected override void OnCreate() => StartC();

    /// <inheritdoc/>
    protected override void OnPrepare()
    {
        // The zones' waypoint arrays and the run's bot flags, made while the scene builds rather than when
        // the bot first comes in; the set-up finds the same arrays and keeps them.
        for (int z = 0; z < WPzone.Length; z++) Waypoints(z);
        bbool.Prepare(Runtime);
        Activebot.Prepare(Runtime);
    }

    /// <summary>Set-up: the night controller, the agent, the zone's waypoints and a random first waypoint.</summary>
    public void StartC()
    {
        cc = Runtime.Objects.FindFirst<ControlCam>();
        agent = GetComponent<NavigationAgent>();
        // Every zone's array made now, so that zone steps during the night find theirs ready.
        for (int z = 0; z < WPzone.Length; z++) Waypoints(z);
        WP = Waypoints(CurZone);
        CurrWP = WP.Length > 0 ? WP[Random.Range(0, WP.Length)] : null;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f)
        {
            agent?.Stop();
            return;
        }
        if (cc is null) return;

        visible();
        seen();
        spotcount--;
        timerchange++;
        AnimUpdate();

        if (!isActive)
        {
            agent?.Stop();
            return;
        }
        if (spot && spotcount < 0) spot = false;
        agent?.Resume();

        if (type == C.ghost)
        {
            if (timerchange % GhostPickPeriod(cc.gameMode) == 1)
            {
                CurrWP = changer(WP);
                countWp++;
                animState = (AnimationState)Random.Range(0, 5);
            }
            WalkToCurrentWaypoint();
            if (countWp >= countWPNeed) ZoneStep(Activebot.ghost, forwardAllowed: true);
        }
        else if (type == C.knight)
        {
            if (Time.FrameCountInt % 200 == 1)
            {
                CurrWP = changer(WP);
                countWp++;
            }
            WalkToCurrentWaypoint();
            if (countWp >= countWPNeed)
            {
                translate = true;
                ZoneStep(Activebot.knight, forwardAllowed: false);
            }
        }
    }

    /// <summary>
    /// Frames between two ghost picks on a night: 350, 300, 250, 200 for nights 1, 2-3, 4-5, 6-7. The rule
    /// reaches 0 from night 14 on, which would divide by zero, so the period never drops below
    /// <see cref="ShortestGhostPeriod"/>.
    /// </summary>
    public static int GhostPickPeriod(int night) => Math.Max(350 - 50 * (night / 2), ShortestGhostPeriod);

    private void WalkToCurrentWaypoint()
    {
        if (CurrWP is not null) agent?.SetDestination(CurrWP.Position);
    }

    private void ZoneStep(bool advance, bool forwardAllowed)
    {
        int z = CurZone;
        int last = WPzone.Length - 1;
        if (z == 0)
        {
            z = 1;
            CurZone = 1;
        }
        if (advance)
        {
            if (z >= 1 && z < last) z++;
        }
        else if (z >= 1 && z < last)
        {
            // A ghost may step back, stay or go on; a knight only steps back or stays.
            z += forwardAllowed ? Random.Range(-1, 2) : Random.Range(-1, 1);
        }
        CurZone = z;
        WP = Waypoints(z);
        countWp = 0;
    }

    /// <summary>
    /// A random waypoint of <paramref name="Ch"/> other than <see cref="CurrWP"/>. When the array offers
    /// no other waypoint (a zone of one), that one is returned instead of drawing for ever.
    /// </summary>
    public Transform? changer(Transform[] Ch)
    {
        if (Ch.Length == 0) return CurrWP;
        bool hasOther = false;
        foreach (var t in Ch)
        {
            if (t != CurrWP) { hasOther = true; break; }
        }
        if (!hasOther) return Ch[Random.Range(0, Ch.Length)];
        while (true)
        {
            var pick = Ch[Random.Range(0, Ch.Length)];
            if (pick != CurrWP) return pick;
        }
    }

    /// <summary>The sight test: frozen and named "Camera" while the watched camera has a clear line to the bot.</summary>
    public void visible()
    {
        var control = cc!;
        SceneObject.Name = SightLine.Transparent;
        int hits = SightLine.Cast(Runtime, Transform.Position, SightLine.WatchedCamera(control), out var blocker);
        if (blocker is not null) SceneObject.Name = blocker;

        if (hits == 0 || SceneObject.Name != SightLine.Transparent)
        {
            SceneObject.Name = "enemy";
            isActive = true;
            _botChecked = false;
            return;
        }

        var view = control.ActiveCamera;
        if (!_botChecked && view is not null && !view.BotIsActive(Model) && !control.WhiteNoise.ActiveSelf && Random.Range(0, 20) == 0)
        {
            view.ActivateOnCameraBot(Model);
            view.GetComponent<AudioSource>()?.PlayOneShot(control.LookInCam);
            control.MonsterLightOn();
            // The routine OnNoice, as a pooled delayed call.
            StartDelayed(NoiseDelay, static c => ((botcontroller)c).Noise());
        }
        isActive = false;
        _botChecked = true;
    }

    /// <summary>Two seconds after a notice, the static covers the picture and hisses from the bot.</summary>
    public IEnumerator OnNoice()
    {
        yield return Wait.Seconds(NoiseDelay);
        Noise();
    }

    /// <summary>Seconds of scaled time from a sighting to its static.</summary>
    public const float NoiseDelay = 2f;

    private void Noise()
    {
        var control = cc!;
        control.WhiteNoise.SetActive(true);
        var sound = GetComponent<AudioSource>();
        if (sound is null) return;
        sound.Clip = control.WhiteNoiseClip;
        sound.Play();
    }

    /// <summary>The kind-flag step: who is frozen, and who advances.</summary>
    public void seen()
    {
        // Each flag set looked up once: the run's sets are found by type, and this runs for every bot every frame.
        var frozen = bbool.Flags;
        frozen.Set(type, !isActive);
        if (spot) return;
        var advancing = Activebot.Flags;
        if (frozen.knight) advancing.knight = true;
        if (cc!.timer >= LateNightTick)
        {
            advancing.knight = true;
            advancing.ghost = true;
            advancing.bear = true;
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "light") return;
        spot = true;
        spotcount = RetreatFrames;
        Player = null;
        choose = false;
        if (CurZone >= 1) CurZone--;
        WP = Waypoints(CurZone);
        Activebot.Flags.Set(type, false);
    }

    /// <summary>The animation step: every clip stops while frozen; walking plays the clip of the state.</summary>
    public void AnimUpdate()
    {
        if (anim is null) return;
        if (!isActive)
        {
            anim.Stop();
            return;
        }
        string? clip = animState switch
        {
            AnimationState.Walk or AnimationState.Scream => "Walking",
            AnimationState.Run => "Running",
            AnimationState.ScreamRun => "RunsAndScream",
            AnimationState.Stay => "StandBy",
            _ => null,
        };
        if (clip is not null && !anim.IsPlaying(clip)) anim.Play(clip);
    }

    /// <summary>Reset for a new night: zone 0, flags cleared (all but <c>facture</c>), set-up again, agent stopped.</summary>
    public void replay()
    {
        CurZone = 0;
        countWp = 0;
        translate = false;
        spot = false;
        Activebot.Flags.ClearForNewNight();
        choose = false;
        bbool.Flags.ClearForNewNight();
        StartC();
        agent?.Stop();
        SceneObject.Name = "enemy";
    }

    /// <summary>The element nearest to the bot within 100 units (the first of equal ones), else a random one; null when empty.</summary>
    public SceneObject? closedbot(SceneObject[] obj) =>
        Nearest(obj, o => o.Transform.Position, 10000f);

    /// <summary>The transform nearest to the bot within about 316 units, else a random one; null when empty.</summary>
    public Transform? closedp(Transform[] obj) =>
        Nearest(obj, t => t.Position, 100000f);

    private T? Nearest<T>(T[] items, Func<T, Vector3> position, float startBest) where T : class
    {
        if (items.Length == 0) return null;
        var answer = items[Random.Range(0, items.Length)];
        float best = startBest;
        var here = Transform.Position;
        foreach (var item in items)
        {
            float d = Vector3.DistanceSquared(position(item), here);
            if (d < best)
            {
                answer = item;
                best = d;
            }
        }
        return answer;
    }

    /// <summary>Rebuilds <see cref="WP"/> around the nearest object tagged "WP": its parent's waypoints without the parent.</summary>
    public void Wpchoose()
    {
        var nearest = closedbot([.. SceneObject.FindAllWithTag("WP")]);
        var parent = nearest?.Transform.Parent;
        if (parent is null) return;
        var list = WaypointsOf(parent.SceneObject);
        WP = list.Length > 1 ? list[1..] : [];
    }

    /// <summary>
    /// The waypoints of zone <paramref name="zone"/>: the zone object, then its active descendants in hierarchy
    /// order. The array of a zone is kept and handed out again while its waypoints stay the same, so that a
    /// zone step allocates nothing.
    /// </summary>
    public Transform[] Waypoints(int zone)
    {
        if (WPzone.Length == 0) return [];
        int z = Math.Clamp(zone, 0, WPzone.Length - 1);
        var container = WPzone[z];
        if (container is null) return [];
        waypointScratch.Clear();
        waypointScratch.Add(container.Transform);
        AddActiveDescendants(container.Transform, waypointScratch);
        if (zoneWaypoints.Length != WPzone.Length) zoneWaypoints = new Transform[WPzone.Length][];
        var kept = zoneWaypoints[z];
        if (kept is not null && kept.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(waypointScratch))) return kept;
        return zoneWaypoints[z] = [.. waypointScratch];
    }

    private static Transform[] WaypointsOf(SceneObject container)
    {
        var list = new List<Transform> { container.Transform };
        AddActiveDescendants(container.Transform, list);
        return [.. list];
    }

    private static void AddActiveDescendants(Transform parent, List<Transform> list)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveInHierarchy) continue;
            list.Add(child);
            AddActiveDescendants(child, list);
        }
    }

    /// <summary>
    /// The scene content a bot relies on: a zone list, at least two waypoints in every zone, a start zone
    /// inside the list, a navigation agent and a clip player. Writes one error per fault and returns
    /// whether all holds.
    /// </summary>
    public bool CheckScene()
    {
        bool ok = true;
        if (WPzone.Length == 0) ok = SceneCheck.Fail(this, nameof(WPzone), "has no zones");
        for (int z = 0; z < WPzone.Length; z++)
        {
            if (WPzone[z] is null)
            {
                ok = SceneCheck.Fail(this, nameof(WPzone), $"has no zone at index {z}");
                continue;
            }
            int count = WaypointsOf(WPzone[z]).Length;
            if (count < 2) ok = SceneCheck.Fail(this, nameof(WPzone), $"zone {z} ('{WPzone[z].Name}') has {count} waypoint; it needs at least 2");
        }
        if (WPzone.Length > 0 && (CurZone < 0 || CurZone >= WPzone.Length))
            ok = SceneCheck.Fail(this, nameof(CurZone), $"is {CurZone}, outside the zones 0 to {WPzone.Length - 1}");
        if (SceneObject.GetComponent<NavigationAgent>() is null) ok = SceneCheck.Fail(this, nameof(agent), "has no NavigationAgent on the bot's object");
        if (anim is null) ok = SceneCheck.Fail(this, nameof(anim), "is not set");
        return ok;
    }
}
