using System.Diagnostics;
using NightShift.Desktop;
using Raylib_cs;

namespace NightShift.WindowBench;

/// <summary>
/// Plays recorded frames back in a bare loop of window library calls, with no runtime and no gathering:
/// what the same draw calls cost on their own, to set the game's frame against.
/// </summary>
internal static class Replay
{
    /// <summary>Replays the frames in turn, <paramref name="count"/> frames in all (cycling); returns the cost of each.</summary>
    public static List<(double DrawMs, double FrameMs, double CpuMs, double MainMs)> Run(DrawRecorder recorder, IReadOnlyList<int> frames, int count)
    {
        var result = new List<(double, double, double, double)>(count);
        var cpu = new CpuClock();
        if (frames.Count == 0) return result;
        var clock = Stopwatch.StartNew();
        double frameStart = clock.Elapsed.TotalMilliseconds;
        for (int i = 0; i < count; i++)
        {
            double drawStart = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            DrawReplay.Frame(recorder, frames[i % frames.Count]);
            double drawEnd = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            result.Add((drawEnd - drawStart, now - frameStart, cpu.Lap(), cpu.ThreadLapMs));
            frameStart = now;
        }
        return result;
    }

    /// <summary>How many calls of each kind a frame makes, for the report.</summary>
    public static string Summary(DrawRecorder recorder, int frame)
    {
        var counts = new SortedDictionary<DrawOp, int>();
        foreach (ref readonly var c in recorder.Frame(frame)) counts[c.Op] = counts.GetValueOrDefault(c.Op) + 1;
        return string.Join(", ", counts.Select(kv => $"{kv.Key} {kv.Value}"));
    }
}
