using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// The scripted player's hands: clicks at a button's rectangle or taps its shortcut, through the runtime's
/// input as the host feeds real devices. A click only goes out when the button is what a click there reaches.
/// </summary>
public sealed class PlayerHands
{
    private readonly Runtime runtime;
    private readonly RandomSource random;
    private readonly List<Button> buttons = [];
    private int sceneLoads = -1;
    private int objectCount = -1;

    /// <summary>Hands for a run; <paramref name="random"/> decides between mouse and keyboard.</summary>
    public PlayerHands(Runtime runtime, RandomSource random)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The run the hands play.</summary>
    public Runtime Runtime => runtime;

    /// <summary>Chance (0 to 1) of using the mouse where a button offers both.</summary>
    public float MouseShare { get; set; } = 0.4f;

    /// <summary>Clicks sent so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Keys tapped so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Every button of the loaded scenes, switched on or not, in creation order.</summary>
    public IReadOnlyList<Button> Buttons
    {
        get
        {
            Refresh();
            return buttons;
        }
    }

    /// <summary>Taps a key.</summary>
    public void Tap(Key key)
    {
        runtime.Input.TapKey(key);
        Taps++;
    }

    /// <summary>Clicks at a point of the 1280×720 canvas.</summary>
    public void ClickAt(Vector2 point)
    {
        runtime.Input.Click(point);
        Clicks++;
    }

    /// <summary>True when a click at the button's centre would reach it now.</summary>
    public bool CanClick(Button button) =>
        button.CanClick && ReferenceEquals(runtime.Ui.ButtonAt(Centre(button)), button);

    /// <summary>Clicks a button when a click reaches it; returns whether it did.</summary>
    public bool Click(Button button)
    {
        if (!CanClick(button)) return false;
        ClickAt(Centre(button));
        return true;
    }

    /// <summary>
    /// Works the on-screen button that answers <paramref name="key"/>: by mouse now and then when a click
    /// reaches it, otherwise by the key. Returns false when no button on screen answers the key.
    /// </summary>
    public bool Use(Key key)
    {
        var button = Find(key);
        if (button is null) return false;
        if (random.Value < MouseShare && Click(button)) return true;
        Tap(key);
        return true;
    }

    /// <summary>The clickable button on screen with this shortcut (the topmost when several), or null.</summary>
    public Button? Find(Key key)
    {
        Refresh();
        Button? found = null;
        foreach (var b in buttons)
        {
            if (b.IsDestroyed || b.Shortcut != key || !b.CanClick || !OnScreen(b.Rect)) continue;
            found = b;
        }
        return found;
    }

    /// <summary>The centre of a button's rectangle.</summary>
    public static Vector2 Centre(Button button)
    {
        var r = button.Rect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static bool OnScreen(ScreenRect r) =>
        r.Width > 0f && r.Height > 0f && r.X < 1280f && r.X + r.Width > 0f && r.Y < 720f && r.Y + r.Height > 0f;

    private void Refresh()
    {
        // A copied object (a reward, a bot) may bring buttons of its own.
        if (sceneLoads == runtime.Scenes.LoadCount && objectCount == runtime.Objects.Count) return;
        sceneLoads = runtime.Scenes.LoadCount;
        objectCount = runtime.Objects.Count;
        buttons.Clear();
        buttons.AddRange(runtime.Objects.FindAll<Button>(includeInactive: true));
    }
}
