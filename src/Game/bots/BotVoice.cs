using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// What the guard hears of a bot: its footsteps while it walks, a servo whining and a thump now and then,
/// all panned to the side it is on (the west hall left, the east hall right, the front corridor in the
/// middle) and louder the nearer it is to the office; waiting at a shut door it breathes, knocks and raps.
/// Every sound is a one-shot put in place as it goes: each step is one of several footfalls, at a level and
/// a moment of its own (the pace follows the bot's speed and its gait), so the walk never repeats itself.
/// Sound only, from sources of its own: the rules' sources and random draws are left alone.
/// </summary>
public sealed class BotVoice : Component
{
    /// <summary>The bot it belongs to.</summary>
    public botcontroller? bot;

    /// <summary>The source of the footsteps and the breath at a door.</summary>
    public AudioSource? steps;

    /// <summary>The source of the servo whines, thumps and raps.</summary>
    public AudioSource? knocks;

    /// <summary>Single footfalls, one picked for each step.</summary>
    public AudioClip[] strides = [];

    /// <summary>The breath at a door, and the rap on the door's steel.</summary>
    public AudioClip? breath, clank;

    /// <summary>The servo whines and the thumps, one picked each time.</summary>
    public AudioClip[] servos = [], thumps = [];

    /// <summary>Where the guard sits, metres; loudness and pan are taken from there.</summary>
    public Vector3 office = new(0f, 1.2f, 1.8f);

    /// <summary>Distance beyond which the bot is not heard, metres.</summary>
    public float hearing = 15f;

    /// <summary>Sideways distance that pans a sound as far as it goes, metres.</summary>
    public float panWidth = 4.5f;

    /// <summary>How far to one side a sound goes: short of 1, so the far ear still hears a little, as it would.</summary>
    public float widest = 0.8f;

    /// <summary>Metres a step covers: the pace is the speed over this.</summary>
    public float stride = 0.75f;

    /// <summary>How much longer every other step takes than the one before it (0: an even gait).</summary>
    public float limp;

    /// <summary>How heavily it treads, 0 to 1.</summary>
    public float weight = 1f;

    /// <summary>A seed of its own.</summary>
    public int seed = 1;

    private ArtRandom random;
    private Vector3 last;
    private float speed, stillFor, toStep, toKnock, toBreath, sinceWalked = float.MaxValue, sinceWaited = float.MaxValue;
    private int stepCount, lastStride = -1, lastServo = -1, lastThump = -1;
    private bool walked, waited;

    /// <summary>True while it waits at a door it cannot pass.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Steps heard so far.</summary>
    public int StepCount => stepCount;

    /// <inheritdoc/>
    protected override void OnCreate() => random = new ArtRandom((ulong)seed * 104729UL + 3UL);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        last = Transform.Position;
        speed = stillFor = 0f;
        sinceWalked = sinceWaited = float.MaxValue;
        walked = waited = false;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        steps?.Stop();
        Waiting = false;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (bot is null || steps is null || knocks is null) return;
        float dt = Time.DeltaTime;
        if (Time.TimeScale <= 0f || dt <= 0f)
        {
            // Time stopped (a pause, the jumpscare): what is under way falls silent.
            steps.Volume = knocks.Volume = 0f;
            return;
        }
        var at = Transform.Position;
        float moved = Vector3.Distance(at, last) / dt;
        last = at;
        // Smoothed, so a frame of stutter on the navigation mesh does not break the step.
        speed += (moved - speed) * MathF.Min(1f, dt * 8f);
        bool walking = bot.isActive && moved > 0.15f;
        stillFor = walking ? 0f : stillFor + dt;
        // In its last zone, walking yet getting nowhere: a shut door is in its way.
        Waiting = bot.isActive && bot.CurZone == bot.WPzone.Length - 1 && stillFor > 0.5f;

        float d = Vector3.Distance(at, office);
        float near = Math.Clamp((hearing - d) / (hearing - 2f), 0f, 1f);
        float pan = Math.Clamp((at.X - office.X) / panWidth, -1f, 1f) * widest;
        steps.StereoPan = knocks.StereoPan = pan;
        // Steeper than the ear's own law, so nearer reads as nearer; not so steep that a far hall is lost under the room's hum.
        steps.Volume = knocks.Volume = near * MathF.Sqrt(near);
        if (near <= 0f) return;

        // A moment's stop (a shove at the door, a jolt on the mesh) carries on the walk or the wait it broke.
        sinceWalked = walking ? 0f : sinceWalked + dt;
        sinceWaited = Waiting ? 0f : sinceWaited + dt;
        if (walking) Walk(dt);
        else if (sinceWalked > 0.5f) walked = false;
        if (Waiting) Wait(dt);
        else if (sinceWaited > 2f) waited = false;
    }

    private void Walk(float dt)
    {
        if (!walked)
        {
            // Setting off: the first foot comes down at once, the first whine a moment later.
            walked = true;
            toStep = random.Range(0.02f, 0.12f);
            toKnock = random.Range(0.6f, 2f);
        }
        if ((toStep -= dt) <= 0f)
        {
            float pace = stride / Math.Clamp(speed, 0.4f, 4f);
            // A limp: every other step lags.
            float gait = stepCount % 2 == 0 ? 1f + limp : 1f - limp * 0.5f;
            toStep += Math.Clamp(pace * gait * random.Range(0.92f, 1.08f), 0.28f, 1.1f);
            var clip = Pick(strides, ref lastStride);
            if (clip is not null) steps!.PlayOneShot(clip, weight * random.Range(0.8f, 1f) * (stepCount % 2 == 0 ? 1f : 0.92f));
            stepCount++;
        }
        if ((toKnock -= dt) <= 0f)
        {
            toKnock = random.Range(1.6f, 4.8f);
            // Mostly a limb's servo; now and then the body bumps a wall.
            var clip = random.Next() < 0.15f ? Pick(thumps, ref lastThump) : Pick(servos, ref lastServo);
            if (clip is not null) knocks!.PlayOneShot(clip, random.Range(0.45f, 0.75f));
        }
    }

    private void Wait(float dt)
    {
        if (!waited)
        {
            // Stopped at the door: it breathes at once, and soon tries the door.
            waited = true;
            toBreath = random.Range(0.05f, 0.3f);
            toKnock = random.Range(0.5f, 1.5f);
        }
        if ((toBreath -= dt) <= 0f)
        {
            toBreath = (breath?.Length ?? 3f) + random.Range(0.15f, 1.1f);
            if (breath is not null) steps!.PlayOneShot(breath, random.Range(0.7f, 0.95f));
        }
        if ((toKnock -= dt) <= 0f)
        {
            toKnock = random.Range(1.2f, 3.6f);
            float r = random.Next();
            var clip = r < 0.35f ? clank : r < 0.85f ? Pick(thumps, ref lastThump) : Pick(servos, ref lastServo);
            if (clip is not null) knocks!.PlayOneShot(clip, random.Range(0.75f, 1f));
        }
    }

    // Any clip of the set but the one played last from it, so no sound follows itself.
    private AudioClip? Pick(AudioClip[] set, ref int lastIndex)
    {
        if (set.Length == 0) return null;
        bool skip = set.Length > 1 && lastIndex >= 0 && lastIndex < set.Length;
        int i = Math.Min((int)(random.Next() * (set.Length - (skip ? 1 : 0))), set.Length - 1);
        if (skip && i >= lastIndex) i++;
        lastIndex = i;
        return set[i];
    }
}
