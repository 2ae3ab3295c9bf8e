using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Scrolls the water's textures with game time, on this object's own copy of its material so other
/// objects sharing the material stay still. Scaled time, so the water stops while the game is paused.
/// </summary>
public class UVScroller_water : Component
{
    /// <summary>Scroll rate in texture units per second of game time.</summary>
    public float scrollSpeed = 0.1f;

    private MeshRenderer? _renderer;
    private bool _faultReported;

    protected override void OnUpdate()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        float t = Time.GameTime * scrollSpeed;
        if (_renderer is null || !float.IsFinite(t))
        {
            if (!_faultReported)
            {
                if (_renderer is null) SceneCheck.Fail(this, "renderer", "has no MeshRenderer on the water's object; nothing scrolls");
                else SceneCheck.Fail(this, nameof(scrollSpeed), $"is {scrollSpeed}, not a usable number; the water stands still");
            }
            _faultReported = true;
            return;
        }

        var material = _renderer.Material;
        material.SetTextureOffset("_MainTex", new Vector2(t * 0.5f, t));
        material.SetTextureOffset("_HeightTex", new Vector2(t * 0.5f, t));
        material.SetTextureOffset("_FoamTex", new Vector2(t * 0.25f, t));
    }
}
