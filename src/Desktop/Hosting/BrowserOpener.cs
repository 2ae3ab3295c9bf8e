using System.Diagnostics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Opens a checked http or https address in the desktop's browser, with the address as one argument and no shell.</summary>
internal sealed class BrowserOpener(DebugLog log) : IAddressOpener
{
    public void Open(Uri address)
    {
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [address.AbsoluteUri])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Cannot open {address.AbsoluteUri}: {e.Message}");
        }
    }
}
