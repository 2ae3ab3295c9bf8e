using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The menu's way into the nights. Each level of the level select is a night: a level button opens the
/// game scene on that night (if it is unlocked), and "start" goes on from the nights already passed.
/// Either way the chosen night is recorded as the current level.
/// </summary>
public sealed class LevelChoice : Component
{
    /// <summary>The menu's controller, which knows the progress and starts the game scene.</summary>
    public MenuManager menu = null!;

    /// <summary>The start button's component.</summary>
    public StartMenu start = null!;

    /// <summary>Shown while the game scene loads.</summary>
    public SceneObject? loadingPanel;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, menu, nameof(menu));
        SceneCheck.RequireSet(this, start, nameof(start));
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        // A night left from the lose screen can freeze time again on its last frame; the menu always runs.
        Time.TimeScale = 1f;
    }

    /// <summary>Starts night <paramref name="levelIndex"/> + 1 when the level select shows it unlocked; a locked one does nothing.</summary>
    public void Choose(int levelIndex)
    {
        int ended = menu.playerInfo.LevelEnded;
        if (levelIndex < 0 || levelIndex > ended || levelIndex >= menu.playerInfo.LevelMax) return;
        int night = Math.Min(levelIndex, ControlCam.LastNight - 1);
        var store = Runtime.Store;
        store.SetInt(SaveKeys.GameMode, night);
        store.SetInt(SaveKeys.LevelCurrent, night + 1);
        loadingPanel?.SetActive(true);
        menu.LoadLevel(levelIndex);
    }

    /// <summary>Goes on with the night after the ones passed (night 1 on a fresh save).</summary>
    public void StartGame()
    {
        var store = Runtime.Store;
        int passed = Math.Clamp(store.GetInt(SaveKeys.GameMode, SaveKeys.GameModeDefault), 0, ControlCam.LastNight - 1);
        store.SetInt(SaveKeys.LevelCurrent, passed + 1);
        loadingPanel?.SetActive(true);
        start.Start_btn();
    }
}
