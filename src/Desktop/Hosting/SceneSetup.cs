using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Where the hosts get their scene list: the game's scenes from build index 0 (the menu).
/// </summary>
public static class SceneSetup
{
    /// <summary>Registers every scene the hosts can open.</summary>
    public static void Register(Runtime runtime)
    {
        Game.GameScenes.Register(runtime);
    }
}
