using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Everything the keyboard can do in a night.</summary>
public enum GameAction
{
    Camera1, Camera2, Camera3, Camera4, Camera5, Camera6, Camera7, Camera8, Camera9, Camera10,
    Monitor,
    DoorLeft,
    DoorRight,
    DoorFront,
    Flashlight,
    SpotLight,
    Battery,
    Phone,
    Pause,
    Help,
}

/// <summary>
/// Which key does what. Every action has at most one key and every key at most one action; a binding that
/// would give a key two actions is refused with a message that names both. F11 (full screen) and F12
/// (screenshot) belong to the host, and Escape always means back or pause.
/// </summary>
public sealed class KeyBindings
{
    private static readonly int ActionCount = Enum.GetValues<GameAction>().Length;
    private Key[] keys = Defaults();

    /// <summary>Bumped on every change, so a shortcut can see it is stale without comparing keys.</summary>
    public int Version { get; private set; }

    /// <summary>Every action, in menu order.</summary>
    public static IReadOnlyList<GameAction> Actions { get; } = Enum.GetValues<GameAction>();

    /// <summary>The key of an action; <see cref="Key.None"/> when it has none.</summary>
    public Key KeyFor(GameAction action) => keys[(int)action];

    /// <summary>The action a key does, or null.</summary>
    public GameAction? ActionFor(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) return (GameAction)i;
        }
        return null;
    }

    /// <summary>The key an action has when nothing was changed.</summary>
    public static Key DefaultKey(GameAction action) => Defaults()[(int)action];

    /// <summary>
    /// Gives an action a key, or refuses: returns null when done, else one line saying why not. Binding an
    /// action to the key it has already is fine; <see cref="Key.None"/> unbinds it.
    /// </summary>
    public string? TryBind(GameAction action, Key key)
    {
        if ((uint)action >= (uint)ActionCount) return $"there is no action {(int)action}";
        if (!Enum.IsDefined(key)) return $"there is no key {(int)key}";
        if (key is Key.F11 or Key.F12) return $"{KeyName(key)} is kept for {(key == Key.F11 ? "full screen" : "screenshots")}; choose another key";
        if (key == Key.Escape && action != GameAction.Pause) return "Escape is kept for back and pause; choose another key";
        if (key != Key.None && ActionFor(key) is { } holder && holder != action)
            return $"{KeyName(key)} is already bound to {ActionName(holder)}; rebind that first or choose another key";
        if (keys[(int)action] == key) return null;
        keys[(int)action] = key;
        Version++;
        return null;
    }

    /// <summary>Every action back to its default key.</summary>
    public void ResetToDefaults()
    {
        keys = Defaults();
        Version++;
    }

    /// <summary>A copy with the same keys.</summary>
    public KeyBindings Clone() => new() { keys = (Key[])keys.Clone(), Version = Version };

    /// <summary>True when both bind every action to the same key.</summary>
    public bool SameAs(KeyBindings other) => keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>
    /// Binds from saved pairs, in order. A pair that names no action, no key or a key already taken is
    /// skipped and named in <paramref name="problems"/>; actions without a usable pair keep their default
    /// key when it is free, else stay unbound.
    /// </summary>
    public static KeyBindings FromPairs(IEnumerable<KeyValuePair<string, string>> pairs, List<string> problems)
    {
        var result = new KeyBindings();
        Array.Fill(result.keys, Key.None);
        var given = new bool[ActionCount];
        foreach (var (actionName, keyName) in pairs)
        {
            if (!TryParseAction(actionName, out var action))
            {
                problems.Add($"keys.{actionName} (no such action)");
                continue;
            }
            if (given[(int)action])
            {
                problems.Add($"keys.{actionName} (given twice)");
                continue;
            }
            if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(keyName, out _))
            {
                problems.Add($"keys.{actionName} (no key '{keyName}')");
                continue;
            }
            if (result.TryBind(action, key) is not null)
            {
                problems.Add($"keys.{actionName} ({keyName} is taken or reserved)");
                continue;
            }
            given[(int)action] = true;
        }
        var defaults = Defaults();
        for (int i = 0; i < ActionCount; i++)
        {
            if (given[i]) continue;
            if (result.ActionFor(defaults[i]) is null) result.keys[i] = defaults[i];
        }
        result.Version = 0;
        return result;
    }

    /// <summary>The pairs as saved: action name to key name, in action order.</summary>
    public IEnumerable<KeyValuePair<string, string>> ToPairs()
    {
        for (int i = 0; i < ActionCount; i++) yield return new(SavedName((GameAction)i), keys[i].ToString());
    }

    /// <summary>The action's name in the settings file ("camera1", "doorLeft").</summary>
    public static string SavedName(GameAction action)
    {
        string name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>The action's name on screen.</summary>
    public static string ActionName(GameAction action) => action switch
    {
        >= GameAction.Camera1 and <= GameAction.Camera10 => $"Camera {(int)action - (int)GameAction.Camera1 + 1}",
        GameAction.Monitor => "Monitor",
        GameAction.DoorLeft => "Left door",
        GameAction.DoorRight => "Right door",
        GameAction.DoorFront => "Front door",
        GameAction.Flashlight => "Flashlight",
        GameAction.SpotLight => "Spot light",
        GameAction.Battery => "Battery",
        GameAction.Phone => "Phone",
        GameAction.Pause => "Pause",
        GameAction.Help => "Help",
        _ => action.ToString(),
    };

    /// <summary>The key's name on screen ("1", "Space", "Q"); "none" for no key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "none",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    private static bool TryParseAction(string name, out GameAction action)
    {
        foreach (var a in Actions)
        {
            if (string.Equals(SavedName(a), name, StringComparison.OrdinalIgnoreCase))
            {
                action = a;
                return true;
            }
        }
        action = default;
        return false;
    }

    private static Key[] Defaults() =>
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9, Key.Digit0,
        Key.Space, // monitor
        Key.A, Key.D, Key.W, // doors: left, right, front
        Key.F, Key.L, Key.B, Key.P,
        Key.Escape, Key.F1,
    ];
}
