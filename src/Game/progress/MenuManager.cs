using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The menu scene's controller: which panel opens, the level progress and the level buttons' locks and stars.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The level progress as the menu shows it; <see cref="LevelMax"/> comes from the scene only.</summary>
    public struct PlayerData
    {
        /// <summary>Number of the level being played.</summary>
        public int LevelCurrent;

        /// <summary>Highest completed level number; buttons below it are completed.</summary>
        public int LevelEnded;

        /// <summary>Number of levels available; buttons from this index on are locked.</summary>
        public int LevelMax;

        /// <summary>Score.</summary>
        public int Score;
    }

    /// <summary>Where a hidden panel lies: far off screen, still active.</summary>
    public static readonly Vector2 HiddenPosition = new(10000f, 0f);

    /// <summary>Index of the star picture of a locked level.</summary>
    public const int LockedStar = 4;

    /// <summary>The main menu panel.</summary>
    public UiRect? MainMenu;

    /// <summary>The level-select panel.</summary>
    public UiRect? LevelMenu;

    /// <summary>The picture of a locked level button.</summary>
    public Sprite? blocked;

    /// <summary>Star pictures: entries 0 to 3 for that many stars (0 also marks the next level), entry 4 for a locked level.</summary>
    public Sprite?[] star = [];

    /// <summary>The level buttons in level order, each with children "Image" (stars) and "Text" (caption).</summary>
    public SceneObject?[] lvlButton = [];

    /// <summary>A loading caption; the scene's other components use it.</summary>
    public SceneObject? textLoading;

    /// <summary>The level progress record.</summary>
    public PlayerData playerInfo;

    // Set at start: the buttons whose children are all there, and whether the star table is whole.
    private bool[] buttonUsable = [];
    private bool starsUsable;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        CheckScene();
        HidePanel(LevelMenu);
        var store = Runtime.Store;
        if (store.HasKey(SaveKeys.ParamLevel) && store.GetInt(SaveKeys.ParamLevel) == SaveKeys.ParamLevelSelect)
        {
            ShowPanel(LevelMenu);
            HidePanel(MainMenu);
            store.SetInt(SaveKeys.ParamLevel, SaveKeys.ParamLevelMain);
        }
        LoadPlayerData();
        UpdateStars(lvlButton.Length);
    }

    /// <summary>Puts a panel on screen.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Bound to buttons on the menu manager, so it stays an instance member")]
    public void ShowPanel(UiRect? panelRect)
    {
        if (panelRect is not null) panelRect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves a panel off screen; it stays active.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Bound to buttons on the menu manager, so it stays an instance member")]
    public void HidePanel(UiRect? panelRect)
    {
        if (panelRect is not null) panelRect.AnchoredPosition = HiddenPosition;
    }

    /// <summary>Starts the game scene from a level button; which level was chosen is not recorded.</summary>
    public void LoadLevel(int levelID)
    {
        _ = levelID;
        SceneFlow.ShowInterstitial();
        SceneFlow.Load(Runtime, SceneFlow.GameScene);
    }

    private void CheckScene()
    {
        starsUsable = SceneCheck.AtLeast(this, nameof(star), star, LockedStar + 1);
        buttonUsable = new bool[lvlButton.Length];
        for (int i = 0; i < lvlButton.Length; i++)
        {
            var button = lvlButton[i];
            string field = $"{nameof(lvlButton)}[{i}]";
            if (button is null) SceneCheck.Fail(this, field, "is not set");
            else if (StarImage(button) is null) SceneCheck.Fail(this, field, $"('{button.Name}') has no child \"Image\" with an image");
            else if (Caption(button) is null) SceneCheck.Fail(this, field, $"('{button.Name}') has no child \"Text\" with a text label");
            else if (button.GetComponent<FillImage>() is null) SceneCheck.Fail(this, field, $"('{button.Name}') has no image of its own");
            else buttonUsable[i] = true;
        }
    }

    // Buttons below LevelEnded are completed, the one at it is next, the rest (and any at or past LevelMax) locked.
    private void UpdateStars(int n)
    {
        if (!starsUsable) return;
        var store = Runtime.Store;
        for (int i = 0; i < n && i < lvlButton.Length; i++)
        {
            if (!buttonUsable[i] || lvlButton[i] is not { } button) continue;
            var image = StarImage(button)!;
            if (i > playerInfo.LevelEnded || i >= playerInfo.LevelMax)
            {
                image.Sprite = star[LockedStar];
                Caption(button)!.Enabled = false;
                button.GetComponent<FillImage>()!.Sprite = blocked;
            }
            else if (i == playerInfo.LevelEnded)
            {
                image.Sprite = star[0];
            }
            else
            {
                string key = SaveKeys.LevelStars(i + 1);
                int stars = store.HasKey(key) ? store.GetInt(key) : SaveKeys.LevelStarsDefault;
                if (stars is >= SaveKeys.MinStars and <= SaveKeys.MaxStars) image.Sprite = star[stars];
            }
        }
    }

    private static FillImage? StarImage(SceneObject button) => button.Transform.Find("Image")?.SceneObject.GetComponent<FillImage>();

    private static TextLabel? Caption(SceneObject button) => button.Transform.Find("Text")?.SceneObject.GetComponent<TextLabel>();

    private void LoadPlayerData()
    {
        var store = Runtime.Store;
        if (store.HasKey(SaveKeys.LevelCurrent)) playerInfo.LevelCurrent = store.GetInt(SaveKeys.LevelCurrent);
        if (store.HasKey(SaveKeys.LevelEnded)) playerInfo.LevelEnded = store.GetInt(SaveKeys.LevelEnded);
        if (store.HasKey(SaveKeys.Score)) playerInfo.Score = store.GetInt(SaveKeys.Score);
    }
}
