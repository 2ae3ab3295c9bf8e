/*
 * Checks that the analytics service records only under a real key, writes one JSON object per line
 * and stops with a warning when its file cannot be written. Each test points FilePath into a
 * temporary folder before calling Start, then judges by the service's state, the log and what is
 * on disk. xUnit builds a new instance for each test, so each has its own folder, which Dispose
 * removes.
 */
using System.Text.Json;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightshift-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("YOUR_APP_KEY")]
    [InlineData("your-analytics-key")]
    [InlineData("<app key>")]
    [InlineData("changeme")]
    public void APlaceholderKeyLogsOneLineAndRecordsNothing(string? key)
    {
        var rt = new Runtime();
        // The data folder does not exist yet, so its absence at the end shows that nothing was
        // written, not even an empty file.
        rt.Analytics.FilePath = Path.Combine(folder, "data", "analytics.jsonl");
        rt.Analytics.Start(key);

        Assert.False(rt.Analytics.IsStarted);
        Assert.Equal([AnalyticsService.PlaceholderMessage], rt.Log.Entries.Select(e => e.Text));
        Assert.False(Directory.Exists(Path.Combine(folder, "data")));
    }

    [Fact]
    public void ARealKeyAppendsSessionEventsToTheFileWithoutTheKeyInClear()
    {
        const string key = "a81f3c0de55e4b7f9d2e";
        var path = Path.Combine(folder, "data", "analytics.jsonl");
        var rt = new Runtime();
        rt.Scenes.Register(0, "menu", _ => { });
        rt.Analytics.FilePath = path;
        rt.Analytics.Start(key);
        rt.Analytics.Start(key);                 // the next scene's starter: same session
        rt.Analytics.Start("another-real-key");  // a different key is refused, the first session goes on
        rt.Scenes.LoadNow(0);
        // 30 frames at 60 a second give the 0.5 seconds expected in the session_end event.
        rt.RunFrames(30);
        rt.Analytics.Stop();

        var lines = File.ReadAllLines(path);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["session_start", "scene_loaded", "session_end"], events.Select(e => e.GetProperty("event").GetString()));
        // Events carry a fingerprint instead of the key, so those recorded under one key can still
        // be matched.
        Assert.All(events, e => Assert.Equal(AnalyticsService.Fingerprint(key), e.GetProperty("key").GetString()));
        Assert.Equal("menu", events[1].GetProperty("properties").GetProperty("name").GetString());
        Assert.Equal("0.5", events[2].GetProperty("properties").GetProperty("seconds").GetString());
        Assert.DoesNotContain(key, File.ReadAllText(path));
        Assert.DoesNotContain(rt.Log.Entries, e => e.Text.Contains(key) || e.Text.Contains("another-real-key"));
        Assert.Equal(1, rt.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AFileThatCannotBeWrittenStopsRecordingWithOneWarning()
    {
        // A plain file stands where a folder is needed, so writing beneath it fails whatever the
        // user's permissions.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var rt = new Runtime();
        rt.Analytics.FilePath = Path.Combine(blocker, "analytics.jsonl");
        rt.Analytics.Start("a81f3c0de55e4b7f9d2e");
        // Neither Start nor this call may throw, and together they leave one warning.
        rt.Analytics.RecordEvent("night_started");

        Assert.False(rt.Analytics.IsStarted);
        Assert.Single(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Analytics stopped: cannot record events", StringComparison.Ordinal));
    }
}
