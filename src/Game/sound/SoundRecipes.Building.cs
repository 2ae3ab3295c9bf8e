namespace NightShift.Game;

// The building's own sounds: the layers under the office and under each feed, the shutters and the battery.
// The layers loop at lengths that share no common beat (in samples), so played together they line up again
// only after minutes; every tone in a layer runs a whole number of cycles round its own loop.
internal static partial class SoundRecipes
{
    private const float RoomToneSeconds = 9.337f;
    private const float HumSeconds = 7.313f;
    private const float FanSeconds = 5.771f;
    private const float DuctSeconds = 5.317f;
    private const float KitchenSeconds = 4.637f;
    private const float StageSeconds = 6.833f;

    /// <summary>A sine that runs exactly <paramref name="cycles"/> times round a loop of <paramref name="n"/> samples.</summary>
    private static float Tone(int cycles, int i, int n, float phase = 0f) =>
        MathF.Sin(2f * MathF.PI * ((float)((long)cycles * i % n) / n) + phase);

    /// <summary>The whole number of cycles nearest a frequency round a loop.</summary>
    private static int Cycles(float freq, int n, int rate) => Math.Max(1, (int)MathF.Round(freq * n / rate));

    /// <summary>Slow smooth wander in [0, 1] that repeats with the loop.</summary>
    private static float Slow(int i, int n, int cells, int seed) => Noise.Value((float)i / n * cells, 0f, cells, seed);

    private static float[] LoopNoise(int n, ref ArtRandom rnd)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = rnd.Signed();
        return s;
    }

    /// <summary>Filtered noise as one layer of a loop: the filters run round the seam.</summary>
    private static float[] Colored(int n, ref ArtRandom rnd, params Biquad[] filters)
    {
        var s = LoopNoise(n, ref rnd);
        Dsp.Circular(s, Lo, 0.25f, b =>
        {
            foreach (var f in filters) Dsp.Filter(b, f);
        });
        return s;
    }

    /// <summary>A short decaying knock of a few modes, wrapped round a loop.</summary>
    private static void Knock(float[] s, int at, float amp, float decay, params float[] freqs)
    {
        for (int k = 0; k < freqs.Length; k++) Dsp.Strike(s, Lo, at % s.Length, freqs[k], amp / (k + 1), decay / (1f + k * 0.5f), wrap: true);
    }

    private static float[] Finish(float[] s, float peakDb)
    {
        Dsp.Normalize(s, peakDb);
        return Dsp.RotateToZero(s);
    }

    // Air moving in a big empty building: a deep rumble that swells and a faint wash above it.
    private static float[] BuildingTone(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.RoomTone);
        var rumble = Colored(n, ref rnd, Biquad.LowPass(Lo, 90f), Biquad.LowPass(Lo, 140f));
        var wash = Colored(n, ref rnd, Biquad.BandPass(Lo, 520f, 0.6f), Biquad.LowPass(Lo, 1800f));
        for (int i = 0; i < n; i++)
        {
            float swell = 0.55f + 0.45f * Slow(i, n, 5, 41);
            float breath = 0.4f + 0.6f * Slow(i, n, 9, 42);
            s[i] = rumble[i] * 6f * swell + wash[i] * 0.35f * breath;
        }
        // Now and then the building settles: a far, dull knock.
        for (int k = 0; k < 3; k++)
            Knock(s, rnd.Range(0, n), rnd.Range(0.08f, 0.16f), 0.7f, rnd.Range(70f, 110f), rnd.Range(180f, 260f));
        Dsp.Circular(s, Lo, 2f, b => Dsp.Room(b, Lo, 0.3f, 1.8f, 0.6f));
        return Finish(s, RoomToneDb);
    }

    // Mains hum and a tired ballast, their strength drifting, with a rare arc in the wiring.
    private static float[] MainsHum(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.OfficeHum);
        int f1 = Cycles(60f, n, Lo), f1b = f1 + 3;
        var hiss = Colored(n, ref rnd, Biquad.HighPass(Lo, 5000f));
        for (int i = 0; i < n; i++)
        {
            float drift = 0.7f + 0.3f * Slow(i, n, 7, 51);
            // Two transformers a hair apart: the hum beats slowly.
            float hum = 0.5f * Tone(f1, i, n) + 0.3f * Tone(f1b, i, n, 0.5f)
                + 0.25f * Tone(2 * f1, i, n, 1.1f) * (0.5f + Slow(i, n, 11, 52))
                + 0.12f * Tone(3 * f1, i, n, 0.3f) + 0.06f * Tone(5 * f1, i, n, 2f);
            float ballast = MathF.Tanh(3f * Tone(2 * f1, i, n)) * 0.12f * (0.6f + 0.4f * Slow(i, n, 13, 53));
            s[i] = hum * drift + ballast + hiss[i] * 0.04f;
        }
        for (int k = 0; k < 5; k++)
        {
            int at = rnd.Range(0, n);
            float amp = rnd.Range(0.1f, 0.25f);
            for (int i = 0; i < 180; i++) s[(at + i) % n] += amp * rnd.Signed() * MathF.Exp(-i / 40f) * (1f + Tone(f1 * 2, at + i, n));
        }
        return Finish(s, RoomToneDb);
    }

    // The desk fan: blade wash pulsing with the blades, the motor under it, a loose guard ticking once a turn.
    private static float[] DeskFan(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.OfficeFan);
        var wash = Colored(n, ref rnd, Biquad.LowPass(Lo, 900f), Biquad.HighPass(Lo, 120f));
        var whoosh = Colored(n, ref rnd, Biquad.BandPass(Lo, 320f, 1.4f));
        int turns = Cycles(7.4f, n, Lo), motor = Cycles(97f, n, Lo);
        for (int i = 0; i < n; i++)
        {
            float blades = 1f + 0.35f * Tone(turns * 3, i, n);
            float hum = 0.12f * Tone(motor, i, n) + 0.06f * Tone(2 * motor, i, n, 0.7f) + 0.03f * Tone(3 * motor, i, n, 1.9f);
            s[i] = wash[i] * 2.2f * blades + whoosh[i] * 1.5f * (0.8f + 0.2f * Tone(turns, i, n)) + hum;
        }
        for (int k = 0; k < turns; k++)
        {
            if (rnd.Next() < 0.35f) continue;
            Knock(s, (int)((long)k * n / turns) + rnd.Range(0, 60), rnd.Range(0.02f, 0.05f), 0.05f, rnd.Range(1700f, 2100f), 3300f);
        }
        return Finish(s, RoomToneDb);
    }

    // Wind through sheet metal: a moaning resonance that wanders in pitch, and gusts.
    private static float[] Wind(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.DuctWind);
        var noise = LoopNoise(n, ref rnd);
        var moan = Biquad.BandPass(Lo, 400f, 7f);
        var body = Biquad.BandPass(Lo, 230f, 1.2f);
        var hollow = Biquad.LowPass(Lo, 1200f);
        int lead = Lo / 2;
        // Run half a second of the loop's end first, so the filters' memory wraps round the seam.
        for (int j = -lead; j < n; j++)
        {
            int i = (j + n) % n;
            if ((j & 63) == 0) moan.Retune(Lo, 300f + 420f * Slow(i, n, 6, 61), 7f, 2);
            float gust = 0.35f + 0.65f * Slow(i, n, 8, 62);
            float x = noise[i];
            float v = moan.Process(x) * 3f * gust + body.Process(x) * 0.8f * (0.5f + gust) + hollow.Process(x) * 0.25f;
            if (j >= 0) s[i] = v;
        }
        // The duct's panels tick as they flex.
        for (int k = 0; k < 6; k++) Knock(s, rnd.Range(0, n), rnd.Range(0.05f, 0.12f), 0.12f, rnd.Range(900f, 1400f), rnd.Range(2300f, 2900f));
        return Finish(s, RoomToneDb);
    }

    // The kitchen: a fridge compressor labouring, a buzzing tube over the counter, the odd drip in a pot.
    private static float[] Fridge(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.KitchenHum);
        int f = Cycles(49f, n, Lo), tube = Cycles(120f, n, Lo), shudder = Cycles(3.1f, n, Lo);
        var rattle = Colored(n, ref rnd, Biquad.BandPass(Lo, 1400f, 3f));
        for (int i = 0; i < n; i++)
        {
            float labour = 0.8f + 0.2f * Tone(shudder, i, n);
            float comp = MathF.Tanh(2.2f * (Tone(f, i, n) + 0.5f * Tone(2 * f, i, n, 0.4f) + 0.3f * Tone(3 * f, i, n, 1.3f))) * 0.5f * labour;
            float buzz = MathF.Tanh(5f * Tone(tube, i, n)) * 0.09f * (0.7f + 0.3f * Slow(i, n, 9, 71));
            s[i] = comp + buzz + rattle[i] * 0.5f * MathF.Max(0f, Tone(shudder, i, n, 1f));
        }
        foreach (float at in new[] { 0.9f, 3.1f })
        {
            int start = At(Lo, at);
            float phase = 0f, f0 = rnd.Range(700f, 900f);
            for (int i = 0; i < At(Lo, 0.07f); i++)
            {
                float t = (float)i / Lo;
                phase += f0 * (1f + t * 30f) / Lo;
                s[(start + i) % n] += 0.25f * MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.015f);
            }
            Knock(s, start, 0.12f, 0.6f, 1320f, 2710f, 4140f);
        }
        Dsp.Circular(s, Lo, 1.5f, b => Dsp.Room(b, Lo, 0.2f, 0.8f));
        return Finish(s, RoomToneDb);
    }

    // The stage's hall: the rig's transformer, a big room's air, old boards settling, a far music-box note.
    private static float[] StageHall(float seconds)
    {
        var s = Buf(Lo, seconds);
        int n = s.Length;
        var rnd = ArtRandom.For(SoundNames.StageAir);
        var air = Colored(n, ref rnd, Biquad.BandPass(Lo, 210f, 0.7f), Biquad.LowPass(Lo, 900f));
        int rig = Cycles(50f, n, Lo);
        for (int i = 0; i < n; i++)
        {
            float hum = 0.1f * Tone(rig, i, n) + 0.05f * Tone(rig * 2, i, n, 0.5f) + 0.025f * Tone(rig * 3, i, n, 1.2f);
            s[i] = air[i] * 2.5f * (0.6f + 0.4f * Slow(i, n, 5, 81)) + hum;
        }
        for (int k = 0; k < 4; k++) Knock(s, rnd.Range(0, n), rnd.Range(0.1f, 0.2f), 0.9f, rnd.Range(120f, 200f), rnd.Range(310f, 420f));
        // One detuned note of the band's tune, as if a music box somewhere had just run down.
        Knock(s, At(Lo, 2.2f), 0.06f, 2.4f, 587.3f * 1.012f, 587.3f * 3.01f);
        Dsp.Circular(s, Lo, 2.5f, b => Dsp.Room(b, Lo, 0.45f, 1.9f, 0.5f));
        return Finish(s, RoomToneDb);
    }

    // A steel shutter going up: the motor winds, the slats rattle faster as it climbs, a clunk at the top.
    private static float[] ShutterUp(float seconds)
    {
        var s = Buf(Lo, seconds);
        var rnd = ArtRandom.For(SoundNames.DoorOpen);
        const float run = 0.95f;
        var motorLp = Biquad.LowPass(Lo, 900f);
        float phase = 0f, slat = 0f;
        var hp = Biquad.HighPass(Lo, 1500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Lo;
            float env = Math.Clamp(t / 0.06f, 0f, 1f) * Math.Clamp((run - t) / 0.08f, 0f, 1f);
            // The motor spins up as it takes the weight, then runs free.
            phase += (150f + 110f * (1f - MathF.Exp(-t * 6f))) / Lo;
            phase -= MathF.Floor(phase);
            float motor = motorLp.Process(phase * 2f - 1f) * 0.35f;
            slat += (16f + 14f * t / run) / Lo;
            float click = 0f;
            if (slat >= 1f && t < run)
            {
                slat -= 1f;
                click = rnd.Range(0.5f, 1f);
            }
            s[i] = motor * env + hp.Process(click) * 1.4f * env;
            if (click > 0f)
            {
                Dsp.Strike(s, Lo, i, rnd.Range(850f, 1150f), 0.12f * click * env, 0.05f);
                Dsp.Strike(s, Lo, i, rnd.Range(2300f, 2700f), 0.05f * click * env, 0.03f);
            }
        }
        // The top stop: lighter than a slam, high and short.
        int top = At(Lo, run + 0.01f);
        Dsp.Strike(s, Lo, top, 420f, 0.35f, 0.35f);
        Dsp.Strike(s, Lo, top, 760f, 0.22f, 0.25f);
        Dsp.Strike(s, Lo, top, 1650f, 0.1f, 0.15f);
        Dsp.Strike(s, Lo, top, 95f, 0.3f, 0.2f);
        Dsp.Room(s, Lo, 0.3f, 1.3f);
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Lo, 0.002f, 0.15f);
        return s;
    }

    // A battery going in: two latch clacks, the charge whining up, and a two-note beep that it took.
    private static float[] BatteryIn(float seconds)
    {
        var s = Buf(Hi, seconds);
        var rnd = ArtRandom.For(SoundNames.Battery);
        foreach (var (at, amp) in new[] { (0.004f, 1f), (0.062f, 0.7f) })
        {
            int i0 = At(Hi, at);
            Contact(s, Hi, i0, amp, ref rnd, 1600f);
            Dsp.Strike(s, Hi, i0, 1250f, 0.35f * amp, 0.05f);
            Dsp.Strike(s, Hi, i0, 2950f, 0.15f * amp, 0.02f);
            Dsp.Strike(s, Hi, i0, 160f, 0.45f * amp, 0.09f);
        }
        float phase = 0f;
        int a = At(Hi, 0.12f), b = At(Hi, 0.62f);
        for (int i = a; i < b; i++)
        {
            float x = (float)(i - a) / (b - a);
            phase += (500f + 2100f * x * x) / Hi;
            phase -= MathF.Floor(phase);
            // A capacitor's whine: a thin square-ish tone, fading in and cut at the top.
            float tone = MathF.Tanh(2.5f * MathF.Sin(2f * MathF.PI * phase));
            s[i] += tone * 0.16f * MathF.Min(1f, x * 6f) * MathF.Min(1f, (1f - x) * 30f);
        }
        foreach (var (at, f) in new[] { (0.66f, 1568f), (0.76f, 2093f) })
        {
            int i0 = At(Hi, at), len = At(Hi, 0.07f);
            for (int i = 0; i < len && i0 + i < s.Length; i++)
            {
                float t = (float)i / Hi;
                float env = MathF.Min(1f, t / 0.003f) * MathF.Min(1f, (len - i) / (Hi * 0.01f));
                s[i0 + i] += (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(6f * MathF.PI * f * t)) * 0.3f * env;
            }
        }
        Dsp.Normalize(s, EffectDb);
        Dsp.FadeEdges(s, Hi, 0.0005f, 0.02f);
        return s;
    }
}
