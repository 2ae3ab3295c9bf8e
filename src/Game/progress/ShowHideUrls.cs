using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Shows the two link buttons while any watched panel is active, switching a button only when it differs.</summary>
public sealed class ShowHideUrls : Component
{
    /// <summary>The panels watched; every entry must be set.</summary>
    public SceneObject?[] menu = [];

    /// <summary>The first link button.</summary>
    public SceneObject? btn1;

    /// <summary>The second link button.</summary>
    public SceneObject? btn2;

    private bool b;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        for (int k = 0; k < menu.Length; k++)
        {
            if (menu[k] is null) SceneCheck.Fail(this, $"{nameof(menu)}[{k}]", "is not set");
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        b = false;
        foreach (var panel in menu)
        {
            if (panel is { ActiveSelf: true }) b = true;
        }
        Switch(btn1, b);
        Switch(btn2, b);
    }

    private static void Switch(SceneObject? button, bool active)
    {
        if (button is not null && button.ActiveSelf != active) button.SetActive(active);
    }
}
