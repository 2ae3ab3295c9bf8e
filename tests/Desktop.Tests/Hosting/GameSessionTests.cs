/*
 * Checks how a game session is opened and how its start scene gets built. Open gives a session
 * whose runtime has no active scene yet; BeginStartScene then builds the scene on another thread
 * and WaitForStartScene brings the result, or the error, back to the caller. Other tests compare
 * what headless and window sessions use for the store, the clock and the analytics file. Paths
 * that a test does set lie in a temporary folder, which Dispose deletes after the test.
 */
using NightShift.Platform;

namespace NightShift.Desktop.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("nightshift-session-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private HostOptions Options => new() { Headless = true, StorePath = Path.Combine(dir, "store.json"), SettingsPath = Path.Combine(dir, "settings.json") };

    [Fact]
    public void A_start_scene_built_on_another_thread_is_the_one_built_in_place()
    {
        var inPlace = GameSession.Start(Options, TextWriter.Null).Runtime;
        // Inactive components count too, and the later comparison is of ordered lists, so the
        // threaded build must match in order as well as in content.
        var names = inPlace.Objects.FindAll<Component>(includeInactive: true).Select(c => $"{c.SceneObject.Name}/{c.GetType().Name}").ToList();

        var session = GameSession.Open(Options, TextWriter.Null);
        // An index of -1 means no scene is active: Open alone builds nothing.
        Assert.Equal(-1, session.Runtime.Scenes.ActiveBuildIndex);
        session.BeginStartScene();
        session.WaitForStartScene();

        // Back on this thread, the run is the current one and holds the same scene.
        Assert.Same(session.Runtime, Runtime.Current);
        Assert.Equal(0, session.Runtime.Scenes.ActiveBuildIndex);
        Assert.Equal(names, session.Runtime.Objects.FindAll<Component>(includeInactive: true).Select(c => $"{c.SceneObject.Name}/{c.GetType().Name}"));
        session.Runtime.RunFrames(3);
    }

    [Fact]
    public void A_headless_session_without_a_store_keeps_its_store_in_memory_and_a_window_one_uses_the_save()
    {
        using var headless = GameSession.Open(new HostOptions { Headless = true }, TextWriter.Null);
        Assert.Null(headless.StorePath);
        Assert.IsType<MemoryKeyValueStore>(headless.Runtime.Store);

        using var window = GameSession.Open(new HostOptions(), TextWriter.Null);
        Assert.Equal(DataPaths.DefaultStorePath, window.StorePath);
        Assert.IsType<FileKeyValueStore>(window.Runtime.Store);
    }

    [Fact]
    public void A_window_session_reads_the_real_local_time_and_keeps_analytics_on_disk_while_a_headless_one_stays_fixed()
    {
        using var headless = GameSession.Open(new HostOptions { Headless = true }, TextWriter.Null);
        var fixedTime = headless.Runtime.Device.LocalTime;
        Assert.Equal(fixedTime, headless.Runtime.Device.LocalTime);
        Assert.Null(headless.Runtime.Analytics.FilePath);

        using var window = GameSession.Open(new HostOptions { StorePath = Path.Combine(dir, "window.json") }, TextWriter.Null);
        // The clock is read between two calls of DateTime.Now, with a second of slack on either
        // side, so a slow run cannot fail the check.
        var before = DateTime.Now;
        var shown = window.Runtime.Device.LocalTime;
        Assert.InRange(shown, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
        Assert.Equal(AnalyticsService.DefaultFilePath, window.Runtime.Analytics.FilePath);
    }

    [Fact]
    public void A_start_scene_that_fails_on_the_other_thread_fails_the_wait_with_its_own_error()
    {
        var session = GameSession.Open(Options, TextWriter.Null);
        // Registered at index Count, the broken scene becomes the last one: with 3 scenes it takes
        // index 3, Count becomes 4, and Count - 1 finds it again.
        session.Runtime.Scenes.Register(session.Runtime.Scenes.Count, "broken", _ => throw new InvalidOperationException("the broken scene"));
        session.StartScene = session.Runtime.Scenes.Count - 1;

        session.BeginStartScene();

        // Begin stands outside this assertion, so the error must surface in the wait. Throws
        // accepts the exact type alone, so an error wrapped in an AggregateException would fail
        // here.
        var e = Assert.Throws<InvalidOperationException>(session.WaitForStartScene);
        Assert.Equal("the broken scene", e.Message);
    }
}
