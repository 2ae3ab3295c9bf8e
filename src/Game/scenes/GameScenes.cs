using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The game's scene list: the menu at build index 0, the game scene "game" at 1, the roaming-monster scene at 2, the extras at 3.</summary>
public static class GameScenes
{
    /// <summary>Name of the roaming-monster scene.</summary>
    public const string RoamingSceneName = "warehouse";

    /// <summary>Build index of the roaming-monster scene.</summary>
    public const int RoamingScene = 2;

    /// <summary>Registers every scene of the game on a run.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(SceneFlow.MenuScene, "menu", MenuScene.Build);
        runtime.Scenes.Register(SceneFlow.GameScene, SceneFlow.GameSceneName, GameScene.Build);
        runtime.Scenes.Register(RoamingScene, RoamingSceneName, WarehouseScene.Build);
        runtime.Scenes.Register(ExtrasScene.Index, ExtrasScene.Name, ExtrasScene.Build);
    }
}
