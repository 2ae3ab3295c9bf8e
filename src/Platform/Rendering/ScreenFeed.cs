namespace NightShift.Platform;

/// <summary>
/// A screen in the scene that shows what a camera sees: a window host draws the camera's picture in place of
/// the main texture of this object's renderer. It is only a copy for the eye: the camera does not count as
/// drawing anything for it, and neither the active views nor any renderer's visibility change.
/// </summary>
public sealed class ScreenFeed : Component
{
    [NotCopied] internal bool Registered;

    /// <summary>The camera shown; null shows the renderer's own texture.</summary>
    public CameraView? Source { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.Rendering.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Runtime.Rendering.Remove(this);
}
