using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// What of the game's picture the comfort settings treat apart, told by the game so the renderer needs
/// none of its names: the static overlay (the picture drawn as static) and the jumpscare.
/// </summary>
public static class ComfortTags
{
    /// <summary>Whether an image shows static, which reduce flashing calms.</summary>
    public static bool IsStatic(FillImage image) => image.Sprite?.Name == ArtNames.Static;

    /// <summary>
    /// Whether a jumpscare is in the scene (reduce intensity dims its view), and the head it shows now,
    /// or null (reduce intensity holds it still).
    /// </summary>
    public static bool Jumpscare(Runtime runtime, out SceneObject? shownHead)
    {
        var scare = runtime.Objects.FindFirst<screamer>();
        shownHead = scare?.ActiveHead is { ActiveInHierarchy: true } head ? head : null;
        return scare is not null;
    }
}
