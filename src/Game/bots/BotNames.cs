namespace NightShift.Game;

/// <summary>What the player reads for each bot; the code keeps the bots' own names.</summary>
public static class BotNames
{
    /// <summary>The bot's name on screen, in capitals.</summary>
    public static string Shown(BotModel model) => model switch
    {
        BotModel.Hare => "HARE",
        BotModel.Foxy => "FOX",
        BotModel.Bear => "BEAR",
        BotModel.Chiken => "CHICKEN",
        _ => "SOMETHING",
    };
}
