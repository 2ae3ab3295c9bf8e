using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Draws every active camera view of the loaded scenes.</summary>
internal sealed class SceneRenderer(Runtime runtime) : IDisposable
{
    /// <summary>Draws the views into the window.</summary>
    public void Draw(int width, int height) => _ = (runtime, width, height);

    public void Dispose()
    {
    }
}
