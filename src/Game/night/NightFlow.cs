using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game scene's screens around the nights: starting the clock from the camera set-up, going on after
/// a passed night, pausing, retrying, and the level results. Each night is a level of the level select:
/// surviving it unlocks the next and earns one to three stars by the energy left at 8:00.
/// </summary>
public sealed class NightFlow : Component
{
    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>The scene's game manager.</summary>
    public GameManager gameManager = null!;

    /// <summary>The pause screen.</summary>
    public SceneObject pauseScreen = null!;

    /// <summary>The help overlay listing the controls.</summary>
    public SceneObject? helpScreen;

    /// <summary>Label on the night-passed screen: the night and its stars.</summary>
    public TextLabel? passedText;

    /// <summary>Star picture on the night-passed screen.</summary>
    public FillImage? passedStars;

    /// <summary>Star pictures for 0 to 3 stars.</summary>
    public Sprite?[] stars = [];

    /// <summary>The camera set-up screen's buttons, cleared for each new night.</summary>
    public SpriteChanger[] setupButtons = [];

    /// <summary>
    /// Whether this scene's nights are the level select's levels. The warehouse's are not: its nights share
    /// the saved night with every scene, as the store's keys are the same everywhere, but they unlock no
    /// night of the main game and earn it no stars.
    /// </summary>
    public bool recordsLevels = true;

    /// <summary>Stars earned by the night passed last.</summary>
    public int lastStars;

    private int seenMode = -1;
    private float energyLeft = 1f;
    private bool winRecorded;
    private bool helpPaused;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, controlCam, nameof(controlCam));
        SceneCheck.RequireSet(this, gameManager, nameof(gameManager));
        SceneCheck.RequireSet(this, pauseScreen, nameof(pauseScreen));
    }

    /// <summary>The set-up screen's play button: the clock starts and the office opens.</summary>
    public void StartNight()
    {
        var cc = controlCam;
        if (cc.CountFreeCam != cc.CountCam) return;
        cc.CameraSetScreen.SetActive(false);
        cc.passNightScreen.SetActive(false);
        cc.ShowOffice();
        gameManager.ChangeState("Play");
        cc.SetZeroTime();
    }

    /// <summary>The night-passed screen's button: on to the camera set-up of the next night.</summary>
    public void ContinueAfterNight() => controlCam.passNightScreen.SetActive(false);

    /// <summary>Pauses the night and shows the pause screen.</summary>
    public void Pause()
    {
        if (pauseScreen.ActiveSelf || gameManager.gameState is GameState.Lose or GameState.Win) return;
        gameManager.ChangeState("Pause");
        pauseScreen.SetActive(true);
    }

    /// <summary>Leaves the pause screen; time runs again unless a screen holds it.</summary>
    public void Resume()
    {
        if (!pauseScreen.ActiveSelf) return;
        pauseScreen.SetActive(false);
        if (helpPaused)
        {
            helpPaused = false;
            helpScreen?.SetActive(false);
        }
        bool held = controlCam.passNightScreen.ActiveSelf || controlCam.Win.ActiveSelf;
        gameManager.ChangeState("Play");
        if (held) Time.TimeScale = 0f;
    }

    /// <summary>
    /// Shows or hides the help. Opened while the night runs, it pauses the night as the pause screen does (it
    /// opens over it) and closing it resumes.
    /// </summary>
    public void ToggleHelp()
    {
        if (helpScreen is null) return;
        bool show = !helpScreen.ActiveSelf;
        if (show && NightRunning)
        {
            Pause();
            helpPaused = true;
        }
        helpScreen.SetActive(show);
        if (!show && helpPaused) Resume();
    }

    /// <summary>True while the clock of a night runs and nothing holds it.</summary>
    public bool NightRunning => gameManager.gameState == GameState.Play && Time.TimeScale > 0f && !pauseScreen.ActiveSelf
        && !controlCam.CameraSetScreen.ActiveSelf && !controlCam.passNightScreen.ActiveSelf && !controlCam.Win.ActiveSelf && !controlCam.Lose.ActiveSelf;

    /// <summary>The lose screen's retry: the same night again from its camera set-up.</summary>
    public void RetryNight()
    {
        // The store holds the nights passed before this one, so going on replays this night. The retry
        // never writes "Save" to spare them from a restart: a copy killed before the next flush kept it.
        int night = controlCam.gameMode;
        if (night is >= 1 and <= ControlCam.LastNight)
        {
            Runtime.Store.SetInt(SaveKeys.GameMode, night - 1);
            if (recordsLevels) gameManager.playerInfo.LevelCurrent = night;
        }
        gameManager.NextLvl();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        var cc = controlCam;
        if (cc.timer > 0 && cc.gameMode != ControlCam.CaughtMode) energyLeft = cc.energy.FillAmount;

        int mode = cc.gameMode;
        if (seenMode < 0)
        {
            seenMode = mode;
            if (recordsLevels) gameManager.playerInfo.LevelCurrent = mode;
        }
        else if (mode == seenMode + 1 && mode <= ControlCam.LastNight)
        {
            NightPassed(seenMode);
            seenMode = mode;
        }
        else if (mode != ControlCam.CaughtMode)
        {
            seenMode = mode;
        }

        if (cc.Win.ActiveSelf && !winRecorded)
        {
            winRecorded = true;
            lastStars = GameTuning.StarsFor(energyLeft);
            gameManager.ChangeState("Win");
            if (!recordsLevels) return;
            gameManager.playerInfo.LevelCurrent = ControlCam.LastNight;
            gameManager.playerInfo.Star = lastStars;
            gameManager.Win();
            WriteResult(ControlCam.LastNight, lastStars);
        }
    }

    private void NightPassed(int night)
    {
        lastStars = GameTuning.StarsFor(energyLeft);
        if (recordsLevels)
        {
            WriteResult(night, lastStars);
            gameManager.playerInfo.LevelCurrent = night + 1;
        }
        if (passedText is not null) passedText.Text = $"NIGHT {night} SURVIVED";
        if (passedStars is not null && lastStars < stars.Length) passedStars.Sprite = stars[lastStars];
        energyLeft = 1f;
        ClearPicks();
    }

    // Each night is picked afresh. Without this, last night's picks stay counted, and a picked camera
    // drawn out of order could never be dropped again, leaving more picks than the night allows.
    private void ClearPicks()
    {
        var cc = controlCam;
        foreach (var button in setupButtons)
        {
            if (button.ActiveCam is not { ActiveSelf: true } mark) continue;
            if (cc.ActiveCam[button.n] == ControlCam.Usable)
            {
                button.SwitchCam(button.n);
            }
            else
            {
                cc.CountFreeCam = Math.Max(0, cc.CountFreeCam - 1);
                mark.SetActive(false);
            }
        }
    }

    // The level select reads these keys; the best result of a night is kept.
    private void WriteResult(int night, int earned)
    {
        var store = Runtime.Store;
        string key = SaveKeys.LevelStars(night);
        if (!store.HasKey(key) || store.GetInt(key) < earned) store.SetInt(key, earned);
        int ended = Math.Max(store.GetInt(SaveKeys.LevelEnded, 0), night);
        store.SetInt(SaveKeys.LevelEnded, ended);
        if (gameManager.playerInfo.LevelEnded < ended) gameManager.playerInfo.LevelEnded = ended;
        store.Flush();
    }
}
