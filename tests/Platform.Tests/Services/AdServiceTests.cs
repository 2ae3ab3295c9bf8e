/*
 * Checks how adverts load, show, pay out and close, and in which frame each step is reported.
 * AdJournal turns an advert's events into lines such as "loaded@60", and the tests compare the
 * whole list, so order, frame and the absence of further events are checked together. Calls such
 * as LoadAd and Show are made between frames, and their events arrive in frames that run later.
 * The house provider works by elapsed time, while the scripted one does what the test tells it.
 */
using NightShift.Platform;

namespace NightShift.Platform.Tests.Services;

/// <summary>Subscribes to every event of an advert and notes each with its frame.</summary>
internal sealed class AdJournal
{
    public readonly List<string> Lines = [];

    public AdJournal(Runtime rt, Advert advert)
    {
        // Read when an event fires, not when the handler is attached, so the number is the frame
        // of delivery.
        string F() => $"@{rt.Time.FrameCount}";
        advert.Loaded += (_, _) => Lines.Add($"loaded{F()}");
        advert.FailedToLoad += (_, e) => Lines.Add($"failed:{e.Message}{F()}");
        advert.Opening += (_, _) => Lines.Add($"opening{F()}");
        advert.Closed += (_, _) => Lines.Add($"closed{F()}");
        advert.LeftApplication += (_, _) => Lines.Add($"left{F()}");
        // An interstitial stops at the five shared events; a rewarded video also has a start and a
        // reward to note.
        if (advert is RewardedVideoAd video)
        {
            video.Started += (_, _) => Lines.Add($"started{F()}");
            video.Rewarded += (_, e) => Lines.Add($"rewarded:{e.Amount} {e.Type}{F()}");
        }
    }
}

public class AdServiceTests
{
    [Fact]
    public void AHouseInterstitialLoadsAfterItsDelayInUnscaledTimeAndClosesAtOnceByDefault()
    {
        var rt = new Runtime();
        rt.Time.TimeScale = 0f;   // a paused game still gets its advert
        var advert = new InterstitialAd("unit-1");
        var journal = new AdJournal(rt, advert);
        advert.LoadAd(AdRequest.Default());

        Assert.True(rt.RunUntil(() => advert.IsLoaded, maxFrames: 200));
        Assert.Equal(["loaded@60"], journal.Lines);   // 1 s at 60 frames a second

        advert.Show();
        advert.Show();   // already on screen: nothing more
        Assert.True(rt.Ads.IsShowing);
        Assert.Equal("NIGHT SHIFT", rt.Ads.ShowingCard!.Title);
        // Show takes effect at once, but its events wait for a frame: called after frame 60, it is
        // reported at 61, and the second call adds no line.
        rt.RunFrames(2);
        Assert.Equal(["loaded@60", "opening@61", "closed@61"], journal.Lines);
        Assert.False(rt.Ads.IsShowing);
        Assert.False(advert.IsLoaded);
    }

    [Fact]
    public void TheSharedRewardedVideoRunsItsWholeCycleAndAReloadFromTheClosedHandlerIsServed()
    {
        var rt = new Runtime();
        var scripted = new ScriptedAdProvider();
        rt.Ads.Provider = scripted;
        var video = rt.Ads.RewardBasedVideo;
        var journal = new AdJournal(rt, video);
        // The reload is asked for from inside the closing event, so the advert must already be
        // free to load again by then. This becomes the second entry in scripted.Loads.
        video.Closed += (_, _) => video.LoadAd(AdRequest.Default(), "reward-unit");
        video.LoadAd(null, "reward-unit");
        video.LoadAd(null, "other");   // a load under way is kept

        Assert.Single(scripted.Loads);
        scripted.Fill(video);
        rt.Step(1.0 / 60.0);
        video.Show();
        rt.Step(1.0 / 60.0);
        // Three things happen between two frames; they are reported together in frame 3, in the
        // order of these calls.
        scripted.Reward("coins", 2.5);
        scripted.LeaveApplication();
        scripted.CloseShown();
        rt.Step(1.0 / 60.0);

        Assert.Equal(["loaded@1", "opening@2", "started@2", "rewarded:2.5 coins@3", "left@3", "closed@3"], journal.Lines);
        Assert.Equal(2, scripted.Loads.Count);
        Assert.Equal("reward-unit", video.AdUnitId);
        Assert.Equal(AdState.Loading, video.State);
    }

    [Fact]
    public void AHouseRewardedVideoRewardsWhenItsCardCloses()
    {
        var rt = new Runtime();
        // With no delay the video is loaded in frame 1. Its card closes by itself in frame 2, with
        // the reward reported before the closing.
        rt.Ads.Provider = new HouseAdProvider { LoadDelaySeconds = 0f, RewardType = "battery", RewardAmount = 1 };
        var video = rt.Ads.RewardBasedVideo;
        var journal = new AdJournal(rt, video);
        video.LoadAd(null, "");
        rt.Step(1.0 / 60.0);
        video.Show();
        Assert.StartsWith("Thank you for watching", rt.Ads.ShowingCard!.Body, StringComparison.Ordinal);
        rt.Step(1.0 / 60.0);
        Assert.Equal(["loaded@1", "opening@2", "started@2", "rewarded:1 battery@2", "closed@2"], journal.Lines);
    }

    [Theory]
    [InlineData(false, AdService.DisabledMessage)]
    [InlineData(true, NoFillAdProvider.Message)]
    public void SwitchedOffOrNeverFilledLoadsFailWithAMessageAndShowNothing(bool enabled, string message)
    {
        var rt = new Runtime();
        rt.Ads.Enabled = enabled;
        if (enabled) rt.Ads.Provider = new NoFillAdProvider();
        var advert = rt.Ads.CreateInterstitial("");
        var journal = new AdJournal(rt, advert);
        advert.LoadAd(null);
        // 120 frames is twice the house provider's one-second wait, so a late load or a second
        // failure would show in the journal.
        rt.RunFrames(120);
        advert.Show();
        rt.RunFrames(2);

        Assert.Equal([$"failed:{message}@1"], journal.Lines);
        Assert.Equal(AdState.Failed, advert.State);
        Assert.False(rt.Ads.IsShowing);
    }

    [Fact]
    public void SwitchingAdvertsOffClosesTheOneOnScreenFailsLoadsUnderWayAndStopsShows()
    {
        var rt = new Runtime();
        var scripted = new ScriptedAdProvider { FillAtOnce = true };
        rt.Ads.Provider = scripted;
        var first = rt.Ads.CreateInterstitial("a");
        var second = rt.Ads.CreateInterstitial("b");
        first.LoadAd(null);
        second.LoadAd(null);
        rt.RunFrames(2);
        first.Show();
        var third = rt.Ads.CreateInterstitial("c");
        var thirdJournal = new AdJournal(rt, third);
        // No frame runs between this load and the switch, so its outcome is still unreported when
        // adverts go off, and it ends as a failure in frame 3.
        third.LoadAd(null);
        rt.Ads.Enabled = false;
        second.Show();
        rt.Step(1.0 / 60.0);

        Assert.Equal([$"failed:{AdService.DisabledMessage}@3"], thirdJournal.Lines);
        Assert.False(rt.Ads.IsShowing);
        Assert.Equal([first], scripted.Shows);
        Assert.True(second.IsLoaded);
        rt.Ads.Enabled = true;
        second.Show();
        Assert.Same(second, rt.Ads.Showing);
    }

    [Fact]
    public void ADroppedAdvertReportsNothingMoreAndAWaitingCardClosesOnEscape()
    {
        var rt = new Runtime();
        rt.Ads.Provider = new HouseAdProvider { LoadDelaySeconds = 0.5f, CloseAfterSeconds = null };
        var dropped = rt.Ads.CreateInterstitial("old");
        var kept = rt.Ads.CreateInterstitial("new");
        var droppedJournal = new AdJournal(rt, dropped);
        var keptJournal = new AdJournal(rt, kept);
        dropped.LoadAd(null);
        kept.LoadAd(null);
        // Destroyed before any frame ran, so its half-second load must end without an event.
        dropped.Destroy();
        rt.RunFrames(40);
        kept.Show();
        rt.RunFrames(600);
        Assert.True(rt.Ads.IsShowing);   // waits for the player

        // Frame 640 has passed: 40 for loading and 600 on screen. The close is reported in the
        // second of the two frames run next.
        rt.Input.TapKey(Key.Escape);
        rt.RunFrames(2);
        Assert.Empty(droppedJournal.Lines);
        Assert.Equal(["loaded@30", "opening@41", "closed@642"], keptJournal.Lines);
    }

    [Fact]
    public void ChangingTheProviderFailsTheLoadsUnderWay()
    {
        var rt = new Runtime();
        var advert = rt.Ads.CreateInterstitial("unit");
        var journal = new AdJournal(rt, advert);
        advert.LoadAd(null);
        rt.RunFrames(10);
        rt.Ads.Provider = new ScriptedAdProvider();
        // Runs past frame 60, when the first provider's load would have come due; the single line
        // shows that it was dropped.
        rt.RunFrames(100);
        Assert.Equal(["failed:the advert provider changed to scripted@11"], journal.Lines);
    }
}
