using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Shows its buttons while any watched panel is active by its own flag.</summary>
public sealed class ShowHide : Component
{
    /// <summary>The panels watched; unset entries are skipped.</summary>
    public SceneObject?[] menu = [];

    /// <summary>The buttons shown while a watched panel is active.</summary>
    public SceneObject?[] btns = [];

    private bool b;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        b = false;
        foreach (var panel in menu)
        {
            if (panel is { ActiveSelf: true }) b = true;
        }
        foreach (var button in btns) button?.SetActive(b);
    }
}
