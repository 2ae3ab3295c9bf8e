using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Hides its object 2 seconds of scaled time after each time it is shown.</summary>
public sealed class enegryInfo : Component
{
    private float t;

    /// <inheritdoc/>
    protected override void OnEnable() => t = 2f;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        t -= Time.DeltaTime;
        if (t <= 0f) SceneObject.SetActive(false);
    }
}
