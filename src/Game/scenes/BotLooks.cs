using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The animatronics as the scenes place them: each figure's modelled parts on the pivots its clips and
/// poses turn, with self-lit pupils deep in its eye sockets.
/// </summary>
internal static class BotLooks
{
    /// <summary>Clip names the bot controller plays.</summary>
    public const string Walking = "Walking", Running = "Running", RunsAndScream = "RunsAndScream", StandBy = "StandBy";

    /// <summary>Builds a bot's body under <paramref name="root"/> (its feet at the root's origin, facing +Z).</summary>
    public static void Body(SceneKit kit, ScenePalette pal, BotModel model, Transform root) => Body(kit, pal, Figures.Of(model), root);

    /// <summary>
    /// Builds a figure under <paramref name="root"/> (its feet at the root's origin, facing +Z): the torso,
    /// and pivots named "legL", "legR", "armL", "armR" and "head" that the clips and poses turn, each holding
    /// its part; the head holds the teeth, the eyes and a pivot named "jaw".
    /// </summary>
    public static void Body(SceneKit kit, ScenePalette pal, Figure figure, Transform root)
    {
        var models = GameModels.Of(kit.Runtime);
        var fr = Animatronics.FrameOf(figure);
        Part(kit, pal, models.Part(figure, "torso"), "torso", root);
        foreach (var (name, x) in new[] { ("legL", -fr.HipJoint.X), ("legR", fr.HipJoint.X) })
        {
            var pivot = kit.Empty(name, root, fr.HipJoint with { X = x });
            Part(kit, pal, models.Part(figure, name), "leg", pivot.Transform);
        }
        foreach (var (name, x) in new[] { ("armL", -fr.Shoulder.X), ("armR", fr.Shoulder.X) })
        {
            var pivot = kit.Empty(name, root, fr.Shoulder with { X = x });
            Part(kit, pal, models.Part(figure, name), "arm", pivot.Transform);
        }
        var head = kit.Empty("head", root, fr.HeadPivot);
        Head(kit, pal, figure, head.Transform);
    }

    /// <summary>
    /// Builds a figure's head under a pivot at its neck: the skull, the teeth, two glowing pupils named "eyeL"
    /// and "eyeR", a lid over each on a pivot named "lidL" and "lidR" at the top of its socket (open: its height is
    /// the pivot's y scale; none up close), and
    /// the jaw under a pivot named "jaw"; finer for a close-up.
    /// </summary>
    public static void Head(SceneKit kit, ScenePalette pal, Figure figure, Transform pivot, bool closeUp = false)
    {
        var models = GameModels.Of(kit.Runtime);
        var fr = Animatronics.FrameOf(figure);
        string detail = closeUp ? Animatronics.Close : "";
        Part(kit, pal, models.Part(figure, detail + "head"), "skull", pivot);
        Part(kit, pal, models.Part(figure, detail + "teeth"), "teeth", pivot);
        // Pupils sit at the back of the sockets: seen only from the front, they glow out of the dark.
        // Larger across a room, so a pair of eyes still shows on a dark feed; true to size up close.
        float d = fr.EyeSize * (closeUp ? 0.9f : 1.4f);
        // The lids come down from the top of the socket's mouth, in front of the pupils; open, they are a
        // sliver under the brow.
        float socket = fr.Head * 0.095f;
        foreach (var (name, lidName, x) in new[] { ("eyeL", "lidL", -fr.Eye.X), ("eyeR", "lidR", fr.Eye.X) })
        {
            var eye = kit.Shape(name, pivot, MeshKind.Sphere, new Vector3(x, fr.Eye.Y, fr.Eye.Z - fr.Head * 0.03f), new Vector3(d, d, d * 0.6f), pal.PupilOf(figure));
            eye.GetComponent<MeshRenderer>()!.Mesh = models.Glint;
            // Up close the eyes only ever stare wide: no lids.
            if (closeUp) continue;
            var lid = kit.Empty(lidName, pivot, new Vector3(x, fr.Eye.Y + socket * 0.95f, fr.Eye.Z + socket * 0.17f));
            lid.Transform.LocalScale = new Vector3(1f, LidOpen, 1f);
            kit.Shape("lid", lid.Transform, MeshKind.Sphere, new Vector3(0f, -socket * 0.95f, 0f), new Vector3(socket * 1.9f, socket * 1.9f, socket * 0.3f), pal.LidOf(figure));
        }
        var jaw = kit.Empty("jaw", pivot, fr.JawHinge);
        jaw.Transform.LocalEulerAngles = new Vector3(3f, 0, 0);
        Part(kit, pal, models.Part(figure, detail + "jaw"), "jaw", jaw.Transform);
    }

    /// <summary>How far down the socket an open lid reaches (1 is shut).</summary>
    public const float LidOpen = 0.03f;

    /// <summary>
    /// Closes a head's lids by <paramref name="shut"/> (0 open, 1 shut) and narrows its pupils with them, so a
    /// half-lidded stare glows as a slit and a blink puts the glint out.
    /// </summary>
    public static void Lids(Transform head, float shut)
    {
        ArgumentNullException.ThrowIfNull(head);
        Lid(head.Find("lidL"), head.Find("eyeL"), shut);
        Lid(head.Find("lidR"), head.Find("eyeR"), shut);
    }

    /// <summary>One lid and its pupil, as <see cref="Lids"/> does both.</summary>
    public static void Lid(Transform? lid, Transform? eye, float shut)
    {
        shut = Math.Clamp(shut, 0f, 1f);
        if (lid is not null) lid.LocalScale = new Vector3(1f, MathF.Max(shut, LidOpen), 1f);
        if (eye is not null) eye.LocalScale = eye.LocalScale with { Y = eye.LocalScale.X * MathF.Max(1f - shut, 0.12f) };
    }

    private static void Part(SceneKit kit, ScenePalette pal, Mesh mesh, string name, Transform parent)
    {
        var o = kit.Empty(name, parent);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = pal.Costume;
        });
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
