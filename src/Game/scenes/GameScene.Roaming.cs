using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The warehouse: one thing roams the building instead of the four. It turns at random in the rooms,
// stands still while its room's camera is watched or it is in plain sight, and ends the night in the office.
internal sealed partial class GameScene
{
    /// <summary>Walking speed of the roaming monster per night number, metres per second.</summary>
    public const float RoamingSpeed = 0.55f;

    private SceneObject roamer = null!;

    /// <summary>The rooms the monster turns in; the numbered ones belong to cameras 1 to 5 of the warehouse.</summary>
    internal static readonly (string Name, Vector4 Area)[] RoamingRooms =
    [
        ("room", Dining), ("room", Storage), ("room", Kitchen), ("room", WestHall), ("room", EastHall), ("room", Stage), ("room", Duct),
        ("room1", Dining), ("room2", Storage), ("room3", Kitchen), ("room4", WestHall), ("room5", EastHall),
    ];

    private void Roaming()
    {
        var volumes = kit.Empty("Rooms");
        // Plain rooms first: with two volumes at once the later one decides whether the monster may walk.
        foreach (var (name, area) in RoamingRooms)
        {
            var o = kit.Empty(name, volumes.Transform, new Vector3((area.X + area.Z) * 0.5f, 1f, (area.Y + area.W) * 0.5f));
            SceneKit.TriggerBox(o, Vector3.Zero, new Vector3(area.Z - area.X - 0.4f, 2f, area.W - area.Y - 0.4f));
        }
        var over = kit.Empty("gameover", volumes.Transform, new Vector3(0f, 1f, 3.6f));
        SceneKit.TriggerBox(over, Vector3.Zero, new Vector3(5.4f, 2f, 3.6f));

        // Each camera's volume follows its view: on only while it is watched.
        for (int i = 0; i < CameraCount; i++)
        {
            var c = Spots[i];
            var volume = kit.Empty("Camera", views[i].Transform);
            volume.Tag = "Camera";
            volume.Transform.Position = c.LookAt with { Y = 1f };
            volume.Transform.Rotation = Quaternion.Identity;
            float reach = c.LightRadius * 1.3f;
            SceneKit.TriggerBox(volume, Vector3.Zero, new Vector3(reach * 2f, 2f, reach * 2f));
        }

        roamer = kit.Empty("enemy");
        roamer.Transform.Position = new Vector3(0f, 1.05f, 19f);
        var figure = kit.Empty("figure", roamer.Transform, new Vector3(0, -1.05f, 0));
        BotLooks.Body(kit, pal, Figure.Roamer, figure.Transform);
        roamer.AddComponent<CharacterMover>(m =>
        {
            m.Radius = 0.4f;
            m.Height = 2f;
            m.Center = Vector3.Zero;
        });
        roamer.AddComponent<AudioSource>(a =>
        {
            a.Clip = art.Clip(SoundNames.Footsteps);
            a.Loop = true;
            a.Volume = 0f;
        });

        // Props that vanish when a camera looks, and toys that hop about when none does.
        Hider("plush", new Vector3(-3.4f, 0.95f, 18f), pal.Hare);
        Hider("spare head", new Vector3(-13.3f, 1.5f, 15.5f), pal.Chiken);
        Hider("mask", new Vector3(11.5f, 1.1f, 14.5f), pal.Foxy);
        var toys = kit.Empty("toys");
        for (int i = 0; i < 4; i++)
        {
            var toy = kit.Box($"toy {i + 1}", toys.Transform, new Vector3(-5f + i * 3.2f, 0.3f, 15f + (i % 2) * 3f), new Vector3(0.35f, 0.35f, 0.35f), i % 2 == 0 ? pal.Curtain : pal.Chiken);
            toy.AddComponent<RigidBody>(b =>
            {
                b.Mass = 6f;
                b.Drag = 1.5f;
                b.IsKinematic = true;
            });
            toy.AddComponent<randommove>();
        }
    }

    private void Hider(string name, Vector3 at, Material material)
    {
        var spot = kit.Empty(name, world.Transform, at);
        SceneKit.TriggerSphere(spot, Vector3.Zero, 0.4f);
        var thing = kit.Shape("thing", spot.Transform, MeshKind.Sphere, Vector3.Zero, new Vector3(0.4f, 0.45f, 0.4f), material);
        kit.Shape("eye", thing.Transform, MeshKind.Sphere, new Vector3(-0.2f, 0.1f, 0.45f), new Vector3(0.15f, 0.15f, 0.08f), pal.Eyes);
        kit.Shape("eye", thing.Transform, MeshKind.Sphere, new Vector3(0.2f, 0.1f, 0.45f), new Vector3(0.15f, 0.15f, 0.08f), pal.Eyes);
        spot.AddComponent<hide>(h => h.hidden = thing);
    }

    // Called once the night controller exists: the monster needs it.
    private void RoamingController()
    {
        roamer.AddComponent<Enemy>(e =>
        {
            e.controlCam = cc;
            e.scream = art.Clip(SoundNames.Scream);
            e.speedMove = RoamingSpeed;
        });
    }
}
