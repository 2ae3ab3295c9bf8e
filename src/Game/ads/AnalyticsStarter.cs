using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Starts the analytics service with the application key on its first frame.</summary>
public sealed class AnalyticsStarter : Component
{
    /// <summary>The analytics application key; the placeholder default starts nothing.</summary>
    public string appKey = AdSettings.PlaceholderAnalyticsKey;

    /// <inheritdoc/>
    protected override void OnStart() => Runtime.Analytics.Start(appKey);
}
