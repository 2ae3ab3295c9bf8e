using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// Random valid input at random moments: a click on any button a click reaches, a tap of any key a
/// button on screen answers (or a number key, which the office reads itself), now and then a click on
/// empty space. Seeded, so a run replays. Buttons that would end the program are left alone.
/// </summary>
public sealed class Monkey
{
    private static readonly Key[] LooseKeys =
    [
        Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
        Key.Space, Key.Enter, Key.Escape, Key.F1,
    ];

    private readonly PlayerHands hands;
    private readonly RandomSource random;
    private readonly List<Button> onScreen = [];

    /// <summary>A monkey on a run with its own random source.</summary>
    public Monkey(Runtime runtime, int seed)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        random = new RandomSource(seed);
        hands = new PlayerHands(runtime, new RandomSource(unchecked(seed * 17 + 3)));
    }

    /// <summary>Chance per frame of an input.</summary>
    public float Rate { get; set; } = 0.08f;

    /// <summary>Inputs sent so far.</summary>
    public int Inputs { get; private set; }

    /// <summary>Buttons the monkey must not press; by default those whose caption asks to quit.</summary>
    public Func<Button, bool> Avoid { get; set; } = IsQuit;

    /// <summary>True for a button whose caption starts with "QUIT".</summary>
    public static bool IsQuit(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label
            && label.Text.StartsWith("QUIT", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>One frame: maybe one input.</summary>
    public void Act()
    {
        if (random.Value >= Rate) return;
        onScreen.Clear();
        foreach (var b in hands.Buttons)
        {
            if (!b.IsDestroyed && b.CanClick && !Avoid(b)) onScreen.Add(b);
        }
        int pick = random.Range(0, 10);
        if (pick < 5 && onScreen.Count > 0)
        {
            var b = onScreen[random.Range(0, onScreen.Count)];
            if (hands.CanClick(b))
            {
                var r = b.Rect;
                hands.ClickAt(new Vector2(r.X + random.Range(0.1f, 0.9f) * r.Width, r.Y + random.Range(0.1f, 0.9f) * r.Height));
                Inputs++;
                return;
            }
            if (b.Shortcut != Key.None && Safe(b.Shortcut))
            {
                hands.Tap(b.Shortcut);
                Inputs++;
            }
            return;
        }
        if (pick < 9)
        {
            var key = LooseKeys[random.Range(0, LooseKeys.Length)];
            if (!Safe(key)) return;
            hands.Tap(key);
            Inputs++;
            return;
        }
        var point = new Vector2(random.Range(0f, 1279f), random.Range(0f, 719f));
        if (hands.Runtime.Ui.ButtonAt(point) is { } under && Avoid(under)) return;
        hands.ClickAt(point);
        Inputs++;
    }

    // A key is safe when the button it would press is not one to avoid.
    private bool Safe(Key key) => hands.Find(key) is not { } b || !Avoid(b);
}
