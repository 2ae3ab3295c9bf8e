using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// The one road input takes into the runtime, for real devices and scripts alike: pointer events in canvas
/// reference coordinates, keys and the named axes.
/// </summary>
public sealed class InputFeeder(Runtime runtime, InputScript script)
{
    /// <summary>Axis units per reference pixel of mouse motion.</summary>
    public const float MouseAxisScale = 0.1f;

    private readonly List<ScriptedInput> due = [];

    /// <summary>Sends the script's events for the frame about to run.</summary>
    public void FeedScripted(long frame)
    {
        due.Clear();
        script.TakeDue(frame, due);
        foreach (var e in due)
        {
            if (e.Click is { } point) Click(point);
            else TapKey(e.Key);
        }
    }

    /// <summary>A click: down and up at a point in one frame.</summary>
    public void Click(Vector2 point) => runtime.Input.Click(point);

    /// <summary>A key tapped in one frame.</summary>
    public void TapKey(Key key) => runtime.Input.TapKey(key);

    /// <summary>The pointer moved to a point; motion feeds "Mouse X" and "Mouse Y" (up is positive).</summary>
    public void MovePointer(Vector2 point, Vector2 delta)
    {
        runtime.Input.SetPointer(point);
        runtime.Input.SetAxis("Mouse X", delta.X * MouseAxisScale);
        runtime.Input.SetAxis("Mouse Y", -delta.Y * MouseAxisScale);
    }

    /// <summary>A pointer button went down or up.</summary>
    public void PointerButton(int button, bool down)
    {
        if (down) runtime.Input.PressButton(button);
        else runtime.Input.ReleaseButton(button);
    }

    /// <summary>A key went down or up.</summary>
    public void KeyChanged(Key key, bool down)
    {
        if (down) runtime.Input.PressKey(key);
        else runtime.Input.ReleaseKey(key);
    }

    /// <summary>Sets "Horizontal" and "Vertical" from the held keys (WASD or the arrows), each in [-1, 1].</summary>
    public void UpdateMoveAxes()
    {
        var input = runtime.Input;
        float h = (Held(input, Key.D, Key.Right) ? 1 : 0) - (Held(input, Key.A, Key.Left) ? 1 : 0);
        float v = (Held(input, Key.W, Key.Up) ? 1 : 0) - (Held(input, Key.S, Key.Down) ? 1 : 0);
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);
    }

    private static bool Held(InputState input, Key a, Key b) => input.IsKeyHeld(a) || input.IsKeyHeld(b);
}
