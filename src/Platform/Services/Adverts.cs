namespace NightShift.Platform;

/// <summary>The two kinds of advert.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
}

/// <summary>Where an advert is in its cycle.</summary>
public enum AdState
{
    /// <summary>Nothing asked for yet, or shown and closed (load again for the next one).</summary>
    Idle,

    /// <summary>A load is under way.</summary>
    Loading,

    /// <summary>Loaded and ready to show.</summary>
    Loaded,

    /// <summary>On screen.</summary>
    Showing,

    /// <summary>The last load failed.</summary>
    Failed,

    /// <summary>Dropped by the game; it reports nothing more.</summary>
    Destroyed,
}

/// <summary>
/// One advert placement: an ad unit identifier and the state of its current advert. Events are raised on
/// the main loop, at the start of a frame, in the order they happened; the state changes when its event is
/// raised, so a handler sees <see cref="IsLoaded"/> agree with the event it gets.
/// </summary>
public abstract class Advert
{
    private protected Advert(AdService service, AdFormat format, string adUnitId)
    {
        Service = service;
        Format = format;
        AdUnitId = adUnitId ?? "";
    }

    /// <summary>The service this advert belongs to.</summary>
    public AdService Service { get; }

    /// <summary>Interstitial or rewarded video.</summary>
    public AdFormat Format { get; }

    /// <summary>The ad unit identifier of the current load (empty texts are passed on as they are).</summary>
    public string AdUnitId { get; private protected set; }

    /// <summary>Where the advert is in its cycle.</summary>
    public AdState State { get; internal set; }

    /// <summary>True when an advert has loaded and has not been shown yet.</summary>
    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>The request of the current load.</summary>
    public AdRequest? Request { get; private set; }

    /// <summary>Raised when the advert has loaded.</summary>
    public event EventHandler<EventArgs>? Loaded;

    /// <summary>Raised when a load failed, with the provider's message.</summary>
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;

    /// <summary>Raised when the advert opens on screen.</summary>
    public event EventHandler<EventArgs>? Opening;

    /// <summary>Raised when the advert has been closed.</summary>
    public event EventHandler<EventArgs>? Closed;

    /// <summary>Raised when a click on the advert leaves the game.</summary>
    public event EventHandler<EventArgs>? LeftApplication;

    /// <summary>Shows the advert when it has loaded and no other advert is on screen; otherwise does nothing.</summary>
    public void Show() => Service.Show(this);

    /// <summary>A load under way, an advert waiting to be shown or one on screen: a new load is ignored.</summary>
    private protected bool IsBusy => State is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Destroyed;

    private protected void BeginLoad(AdRequest? request)
    {
        if (IsBusy) return;
        Request = request ?? AdRequest.Default();
        Service.Load(this);
    }

    /// <summary>Raises one event; the service calls this while delivering its queue.</summary>
    internal virtual void Raise(AdEventKind kind, string message, string rewardType, double rewardAmount)
    {
        switch (kind)
        {
            case AdEventKind.Loaded:
                Loaded?.Invoke(this, EventArgs.Empty);
                break;
            case AdEventKind.FailedToLoad:
                FailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
                break;
            case AdEventKind.Opening:
                Opening?.Invoke(this, EventArgs.Empty);
                break;
            case AdEventKind.Closed:
                Closed?.Invoke(this, EventArgs.Empty);
                break;
            case AdEventKind.LeftApplication:
                LeftApplication?.Invoke(this, EventArgs.Empty);
                break;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Format} '{AdUnitId}' ({State})";
}

/// <summary>A full-screen advert shown between scenes. Each one is shown once; make a new one for the next.</summary>
public sealed class InterstitialAd : Advert
{
    /// <summary>Creates an interstitial for an ad unit identifier on a service.</summary>
    public InterstitialAd(AdService service, string adUnitId)
        : base(service ?? throw new ArgumentNullException(nameof(service)), AdFormat.Interstitial, adUnitId)
    {
    }

    /// <summary>Creates an interstitial on the current runtime's service.</summary>
    public InterstitialAd(string adUnitId)
        : this(Runtime.Current.Ads, adUnitId)
    {
    }

    /// <summary>Starts loading with a request (the default one when null); ignored while loading, loaded or showing.</summary>
    public void LoadAd(AdRequest? request) => BeginLoad(request);

    /// <summary>Drops the advert: a load under way is forgotten and no more events come.</summary>
    public void Destroy() => Service.Drop(this);
}

/// <summary>The rewarded-video service, one per runtime and shared by the whole game.</summary>
public sealed class RewardedVideoAd : Advert
{
    internal RewardedVideoAd(AdService service)
        : base(service, AdFormat.RewardedVideo, "")
    {
    }

    /// <summary>Raised when the video starts playing.</summary>
    public event EventHandler<EventArgs>? Started;

    /// <summary>Raised when the player has earned the reward.</summary>
    public event EventHandler<AdRewardEventArgs>? Rewarded;

    /// <summary>Starts loading a video for an ad unit identifier; ignored while one is loading, loaded or showing.</summary>
    public void LoadAd(AdRequest? request, string adUnitId)
    {
        if (IsBusy) return;
        AdUnitId = adUnitId ?? "";
        BeginLoad(request);
    }

    internal override void Raise(AdEventKind kind, string message, string rewardType, double rewardAmount)
    {
        switch (kind)
        {
            case AdEventKind.Started:
                Started?.Invoke(this, EventArgs.Empty);
                break;
            case AdEventKind.Rewarded:
                Rewarded?.Invoke(this, new AdRewardEventArgs(rewardType, rewardAmount));
                break;
            default:
                base.Raise(kind, message, rewardType, rewardAmount);
                break;
        }
    }
}
