using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The extras scene (build index 3, "extras"): the four animatronics and the warehouse's roaming thing,
/// one at a time on a turntable in a dark room under a single spot light, with the keys to pick a figure
/// and to play its jumpscare. Reached from the menu once night 1 has been survived.
/// </summary>
internal static class ExtrasScene
{
    /// <summary>The scene's name in the scene list.</summary>
    public const string Name = "extras";

    /// <summary>Build index of the scene.</summary>
    public const int Index = 3;

    /// <summary>The figures in key order and the names shown under them.</summary>
    internal static readonly (Figure Figure, string Name)[] Cast =
    [
        (Figure.Hare, "THE HARE"),
        (Figure.Foxy, "THE FOX"),
        (Figure.Bear, "THE BEAR"),
        (Figure.Chiken, "THE CHICKEN"),
        (Figure.Roamer, "THE THING IN THE WAREHOUSE"),
    ];

    private static readonly Vector3 ScareEye = new(0f, 1.35f, -40f);

    /// <summary>Builds the scene into the runtime.</summary>
    public static void Build(Runtime runtime)
    {
        var kit = new SceneKit(runtime);
        var art = new SceneArt(runtime);
        var pal = new ScenePalette(art);
        runtime.Rendering.AmbientColor = new Color(0.025f, 0.025f, 0.035f);
        runtime.Rendering.Fog.Enabled = false;

        var room = kit.Empty("extras room");
        kit.Box("floor", room.Transform, new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 12f), pal.Floor, solid: false);
        kit.Box("back wall", room.Transform, new Vector3(0f, 2.5f, 3.5f), new Vector3(12f, 5f, 0.2f), pal.Curtain, solid: false);
        kit.SpotLight("key light", room.Transform, new Vector3(0.9f, 3.8f, -2.2f), new Vector3(0f, 1.3f, 0f), new Color(1f, 0.93f, 0.82f), 3.6f, 9f, 62f);
        kit.PointLight("rim light", room.Transform, new Vector3(-1.2f, 2.4f, 1.4f), new Color(0.45f, 0.5f, 1f), 1.8f, 3.5f);
        kit.PointLight("floor glow", room.Transform, new Vector3(0.8f, 0.3f, -0.8f), new Color(0.9f, 0.25f, 0.15f), 0.8f, 2.5f);

        var turntable = kit.Empty("turntable", room.Transform);
        kit.Shape("plinth", turntable.Transform, MeshKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(1.6f, 0.04f, 1.6f), pal.Metal);
        var figures = new SceneObject[Cast.Length];
        for (int i = 0; i < Cast.Length; i++)
        {
            var figure = kit.Empty(Cast[i].Name, turntable.Transform, new Vector3(0f, 0.08f, 0f));
            figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); // facing the lens
            BotLooks.Body(kit, pal, Cast[i].Figure, figure.Transform);
            // A slow sway of the head and arms while it turns.
            figure.AddComponent<ClipPlayer>(p =>
            {
                BotLooks.Clips(p);
                p.DefaultClip = BotLooks.StandBy;
                p.PlayAutomatically = true;
            });
            figures[i] = figure;
        }

        var gallery = kit.Empty("extras view");
        SceneKit.View(gallery, new Vector3(0f, 1.3f, -4.4f), new Vector3(0f, 1.12f, 0f), 42f, CameraLook.Clean, Color.Black);
        var scare = kit.Empty("extras jumpscare view");
        SceneKit.View(scare, ScareEye, ScareEye + new Vector3(0f, 0f, -2f), 60f, CameraLook.Clean, Color.Black);
        var heads = JumpscareStage.Build(kit, pal, art, scare.Transform, ScareEye, [.. Cast.Select(c => c.Figure)]);

        var canvas = kit.Canvas("Extras UI", 10);
        var captions = kit.Empty("captions", canvas.Transform);
        var band = kit.Rect("caption band", captions.Transform, 0, 590, 1280, 130);
        SceneKit.Image(band, null, new Color(0f, 0f, 0f, 0.72f));
        var name = kit.Label("name", captions.Transform, 0, 600, 1280, 50, "", 40, GameScene.Ink);
        kit.Label("keys", captions.Transform, 0, 660, 1280, 36, "1-5  PICK      J  JUMPSCARE      ESC  BACK", 24, GameScene.Dim);

        kit.Empty("ExtrasGallery").AddComponent<ExtrasGallery>(g =>
        {
            g.figures = figures;
            g.names = [.. Cast.Select(c => c.Name)];
            g.heads = heads;
            g.nameLabel = name;
            g.turntable = turntable.Transform;
            g.galleryView = gallery;
            g.scareView = scare;
            g.captions = captions;
        });
    }
}
