using System.Runtime.CompilerServices;

namespace NightShift.Game;

/// <summary>A second-order filter (RBJ cookbook forms), one sample at a time.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(int rate, float freq, float q = 0.707f) => Make(rate, freq, q, 0);

    public static Biquad HighPass(int rate, float freq, float q = 0.707f) => Make(rate, freq, q, 1);

    /// <summary>A band-pass with 0 dB gain at its centre.</summary>
    public static Biquad BandPass(int rate, float freq, float q = 1f) => Make(rate, freq, q, 2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Moves the cut-off while keeping the filter's memory, for sweeps.</summary>
    public void Retune(int rate, float freq, float q, int kind)
    {
        var fresh = Make(rate, freq, q, kind);
        b0 = fresh.b0; b1 = fresh.b1; b2 = fresh.b2; a1 = fresh.a1; a2 = fresh.a2;
    }

    private static Biquad Make(int rate, float freq, float q, int kind)
    {
        float w = 2f * MathF.PI * Math.Clamp(freq, 10f, rate * 0.45f) / rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        var f = new Biquad();
        switch (kind)
        {
            case 0:
                f.b0 = (1f - cos) / 2f; f.b1 = 1f - cos; f.b2 = (1f - cos) / 2f;
                break;
            case 1:
                f.b0 = (1f + cos) / 2f; f.b1 = -(1f + cos); f.b2 = (1f + cos) / 2f;
                break;
            default:
                f.b0 = alpha; f.b1 = 0f; f.b2 = -alpha;
                break;
        }
        f.a1 = -2f * cos;
        f.a2 = 1f - alpha;
        f.b0 /= a0; f.b1 /= a0; f.b2 /= a0; f.a1 /= a0; f.a2 /= a0;
        return f;
    }
}

/// <summary>Sample-buffer tools for building clips: levels, fades, loops, strikes and a small room.</summary>
internal static class Dsp
{
    /// <summary>Scales a buffer so its peak sits at a level in dBFS.</summary>
    public static void Normalize(float[] s, float peakDb)
    {
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f) return;
        float k = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] s, int rate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * rate)), b = Math.Min(s.Length, (int)(outSeconds * rate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>
    /// Runs an effect on a loop as if it had been playing for ever: the effect first hears the loop's last
    /// <paramref name="leadSeconds"/> (long enough for its memory or echo tail to fill), then the loop,
    /// which is kept; so filter memory and echo tails wrap round the seam.
    /// </summary>
    public static void Circular(float[] s, int rate, float leadSeconds, Action<float[]> effect)
    {
        int lead = Math.Clamp((int)(leadSeconds * rate), 1, s.Length);
        var run = new float[lead + s.Length];
        Array.Copy(s, s.Length - lead, run, 0, lead);
        Array.Copy(s, 0, run, lead, s.Length);
        effect(run);
        Array.Copy(run, lead, s, 0, s.Length);
    }

    /// <summary>Runs a filter over a buffer in place.</summary>
    public static void Filter(float[] s, Biquad f)
    {
        for (int i = 0; i < s.Length; i++) s[i] = f.Process(s[i]);
    }

    /// <summary>Turns a loop so it starts where it crosses zero most quietly; the loop itself is unchanged.</summary>
    public static float[] RotateToZero(float[] s)
    {
        int best = 0;
        float bestLevel = float.MaxValue;
        for (int i = 0; i < s.Length; i++)
        {
            float prev = s[(i + s.Length - 1) % s.Length], cur = s[i];
            if ((prev <= 0f) != (cur <= 0f))
            {
                float level = MathF.Max(MathF.Abs(prev), MathF.Abs(cur));
                if (level < bestLevel) { bestLevel = level; best = i; }
            }
        }
        var o = new float[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = s[(best + i) % s.Length];
        return o;
    }

    /// <summary>Adds a decaying sine (a struck resonance) from a sample onwards; <paramref name="decay"/> is the time to fall by 60 dB.</summary>
    public static void Strike(float[] s, int rate, int start, float freq, float amp, float decay, bool wrap = false)
    {
        // A damped oscillator by recurrence: two multiplies a sample instead of an exp and a sin.
        int n = (int)(decay * rate);
        float r = MathF.Exp(-MathF.Log(1000f) / (decay * rate));
        float w = 2f * MathF.PI * freq / rate;
        float c = 2f * r * MathF.Cos(w), r2 = r * r;
        // y[n] = amp r^n sin(w n), from y[0] = 0 and y[1] = amp r sin w.
        float prev2 = 0f, prev1 = amp * r * MathF.Sin(w);
        int j = start + 1;
        if (wrap) j %= s.Length;
        for (int i = 1; i < n; i++)
        {
            if (j >= s.Length)
            {
                if (!wrap) break;
                j = 0;
            }
            s[j++] += prev1;
            float next = c * prev1 - r2 * prev2;
            prev2 = prev1;
            prev1 = next;
        }
    }

    /// <summary>A small dark room: a few feedback combs and all-passes mixed in at <paramref name="wet"/>.</summary>
    public static void Room(float[] s, int rate, float wet, float size = 1f, float damp = 0.35f)
    {
        // Four parallel combs (damped feedback delays) into two all-passes: the classic small reverb.
        int d0 = Delay(1116, size, rate), d1 = Delay(1188, size, rate), d2 = Delay(1277, size, rate), d3 = Delay(1356, size, rate);
        int p0 = Delay(556, 1f, rate), p1 = Delay(441, 1f, rate);
        float[] c0 = new float[d0], c1 = new float[d1], c2 = new float[d2], c3 = new float[d3], a0 = new float[p0], a1 = new float[p1];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
        float l0 = 0f, l1 = 0f, l2 = 0f, l3 = 0f;
        const float feedback = 0.82f;
        float keep = 1f - damp;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i] * 0.25f;
            float o0 = c0[i0], o1 = c1[i1], o2 = c2[i2], o3 = c3[i3];
            l0 = o0 * keep + l0 * damp; c0[i0] = x + l0 * feedback; if (++i0 == d0) i0 = 0;
            l1 = o1 * keep + l1 * damp; c1[i1] = x + l1 * feedback; if (++i1 == d1) i1 = 0;
            l2 = o2 * keep + l2 * damp; c2[i2] = x + l2 * feedback; if (++i2 == d2) i2 = 0;
            l3 = o3 * keep + l3 * damp; c3[i3] = x + l3 * feedback; if (++i3 == d3) i3 = 0;
            float y = o0 + o1 + o2 + o3;
            float b = a0[j0];
            float o = -y + b;
            a0[j0] = y + b * 0.5f; if (++j0 == p0) j0 = 0;
            y = o;
            b = a1[j1];
            o = -y + b;
            a1[j1] = y + b * 0.5f; if (++j1 == p1) j1 = 0;
            s[i] = s[i] * (1f - wet * 0.5f) + o * wet;
        }
    }

    private static int Delay(int samplesAt44k, float size, int rate) => Math.Max(1, (int)(samplesAt44k * size * rate / 44100f));

    /// <summary>An attack-then-exponential-decay envelope at time t (seconds).</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) * 6.9f / decay);

    /// <summary>A smooth bump from 0 up to 1 and back, over [start, end].</summary>
    public static float Bump(float t, float start, float end)
    {
        if (t <= start || t >= end) return 0f;
        float x = (t - start) / (end - start);
        return MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
    }
}
