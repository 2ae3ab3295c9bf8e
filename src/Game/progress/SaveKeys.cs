using System.Globalization;

namespace NightShift.Game;

/// <summary>
/// Every key the game keeps in the persistent store, with the value a reader gets when it is missing.
/// All components read and write through these names; no other key belongs to the game.
/// </summary>
public static class SaveKeys
{
    /// <summary>Nights passed (0 to 6); also the index of the next night's settings.</summary>
    public const string GameMode = "gamemode";

    /// <summary>Default of <see cref="GameMode"/>: the first night.</summary>
    public const int GameModeDefault = 0;

    /// <summary>Spare batteries left.</summary>
    public const string Battery = "battary";

    /// <summary>Default of <see cref="Battery"/>: no spares.</summary>
    public const int BatteryDefault = 0;

    /// <summary>The level being played. Read only after has-key; a missing key leaves the scene's value.</summary>
    public const string LevelCurrent = "LevelCurrent";

    /// <summary>Highest completed level. Read only after has-key; a missing key leaves the scene's value.</summary>
    public const string LevelEnded = "LevelEnded";

    /// <summary>The score. Read only after has-key; a missing key leaves the scene's value.</summary>
    public const string Score = "Score";

    /// <summary>Prefix of a level's best star count; see <see cref="LevelStars"/>.</summary>
    public const string LevelStarsPrefix = "lvl";

    /// <summary>Stars a level has when its key is missing.</summary>
    public const int LevelStarsDefault = 0;

    /// <summary>Fewest stars a level can hold.</summary>
    public const int MinStars = 0;

    /// <summary>Most stars a level can hold.</summary>
    public const int MaxStars = 3;

    /// <summary>1 opens the menu on the level-select panel; anything else, or no key, the main panel.</summary>
    public const string ParamLevel = "param_level";

    /// <summary>The <see cref="ParamLevel"/> value that asks for the level-select panel.</summary>
    public const int ParamLevelSelect = 1;

    /// <summary>The <see cref="ParamLevel"/> value for the main panel.</summary>
    public const int ParamLevelMain = 0;

    /// <summary>Non-zero keeps the night progress when a night is left; never written by the game, only deleted.</summary>
    public const string Save = "Save";

    /// <summary>Default of <see cref="Save"/>: leaving a night resets the night progress.</summary>
    public const int SaveDefault = 0;

    /// <summary>The star key of a level: "lvl" followed by its number in plain decimal (lvl1, lvl12).</summary>
    public static string LevelStars(int level) =>
        LevelStarsPrefix + level.ToString(CultureInfo.InvariantCulture);
}
