/*
 * Lays out the waypoint zones and gives each plan in BotPlans a walking bot, a spawner and a
 * slumped figure on the stage. Bots creates the zones first, because Bot turns a plan's zone names
 * into zone objects through the zones dictionary. Bots, spawners and figures share the index of
 * their plan. The bots and spawners arrays must be filled before Controller hands them to
 * ControlCam, and CheckScene then tests the routes, colliders and clips set up here.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The four animatronics, their zones of waypoints and their spawners.
internal sealed partial class GameScene
{
    /// <summary>How high a bot's origin rides above the floor (its sight test starts there).</summary>
    public const float BotCenter = 1.0f;

    /// <summary>The zones of waypoints, by name: the zone object first, then its children.</summary>
    internal static readonly (string Name, Vector3[] Points)[] ZonePoints =
    [
        ("stage", [new(0f, StageRise, 24.6f), new(-2.6f, StageRise, 25f), new(2.6f, StageRise, 25f), new(0f, StageRise, 23f)]),
        ("backstage", [new(-8.5f, 0f, 24.5f), new(-6f, 0f, 25.6f), new(-10.5f, 0f, 23.2f)]),
        ("restrooms", [new(8.5f, 0f, 24.5f), new(6f, 0f, 25.6f), new(10.5f, 0f, 23.2f)]),
        ("dining", [new(0f, 0f, 17f), new(-5f, 0f, 19.5f), new(5f, 0f, 19.5f), new(-4.5f, 0f, 13.5f), new(4.5f, 0f, 13.5f)]),
        ("storage", [new(-11f, 0f, 15f), new(-12.6f, 0f, 13.2f), new(-9.6f, 0f, 16.8f)]),
        ("kitchen", [new(11f, 0f, 15f), new(12.1f, 0f, 13.2f), new(9.4f, 0f, 16.1f)]),
        ("west hall", [new(-4.5f, 0f, 10.4f), new(-4.5f, 0f, 7f)]),
        ("east hall", [new(4.5f, 0f, 10.4f), new(4.5f, 0f, 7f)]),
        ("duct", [new(0f, 0f, 10.8f), new(0f, 0f, 8.6f)]),
        // The last zones: the approach outside a door, then a point inside the office past it.
        ("west door", [new(-4.4f, 0f, 4.3f), new(-2.25f, 0f, 4.3f)]),
        ("east door", [new(4.4f, 0f, 4.3f), new(2.25f, 0f, 4.3f)]),
        ("front door", [new(0f, 0f, 7.2f), new(0f, 0f, 5.2f)]),
    ];

    /// <summary>A bot's part in the scene: who, which kind, its route of zones, its start, its spawn threshold.</summary>
    internal readonly record struct BotPlan(BotModel Model, int Kind, string[] Route, Vector3 Start, int Cup, int PicksPerZone);

    /// <summary>
    /// Route entries must match names in ZonePoints exactly, since Bot looks them up in a
    /// dictionary and an unknown name throws. Each route starts at the stage and ends in a door
    /// zone whose last point lies inside the office.
    /// </summary>
    internal static readonly BotPlan[] BotPlans =
    [
        new(BotModel.Hare, C.knight, ["stage", "dining", "storage", "west hall", "west door"], new(-2.6f, StageRise, 25f), GameTuning.HareCup, GameTuning.KnightPicksPerZone),
        new(BotModel.Chiken, C.knight, ["stage", "dining", "kitchen", "east hall", "east door"], new(2.6f, StageRise, 25f), GameTuning.ChikenCup, GameTuning.KnightPicksPerZone),
        new(BotModel.Foxy, C.ghost, ["stage", "backstage", "dining", "duct", "front door"], new(-0.9f, StageRise, 25.8f), GameTuning.FoxyCup, GameTuning.GhostPicksPerZone),
        new(BotModel.Bear, C.ghost, ["stage", "restrooms", "dining", "east hall", "east door"], new(0.9f, StageRise, 25.8f), GameTuning.BearCup, GameTuning.GhostPicksPerZone),
    ];

    /// <summary>
    /// Filled by Bots and read by Bot while it resolves a route; a repeated zone name would replace
    /// the earlier entry without an error.
    /// </summary>
    private readonly Dictionary<string, SceneObject> zones = [];
    private SceneObject[] bots = [];
    private SceneObject[] spawners = [];

    private void Bots()
    {
        var zoneRoot = kit.Empty("Zones");
        foreach (var (name, points) in ZonePoints)
        {
            // The zone object stands on the first point and is itself a waypoint, so a zone needs
            // at least one point; the five points of dining give the zone plus four children.
            var zone = kit.Empty(name, zoneRoot.Transform, points[0]);
            zone.Tag = "WP";
            for (int i = 1; i < points.Length; i++)
            {
                var wp = kit.Empty($"{name} {i}", zone.Transform);
                // Set as a world position, because the parent zone already stands away from the
                // origin: the stage's second point, z 25, would land at z 49.6 if taken as local
                // to a zone at z 24.6.
                wp.Transform.Position = points[i];
                wp.Tag = "WP";
            }
            zones[name] = zone;
        }

        var botRoot = kit.Empty("Bots");
        bots = new SceneObject[BotPlans.Length];
        spawners = new SceneObject[BotPlans.Length];
        for (int i = 0; i < BotPlans.Length; i++)
        {
            var plan = BotPlans[i];
            var bot = Bot(plan, botRoot.Transform);
            bots[i] = bot;
            var spawner = kit.Empty($"{plan.Model} spawner", botRoot.Transform);
            spawner.AddComponent<spawnbot>(s =>
            {
                s.bot = bot;
                s.cup = plan.Cup;
            });
            spawners[i] = spawner;
        }

        // A second body per plan, given no clip player here, so no clip turns the pivots posed
        // below. DormantFigures receives these and the bots as parallel arrays.
        var figures = new SceneObject[bots.Length];
        for (int i = 0; i < bots.Length; i++)
        {
            var plan = BotPlans[i];
            figures[i] = kit.Empty($"{plan.Model} on stage", botRoot.Transform);
            figures[i].Transform.Position = plan.Start;
            figures[i].Transform.LookAt(plan.Start + new Vector3(0, 0, -1f));
            BotLooks.Body(kit, pal, plan.Model, figures[i].Transform);
            // Slumped where the show left them: heads down and to one side, jaws hanging.
            var t = figures[i].Transform;
            // The offsets spread evenly about the middle of four: figure 0 gets yaw -15 and roll
            // 13.5, figure 3 yaw 15 and roll -13.5. Another number of plans would need a centre
            // other than 1.5.
            t.Find("head")!.LocalEulerAngles = new Vector3(24f, 10f * (i - 1.5f), 9f * (1.5f - i));
            t.Find("head/jaw")!.LocalEulerAngles = new Vector3(11f, 0f, 0f);
            t.Find("armL")!.LocalEulerAngles = new Vector3(-8f, 0f, 5f);
            t.Find("armR")!.LocalEulerAngles = new Vector3(-12f, 0f, -6f);
            BotLooks.Lids(t.Find("head")!, 0.45f + 0.08f * i);
        }
        var stills = bots;
        botRoot.AddComponent<DormantFigures>(d =>
        {
            d.bots = stills;
            d.figures = figures;
        });
    }

    /// <summary>How each bot walks, by ear: metres a step, how much it limps, how heavily it treads.</summary>
    internal static (float Stride, float Limp, float Weight) GaitOf(BotModel model) => model switch
    {
        // The hare drags a leg; the chicken patters; the fox lopes; the bear is the heaviest.
        BotModel.Hare => (0.7f, 0.22f, 0.85f),
        BotModel.Chiken => (0.5f, 0f, 0.7f),
        BotModel.Foxy => (1f, 0.08f, 0.9f),
        _ => (0.85f, 0f, 1f),
    };

    private AudioClip[] ClipsOf(IReadOnlyList<string> names)
    {
        var clips = new AudioClip[names.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = art.Clip(names[i]);
        return clips;
    }

    /// <summary>
    /// The root object rides BotCenter above the floor and carries the collider, agent and
    /// controller; the visible figure hangs below it with the clip player and pose. The bot is
    /// returned inactive, switched off only once its components are wired.
    /// </summary>
    private SceneObject Bot(BotPlan plan, Transform parent)
    {
        var bot = kit.Empty("enemy", parent);
        bot.Tag = "bot";
        bot.Transform.Position = plan.Start + new Vector3(0, BotCenter, 0);
        bot.Transform.LookAt(bot.Transform.Position + new Vector3(0, 0, -1f));
        // Lowering the figure by the amount the root was raised puts its feet back at the height
        // of the plan's start.
        var figure = kit.Empty(plan.Model.ToString(), bot.Transform, new Vector3(0, -BotCenter, 0));
        BotLooks.Body(kit, pal, plan.Model, figure.Transform);
        bot.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            // Centred on the root, the capsule reaches from 1 below to 1 above it, so it meets the
            // feet only while BotCenter is half this height.
            c.Height = 2f;
            c.Center = Vector3.Zero;
        });
        bot.AddComponent<NavigationAgent>(a =>
        {
            a.Radius = 0.35f;
            a.BaseOffset = BotCenter;
            a.AngularSpeed = 240f;
            a.Acceleration = 6f;
            a.StoppingDistance = 0.1f;
        });
        bot.AddComponent<AudioSource>(a => a.Volume = 0.5f);
        // Placed on the figure and not the root, because the clips address pivots by paths such as
        // head/jaw that start at the figure.
        var player = figure.AddComponent<ClipPlayer>(BotLooks.Clips);
        var pivots = figure.Transform;
        var route = Array.ConvertAll(plan.Route, r => zones[r]);
        bot.AddComponent<botcontroller>(b =>
        {
            b.type = plan.Kind;
            b.Model = plan.Model;
            b.countWPNeed = plan.PicksPerZone;
            b.WPzone = route;
            b.CurZone = 0;
            b.anim = player;
        });
        var controller = bot.GetComponent<botcontroller>();
        // What the guard hears of it, on sources of its own.
        var steps = kit.Empty("steps", bot.Transform);
        var knocks = kit.Empty("knocks", bot.Transform);
        var knockSource = knocks.AddComponent<AudioSource>();
        var stepSource = steps.AddComponent<AudioSource>();
        var (stride, limp, weight) = GaitOf(plan.Model);
        steps.AddComponent<BotVoice>(v =>
        {
            v.bot = controller;
            v.steps = stepSource;
            v.knocks = knockSource;
            v.strides = ClipsOf(SoundNames.Strides);
            v.breath = art.Clip(SoundNames.ScaryBreath);
            v.servos = ClipsOf(SoundNames.Servos);
            v.thumps = ClipsOf(SoundNames.Thumps);
            v.clank = art.Clip(SoundNames.Clank);
            v.office = Seat;
            (v.stride, v.limp, v.weight) = (stride, limp, weight);
            // Taken from the model, so a bot gets the same seed each time the scene is built;
            // BotPose adds a different offset, which keeps the two seeds of one bot apart.
            v.seed = (int)plan.Model + 11;
        });
        figure.AddComponent<BotPose>(p =>
        {
            p.bot = controller;
            p.head = pivots.Find("head");
            p.jaw = pivots.Find("head/jaw");
            p.armL = pivots.Find("armL");
            p.armR = pivots.Find("armR");
            p.legL = pivots.Find("legL");
            p.legR = pivots.Find("legR");
            // The lid pivots exist only because the body is built without the close-up option;
            // these paths must follow the names BotLooks gives.
            p.lidL = pivots.Find("head/lidL");
            p.lidR = pivots.Find("head/lidR");
            p.eyeL = pivots.Find("head/eyeL");
            p.eyeR = pivots.Find("head/eyeR");
            p.seed = (int)plan.Model + 1;
        });
        bot.SetActive(false);
        return bot;
    }
}
