using System.Runtime.InteropServices;

namespace NightShift.Desktop;

/// <summary>
/// The window reads keys, never typed text, yet the X input method it opens parses the locale's whole compose
/// table first (thousands of lines, 15-20 ms of every start). While the window opens, the input method is
/// pointed at an empty table instead. A player's own XCOMPOSEFILE is left as it is, and the setting is gone
/// again once the window is open, so nothing the game starts later inherits it.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>The variable the X library reads the compose table's path from.</summary>
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Runs <paramref name="open"/> (the window's opening) with no compose table to load.</summary>
    public static void Skipping(Action open)
    {
        ArgumentNullException.ThrowIfNull(open);
        // The runtime keeps its own copy of the environment: the X library reads the process's real one.
        bool skip = OperatingSystem.IsLinux() && TrySet();
        try
        {
            open();
        }
        finally
        {
            if (skip) _ = UnsetEnv(Variable);
        }
    }

    private static bool TrySet()
    {
        try
        {
            return Read(Variable) is null && SetEnv(Variable, "/dev/null", 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The process's own value of a variable, as native code sees it.</summary>
    internal static string? Read(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
