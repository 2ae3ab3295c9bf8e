using System.Diagnostics;
using System.Globalization;
using NightShift.StoreCrashChild;
using NightShift.Tests;
using Xunit.Abstractions;

namespace NightShift.Platform.Tests.Storage;

/// <summary>
/// Kills a process that flushes the store in a loop, at random moments, and checks after every kill that the file
/// holds one whole round: the last one the child reported as flushed, or the one it was flushing when killed.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 220;
    // Kills go in lanes side by side, each on a store of its own; a kill's checks do not depend on the lane.
    private const int Lanes = 4;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly string root = Directory.CreateTempSubdirectory("nightshift-crash-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private readonly record struct LaneFigures(int RoundsReported, int NewerThanReported, int InterruptedWrites);

    [Fact]
    public async Task A_store_killed_while_flushing_holds_the_last_or_the_next_flush_whole()
    {
        string child = StartedPrograms.Path("StoreCrashChild");
        output.WriteLine($"crash child: {child}; stores under {root}");
        var clock = Stopwatch.StartNew();

        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillLane(child, lane))));

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; {lanes.Sum(l => l.RoundsReported)} flushes reported; "
            + $"{lanes.Sum(l => l.NewerThanReported)} kills after a flush but before its report; {lanes.Sum(l => l.InterruptedWrites)} kills inside a write");
    }

    private async Task<LaneFigures> KillLane(string child, int lane)
    {
        string directory = Directory.CreateDirectory(Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture))).FullName;
        string storePath = Path.Combine(directory, "store.json");
        var random = new Random(20261223 + lane);
        int? fileRound = null;
        int newerThanReported = 0, interruptedWrites = 0, roundsReported = 0;

        for (int kill = lane; kill < Kills; kill += Lanes)
        {
            using var process = Start(child, storePath);
            Assert.Equal($"opened {fileRound ?? 0}", await ReadLineAsync(process));
            int reported = fileRound ?? 0;
            int waitFor = random.Next(0, 12);
            for (int i = 0; i < waitFor; i++) reported = NextRound(reported, await ReadLineAsync(process));
            // Shifts the kill to a random point of the flush cycle; a busy spin, not a sleep.
            Thread.SpinWait(random.Next(0, 400_000));
            process.Kill();
            await process.WaitForExitAsync();
            foreach (var line in CompleteLines(await process.StandardOutput.ReadToEndAsync())) reported = NextRound(reported, line);
            roundsReported += reported - (fileRound ?? 0);

            if (!File.Exists(storePath))
            {
                Assert.True(fileRound is null && reported == 0, $"kill {kill}: the store file vanished after round {reported} was flushed");
                continue;
            }
            var held = FileKeyValueStore.Parse(File.ReadAllBytes(storePath));
            int round = held[CrashRound.RoundKey];
            Assert.True(round == reported || round == reported + 1, $"kill {kill}: the file holds round {round}, but the last flushed round was {reported}");
            Assert.Equal(CrashRound.Contents(round), new SortedDictionary<string, int>(held, StringComparer.Ordinal));
            if (round > reported) newerThanReported++;
            if (Directory.GetFiles(directory, ".store.json.*.tmp").Length > 0) interruptedWrites++;
            fileRound = round;
        }

        // Opening removes what killed writers left behind; nothing else was ever created beside the store.
        var reopened = FileKeyValueStore.Open(storePath);
        Assert.Empty(reopened.StartupWarnings);
        Assert.Equal(fileRound ?? 0, reopened.GetInt(CrashRound.RoundKey));
        Assert.Equal(new[] { storePath, reopened.LockPath }.Order(StringComparer.Ordinal), Directory.GetFiles(directory).Order(StringComparer.Ordinal));
        return new LaneFigures(roundsReported, newerThanReported, interruptedWrites);
    }

    [Fact]
    public async Task A_store_another_process_writes_is_read_here_but_never_written_until_that_process_ends()
    {
        string storePath = Path.Combine(root, "store.json");
        using var process = Start(StartedPrograms.Path("StoreCrashChild"), storePath);
        Assert.Equal("opened 0", await ReadLineAsync(process));
        Assert.Equal("1", await ReadLineAsync(process));

        using (var here = FileKeyValueStore.Open(storePath))
        {
            Assert.Contains("in use by another copy of the game", Assert.Single(here.StartupWarnings), StringComparison.Ordinal);
            Assert.True(here.GetInt(CrashRound.RoundKey) >= 1);
            here.SetInt(CrashRound.RoundKey, -1);
            here.Flush();
            Assert.Equal(FlushResult.NotSaved, here.LastFlush);
        }
        process.Kill();
        await process.WaitForExitAsync();

        // The lock goes with the process that held it, however it ended: no stale lock to clear by hand.
        using var after = FileKeyValueStore.Open(storePath);
        Assert.Empty(after.StartupWarnings);
        Assert.True(after.GetInt(CrashRound.RoundKey) >= 1);
    }

    private static Process Start(string child, string storePath)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(storePath);
        return Process.Start(start)!;
    }

    private static async Task<string> ReadLineAsync(Process process)
    {
        string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout);
        Assert.False(line is null, "the crash child stopped before it was killed");
        Assert.False(line.StartsWith("problem ", StringComparison.Ordinal), line);
        return line;
    }

    private static int NextRound(int previous, string line)
    {
        Assert.Equal((previous + 1).ToString(CultureInfo.InvariantCulture), line);
        return previous + 1;
    }

    // A line cut by the kill has no newline; a round counts as reported only when its whole line arrived.
    private static IEnumerable<string> CompleteLines(string rest) => rest.Split('\n')[..^1];
}
