using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Where an advert card may cover the screen: the menu scene, and the lose screen once the jumpscare is over.
/// An interstitial shown elsewhere (before a night, at a pause, during the jumpscare) is shown when the game
/// asks, but its card waits for the next of these moments, so no card ever covers a jumpscare or a night.
/// </summary>
public static class AdvertMoments
{
    /// <summary>Holds the run's advert cards to these moments.</summary>
    public static void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Ads.CardMayCover = () => MayCover(runtime);
    }

    /// <summary>True when a card may cover the screen now.</summary>
    public static bool MayCover(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // A menu that is being left (a start button showed the advert) is no moment: the next one is.
        if (runtime.Scenes.IsLoadPending) return false;
        if (runtime.Scenes.ActiveBuildIndex == SceneFlow.MenuScene) return true;
        // Asked inside the run's frame, where the game manager's accessor reads this run.
        return GameManager.Instance is { IsDestroyed: false, gameState: GameState.Lose, screenLose.ActiveInHierarchy: true };
    }
}
