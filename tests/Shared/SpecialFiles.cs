using System.Diagnostics;

namespace NightShift.Tests;

/// <summary>Makes what can sit at a path besides a plain file: a named pipe, a device node, in a test's own folder.</summary>
internal static class SpecialFiles
{
    /// <summary>A named pipe: opening it for reading waits for a writer, for ever.</summary>
    public static void MakeFifo(string path) => Assert.True(Run("mkfifo", path), $"mkfifo {path} failed");

    /// <summary>A character device like the system's null device, or false when this user may not make one (only root may).</summary>
    public static bool TryMakeDevice(string path) => Run("mknod", path, "c", "1", "3");

    /// <summary>Makes the named kind of node at a path ("fifo", "device", "link", "folder"); false when it cannot be made here.</summary>
    public static bool TryMake(string kind, string path, string linkTarget)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                return true;
            case "device":
                return TryMakeDevice(path);
            case "link":
                File.CreateSymbolicLink(path, linkTarget);
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            default:
                throw new ArgumentException($"no such kind of node: {kind}", nameof(kind));
        }
    }

    private static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
