using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Five per-kind flags. The two sets below keep theirs on the run, so a scene reload keeps them and a new run starts them false.</summary>
public sealed class BotKindFlags
{
    public bool knight;
    public bool ghost;
    public bool corpse;
    public bool bear;
    public bool facture;

    /// <summary>The flag of a kind code; kind 4 and unknown codes have none to change.</summary>
    internal void Set(int kind, bool value)
    {
        switch (kind)
        {
            case C.corpse: corpse = value; break;
            case C.knight: knight = value; break;
            case C.ghost: ghost = value; break;
            case C.bear: bear = value; break;
        }
    }

    /// <summary>Clears the four flags a new night clears; <see cref="facture"/> stays.</summary>
    internal void ClearForNewNight()
    {
        bear = false;
        knight = false;
        ghost = false;
        corpse = false;
    }
}
