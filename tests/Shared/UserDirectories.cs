using System.Runtime.CompilerServices;

namespace NightShift.Tests;

/// <summary>
/// Points the per-user directories (settings, saves, logs, caches) at a folder of this test run before any
/// test starts, so no test writes into the real ones; child processes inherit the same folders.
/// </summary>
internal static class UserDirectories
{
    /// <summary>The run's own folder, removed when the run ends.</summary>
    public static string Root { get; private set; } = "";

#pragma warning disable CA2255 // A test assembly, not a library: the folders must be in place before the first test.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Root = Directory.CreateTempSubdirectory("nightshift-tests-").FullName;
        foreach (var name in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME" })
        {
            string dir = Path.Combine(Root, name.ToLowerInvariant());
            Directory.CreateDirectory(dir);
            Environment.SetEnvironmentVariable(name, dir);
        }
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
}
