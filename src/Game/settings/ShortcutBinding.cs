using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Keeps the shortcut of the button on its object on the key the player bound to an action, so rebinding
/// in the settings takes effect at once. Scenes add it next to a button instead of a fixed shortcut.
/// </summary>
public sealed class ShortcutBinding : Component
{
    /// <summary>The action whose key the button answers to.</summary>
    public GameAction action;

    /// <summary>A label that names the key, or null.</summary>
    public TextLabel? keyLabel;

    /// <summary>The label's text, with {0} where the key's name goes.</summary>
    public string keyFormat = "[{0}]";

    [NotCopied] private Button? button;
    [NotCopied] private Button? escape;
    [NotCopied] private int seenVersion = -1;
    [NotCopied] private KeyBindings? seenKeys;
    [NotCopied] private PlayerSettings? settings;
    // The label's text for the key it names, made while the scene builds so that the first enable allocates nothing.
    [NotCopied] private string? labelText;
    [NotCopied] private string? labelFormat;
    [NotCopied] private Key labelKey;

    /// <inheritdoc/>
    protected override void OnPrepare()
    {
        if (keyLabel is not null) LabelText(Runtime.ProgramState<PlayerSettings>().Settings.Keys.KeyFor(action));
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        button = SceneObject.GetComponent<Button>();
        if (button is null) SceneCheck.Fail(this, nameof(button), $"has no Button on the same object; '{KeyBindings.ActionName(action)}' has no key here");
        Sync();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => Sync();

    private void Sync()
    {
        if (button is null) return;
        // The run's settings object stays the same; only what it holds changes.
        settings ??= PlayerSettings.Of(Runtime);
        var keys = settings.Settings.Keys;
        if (ReferenceEquals(keys, seenKeys) && keys.Version == seenVersion) return;
        seenKeys = keys;
        seenVersion = keys.Version;
        var key = keys.KeyFor(action);
        button.Shortcut = key;
        // Escape always pauses, whatever other key the player gave the pause.
        if (action == GameAction.Pause && key != Key.Escape) EscapeProxy().Shortcut = Key.Escape;
        else if (escape is not null) escape.Shortcut = Key.None;
        if (keyLabel is not null) keyLabel.Text = LabelText(key);
    }

    private string LabelText(Key key)
    {
        if (labelText is null || key != labelKey || !ReferenceEquals(labelFormat, keyFormat))
        {
            labelText = string.Format(System.Globalization.CultureInfo.InvariantCulture, keyFormat, KeyBindings.KeyName(key).ToUpperInvariant());
            labelKey = key;
            labelFormat = keyFormat;
        }
        return labelText;
    }

    private Button EscapeProxy()
    {
        if (escape is not null && !escape.IsDestroyed) return escape;
        var proxy = new SceneObject(Runtime, "Escape", Transform);
        proxy.AddComponent<UiRect>(r => r.SizeDelta = new System.Numerics.Vector2(1f, 1f));
        escape = proxy.AddComponent<Button>();
        escape.OnClick.AddListener(() => button?.Press());
        return escape;
    }

    /// <summary>Puts a button's shortcut on the player's key for an action (and names it on a label); returns the button.</summary>
    public static Button Bind(Button button, GameAction action, TextLabel? label = null, string format = "[{0}]")
    {
        button.SceneObject.AddComponent<ShortcutBinding>(b =>
        {
            b.action = action;
            b.keyLabel = label;
            b.keyFormat = format;
        });
        return button;
    }
}
