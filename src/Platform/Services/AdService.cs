namespace NightShift.Platform;

/// <summary>The advert service: interstitial and rewarded-video adverts through a pluggable provider.</summary>
public sealed class AdService
{
    private readonly Runtime runtime;

    internal AdService(Runtime runtime) => this.runtime = runtime;

    internal Runtime Runtime => runtime;
}
