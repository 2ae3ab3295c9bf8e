using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// How a bot stands while a camera holds it still (its clips stopped): slumped on the stage; somewhere
/// else, a new pose each time a camera finds it, now and then with its head turned straight at the lens;
/// at a door, leaning in; coming in through a door with no camera on it, leaning into the room with its
/// face on the guard. While it is watched its jaw and head twitch and its lids blink now and then. Drawing only: the
/// pose turns the figure's own pivots, and its chances come from a generator of its own, never the rules'.
/// </summary>
public sealed class BotPose : Component
{
    /// <summary>The bot whose figure this is.</summary>
    public botcontroller? bot;

    /// <summary>The figure's pivots.</summary>
    public Transform? head, jaw, armL, armR, legL, legR;

    /// <summary>The lids' pivots and the pupils they close over.</summary>
    public Transform? lidL, lidR, eyeL, eyeR;

    /// <summary>A seed of its own.</summary>
    public int seed = 1;

    private ArtRandom random;
    private ControlCam? cc;
    private bool held, leaning;
    private int heldFor, nextTwitch, twitchLeft;
    private Vector3 headPose, armLPose, armRPose, lean;
    private float jawPose, lidPose;
    private int blinkLeft;
    private bool facesLens;

    /// <summary>True while the pose turns the head towards the camera watching it.</summary>
    public bool FacesLens => facesLens;

    /// <inheritdoc/>
    protected override void OnCreate() => random = new ArtRandom((ulong)seed * 7919UL + 17UL);

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        if (bot is null) return;
        bool frozen = !bot.isActive && bot.IsStarted;
        if (!frozen)
        {
            bool coming = bot.IsStarted && bot.WPzone.Length > 1 && bot.CurZone == bot.WPzone.Length - 1;
            if (coming) LeanIn();
            else if (held || leaning)
            {
                Transform.LocalEulerAngles = Vector3.Zero;
                Lids(0f);
            }
            held = false;
            leaning = coming;
            return;
        }
        if (!held) Choose();
        held = true;
        heldFor++;
        Apply();
    }

    private void Choose()
    {
        cc ??= Runtime.Objects.FindFirst<ControlCam>();
        heldFor = 0;
        nextTwitch = random.Range(40, 160);
        twitchLeft = 0;
        int last = bot!.WPzone.Length - 1;
        if (bot.CurZone == 0)
        {
            // On the stage: slumped, as if switched off.
            headPose = new Vector3(22f + random.Range(0f, 10f), random.Range(-15f, 15f), random.Range(-14f, 14f));
            armLPose = new Vector3(0f, 0f, 4f);
            armRPose = new Vector3(0f, 0f, -4f);
            jawPose = random.Range(4f, 16f);
            lean = new Vector3(4f, 0f, random.Range(-3f, 3f));
            lidPose = random.Range(0.5f, 0.75f);
            facesLens = false;
            return;
        }
        if (bot.CurZone == last)
        {
            // At the door: leaning in, one arm up on the frame, the face pushed towards the light.
            headPose = new Vector3(-6f, 0f, random.Range(-12f, 12f));
            armLPose = new Vector3(-random.Range(60f, 100f), 0f, -random.Range(10f, 30f));
            armRPose = new Vector3(-random.Range(0f, 25f), 0f, 6f);
            jawPose = random.Range(6f, 22f);
            lean = new Vector3(random.Range(10f, 16f), 0f, random.Range(-6f, 6f));
            lidPose = 0f;
            facesLens = true;
            return;
        }
        // Elsewhere: something different every time it is caught.
        facesLens = random.Next() < 0.4f;
        headPose = new Vector3(random.Range(-12f, 26f), random.Range(-50f, 50f), random.Range(-25f, 25f));
        armLPose = new Vector3(-random.Range(-15f, 80f), 0f, -random.Range(0f, 35f));
        armRPose = new Vector3(-random.Range(-15f, 80f), 0f, random.Range(0f, 35f));
        jawPose = random.Next() < 0.35f ? random.Range(20f, 40f) : random.Range(2f, 10f);
        lean = new Vector3(random.Range(-4f, 10f), random.Range(-20f, 20f), random.Range(-6f, 6f));
        // Mostly wide open; now and then a half-lidded stare.
        lidPose = random.Next() < 0.3f ? random.Range(0.4f, 0.6f) : random.Range(0f, 0.2f);
    }

    private void Apply()
    {
        Transform.LocalEulerAngles = lean;
        if (armL is not null) armL.LocalEulerAngles = armLPose;
        if (armR is not null) armR.LocalEulerAngles = armRPose;
        if (legL is not null) legL.LocalEulerAngles = Vector3.Zero;
        if (legR is not null) legR.LocalEulerAngles = Vector3.Zero;
        var h = headPose;
        if (facesLens) h = TowardLens(h.Z * 0.3f) ?? h;
        float jawNow = jawPose;
        // Now and then, while it is watched: a snap of the jaw or a jerk of the head.
        if (heldFor >= nextTwitch)
        {
            // A snap, or a slow blink.
            if (random.Next() < 0.4f) blinkLeft = random.Range(5, 9);
            else twitchLeft = random.Range(3, 7);
            nextTwitch = heldFor + random.Range(50, 200);
        }
        if (twitchLeft > 0)
        {
            twitchLeft--;
            jawNow += 14f;
            h += new Vector3(random.Signed() * 4f, random.Signed() * 5f, random.Signed() * 4f);
        }
        if (head is not null) head.LocalEulerAngles = h;
        if (jaw is not null) jaw.LocalEulerAngles = new Vector3(3f + jawNow, 0f, 0f);
        float shut = lidPose;
        if (blinkLeft > 0)
        {
            blinkLeft--;
            shut = 1f;
        }
        Lids(shut);
    }

    private void Lids(float shut)
    {
        BotLooks.Lid(lidL, eyeL, shut);
        BotLooks.Lid(lidR, eyeR, shut);
    }

    // Through the doorway: the stride goes on below, the body leans into the room and the face, jaw
    // hanging, stays on whoever watches, so its eyes catch the light.
    private void LeanIn()
    {
        cc ??= Runtime.Objects.FindFirst<ControlCam>();
        Transform.LocalEulerAngles = new Vector3(14f, 0f, 0f);
        if (head is not null && TowardLens(0f) is { } h) head.LocalEulerAngles = h;
        if (jaw is not null) jaw.LocalEulerAngles = new Vector3(18f, 0f, 0f);
        Lids(0f);
    }

    // The head's turn straight at the watched camera's lens, as far as a neck turns; null with no camera.
    private Vector3? TowardLens(float roll)
    {
        if (head is null || cc is not { } c || c.activCam < 0 || c.activCam >= c.cam.Length) return null;
        var to = Vector3.Transform(c.cam[c.activCam].Transform.Position - head.Position, Quaternion.Inverse(head.Parent!.Rotation));
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * 180f / MathF.PI;
        return new Vector3(Math.Clamp(pitch, -35f, 35f), Math.Clamp(yaw, -75f, 75f), roll);
    }
}
