using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The video-channel button: opens the configured channel address, or nothing while it is empty.</summary>
public sealed class ButtonYouTube : Component
{
    /// <summary>Asks the device to open the video-channel address.</summary>
    public void OpenUrlYouTube() => Runtime.Device.OpenAddress(Runtime.ProgramState<LinkSettings>().VideoChannelAddress);
}
