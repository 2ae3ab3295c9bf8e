using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// What answering the ringing phone gives: spare batteries for the rest of the run and a little energy
/// at once, with the notice. Lives on the copy the night controller makes of the reward template.
/// </summary>
public sealed class PhoneReward : Component
{
    /// <summary>Spare batteries added to the stock.</summary>
    public int batteries = GameTuning.PhoneRewardBatteries;

    /// <summary>Energy put back at once, as a fraction of the bar.</summary>
    public float energy = GameTuning.PhoneRewardEnergy;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var cc = ControlCam.Instance;
        cc.batteryAmount += batteries;
        Runtime.Store.SetInt(SaveKeys.Battery, cc.batteryAmount);
        cc.energy.FillAmount += energy;
        cc.RewardText();
        Log.Info($"phone reward: {batteries} batteries");
    }
}
