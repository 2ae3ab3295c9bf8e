using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Where the hosts get their scene list: the game's scenes from build index 0 (the menu), then the
/// desktop demo scene after them for the window tests and benchmark.
/// </summary>
public static class SceneSetup
{
    /// <summary>Registers every scene the hosts can open.</summary>
    public static void Register(Runtime runtime)
    {
        Game.GameScenes.Register(runtime);
        DemoScene.Register(runtime, runtime.Scenes.Count);
    }
}
