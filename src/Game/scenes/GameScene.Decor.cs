using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

// What makes the building a place: tables and party hats, a stage with its curtain, kitchen counters,
// shelves of spare parts, dim and failing lights, a dripping sink, and sounds from nowhere.
internal sealed partial class GameScene
{
    private static readonly Color Sodium = new(1f, 0.7f, 0.42f);
    private static readonly Color Tube = new(0.75f, 0.9f, 1f);
    private static readonly string[] AmbientNames = [SoundNames.Ambient1, SoundNames.Ambient2, SoundNames.Ambient3, SoundNames.Ambient4];

    private void Furniture()
    {
        var room = kit.Empty("Furniture").Transform;
        // Dining hall: two long party tables.
        foreach (float x in new[] { -3.4f, 3.4f })
        {
            kit.Box("party table", room, new Vector3(x, 0.72f, 17f), new Vector3(1.3f, 0.08f, 6f), pal.Paper);
            foreach (float z in new[] { 14.6f, 19.4f })
                kit.Box("table leg", room, new Vector3(x, 0.36f, z), new Vector3(0.12f, 0.72f, 0.12f), pal.Metal, solid: false);
            for (int i = 0; i < 5; i++)
            {
                float z = 14.8f + i * 1.1f;
                kit.Shape("party hat", room, MeshKind.Cylinder, new Vector3(x + (i % 2 == 0 ? -0.35f : 0.35f), 0.86f, z), new Vector3(0.12f, 0.1f, 0.12f), i % 2 == 0 ? pal.Curtain : pal.Chiken);
                kit.Shape("plate", room, MeshKind.Cylinder, new Vector3(x + (i % 2 == 0 ? 0.3f : -0.3f), 0.77f, z), new Vector3(0.22f, 0.01f, 0.22f), pal.Paper);
            }
        }
        // Stage: speakers, a star on the curtain, a dead spotlight rig.
        kit.Box("speaker", room, new Vector3(-3.8f, StageRise + 0.6f, 26.2f), new Vector3(0.7f, 1.2f, 0.6f), pal.Dark);
        kit.Box("speaker", room, new Vector3(3.8f, StageRise + 0.6f, 26.2f), new Vector3(0.7f, 1.2f, 0.6f), pal.Dark);
        kit.Shape("star", room, MeshKind.Cube, new Vector3(0, 2.3f, 26.85f), new Vector3(0.9f, 0.9f, 0.02f), pal.Chiken, new Vector3(0, 0, 45f));
        kit.Shape("rig", room, MeshKind.Cube, new Vector3(0, 3.0f, 23f), new Vector3(8.5f, 0.08f, 0.08f), pal.Metal);
        kit.Shape("banner", room, MeshKind.Cube, new Vector3(0, 2.95f, 22.3f), new Vector3(5f, 0.4f, 0.02f), pal.Poster);
        // Kitchen: counters and a stove.
        kit.Box("counter", room, new Vector3(13.4f, 0.45f, 15f), new Vector3(0.9f, 0.9f, 5f), pal.Metal);
        kit.Box("stove", room, new Vector3(10.5f, 0.45f, 17.4f), new Vector3(1.6f, 0.9f, 0.8f), pal.Metal);
        // Storage: shelves.
        kit.Box("shelf", room, new Vector3(-13.5f, 1.1f, 15f), new Vector3(0.7f, 2.2f, 4f), pal.Wood);
        kit.Box("boxes", room, new Vector3(-9f, 0.4f, 12.8f), new Vector3(1f, 0.8f, 0.8f), pal.Wood);
        // Backstage: a work table with spare heads, and a suit on a stand.
        kit.Box("work table", room, new Vector3(-9f, 0.75f, 26.3f), new Vector3(3f, 0.08f, 0.9f), pal.Wood);
        kit.Shape("spare head", room, MeshKind.Sphere, new Vector3(-9.8f, 1.0f, 26.3f), new Vector3(0.4f, 0.4f, 0.38f), pal.Hare);
        kit.Shape("spare head", room, MeshKind.Sphere, new Vector3(-8.3f, 1.0f, 26.3f), new Vector3(0.45f, 0.42f, 0.4f), pal.Bear);
        // Restrooms: stalls and sinks.
        for (int i = 0; i < 3; i++)
            kit.Box("stall", room, new Vector3(7f + i * 1.6f, 1.0f, 26.2f), new Vector3(0.06f, 2f, 1.4f), pal.Metal);
        kit.Box("sink", room, new Vector3(11.6f, 0.8f, 24f), new Vector3(0.6f, 0.2f, 1.8f), pal.Paper);
        // Halls: posters, a bench.
        kit.Shape("poster", room, MeshKind.Cube, new Vector3(-5.88f, 1.6f, 8f), new Vector3(0.02f, 0.9f, 0.6f), pal.Poster);
        kit.Shape("poster", room, MeshKind.Cube, new Vector3(5.88f, 1.6f, 9f), new Vector3(0.02f, 0.9f, 0.6f), pal.Poster);
    }

    private static void Flicker(Light light, float minI, float maxI, float minR, float maxR)
    {
        var baseColor = light.Color;
        light.SceneObject.AddComponent<FlickerLight>(f =>
        {
            f.minIntens = minI;
            f.maxIntens = maxI;
            f.minRange = minR;
            f.maxRange = maxR;
            f.col_Main = baseColor;
            f.col_Blend1 = baseColor;
            f.col_Blend2 = Color.Lerp(baseColor, new Color(1f, 0.4f, 0.3f), 0.4f);
            f.lampSpeed = 0.08f;
        });
    }

    private void Decor()
    {
        var lights = kit.Empty("Lights").Transform;
        // Dim work lights; two of them failing.
        kit.PointLight("stage light", lights, new Vector3(0, 2.9f, 24.8f), new Color(1f, 0.55f, 0.5f), 2.40f, 9.0f);
        var dining = kit.PointLight("dining light", lights, new Vector3(0, 2.9f, 17f), Sodium, 1.76f, 11.0f);
        Flicker(dining, 0.9f, 2.2f, 9f, 12f);
        kit.PointLight("backstage light", lights, new Vector3(-8.5f, 2.8f, 24.5f), Tube, 1.28f, 7.0f);
        kit.PointLight("restrooms light", lights, new Vector3(8.5f, 2.8f, 24.5f), Tube, 1.44f, 7.0f);
        kit.PointLight("storage light", lights, new Vector3(-11f, 2.8f, 15f), Sodium, 1.12f, 7.0f);
        var kitchen = kit.PointLight("kitchen light", lights, new Vector3(11f, 2.8f, 15f), Tube, 1.60f, 8.0f);
        Flicker(kitchen, 0.2f, 2.0f, 4f, 8f);
        kit.PointLight("west hall light", lights, new Vector3(-4.5f, 2.8f, 8f), Sodium, 0.96f, 7.0f);
        kit.PointLight("east hall light", lights, new Vector3(4.5f, 2.8f, 8f), Sodium, 0.96f, 7.0f);
        kit.PointLight("duct light", lights, new Vector3(0, 2.6f, 9f), new Color(0.5f, 0.9f, 0.6f), 0.80f, 5.0f);

        // A blinking exit sign over the front door, seen down the duct.
        var sign = kit.Shape("exit sign", lights, MeshKind.Cube, new Vector3(0f, 2.55f, 6.12f), new Vector3(0.6f, 0.2f, 0.05f),
            new Material("exit") { Color = new Color(0.2f, 1f, 0.3f), EmissionColor = new Color(0.1f, 0.9f, 0.2f), Lit = false });
        var blinker = kit.Empty("exit blinker", lights);
        blinker.AddComponent<active>(a => a.cur = sign);

        // Water on the restroom floor, slowly moving.
        var puddle = kit.Shape("puddle", lights, MeshKind.Cube, new Vector3(10.4f, 0.01f, 24.4f), new Vector3(2.2f, 0.01f, 1.6f), pal.Water);
        puddle.AddComponent<UVScroller_water>(u => u.scrollSpeed = 0.05f);
        puddle.AddComponent<SetRenderQueue>(q => q.queue = Material.TransparentQueue);

        // Props that change while no camera watches them: the spare heads on the backstage shelf.
        var heads = kit.Empty("spare parts", lights, new Vector3(-6f, 0f, 26.4f));
        var variants = new SceneObject[3];
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i] = kit.Empty($"variant {i}", heads.Transform);
            variants[i].Transform.Position = new Vector3(-6f, 0f, 26.4f);
        }
        kit.Shape("head", variants[0].Transform, MeshKind.Sphere, new Vector3(0, 1.0f, 0), new Vector3(0.45f, 0.45f, 0.42f), pal.Chiken);
        kit.Shape("head", variants[1].Transform, MeshKind.Sphere, new Vector3(0.5f, 0.3f, 0), new Vector3(0.45f, 0.45f, 0.42f), pal.Chiken);
        kit.Shape("eye", variants[1].Transform, MeshKind.Sphere, new Vector3(0.5f, 0.34f, 0.2f), new Vector3(0.06f, 0.06f, 0.03f), pal.Eyes);
        kit.Shape("torso", variants[2].Transform, MeshKind.Capsule, new Vector3(0, 0.8f, 0), new Vector3(0.5f, 0.8f, 0.4f), pal.Foxy);
        variants[1].SetActive(false);
        variants[2].SetActive(false);
        heads.AddComponent<prefabchanger>(p => p.prefab = variants);

        // Fog distances, and the ambience: one of four distant sounds at a time.
        var weather = kit.Empty("fog");
        weather.AddComponent<fog>(f =>
        {
            f.fogStart = 4f;
            f.fogend = 22f;
        });
        var ambience = kit.Empty("ambience");
        var sounds = new SceneObject[4];
        for (int i = 0; i < sounds.Length; i++)
        {
            sounds[i] = kit.Empty($"ambient {i + 1}", ambience.Transform);
            var clip = art.Clip(AmbientNames[i]);
            sounds[i].AddComponent<AudioSource>(a =>
            {
                a.Clip = clip;
                a.PlayOnEnable = true;
                a.Volume = 0.35f;
            });
            sounds[i].SetActive(false);
        }
        ambience.AddComponent<rndsound>(r => r.sound = sounds);
    }
}
