using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The rate button: opens the game's page in the app store.</summary>
public sealed class BtnUrl : Component
{
    /// <summary>Asks the device to open the store page of the configured application identifier.</summary>
    public void RateAPP() => Runtime.Device.OpenAddress(Runtime.ProgramState<LinkSettings>().StorePageAddress);
}
