using System.Globalization;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game scene's overall state (play, pause, win, lose), the win and lose screens, the level
/// progress record and the ways out of the game scene: restart, go on, back to the menu.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The level progress record; its starting values come from the scene.</summary>
    public struct PlayerData
    {
        /// <summary>Number of the level being played.</summary>
        public int LevelCurrent;

        /// <summary>Highest completed level number.</summary>
        public int LevelEnded;

        /// <summary>Number of levels; not read here.</summary>
        public int LevelMax;

        /// <summary>Score; loaded and stored, never changed.</summary>
        public int Score;

        /// <summary>Star count of the current result.</summary>
        public int Star;
    }

    private sealed class Shared
    {
        public GameManager? Instance;
    }

    /// <summary>The in-game screen; hidden by a win or a loss.</summary>
    public SceneObject? screenGame;

    /// <summary>The pause screen; the scene's buttons show it.</summary>
    public SceneObject? screenPause;

    /// <summary>The win screen; its child "Image" shows the star picture.</summary>
    public SceneObject? screenWin;

    /// <summary>The lose screen.</summary>
    public SceneObject? screenLose;

    /// <summary>The current state; changed only through <see cref="ChangeState"/>.</summary>
    public GameState gameState;

    /// <summary>The level progress record.</summary>
    public PlayerData playerInfo;

    /// <summary>The pause button; hidden once the night is lost.</summary>
    public SceneObject? PauseButton;

    /// <summary>Star pictures: entry k is shown for k stars, k from 0 to 3.</summary>
    public Sprite?[] star = [];

    // Checked once at start; a short table must not crash the win screen.
    private bool starsUsable;

    /// <summary>The game manager that last ran its first frame in this run (kept after its scene is left).</summary>
    public static GameManager? Instance => Runtime.Current.ProgramState<Shared>().Instance;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        starsUsable = SceneCheck.AtLeast(this, nameof(star), star, SaveKeys.MaxStars + 1);
        if (screenWin is not null && WinImage() is null)
            SceneCheck.Fail(this, nameof(screenWin), "has no child \"Image\" with an image");
        Runtime.ProgramState<Shared>().Instance = this;
        LoadPlayerData();
        playerInfo.Star = 0;
        ChangeState("Play");
    }

    /// <summary>Switches to the state of this name ("Play", "Pause", "Win", "Lose"); any other name only warns.</summary>
    public void ChangeState(string? state)
    {
        Log.Info("Switch game state to " + state);
        switch (state)
        {
            case "Play":
                gameState = GameState.Play;
                Time.TimeScale = 1f;
                break;
            case "Pause":
                SceneFlow.ShowInterstitial();
                gameState = GameState.Pause;
                Time.TimeScale = 0f;
                break;
            case "Win":
                SceneFlow.ShowInterstitial();
                gameState = GameState.Win;
                break;
            case "Lose":
                SceneFlow.ShowInterstitial();
                gameState = GameState.Lose;
                PauseButton?.SetActive(false);
                break;
            default:
                Log.Warning("STATE NOT FOUND!");
                break;
        }
    }

    /// <summary>Plays the game scene again from the first night, unless "Save" asks to keep the night.</summary>
    public void LevelRestart()
    {
        ResetNightUnlessSaved();
        SavePlayerData();
        Time.TimeScale = 1f;
        Runtime.Store.DeleteKey(SaveKeys.Save);
        SceneFlow.ShowInterstitial();
        SceneFlow.Load(Runtime, SceneFlow.GameScene);
    }

    /// <summary>Goes on in the game scene, keeping the night progress.</summary>
    public void NextLvl()
    {
        SavePlayerData();
        Time.TimeScale = 1f;
        Runtime.Store.DeleteKey(SaveKeys.Save);
        SceneFlow.ShowInterstitial();
        SceneFlow.Load(Runtime, SceneFlow.GameScene);
    }

    /// <summary>Back to the menu's main panel.</summary>
    public void LoadMenu()
    {
        ResetNightUnlessSaved();
        Runtime.Store.SetInt(SaveKeys.ParamLevel, SaveKeys.ParamLevelMain);
        SavePlayerData();
        Time.TimeScale = 1f;
        SceneFlow.Load(Runtime, SceneFlow.MenuScene);
    }

    /// <summary>Back to the menu, opening on the level select.</summary>
    public void LoadMenulLevel()
    {
        Runtime.Store.SetInt(SaveKeys.ParamLevel, SaveKeys.ParamLevelSelect);
        ResetNightUnlessSaved();
        SavePlayerData();
        Time.TimeScale = 1f;
        SceneFlow.Load(Runtime, SceneFlow.MenuScene);
    }

    /// <summary>Shows the lose screen; the state and the time scale stay as they are.</summary>
    public void Lose()
    {
        SceneFlow.ShowInterstitial();
        Log.Info("Lose");
        screenGame?.SetActive(false);
        screenLose?.SetActive(true);
    }

    /// <summary>Shows the win screen with the star picture and records the level result (stored at the next save).</summary>
    public void Win()
    {
        SceneFlow.ShowInterstitial();
        Log.Info("Win " + playerInfo.Star.ToString(CultureInfo.InvariantCulture) + " stars");
        screenGame?.SetActive(false);
        screenWin?.SetActive(true);
        playerInfo.Star = Math.Clamp(playerInfo.Star, SaveKeys.MinStars, SaveKeys.MaxStars);
        SetLevelStar(playerInfo.Star);
        if (playerInfo.LevelCurrent > playerInfo.LevelEnded) playerInfo.LevelEnded = playerInfo.LevelCurrent;
        if (starsUsable && WinImage() is { } image) image.Sprite = star[playerInfo.Star];
    }

    private FillImage? WinImage() => screenWin?.Transform.Find("Image")?.SceneObject.GetComponent<FillImage>();

    // Keeps the best result: a smaller or equal count never overwrites the stored one.
    private void SetLevelStar(int stars)
    {
        string key = SaveKeys.LevelStars(playerInfo.LevelCurrent);
        var store = Runtime.Store;
        if (store.HasKey(key) && store.GetInt(key) >= stars) return;
        store.SetInt(key, stars);
        Log.Info("saved stars: ");
        Log.Info(stars.ToString(CultureInfo.InvariantCulture));
    }

    private void ResetNightUnlessSaved()
    {
        var store = Runtime.Store;
        if (store.GetInt(SaveKeys.Save, SaveKeys.SaveDefault) == 0) store.SetInt(SaveKeys.GameMode, 0);
    }

    private void LoadPlayerData()
    {
        var store = Runtime.Store;
        if (store.HasKey(SaveKeys.LevelCurrent)) playerInfo.LevelCurrent = store.GetInt(SaveKeys.LevelCurrent);
        if (store.HasKey(SaveKeys.LevelEnded)) playerInfo.LevelEnded = store.GetInt(SaveKeys.LevelEnded);
        if (store.HasKey(SaveKeys.Score)) playerInfo.Score = store.GetInt(SaveKeys.Score);
    }

    // The only flush of the game's progress.
    private void SavePlayerData()
    {
        var store = Runtime.Store;
        store.SetInt(SaveKeys.LevelCurrent, playerInfo.LevelCurrent);
        store.SetInt(SaveKeys.LevelEnded, playerInfo.LevelEnded);
        store.SetInt(SaveKeys.Score, playerInfo.Score);
        store.Flush();
    }
}
