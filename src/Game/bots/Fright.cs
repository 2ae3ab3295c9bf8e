using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A jumpscare head's own fright, on a child of the head object the jumpscare view shakes: when the head
/// comes on, the face lunges out of the dark into the camera, the jaw drops and chatters, the pupils flare
/// and the face jerks about; then it hangs in the view, breathing and twitching, until the lose panel.
/// Counted in frames, so it plays while time is stopped. Reduce intensity gives a slower lunge, a steadier
/// face and dimmer eyes; nothing in it strobes (the eyes flare once), so reduce flashing has nothing to hold back.
/// </summary>
public sealed class Fright : Component
{
    /// <summary>Where the face starts, metres behind its resting place along the head's own −Z (in the dark).</summary>
    public float startDepth = 2.2f;

    /// <summary>Frames the lunge takes (at 60 frames a second, 10 is a sixth of a second).</summary>
    public int lungeFrames = 10;

    /// <summary>How far the jaw drops, degrees.</summary>
    public float jawOpen = 52f;

    /// <summary>The jaw's pivot.</summary>
    public Transform? jaw;

    /// <summary>The pupils, which swell as they flare.</summary>
    public Transform[] eyes = [];

    /// <summary>How wild the face's jerks are, degrees (per bot).</summary>
    public float jerk = 5f;

    /// <summary>A seed of its own, so each bot's jerks differ.</summary>
    public int seed = 1;

    private int frame;
    private Vector3[] eyeScale = [];
    private Material?[] eyeMaterials = [];
    private Color[] eyeEmission = [];
    private ArtRandom random;
    private Vector3 rest;

    /// <summary>Frames since the head came on.</summary>
    public int Frame => frame;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        rest = Transform.LocalPosition;
        eyeScale = Array.ConvertAll(eyes, e => e.LocalScale);
        eyeMaterials = Array.ConvertAll(eyes, e => e.SceneObject.GetComponent<MeshRenderer>()?.Material);
        eyeEmission = Array.ConvertAll(eyeMaterials, m => m?.EmissionColor ?? Color.Black);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        frame = 0;
        random = new ArtRandom((ulong)seed);
        Pose();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        frame++;
        Pose();
    }

    private void Pose()
    {
        bool calm = PlayerSettings.Of(Runtime).Settings.ReduceIntensity;
        int lunge = calm ? lungeFrames * 2 : lungeFrames;
        float f = frame;
        // Out of the dark and into the face: fast, with a small overshoot that snaps back.
        float t = Math.Clamp(f / lunge, 0f, 1f);
        float e = 1f - MathF.Pow(1f - t, 3f);
        float overshoot = calm ? 0f : 0.12f * MathF.Sin(Math.Clamp((f - lunge) / 8f, 0f, 1f) * MathF.PI);
        // Afterwards it breathes in and out a little, so the picture never freezes.
        float breathe = f > lunge ? 0.04f * MathF.Sin((f - lunge) * 0.11f) : 0f;
        Transform.LocalPosition = rest + new Vector3(0f, -0.25f * (1f - e), -startDepth * (1f - e) + overshoot + breathe);

        float wild = calm ? 0.25f : 1f;
        float twitch = f % 7 == 0 || f < lunge + 6 ? 1f : 0.35f;
        var jerkNow = new Vector3(random.Signed(), random.Signed(), random.Signed()) * jerk * wild * twitch;
        Transform.LocalEulerAngles = new Vector3(-8f * (1f - e) + jerkNow.X, jerkNow.Y, 4f * MathF.Sin(f * 0.23f) * wild + jerkNow.Z);

        if (jaw is not null)
        {
            float open = Smooth(2f, lunge + 2f, f);
            float chatter = f > lunge + 2 ? (calm ? 2f : 9f) * MathF.Sin(f * 1.3f) : 0f;
            jaw.LocalEulerAngles = new Vector3(3f + jawOpen * open + chatter * open, 0f, 0f);
        }

        float flare = Smooth(1f, lunge, f);
        float glow = (calm ? 1.15f : 1.9f) * flare + 1f - flare;
        for (int i = 0; i < eyes.Length; i++)
        {
            eyes[i].LocalScale = eyeScale[i] * (1f + (calm ? 0.15f : 0.4f) * flare);
            if (eyeMaterials[i] is { } m)
            {
                var c = eyeEmission[i];
                m.EmissionColor = new Color(c.R * glow, c.G * glow, c.B * glow);
            }
        }
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / MathF.Max(to - from, 1e-3f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
