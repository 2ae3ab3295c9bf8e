using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NightShift.Tests;

/// <summary>
/// Points the home folder and the per-user directories (settings, saves, logs, caches) at a folder of this test
/// run before any test starts, so no test writes into the real ones; child processes inherit the same folders.
/// </summary>
internal static class UserDirectories
{
    /// <summary>The variables that name the per-user directories, each pointed at a folder of its own.</summary>
    public static readonly string[] Variables = ["XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME"];

    /// <summary>The run's own folder, removed when the run ends.</summary>
    public static string Root { get; private set; } = "";

    /// <summary>The run's home folder.</summary>
    public static string Home => Path.Combine(Root, "home");

#pragma warning disable CA2255 // A test assembly, not a library: the folders must be in place before the first test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Root = Directory.CreateTempSubdirectory("nightshift-tests-").FullName;
        SetFolder("HOME", Home);
        foreach (var name in Variables) SetFolder(name, Path.Combine(Root, name.ToLowerInvariant()));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
    }

    private static void SetFolder(string name, string dir)
    {
        Directory.CreateDirectory(dir);
        Set(name, dir);
    }

    private static void Set(string name, string value)
    {
        // Child processes get the managed environment; native libraries in this process (the window tests'
        // graphics driver and its shader cache) read the C library's, which the managed one does not reach.
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows() && SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"cannot set {name}");
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
