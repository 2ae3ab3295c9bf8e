namespace NightShift.Game;

/// <summary>Facts about the game that the hosts show.</summary>
public static class GameInfo
{
    /// <summary>The window title and product name.</summary>
    public const string Title = "Night Shift";
}
