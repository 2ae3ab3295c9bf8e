using System.Numerics;

namespace NightShift.Platform;

/// <summary>The keys the hosts report. Names follow the key caps.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>What a host told the input: the kind of event and its argument.</summary>
public enum InputEventKind
{
    /// <summary>A named axis was set (<see cref="InputEvent.Name"/>, <see cref="InputEvent.Value"/>).</summary>
    Axis,

    /// <summary>The pointer moved (<see cref="InputEvent.Position"/>).</summary>
    PointerMove,

    /// <summary>A key went down.</summary>
    KeyDown,

    /// <summary>A key went up.</summary>
    KeyUp,

    /// <summary>A key was tapped (down and up in one frame).</summary>
    KeyTap,

    /// <summary>A pointer button went down (<see cref="InputEvent.Button"/>).</summary>
    ButtonDown,

    /// <summary>A pointer button went up.</summary>
    ButtonUp,

    /// <summary>A click (down and up in one frame) at a point.</summary>
    Click,
}

/// <summary>One call a host made on the input, as a journal keeps it and <see cref="InputState.Apply"/> repeats it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, int Button = 0, Vector2 Position = default, string? Name = null, float Value = 0f);

/// <summary>
/// Input for this frame, fed by the host before the frame runs: named axes, the pointer (in canvas
/// reference coordinates, 1280×720), its buttons, and keys. "Down" and "up" hold for the one frame they happen in.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = [];
    private readonly List<string> pointerAxes = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];

    /// <summary>Pointer position in canvas reference coordinates (origin top left, y down).</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>The value of a named axis ("Mouse X", "Mouse Y", "Horizontal", "Vertical"); 0 when unknown.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True while the key is held.</summary>
    public bool IsKeyHeld(Key key) => held.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool IsKeyDown(Key key) => pressed.Contains(key);

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> KeysDown => pressed;

    /// <summary>True while a pointer button (0 left, 1 right, 2 middle) is held.</summary>
    public bool IsButtonHeld(int button) => buttonsHeld[button];

    /// <summary>True in the frame the pointer button went down.</summary>
    public bool IsButtonDown(int button) => buttonsDown[button];

    /// <summary>True in the frame the pointer button went up.</summary>
    public bool IsButtonUp(int button) => buttonsUp[button];

    /// <summary>Told every call a host makes, in order, before it takes effect; null for none. A recording listens here.</summary>
    public Action<InputEvent>? Journal { get; set; }

    /// <summary>Repeats a call a journal kept.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Axis: SetAxis(e.Name ?? "", e.Value); break;
            case InputEventKind.PointerMove: SetPointer(e.Position); break;
            case InputEventKind.KeyDown: PressKey(e.Key); break;
            case InputEventKind.KeyUp: ReleaseKey(e.Key); break;
            case InputEventKind.KeyTap: TapKey(e.Key); break;
            case InputEventKind.ButtonDown: PressButton(e.Button); break;
            case InputEventKind.ButtonUp: ReleaseButton(e.Button); break;
            case InputEventKind.Click: Click(e.Position, e.Button); break;
            default: throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "not an input event");
        }
    }

    /// <summary>Host: sets a named axis for this frame.</summary>
    public void SetAxis(string name, float value)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.Axis, Name: name, Value: value));
        // Pointer motion is a per-frame delta: remember which axes to clear after the frame.
        if (!axes.ContainsKey(name) && name.StartsWith("Mouse", StringComparison.Ordinal)) pointerAxes.Add(name);
        axes[name] = value;
    }

    /// <summary>Host: moves the pointer.</summary>
    public void SetPointer(Vector2 position)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.PointerMove, Position: position));
        PointerPosition = position;
    }

    /// <summary>Host: a key went down.</summary>
    public void PressKey(Key key)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.KeyDown, key));
        if (held.Add(key)) pressed.Add(key);
    }

    /// <summary>Host: a key went up.</summary>
    public void ReleaseKey(Key key)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.KeyUp, key));
        held.Remove(key);
    }

    /// <summary>Host: a pointer button went down.</summary>
    public void PressButton(int button)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.ButtonDown, Button: button));
        if (buttonsHeld[button]) return;
        buttonsHeld[button] = true;
        buttonsDown[button] = true;
    }

    /// <summary>Host: a pointer button went up.</summary>
    public void ReleaseButton(int button)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.ButtonUp, Button: button));
        if (!buttonsHeld[button]) return;
        buttonsHeld[button] = false;
        buttonsUp[button] = true;
    }

    /// <summary>A click (down and up in one frame) at a point, as scripted input and tests send it.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.Click, Button: button, Position: position));
        PointerPosition = position;
        buttonsDown[button] = true;
        buttonsUp[button] = true;
    }

    /// <summary>A key tapped (down and up in one frame).</summary>
    public void TapKey(Key key)
    {
        Journal?.Invoke(new InputEvent(InputEventKind.KeyTap, key));
        pressed.Add(key);
    }

    /// <summary>Called by the loop after each frame: the one-frame events are over.</summary>
    internal void EndFrame()
    {
        pressed.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        foreach (var name in pointerAxes) axes[name] = 0f;
    }
}
