using System.Globalization;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The one advert component of the run: keeps an interstitial and a rewarded video loading, shows them on
/// request and logs every advert event. The first controller created survives scene loads; later copies
/// remove themselves.
/// </summary>
public sealed class AdsController : Component
{
    private sealed class Shared
    {
        public AdsController? Instance;
    }

    /// <summary>The run's rewarded-video service, shared by the whole game.</summary>
    public RewardedVideoAd? rewardBasedVideo;

    private InterstitialAd? interstitial;

    /// <summary>Ad unit identifier of the interstitial advert.</summary>
    public string FullBannerID = "";

    /// <summary>Ad unit identifier of the rewarded video.</summary>
    public string RewardID = "";

    // A copy that found a live controller: it is going away and must not request adverts meanwhile.
    private bool duplicate;

    /// <summary>The live controller of this run, or null before one is created or after it was destroyed.</summary>
    public static AdsController? Instance =>
        Runtime.Current.ProgramState<Shared>().Instance is { IsDestroyed: false } live ? live : null;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        var shared = Runtime.ProgramState<Shared>();
        if (shared.Instance is not { IsDestroyed: false })
        {
            shared.Instance = this;
            SceneObject.KeepAcrossLoads();
        }
        else if (shared.Instance != this)
        {
            duplicate = true;
            SceneObject.Destroy();
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (duplicate) return;
        RequestInterstitial();
        InitRewardedVideo();
        RequestRewardBasedVideo();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The rewarded-video service outlives this component; leave no handler behind on it.
        if (rewardBasedVideo is { } video && !duplicate)
        {
            video.Loaded -= HandleRewardBasedVideoLoaded;
            video.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            video.Opening -= HandleRewardBasedVideoOpened;
            video.Started -= HandleRewardBasedVideoStarted;
            video.Rewarded -= HandleRewardBasedVideoRewarded;
            video.Closed -= HandleRewardBasedVideoClosed;
            video.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        }
    }

    /// <summary>Starts loading a new interstitial in place of the current one.</summary>
    public void RequestInterstitial()
    {
        // An advert on screen keeps running to its close; any other is dropped with its load.
        if (interstitial is { State: not AdState.Showing } previous) previous.Destroy();
        var ad = Runtime.Ads.CreateInterstitial(FullBannerID);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>Shows the interstitial if one has loaded and starts loading the next; otherwise does nothing.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not { IsLoaded: true } ad) return;
        ad.Show();
        RequestInterstitial();
        Log.Info("Show FullBanner");
    }

    private void InitRewardedVideo()
    {
        var video = Runtime.Ads.RewardBasedVideo;
        rewardBasedVideo = video;
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.Opening += HandleRewardBasedVideoOpened;
        video.Started += HandleRewardBasedVideoStarted;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        video.Closed += HandleRewardBasedVideoClosed;
        video.LeftApplication += HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>Starts loading a rewarded video for <see cref="RewardID"/>.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), RewardID);

    /// <summary>Shows the rewarded video if one has loaded; otherwise says it is not ready.</summary>
    public void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo is { IsLoaded: true } video) video.Show();
        else Log.Info("Reward based video ad is not ready yet");
    }

    private static AdRequest CreateAdRequest() => AdRequest.Default();

    /// <summary>An interstitial has loaded.</summary>
    public void HandleInterstitialLoaded(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialLoaded event received");

    /// <summary>An interstitial failed to load; it is not retried.</summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);

    /// <summary>An interstitial opened.</summary>
    public void HandleInterstitialOpened(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialOpened event received");

    /// <summary>An interstitial closed.</summary>
    public void HandleInterstitialClosed(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialClosed event received");

    /// <summary>The player left the game through an interstitial.</summary>
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialLeftApplication event received");

    /// <summary>A rewarded video has loaded.</summary>
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        Log.Info("HandleRewardBasedVideoLoaded event received");

    /// <summary>A rewarded video failed to load; it is not retried.</summary>
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    /// <summary>A rewarded video opened.</summary>
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        Log.Info("HandleRewardBasedVideoOpened event received");

    /// <summary>A rewarded video started playing.</summary>
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) =>
        Log.Info("HandleRewardBasedVideoStarted event received");

    /// <summary>A rewarded video earned its reward; the game grants nothing here.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args) =>
        Log.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    /// <summary>A rewarded video closed: the next one starts loading first.</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        RequestRewardBasedVideo();
        Log.Info("HandleRewardBasedVideoClosed event received");
    }

    /// <summary>The player left the game through a rewarded video.</summary>
    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) =>
        Log.Info("HandleRewardBasedVideoLeftApplication event received");
}
