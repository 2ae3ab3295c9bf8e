namespace NightShift.Game;

/// <summary>
/// The addresses the menu's link buttons open. Program-wide (<c>runtime.ProgramState&lt;LinkSettings&gt;()</c>),
/// so a host can set them once; both go through the device's http/https-only opener.
/// </summary>
public sealed class LinkSettings
{
    /// <summary>The application identifier the store page is built from.</summary>
    public const string DefaultAppIdentifier = "com.vorlanth.app";

    /// <summary>The store's details page; the identifier is appended.</summary>
    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The application identifier of the game's store page.</summary>
    public string AppIdentifier { get; set; } = DefaultAppIdentifier;

    /// <summary>The video-channel address; empty opens nothing.</summary>
    public string VideoChannelAddress { get; set; } = "";

    /// <summary>The store page of <see cref="AppIdentifier"/>, escaped so the identifier cannot change the address.</summary>
    public string StorePageAddress => StorePagePrefix + Uri.EscapeDataString(AppIdentifier);
}
