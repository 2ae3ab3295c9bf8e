using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The software driver allocates and frees its binned
/// triangles every frame, and a heavy view leaves holes in the heap that glibc keeps resident (it only gives
/// back what is free at its very top); trimming returns the pages of those holes until a frame needs them
/// again. A trim takes 1-3 ms, so it runs on a thread of its own, not in a frame.
/// </summary>
internal static partial class NativeHeap
{
    private static readonly AutoResetEvent asked = new(false);
    private static bool absent = !OperatingSystem.IsLinux();
    private static int started;

    /// <summary>Asks for a trim; returns at once and allocates nothing. Does nothing where the C library cannot trim.</summary>
    public static void TrimSoon()
    {
        if (Volatile.Read(ref absent)) return;
        if (Interlocked.Exchange(ref started, 1) == 0) new Thread(Run) { IsBackground = true, Name = "heap trim" }.Start();
        asked.Set();
    }

    private static void Run()
    {
        while (asked.WaitOne())
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc (musl has no trim): its allocator keeps its own pages.
                Volatile.Write(ref absent, true);
                return;
            }
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
