namespace NightShift.Game;

/// <summary>The overall state of a night in the game scene.</summary>
public enum GameState
{
    Play = 0,
    Pause = 1,
    Win = 2,
    Lose = 3,
}
