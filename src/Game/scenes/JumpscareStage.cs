using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The little stage a jumpscare view looks at: a head per figure, each a head object (the one the
/// jumpscare shakes) holding a face that lunges at the lens (<see cref="Fright"/>) and a scream that starts
/// as the head comes on; lit hard from below the lens, cold from above and red from behind, against a wall.
/// </summary>
internal static class JumpscareStage
{
    /// <summary>Size of a jumpscare head against the figure's own.</summary>
    public const float HeadScale = 1.15f;

    /// <summary>How far in front of the eye the head objects stand, metres.</summary>
    private const float HeadDistance = 1.55f;

    /// <summary>Builds the stage under a view at <paramref name="eye"/> looking down −Z; returns the head objects, switched off, in the order of <paramref name="figures"/>.</summary>
    public static SceneObject[] Build(SceneKit kit, ScenePalette pal, SceneArt art, Transform view, Vector3 eye, IReadOnlyList<Figure> figures)
    {
        var light = kit.PointLight("jumpscare light", view, Vector3.Zero, new Color(1f, 0.92f, 0.8f), 6f, 2.6f);
        light.Transform.Position = eye + new Vector3(0.3f, -0.45f, -0.1f);
        var fill = kit.PointLight("jumpscare fill", view, Vector3.Zero, new Color(0.55f, 0.65f, 1f), 2.6f, 2.5f);
        fill.Transform.Position = eye + new Vector3(-0.55f, 0.35f, -0.15f);
        var rim = kit.PointLight("jumpscare rim", view, Vector3.Zero, new Color(1f, 0.3f, 0.16f), 5.5f, 5f);
        rim.Transform.Position = eye + new Vector3(-0.8f, 0.85f, -2.4f);
        var glow = kit.PointLight("jumpscare glow", view, Vector3.Zero, new Color(1f, 0.26f, 0.12f), 4.5f, 4f);
        glow.Transform.Position = eye + new Vector3(1f, -0.85f, -2.6f);
        var side = kit.PointLight("jumpscare side", view, Vector3.Zero, new Color(1f, 0.35f, 0.18f), 4f, 3.5f);
        side.Transform.Position = eye + new Vector3(-1.7f, 0f, -2.7f);
        // A wall close behind, lit red: the face is never on a black void.
        var backdrop = kit.Box("jumpscare backdrop", view, Vector3.Zero, new Vector3(10f, 5f, 0.2f), pal.Wall, solid: false);
        backdrop.Transform.Position = eye + new Vector3(0f, -0.15f, -3.2f);
        backdrop.Transform.Rotation = Quaternion.Identity;
        var position = eye + new Vector3(0f, -0.43f, -HeadDistance);
        var heads = new SceneObject[figures.Count];
        for (int i = 0; i < heads.Length; i++) heads[i] = Head(kit, pal, art, figures[i], view, position, eye);
        return heads;
    }

    /// <summary>The same for bots.</summary>
    public static SceneObject[] Build(SceneKit kit, ScenePalette pal, SceneArt art, Transform view, Vector3 eye, IReadOnlyList<BotModel> models) =>
        Build(kit, pal, art, view, eye, [.. models.Select(Figures.Of)]);

    private static SceneObject Head(SceneKit kit, ScenePalette pal, SceneArt art, Figure figure, Transform parent, Vector3 position, Vector3 eye)
    {
        var head = kit.Empty($"{figure} head", parent);
        head.Transform.Position = position;
        head.Transform.LocalScale = new Vector3(HeadScale, HeadScale, HeadScale);
        head.Transform.LookAt(position + new Vector3(0f, 0f, 1f));
        var lunge = kit.Empty("lunge", head.Transform, FaceRest(figure, eye - position));
        BotLooks.Head(kit, pal, figure, lunge.Transform, closeUp: true);
        lunge.AddComponent<Fright>(f =>
        {
            f.jaw = lunge.Transform.Find("jaw");
            f.eyes = [lunge.Transform.Find("eyeL")!, lunge.Transform.Find("eyeR")!];
            f.seed = (int)figure + 3;
            (f.jerk, f.jawOpen, f.startDepth) = figure switch
            {
                Figure.Foxy => (7f, 62f, 2.6f),
                Figure.Bear => (3.5f, 46f, 2.0f),
                Figure.Chiken => (6f, 40f, 2.3f),
                Figure.Roamer => (8f, 58f, 2.4f),
                _ => (5f, 52f, 2.2f),
            };
        });
        // The scream starts as the head comes on: the same frame as its first picture.
        head.AddComponent<AudioSource>(a =>
        {
            a.Clip = art.Clip(SoundNames.ScreamOf(figure));
            a.Volume = 1f;
            a.PlayOnEnable = true;
        });
        head.SetActive(false);
        return head;
    }

    /// <summary>
    /// Where a face comes to rest in its head object's frame: on the eye line, so close that the face
    /// from chin to brow fills the height of the picture.
    /// </summary>
    private static Vector3 FaceRest(Figure figure, Vector3 toEye)
    {
        float s = Animatronics.FrameOf(figure).Head;
        // A face of about one head size from chin to brow fills most of 60 degrees of view at 1.25 head sizes.
        // A long snout needs room of its own, or it fills the picture instead of the face.
        float distance = s * HeadScale * (figure == Figure.Foxy ? 1.75f : 1.25f);
        return new Vector3(0f, toEye.Y / HeadScale - s * 0.5f, (MathF.Abs(toEye.Z) - distance) / HeadScale);
    }
}
