using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// Finds out whether a window can be opened before the windowing library tries: on Linux it crashes
/// rather than fails when there is no X server. The probe's connection is held until the window has its
/// own: an X server left without a client resets itself, and a bare one (Xvfb, a kiosk) then keeps the
/// window's connection waiting for the reset, some 30 ms.
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    private readonly string? name;
    private readonly delegate* unmanaged<byte*, nint> open;
    private readonly delegate* unmanaged<nint, int> close;
    private nint display;

    private DisplayProbe(string? name, delegate* unmanaged<byte*, nint> open, delegate* unmanaged<nint, int> close)
    {
        this.name = name;
        this.open = open;
        this.close = close;
    }

    /// <summary>
    /// Binds the X library's calls, or returns null where no window can be opened (no display named, no X
    /// library). Binding takes the dynamic loader's lock, so it is done before the driver's libraries start
    /// loading on a worker, which holds that lock for tens of milliseconds; connecting then needs no lock.
    /// </summary>
    public static DisplayProbe? Bind()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(null, null, null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
            return null;
        return new DisplayProbe(display, (delegate* unmanaged<byte*, nint>)open, (delegate* unmanaged<nint, int>)close);
    }

    /// <summary>True when the display takes a connection, which is then held until <see cref="Dispose"/>.</summary>
    public bool Connect()
    {
        if (name is null) return true;
        if (display != 0) return true;
        int length = System.Text.Encoding.UTF8.GetByteCount(name);
        Span<byte> text = length < 256 ? stackalloc byte[length + 1] : new byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(name, text);
        text[length] = 0;
        fixed (byte* p = text) display = open(p);
        return display != 0;
    }

    /// <summary>Lets go of the probe's connection.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        _ = close(display);
        display = 0;
    }
}
