namespace NightShift.StoreCrashChild;

/// <summary>
/// The store contents of each round of the crash test. Both the child and the test compute them, so the test can
/// tell a whole round from a mix of two: every value depends on the round, and the number of keys changes too.
/// </summary>
public static class CrashRound
{
    /// <summary>The key that holds the round number itself.</summary>
    public const string RoundKey = "round";

    /// <summary>Everything the store holds after the given round's flush.</summary>
    public static SortedDictionary<string, int> Contents(int round)
    {
        var contents = new SortedDictionary<string, int>(StringComparer.Ordinal) { [RoundKey] = round };
        if (round == 0) return contents;
        int count = 50 + (int)((uint)round * 2654435761u % 950u);
        for (int i = 0; i < count; i++) contents[$"key{i:D4}"] = unchecked(round * 1000003 + i * 7919);
        return contents;
    }
}
