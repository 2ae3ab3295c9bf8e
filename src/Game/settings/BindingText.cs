using System.Text;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A label that names the player's keys: "{DoorLeft}" in its template becomes the key bound to that action,
/// kept up to date when the player rebinds. Unknown names stay as written.
/// </summary>
public sealed class BindingText : Component
{
    /// <summary>The text with {Action} where a key's name goes.</summary>
    public string template = "";

    [NotCopied] private TextLabel? label;
    [NotCopied] private KeyBindings? seenKeys;
    [NotCopied] private int seenVersion = -1;

    /// <summary>The template filled in with these bindings.</summary>
    public static string Fill(string template, KeyBindings keys)
    {
        var text = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }
            text.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            if (Enum.TryParse<GameAction>(name, out var action) && Enum.IsDefined(action))
                text.Append(KeyBindings.KeyName(keys.KeyFor(action)).ToUpperInvariant());
            else
                text.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return text.ToString();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        label = SceneObject.GetComponent<TextLabel>();
        if (label is null) SceneCheck.Fail(this, nameof(label), "has no TextLabel on the same object");
        Sync();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => Sync();

    private void Sync()
    {
        if (label is null) return;
        var keys = PlayerSettings.Of(Runtime).Settings.Keys;
        if (ReferenceEquals(keys, seenKeys) && keys.Version == seenVersion) return;
        seenKeys = keys;
        seenVersion = keys.Version;
        label.Text = Fill(template, keys);
    }
}
