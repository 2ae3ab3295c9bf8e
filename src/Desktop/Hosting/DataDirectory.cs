namespace NightShift.Desktop;

/// <summary>The per-user data directory: saves, screenshots and session records live here.</summary>
public static class DataDirectory
{
    /// <summary>The folder: $XDG_DATA_HOME/nightshift (or ~/.local/share/nightshift) on Linux, the local application data folder elsewhere.</summary>
    public static string Path
    {
        get
        {
            string? root = null;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                // A relative XDG path is invalid by the XDG rules and is ignored.
                if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
                    root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            else
            {
                root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            }
            return System.IO.Path.Combine(root, "nightshift");
        }
    }

    /// <summary>The default store file.</summary>
    public static string StoreFile => System.IO.Path.Combine(Path, "store.json");
}
