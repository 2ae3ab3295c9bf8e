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

/// <summary>Per kind: bots of this kind advance one zone at every zone step instead of wandering. Program-wide.</summary>
public static class Activebot
{
    private sealed class Holder
    {
        public readonly BotKindFlags Flags = new();
    }

    /// <summary>The set of the current run.</summary>
    public static BotKindFlags Flags => Runtime.Current.ProgramState<Holder>().Flags;

    public static bool knight { get => Flags.knight; set => Flags.knight = value; }
    public static bool ghost { get => Flags.ghost; set => Flags.ghost = value; }
    public static bool corpse { get => Flags.corpse; set => Flags.corpse = value; }
    public static bool bear { get => Flags.bear; set => Flags.bear = value; }
    public static bool facture { get => Flags.facture; set => Flags.facture = value; }
}

/// <summary>Per kind: a bot of this kind is frozen by the sight test (the last one to run its frame decides). Program-wide.</summary>
public static class bbool
{
    private sealed class Holder
    {
        public readonly BotKindFlags Flags = new();
    }

    /// <summary>The set of the current run.</summary>
    public static BotKindFlags Flags => Runtime.Current.ProgramState<Holder>().Flags;

    public static bool knight { get => Flags.knight; set => Flags.knight = value; }
    public static bool ghost { get => Flags.ghost; set => Flags.ghost = value; }
    public static bool corpse { get => Flags.corpse; set => Flags.corpse = value; }
    public static bool bear { get => Flags.bear; set => Flags.bear = value; }
    public static bool facture { get => Flags.facture; set => Flags.facture = value; }
}
