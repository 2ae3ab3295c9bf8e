using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Hands the draws made so far to the driver to rasterise (glFlush), with at most <see cref="Ahead"/> earlier
/// hand-overs still waiting for it. A software driver keeps every binned triangle until its threads have
/// rasterised it, and the drawing thread bins a heavy picture (the menu's figures) faster than they rasterise
/// it, so a whole picture's triangles were held at once, a few megabytes a hand-over. Each hand-over is fenced;
/// once more are outstanding the oldest is waited for, which a light picture never meets. One a window: fences
/// belong to its context.
/// </summary>
internal sealed unsafe class DriverQueue
{
    /// <summary>
    /// Hand-overs that may still be waiting to be rasterised when another is made: two keep the driver's threads
    /// as busy as three did, and a few megabytes fewer binned triangles are held.
    /// </summary>
    public const int Ahead = 2;

    private const uint GpuCommandsComplete = 0x9117, FlushCommands = 1, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C;

    /// <summary>The longest a hand-over waits for an old one, in nanoseconds: the bound saves memory, never stalls for long.</summary>
    private const ulong WaitNanoseconds = 1_000_000_000;

    private static delegate* unmanaged<uint, uint, nint> fenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync;
    private static delegate* unmanaged<nint, void> deleteSync;
    private static bool looked;

    private readonly nint[] fences = new nint[Ahead + 1];
    private int first, count;

    /// <summary>glFlush, then waits for the oldest hand-over if more than <see cref="Ahead"/> are outstanding.</summary>
    public void Flush()
    {
        if (!Look())
        {
            GlFlush.Call();
            return;
        }
        // Those already rasterised are let go without waiting.
        while (count > 0 && clientWaitSync(fences[first], 0, 0) is AlreadySignaled or ConditionSatisfied) Release();
        fences[(first + count) % fences.Length] = fenceSync(GpuCommandsComplete, 0);
        count++;
        GlFlush.Call();
        if (count <= Ahead) return;
        clientWaitSync(fences[first], FlushCommands, WaitNanoseconds);
        Release();
    }

    private void Release()
    {
        deleteSync(fences[first]);
        first = (first + 1) % fences.Length;
        count--;
    }

    // The window library keeps the driver's entry points in exported variables, filled once its context exists.
    private static bool Look()
    {
        if (!looked)
        {
            looked = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "glad_glFenceSync", out var fence)
                && NativeLibrary.TryGetExport(library, "glad_glClientWaitSync", out var wait)
                && NativeLibrary.TryGetExport(library, "glad_glDeleteSync", out var delete))
            {
                fenceSync = *(delegate* unmanaged<uint, uint, nint>*)fence;
                clientWaitSync = *(delegate* unmanaged<nint, uint, ulong, uint>*)wait;
                deleteSync = *(delegate* unmanaged<nint, void>*)delete;
            }
        }
        return fenceSync != null && clientWaitSync != null && deleteSync != null;
    }
}
