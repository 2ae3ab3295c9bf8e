namespace NightShift.Platform;

/// <summary>Where the game keeps its files per user: XDG directories on Linux, the OS's equivalents elsewhere.</summary>
public static class DataPaths
{
    /// <summary>The folder name under each base directory.</summary>
    public const string AppFolder = "nightshift";

    /// <summary>Saves and recorded data (XDG_DATA_HOME, else ~/.local/share on Linux).</summary>
    public static string DataDirectory => Resolve("XDG_DATA_HOME", ".local/share", Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Settings (XDG_CONFIG_HOME, else ~/.config on Linux).</summary>
    public static string ConfigDirectory => Resolve("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);

    /// <summary>Logs and other state (XDG_STATE_HOME, else ~/.local/state on Linux).</summary>
    public static string StateDirectory => Resolve("XDG_STATE_HOME", ".local/state", Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Generated assets that can be made again at any time (XDG_CACHE_HOME, else ~/.cache on Linux).</summary>
    public static string CacheDirectory => Resolve("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The default store file.</summary>
    public static string DefaultStorePath => Path.Combine(DataDirectory, "store.json");

    private static string Resolve(string xdgVariable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            // The XDG rules ignore relative paths.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, homeRelative, AppFolder);
        }
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(fallback), AppFolder);
    }
}
