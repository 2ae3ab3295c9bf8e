using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The security cameras, the office view, the jumpscare view and a spot light per view.
internal sealed partial class GameScene
{
    /// <summary>A security camera: its caption, where it hangs, what it looks at, and the reach of its spot light.</summary>
    internal readonly record struct CameraSpot(string Caption, Vector3 Position, Vector3 LookAt, float LightRadius);

    /// <summary>The security cameras in index order (keys 1 to 9, then 0).</summary>
    internal static readonly CameraSpot[] SecurityCameras =
    [
        new("STAGE", new(0f, 2.5f, 15f), new(0f, 1.3f, 24.5f), 3.2f),
        new("DINING", new(7.6f, 2.9f, 21.6f), new(-2f, 0.6f, 14f), 3.5f),
        new("BACKSTAGE", new(-11.6f, 2.9f, 22.4f), new(-6.5f, 0.6f, 25.5f), 2.8f),
        new("RESTROOMS", new(11.6f, 2.9f, 22.4f), new(6.5f, 0.6f, 25.5f), 2.8f),
        new("STORAGE", new(-13.6f, 2.9f, 12.4f), new(-10f, 0.6f, 16f), 2.6f),
        new("KITCHEN", new(13.6f, 2.9f, 12.4f), new(10f, 0.6f, 16f), 2.6f),
        new("WEST HALL", new(-4.5f, 2.9f, 11.6f), new(-4.5f, 0.6f, 4.5f), 2.2f),
        new("EAST HALL", new(4.5f, 2.9f, 11.6f), new(4.5f, 0.6f, 4.5f), 2.2f),
        new("DUCT", new(0f, 2.9f, 11.7f), new(0f, 0.5f, 7f), 1.6f),
        new("DINING", new(-7.6f, 2.9f, 12.4f), new(3f, 0.6f, 20f), 3.5f),
    ];

    private static readonly Color FeedBackground = new(0.01f, 0.015f, 0.012f);

    private SceneObject[] views = [];
    private SceneObject[] spots = [];
    private CameraBehaviour?[] viewParts = [];
    private screamer? jumpscare;
    private SceneObject jumpscareView = null!;
    private SceneObject officeView = null!;

    /// <summary>The warehouse's cameras: the first watches the office itself, where the monster shows its face.</summary>
    internal static readonly CameraSpot[] WarehouseCameras =
    [
        new("OFFICE", new(-2.75f, 2.3f, 2.2f), new(-1.4f, 1.5f, 3.7f), 1.2f),
        new("DINING", new(7.6f, 2.9f, 21.6f), new(-2f, 0.6f, 14f), 3.5f),
        new("STORAGE", new(-13.6f, 2.9f, 12.4f), new(-10f, 0.6f, 16f), 2.6f),
        new("KITCHEN", new(13.6f, 2.9f, 12.4f), new(10f, 0.6f, 16f), 2.6f),
        new("WEST HALL", new(-4.5f, 2.9f, 11.6f), new(-4.5f, 0.6f, 4.5f), 2.2f),
        new("EAST HALL", new(4.5f, 2.9f, 11.6f), new(4.5f, 0.6f, 4.5f), 2.2f),
        new("STAGE", new(0f, 2.5f, 15f), new(0f, 1.3f, 24.5f), 3.2f),
        new("DUCT", new(0f, 2.9f, 11.7f), new(0f, 0.5f, 7f), 1.6f),
    ];

    private CameraSpot[] Spots => roaming ? WarehouseCameras : SecurityCameras;

    private int CameraCount => Spots.Length;
    private int OfficeIndex => CameraCount;
    private int JumpscareIndex => CameraCount + 1;

    private void Cameras()
    {
        int total = CameraCount + 2;
        views = new SceneObject[total];
        spots = new SceneObject[total];
        viewParts = new CameraBehaviour?[total];
        var cameras = kit.Empty("Security cameras");
        for (int i = 0; i < CameraCount; i++)
        {
            var c = Spots[i];
            var view = kit.Empty($"cam {i + 1}", cameras.Transform);
            SceneKit.View(view, c.Position, c.LookAt, 62f, CameraLook.SecurityFeed, FeedBackground);
            CameraBody(view);
            FeedSound(view, c.Caption);
            views[i] = view;
            spots[i] = SpotFor(i, c);
            // The camera's own housing, seen from the other cameras.
            kit.Shape("housing", world.Transform, MeshKind.Cube, c.Position + new Vector3(0, 0.12f, 0), new Vector3(0.25f, 0.18f, 0.35f), pal.Metal);
        }

        officeView = kit.Empty("office view", cameras.Transform);
        SceneKit.View(officeView, Seat, new Vector3(0f, 1.05f, 6f), 72f, CameraLook.Clean, Color.Black);
        CameraBody(officeView);
        views[OfficeIndex] = officeView;
        // The office's own lamp over the front door: the monitor's light switch works it from the office.
        spots[OfficeIndex] = LightVolume("office door lamp", new Vector3(0f, 2.6f, 5.6f), new Vector3(0f, 0f, 7.5f),
            new Color(1f, 0.9f, 0.7f), 4.5f, 9f, 70f, new Vector3(0f, 0f, 7.5f), 1.3f);

        jumpscareView = kit.Empty("jumpscare view", cameras.Transform);
        SceneKit.View(jumpscareView, JumpscareEye, JumpscareEye + new Vector3(0f, 0f, -2f), 60f, CameraLook.Clean, Color.Black);
        CameraBody(jumpscareView);
        views[JumpscareIndex] = jumpscareView;
        spots[JumpscareIndex] = kit.Empty("jumpscare spot", world.Transform);
        spots[JumpscareIndex].SetActive(false);
        JumpscareHeads();

        foreach (var v in views) v.SetActive(false);
        officeView.SetActive(true);
    }

    // The camera's body for sight tests: a small volume named "Camera" at the view's position, and the
    // source the sighting sound plays from.
    private void CameraBody(SceneObject view)
    {
        var body = kit.Empty("Camera", view.Transform);
        body.Tag = "Camera";
        SceneKit.TriggerSphere(body, Vector3.Zero, 0.15f);
        view.AddComponent<AudioSource>(a => a.Volume = 0.9f);
    }

    // Each room's feed carries the room's own sound, heard while the feed is on the monitor.
    private void FeedSound(SceneObject view, string caption)
    {
        string? clip = caption switch
        {
            "STAGE" or "BACKSTAGE" => SoundNames.StageAir,
            "KITCHEN" => SoundNames.KitchenHum,
            "DUCT" => SoundNames.DuctWind,
            "RESTROOMS" => SoundNames.Water,
            "STORAGE" => SoundNames.RoomTone,
            "DINING" or "WEST HALL" or "EAST HALL" => SoundNames.Buzz,
            _ => null,
        };
        if (clip is null) return;
        var source = kit.Empty("feed sound", view.Transform);
        source.AddComponent<AudioSource>(a =>
        {
            a.Clip = art.Clip(clip);
            a.Loop = true;
            a.PlayOnEnable = true;
            a.Volume = 0.65f;
        });
    }

    private SceneObject SpotFor(int index, CameraSpot c)
    {
        var target = c.LookAt with { Y = 0.9f };
        return LightVolume($"spot {index + 1}", c.Position - new Vector3(0, 0.15f, 0), c.LookAt,
            new Color(0.85f, 0.95f, 1f), 3.2f, Vector3.Distance(c.Position, c.LookAt) + 6f, 55f, target, c.LightRadius);
    }

    /// <summary>A light that pushes bots back: a spot light and a trigger volume tagged "light" around a point.</summary>
    /// <remarks>The object is named "Camera" so it never blocks a camera's sight test.</remarks>
    private SceneObject LightVolume(string caption, Vector3 position, Vector3 lookAt, Color color, float intensity, float range, float angle, Vector3 volumeCenter, float radius)
    {
        _ = caption;
        var light = kit.SpotLight("Camera", world.Transform, position, lookAt, color, intensity, range, angle);
        var o = light.SceneObject;
        o.Tag = "light";
        var local = o.Transform.InverseTransformPoint(volumeCenter);
        SceneKit.TriggerSphere(o, local, radius);
        return o;
    }

    private void JumpscareHeads()
    {
        var heads = JumpscareStage.Build(kit, pal, art, jumpscareView.Transform, JumpscareEye, [BotModel.Bear, BotModel.Hare, BotModel.Chiken, BotModel.Foxy]);
        jumpscare = jumpscareView.AddComponent<screamer>(s =>
        {
            s.BearHead = heads[0];
            s.HareHead = heads[1];
            s.ChickenHead = heads[2];
            s.FoxyHead = heads[3];
            s.ActiveHead = heads[0];
        });
    }

    private static readonly Vector3 JumpscareEye = new(0f, 1.35f, -20f);
}
