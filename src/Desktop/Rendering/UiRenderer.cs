using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Draws the UI canvas over the views.</summary>
internal sealed class UiRenderer(Runtime runtime) : IDisposable
{
    /// <summary>Draws the canvas scaled into the window.</summary>
    public void Draw(CanvasFit canvas, Vector2 pointer, bool pointerHeld) => _ = (runtime, canvas, pointer, pointerHeld);

    public void Dispose()
    {
    }
}
