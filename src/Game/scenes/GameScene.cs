using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game scene: a small pizzeria-turned-warehouse seen through its security cameras. The office sits
/// at the south end (z 0 to 6) with a left, a right and a front door; halls and a corridor lead north
/// past two side rooms to the dining hall and the stage where the bots wait.
/// </summary>
internal sealed partial class GameScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = SceneFlow.GameSceneName;

    public const float Height = 3.2f;
    public const float OfficeHeight = 2.8f;
    public const float DoorTop = 2.3f;
    public const float Thick = 0.2f;

    // Floor plan, metres: (x min, z min, x max, z max). The camera map draws the same rooms.
    public static readonly Vector4 Office = new(-3f, 0f, 3f, 6f);
    public static readonly Vector4 WestHall = new(-6f, 2f, -3f, 12f);
    public static readonly Vector4 EastHall = new(3f, 2f, 6f, 12f);
    public static readonly Vector4 Duct = new(-0.8f, 6f, 0.8f, 12f);
    public static readonly Vector4 Dining = new(-8f, 12f, 8f, 22f);
    public static readonly Vector4 Storage = new(-14f, 12f, -8f, 18f);
    public static readonly Vector4 Kitchen = new(8f, 12f, 14f, 18f);
    public static readonly Vector4 Stage = new(-4.5f, 22f, 4.5f, 27f);
    public static readonly Vector4 Backstage = new(-12f, 22f, -4.5f, 27f);
    public static readonly Vector4 Restrooms = new(4.5f, 22f, 12f, 27f);
    public const float StageRise = 0.25f;

    /// <summary>The floor just inside the west, east and front doors, where a bot that gets in stands.</summary>
    public static readonly Vector4[] OfficePads = [new(-3f, 3.5f, -1.7f, 5.1f), new(1.7f, 3.5f, 3f, 5.1f), new(-0.8f, 4.7f, 0.8f, 6f)];

    /// <summary>Where the guard sits and looks.</summary>
    public static readonly Vector3 Seat = new(0f, 1.35f, 0.7f);

    private readonly Runtime rt;
    private readonly SceneKit kit;
    private readonly SceneArt art;
    private readonly ScenePalette pal;
    private readonly SceneObject world;

    private readonly bool roaming;

    private GameScene(Runtime runtime, bool roaming = false)
    {
        this.roaming = roaming;
        rt = runtime;
        kit = new SceneKit(runtime);
        art = new SceneArt(runtime);
        pal = new ScenePalette(art);
        world = kit.Empty("Building");
    }

    /// <summary>Builds the whole scene into the runtime (called by the scene list inside its build scope).</summary>
    public static void Build(Runtime runtime) => new GameScene(runtime).BuildAll();

    /// <summary>The same building with the roaming monster in place of the four bots.</summary>
    public static void BuildRoaming(Runtime runtime) => new GameScene(runtime, roaming: true).BuildAll();

    /// <summary>
    /// The building alone, dimly lit, with the four figures standing on the stage and a still view of
    /// them from the dining hall: the menu's backdrop. No rules run in it.
    /// </summary>
    public static void BuildBackdrop(Runtime runtime)
    {
        var scene = new GameScene(runtime);
        scene.Atmosphere();
        scene.Floors();
        scene.Walls();
        scene.Furniture();
        scene.Backdrop();
        scene.StillLight();
    }

    // Gathers what never moves, for the light bake: last, once everything stands where it will.
    private void StillLight() => kit.Empty("still light").AddComponent<StaticLighting>(s => StaticLighting.Collect(rt, s));

    private void Backdrop()
    {
        rt.Rendering.Fog.EndDistance = 16f;
        var view = kit.Empty("menu view");
        SceneKit.View(view, new Vector3(1.2f, 1.7f, 16.5f), new Vector3(0f, 1.5f, 25f), 55f, CameraLook.Clean, Color.Black);
        view.AddComponent<ViewDrift>();
        // One spot light on the band; the hall lives on what it bounces and the room's faint ambient.
        kit.SpotLight("stage spot", world.Transform, new Vector3(0.4f, 3.0f, 20.5f), new Vector3(0f, 1.0f, 24.6f), new Color(1f, 0.8f, 0.66f), 4.2f, 11f, 78f);
        for (int i = 0; i < BotPlans.Length; i++)
        {
            var plan = BotPlans[i];
            var figure = kit.Empty(plan.Model.ToString(), world.Transform);
            figure.Transform.Position = plan.Start with { Z = plan.Start.Z - 0.8f };
            figure.Transform.LookAt(figure.Transform.Position + new Vector3(-0.1f * (i - 1.5f), 0f, -1f));
            BotLooks.Body(kit, pal, plan.Model, figure.Transform);
            var pose = figure.Transform.Find("head");
            if (pose is null) continue;
            pose.LocalEulerAngles = new Vector3(8f, 12f * (i - 1.5f), 6f * (1.5f - i));
            // Lids half down, as on any night's stage: the eyes glow under them.
            BotLooks.Lids(pose, 0.4f + 0.07f * i);
        }
    }

    private void BuildAll()
    {
        Atmosphere();
        Floors();
        Walls();
        Furniture();
        Cameras();
        OfficeRoom();
        Doors();
        if (roaming) Roaming();
        else Bots();
        Screens();
        Controller();
        Decor();
        StillLight();
        CheckScene();
    }

    private void Atmosphere()
    {
        var r = rt.Rendering;
        r.AmbientColor = new Color(0.07f, 0.07f, 0.09f);
        r.Fog.Enabled = true;
        r.Fog.Mode = FogMode.Linear;
        r.Fog.Color = new Color(0.02f, 0.02f, 0.03f);
        r.Fog.StartDistance = 4f;
        r.Fog.EndDistance = 26f;
        rt.Navigation.AgentHeight = 1.9f;
    }

    private void Floor(string name, Vector4 area, float y, Material material, bool walkable = true)
    {
        var size = new Vector3(area.Z - area.X, 0.2f, area.W - area.Y);
        var center = new Vector3((area.X + area.Z) * 0.5f, y - 0.1f, (area.Y + area.W) * 0.5f);
        var o = kit.Box(name, world.Transform, center, size, material);
        if (walkable) o.AddComponent<NavigationSurface>();
        // The ceiling: closes the room for the eye and for the flashlight.
        float top = name == "office floor" ? OfficeHeight : Height;
        kit.Box(name + " ceiling", world.Transform, new Vector3(center.X, top + 0.1f, center.Z), size, pal.Ceiling);
    }

    private void Floors()
    {
        // The bots may set foot only just inside each door: a shut door cuts its pad off, and no bot can
        // cross the office from an open door to the one it is kept from.
        Floor("office floor", Office, 0f, pal.Carpet, walkable: false);
        foreach (var pad in OfficePads)
        {
            var o = kit.Empty("office pad", world.Transform, new Vector3((pad.X + pad.Z) * 0.5f, -0.1f, (pad.Y + pad.W) * 0.5f));
            o.AddComponent<NavigationSurface>(n => n.Size = new Vector3(pad.Z - pad.X, 0.2f, pad.W - pad.Y));
        }
        Floor("west hall floor", WestHall, 0f, pal.Floor);
        Floor("east hall floor", EastHall, 0f, pal.Floor);
        Floor("duct floor", Duct, 0f, pal.Metal);
        Floor("dining floor", Dining, 0f, pal.Floor);
        Floor("storage floor", Storage, 0f, pal.Floor);
        Floor("kitchen floor", Kitchen, 0f, pal.Floor);
        Floor("stage floor", Stage, StageRise, pal.Wood);
        Floor("backstage floor", Backstage, 0f, pal.Wood);
        Floor("restrooms floor", Restrooms, 0f, pal.Floor);
    }

    private void W(float ax, float az, float bx, float bz, Material? m = null, float gapFrom = 0f, float gapTo = 0f, float height = Height) =>
        kit.Wall(world.Transform, new Vector2(ax, az), new Vector2(bx, bz), height, Thick, m ?? pal.Wall, gapFrom, gapTo, DoorTop);

    private void Walls()
    {
        // Office: side doors at z 3.6 to 5.0, the front door into the duct at x -0.7 to 0.7.
        W(-3, 0, 3, 0, pal.WallLow);
        W(-3, 0, -3, 6, pal.WallLow, 3.6f, 5.0f);
        W(3, 0, 3, 6, pal.WallLow, 3.6f, 5.0f);
        W(-3, 6, 3, 6, pal.WallLow, -0.7f, 0.7f);
        // Halls outside the side doors, and the duct in front.
        W(-6, 2, -3, 2);
        W(3, 2, 6, 2);
        W(-6, 2, -6, 12);
        W(6, 2, 6, 12);
        W(-3, 6, -3, 12);
        W(3, 6, 3, 12);
        W(-0.8f, 6, -0.8f, 12, pal.Metal);
        W(0.8f, 6, 0.8f, 12, pal.Metal);
        // Dining hall: open to the halls, the duct and the stage; doors to storage, kitchen and restrooms.
        W(-8, 12, -6, 12);
        W(-3, 12, -0.8f, 12);
        W(0.8f, 12, 3, 12);
        W(6, 12, 8, 12);
        W(-8, 12, -8, 22, null, 14f, 16f);
        W(8, 12, 8, 22, null, 14f, 16f);
        W(-8, 22, -4.5f, 22);
        W(4.5f, 22, 8, 22, null, 6f, 7.5f);
        // Storage and kitchen.
        W(-14, 12, -8, 12);
        W(-14, 12, -14, 18);
        W(-14, 18, -8, 18);
        W(8, 12, 14, 12);
        W(14, 12, 14, 18);
        W(8, 18, 14, 18);
        // Stage, with the door to backstage in its west wall.
        W(-4.5f, 22, -4.5f, 27, pal.Curtain, 24f, 25.5f);
        W(4.5f, 22, 4.5f, 27, pal.Curtain);
        W(-4.5f, 27, 4.5f, 27, pal.Curtain);
        // Backstage and restrooms.
        W(-12, 22, -8, 22);
        W(-12, 22, -12, 27);
        W(-12, 27, -4.5f, 27);
        W(8, 22, 12, 22);
        W(12, 22, 12, 27);
        W(4.5f, 27, 12, 27);
        kit.Box("stage front", world.Transform, new Vector3(0, StageRise * 0.5f, 22.05f), new Vector3(9f, StageRise, 0.1f), pal.Wood, solid: false);
    }
}
