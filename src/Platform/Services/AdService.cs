namespace NightShift.Platform;

/// <summary>What happened to an advert.</summary>
public enum AdEventKind
{
    Loaded,
    FailedToLoad,
    Opening,
    Started,
    Rewarded,
    Closed,
    LeftApplication,
}

/// <summary>The full-screen card of a house advert, for the host to draw while it shows.</summary>
public sealed record AdCard(string Title, string Body, string Hint);

/// <summary>
/// Where adverts come from. The service calls a provider on the main loop only; the provider answers through
/// <see cref="AdService.Report"/>, whose events the service raises at the start of the next frame.
/// </summary>
public interface IAdProvider
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>The card to draw while an advert of this provider shows, or null when it draws nothing.</summary>
    AdCard? Card { get; }

    /// <summary>Called once when the provider is put on a service.</summary>
    void Attach(AdService service);

    /// <summary>Starts loading an advert (its state is <see cref="AdState.Loading"/>).</summary>
    void Load(Advert advert);

    /// <summary>Puts a loaded advert on screen (its state is <see cref="AdState.Showing"/>).</summary>
    void Show(Advert advert);

    /// <summary>The player or the game closes the advert on screen.</summary>
    void Close(Advert advert);

    /// <summary>The game dropped an advert; forget any load of it.</summary>
    void Forget(Advert advert);

    /// <summary>Every frame, before the service raises events.</summary>
    void Update();
}

/// <summary>
/// The advert service: interstitial adverts made per request and the one rewarded-video service of the run,
/// served by a pluggable provider (a house advert by default). Provider answers are queued and raised on the
/// main loop at the start of a frame, before the UI and the components run: answers given during a frame
/// come at the start of the next one, answers of the provider's own timers in the frame they fall due.
/// <para>
/// Switched off (<see cref="Enabled"/> false, the player's setting): every load, and every load under way,
/// fails with the message <see cref="DisabledMessage"/>; nothing is shown, and an advert on screen is closed.
/// Switching back on serves loads from then on. Where the setting is kept is the host's business.
/// </para>
/// <para>
/// An advert is shown when the game asks, but it covers the screen only where <see cref="CardMayCover"/>
/// allows: until then it waits, shown but not drawn, and the UI keeps its input.
/// </para>
/// </summary>
public sealed class AdService
{
    /// <summary>The failure message of loads while adverts are switched off.</summary>
    public const string DisabledMessage = "Adverts are switched off in the settings";

    private readonly Runtime runtime;
    private readonly Queue<Pending> queue = new();
    private IAdProvider provider;
    private bool enabled = true;

    internal AdService(Runtime runtime)
    {
        this.runtime = runtime;
        RewardBasedVideo = new RewardedVideoAd(this);
        provider = new HouseAdProvider();
        provider.Attach(this);
    }

    internal Runtime Runtime => runtime;

    /// <summary>The run's rewarded-video service, shared by the whole game.</summary>
    public RewardedVideoAd RewardBasedVideo { get; }

    /// <summary>Where adverts come from. Switching drops loads under way with a failure and closes an advert on screen.</summary>
    public IAdProvider Provider
    {
        get => provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, provider)) return;
            CloseShowing();
            foreach (var advert in loading.ToArray()) Report(advert, AdEventKind.FailedToLoad, $"the advert provider changed to {value.Name}");
            loading.Clear();
            provider = value;
            provider.Attach(this);
        }
    }

    /// <summary>The player's setting: adverts on or off.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) return;
            CloseShowing();
            foreach (var advert in loading.ToArray())
            {
                provider.Forget(advert);
                Report(advert, AdEventKind.FailedToLoad, DisabledMessage);
            }
        }
    }

    /// <summary>The advert shown and not closed yet (on screen, or waiting for a moment it may cover), or null.</summary>
    public Advert? Showing { get; private set; }

    /// <summary>
    /// True while an advert covers the screen: the host draws <see cref="ShowingCard"/> over everything and the UI
    /// gets no input.
    /// </summary>
    public bool IsShowing => Showing is not null && covering;

    /// <summary>The card of the advert covering the screen, when its provider draws one.</summary>
    public AdCard? ShowingCard => IsShowing ? provider.Card : null;

    /// <summary>
    /// Whether a shown advert may cover the screen now, asked at the start of every frame while one waits; null
    /// lets it cover at once. A game keeps its cards off a running night this way.
    /// </summary>
    public Func<bool>? CardMayCover { get; set; }

    private bool covering;

    private readonly List<Advert> loading = [];

    /// <summary>Makes an interstitial advert for an ad unit identifier.</summary>
    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    /// <summary>Closes the advert on screen (a click or Escape on the card); its closed event follows next frame.</summary>
    public void CloseShowing()
    {
        if (Showing is not { } advert) return;
        Showing = null;
        covering = false;
        provider.Close(advert);
    }

    /// <summary>
    /// A provider's answer about an advert, raised at the start of the next frame. A closed event takes the
    /// advert off the screen at once.
    /// </summary>
    public void Report(Advert advert, AdEventKind kind, string message = "", string rewardType = "", double rewardAmount = 0)
    {
        ArgumentNullException.ThrowIfNull(advert);
        if (kind is AdEventKind.Loaded or AdEventKind.FailedToLoad) loading.Remove(advert);
        if (kind == AdEventKind.Closed && ReferenceEquals(Showing, advert))
        {
            Showing = null;
            covering = false;
        }
        queue.Enqueue(new Pending(advert, kind, message ?? "", rewardType ?? "", rewardAmount));
    }

    internal void Load(Advert advert)
    {
        advert.State = AdState.Loading;
        if (!enabled)
        {
            Report(advert, AdEventKind.FailedToLoad, DisabledMessage);
            return;
        }
        loading.Add(advert);
        provider.Load(advert);
    }

    internal void Show(Advert advert)
    {
        if (!enabled || advert.State != AdState.Loaded || Showing is not null) return;
        advert.State = AdState.Showing;
        Showing = advert;
        // With a gate, the card waits for the next frame's start: whatever the caller does next (a scene
        // change, a jumpscare) is known by then.
        covering = CardMayCover is null;
        provider.Show(advert);
    }

    internal void Drop(Advert advert)
    {
        if (advert.State == AdState.Destroyed) return;
        if (ReferenceEquals(Showing, advert)) CloseShowing();
        loading.Remove(advert);
        advert.State = AdState.Destroyed;
        provider.Forget(advert);
    }

    /// <summary>Start of a frame: the provider's timers, then the events reported before this frame, in order.</summary>
    internal void Update()
    {
        if (Showing is not null && !covering) covering = CardMayCover is null || CardMayCover();
        provider.Update();
        // Events reported by handlers wait for the next frame, so a handler that loads again cannot loop.
        for (int n = queue.Count; n > 0; n--)
        {
            var e = queue.Dequeue();
            var advert = e.Advert;
            if (advert.State == AdState.Destroyed) continue;
            switch (e.Kind)
            {
                case AdEventKind.Loaded:
                    if (advert.State != AdState.Loading) continue;
                    advert.State = AdState.Loaded;
                    break;
                case AdEventKind.FailedToLoad:
                    if (advert.State != AdState.Loading) continue;
                    advert.State = AdState.Failed;
                    break;
                case AdEventKind.Closed:
                    if (advert.State == AdState.Showing) advert.State = AdState.Idle;
                    break;
            }
            advert.Raise(e.Kind, e.Message, e.RewardType, e.RewardAmount);
        }
    }

    private readonly record struct Pending(Advert Advert, AdEventKind Kind, string Message, string RewardType, double RewardAmount);
}
