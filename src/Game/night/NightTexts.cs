using System.Globalization;

namespace NightShift.Game;

/// <summary>
/// The office labels' texts. The labels are rewritten every frame, so the usual values come from
/// tables built once instead of being formatted anew.
/// </summary>
internal static class NightTexts
{
    private const int BatteryTableSize = 100;
    private const int CountTableSize = 16;

    private static readonly string[] clock = BuildClock();
    private static readonly string[] percent = BuildTable(101, i => Invariant(i) + "%");
    private static readonly string[] battery = BuildTable(BatteryTableSize, i => Invariant(i) + "/5");
    private static readonly string[] count = BuildTable(CountTableSize * CountTableSize,
        i => Invariant(i / CountTableSize) + "/" + Invariant(i % CountTableSize));

    /// <summary>Hours, then ":" or ":0", then minutes: 0:00 ... 8:00.</summary>
    public static string Clock(int hours, int minutes)
    {
        int index = hours * 60 + minutes;
        if (hours >= 0 && minutes is >= 0 and < 60 && index < clock.Length) return clock[index];
        return Invariant(hours) + (minutes >= 10 ? ":" : ":0") + Invariant(minutes);
    }

    /// <summary>The energy as a whole percent, truncated toward zero: "100%".</summary>
    public static string Percent(float energy)
    {
        int value = (int)(float)(energy * 100f);
        return value is >= 0 and <= 100 ? percent[value] : Invariant(value) + "%";
    }

    /// <summary>Batteries out of five ("3/5"); the five is text only.</summary>
    public static string Battery(int amount) =>
        amount is >= 0 and < BatteryTableSize ? battery[amount] : Invariant(amount) + "/5";

    /// <summary>Picked out of required cameras: "2/4".</summary>
    public static string Count(int picked, int required) =>
        picked is >= 0 and < CountTableSize && required is >= 0 and < CountTableSize
            ? count[picked * CountTableSize + required]
            : Invariant(picked) + "/" + Invariant(required);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildClock()
    {
        var table = new string[8 * 60 + 1];
        for (int i = 0; i < table.Length; i++)
        {
            int hours = i / 60, minutes = i % 60;
            table[i] = Invariant(hours) + (minutes >= 10 ? ":" : ":0") + Invariant(minutes);
        }
        return table;
    }

    private static string[] BuildTable(int size, Func<int, string> text)
    {
        var table = new string[size];
        for (int i = 0; i < size; i++) table[i] = text(i);
        return table;
    }
}
