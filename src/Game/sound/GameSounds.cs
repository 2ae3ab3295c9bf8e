using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The game's sounds, synthesised in code: mono float PCM at levels set per kind (effects near −6 dBFS,
/// room tones near −18 dBFS, the scream just under full scale). Made once per program run.
/// </summary>
public sealed class GameSounds
{
    private readonly Dictionary<string, AudioClip> clips;

    private GameSounds() => clips = AssetBuild.All(SoundRecipes.Recipes);

    /// <summary>The sounds of a program run, made on first use.</summary>
    public static GameSounds Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        return holder.Sounds ??= new GameSounds();
    }

    /// <summary>A clip by name (see <see cref="SoundNames"/>).</summary>
    public AudioClip Clip(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no sound named '{name}'", nameof(name));

    /// <summary>Where the run's sounds are kept.</summary>
    internal sealed class Holder
    {
        public GameSounds? Sounds;
    }
}
