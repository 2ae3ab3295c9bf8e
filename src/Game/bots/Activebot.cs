using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Per kind: bots of this kind advance one zone at every zone step instead of wandering. Program-wide.</summary>
public static class Activebot
{
    private sealed class Holder
    {
        public readonly BotKindFlags Flags = new();
    }

    /// <summary>The set of the current run.</summary>
    public static BotKindFlags Flags => Runtime.Current.ProgramState<Holder>().Flags;

    /// <summary>Makes the set of a run ahead of its first use.</summary>
    internal static void Prepare(Runtime runtime) => runtime.ProgramState<Holder>();

    public static bool knight { get => Flags.knight; set => Flags.knight = value; }
    public static bool ghost { get => Flags.ghost; set => Flags.ghost = value; }
    public static bool corpse { get => Flags.corpse; set => Flags.corpse = value; }
    public static bool bear { get => Flags.bear; set => Flags.bear = value; }
    public static bool facture { get => Flags.facture; set => Flags.facture = value; }
}
