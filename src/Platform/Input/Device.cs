namespace NightShift.Platform;

/// <summary>Which way the screen is held.</summary>
public enum ScreenOrientation
{
    Landscape,
    Portrait,
}

/// <summary>Opens an address outside the game; the host supplies it.</summary>
public interface IAddressOpener
{
    /// <summary>Opens an already checked http or https address.</summary>
    void Open(Uri address);
}

/// <summary>
/// The device around the game: its local time (injectable), the screen size and orientation, and
/// opening external addresses through the host (http and https only, never through a shell).
/// </summary>
public sealed class Device
{
    private readonly DebugLog log;

    internal Device(DebugLog log)
    {
        this.log = log;
        int sessions = 0;
        SessionIdSource = () => (++sessions).ToString("x12", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the device's local time; hosts use the system clock, tests a fixed one.</summary>
    public Func<DateTime> LocalTimeSource { get; set; } = () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The device's local time now.</summary>
    public DateTime LocalTime => LocalTimeSource();

    /// <summary>
    /// Gives the identifier of a new analytics session; the hosts give a random one, so sessions of
    /// different runs tell apart in one file; without a host they are counted, so a run replays the same.
    /// </summary>
    public Func<string> SessionIdSource { get; set; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Landscape when the screen is wider than tall.</summary>
    public ScreenOrientation Orientation => ScreenWidth >= ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>True while the game's window has the keyboard focus (always in a headless run).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised when the window gains (true) or loses (false) the focus; the scene decides what a pause means.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Host: the window gained or lost the focus.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>The host's opener; null in a headless run, where addresses are logged only.</summary>
    public IAddressOpener? AddressOpener { get; set; }

    /// <summary>Addresses opened so far, for tests.</summary>
    public List<Uri> OpenedAddresses { get; } = [];

    /// <summary>Opens an http or https address; anything else is refused with a warning. Returns whether it was opened.</summary>
    public bool OpenAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{address}': only http and https addresses are opened");
            return false;
        }
        OpenedAddresses.Add(uri);
        AddressOpener?.Open(uri);
        return true;
    }
}
