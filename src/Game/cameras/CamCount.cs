using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The set-up screen's "picked/required" label and the play button shown once the pick is complete.</summary>
public sealed class CamCount : Component
{
    private TextLabel text = null!;

    /// <summary>The button that starts the night.</summary>
    public SceneObject playButton = null!;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        text = GetComponent<TextLabel>()!;
        SceneCheck.Require(this, text is not null, nameof(text), "needs a TextLabel on the label's object");
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var cc = ControlCam.Instance;
        text.Text = NightTexts.Count(cc.CountFreeCam, cc.CountCam);
        playButton.SetActive(cc.CountFreeCam == cc.CountCam);
    }
}
