using System.Diagnostics;
using System.Globalization;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.UnpacedGame;

/// <summary>
/// What a test needs to hold the sound of a run against its pictures: every frame's present time, stamped on
/// the monotonic clock once the window has shown it; a short click, in the left channel only, started on the
/// game's own audio device the moment each chosen frame is presented (past the game's own sound handling, so
/// it is the reference for a sound started exactly with its picture); and each frame whose picture is the
/// first of a jumpscare (a head of the extras screen shown, none the frame before). Written at the end of the
/// run as lines "click F", "scare F" and "frame F SECONDS".
/// </summary>
internal sealed unsafe class SyncProbe(int[] clickFrames, string path)
{
    /// <summary>
    /// The wait after each frame from a click to a few frames after the next jumpscare's first: frames that far
    /// apart put a sound started a frame early or late that far off, well beyond the device's own jitter.
    /// </summary>
    public static readonly TimeSpan HeldFrame = TimeSpan.FromMilliseconds(80);

    /// <summary>Peak of the click; its first sample is its loudest, so its onset is plain in a recording.</summary>
    public const float ClickLevel = 0.8f;

    private readonly List<(int Frame, long Ticks)> presented = new(1024);
    private readonly List<int> scareFrames = [];
    private Runtime? runtime;
    private Sound? click;
    private int frame, holdUntil;
    private bool scaring;

    public void BeforeFrame(Runtime run, int window)
    {
        runtime = run;
        frame = window;
        if (!clickFrames.Contains(window)) return;
        holdUntil = int.MaxValue;
        // Made ahead, so starting it is one call.
        if (click is null && Raylib.IsAudioDeviceReady()) click = Click();
    }

    public void BeforeDraw()
    {
        if (runtime?.Objects.FindFirst<ExtrasGallery>() is not { } gallery) return;
        bool now = gallery.heads.Any(h => h.ActiveInHierarchy);
        if (now && !scaring)
        {
            scareFrames.Add(frame);
            holdUntil = frame + 5;
        }
        scaring = now;
    }

    public void AfterFrame()
    {
        presented.Add((frame, Stopwatch.GetTimestamp()));
        if (click is { } sound && clickFrames.Contains(frame)) Raylib.PlaySound(sound);
        // The wait comes after the picture is shown, as the paced window's own does.
        if (frame <= holdUntil) Thread.Sleep(HeldFrame);
    }

    public void Write()
    {
        if (click is { } sound) Raylib.UnloadSound(sound);
        var lines = new List<string>();
        lines.AddRange(clickFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"click {f}")));
        lines.AddRange(scareFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"scare {f}")));
        foreach (var (f, ticks) in presented)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"frame {f} {(double)ticks / Stopwatch.Frequency:R}"));
        File.WriteAllLines(path, lines);
    }

    // 4 ms of a 3 kHz tone dying away, left channel only.
    private static Sound Click()
    {
        const int rate = 44100, frames = rate / 250;
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
            samples[i * 2] = ClickLevel * MathF.Exp(-i / (float)frames * 4f) * MathF.Cos(2f * MathF.PI * 3000f * i / rate);
        fixed (float* p = samples)
        {
            var wave = new Wave { SampleCount = frames, SampleRate = rate, SampleSize = 32, Channels = 2, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
