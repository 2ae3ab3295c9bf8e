using NightShift.Game;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// The player's settings in a run: read from the settings file (or reset), and the parts the runtime holds
/// (adverts, loudness) kept in line whenever they change. A headless run reads the file only when asked
/// to with --settings or --reset-settings, so scripted runs never depend on a player's choices.
/// </summary>
internal static class SettingsSetup
{
    /// <summary>Loads the settings for a run and applies what the runtime holds.</summary>
    public static void Load(Runtime runtime, HostOptions options)
    {
        var settings = PlayerSettings.Of(runtime);
        bool readFile = !options.Headless || options.SettingsPath is not null || options.ResetSettings;
        if (readFile) settings.Load(options.SettingsPath ?? SettingsFile.DefaultPath, runtime.Log, options.ResetSettings);
        Apply(runtime, settings.Settings, options);
        UseAdverts(runtime, options.HouseAds);
        settings.Changed += s => Apply(runtime, s, options);
    }

    /// <summary>Where the run's adverts come from and when a card may cover the screen, from the settings in force.</summary>
    public static void UseAdverts(Runtime runtime, bool houseAds)
    {
        // No advert network serves a desktop: adverts never fill unless the player asked for the game's own card.
        // Read once: a load that failed is not retried, so a change takes effect at the next start.
        runtime.Ads.Provider = houseAds || PlayerSettings.Of(runtime).Settings.AdvertCards ? new HouseAdProvider() : new NoFillAdProvider();
        Game.AdvertMoments.Install(runtime);
    }

    /// <summary>Applies the settings in force, and every change, to what the runtime holds (a replay's run).</summary>
    public static void Follow(Runtime runtime, bool noAds)
    {
        var settings = PlayerSettings.Of(runtime);
        Apply(runtime, settings.Settings, noAds);
        settings.Changed += s => Apply(runtime, s, noAds);
    }

    private static void Apply(Runtime runtime, GameSettings s, HostOptions options) => Apply(runtime, s, options.NoAds);

    private static void Apply(Runtime runtime, GameSettings s, bool noAds)
    {
        runtime.Ads.Enabled = s.Adverts && !noAds;
        runtime.Audio.MasterVolume = s.Mute ? 0f : s.MasterVolume;
    }
}
