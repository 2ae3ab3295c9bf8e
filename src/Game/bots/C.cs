namespace NightShift.Game;

/// <summary>The bot kind codes carried in <see cref="botcontroller.type"/>. Only knights and ghosts walk.</summary>
public static class C
{
    /// <summary>Stands where it is placed.</summary>
    public const int corpse = 0;

    /// <summary>Walks; picks on the program's frame grid and advances once seen.</summary>
    public const int knight = 1;

    /// <summary>Walks; picks on its own frame count, a random walk over the zones.</summary>
    public const int ghost = 2;

    /// <summary>Stands where it is placed.</summary>
    public const int bear = 3;

    /// <summary>Stands where it is placed; sets no flags.</summary>
    public const int facture = 4;
}
