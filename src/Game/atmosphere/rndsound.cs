using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Every 200 frames picks one of the ambient sound objects at random and leaves only that one active.
/// Counted in frames, so it goes on picking while the game is paused.
/// </summary>
public class rndsound : Component
{
    /// <summary>The ambient sound objects; exactly one is active after each pick.</summary>
    public SceneObject[] sound = [];

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 200 != 1) return;
        var sounds = sound ?? [];
        int r = Random.Range(0, sounds.Length);
        for (int i = 0; i < sounds.Length; i++) sounds[i]?.SetActive(i == r);
    }
}
