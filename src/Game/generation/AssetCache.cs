using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Made assets kept between runs, each in a file named by a hash of what it was made from, under the
/// per-user cache directory ($XDG_CACHE_HOME/nightshift, else ~/.cache/nightshift). A file that cannot be
/// read or written only costs making the asset again.
/// </summary>
internal static class AssetCache
{
    /// <summary>The cache directory of this user.</summary>
    public static string Directory
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataPaths.AppFolder);
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".cache", DataPaths.AppFolder);
        }
    }

    /// <summary>The file an asset of a kind and hash lives in.</summary>
    public static string PathOf(string kind, string hash) => Path.Combine(Directory, $"{kind}-{hash}.bin");

    /// <summary>The bytes kept for an asset, or null when there are none or they cannot be read.</summary>
    public static byte[]? Read(string kind, string hash)
    {
        try
        {
            var path = PathOf(kind, hash);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps an asset's bytes, whole or not at all; returns the problem, or null when kept.</summary>
    public static string? Write(string kind, string hash, byte[] bytes)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.WriteAllBytes(PathOf(kind, hash), bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
