namespace NightShift.Platform;

/// <summary>The analytics service: started with an application key, records session events locally.</summary>
public sealed class AnalyticsService
{
    private readonly Runtime runtime;

    internal AnalyticsService(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;
}
