namespace NightShift.Game;

// What the bots themselves sound like: single footfalls (a bot's walk is put together from them one step at
// a time, so it never loops), the servos' whines, the knocks on a shut door, and the five screams.
internal static partial class SoundRecipes
{
    private const float StrideSeconds = 0.7f;
    private const float ScreamSeconds = 1.8f;
    private const float StepDb = -3f;

    /// <summary>One footfall of a heavy costume on a steel frame: the heel's thud, the toe, the sole's scuff, the frame's clank. Each one is drawn from its own seed, so no two are alike.</summary>
    private static float[] Stride(float seconds, int variant)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Strides[variant]);
        int heel = At(Lo, 0.003f);
        int toe = heel + At(Lo, rnd.Range(0.03f, 0.075f));
        float f0 = rnd.Range(33f, 46f), sweep = rnd.Range(35f, 65f), toeAmp = rnd.Range(0.3f, 0.6f);
        var lp = Biquad.LowPass(Lo, rnd.Range(650f, 1100f));
        var toeLp = Biquad.LowPass(Lo, rnd.Range(1200f, 1800f));
        float heelPhase = 0f, toePhase = 0f;
        for (int i = heel; i < s.Length; i++)
        {
            float t = (float)(i - heel) / Lo;
            heelPhase += (f0 + sweep * MathF.Exp(-t * 30f)) / Lo;
            s[i] += MathF.Sin(2f * MathF.PI * heelPhase) * Dsp.Hit(t, 0.003f, 0.28f) + lp.Process(rnd.Signed()) * Dsp.Hit(t, 0.001f, 0.05f) * 0.8f;
            if (i < toe) continue;
            float u = (float)(i - toe) / Lo;
            toePhase += (f0 * 1.6f + sweep * MathF.Exp(-u * 40f)) / Lo;
            s[i] += toeAmp * (MathF.Sin(2f * MathF.PI * toePhase) * Dsp.Hit(u, 0.002f, 0.15f) + toeLp.Process(rnd.Signed()) * Dsp.Hit(u, 0.001f, 0.03f) * 0.6f);
        }
        // The sole drags a little before it lifts.
        var scuff = Biquad.BandPass(Lo, rnd.Range(1100f, 2600f), 1.2f);
        float scuffAmp = rnd.Range(0.04f, 0.18f), scuffAt = rnd.Range(0.06f, 0.14f), scuffFor = rnd.Range(0.06f, 0.14f);
        for (int i = At(Lo, scuffAt); i < At(Lo, scuffAt + scuffFor); i++)
        {
            float x = ((float)i / Lo - scuffAt) / scuffFor;
            s[i] += scuff.Process(rnd.Signed()) * scuffAmp * MathF.Sin(MathF.PI * x);
        }
        // Something metal inside the costume rings with the blow: a loose plate or a bolt, different each time.
        int clank = heel + At(Lo, rnd.Range(0.006f, 0.02f));
        for (int k = 0; k < 3; k++) Dsp.Strike(s, Lo, clank, rnd.Range(300f, 1500f), rnd.Range(0.02f, 0.08f), rnd.Range(0.1f, 0.3f));
        // Now and then a joint squeaks as the weight comes on.
        if (rnd.Next() < 0.5f)
        {
            float from = rnd.Range(0.05f, 0.1f), len = rnd.Range(0.05f, 0.09f), fa = rnd.Range(800f, 1300f), fb = rnd.Range(1100f, 1900f), phase = 0f;
            for (int i = At(Lo, from); i < At(Lo, from + len); i++)
            {
                float x = ((float)i / Lo - from) / len;
                phase += (fa + (fb - fa) * x) / Lo;
                s[i] += MathF.Sin(2f * MathF.PI * phase) * 0.03f * MathF.Sin(MathF.PI * x);
            }
        }
        // The next leg swings through on its motor: a faint whir that carries the walk to the next footfall.
        float whirFrom = rnd.Range(0.1f, 0.16f), whirTo = seconds - 0.03f, whirF = rnd.Range(560f, 980f), whirAmp = rnd.Range(0.025f, 0.045f), whir = 0f;
        var whirBand = Biquad.BandPass(Lo, whirF * 2f, 2f);
        for (int i = At(Lo, whirFrom); i < At(Lo, whirTo); i++)
        {
            float t = (float)i / Lo;
            whir += whirF * (1f + 0.15f * MathF.Sin(MathF.PI * (t - whirFrom) / (whirTo - whirFrom))) / Lo;
            s[i] += (MathF.Sin(2f * MathF.PI * whir) + whirBand.Process(rnd.Signed()) * 0.6f) * whirAmp * Dsp.Bump(t, whirFrom, whirTo);
        }
        Dsp.Room(s, Lo, 0.3f, 1.1f);
        // A little hotter than the other effects: steps are short and low, and must carry down a hall over the hum.
        Dsp.Normalize(s, StepDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.1f);
        return s;
    }

    /// <summary>How a servo whines: its lowest pitch, how far it climbs, the gear teeth's buzz (per turn of the tone), and how many jerks the movement comes in.</summary>
    private readonly record struct Whine(string Seed, float Low, float Climb, float Teeth, int Jerks);

    private static readonly Whine[] Whines =
    [
        new(SoundNames.Servos[0], 520f, 900f, 0.25f, 1),
        new(SoundNames.Servos[1], 300f, 520f, 0.33f, 1),
        new(SoundNames.Servos[2], 700f, 1100f, 0.2f, 3),
    ];

    /// <summary>A geared motor under load: a whine that climbs, wavers and falls, with the gear teeth buzzing in it.</summary>
    private static float[] Servo(float seconds, Whine w)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(w.Seed);
        var band = Biquad.BandPass(Lo, 2400f, 1.5f);
        float ph = 0f, teeth = 0f, wobble = rnd.Range(6f, 11f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo, u = t / seconds;
            // A movement in jerks: the motor starts and stops within the one sweep.
            float jerk = w.Jerks > 1 ? MathF.Max(0f, MathF.Sin(MathF.PI * u * w.Jerks)) : 1f;
            float f = w.Low + w.Climb * MathF.Sin(MathF.PI * u) * (0.7f + 0.3f * jerk) + 40f * MathF.Sin(2f * MathF.PI * wobble * t);
            ph += f / Lo;
            ph -= MathF.Floor(ph);
            teeth += f * w.Teeth / Lo;
            teeth -= MathF.Floor(teeth);
            float tone = MathF.Sin(2f * MathF.PI * ph) * 0.6f + (ph * 2f - 1f) * 0.25f;
            float buzz = (teeth < 0.5f ? 1f : -1f) * 0.18f;
            float env = MathF.Sin(MathF.PI * Math.Clamp(u * 1.05f, 0f, 1f));
            s[i] = (tone + buzz + band.Process(rnd.Signed()) * 0.3f) * env * env * MathF.Sqrt(jerk);
        }
        Dsp.Room(s, Lo, 0.25f, 0.6f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.005f, 0.05f);
        return s;
    }

    /// <summary>A heavy, hollow body knocking against a steel door: a low thud, the leaf's ring, a scrape.</summary>
    private static float[] Thump(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Thump);
        var lp = Biquad.LowPass(Lo, 700f);
        var scrape = Biquad.BandPass(Lo, 1800f, 2f);
        foreach (float at in (ReadOnlySpan<float>)[0f, 0.34f])
        {
            int from = At(Lo, at);
            for (int i = from; i < s.Length; i++)
            {
                float t = (float)(i - from) / Lo;
                float f = 55f + 60f * MathF.Exp(-t * 30f);
                s[i] += (MathF.Sin(2f * MathF.PI * f * t) + lp.Process(rnd.Signed()) * 0.5f) * Dsp.Hit(t, 0.002f, 0.35f) * (at > 0f ? 0.7f : 1f);
            }
        }
        foreach (var (f, a, d) in new[] { (180f, 0.18f, 0.5f), (341f, 0.1f, 0.35f), (612f, 0.05f, 0.2f) }) Dsp.Strike(s, Lo, 0, f, a, d);
        for (int i = At(Lo, 0.5f); i < s.Length; i++)
        {
            float t = (float)i / Lo - 0.5f;
            s[i] += scrape.Process(rnd.Signed()) * 0.12f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.45f, 0f, 1f));
        }
        Dsp.Room(s, Lo, 0.35f, 1.2f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.0005f, 0.15f);
        return s;
    }

    /// <summary>The whole weight thrown against the door: one deep blow, then the shutter's slats rattling as it settles back.</summary>
    private static float[] Shove(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Thumps[1]);
        var lp = Biquad.LowPass(Lo, 500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            float f = 42f + 70f * MathF.Exp(-t * 22f);
            s[i] += (MathF.Sin(2f * MathF.PI * f * t) * 1.2f + lp.Process(rnd.Signed()) * 0.6f) * Dsp.Hit(t, 0.003f, 0.5f);
        }
        foreach (var (f, a, d) in new[] { (143f, 0.2f, 0.7f), (297f, 0.14f, 0.5f), (530f, 0.08f, 0.35f), (866f, 0.04f, 0.25f) }) Dsp.Strike(s, Lo, At(Lo, 0.002f), f, a, d);
        // The slats knock against each other faster and fainter as the shutter stops shaking.
        float when = 0.08f;
        for (int k = 0; when < seconds - 0.25f; k++)
        {
            float fade = MathF.Exp(-when * 3.2f);
            int at = At(Lo, when);
            Contact(s, Lo, at, 0.25f * fade, ref rnd, 2200f);
            Dsp.Strike(s, Lo, at, rnd.Range(900f, 1300f), 0.09f * fade, 0.05f);
            Dsp.Strike(s, Lo, at, rnd.Range(2100f, 2700f), 0.04f * fade, 0.03f);
            when += rnd.Range(0.035f, 0.06f) * (1f - 0.5f * when / seconds);
        }
        Dsp.Room(s, Lo, 0.35f, 1.3f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.0005f, 0.15f);
        return s;
    }

    /// <summary>A metal hand rapping on the door's steel: three uneven blows that ring like a struck bar.</summary>
    private static float[] Rap(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Clank);
        float when = 0.004f;
        for (int k = 0; k < 3; k++)
        {
            float amp = k == 1 ? 1f : rnd.Range(0.55f, 0.8f), f = rnd.Range(610f, 680f);
            int at = At(Lo, when);
            Contact(s, Lo, at, 0.6f * amp, ref rnd, 1500f);
            // A free bar's partials: 1, 2.76 and 5.40 times its lowest.
            Dsp.Strike(s, Lo, at, f, 0.3f * amp, 0.45f);
            Dsp.Strike(s, Lo, at, f * 2.76f, 0.16f * amp, 0.25f);
            Dsp.Strike(s, Lo, at, f * 5.4f, 0.07f * amp, 0.12f);
            Dsp.Strike(s, Lo, at, 95f, 0.25f * amp, 0.12f);
            when += rnd.Range(0.14f, 0.24f);
        }
        Dsp.Room(s, Lo, 0.3f, 1.1f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.0005f, 0.12f);
        return s;
    }

    /// <summary>
    /// What makes one scream unlike another: its seed; the pitch it starts at and how far it leaps up; where
    /// its throat resonates (a factor on the formants); how much motor grinds under it; how many times a
    /// second it breaks (0: never); how much rasping noise is in the voice; an octave-down growl; how fast it
    /// wavers; a metal ring laid on it (Hz, 0: none).
    /// </summary>
    private readonly record struct Voice(string Seed, float Pitch, float Leap, float Throat, float Grind, float Stutter, float Rasp, float Sub, float Waver, float Ring);

    private static class Voices
    {
        // High and thin: a shriek that wavers fast, as a bad speaker does.
        public static readonly Voice Hare = new(SoundNames.ScreamHare, 760f, 520f, 1.6f, 0.15f, 0f, 0.25f, 0f, 11f, 0f);
        // A rasping howl that rises and rasps.
        public static readonly Voice Foxy = new(SoundNames.ScreamFoxy, 360f, 380f, 1.0f, 0.3f, 0f, 0.85f, 0.12f, 5f, 0f);
        // A low roar over a grinding motor.
        public static readonly Voice Bear = new(SoundNames.ScreamBear, 95f, 85f, 0.6f, 0.85f, 0f, 0.5f, 0.65f, 3f, 0f);
        // A squawk that breaks up and jumps in pitch with every break.
        public static readonly Voice Chiken = new(SoundNames.ScreamChiken, 560f, 340f, 1.25f, 0.25f, 13f, 0.35f, 0f, 0f, 0f);
        // The warehouse thing: not a voice at all, metal ringing against metal.
        public static readonly Voice Thing = new(SoundNames.Scream, 250f, 300f, 0.9f, 0.6f, 0f, 0.4f, 0.2f, 0f, 173f);
    }

    private static float[] Scream(float seconds, Voice voiceOf)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(voiceOf.Seed);
        float[] detune = [1f, 1.011f, 0.989f, 1.5f, 0.5f];
        // A thin voice has next to nothing an octave down.
        float[] mix = [1f, 0.8f, 0.8f, 0.35f, 0.5f * MathF.Min(1f, 0.15f + voiceOf.Sub * 1.3f)];
        var ph = new float[detune.Length];
        var formA = Biquad.BandPass(Lo, 1100f * voiceOf.Throat, 2f);
        var formB = Biquad.BandPass(Lo, 2700f * voiceOf.Throat, 3f);
        var formC = Biquad.BandPass(Lo, MathF.Min(3900f * voiceOf.Throat, 5200f), 4f);
        var body = Biquad.LowPass(Lo, 4500f);
        var breath = Biquad.BandPass(Lo, 3200f * MathF.Sqrt(voiceOf.Throat), 0.8f);
        var crack = Biquad.HighPass(Lo, 1800f);
        float wobble = 0f, fmCarrier = 0f, fmMod = 0f, rough = 0f, sub = 0f, ring = 0f;
        const float hold = 1.3f, end = 1.72f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            wobble = wobble * 0.995f + rnd.Signed() * 0.05f;
            // A leap up, a wavering hold with random glides, then a sag as it runs out.
            float glide = (Noise.Value(t * 6f, 0f, 64, 31) - 0.5f) * 0.4f * voiceOf.Pitch;
            float f0 = voiceOf.Pitch + voiceOf.Leap * (1f - MathF.Exp(-t / 0.06f)) - 0.35f * voiceOf.Pitch * MathF.Max(0f, t - 1.1f)
                + 0.05f * voiceOf.Pitch * MathF.Sin(2f * MathF.PI * voiceOf.Waver * t) + 0.12f * voiceOf.Pitch * wobble + glide;
            // A voice that breaks jumps to a new pitch with every break.
            float gate = 1f;
            if (voiceOf.Stutter > 0f)
            {
                float beat = t * voiceOf.Stutter;
                int k = (int)beat;
                f0 *= 1f + 0.22f * (Noise.Value(k * 7.31f, 3f, 1024, 33) - 0.5f) * 2f;
                float x = beat - k;
                gate = x < 0.62f ? 1f : 0.12f + 0.88f * MathF.Exp(-(x - 0.62f) * 30f);
            }
            f0 = MathF.Max(f0, 40f);
            float v = 0f;
            for (int k = 0; k < detune.Length; k++)
            {
                ph[k] += f0 * detune[k] / Lo;
                ph[k] -= MathF.Floor(ph[k]);
                v += (ph[k] * 2f - 1f) * mix[k];
            }
            // Rasp: noise in the throat, pulsed with every cycle of the voice.
            float pulse = 1f - ph[0];
            v += rnd.Signed() * voiceOf.Rasp * 3f * pulse * pulse * pulse;
            // A growl an octave down.
            sub += f0 * 0.5f / Lo;
            sub -= MathF.Floor(sub);
            v += (sub < 0.5f ? 1f : -1f) * voiceOf.Sub * 1.5f;
            // A mechanical grind under the voice: FM at a non-integer ratio, like metal dragged on metal.
            fmMod += f0 * 1.41f / Lo;
            fmCarrier += (f0 * 2.1f + f0 * 3f * MathF.Sin(2f * MathF.PI * fmMod)) / Lo;
            float grind = MathF.Sin(2f * MathF.PI * fmCarrier) * voiceOf.Grind;
            // Roughness: the throat flutters, chopping the sound at 40 to 70 Hz.
            rough += (40f + 30f * Noise.Value(t * 3f, 5f, 64, 32)) / Lo;
            float flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * rough);
            float voice = formA.Process(v) * 1.4f + formB.Process(v) + formC.Process(v) * 0.6f + body.Process(v) * 0.25f;
            if (voiceOf.Ring > 0f)
            {
                ring += voiceOf.Ring * (1f + 0.3f * MathF.Sin(2f * MathF.PI * 0.7f * t)) / Lo;
                ring -= MathF.Floor(ring);
                voice = voice * (0.35f + 0.65f * MathF.Sin(2f * MathF.PI * ring)) * 1.6f;
            }
            float air = breath.Process(rnd.Signed()) * (0.5f + 0.6f * voiceOf.Rasp);
            // Full at once (a 4 ms ramp keeps the first sample at zero), held, then cut short.
            float env = Math.Clamp(t / 0.004f, 0f, 1f) * (t < hold ? 1f : MathF.Max(0f, 1f - (t - hold) / (end - hold)));
            // The lunge's crack and thud under the first instant.
            float impact = MathF.Sin(2f * MathF.PI * (45f + 40f * MathF.Exp(-t * 10f)) * t) * Dsp.Hit(t, 0.003f, 0.5f) * 1.2f
                + crack.Process(rnd.Signed()) * Dsp.Hit(t, 0.001f, 0.06f) * 0.8f;
            s[i] = MathF.Tanh((voice * flutter * gate + grind * (0.6f + 0.4f * gate) + air) * env * 2.4f) * (0.3f + 0.7f * gate) + impact;
        }
        Dsp.Room(s, Lo, 0.2f, 0.9f);
        Dsp.Normalize(s, -1f);
        // Every scream as loud as the loudest: a breaking voice is driven harder into its clipping, so its
        // gaps do not make it the quiet one.
        LoudTo(s, -9.5f);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.05f);
        return s;
    }

    /// <summary>Drives a clip into a soft clip until its RMS reaches a level in dBFS, keeping the peak where it was.</summary>
    private static void LoudTo(float[] s, float rmsDb)
    {
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f) return;
        float want = MathF.Pow(10f, rmsDb / 20f);
        var work = new float[s.Length];
        for (float drive = 1f; drive <= 8f; drive += 0.5f)
        {
            double sum = 0;
            float k = peak / MathF.Tanh(drive);
            for (int i = 0; i < s.Length; i++)
            {
                work[i] = MathF.Tanh(drive * s[i] / peak) * k;
                sum += work[i] * work[i];
            }
            if (Math.Sqrt(sum / s.Length) >= want) break;
        }
        Array.Copy(work, s, s.Length);
    }
}
