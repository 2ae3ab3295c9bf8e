using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Catches the native library's log lines so that the host decides what reaches the game's log:
/// warnings and errors only, and none that the host reports in its own words.
/// </summary>
internal static unsafe class RaylibLog
{
    // The native callback cannot carry state, so lines wait here until the host takes them on its thread.
    private static readonly ConcurrentQueue<string> Lines = new();

    /// <summary>Routes the native log here.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Hands the waiting lines to a sink and forgets them.</summary>
    public static void Drain(Action<string> sink)
    {
        while (Lines.TryDequeue(out var line)) sink(line);
    }

    /// <summary>Forgets the waiting lines.</summary>
    public static void Discard() => Lines.Clear();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        Lines.Enqueue("raylib: " + Logging.GetLogMessage((nint)text, (nint)args));
    }
}
