using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The pictures and sounds a scene build asks for, by name, from the run's generated art and sound.</summary>
internal sealed class SceneArt(Runtime runtime)
{
    private readonly GameArt art = GameArt.Of(runtime);
    private readonly GameSounds sounds = GameSounds.Of(runtime);

    public Sprite Sprite(string name) => art.Sprite(name);

    public Texture Texture(string name) => art.Texture(name);

    public AudioClip Clip(string name) => sounds.Clip(name);
}
