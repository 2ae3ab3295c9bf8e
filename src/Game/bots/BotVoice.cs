using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// What the guard hears of a bot: its footsteps while it walks, a servo whining and a thump now and then,
/// all panned to the side it is on (the west hall left, the east hall right, the front corridor in the
/// middle) and louder the nearer it is to the office; waiting at a shut door it breathes and knocks. Sound
/// only, from sources of its own: the rules' sources and random draws are left alone.
/// </summary>
public sealed class BotVoice : Component
{
    /// <summary>The bot it belongs to.</summary>
    public botcontroller? bot;

    /// <summary>The looping source of the footsteps (and the breath at a door).</summary>
    public AudioSource? steps;

    /// <summary>The source of the servo whines and thumps.</summary>
    public AudioSource? knocks;

    /// <summary>The footsteps, the breath at a door, the servo whine and the thump.</summary>
    public AudioClip? footsteps, breath, servo, thump;

    /// <summary>Where the guard sits, metres; loudness and pan are taken from there.</summary>
    public Vector3 office = new(0f, 1.2f, 1.8f);

    /// <summary>Distance beyond which the bot is not heard, metres.</summary>
    public float hearing = 15f;

    /// <summary>Sideways distance that pans a sound fully to one side, metres.</summary>
    public float panWidth = 4.5f;

    /// <summary>A seed of its own.</summary>
    public int seed = 1;

    private ArtRandom random;
    private Vector3 last;
    private int still, nextKnock;

    /// <summary>True while it waits at a door it cannot pass.</summary>
    public bool Waiting { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        random = new ArtRandom((ulong)seed * 104729UL + 3UL);
        nextKnock = random.Range(90, 300);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => last = Transform.Position;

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
        if (Time.TimeScale <= 0f)
        {
            steps.Volume = 0f;
            return;
        }
        var at = Transform.Position;
        float moved = Vector3.Distance(at, last) / MathF.Max(Time.DeltaTime, 1e-4f);
        last = at;
        bool walking = bot.isActive && moved > 0.15f;
        still = walking ? 0 : still + 1;
        // In its last zone, walking yet getting nowhere: a shut door is in its way.
        Waiting = bot.isActive && bot.CurZone == bot.WPzone.Length - 1 && still > 45;

        float d = Vector3.Distance(at, office);
        float near = Math.Clamp((hearing - d) / (hearing - 2f), 0f, 1f);
        float pan = Math.Clamp((at.X - office.X) / panWidth, -1f, 1f);
        steps.StereoPan = pan;
        knocks.StereoPan = pan;

        var want = Waiting ? breath : walking ? footsteps : null;
        if (want is null)
        {
            if (steps.IsPlaying) steps.Stop();
        }
        else
        {
            if (!ReferenceEquals(steps.Clip, want)) steps.Clip = want;
            if (!steps.IsPlaying) steps.Play();
        }
        steps.Volume = near * near * (Waiting ? 0.8f : 0.9f);

        if (--nextKnock > 0) return;
        nextKnock = Waiting ? random.Range(120, 260) : random.Range(150, 420);
        if (!walking && !Waiting) return;
        var clip = Waiting || random.Next() < 0.3f ? thump : servo;
        if (clip is not null && near > 0f) knocks.PlayOneShot(clip, near * near * (Waiting ? 1f : 0.7f));
    }
}
