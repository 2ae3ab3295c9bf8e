using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// What of a scene's light never changes, for the light bake: the surfaces that never move (they cast the
/// baked shadows) and the lights whose steady part is baked, each with the intensity and range baked for
/// it. A flickering light is baked at the bottom of its flicker; only what it shines above that is drawn
/// live. Lights that switch on and off (the flashlight, the spot lights) stay live.
/// </summary>
public sealed class StaticLighting : Component
{
    /// <summary>Surfaces that never move.</summary>
    public MeshRenderer[] occluders = [];

    /// <summary>Lights whose steady part is baked.</summary>
    public Light[] lights = [];

    /// <summary>The intensity baked for each light.</summary>
    public float[] bakedIntensity = [];

    /// <summary>The range baked for each light.</summary>
    public float[] bakedRange = [];

    /// <summary>
    /// Gathers the still part of everything built so far: renderers with nothing above them that moves,
    /// and lights that are on and not switched by the rules.
    /// </summary>
    public static void Collect(Runtime runtime, StaticLighting into)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(into);
        var occluders = new List<MeshRenderer>();
        foreach (var r in runtime.Objects.FindAll<MeshRenderer>())
        {
            if (r.SceneObject.ActiveInHierarchy && Still(r.SceneObject)) occluders.Add(r);
        }
        var lights = new List<Light>();
        var intensity = new List<float>();
        var range = new List<float>();
        foreach (var l in runtime.Objects.FindAll<Light>())
        {
            var o = l.SceneObject;
            if (!o.ActiveInHierarchy || o.Tag == "light" || l.Type == LightType.Directional || !Still(o)) continue;
            var flicker = o.GetComponent<FlickerLight>();
            lights.Add(l);
            intensity.Add(flicker is null ? l.Intensity : MathF.Min(flicker.minIntens, l.Intensity));
            range.Add(flicker is null ? l.Range : MathF.Min(flicker.minRange, l.Range));
        }
        into.occluders = [.. occluders];
        into.lights = [.. lights];
        into.bakedIntensity = [.. intensity];
        into.bakedRange = [.. range];
    }

    // Nothing on the object or above it animates, walks, hops or swaps it.
    private static bool Still(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var s = t.SceneObject;
            if (s.GetComponent<StateAnimator>() is not null || s.GetComponent<ClipPlayer>() is not null || s.GetComponent<NavigationAgent>() is not null
                || s.GetComponent<botcontroller>() is not null || s.GetComponent<prefabchanger>() is not null || s.GetComponent<randommove>() is not null
                || s.GetComponent<hide>() is not null || s.GetComponent<Enemy>() is not null || s.GetComponent<RigidBody>() is not null
                || s.GetComponent<CameraView>() is not null || s.GetComponent<Turning>() is not null)
                return false;
        }
        return true;
    }
}
