using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Says on screen what a link button did: the page opened in the browser, or no address to open.</summary>
public static class LinkNotice
{
    /// <summary>Runs a link button's operation and shows what came of it.</summary>
    public static void Open(Runtime runtime, string what, Action open)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(open);
        var device = runtime.Device;
        int before = device.OpenedAddresses.Count;
        open();
        string text = device.OpenedAddresses.Count == before ? $"No address is set for {what}."
            : device.AddressOpener is null ? $"No browser in this run: {what} is {device.OpenedAddresses[^1]}"
            : $"Opening {what} in your browser: {device.OpenedAddresses[^1].Host}";
        ScreenNotice.Show(runtime, text);
    }
}
