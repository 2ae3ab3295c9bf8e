/*
 * Checks the advert controller against a scripted provider whose fills, failures, rewards and
 * closings the test decides. Run sets up a runtime with that provider and, unless told otherwise,
 * a started controller; tests then act on the controller or the provider, run frames so that
 * events arrive, and read the provider's lists and the log. Provider.Loads holds the requests in
 * order, so its count and positions carry much of the proof. The last two tests leave the scripted
 * provider out.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Ads;

public sealed class AdsControllerTests
{
    /// <summary>A run on the scripted provider with a controller in a fresh object, started for a frame.</summary>
    private sealed class Run
    {
        public readonly Runtime Rt = new();
        public readonly ScriptedAdProvider Provider = new();
        /// <summary>
        /// Stays null when the run is made with start set to false; such a test adds its own
        /// controller.
        /// </summary>
        public AdsController Ads = null!;

        /// <summary>
        /// The provider has to be in place before the controller's first frame, because that is
        /// when the controller requests its adverts. Two frames are run so that the loaded events
        /// have been logged when the constructor returns.
        /// </summary>
        public Run(bool fillAtOnce = true, bool start = true)
        {
            Provider.FillAtOnce = fillAtOnce;
            Rt.Ads.Provider = Provider;
            if (!start) return;
            Ads = Add(Rt, "ads");
            Rt.RunFrames(2);
        }

        public static AdsController Add(Runtime rt, string name) =>
            new SceneObject(rt, name).AddComponent<AdsController>(a => { a.FullBannerID = "full-unit"; a.RewardID = "reward-unit"; });

        /// <summary>Runs an action inside a frame, after the frame's advert events.</summary>
        public void InFrame(Action action)
        {
            // A component's OnStart runs inside a frame, which is how the action gets there. The
            // second frame below completes the probe's removal and delivers events the action
            // caused, so one call costs two frames.
            var probe = new SceneObject(Rt, "probe").AddComponent<Probe>(p => p.Action = action);
            Rt.RunFrames(1);
            probe.SceneObject.Destroy();
            Rt.RunFrames(1);
        }

        public List<string> Lines => [.. Rt.Log.Entries.Select(e => e.Text)];
    }

    private sealed class Probe : Component
    {
        public Action? Action;
        protected override void OnStart() => Action?.Invoke();
    }

    [Fact]
    public void One_controller_survives_scene_loads_and_requests_once()
    {
        var rt = new Runtime();
        var provider = new ScriptedAdProvider { FillAtOnce = true };
        rt.Ads.Provider = provider;
        var made = new List<AdsController>();
        // Two controllers in one scene test duplicates made together; the other loads test
        // duplicates that arrive later. The three loads make 2 + 1 + 2 = 5 controllers, of which
        // only the first may live.
        rt.Scenes.Register(0, "menu", r => { made.Add(Run.Add(r, "ads-menu")); made.Add(Run.Add(r, "ads-menu-copy")); });
        rt.Scenes.Register(1, "game", r => made.Add(Run.Add(r, "ads-game")));

        rt.Scenes.LoadNow(0);
        rt.RunFrames(3);
        rt.Scenes.LoadNow(1);
        rt.RunFrames(3);
        rt.Scenes.LoadNow(0);
        rt.RunFrames(3);

        var first = made[0];
        Assert.Same(first, AdsController.Instance);
        Assert.False(first.IsDestroyed);
        Assert.All(made.Skip(1), c => Assert.True(c.SceneObject.IsDestroyed));
        // One interstitial and one rewarded video, from the survivor's first frame only.
        Assert.Equal(2, provider.Loads.Count);
        Assert.Equal(["full-unit", "reward-unit"], provider.Loads.Select(a => a.AdUnitId));
        // Both with the default request: no targeting keywords, no test devices.
        Assert.All(provider.Loads, a => Assert.True(a.Request is { Keywords.Count: 0, TestDevices.Count: 0 }, a.AdUnitId));
        // A duplicate that had subscribed before being destroyed would log this line again.
        Assert.Equal(1, rt.Log.CountOf("HandleRewardBasedVideoLoaded event received"));
    }

    [Fact]
    public void A_destroyed_controller_lets_the_next_one_take_over_without_doubled_handlers()
    {
        var run = new Run();
        run.Ads.SceneObject.Destroy();
        // The removal needs a frame; only then is the static Instance given up for the next
        // controller.
        run.Rt.RunFrames(1);
        Assert.Null(AdsController.Instance);

        var next = Run.Add(run.Rt, "ads2");
        run.Rt.RunFrames(2);
        Assert.Same(next, AdsController.Instance);

        // Drops the requests made at the start of both controllers, so that the single load left
        // at the end is the one the closing caused.
        run.Provider.Loads.Clear();
        next.ShowRewardBasedVideo();
        run.Provider.CloseShown();
        run.Rt.RunFrames(1);
        // A handler left behind by the destroyed controller would log the closing twice.
        Assert.Equal(1, run.Rt.Log.CountOf("HandleRewardBasedVideoClosed event received"));
        Assert.Single(run.Provider.Loads);
    }

    [Fact]
    public void ShowInterstitial_twice_in_a_frame_shows_once_and_loads_the_next()
    {
        var run = new Run();
        Assert.True(run.Rt.Log.Contains("HandleInterstitialLoaded event received"));

        // Both calls fall into one frame, so the second comes before any event of the first show
        // could be delivered.
        run.InFrame(() => { run.Ads.ShowInterstitial(); run.Ads.ShowInterstitial(); });

        Assert.Single(run.Provider.Shows);
        Assert.Equal(1, run.Rt.Log.CountOf("Show FullBanner"));
        Assert.Equal(3, run.Provider.Loads.Count); // the first interstitial, the rewarded video, the next interstitial
        Assert.Equal(AdState.Showing, run.Provider.Shows[0].State);
        Assert.True(run.Rt.Log.Contains("HandleInterstitialOpened event received"));

        // The next one has loaded by now; the shown one still reports its close.
        run.Provider.CloseShown();
        run.InFrame(run.Ads.ShowInterstitial);
        Assert.Equal(2, run.Provider.Shows.Count);
        // The first advert is closed after its successor has been requested, so its events must
        // still be heard although it is no longer the controller's current one.
        Assert.Equal(1, run.Rt.Log.CountOf("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void Nothing_shows_before_the_first_frame_or_after_a_failed_load()
    {
        var run = new Run(fillAtOnce: false, start: false);
        var ads = Run.Add(run.Rt, "ads");
        // No frame has run yet, so nothing has been requested and there is nothing to show; the
        // call must simply pass.
        ads.ShowInterstitial();
        Assert.Empty(run.Provider.Loads);

        run.Rt.RunFrames(1);
        // Index 0 is the interstitial and index 1 the rewarded video, in the order the controller
        // requests them.
        run.Provider.Fail(run.Provider.Loads[0], "no inventory");
        run.Provider.Fail(run.Provider.Loads[1], "timed out");
        // Leaves time for a retry to show itself; the count of two loads further down then proves
        // there was none.
        run.Rt.RunFrames(30);

        Assert.True(run.Rt.Log.Contains("HandleInterstitialFailedToLoad event received with message: no inventory"));
        Assert.True(run.Rt.Log.Contains("HandleRewardBasedVideoFailedToLoad event received with message: timed out"));
        run.InFrame(() => { ads.ShowInterstitial(); ads.ShowRewardBasedVideo(); });
        Assert.Equal(2, run.Provider.Loads.Count); // not retried
        Assert.Empty(run.Provider.Shows);
        Assert.False(run.Rt.Log.Contains("Show FullBanner"));
        Assert.True(run.Rt.Log.Contains("Reward based video ad is not ready yet"));
    }

    [Fact]
    public void A_closed_rewarded_video_requests_the_next_before_it_logs()
    {
        var run = new Run();
        // No real count is negative, so the value stays recognisable if the line is never logged.
        int loadsWhenLogged = -1;
        // Takes the count at the moment the line is written. Looking after the frame could not
        // tell whether the request came before or after the log line.
        run.Rt.Log.Written += e => { if (e.Text == "HandleRewardBasedVideoClosed event received") loadsWhenLogged = run.Provider.Loads.Count; };

        run.InFrame(run.Ads.ShowRewardBasedVideo);
        run.Provider.Reward("coins", 2.5);
        run.Provider.LeaveApplication();
        run.Provider.CloseShown();
        run.Rt.RunFrames(1);

        // Two requests from the start plus the next rewarded video.
        Assert.Equal(3, loadsWhenLogged);
        Assert.Equal("reward-unit", run.Provider.Loads[2].AdUnitId);
        var lines = run.Lines;
        string[] expected =
        [
            "HandleRewardBasedVideoOpened event received",
            "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoRewarded event received for 2.5 coins",
            "HandleRewardBasedVideoLeftApplication event received",
            "HandleRewardBasedVideoClosed event received",
        ];
        // Starts at the first expected line and takes five, so the events must be in this order
        // with no other log line between them.
        Assert.Equal(expected, lines.SkipWhile(l => l != expected[0]).Take(expected.Length));
    }

    [Fact]
    public void The_house_provider_serves_the_game_by_default()
    {
        var rt = new Runtime();
        var ads = Run.Add(rt, "ads");
        // The default provider gets up to 200 frames to fill. The result is not checked here: if
        // it never fills, the assertion on the show below fails.
        rt.RunUntil(() => rt.Log.Contains("HandleInterstitialLoaded event received"), 200);

        ads.ShowInterstitial();
        rt.RunFrames(3);

        Assert.True(rt.Log.Contains("Show FullBanner"));
        Assert.True(rt.Log.Contains("HandleInterstitialOpened event received"));
        // The test closes nothing itself, so this provider has to report the closing on its own
        // within the three frames.
        Assert.True(rt.Log.Contains("HandleInterstitialClosed event received"));
    }

    [Fact]
    public void Game_operations_skip_the_advert_when_no_controller_exists()
    {
        var rt = new Runtime();
        rt.Scenes.Register(0, "menu", _ => { });
        rt.Scenes.Register(1, "game", _ => { });
        var menu = new SceneObject(rt, "menu");
        var start = menu.AddComponent<StartMenu>();
        // With no controller in the runtime, the button must still load the game scene.
        start.Start_btn();
        rt.RunFrames(1);
        Assert.Equal(1, rt.Scenes.ActiveBuildIndex);
    }
}
