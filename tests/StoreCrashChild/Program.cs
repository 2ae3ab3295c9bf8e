using NightShift.Platform;
using NightShift.StoreCrashChild;

// Flushes the store at args[0] round after round, each with new contents, and prints each round number once its
// flush has returned. The first line is "opened <round>" (the round the store held when opened) or "problem <text>".
// The test kills this process at random moments; it also stops by itself after a while so it never lingers.
const int RoundsPerRun = 5000;

var store = FileKeyValueStore.Open(args[0]);
var output = Console.Out;
if (store.StartupWarnings.Count > 0)
{
    output.WriteLine($"problem {string.Join(" | ", store.StartupWarnings)}");
    output.Flush();
    return 1;
}
int round = store.GetInt(CrashRound.RoundKey);
output.WriteLine($"opened {round}");
output.Flush();

var previous = CrashRound.Contents(round);
for (int n = 0; n < RoundsPerRun; n++)
{
    round++;
    var next = CrashRound.Contents(round);
    foreach (var key in previous.Keys)
    {
        if (!next.ContainsKey(key)) store.DeleteKey(key);
    }
    foreach (var (key, value) in next) store.SetInt(key, value);
    store.Flush();
    if (store.FlushProblem is not null)
    {
        output.WriteLine($"problem {store.FlushProblem}");
        output.Flush();
        return 1;
    }
    output.WriteLine(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
    output.Flush();
    previous = next;
}
return 0;
