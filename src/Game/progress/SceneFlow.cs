using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Build indices and names of the scene list, and scene changes that report a bad target instead of throwing.</summary>
public static class SceneFlow
{
    /// <summary>Build index of the menu scene, where the application opens.</summary>
    public const int MenuScene = 0;

    /// <summary>Build index of the game scene.</summary>
    public const int GameScene = 1;

    /// <summary>Name of the game scene.</summary>
    public const string GameSceneName = "game";

    /// <summary>Asks for a scene by index at the end of the frame; an unknown index logs one error and the scene stays.</summary>
    public static void Load(Runtime runtime, int buildIndex)
    {
        try
        {
            runtime.Scenes.Load(buildIndex);
        }
        catch (SceneNotFoundException e)
        {
            runtime.Log.Error($"Scene change refused: {e.Message}");
        }
    }

    /// <summary>Asks for a scene by name at the end of the frame; an unknown name logs one error and the scene stays.</summary>
    public static void Load(Runtime runtime, string name)
    {
        try
        {
            runtime.Scenes.Load(name);
        }
        catch (SceneNotFoundException e)
        {
            runtime.Log.Error($"Scene change refused: {e.Message}");
        }
    }

    /// <summary>Shows a loaded interstitial through the one advert controller; a run without one shows nothing.</summary>
    public static void ShowInterstitial() => AdsController.Instance?.ShowInterstitial();
}
