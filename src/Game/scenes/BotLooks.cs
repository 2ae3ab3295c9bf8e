using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The four animatronics drawn from primitives, each with its own outline: the hare tall with long ears,
/// the fox lean with a snout and a tail, the bear broad with a top hat, the chicken round with a beak.
/// All have self-lit eyes. Limbs hang on pivots the walking clips turn.
/// </summary>
internal static class BotLooks
{
    /// <summary>Clip names the bot controller plays.</summary>
    public const string Walking = "Walking", Running = "Running", RunsAndScream = "RunsAndScream", StandBy = "StandBy";

    private static Material BodyOf(ScenePalette pal, BotModel model) => model switch
    {
        BotModel.Hare => pal.Hare,
        BotModel.Foxy => pal.Foxy,
        BotModel.Bear => pal.Bear,
        _ => pal.Chiken,
    };

    /// <summary>Builds a bot's body under <paramref name="root"/> (its feet at the root's origin, facing +Z).</summary>
    public static void Body(SceneKit kit, ScenePalette pal, BotModel model, Transform root)
    {
        var body = BodyOf(pal, model);
        float width = model switch { BotModel.Bear => 0.78f, BotModel.Chiken => 0.72f, BotModel.Foxy => 0.5f, _ => 0.52f };
        float hip = model == BotModel.Hare ? 1.0f : 0.9f;
        float torso = model switch { BotModel.Hare => 0.85f, BotModel.Bear => 0.8f, _ => 0.72f };

        foreach (var (name, x) in new[] { ("legL", -width * 0.28f), ("legR", width * 0.28f) })
        {
            var pivot = kit.Empty(name, root, new Vector3(x, hip, 0f));
            kit.Shape("leg", pivot.Transform, MeshKind.Capsule, new Vector3(0, -hip * 0.5f, 0), new Vector3(0.17f, hip * 0.52f, 0.17f), body);
            kit.Shape("foot", pivot.Transform, MeshKind.Cube, new Vector3(0, -hip + 0.05f, 0.08f), new Vector3(0.2f, 0.1f, 0.32f), pal.Dark);
        }

        var chest = kit.Shape("torso", root, model == BotModel.Chiken ? MeshKind.Sphere : MeshKind.Capsule,
            new Vector3(0, hip + torso * 0.5f, 0), new Vector3(width, torso, width * 0.7f), body);
        _ = chest;
        kit.Shape("belly", root, MeshKind.Sphere, new Vector3(0, hip + torso * 0.42f, width * 0.26f), new Vector3(width * 0.7f, torso * 0.7f, width * 0.3f), pal.Belly);
        if (model == BotModel.Chiken)
            kit.Shape("bib", root, MeshKind.Cube, new Vector3(0, hip + torso * 0.72f, width * 0.34f), new Vector3(0.36f, 0.26f, 0.02f), pal.Paper, new Vector3(-10f, 0, 0));
        if (model == BotModel.Foxy)
            kit.Shape("tail", root, MeshKind.Capsule, new Vector3(0, hip + 0.05f, -0.42f), new Vector3(0.16f, 0.4f, 0.16f), body, new Vector3(-55f, 0, 0));

        float shoulder = hip + torso * 0.92f;
        foreach (var (name, x) in new[] { ("armL", -width * 0.62f), ("armR", width * 0.62f) })
        {
            var pivot = kit.Empty(name, root, new Vector3(x, shoulder, 0f));
            kit.Shape("arm", pivot.Transform, MeshKind.Capsule, new Vector3(0, -0.36f, 0), new Vector3(0.14f, 0.38f, 0.14f), body);
            kit.Shape("hand", pivot.Transform, MeshKind.Sphere, new Vector3(0, -0.78f, 0.02f), new Vector3(0.16f, 0.16f, 0.16f), pal.Dark);
        }

        var headPivot = kit.Empty("head", root, new Vector3(0, shoulder + 0.08f, 0.02f));
        Head(kit, pal, model, headPivot.Transform, Vector3.Zero, screaming: false);
    }

    /// <summary>Builds a head (neck at <paramref name="at"/>), with a jaw under a pivot named "jaw".</summary>
    public static void Head(SceneKit kit, ScenePalette pal, BotModel model, Transform parent, Vector3 at, bool screaming)
    {
        var body = BodyOf(pal, model);
        float size = model switch { BotModel.Bear => 0.56f, BotModel.Chiken => 0.5f, BotModel.Foxy => 0.44f, _ => 0.46f };
        var skull = at + new Vector3(0, size * 0.55f, 0);
        kit.Shape("skull", parent, MeshKind.Sphere, skull, new Vector3(size, size * 0.95f, size * 0.9f), body);

        // Eyes: deep sockets with a lit pupil each; wide and small-pupilled when it screams.
        float pupil = screaming ? 0.07f : 0.1f;
        foreach (float x in new[] { -size * 0.22f, size * 0.22f })
        {
            kit.Shape("socket", parent, MeshKind.Sphere, skull + new Vector3(x, size * 0.08f, size * 0.36f), new Vector3(size * 0.26f, size * (screaming ? 0.26f : 0.2f), size * 0.1f), pal.Dark);
            kit.Shape("eye", parent, MeshKind.Sphere, skull + new Vector3(x, size * 0.08f, size * 0.41f), new Vector3(size * pupil, size * pupil, size * 0.05f), pal.Eyes);
        }

        switch (model)
        {
            case BotModel.Hare:
                kit.Shape("earL", parent, MeshKind.Capsule, skull + new Vector3(-size * 0.22f, size * 0.85f, -0.02f), new Vector3(0.1f, 0.34f, 0.06f), body, new Vector3(0, 0, 12f));
                kit.Shape("earR", parent, MeshKind.Capsule, skull + new Vector3(size * 0.24f, size * 0.8f, -0.02f), new Vector3(0.1f, 0.32f, 0.06f), body, new Vector3(25f, 0, -28f));
                break;
            case BotModel.Foxy:
                kit.Shape("snout", parent, MeshKind.Cube, skull + new Vector3(0, -size * 0.12f, size * 0.5f), new Vector3(size * 0.34f, size * 0.26f, size * 0.5f), body);
                kit.Shape("nose", parent, MeshKind.Sphere, skull + new Vector3(0, -size * 0.04f, size * 0.76f), new Vector3(0.06f, 0.05f, 0.05f), pal.Dark);
                kit.Shape("earL", parent, MeshKind.Cube, skull + new Vector3(-size * 0.28f, size * 0.5f, 0), new Vector3(0.1f, 0.2f, 0.05f), body, new Vector3(0, 0, 20f));
                kit.Shape("earR", parent, MeshKind.Cube, skull + new Vector3(size * 0.28f, size * 0.5f, 0), new Vector3(0.1f, 0.2f, 0.05f), body, new Vector3(0, 0, -20f));
                kit.Shape("patch", parent, MeshKind.Cube, skull + new Vector3(size * 0.22f, size * 0.1f, size * 0.44f), new Vector3(size * 0.3f, size * 0.24f, 0.02f), pal.Dark);
                break;
            case BotModel.Bear:
                kit.Shape("earL", parent, MeshKind.Sphere, skull + new Vector3(-size * 0.4f, size * 0.42f, 0), new Vector3(0.16f, 0.16f, 0.08f), body);
                kit.Shape("earR", parent, MeshKind.Sphere, skull + new Vector3(size * 0.4f, size * 0.42f, 0), new Vector3(0.16f, 0.16f, 0.08f), body);
                kit.Shape("hat brim", parent, MeshKind.Cylinder, skull + new Vector3(0, size * 0.5f, 0), new Vector3(0.32f, 0.015f, 0.32f), pal.Dark);
                kit.Shape("hat", parent, MeshKind.Cylinder, skull + new Vector3(0, size * 0.64f, 0), new Vector3(0.2f, 0.13f, 0.2f), pal.Dark);
                kit.Shape("muzzle", parent, MeshKind.Sphere, skull + new Vector3(0, -size * 0.16f, size * 0.36f), new Vector3(size * 0.42f, size * 0.3f, size * 0.26f), pal.Belly);
                break;
            default:
                kit.Shape("beak", parent, MeshKind.Cube, skull + new Vector3(0, -size * 0.08f, size * 0.5f), new Vector3(size * 0.36f, size * 0.14f, size * 0.34f), pal.Beak, new Vector3(8f, 45f, 0));
                kit.Shape("crest", parent, MeshKind.Sphere, skull + new Vector3(0, size * 0.52f, -0.02f), new Vector3(0.08f, 0.16f, 0.2f), pal.Beak);
                break;
        }

        var jaw = kit.Empty("jaw", parent, at + new Vector3(0, size * 0.32f, size * 0.08f));
        jaw.Transform.LocalEulerAngles = new Vector3(screaming ? 46f : 4f, 0, 0);
        if (screaming)
        {
            kit.Shape("maw", parent, MeshKind.Sphere, at + new Vector3(0, size * 0.3f, size * 0.3f), new Vector3(size * 0.5f, size * 0.42f, size * 0.3f), pal.Dark);
            kit.Shape("upper teeth", parent, MeshKind.Cube, at + new Vector3(0, size * 0.42f, size * 0.42f), new Vector3(size * 0.46f, 0.05f, size * 0.12f), pal.Paper);
        }
        kit.Shape("teeth", jaw.Transform, MeshKind.Cube, new Vector3(0, -0.03f, size * 0.3f), new Vector3(size * 0.46f, 0.05f, size * 0.2f), pal.Paper);
        kit.Shape("chin", jaw.Transform, MeshKind.Sphere, new Vector3(0, -0.07f, size * 0.2f), new Vector3(size * 0.6f, size * 0.22f, size * 0.5f), body);
    }

    /// <summary>The four clips of a bot, turning its leg, arm, head and jaw pivots.</summary>
    public static void Clips(ClipPlayer player)
    {
        player.AddClip(Gait(Walking, 1.0f, 24f, 16f, 0f));
        player.AddClip(Gait(Running, 0.5f, 42f, 38f, 0f));
        player.AddClip(Gait(RunsAndScream, 0.5f, 42f, 38f, 34f));
        var stand = new AnimationClip(StandBy, 2.4f, loop: true);
        foreach (var (t, tilt) in new[] { (0f, 0f), (0.6f, 9f), (1.2f, 0f), (1.8f, -7f), (2.4f, 0f) })
            stand.AddRotationKey("head", t, new Vector3(0, tilt * 0.5f, tilt));
        stand.AddRotationKey("armL", 0f, new Vector3(0, 0, 4f)).AddRotationKey("armL", 2.4f, new Vector3(0, 0, 4f));
        stand.AddRotationKey("armR", 0f, new Vector3(0, 0, -4f)).AddRotationKey("armR", 2.4f, new Vector3(0, 0, -4f));
        player.AddClip(stand);
    }

    private static AnimationClip Gait(string name, float period, float leg, float arm, float jaw)
    {
        var clip = new AnimationClip(name, period, loop: true);
        float q = period / 4f;
        float[] swing = [0f, 1f, 0f, -1f, 0f];
        for (int i = 0; i < swing.Length; i++)
        {
            float t = i * q, s = swing[i];
            clip.AddRotationKey("legL", t, new Vector3(leg * s, 0, 0));
            clip.AddRotationKey("legR", t, new Vector3(-leg * s, 0, 0));
            clip.AddRotationKey("armL", t, new Vector3(-arm * s, 0, 0));
            clip.AddRotationKey("armR", t, new Vector3(arm * s, 0, 0));
            clip.AddRotationKey("head", t, new Vector3(MathF.Abs(s) * 4f, s * 5f, 0));
            if (jaw > 0f) clip.AddRotationKey("head/jaw", t, new Vector3(jaw * (0.6f + 0.4f * MathF.Abs(s)), 0, 0));
        }
        return clip;
    }
}
