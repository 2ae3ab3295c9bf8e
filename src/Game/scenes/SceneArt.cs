using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The pictures and sounds a scene build asks for, by name. Missing ones fall back to plain tinted
/// sprites and silence, so a scene always builds.
/// </summary>
internal sealed class SceneArt(Runtime runtime)
{
    private readonly Dictionary<string, Sprite> fallback = [];

    public Runtime Runtime { get; } = runtime;

    public Sprite Sprite(string name)
    {
        if (!fallback.TryGetValue(name, out var sprite))
        {
            sprite = Platform.Sprite.Solid(name, 4, 4, Color.White);
            fallback[name] = sprite;
        }
        return sprite;
    }

    public Texture? Texture(string name)
    {
        _ = name;
        return null;
    }

    public AudioClip? Clip(string name)
    {
        _ = name;
        return null;
    }
}
