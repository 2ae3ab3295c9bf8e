/*
 * Checks the small components around the adverts: the analytics starter, the orientation watcher
 * and the advert test screen. Each test puts the component on an object in a bare runtime, runs a
 * frame or two so that it starts, and reads the log, a service or a label.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Ads;

public sealed class HooksTests
{
    [Theory]
    [InlineData(AdSettings.PlaceholderAnalyticsKey, false)]
    [InlineData("", false)]
    [InlineData("k3y-9f2a77c1e0", true)]
    public void Analytics_starts_only_with_a_real_key_and_never_logs_it(string key, bool started)
    {
        var rt = new Runtime();
        new SceneObject(rt, "analytics").AddComponent<AnalyticsStarter>(a => a.appKey = key);
        rt.RunFrames(2);

        Assert.Equal(started, rt.Analytics.IsStarted);
        // A refused key is reported exactly once, although two frames have run.
        Assert.Equal(started ? 0 : 1, rt.Log.CountOf(AnalyticsService.PlaceholderMessage));
        // Every string contains the empty one, so the check would fail for an empty key whatever
        // was logged.
        if (key.Length > 0) Assert.DoesNotContain(rt.Log.Entries, e => e.Text.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_key_is_a_placeholder()
    {
        Assert.True(AnalyticsService.IsPlaceholderKey(new AnalyticsStarter().appKey));
        Assert.True(AnalyticsService.IsPlaceholderKey(new AdSettings().AnalyticsKey));
    }

    [Fact]
    public void OrientationWatcher_logs_its_marker_once()
    {
        var rt = new Runtime();
        new SceneObject(rt, "watch").AddComponent<OrientationWatcher>();
        rt.RunFrames(2);
        // A changed screen width must not bring the marker out a second time.
        rt.Device.ScreenWidth = 300;
        rt.RunFrames(2);
        Assert.Equal(1, rt.Log.CountOf("<color=red>KORVEX NEW!!!</color>"));
    }

    [Fact]
    public void TestAds_shows_its_captions_and_goes_back_to_the_menu()
    {
        var rt = new Runtime();
        rt.Scenes.Register(0, "menu", _ => { });
        var panel = new SceneObject(rt, "loading");
        // Starts hidden, so finding it active later proves that Restart showed it.
        panel.SetActive(false);
        var caption = new SceneObject(rt, "caption").AddComponent<TextLabel>();
        var test = new SceneObject(rt, "test").AddComponent<TestAds>(t => { t.loadingPanel = panel; t.charText = caption; });
        rt.RunFrames(1);
        Assert.Equal("Загрузка данных..\n", caption.Text);

        test.Reward();
        Assert.Equal("Reward\n", caption.Text);

        test.Restart();
        Assert.True(panel.ActiveSelf);
        rt.RunFrames(1);
        Assert.Equal(0, rt.Scenes.ActiveBuildIndex);
    }
}
