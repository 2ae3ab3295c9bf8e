using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// Finds out whether a window can be opened before the windowing library tries: on Linux it crashes
/// rather than fails when there is no X server.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>True when a display is there to open a window on.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0) return false;
            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
