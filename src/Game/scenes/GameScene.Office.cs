using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// The office: desk, phone, wall clock, the three doors, the flashlight and the attack trigger.
internal sealed partial class GameScene
{
    /// <summary>Door animator states: open and close of the left, right and third door.</summary>
    public static readonly string[] DoorStates = ["opendoorN3l", "closedoorN3l", "opendoorN3", "closedoorN3", "opendoorN3r", "closedoorN3r"];

    /// <summary>How far a door panel slides up into the wall when open, metres.</summary>
    public const float DoorLift = 2.45f;

    private StateAnimator doorLeft = null!, doorRight = null!, doorThird = null!;
    private StateAnimator officeAnimator = null!;
    private SceneObject flashlight = null!;
    private SceneObject attack = null!;
    private SceneObject rewardTemplate = null!;
    private ScreenFeed crtScreen = null!;

    private void OfficeRoom()
    {
        var office = kit.Empty("Office").Transform;
        // Desk with the old CRT, papers and a fan.
        kit.Box("desk", office, new Vector3(0, 0.75f, 2.1f), new Vector3(2.8f, 0.08f, 0.9f), pal.Wood);
        kit.Box("desk front", office, new Vector3(0, 0.4f, 2.52f), new Vector3(2.8f, 0.7f, 0.06f), pal.Wood);
        kit.Shape("desk edge", office, MeshKind.Cube, new Vector3(0, 0.705f, 1.65f), new Vector3(2.82f, 0.04f, 0.04f), pal.Dark);
        var crt = kit.Empty("monitor", office, new Vector3(-0.95f, 1.0f, 2.25f));
        crt.Transform.LocalEulerAngles = new Vector3(0, 24f, 0);
        kit.Shape("case", crt.Transform, MeshKind.Cube, new Vector3(0, 0, 0.05f), new Vector3(0.5f, 0.42f, 0.4f), pal.Metal);
        // The tube's back tapers away from the face.
        kit.Shape("tube", crt.Transform, MeshKind.Cube, new Vector3(0, -0.01f, 0.32f), new Vector3(0.34f, 0.3f, 0.2f), pal.Dark);
        kit.Shape("bezel", crt.Transform, MeshKind.Cube, new Vector3(0, 0.01f, -0.16f), new Vector3(0.47f, 0.39f, 0.02f), pal.Dark);
        // The window shows the camera watched last on the glass; the drawn picture stands in until then.
        crtScreen = kit.Shape("glass", crt.Transform, MeshKind.Quad, new Vector3(0, 0.02f, -0.172f), new Vector3(0.38f, 0.29f, 1f), pal.CrtFace).AddComponent<ScreenFeed>();
        kit.Shape("power lamp", crt.Transform, MeshKind.Cube, new Vector3(0.19f, -0.17f, -0.175f), new Vector3(0.02f, 0.012f, 0.01f), pal.Bulb);
        kit.Shape("stand", crt.Transform, MeshKind.Cube, new Vector3(0, -0.22f, 0.05f), new Vector3(0.3f, 0.03f, 0.28f), pal.Dark);
        // The screen's glow on the desk and the wall behind.
        kit.PointLight("monitor glow", crt.Transform, new Vector3(0, 0.05f, -0.45f), new Color(0.35f, 0.9f, 0.55f), 0.5f, 2.4f);
        // Cables: from the monitor's back over the desk's edge to the floor, and along the wall.
        kit.Shape("cable", office, MeshKind.Cube, new Vector3(-0.8f, 0.8f, 2.5f), new Vector3(0.03f, 0.02f, 0.3f), pal.Cable, new Vector3(0, 20f, 0));
        kit.Shape("cable", office, MeshKind.Cube, new Vector3(-0.75f, 0.42f, 2.57f), new Vector3(0.03f, 0.76f, 0.03f), pal.Cable, new Vector3(0, 0, 4f));
        kit.Shape("cable", office, MeshKind.Cube, new Vector3(-1.8f, 0.02f, 2.62f), new Vector3(2.1f, 0.025f, 0.03f), pal.Cable);
        kit.Shape("cable", office, MeshKind.Cube, new Vector3(0.9f, 0.02f, 2.66f), new Vector3(3.3f, 0.025f, 0.03f), pal.Cable);
        kit.Shape("plug strip", office, MeshKind.Cube, new Vector3(1.2f, 0.03f, 2.7f), new Vector3(0.3f, 0.04f, 0.07f), pal.Paper);
        kit.Shape("papers", office, MeshKind.Cube, new Vector3(0.25f, 0.8f, 1.95f), new Vector3(0.4f, 0.01f, 0.3f), pal.Paper, new Vector3(0, -12f, 0));
        kit.Shape("papers", office, MeshKind.Cube, new Vector3(0.32f, 0.795f, 2.05f), new Vector3(0.34f, 0.008f, 0.28f), pal.Poster, new Vector3(0, 9f, 0));
        kit.Shape("cup", office, MeshKind.Cylinder, new Vector3(0.75f, 0.84f, 1.85f), new Vector3(0.08f, 0.06f, 0.08f), pal.Paper);
        kit.Shape("coffee ring", office, MeshKind.Cylinder, new Vector3(0.55f, 0.792f, 1.95f), new Vector3(0.09f, 0.002f, 0.09f), pal.Grime);
        var fan = kit.Empty("fan", office, new Vector3(1.15f, 0.8f, 2.3f));
        fan.Transform.LocalEulerAngles = new Vector3(0, -30f, 0);
        kit.Shape("fan base", fan.Transform, MeshKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.02f, 0.16f), pal.Metal);
        kit.Shape("fan post", fan.Transform, MeshKind.Cylinder, new Vector3(0, 0.14f, 0), new Vector3(0.025f, 0.12f, 0.025f), pal.Metal);
        kit.Shape("fan motor", fan.Transform, MeshKind.Cylinder, new Vector3(0, 0.3f, 0.05f), new Vector3(0.08f, 0.04f, 0.08f), pal.Dark, new Vector3(90f, 0, 0));
        // The blades turn behind a guard of a few thin rings.
        var blades = kit.Empty("fan blades", fan.Transform, new Vector3(0, 0.3f, -0.01f));
        for (int i = 0; i < 3; i++)
            kit.Shape("blade", blades.Transform, MeshKind.Cube, Vector3.Zero, new Vector3(0.07f, 0.2f, 0.004f), pal.Metal, new Vector3(0, 0, i * 120f)).Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0.1f, 0), System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI * 2f / 3f));
        blades.AddComponent<Turning>(t => t.degreesPerSecond = 900f);
        foreach (float r in new[] { 0.24f, 0.16f })
            kit.Shape("fan guard", fan.Transform, MeshKind.Cylinder, new Vector3(0, 0.3f, -0.04f), new Vector3(r, 0.004f, r), pal.Metal, new Vector3(90f, 0, 0));

        // Posters and drawings by children, lit by the desk lamp; grime in the corners and down the walls.
        kit.Shape("poster", office, MeshKind.Cube, new Vector3(-2.88f, 1.6f, 1.6f), new Vector3(0.02f, 0.9f, 0.65f), pal.Poster);
        kit.Shape("poster", office, MeshKind.Cube, new Vector3(2.88f, 1.5f, 1.8f), new Vector3(0.02f, 0.7f, 0.9f), pal.Poster);
        kit.Shape("drawing", office, MeshKind.Cube, new Vector3(1.7f, 1.7f, 5.88f), new Vector3(0.5f, 0.4f, 0.02f), pal.Drawing, new Vector3(0, 180f, 4f));
        kit.Shape("drawing", office, MeshKind.Cube, new Vector3(2.2f, 1.25f, 5.88f), new Vector3(0.42f, 0.34f, 0.02f), pal.Drawing, new Vector3(0, 180f, -7f));
        kit.Shape("drawing", office, MeshKind.Cube, new Vector3(-2.88f, 1.35f, 2.5f), new Vector3(0.02f, 0.36f, 0.45f), pal.Drawing, new Vector3(-5f, 90f, 0));
        kit.Shape("stain", office, MeshKind.Cube, new Vector3(-2.1f, 0.005f, 5.3f), new Vector3(0.9f, 0.004f, 0.6f), pal.Grime, new Vector3(0, 25f, 0));
        kit.Shape("stain", office, MeshKind.Cube, new Vector3(2.4f, 0.005f, 0.9f), new Vector3(0.5f, 0.004f, 0.7f), pal.Grime, new Vector3(0, -10f, 0));

        // The phone, which the office animator shakes while it rings.
        var phone = kit.Empty("phone", office, new Vector3(-0.2f, 0.8f, 1.85f));
        kit.Shape("phone base", phone.Transform, MeshKind.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.22f, 0.06f, 0.16f), pal.Dark);
        var handset = kit.Shape("handset", phone.Transform, MeshKind.Capsule, new Vector3(0, 0.09f, 0), new Vector3(0.06f, 0.12f, 0.06f), pal.Dark, new Vector3(0, 0, 90f));
        _ = handset;
        var ringLamp = kit.Shape("ring lamp", phone.Transform, MeshKind.Sphere, new Vector3(0.09f, 0.07f, -0.06f), new Vector3(0.03f, 0.03f, 0.03f), pal.Bulb);
        ringLamp.SetActive(false);
        phone.AddComponent<AudioSource>(a => a.Volume = 1f);
        officeAnimator = phone.AddComponent<StateAnimator>(a =>
        {
            a.AddState("idle");
            a.AddState("phoneRing", PhoneRingClip(), "idle");
            a.DefaultState = "idle";
        });

        // Desk lamp: the office's one warm light, flickering.
        var lamp = kit.PointLight("desk lamp", office, new Vector3(0.2f, 2.5f, 2.4f), new Color(1f, 0.78f, 0.5f), 1.8f, 8f);
        kit.Shape("lamp shade", office, MeshKind.Cylinder, new Vector3(0.2f, 2.62f, 2.4f), new Vector3(0.4f, 0.1f, 0.4f), pal.Metal);
        kit.Shape("bulb", office, MeshKind.Sphere, new Vector3(0.2f, 2.52f, 2.4f), new Vector3(0.12f, 0.12f, 0.12f), pal.Bulb);
        Flicker(lamp, 0.9f, 1.5f, 5.5f, 7.5f);
        // A tired tube over the door side of the room: the steady light the office camera sees by.
        kit.PointLight("office tube", office, new Vector3(0f, 2.72f, 4.2f), Tube, 0.9f, 6.5f);
        kit.Shape("tube fitting", office, MeshKind.Cube, new Vector3(0f, 2.77f, 4.2f), new Vector3(1.2f, 0.05f, 0.16f), pal.Metal);
        kit.Shape("tube", office, MeshKind.Cube, new Vector3(0f, 2.735f, 4.2f), new Vector3(1.1f, 0.03f, 0.05f), pal.Bulb);

        OfficeSounds(office);
        WallClock(office);
        Flashlight();
        AttackTrigger();
        RewardTemplate();
    }

    // The room is never still: mains hum, the desk fan and the building's own air, looping at lengths
    // that never line up, under the distant one-off sounds.
    private void OfficeSounds(Transform office)
    {
        var room = kit.Empty("office sounds", office);
        foreach (var (clip, volume) in new[] { (SoundNames.OfficeHum, 0.5f), (SoundNames.OfficeFan, 0.45f), (SoundNames.RoomTone, 0.7f) })
        {
            var layer = kit.Empty(clip, room.Transform);
            layer.AddComponent<AudioSource>(a =>
            {
                a.Clip = art.Clip(clip);
                a.Loop = true;
                a.PlayOnEnable = true;
                a.Volume = volume;
            });
        }
    }

    /// <summary>Seconds one ringing of the phone lasts: three double rings.</summary>
    public const float PhoneRingSeconds = 8.4f;

    // The phone shakes and its lamp blinks while it rings; it rings three times, as a phone left to ring does.
    private AnimationClip PhoneRingClip()
    {
        var clip = new AnimationClip("phoneRing", PhoneRingSeconds);
        var ring = art.Clip(SoundNames.PhoneRing);
        for (int r = 0; r < 3; r++)
        {
            float start = r * 2.8f;
            for (int i = 0; i <= 24; i++)
            {
                float t = start + i * 0.1f;
                float z = i % 2 == 0 ? 0f : (i % 4 == 1 ? 6f : -6f);
                if (i == 24) z = 0f;
                clip.AddRotationKey("handset", t, new Vector3(0, 0, 90f + z));
                if (i % 6 == 0) clip.AddActiveKey("ring lamp", t, i % 12 == 0 && i < 24);
            }
            clip.AddEvent(start, o => o.GetComponent<AudioSource>()?.PlayOneShot(ring, 1f));
        }
        clip.AddEvent(PhoneRingSeconds, o => o.Transform.Find("ring lamp")?.SceneObject.SetActive(false));
        return clip;
    }

    private void WallClock(Transform office)
    {
        var clock = kit.Empty("wall clock", office, new Vector3(-1.6f, 2.2f, 5.86f));
        clock.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        kit.Shape("face", clock.Transform, MeshKind.Cylinder, Vector3.Zero, new Vector3(0.46f, 0.02f, 0.46f), pal.Paper);
        kit.Shape("rim", clock.Transform, MeshKind.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(0.5f, 0.015f, 0.5f), pal.Dark);
        foreach (var (name, length, width) in new[] { ("arrow_hour", 0.12f, 0.025f), ("arrow_min", 0.19f, 0.018f), ("arrow_sec", 0.21f, 0.008f) })
        {
            var hand = kit.Empty(name, clock.Transform, new Vector3(0, -0.03f, 0));
            kit.Shape("hand", hand.Transform, MeshKind.Cube, new Vector3(0, 0, length * 0.5f), new Vector3(width, 0.005f, length), name == "arrow_sec" ? pal.Beak : pal.Dark);
        }
        clock.AddComponent<ClockScript>(c =>
        {
            c.useRealTime = false;
            c.customHours = 0;
            c.customMinutes = 0;
            // Close to the night clock: eight hours pass in a little over three minutes.
            c.timeScale = 100f;
        });
    }

    private void Flashlight()
    {
        var light = kit.SpotLight("Camera", world.Transform, Seat + new Vector3(0, -0.1f, 0.2f), new Vector3(0, 0.6f, 6f), new Color(1f, 0.97f, 0.85f), 3.5f, 14f, 70f);
        flashlight = light.SceneObject;
        flashlight.Tag = "light";
        // The beam reaches out of each door onto the approach.
        foreach (var p in new[] { new Vector3(-4.4f, 1f, 4.3f), new Vector3(4.4f, 1f, 4.3f), new Vector3(0f, 1f, 7.2f) })
            SceneKit.TriggerSphere(flashlight, flashlight.Transform.InverseTransformPoint(p), 1.3f);
        flashlight.SetActive(false);
    }

    private void AttackTrigger()
    {
        attack = kit.Empty("attack", world.Transform, new Vector3(0, 1f, 4.4f));
        SceneKit.TriggerBox(attack, Vector3.Zero, new Vector3(5.2f, 2f, 2.6f));
        attack.AddComponent<lose>();
    }

    // What the phone call gives: the copy runs its reward once, then goes.
    private void RewardTemplate()
    {
        var shelf = kit.Empty("templates");
        shelf.SetActive(false);
        rewardTemplate = kit.Empty("phone reward", shelf.Transform);
        rewardTemplate.AddComponent<AudioSource>(a => a.Clip = art.Clip(SoundNames.Win));
        rewardTemplate.AddComponent<PhoneReward>();
        rewardTemplate.AddComponent<phonering>();
    }

    private void Doors()
    {
        doorLeft = Door("door left", new Vector3(-3f, 0f, 4.3f), new Vector3(0.14f, DoorTop, 1.4f), "opendoorN3l", "closedoorN3l");
        doorRight = Door("door right", new Vector3(3f, 0f, 4.3f), new Vector3(0.14f, DoorTop, 1.4f), "opendoorN3", "closedoorN3");
        doorThird = Door("door front", new Vector3(0f, 0f, 6f), new Vector3(1.4f, DoorTop, 0.14f), "opendoorN3r", "closedoorN3r");
    }

    // A steel shutter that slides up into the wall. Closed, its solid panel stops a bot's path at the door.
    private StateAnimator Door(string name, Vector3 at, Vector3 size, string openState, string closeState)
    {
        var door = kit.Empty(name, world.Transform, at);
        var panel = kit.Box("panel", door.Transform, new Vector3(0, size.Y * 0.5f, 0), size, pal.Steel);
        // A shutter of ribbed slats with a band of hazard stripes along its foot (in the panel's unit space).
        kit.Shape("stripe", panel.Transform, MeshKind.Cube, new Vector3(0, -0.43f, 0), new Vector3(1.04f, 0.1f, 1.04f), pal.Hazard);
        for (int i = 0; i < 9; i++)
            kit.Shape("slat", panel.Transform, MeshKind.Cube, new Vector3(0, -0.3f + i * 0.095f, 0), new Vector3(1.03f, 0.012f, 1.03f), pal.Metal);
        kit.Shape("frame", door.Transform, MeshKind.Cube, new Vector3(0, DoorTop + 0.05f, 0), size with { Y = 0.1f } * 1.05f, pal.Dark);
        var source = door.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        var clunk = art.Clip(SoundNames.Door);
        var rattle = art.Clip(SoundNames.DoorOpen);
        var open = new AnimationClip(openState, 0.35f)
            .AddPositionKey("panel", 0f, new Vector3(0, size.Y * 0.5f, 0))
            .AddPositionKey("panel", 0.35f, new Vector3(0, size.Y * 0.5f + DoorLift, 0))
            .AddEvent(0f, o => o.GetComponent<AudioSource>()?.PlayOneShot(rattle, 0.8f));
        var close = new AnimationClip(closeState, 0.25f)
            .AddPositionKey("panel", 0f, new Vector3(0, size.Y * 0.5f + DoorLift, 0))
            .AddPositionKey("panel", 0.25f, new Vector3(0, size.Y * 0.5f, 0))
            .AddEvent(0f, o => o.GetComponent<AudioSource>()?.PlayOneShot(clunk, 1f));
        _ = source;
        return door.AddComponent<StateAnimator>(a =>
        {
            a.AddState("idle");
            a.AddState(openState, open);
            a.AddState(closeState, close);
            a.DefaultState = "idle";
            a.KeepStateOnDisable = true;
        });
    }
}
