using System.Numerics;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Reads the window's mouse and keyboard each frame and passes the changes to the feeder.</summary>
internal sealed class RaylibInput(InputFeeder feeder)
{
    private static readonly (KeyboardKey Native, Key Key)[] KeyMap = BuildKeyMap();
    private Vector2 lastPointer = new(float.NaN);
    private readonly HashSet<KeyboardKey> pressedNow = [];
    private bool focused = true;


    /// <summary>True in the frame the window lost the focus.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>True when a key went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => pressedNow.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>Passes this frame's input on.</summary>
    public void Poll(CanvasFit canvas, bool hasFocus)
    {
        FocusLost = focused && !hasFocus;
        focused = hasFocus;
        // The library's per-frame key states miss a key pressed and released between two frames; its
        // queue of pressed keys does not, so a quick tap still reaches the game.
        pressedNow.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressedNow.Add((KeyboardKey)k);
        foreach (var (native, key) in KeyMap)
        {
            bool down = Raylib.IsKeyDown(native);
            if (pressedNow.Contains(native) || Raylib.IsKeyPressed(native))
            {
                if (down) feeder.KeyChanged(key, down: true);
                else feeder.TapKey(key);
            }
            else if (Raylib.IsKeyReleased(native))
            {
                feeder.KeyChanged(key, down: false);
            }
        }
        if (FocusLost)
        {
            // Keys held while the focus went away never report their release.
            foreach (var (_, key) in KeyMap) feeder.KeyChanged(key, down: false);
        }
        feeder.UpdateMoveAxes();

        var pointer = canvas.ToReference(Raylib.GetMousePosition());
        var delta = float.IsNaN(lastPointer.X) ? Vector2.Zero : Raylib.GetMouseDelta() / canvas.Scale;
        lastPointer = pointer;
        feeder.MovePointer(pointer, delta);
        for (int b = 0; b < 3; b++)
        {
            var native = (MouseButton)b;
            bool down = Raylib.IsMouseButtonPressed(native), up = Raylib.IsMouseButtonReleased(native);
            var (presses, releases) = NativeMouseButtons.Take(b);
            if (down) feeder.PointerButton(b, down: true);
            if (up) feeder.PointerButton(b, down: false);
            // Pressed and released since the last frame: the library saw neither, but it was a click.
            if (!down && !up && presses > 0 && releases > 0 && !Raylib.IsMouseButtonDown(native))
            {
                feeder.PointerButton(b, down: true);
                feeder.PointerButton(b, down: false);
            }
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        ]);
        return [.. map];
    }
}
