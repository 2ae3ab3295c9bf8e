/*
 * Steps a running night and prints each frame that allocated managed memory on the calling thread.
 */
using NightShift.Game;
namespace NightShift.Bench;
public static class Probe
{
    public static void Run(int frames)
    {
        var n = GameNight.Start();
        var rt = n.Runtime;
        rt.RunFrames(600, GameNight.Frame);
        for (int i = 0; i < frames; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(GameNight.Frame);
            // Taken before the line is printed, so the printing's own allocations stay uncounted.
            long a = GC.GetAllocatedBytesForCurrentThread() - b;
            if (a > 0) Console.WriteLine($"frame {rt.Time.FrameCount}: {a} B timer {n.Cc.timer} cam {n.Cc.activCam}");
        }
    }
}
