using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// Loads the OpenGL libraries and Mesa's driver (with its shader compiler, tens of megabytes to map and
/// link) on a worker while the run starts, so that the window's opening finds them in memory instead of
/// loading them on the window's thread. The same files the window would load, with the same flags, and
/// kept for the run as the window keeps them; where they are not there, nothing is loaded.
/// </summary>
internal static unsafe partial class DriverPreload
{
    private const int Now = 0x2, Global = 0x100, LinkMap = 2;

    private static int started;

    /// <summary>Starts the loading, once; returns at once. The task ends when the loading is done (at once when there is none).</summary>
    public static Task Start()
    {
        // A JIT-compiled run binds its own native calls through the same loader while it sets up, and would wait
        // for the driver's loading there instead (measured: 8 ms slower); the native build binds them ahead.
        if (RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref started, 1) != 0 || !LikelyMesa()) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            Load();
            done.SetResult();
        })
        { IsBackground = true, Name = "driver preload" }.Start();
        return done.Task;
    }

    // A system whose OpenGL is not Mesa's (the vendor named outright, or NVIDIA's own driver in the kernel)
    // would never use Mesa's driver: loading it would only cost memory.
    private static bool LikelyMesa()
    {
        string? vendor = Environment.GetEnvironmentVariable("__GLX_VENDOR_LIBRARY_NAME");
        if (!string.IsNullOrEmpty(vendor)) return vendor == "mesa";
        return !File.Exists("/proc/driver/nvidia/version");
    }

    private static void Load()
    {
        try
        {
            // The window library's GL loader, the dispatcher's Mesa vendor, then the driver Mesa loads for it.
            _ = dlopen("libGL.so.1", Now);
            nint mesa = dlopen("libGLX_mesa.so.0", Now);
            if (mesa == 0) return;
            foreach (string folder in DriverFolders(mesa))
            {
                string driver = Path.Combine(folder, "swrast_dri.so");
                if (File.Exists(driver))
                {
                    _ = dlopen(driver, Now | Global);
                    return;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No loader to ask: the window loads what it needs itself.
        }
    }

    // Where Mesa looks: the folders its variable names, else the dri folder beside its own library.
    private static string[] DriverFolders(nint mesa)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } list) return list.Split(':', StringSplitOptions.RemoveEmptyEntries);
        nint map;
        if (dlinfo(mesa, LinkMap, &map) != 0 || map == 0) return [];
        // struct link_map: the load address, then the file's name.
        string? file = Marshal.PtrToStringUTF8(*(nint*)(map + sizeof(nint)));
        return Path.GetDirectoryName(file) is { Length: > 0 } folder ? [Path.Combine(folder, "dri")] : [];
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    [LibraryImport("libc.so.6")]
    private static partial int dlinfo(nint handle, int request, void* info);
}
