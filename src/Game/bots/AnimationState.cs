namespace NightShift.Game;

/// <summary>Which clip a walking bot plays.</summary>
public enum AnimationState
{
    Walk = 0,
    Run = 1,
    ScreamRun = 2,
    Stay = 3,
    Scream = 4,
}
