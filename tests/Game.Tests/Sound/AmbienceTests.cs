/*
 * Checks the game's sound as a listener would get it: no gaps or exact repeats in the office, door
 * sounds that differ, and a fitting sound on each room's feed. For the office, Mix steps a real
 * runtime and renders its playing voices to samples, Quantize turns them into 16-bit values, and
 * LongestSilence, RmsDb and RepeatLag judge the result. The door test compares two clips directly
 * through Correlation, and the feed test reads the playing voices without mixing.
 */
using NightShift.Game.Tests.Scenes;
using NightShift.Platform;

namespace NightShift.Game.Tests.Sound;

/// <summary>What a player hears in the office and on the feeds, mixed from the runtime's voices the way the device mixes them.</summary>
public sealed class AmbienceTests
{
    private const int Rate = 22050;
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_office_never_falls_silent_and_does_not_repeat_itself_within_half_a_minute()
    {
        var play = new Play();
        play.NoBots();
        var mix = Mix(play.Rt, seconds: 20);
        play.PickAndStart();
        mix = [.. mix, .. Mix(play.Rt, seconds: 16)];

        var pcm = Quantize(mix);
        // Rate / 5 is 4410 samples, so a run of 200 ms of exact zeros fails.
        Assert.True(LongestSilence(pcm) < Rate / 5, $"digital silence of {LongestSilence(pcm) * 1000 / Rate} ms");
        Assert.True(RmsDb(pcm) > -50, $"the office is nearly silent: {RmsDb(pcm):F1} dBFS");
        Assert.Null(RepeatLag(pcm, window: Rate / 4, minLag: Rate));
    }

    [Fact]
    public void Opening_and_closing_a_door_sound_different()
    {
        var sounds = GameSounds.Of(new Runtime()).Prepare();
        var open = sounds.Clip(SoundNames.DoorOpen).Samples;
        var close = sounds.Clip(SoundNames.Door).Samples;
        // The absolute value makes an inverted copy count as the same sound; the shifts reach 1102
        // samples, or 50 ms at Rate, either way.
        double best = 0;
        // The best match over small shifts, so a clip that is the other one a little later still counts as the same.
        for (int lag = -Rate / 20; lag <= Rate / 20; lag += 8) best = Math.Max(best, Math.Abs(Correlation(open, close, lag)));
        Assert.True(best < 0.8, $"door open and close correlate at {best:F2}");
    }

    [Fact]
    public void Each_room_feed_carries_its_own_sound()
    {
        var play = new Play();
        play.NoBots();
        play.PickAndStart();
        var heard = new Dictionary<string, string>();
        for (int i = 0; i < GameScene.SecurityCameras.Length; i++)
        {
            play.Cc.ActiveCam[i] = 0;
            play.Cc.Cam(i);
            play.Run(1);
            var feed = play.Rt.Audio.Playing.Where(v => v.Source.SceneObject.Name == "feed sound").Select(v => v.Clip.Name).ToList();
            Assert.Single(feed);
            heard[GameScene.SecurityCameras[i].Caption] = feed[0];
        }
        string[] rooms = ["STAGE", "DINING", "RESTROOMS", "STORAGE", "KITCHEN", "DUCT"];
        // Only these six captions need clips that differ from each other; the loop above asks of
        // the other cameras just that one feed voice sounds.
        Assert.Equal(rooms.Length, rooms.Select(r => heard[r]).Distinct().Count());
        Assert.Equal(SoundNames.KitchenHum, heard["KITCHEN"]);
        Assert.Equal(SoundNames.DuctWind, heard["DUCT"]);
        Assert.Equal(SoundNames.StageAir, heard["STAGE"]);
    }

    /// <summary>Plays the runtime on at 60 frames a second and mixes every sounding voice, as the device would.</summary>
    private static float[] Mix(Runtime rt, double seconds)
    {
        var sounds = GameSounds.Of(rt).Prepare();
        _ = sounds;
        int frames = (int)(seconds / Frame);
        var o = new float[(int)(seconds * Rate) + Rate];
        long at = 0;
        for (int f = 0; f < frames; f++)
        {
            rt.Step(Frame);
            // A frame is 22050 / 60 = 367.5 samples, so its end is worked out from the total;
            // rounding each frame by itself would lose half a sample every time.
            long next = (long)((f + 1) * Frame * Rate);
            foreach (var v in rt.Audio.Playing)
            {
                if (v.IsPaused) continue;
                var clip = v.Clip;
                var s = clip.Samples;
                for (long k = at; k < next; k++)
                {
                    // The voice's time is read after the step and taken as the frame's first
                    // sample; later samples count on from there, and the clip's own rate turns the
                    // time into an index.
                    double t = v.Time + (double)(k - at) / Rate;
                    long i = (long)(t * clip.SampleRate);
                    if (v.Loop) i %= clip.FrameCount;
                    else if (i >= clip.FrameCount) break;
                    o[k] += s[i * clip.Channels] * v.Volume;
                }
            }
            at = next;
        }
        return o[..(int)at];
    }

    /// <summary>
    /// Clamping comes before the cast because loud voices can add up past the 16-bit range. Very
    /// small values round to 0 and count as silence: 0.00001 * 32767 is 0.33.
    /// </summary>
    private static short[] Quantize(float[] mix) =>
        [.. mix.Select(v => (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f))];

    private static int LongestSilence(short[] x)
    {
        int best = 0, run = 0;
        foreach (var v in x)
        {
            run = v == 0 ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>
    /// The added 1e-12 keeps the logarithm finite: pure silence gives -240 dB.
    /// </summary>
    private static double RmsDb(short[] x) => 20 * Math.Log10(Math.Sqrt(x.Average(v => (double)v * v)) / 32768.0 + 1e-12);

    /// <summary>The shortest lag of at least <paramref name="minLag"/> samples at which a window of the recording comes back sample for sample.</summary>
    private static int? RepeatLag(short[] x, int window, int minLag)
    {
        const ulong Base = 1_000_003;
        // Weight of the oldest sample in the rolling hash, Base to the power window - 1. The ulong
        // arithmetic wraps around, which the hash relies on.
        ulong top = 1;
        for (int i = 1; i < window; i++) top *= Base;
        ulong h = 0;
        for (int i = 0; i < window; i++) h = h * Base + (ushort)x[i];
        var seen = new Dictionary<ulong, int>();
        int? best = null;
        for (int i = 0; i + window < x.Length; i++)
        {
            if (seen.TryGetValue(h, out int j))
            {
                // Equal hashes may still be a collision, so the samples themselves are compared
                // before a lag counts.
                if (i - j >= minLag && (best is null || i - j < best) && x.AsSpan(i, window).SequenceEqual(x.AsSpan(j, window))) best = i - j;
            }
            else if (i % 64 == 0)
            {
                // Storing one start in 64 keeps the table small. Every start is still looked up,
                // so any lag can be found, provided the repeat runs long enough to cover a stored
                // window.
                seen[h] = i;
            }
            h = (h - (ushort)x[i] * top) * Base + (ushort)x[i + window];
        }
        return best;
    }

    /// <summary>
    /// Compares a[i] with b[i + lag] over the overlap and divides by the energy of both, so volume
    /// does not matter: 1 is the same shape, -1 its inverse, and 0 is also returned when either
    /// side is silent.
    /// </summary>
    private static double Correlation(float[] a, float[] b, int lag)
    {
        double ab = 0, aa = 0, bb = 0;
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            int j = i + lag;
            if (j < 0 || j >= b.Length) continue;
            ab += a[i] * b[j];
            aa += a[i] * a[i];
            bb += b[j] * b[j];
        }
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }
}
