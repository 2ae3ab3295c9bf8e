using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The office's attack trigger: a bot that enters it stops time and brings up the jumpscare with its head.</summary>
public sealed class lose : Component
{
    private ControlCam? cc;

    /// <inheritdoc/>
    protected override void OnStart() => cc = Runtime.Objects.FindFirst<ControlCam>();

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "bot" || cc is null) return;
        cc.PlanGameObject?.SetActive(false);
        Log.Info("Lose");
        Time.TimeScale = 0f;

        var view = cc.cam[cc.JumpscareView];
        var scare = view.GetComponent<screamer>();
        // A "bot" without a bot controller has no model: the head stays as it was.
        var bot = other.SceneObject.GetComponent<botcontroller>();
        if (scare is not null && bot is not null) scare.ActiveHead = scare.HeadOf(bot.Model) ?? scare.ActiveHead;
        view.SetActive(true);
        cc.Cam(cc.JumpscareView);
        other.SceneObject.SetActive(false);
    }
}
