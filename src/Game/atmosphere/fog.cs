using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Sets the scene's fog distances once; mode, colour and whether fog is on are scene settings.</summary>
public class fog : Component
{
    /// <summary>Distance where the fog begins, in world units.</summary>
    public float fogStart;

    /// <summary>Distance where the fog is full, in world units.</summary>
    public float fogend;

    protected override void OnStart()
    {
        if (!float.IsFinite(fogStart) || !float.IsFinite(fogend))
        {
            SceneCheck.Fail(this, float.IsFinite(fogStart) ? nameof(fogend) : nameof(fogStart),
                $"is not a number (distances {fogStart} to {fogend}); the scene's fog stays as it is");
            return;
        }
        var settings = Runtime.Rendering.Fog;
        settings.StartDistance = fogStart;
        settings.EndDistance = fogend;
    }
}
