using System.Numerics;
using NightShift.Game.Tests.Night;
using NightShift.Platform;

namespace NightShift.Game.Tests.Bots;

/// <summary>
/// A night controller's scene (see <see cref="NightScene"/>) with a floor, camera volumes named "Camera"
/// at the views, and helpers to add bots, walls, light volumes and the jumpscare view. Camera 0 stands at
/// (0, 1, 0) looking down +Z; the office view stands at (0, 1, -20).
/// </summary>
internal sealed class BotWorld
{
    public readonly NightScene Night;
    public readonly SceneObject[] Heads = new SceneObject[4];
    public readonly screamer Scare;
    public readonly AudioClip LookInCam = AudioClip.Silent("look", 0.5f);

    public BotWorld(int seed = 1, int nightsPassed = 0, int cameras = 3)
    {
        Night = new NightScene(cameras: cameras, seed: seed, nightsPassed: nightsPassed, pick: [0, 1, 2]);
        Cc.LookInCam = LookInCam;
        new SceneObject(Rt, "floor").AddComponent<NavigationSurface>(s => s.Size = new Vector3(80, 0.1f, 80));
        for (int i = 0; i < Cc.cam.Length - 1; i++)
        {
            var view = Cc.cam[i];
            view.Transform.Position = i == Night.Office ? new Vector3(0, 1, -20) : new Vector3(30 * i, 1, 0);
            if (view.GetComponent<AudioSource>() is null) view.AddComponent<AudioSource>();
            new SceneObject(Rt, "Camera", view.Transform) { Tag = "Camera" }
                .AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.IsTrigger = true; });
        }
        var jumpscare = Cc.cam[Night.Jumpscare];
        for (int m = 0; m < 4; m++)
        {
            Heads[m] = new SceneObject(Rt, $"head {(BotModel)m}", jumpscare.Transform);
            Heads[m].SetActive(false);
        }
        Scare = jumpscare.AddComponent<screamer>(s =>
        {
            s.HareHead = Heads[(int)BotModel.Hare];
            s.FoxyHead = Heads[(int)BotModel.Foxy];
            s.BearHead = Heads[(int)BotModel.Bear];
            s.ChickenHead = Heads[(int)BotModel.Chiken];
        });
    }

    public Runtime Rt => Night.Rt;

    public ControlCam Cc => Night.Cc;

    /// <summary>Looks through camera 0 (picked, with a view component).</summary>
    public void Watch(int camera = 0) => Cc.Cam(camera);

    public void Frames(int n) => Rt.RunFrames(n);

    /// <summary>A solid wall named "wall" across the line between camera 0 and anything beyond z = 3.</summary>
    public SceneObject Wall(float z = 3f)
    {
        var wall = new SceneObject(Rt, "wall");
        wall.Transform.Position = new Vector3(0, 1, z);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 10, 0.2f));
        return wall;
    }

    /// <summary>A zone container at the first point with waypoint children at the others.</summary>
    public SceneObject Zone(string name, params Vector3[] points)
    {
        var zone = new SceneObject(Rt, name) { Tag = "WP" };
        zone.Transform.Position = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            var wp = new SceneObject(Rt, $"{name}.{i}", zone.Transform) { Tag = "WP" };
            wp.Transform.Position = points[i];
        }
        return zone;
    }

    /// <summary>Three zones down the +Z axis, three waypoints each.</summary>
    public SceneObject[] Zones() =>
    [
        Zone("stage", new(0, 0, 20), new(2, 0, 20), new(-2, 0, 20)),
        Zone("hall", new(0, 0, 14), new(2, 0, 14), new(-2, 0, 14)),
        Zone("door", new(0, 0, 8), new(2, 0, 8), new(-2, 0, 8)),
    ];

    /// <summary>A bot with its agent, collider tagged "bot", audio source and clips.</summary>
    public botcontroller Bot(int kind, BotModel model, Vector3 at, SceneObject[]? zones = null, int countWPNeed = 100, int startZone = 0, string name = "bot")
    {
        zones ??= Zones();
        var obj = new SceneObject(Rt, name) { Tag = "bot" };
        obj.Transform.Position = at;
        obj.AddComponent<NavigationAgent>(a => { a.BaseOffset = 1f; a.Speed = 1f; });
        obj.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        obj.AddComponent<AudioSource>();
        var clips = obj.AddComponent<ClipPlayer>();
        foreach (var clip in new[] { "Walking", "Running", "RunsAndScream", "StandBy" }) clips.AddClip(new AnimationClip(clip, 1f, loop: true));
        return obj.AddComponent<botcontroller>(b =>
        {
            b.type = kind;
            b.Model = model;
            b.WPzone = zones;
            b.CurZone = startZone;
            b.countWPNeed = countWPNeed;
            b.anim = clips;
        });
    }

    /// <summary>A trigger volume tagged "light", switched off until the test switches it on.</summary>
    public SceneObject LightVolume(Vector3 at)
    {
        var light = new SceneObject(Rt, "spot volume") { Tag = "light" };
        light.Transform.Position = at;
        light.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 3, 3); b.IsTrigger = true; });
        light.SetActive(false);
        return light;
    }
}
