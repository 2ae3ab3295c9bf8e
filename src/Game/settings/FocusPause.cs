using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Pauses a running night when the window loses the focus, as the player's setting asks (on by default):
/// it presses the scene's pause button, so the pause is the same one the player would get from Esc.
/// Nothing happens while time already stands still (paused, frozen or a night's end).
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The scene's pause button.</summary>
    public Button pauseButton = null!;

    [NotCopied] private bool listening;
    // One handler for every subscription, so switching the pause on and off allocates nothing.
    [NotCopied] private readonly Action<bool> onFocusChanged;

    /// <summary>Makes the focus handler once.</summary>
    public FocusPause() => onFocusChanged = OnFocusChanged;

    /// <summary>Times it paused the night, for tests and the log.</summary>
    public int Pauses { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        SceneCheck.RequireSet(this, pauseButton, nameof(pauseButton));
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (listening) return;
        Runtime.Device.FocusChanged += onFocusChanged;
        listening = true;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => StopListening();

    /// <inheritdoc/>
    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        Runtime.Device.FocusChanged -= onFocusChanged;
        listening = false;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused || !PlayerSettings.Of(Runtime).Settings.PauseOnFocusLoss) return;
        if (Time.TimeScale <= 0f || pauseButton.IsDestroyed || !pauseButton.CanClick) return;
        if (pauseButton.Press())
        {
            Pauses++;
            Log.Info("paused: the window lost the focus");
        }
    }
}
