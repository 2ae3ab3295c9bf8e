using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Where the hosts get their scene list. The game's own registration plugs in here; until it exists
/// the desktop demo scene stands at build index 0.
/// </summary>
public static class SceneSetup
{
    /// <summary>Registers every scene the hosts can open.</summary>
    public static void Register(Runtime runtime, TextWriter output)
    {
        output.WriteLine("Night Shift: the game's scenes are not registered yet; opening the desktop demo scene.");
        DemoScene.Register(runtime, 0);
    }
}
