using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Keeps the office flashlight's beam (its light and its light volumes) in step with the controller's flashlight switch.</summary>
public sealed class FlashlightBeam : Component
{
    /// <summary>The beam object: a light and trigger volumes tagged "light".</summary>
    public SceneObject beam = null!;

    /// <summary>The button picture that shows the switch.</summary>
    public FillImage? buttonImage;

    /// <summary>Pictures of the button on and off.</summary>
    public Sprite? onSprite, offSprite;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, beam, nameof(beam));
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        var cc = ControlCam.Instance;
        bool on = cc.countlight == 1 && cc.energy.FillAmount > 0f && cc.gameMode != ControlCam.CaughtMode;
        if (beam.ActiveSelf != on) beam.SetActive(on);
        if (buttonImage is not null) buttonImage.Sprite = on ? onSprite : offSprite;
    }
}
