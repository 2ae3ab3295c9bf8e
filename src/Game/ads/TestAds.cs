using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The advert test screen: a status caption, a reward notice and a way back to the menu.</summary>
public sealed class TestAds : Component
{
    /// <summary>The loading panel shown while the menu loads.</summary>
    public SceneObject? loadingPanel;

    /// <summary>The status caption.</summary>
    public TextLabel? charText;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (charText is not null) charText.Text = "Загрузка данных..\n";
    }

    /// <summary>Shows the loading panel and goes back to the menu scene.</summary>
    public void Restart()
    {
        loadingPanel?.SetActive(true);
        SceneFlow.Load(Runtime, SceneFlow.MenuScene);
    }

    /// <summary>Notes a reward on the caption.</summary>
    public void Reward()
    {
        if (charText is not null) charText.Text = "Reward\n";
    }
}
