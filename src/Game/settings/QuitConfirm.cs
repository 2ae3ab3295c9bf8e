using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Asks before the game quits: Enter quits, Escape stays. One per run, over every other screen.</summary>
public sealed class QuitConfirm : Component
{
    [NotCopied] private Action? quit;

    /// <summary>Shows the question; <paramref name="quit"/> runs only when the player confirms.</summary>
    public static QuitConfirm Ask(Runtime runtime, Action quit)
    {
        var holder = runtime.ProgramState<Holder>();
        if (holder.Confirm is null || holder.Confirm.IsDestroyed) holder.Confirm = Build(runtime);
        holder.Confirm.quit = quit;
        holder.Confirm.SceneObject.SetActive(true);
        return holder.Confirm;
    }

    /// <summary>True while the question shows.</summary>
    public bool IsAsking => SceneObject.ActiveSelf;

    /// <summary>Quits.</summary>
    public void Confirm()
    {
        SceneObject.SetActive(false);
        var run = quit;
        quit = null;
        run?.Invoke();
    }

    /// <summary>Stays in the game.</summary>
    public void Cancel()
    {
        quit = null;
        SceneObject.SetActive(false);
    }

    private static QuitConfirm Build(Runtime rt)
    {
        var root = SettingsUi.Overlay(rt, "Quit question", 980, new Vector2(540, 260));
        var panel = SettingsUi.Box(rt, "Panel", root.Transform, 390, 250, 500, 220, SettingsUi.Panel).Transform;
        SettingsUi.Label(rt, "Question", panel, 0, 30, 500, 50, $"Quit {GameInfo.Title}?", 30, SettingsUi.Text, TextAlignment.MiddleCenter);
        var confirm = root.AddComponent<QuitConfirm>();
        SettingsUi.Button(rt, "Quit", panel, 40, 130, 200, 56, "QUIT  [ENTER]", 22, confirm.Confirm, Key.Enter);
        SettingsUi.Button(rt, "Stay", panel, 260, 130, 200, 56, "STAY  [ESC]", 22, confirm.Cancel, Key.Escape);
        return confirm;
    }

    private sealed class Holder
    {
        public QuitConfirm? Confirm;
    }
}
