namespace NightShift.Game;

/// <summary>
/// The advert and analytics settings that scenes copy into <see cref="AdsController"/> and
/// <see cref="AnalyticsStarter"/>. Program-wide (<c>runtime.ProgramState&lt;AdSettings&gt;()</c>), so a host
/// can fill in real identifiers once. The analytics key defaults to a placeholder, which starts nothing.
/// </summary>
public sealed class AdSettings
{
    /// <summary>The built-in analytics key: a placeholder, not a usable key.</summary>
    public const string PlaceholderAnalyticsKey = "YOUR_ANALYTICS_APP_KEY";

    /// <summary>Ad unit identifier of the interstitial advert.</summary>
    public string InterstitialUnitId { get; set; } = "house-interstitial";

    /// <summary>Ad unit identifier of the rewarded video.</summary>
    public string RewardedUnitId { get; set; } = "house-rewarded";

    /// <summary>The analytics application key; never logged in clear.</summary>
    public string AnalyticsKey { get; set; } = PlaceholderAnalyticsKey;
}
