namespace NightShift.Platform;

/// <summary>
/// The runtime's default advert provider: a full-screen card of the game's own, labelled as an advert. A load
/// fills after <see cref="LoadDelaySeconds"/> of unscaled time. The card closes when the player clicks or
/// presses Escape, or by itself <see cref="CloseAfterSeconds"/> after it came to cover the screen: at once by
/// default, which suits headless runs and tests; a window sets it to null so that the card waits for the
/// player. A rewarded card grants its reward when it closes.
/// </summary>
public sealed class HouseAdProvider : IAdProvider
{
    private readonly List<(Advert Advert, float Due)> loads = [];
    private AdService? service;
    private Advert? shown;
    private float? coveredAt;

    /// <summary>Unscaled seconds from a load to its fill.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Unscaled seconds a card stays before it closes by itself; null keeps it until the player closes it.</summary>
    public float? CloseAfterSeconds { get; set; } = 0f;

    /// <summary>The reward type of a rewarded card.</summary>
    public string RewardType { get; set; } = "bonus";

    /// <summary>The reward amount of a rewarded card.</summary>
    public double RewardAmount { get; set; } = 1;

    /// <summary>The card of an interstitial.</summary>
    public AdCard InterstitialCard { get; set; } = new("NIGHT SHIFT", "Seven nights. Four of them. One office.\nThe doors will not hold forever.", "ADVERT  -  click or press Esc to close");

    /// <summary>The card of a rewarded video.</summary>
    public AdCard RewardedCard { get; set; } = new("NIGHT SHIFT", "Thank you for watching.\nYour bonus is on its way.", "ADVERT  -  click or press Esc to close");

    /// <inheritdoc/>
    public string Name => "house";

    /// <inheritdoc/>
    public AdCard? Card => shown is null ? null : shown.Format == AdFormat.RewardedVideo ? RewardedCard : InterstitialCard;

    /// <inheritdoc/>
    public void Attach(AdService service) => this.service = service;

    /// <inheritdoc/>
    public void Load(Advert advert) => loads.Add((advert, Now + Math.Max(0f, LoadDelaySeconds)));

    /// <inheritdoc/>
    public void Show(Advert advert)
    {
        shown = advert;
        coveredAt = null;
        Service.Report(advert, AdEventKind.Opening);
        if (advert.Format == AdFormat.RewardedVideo) Service.Report(advert, AdEventKind.Started);
    }

    /// <inheritdoc/>
    public void Close(Advert advert)
    {
        if (!ReferenceEquals(shown, advert)) return;
        shown = null;
        if (advert.Format == AdFormat.RewardedVideo) Service.Report(advert, AdEventKind.Rewarded, rewardType: RewardType, rewardAmount: RewardAmount);
        Service.Report(advert, AdEventKind.Closed);
    }

    /// <inheritdoc/>
    public void Forget(Advert advert)
    {
        loads.RemoveAll(l => ReferenceEquals(l.Advert, advert));
        if (ReferenceEquals(shown, advert)) shown = null;
    }

    /// <inheritdoc/>
    public void Update()
    {
        float now = Now;
        for (int i = 0; i < loads.Count; i++)
        {
            if (loads[i].Due > now) continue;
            Service.Report(loads[i].Advert, AdEventKind.Loaded);
            loads.RemoveAt(i);
            i--;
        }
        if (shown is null || !Service.IsShowing) return;
        coveredAt ??= now;
        if (CloseAfterSeconds is { } after && now - coveredAt >= after) Service.CloseShowing();
    }

    private AdService Service => service ?? throw new InvalidOperationException("the house advert provider is not attached to a service");

    private float Now => Service.Runtime.Time.UnscaledTime;
}

/// <summary>A provider that never fills: every load fails with <see cref="Message"/>.</summary>
public sealed class NoFillAdProvider : IAdProvider
{
    private AdService? service;

    /// <summary>The failure message.</summary>
    public const string Message = "No fill";

    /// <inheritdoc/>
    public string Name => "no-fill";

    /// <inheritdoc/>
    public AdCard? Card => null;

    /// <inheritdoc/>
    public void Attach(AdService service) => this.service = service;

    /// <inheritdoc/>
    public void Load(Advert advert) => service?.Report(advert, AdEventKind.FailedToLoad, Message);

    /// <inheritdoc/>
    public void Show(Advert advert) => service?.Report(advert, AdEventKind.Closed);

    /// <inheritdoc/>
    public void Close(Advert advert) { }

    /// <inheritdoc/>
    public void Forget(Advert advert) { }

    /// <inheritdoc/>
    public void Update() { }
}

/// <summary>
/// A provider driven by a test: it records every load and show, and answers only when told (or fills every
/// load at the next frame with <see cref="FillAtOnce"/>).
/// </summary>
public sealed class ScriptedAdProvider : IAdProvider
{
    private readonly List<Advert> pending = [];
    private AdService? service;

    /// <summary>Fill every load at the start of the next frame.</summary>
    public bool FillAtOnce { get; set; }

    /// <summary>Every load asked for, in order.</summary>
    public List<Advert> Loads { get; } = [];

    /// <summary>Every advert shown, in order.</summary>
    public List<Advert> Shows { get; } = [];

    /// <summary>Loads not answered yet.</summary>
    public IReadOnlyList<Advert> Pending => pending;

    /// <summary>The advert on screen, or null.</summary>
    public Advert? Shown { get; private set; }

    /// <inheritdoc/>
    public string Name => "scripted";

    /// <inheritdoc/>
    public AdCard? Card => Shown is null ? null : new AdCard("Scripted advert", Shown.AdUnitId, "");

    /// <inheritdoc/>
    public void Attach(AdService service) => this.service = service;

    /// <inheritdoc/>
    public void Load(Advert advert)
    {
        Loads.Add(advert);
        pending.Add(advert);
    }

    /// <inheritdoc/>
    public void Show(Advert advert)
    {
        Shows.Add(advert);
        Shown = advert;
        Service.Report(advert, AdEventKind.Opening);
        if (advert.Format == AdFormat.RewardedVideo) Service.Report(advert, AdEventKind.Started);
    }

    /// <inheritdoc/>
    public void Close(Advert advert)
    {
        if (!ReferenceEquals(Shown, advert)) return;
        Shown = null;
        Service.Report(advert, AdEventKind.Closed);
    }

    /// <inheritdoc/>
    public void Forget(Advert advert) => pending.Remove(advert);

    /// <inheritdoc/>
    public void Update()
    {
        if (!FillAtOnce) return;
        foreach (var advert in pending.ToArray()) Fill(advert);
    }

    /// <summary>Answers a pending load with a fill.</summary>
    public void Fill(Advert advert)
    {
        if (pending.Remove(advert)) Service.Report(advert, AdEventKind.Loaded);
    }

    /// <summary>Answers a pending load with a failure.</summary>
    public void Fail(Advert advert, string message)
    {
        if (pending.Remove(advert)) Service.Report(advert, AdEventKind.FailedToLoad, message);
    }

    /// <summary>The rewarded video on screen grants a reward.</summary>
    public void Reward(string type, double amount)
    {
        if (Shown is { Format: AdFormat.RewardedVideo } video) Service.Report(video, AdEventKind.Rewarded, rewardType: type, rewardAmount: amount);
    }

    /// <summary>The player follows the advert on screen out of the game.</summary>
    public void LeaveApplication()
    {
        if (Shown is { } advert) Service.Report(advert, AdEventKind.LeftApplication);
    }

    /// <summary>The player closes the advert on screen.</summary>
    public void CloseShown()
    {
        if (Shown is not null) Service.CloseShowing();
    }

    private AdService Service => service ?? throw new InvalidOperationException("the scripted advert provider is not attached to a service");
}
