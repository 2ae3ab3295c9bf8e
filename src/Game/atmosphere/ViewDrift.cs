using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Lets a still view drift: it sways slowly round the way it was set to look and bobs a little, as a
/// camera on a loose mount would. Follows unscaled time, so it drifts on under a paused menu too.
/// </summary>
public sealed class ViewDrift : Component
{
    /// <summary>Largest turn either way, degrees.</summary>
    public float sway = 4f;

    /// <summary>Largest rise or fall, metres.</summary>
    public float bob = 0.06f;

    /// <summary>Seconds of one full sway.</summary>
    public float period = 23f;

    private Vector3 home;
    private Vector3 homeAngles;
    private float t;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        home = Transform.LocalPosition;
        homeAngles = Transform.LocalEulerAngles;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        t += Time.UnscaledDeltaTime;
        float a = t * 2f * MathF.PI / period;
        Transform.LocalPosition = home + new Vector3(MathF.Sin(a) * bob * 2f, MathF.Sin(a * 1.7f) * bob, 0f);
        Transform.LocalEulerAngles = homeAngles + new Vector3(MathF.Sin(a * 0.61f + 1f) * sway * 0.3f, MathF.Sin(a) * sway, 0f);
    }
}
