/*
 * Synthesises the game's mono sounds as float arrays. The Recipes table ties a clip name, rate and
 * frame count to a delegate, and nothing is computed until that delegate runs. A maker allocates
 * its buffer, takes a generator keyed by the clip's name where it needs noise, and lays down
 * oscillators, filtered noise and struck modes. One-shots then go through room, peak normalising
 * and mostly edge fades, in that order. Loops wrap their write indices, filter through
 * Dsp.Circular and mostly end by rotating to a zero. Makers keep their working state in locals, so
 * one clip's making does not disturb another's.
 */
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>How a mono clip is made: its name, its sample rate, its length in frames and the making of its samples.</summary>
internal sealed record ClipRecipe(string Name, int Rate, int Frames, Func<float[]> Make);

/// <summary>
/// How each clip is made. Effects are built from struck resonances, filtered noise and a small room;
/// loops are built periodic from the start (noise indexed round the loop, whole cycles only, effects run
/// circularly), so they repeat without a seam.
/// </summary>
internal static partial class SoundRecipes
{
    /// <summary>
    /// At 22050 samples a second nothing above 11025 Hz can be represented, so partials and sweeps
    /// in makers that use this rate must stay below that. Hi doubles the limit for the short
    /// clicks, at twice the samples per second.
    /// </summary>
    private const int Lo = 22050;
    private const int Hi = 44100;

    // Peak levels in dBFS.
    private const float EffectDb = -6f;
    /// <summary>
    /// About 0.2 of full scale (10^(-14/20)), between the effects at 0.5 and the room tones at
    /// 0.126.
    /// </summary>
    private const float AmbientSetDb = -14f;
    private const float RoomToneDb = -18f;

    /// <summary>Every clip and how it is made; each can be made on its own (and in parallel). The slowest come first.</summary>
    public static readonly IReadOnlyList<ClipRecipe> Recipes =
    [
        Clip(SoundNames.MenuMusic, Lo, 8f, Drone),
        Clip(SoundNames.RoomTone, Lo, RoomToneSeconds, BuildingTone),
        Clip(SoundNames.StageAir, Lo, StageSeconds, StageHall),
        Clip(SoundNames.OfficeHum, Lo, HumSeconds, MainsHum),
        Clip(SoundNames.DuctWind, Lo, DuctSeconds, Wind),
        Clip(SoundNames.OfficeFan, Lo, FanSeconds, DeskFan),
        Clip(SoundNames.KitchenHum, Lo, KitchenSeconds, Fridge),
        Clip(SoundNames.Ambient, Lo, 6f, RoomTone),
        Clip(SoundNames.Water, Lo, 4f, Trickle),
        Clip(SoundNames.CamSwitch, Hi, 0.24f, Relay),
        Clip(SoundNames.Click, Hi, 0.07f, Tick),
        Clip(SoundNames.LookInCam, Lo, 2f, Sting),
        Clip(SoundNames.WhiteNoise, Lo, 3f, Static),
        Clip(SoundNames.ScaryBreath, Lo, 3.4f, Breath),
        Clip(SoundNames.NightStart, Lo, 5.5f, Bell),
        Clip(SoundNames.PhoneRing, Lo, 2.5f, Ring),
        Clip(SoundNames.Scream, Lo, ScreamSeconds, t => Scream(t, Voices.Thing)),
        Clip(SoundNames.ScreamHare, Lo, ScreamSeconds, t => Scream(t, Voices.Hare)),
        Clip(SoundNames.ScreamFoxy, Lo, ScreamSeconds, t => Scream(t, Voices.Foxy)),
        Clip(SoundNames.ScreamBear, Lo, ScreamSeconds, t => Scream(t, Voices.Bear)),
        Clip(SoundNames.ScreamChiken, Lo, ScreamSeconds, t => Scream(t, Voices.Chiken)),
        Clip(SoundNames.Door, Lo, 1.6f, Slam),
        Clip(SoundNames.DoorOpen, Lo, 1.3f, ShutterUp),
        Clip(SoundNames.Battery, Hi, 0.9f, BatteryIn),
        Clip(SoundNames.Footsteps, Lo, 5.3f, Steps),
        Clip(SoundNames.Strides[0], Lo, StrideSeconds, t => Stride(t, 0)),
        Clip(SoundNames.Strides[1], Lo, StrideSeconds, t => Stride(t, 1)),
        Clip(SoundNames.Strides[2], Lo, StrideSeconds, t => Stride(t, 2)),
        Clip(SoundNames.Strides[3], Lo, StrideSeconds, t => Stride(t, 3)),
        Clip(SoundNames.Strides[4], Lo, StrideSeconds, t => Stride(t, 4)),
        Clip(SoundNames.Strides[5], Lo, StrideSeconds, t => Stride(t, 5)),
        Clip(SoundNames.Servos[0], Lo, 0.9f, t => Servo(t, Whines[0])),
        Clip(SoundNames.Servos[1], Lo, 1.2f, t => Servo(t, Whines[1])),
        Clip(SoundNames.Servos[2], Lo, 0.7f, t => Servo(t, Whines[2])),
        Clip(SoundNames.Thumps[0], Lo, 1.1f, Thump),
        Clip(SoundNames.Thumps[1], Lo, 1.3f, Shove),
        Clip(SoundNames.Clank, Lo, 0.9f, Rap),
        Clip(SoundNames.Ambient1, Lo, 3f, Clank),
        Clip(SoundNames.Ambient2, Lo, 2.3f, Drip),
        Clip(SoundNames.Ambient3, Lo, 4f, Fan),
        Clip(SoundNames.Ambient4, Lo, 2.6f, Creak),
        Clip(SoundNames.Win, Lo, 2.2f, Chime),
        Clip(SoundNames.Buzz, Lo, 2f, Lamp),
    ];

    /// <summary>
    /// Binds the length to the maker, so it is written once in the table. Frames truncates the same
    /// product as Buf, so it matches the array of a maker that allocates with the same rate: 5.5 s
    /// at 22050 gives 121275 in both. The maker receives only the seconds, so the rate named in the
    /// table must be the one its body uses.
    /// </summary>
    private static ClipRecipe Clip(string name, int rate, float seconds, Func<float, float[]> make) =>
        new(name, rate, (int)(rate * seconds), () => make(seconds));

    /// <summary>
    /// The new array is all zeros, which lets makers mix into it with += before anything has been
    /// assigned.
    /// </summary>
    private static float[] Buf(int rate, float seconds) => new float[(int)(rate * seconds)];

    /// <summary>
    /// Turns a time into a sample index, or a duration into a sample count, dropping the fraction:
    /// 0.01 s at 22050 is 220.5, so 220. It does no bounds check, so callers keep the result inside
    /// their buffer.
    /// </summary>
    private static int At(int rate, float seconds) => (int)(rate * seconds);

    /// <summary>A burst of high noise that dies in about a millisecond: the contact itself.</summary>
    private static void Contact(float[] s, int rate, int at, float amp, ref ArtRandom rnd, float tone = 2500f)
    {
        // A new filter per contact keeps one hit's memory out of the next. The generator comes by
        // ref, so draws made here advance the caller's sequence and a second contact gets
        // different noise.
        var hp = Biquad.HighPass(rate, tone);
        // 5 ms is over five time constants of the 0.9 ms decay, so the burst has fallen to about
        // 0.4% where it is cut off.
        int n = At(rate, 0.005f);
        // The second test drops whatever would run past the buffer's end; a negative start is not
        // guarded against.
        for (int i = 0; i < n && at + i < s.Length; i++)
        {
            float t = (float)i / rate;
            s[at + i] += hp.Process(rnd.Signed()) * amp * MathF.Exp(-t / 0.0009f);
        }
    }

    /// <summary>
    /// A camera switch: a contact at 2 ms, a weaker and brighter one 19 ms later, then static from
    /// 26 to 200 ms. The rest of the clip leaves room for the ringing to die.
    /// </summary>
    private static float[] Relay(float seconds)
    {
        const float amp = 1f;
        var s = Buf(Hi, seconds);
        // The contacts and the static draw from this one sequence, so adding or moving a draw
        // changes all the noise after it.
        var rnd = ArtRandom.For(SoundNames.CamSwitch);
        int a = At(Hi, 0.002f), b = At(Hi, 0.021f);
        Contact(s, Hi, a, amp, ref rnd);
        Dsp.Strike(s, Hi, a, 2300f, 0.35f * amp, 0.03f);
        Dsp.Strike(s, Hi, a, 5400f, 0.2f * amp, 0.014f);
        Dsp.Strike(s, Hi, a, 170f, 0.3f * amp, 0.06f);
        // The armature bounces once before it settles.
        Contact(s, Hi, b, 0.45f * amp, ref rnd, 3500f);
        Dsp.Strike(s, Hi, b, 3100f, 0.15f * amp, 0.02f);
        // The picture comes up: a short breath of static as the set finds the new signal.
        var band = Biquad.BandPass(Hi, 3800f, 0.5f);
        // The static starts 5 ms after the bounce, so the two clicks stay distinct in front of it.
        int from = At(Hi, 0.026f), to = At(Hi, 0.2f);
        for (int i = from; i < to; i++)
        {
            float x = (float)(i - from) / (to - from);
            // x runs from 0 to 1 over the static. The gain climbs to full by x = 1/12, about 14
            // ms, while the squared term closes it: at x = 0.5 it is down to a quarter, and it
            // reaches zero without a step.
            s[i] += band.Process(rnd.Signed()) * 0.5f * amp * MathF.Min(1f, x * 12f) * (1f - x) * (1f - x);
        }
        // Normalising sets the final peak, so the amplitudes above count only relative to one
        // another. The fade comes after it and starts from the finished level; the first contact
        // sits at 2 ms so the 0.5 ms fade-in does not blunt it.
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Hi, 0.0005f, 0.01f);
        return s;
    }

    /// <summary>
    /// The interface click: one contact at 1 ms with three short modes under it. It peaks at -8 dB,
    /// about 0.4 of full scale, a little under the other effects.
    /// </summary>
    private static float[] Tick(float seconds)
    {
        var s = Buf(Hi, seconds);
        var rnd = ArtRandom.For(SoundNames.Click);
        int a = At(Hi, 0.001f);
        Contact(s, Hi, a, 0.7f, ref rnd, 1800f);
        Dsp.Strike(s, Hi, a, 1750f, 0.4f, 0.03f);
        Dsp.Strike(s, Hi, a, 4100f, 0.15f, 0.012f);
        Dsp.Strike(s, Hi, a, 420f, 0.15f, 0.03f);
        Dsp.Normalize(s, -8f);
        Dsp.FadeEdges(s, Hi, 0.0005f, 0.008f);
        return s;
    }

    /// <summary>
    /// The jump sting sums four layers per sample, each with its own envelope: a saw cluster, an FM
    /// screech, a falling boom and a short hiss. The attacks are all within 8 ms, so they land as
    /// one hit.
    /// </summary>
    private static float[] Sting(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.LookInCam);
        // A dissonant orchestral-ish stab: clustered, slightly detuned saws.
        float[] freqs = [110f, 116.54f, 155.56f, 164.81f, 233.08f, 349.23f, 369.99f];
        // One running phase per saw, counted in cycles, so each note can waver on its own.
        var phases = new float[freqs.Length];
        var lp = Biquad.LowPass(Lo, 2600f);
        var bp = Biquad.BandPass(Lo, 2200f, 1.2f);
        float fmPhase = 0f, carrierPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            float saw = 0f;
            for (int k = 0; k < freqs.Length; k++)
            {
                // Adding frequency per sample, instead of multiplying it by t, lets the pitch
                // waver without jumps in the wave. The swing is 0.3%, so the 110 Hz saw moves by
                // 0.33 Hz, and each saw wavers at a different speed.
                phases[k] += freqs[k] * (1f + 0.003f * MathF.Sin(t * (5f + k))) / Lo;
                // Keeping the phase in [0, 1) preserves float precision and makes phase * 2 - 1 a
                // saw between -1 and 1.
                phases[k] -= MathF.Floor(phases[k]);
                saw += phases[k] * 2f - 1f;
            }
            // Dividing by the number of saws keeps the cluster within -1 to 1 however many notes
            // are listed.
            float stab = lp.Process(saw / freqs.Length) * Dsp.Hit(t, 0.008f, 1.5f);
            // A metallic screech on top: FM with a non-integer ratio.
            fmPhase += 1770f / Lo;
            // The modulator moves the carrier between 350 and 2150 Hz, 1770 times a second.
            carrierPhase += (1250f + 900f * MathF.Sin(2f * MathF.PI * fmPhase)) / Lo;
            float screech = MathF.Sin(2f * MathF.PI * carrierPhase) * Dsp.Hit(t, 0.004f, 0.7f) * 0.35f;
            // The sine below takes boomF * t as its phase, so the pitch heard is that product's
            // slope, not boomF itself. It starts at 90 Hz, dips to about 33 Hz at 0.25 s and then
            // settles towards 40 Hz.
            float boomF = 40f + 50f * MathF.Exp(-t * 8f);
            float boom = MathF.Sin(2f * MathF.PI * boomF * t) * Dsp.Hit(t, 0.004f, 0.9f) * 0.8f;
            float hiss = bp.Process(rnd.Signed()) * Dsp.Hit(t, 0.002f, 0.35f) * 0.6f;
            s[i] = stab * 1.6f + screech + boom + hiss;
        }
        Dsp.Room(s, Lo, 0.35f, 1.3f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.05f);
        return s;
    }

    /// <summary>
    /// Looping static: fluttering noise and hum, with crackles on top, filtered round the seam and
    /// then compressed. The flutter and hum close on themselves because 13 * 3 and 60 * 3 are
    /// whole; a length that breaks this puts a step at the seam.
    /// </summary>
    private static float[] Static(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.WhiteNoise);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // Flutter at ~13 Hz and a faint mains hum, both whole cycles round the loop.
            float flutter = 0.75f + 0.25f * Noise.Value(t * 13f, 0f, (int)(13 * seconds), 5);
            // 60 Hz over 3 s is 180 whole cycles, so the last sample leads into the first.
            float hum = 0.06f * MathF.Sin(2f * MathF.PI * 60f * t);
            s[i] = rnd.Signed() * flutter + hum;
        }
        // Crackles: sparse pops that stand out of the hiss.
        for (int k = 0; k < 70; k++)
        {
            int at = rnd.Range(0, s.Length);
            float amp = rnd.Range(0.6f, 1.4f) * (rnd.Next() < 0.5f ? -1f : 1f);
            // The modulo carries a pop that starts near the end on into the beginning. After 12
            // samples it is down to about 3%.
            for (int i = 0; i < 12; i++) s[(at + i) % s.Length] += amp * MathF.Exp(-i / 3f);
        }
        // The filters are created inside the callback, so they start fresh for the wrapped buffer
        // they are run over.
        Dsp.Circular(s, Lo, 0.2f, b =>
        {
            Dsp.Filter(b, Biquad.HighPass(Lo, 180f));
            Dsp.Filter(b, Biquad.LowPass(Lo, 7500f));
        });
        // Squeezed so its level stays up between the crackles.
        Dsp.Normalize(s, 0f);
        // This relies on the peak having just been set to 1. A peak then becomes tanh 2 = 0.96
        // while a sample at 0.25 rises to 0.46, which lifts the hiss against the crackles.
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(2f * s[i]);
        Dsp.Normalize(s, -6f);
        // Turning a periodic buffer does not alter the loop, it only moves the start to a zero so
        // playback does not open with a click. An edge fade would instead leave a dip at each
        // repeat.
        return Dsp.RotateToZero(s);
    }

    /// <summary>
    /// Makes the Ambient loop; the clip named RoomTone comes from BuildingTone. It mixes swelling
    /// low rumble, mains hum and a trace of hiss. At 6 s the hum makes 360 whole cycles, so a new
    /// length must keep 60 * seconds whole.
    /// </summary>
    private static float[] RoomTone(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Ambient);
        // The hiss has its own buffer because it needs a high-pass while the rumble in s gets two
        // low-passes.
        var hiss = new float[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = rnd.Signed();
            hiss[i] = rnd.Signed();
        }
        Dsp.Circular(s, Lo, 0.2f, b =>
        {
            Dsp.Filter(b, Biquad.LowPass(Lo, 220f));
            Dsp.Filter(b, Biquad.LowPass(Lo, 400f));
        });
        Dsp.Circular(hiss, Lo, 0.2f, b => Dsp.Filter(b, Biquad.HighPass(Lo, 4000f)));
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // The noise position runs from 0 to 3 over 6 s and the period passed is also 3, so the
            // swell ends where it began.
            float swell = 0.7f + 0.3f * Noise.Value(t * 0.5f, 0f, (int)(0.5f * seconds), 9);
            // Mains hum and two harmonics from one sine: sin 2x = 2 sin x cos x, sin 3x = 3 sin x − 4 sin³ x.
            float sx = MathF.Sin(2f * MathF.PI * 60f * t), cx = MathF.Cos(2f * MathF.PI * 60f * t);
            float hum = 0.05f * sx + 0.03f * 2f * sx * cx + 0.012f * (3f * sx - 4f * sx * sx * sx);
            s[i] = s[i] * 3f * swell + hum + hiss[i] * 0.015f;
        }
        Dsp.Normalize(s, RoomToneDb);
        return Dsp.RotateToZero(s);
    }

    /// <summary>
    /// One noise source through two moving band-passes makes an inhale and then a longer, rasping
    /// exhale with a growl under it. The times are fixed in the body and end at 3.3 s, so the clip
    /// must be at least that long.
    /// </summary>
    private static float[] Breath(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.ScaryBreath);
        var f1 = Biquad.BandPass(Lo, 900f, 1.6f);
        var f2 = Biquad.BandPass(Lo, 2500f, 3f);
        var growlLp = Biquad.LowPass(Lo, 500f);
        float growlPhase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            float inhale = Dsp.Bump(t, 0.05f, 1.15f);
            float exhale = Dsp.Bump(t, 1.3f, 3.3f);
            // The inhale slides up from 800 to 1500 Hz over its 1.1 s. Otherwise the value starts
            // at 1300 and falls to 650 Hz by 3.3 s; the clamp holds it at 1300 in the pause
            // between the two.
            float formant = inhale > 0f ? 800f + 700f * (t - 0.05f) / 1.1f : 1300f - 650f * Math.Clamp((t - 1.3f) / 2f, 0f, 1f);
            // Retuning every 64 samples, about 3 ms, follows the slow glide closely without
            // recomputing both filters for each sample.
            if (i % 64 == 0)
            {
                f1.Retune(Lo, formant, 1.6f, 2);
                f2.Retune(Lo, formant * 2.6f, 3f, 2);
            }
            float n = rnd.Signed();
            float air = f1.Process(n) + 0.5f * f2.Process(n);
            // The exhale rasps: the air is chopped at a throat's flutter rate, with a low growl under it.
            float rasp = 1f + 0.7f * MathF.Sin(2f * MathF.PI * 33f * t + 2f * MathF.Sin(2f * MathF.PI * 3f * t));
            // The per-sample random term roughens the saw's pitch around 68 Hz, so the growl does
            // not sound like a steady tone.
            growlPhase += (68f + 6f * MathF.Sin(2f * MathF.PI * 2.3f * t) + rnd.Signed() * 8f) / Lo;
            growlPhase -= MathF.Floor(growlPhase);
            float growl = growlLp.Process(growlPhase * 2f - 1f);
            // The rasp swings between 0.3 and 1.7 and multiplies only the exhale, so the inhale
            // stays smooth.
            s[i] = air * (inhale * 0.8f + exhale * rasp) + growl * exhale * 0.45f;
        }
        Dsp.Room(s, Lo, 0.2f, 0.8f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.01f, 0.05f);
        return s;
    }

    /// <summary>
    /// A tolling bell: the partials are all struck together 10 ms in, clear of the 1 ms fade, with
    /// a burst of dull noise as the clapper's blow.
    /// </summary>
    private static float[] Bell(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.NightStart);
        const float f = 196f;
        // Partials of a large bell: hum, prime, minor third, fifth, nominal, then the clang above that
        // dies first and lets the deep hum carry on.
        (float Ratio, float Amp, float Decay)[] partials =
        [
            (0.5f, 0.5f, 4.2f), (1f, 1f, 3.4f), (1.19f, 0.6f, 2.8f), (1.5f, 0.35f, 2.2f), (2f, 0.55f, 2f),
            (2.52f, 0.3f, 1.4f), (2.66f, 0.25f, 1.2f), (3.01f, 0.22f, 0.9f), (4.16f, 0.16f, 0.6f), (5.43f, 0.12f, 0.4f),
            (6.8f, 0.08f, 0.25f), (8.3f, 0.05f, 0.18f), (10.1f, 0.03f, 0.12f),
        ];
        int at = At(Lo, 0.01f);
        foreach (var (ratio, amp, decay) in partials)
        {
            // Each partial is a close pair, so the tone beats slowly like a real casting.
            Dsp.Strike(s, Lo, at, f * ratio, amp * 0.5f, decay * 1.4f);
            // The second of the pair is sharper by 0.35 + 0.1 * ratio Hz. For ratio 1 that is 0.45
            // Hz, a beat about every 2.2 s, and higher partials beat faster.
            Dsp.Strike(s, Lo, at, f * ratio + 0.35f + ratio * 0.1f, amp * 0.5f, decay * 1.25f);
        }
        var lp = Biquad.LowPass(Lo, 3500f);
        // There is no bounds check here, so the clip has to be longer than about 40 ms.
        for (int i = 0; i < At(Lo, 0.03f); i++) s[at + i] += lp.Process(rnd.Signed()) * 0.4f * MathF.Exp(-i / (Lo * 0.004f));
        Dsp.Room(s, Lo, 0.3f, 1.4f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.3f);
        return s;
    }

    /// <summary>
    /// A phone ring made of many overlapping strikes, then clipped and put in a small room. The
    /// last half second of the clip holds the bells' decay.
    /// </summary>
    private static float[] Ring(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.PhoneRing);
        // A clapper hammers between two small bells twenty times a second for two seconds.
        const float ringFor = 2f;
        // Forty strikes a second shared by two bells gives each its twenty: 80 in all.
        int strikes = (int)(ringFor * 40f);
        for (int k = 0; k < strikes; k++)
        {
            float t = k / 40f + rnd.Range(-0.002f, 0.002f);
            // The 5 ms offset outweighs the 2 ms jitter, so the first strike cannot land before
            // index 0. The last falls near 1.98 s, which keeps the unchecked write to s[at] inside
            // a 2.5 s clip.
            int at = At(Lo, t + 0.005f);
            bool first = k % 2 == 0;
            float f = first ? 1190f : 1410f;
            float amp = rnd.Range(0.8f, 1f) * (k < 2 ? 0.7f : 1f);
            Dsp.Strike(s, Lo, at, f, 0.5f * amp, 0.35f);
            Dsp.Strike(s, Lo, at, f * 2.76f, 0.18f * amp, 0.12f);
            Dsp.Strike(s, Lo, at, f * 5.4f, 0.06f * amp, 0.05f);
            // A single raised sample gives the hammer's tick on top of the ringing modes.
            s[at] += 0.3f * amp;
        }
        // The bells are loud and a little harsh: clip them softly, as an old bell set does.
        Dsp.Normalize(s, 0f);
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(1.8f * s[i]);
        // The clipping adds harsh upper harmonics, so the low-pass follows it. The room comes
        // later still, so its echoes are not distorted along with the bells.
        Dsp.Filter(s, Biquad.LowPass(Lo, 6000f));
        Dsp.Room(s, Lo, 0.18f, 0.7f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.002f, 0.1f);
        return s;
    }

    /// <summary>
    /// The door's slam: a falling thump and a noise crack, then steel modes and six loose rattles
    /// between 40 and 200 ms.
    /// </summary>
    private static float[] Slam(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Door);
        var lp = Biquad.LowPass(Lo, 1200f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // As the phase is thumpF * t, the pitch heard starts at 122 Hz, dips to about 31 Hz at
            // 80 ms and then settles near 42 Hz.
            float thumpF = 42f + 80f * MathF.Exp(-t * 25f);
            float thump = MathF.Sin(2f * MathF.PI * thumpF * t) * Dsp.Hit(t, 0.002f, 0.55f);
            float crack = lp.Process(rnd.Signed()) * Dsp.Hit(t, 0.0005f, 0.09f) * 1.4f;
            // This assigns instead of adding, so the loop must run before the strikes are laid
            // over it.
            s[i] = thump + crack;
        }
        // The steel leaf and frame ring and rattle after the hit.
        (float F, float A, float D)[] modes = [(310f, 0.25f, 0.6f), (523f, 0.18f, 0.45f), (788f, 0.12f, 0.35f), (1131f, 0.08f, 0.25f), (1642f, 0.05f, 0.18f)];
        foreach (var (f, a, d) in modes) Dsp.Strike(s, Lo, 0, f, a, d);
        for (int k = 0; k < 6; k++)
        {
            int at = At(Lo, rnd.Range(0.04f, 0.2f));
            Dsp.Strike(s, Lo, at, rnd.Range(600f, 1400f), rnd.Range(0.03f, 0.08f), 0.12f);
        }
        Dsp.Room(s, Lo, 0.4f, 1.5f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.0005f, 0.2f);
        return s;
    }

    // The roaming thing's walk, which loops: eight of the bots' own footfalls, unevenly spaced and weighted,
    // laid round the loop so that each one's tail runs on over the seam.
    private static float[] Steps(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Footsteps);
        const int count = 8;
        var gaps = new float[count];
        float sum = 0f;
        // The gaps are drawn first and summed, because their total is needed before any step can
        // be placed.
        for (int k = 0; k < count; k++) sum += gaps[k] = rnd.Range(0.8f, 1.2f);
        float at = 0.002f;
        for (int k = 0; k < count; k++)
        {
            // The modulo reuses the strides from the first once they run out; the random weight
            // below keeps a reused one from being an exact copy.
            var step = Stride(StrideSeconds, k % SoundNames.Strides.Count);
            float amp = rnd.Range(0.7f, 1f);
            int from = At(Lo, at);
            for (int i = 0; i < step.Length; i++) s[(from + i) % s.Length] += step[i] * amp;
            // Dividing by the sum makes the eight gaps add up to the loop's length. With a sum of
            // 8 a gap of 1 lasts 0.66 s of 5.3 s, and the gap from the last step to the first,
            // across the seam, follows the same rule.
            at += gaps[k] / sum * seconds;
        }
        Dsp.Normalize(s, EffectDb);
        return s;
    }

    /// <summary>
    /// Makes Ambient1, a distant double knock on metal; the clip named Clank is made by Rap.
    /// </summary>
    private static float[] Clank(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Ambient1);
        (float F, float A, float D)[] modes = [(182f, 0.5f, 1.4f), (437f, 0.4f, 1.1f), (688f, 0.3f, 0.9f), (1021f, 0.2f, 0.6f), (1530f, 0.12f, 0.4f), (2260f, 0.06f, 0.25f)];
        foreach (float hit in new[] { 0.05f, 0.36f })
        {
            int at = At(Lo, hit);
            float amp = hit < 0.1f ? 1f : 0.45f;
            // Each mode is detuned by up to 1% at each hit, so the quieter second blow is not a
            // copy of the first.
            foreach (var (f, a, d) in modes) Dsp.Strike(s, Lo, at, f * rnd.Range(0.99f, 1.01f), a * amp, d);
            var lp = Biquad.LowPass(Lo, 2000f);
            for (int i = 0; i < At(Lo, 0.02f); i++) s[at + i] += lp.Process(rnd.Signed()) * amp * MathF.Exp(-i / (Lo * 0.003f));
        }
        // Far away: dull the top and drown it in the hall.
        Dsp.Filter(s, Biquad.LowPass(Lo, 1600f));
        Dsp.Room(s, Lo, 0.6f, 1.7f, 0.5f);
        Dsp.Normalize(s, AmbientSetDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.4f);
        return s;
    }

    /// <summary>
    /// Three drops in an echoing space, each a short sine that climbs as it dies. The last starts
    /// at 1.45 s and is written without a bounds check, so the clip must run past 1.53 s.
    /// </summary>
    private static float[] Drip(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Ambient2);
        foreach (float start in new[] { 0.08f, 0.92f, 1.45f })
        {
            int at = At(Lo, start);
            float f0 = rnd.Range(850f, 1100f);
            float phase = 0f;
            for (int i = 0; i < At(Lo, 0.08f); i++)
            {
                float t = (float)i / Lo;
                // A drop's bubble rings up in pitch as it closes.
                phase += f0 * (1f + t * 40f) / Lo;
                // The phase is accumulated, so the pitch truly follows 1 + 40t: it is 1.56 times
                // f0 at 14 ms, where the level has dropped to 37%. The 1 ms ramp softens the
                // start.
                s[at + i] += MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.014f) * Math.Clamp(t / 0.001f, 0f, 1f);
            }
        }
        Dsp.Room(s, Lo, 0.55f, 1.6f, 0.3f);
        Dsp.Normalize(s, AmbientSetDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.3f);
        return s;
    }

    /// <summary>
    /// Makes Ambient3, a fan that swells up and fades away once; the looping office fan is DeskFan.
    /// </summary>
    private static float[] Fan(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Ambient3);
        var air = Biquad.LowPass(Lo, 700f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // The fade-out is tied to a literal 4 s, the length given in the table. A longer clip
            // would end in silence and a shorter one would be cut before the fade is done. The
            // envelope closes both ends, so no edge fade follows.
            float env = Math.Clamp(t / 0.9f, 0f, 1f) * Math.Clamp((4f - t) / 1.1f, 0f, 1f);
            float blades = 1f + 0.35f * MathF.Sin(2f * MathF.PI * 9f * t);
            float motor = MathF.Sin(2f * MathF.PI * 100f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 200f * t + 0.4f) + 0.25f * MathF.Sin(2f * MathF.PI * 300f * t + 1.1f);
            s[i] = env * (motor * 0.3f + air.Process(rnd.Signed()) * 2.2f * blades);
        }
        Dsp.Normalize(s, AmbientSetDb);
        return s;
    }

    /// <summary>
    /// A hinge's creak: single-sample pulses at a wandering rate excite three resonant filters,
    /// which supply the tone.
    /// </summary>
    private static float[] Creak(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Ambient4);
        var r1 = Biquad.BandPass(Lo, 520f, 14f);
        var r2 = Biquad.BandPass(Lo, 1230f, 12f);
        var r3 = Biquad.BandPass(Lo, 2080f, 9f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // Stick and slip: the hinge lets go in pulses whose rate wanders.
            float rate = 28f + 55f * Dsp.Bump(t, 0.2f, 1.6f) + 25f * Dsp.Bump(t, 1.2f, 2.4f) + 6f * MathF.Sin(t * 17f);
            phase += rate / Lo;
            float pulse = 0f;
            if (phase >= 1f)
            {
                // Subtracting 1 instead of resetting to 0 keeps the leftover fraction, so pulse
                // spacing follows the rate without rounding drift. The rate stays below about 115
                // Hz, so one sample can never owe two pulses.
                phase -= 1f;
                pulse = rnd.Range(0.6f, 1f);
            }
            float env = Dsp.Bump(t, 0.05f, 2.5f);
            // The envelope scales what goes into the resonators, not what comes out, so their
            // ringing dies away naturally.
            float x = pulse * env;
            s[i] = r1.Process(x) + 0.7f * r2.Process(x) + 0.4f * r3.Process(x);
        }
        Dsp.Room(s, Lo, 0.3f, 1.1f);
        Dsp.Normalize(s, AmbientSetDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.2f);
        return s;
    }

    /// <summary>
    /// The menu loop: five low voices with six harmonics each, a few music-box notes and wind. The
    /// slow movements run once or twice per loop, and the voices need a length that is a multiple
    /// of 8 s: 55.25 Hz then makes 442 cycles.
    /// </summary>
    private static float[] Drone(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.MenuMusic);
        // Frequencies are multiples of 1/8 Hz so every partial fits the loop in whole cycles.
        (float F, float A)[] voices = [(55f, 1f), (55.25f, 0.8f), (82.5f, 0.55f), (58.25f, 0.35f), (110.125f, 0.25f)];
        var harmGain = new float[6];
        var sinX = new float[voices.Length];
        var cosX = new float[voices.Length];
        // The sine and cosine of the angle a voice turns per sample; with them the loop advances
        // its oscillators by multiplication instead of calling Sin for each sample.
        var stepSin = voices.Select(vc => MathF.Sin(2f * MathF.PI * vc.F / Lo)).ToArray();
        var stepCos = voices.Select(vc => MathF.Cos(2f * MathF.PI * vc.F / Lo)).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            if (i % 256 == 0)
            {
                // The drone brightens and darkens once round the loop.
                float bright = 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * t / seconds);
                // The fundamental stays at 1 while the upper harmonics follow brightness, which
                // moves between 0.25 and 0.85. The sixth goes from almost nothing to about 0.016.
                // Refreshing it every 256 samples, about 12 ms, is enough for so slow a change.
                for (int h = 0; h < harmGain.Length; h++) harmGain[h] = MathF.Exp(-h / (bright * 2.5f)) / (h + 1);
            }
            float v = 0f;
            for (int k = 0; k < voices.Length; k++)
            {
                var (f, a) = voices[k];
                // The fourth voice, 58.25 Hz, rubs against the 55 Hz root, so it is faded fully in
                // and out twice per loop.
                float gain = k == 3 ? 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / seconds * 2f) : 1f;
                if (i % 256 == 0)
                {
                    // Re-anchor the rotating phasor on the exact phase now and then, so it never drifts.
                    double x = 2.0 * Math.PI * (i * (double)f / Lo) + k;
                    sinX[k] = (float)Math.Sin(x);
                    cosX[k] = (float)Math.Cos(x);
                }
                // Harmonics by the Chebyshev recurrence: sin((h+1)x) = 2 cos x sin(hx) − sin((h−1)x).
                float s1 = sinX[k], c2 = 2f * cosX[k], prev = 0f, cur = s1, sum = 0f;
                // With prev = sin 0 = 0 and cur = sin x, the first pass adds the fundamental and
                // computes 2 cos x sin x = sin 2x for the next.
                for (int h = 0; h < harmGain.Length; h++)
                {
                    sum += cur * harmGain[h];
                    float next = c2 * cur - prev;
                    prev = cur;
                    cur = next;
                }
                v += a * gain * sum;
                // Rotates the voice by one sample with the angle-sum formulas. The new sine waits
                // in sn because the cosine line still needs the old one.
                float sn = sinX[k] * stepCos[k] + cosX[k] * stepSin[k];
                cosX[k] = cosX[k] * stepCos[k] - sinX[k] * stepSin[k];
                sinX[k] = sn;
            }
            s[i] = v * 0.3f;
        }
        // A music box far off, a few notes of a tune that never resolves.
        (float T, float F)[] notes = [(0.4f, 440f), (1.3f, 523.25f), (2.1f, 659.26f), (3.3f, 622.25f), (4.6f, 493.88f), (5.5f, 415.3f), (6.6f, 440f), (7.2f, 329.63f)];
        foreach (var (t, f) in notes)
        {
            int at = At(Lo, t);
            // Wrapping matters for the late notes: the one at 7.2 s is still ringing at 8 s and
            // must carry on into the start. The octave is struck louder than the note itself,
            // which gives the thin music-box tone.
            Dsp.Strike(s, Lo, at, f * 2f, 0.12f, 1.8f, wrap: true);
            Dsp.Strike(s, Lo, at, f * 6.02f, 0.03f, 0.5f, wrap: true);
            Dsp.Strike(s, Lo, at, f, 0.04f, 2.2f, wrap: true);
        }
        var wind = new float[s.Length];
        for (int i = 0; i < wind.Length; i++) wind[i] = rnd.Signed();
        Dsp.Circular(wind, Lo, 0.2f, b => Dsp.Filter(b, Biquad.BandPass(Lo, 420f, 2f)));
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // The wind's gain moves between 0.2 and 1 twice per loop, so it too meets itself at
            // the seam.
            s[i] += wind[i] * 0.12f * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * t / seconds * 2f + 1f));
        }
        Dsp.Circular(s, Lo, 2.5f, b => Dsp.Room(b, Lo, 0.35f, 1.6f));
        Dsp.Normalize(s, -12f);
        return Dsp.RotateToZero(s);
    }

    /// <summary>
    /// The winning chime: four rising notes 0.1 s apart that ring over one another, the last one
    /// loudest. It uses no noise, so it needs no generator.
    /// </summary>
    private static float[] Chime(float seconds)
    {
        var s = Buf(Lo, seconds);
        float[] notes = [1046.5f, 1318.51f, 1567.98f, 2093f];
        for (int k = 0; k < notes.Length; k++)
        {
            int at = At(Lo, 0.01f + k * 0.1f);
            float f = notes[k], amp = k == notes.Length - 1 ? 1f : 0.75f;
            Dsp.Strike(s, Lo, at, f, 0.5f * amp, 1.5f);
            Dsp.Strike(s, Lo, at, f * 2f, 0.2f * amp, 0.8f);
            Dsp.Strike(s, Lo, at, f * 3f, 0.07f * amp, 0.4f);
            // This partial is off the harmonic series and dies first, which gives the attack its
            // metallic edge.
            Dsp.Strike(s, Lo, at, f * 4.2f, 0.04f * amp, 0.2f);
        }
        // An octave under the first note and with the longest decay, it holds the chord together.
        Dsp.Strike(s, Lo, At(Lo, 0.01f), 523.25f, 0.2f, 1.9f);
        Dsp.Room(s, Lo, 0.3f, 1.1f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.001f, 0.2f);
        return s;
    }

    /// <summary>
    /// A faulty lamp's looping buzz: clipped hum with 14 random sputters. Over 2 s the slowest
    /// wobble makes exactly one cycle and the hum 240, so the length must stay a multiple of 2 s.
    /// </summary>
    private static float[] Lamp(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Buzz);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            // The ballast hums at twice the mains rate; clipping it gives the nasal edge.
            float hum = MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * 120f * t)) * 0.6f + 0.3f * MathF.Sin(2f * MathF.PI * 240f * t);
            float wobble = 0.85f + 0.1f * MathF.Sin(2f * MathF.PI * 0.5f * t) + 0.05f * MathF.Sin(2f * MathF.PI * 3f * t);
            s[i] = hum * wobble;
        }
        for (int k = 0; k < 14; k++)
        {
            int at = rnd.Range(0, s.Length);
            float amp = rnd.Range(0.3f, 0.8f);
            // Each sputter is 30 samples of decaying noise, about 1.4 ms, wrapped so one near the
            // end continues at the start.
            for (int i = 0; i < 30; i++) s[(at + i) % s.Length] += amp * rnd.Signed() * MathF.Exp(-i / 8f);
        }
        Dsp.Circular(s, Lo, 0.2f, b =>
        {
            Dsp.Filter(b, Biquad.HighPass(Lo, 90f));
            // The copy is taken after the high-pass and filtered separately, so the band round
            // 2400 Hz can be added on top of the full signal instead of replacing it.
            var peak = new float[b.Length];
            Array.Copy(b, peak, b.Length);
            Dsp.Filter(peak, Biquad.BandPass(Lo, 2400f, 1.5f));
            for (int i = 0; i < b.Length; i++) b[i] = b[i] * 0.6f + peak[i] * 1.2f;
        });
        Dsp.Normalize(s, RoomToneDb);
        return Dsp.RotateToZero(s);
    }

    /// <summary>
    /// Running water: 110 tiny rising bubbles scattered round the loop over a bed of band-passed
    /// hiss, then a room.
    /// </summary>
    private static float[] Trickle(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.Water);
        for (int k = 0; k < 110; k++)
        {
            int at = rnd.Range(0, s.Length);
            // Each bubble gets its own pitch, decay, level and climb. At the extremes, 1700 Hz
            // climbing at 30 per second for 0.15 s ends near 9350 Hz, still under the 11025 Hz
            // limit; wider ranges could fold back as false tones.
            float f0 = rnd.Range(500f, 1700f), tau = rnd.Range(0.006f, 0.025f), amp = rnd.Range(0.2f, 1f), rise = rnd.Range(8f, 30f);
            float phase = 0f;
            // Six time constants take a bubble down to about 0.25%, so stopping there leaves no
            // click.
            for (int i = 0; i < (int)(tau * 6f * Lo); i++)
            {
                float t = (float)i / Lo;
                phase += f0 * (1f + rise * t) / Lo;
                s[(at + i) % s.Length] += amp * MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / tau) * Math.Clamp(t / 0.0008f, 0f, 1f);
            }
        }
        // The hiss is filtered in its own buffer, so the band-pass does not colour the bubbles.
        var hiss = new float[s.Length];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = rnd.Signed();
        Dsp.Circular(hiss, Lo, 0.2f, b => Dsp.Filter(b, Biquad.BandPass(Lo, 1600f, 0.7f)));
        for (int i = 0; i < s.Length; i++) s[i] = s[i] * 0.5f + hiss[i] * 0.12f;
        Dsp.Circular(s, Lo, 2f, b => Dsp.Room(b, Lo, 0.3f, 0.9f));
        Dsp.Normalize(s, RoomToneDb);
        return Dsp.RotateToZero(s);
    }
}
