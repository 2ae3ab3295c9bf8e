using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using NightShift.StoreCrashChild;
using Xunit.Abstractions;

namespace NightShift.Platform.Tests.Storage;

/// <summary>
/// Kills a process that flushes the store in a loop, at random moments, and checks after every kill that the file
/// holds one whole round: the last one the child reported as flushed, or the one it was flushing when killed.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 220;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly string directory = Directory.CreateTempSubdirectory("nightshift-crash-").FullName;

    private string StorePath => Path.Combine(directory, "store.json");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task A_store_killed_while_flushing_holds_the_last_or_the_next_flush_whole()
    {
        string child = ChildAssembly();
        Assert.True(File.Exists(child), $"the crash child is missing at {child}");
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        int? fileRound = null;
        int newerThanReported = 0, interruptedWrites = 0, roundsReported = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var process = Start(child);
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

            if (!File.Exists(StorePath))
            {
                Assert.True(fileRound is null && reported == 0, $"kill {kill}: the store file vanished after round {reported} was flushed");
                continue;
            }
            var held = FileKeyValueStore.Parse(File.ReadAllBytes(StorePath));
            int round = held[CrashRound.RoundKey];
            Assert.True(round == reported || round == reported + 1, $"kill {kill}: the file holds round {round}, but the last flushed round was {reported}");
            Assert.Equal(CrashRound.Contents(round), new SortedDictionary<string, int>(held, StringComparer.Ordinal));
            if (round > reported) newerThanReported++;
            if (Directory.GetFiles(directory, ".store.json.*.tmp").Length > 0) interruptedWrites++;
            fileRound = round;
        }

        // Opening removes what killed writers left behind; nothing else was ever created beside the store.
        var reopened = FileKeyValueStore.Open(StorePath);
        Assert.Empty(reopened.StartupWarnings);
        Assert.Equal(fileRound ?? 0, reopened.GetInt(CrashRound.RoundKey));
        Assert.Equal([StorePath], Directory.GetFiles(directory));
        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s; {roundsReported} flushes reported; "
            + $"{newerThanReported} kills after a flush but before its report; {interruptedWrites} kills inside a write");
    }

    private Process Start(string child)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(StorePath);
        return Process.Start(start)!;
    }

    private async Task<string> ReadLineAsync(Process process)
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

    private string ChildAssembly()
    {
        // The build names the child's assembly where it put it (see the test project).
        string path = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreCrashChild").Value ?? "";
        output.WriteLine($"crash child: {path}; store: {StorePath}");
        return path;
    }
}
