using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The menu's start button: an advert, then the game scene by name.</summary>
public sealed class StartMenu : Component
{
    /// <summary>Shows a loaded interstitial and loads the game scene.</summary>
    public void Start_btn()
    {
        SceneFlow.ShowInterstitial();
        SceneFlow.Load(Runtime, SceneFlow.GameSceneName);
    }
}
