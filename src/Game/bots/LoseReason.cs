using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The lose screen's line: what got the player (which bot, the power, or the thing in the warehouse).</summary>
public sealed class LoseReason : Component
{
    /// <summary>The scene's night controller.</summary>
    public ControlCam controlCam = null!;

    /// <summary>The line under the title.</summary>
    public TextLabel label = null!;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (controlCam is null || label is null) throw new InvalidOperationException($"LoseReason on '{Name}': fields 'controlCam' and 'label' must be set");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => label.Text = Reason();

    /// <summary>The line for the night as it ended.</summary>
    public string Reason()
    {
        var cc = controlCam;
        if (cc.gameMode == ControlCam.CaughtMode) return "The thing in the warehouse found you.";
        if (cc.energy.FillAmount <= 0f) return "The power ran out. In the dark, something came in.";
        var jumpscare = cc.cam.Length > 0 ? cc.cam[^1].GetComponent<screamer>() : null;
        if (jumpscare is not null)
        {
            foreach (var model in (ReadOnlySpan<BotModel>)[BotModel.Hare, BotModel.Foxy, BotModel.Bear, BotModel.Chiken])
            {
                if (jumpscare.HeadOf(model) is { ActiveSelf: true }) return $"The {BotNames.Shown(model).ToLowerInvariant()} got into the office.";
            }
        }
        return "Something got into the office.";
    }
}
