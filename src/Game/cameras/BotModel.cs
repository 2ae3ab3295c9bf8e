namespace NightShift.Game;

/// <summary>The four animatronics; picks a camera view's marker and the jumpscare head.</summary>
public enum BotModel
{
    /// <summary>The hare.</summary>
    Hare = 0,

    /// <summary>The fox.</summary>
    Foxy = 1,

    /// <summary>The bear.</summary>
    Bear = 2,

    /// <summary>The chicken.</summary>
    Chiken = 3,
}
