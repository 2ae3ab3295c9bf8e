/*
 * Checks how GameSounds works with an AssetCache on disk: what is made, what is read back, what
 * stays in memory and what happens to a damaged file. Each test fills a temp folder through one
 * GameSounds and then opens a second one on the same folder, which stands for the next start of
 * the game. The cache's Loaded and Made counters show which way a clip came, and the recipes' own
 * Make gives the samples to expect.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Sound;

/// <summary>The clips kept in the asset cache: a start with them on disk makes none, and reads only what it plays.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nightshift-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task The_rest_is_kept_on_disk_without_being_held_and_the_next_start_reads_the_samples_it_would_make()
    {
        var warnings = new List<string>();
        var first = GameSounds.With(new AssetCache(folder, warnings.Add));
        // Asked for before the preparing starts; this is the one clip expected to hold its samples
        // afterwards.
        var scream = first.Clip(SoundNames.Scream);

        await first.StartPreparing();

        Assert.True(scream.HasSamples);
        Assert.All(SoundNames.All.Where(n => n != SoundNames.Scream), n => Assert.False(first.Clip(n).HasSamples, n));
        Assert.Equal((0, SoundNames.All.Count), (first.Cache.Loaded, first.Cache.Made));

        var second = GameSounds.With(new AssetCache(folder, warnings.Add));
        await second.StartPreparing();
        // With everything on disk, preparing neither makes nor loads a clip.
        Assert.Equal((0, 0), (second.Cache.Loaded, second.Cache.Made));
        foreach (var name in new[] { SoundNames.MenuMusic, SoundNames.Click, SoundNames.Scream, SoundNames.Strides[3] })
        {
            var r = SoundRecipes.Recipes.Single(r => r.Name == name);
            Assert.Equal(r.Make(), second.Clip(name).Samples);
        }
        // Reading Samples loads a clip, so the four names above account for the four loads.
        Assert.Equal((4, 0), (second.Cache.Loaded, second.Cache.Made));
        Assert.Empty(warnings);
    }

    [Fact]
    public async Task A_kept_clip_is_copied_from_the_disk_without_its_samples_and_a_damaged_file_is_made_again()
    {
        var warnings = new List<string>();
        await GameSounds.With(new AssetCache(folder, warnings.Add)).StartPreparing();
        var sounds = GameSounds.With(new AssetCache(folder, warnings.Add));
        // Many runs of the file: each lands where it belongs.
        var music = SoundRecipes.Recipes.Single(r => r.Name == SoundNames.MenuMusic);
        Assert.Equal(music.Make(), Copy(sounds.Clip(music.Name)));
        // Copying counts as one load but leaves the clip without samples in memory.
        Assert.Equal((false, 1, 0), (sounds.Clip(music.Name).HasSamples, sounds.Cache.Loaded, sounds.Cache.Made));
        Assert.Empty(warnings);

        // A file altered near its end is found out only once read through: the clip is made again and said so.
        foreach (var file in Directory.EnumerateFiles(folder, "*.bin", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            // Flips one bit in the second last byte of each file, leaving its length as it was.
            bytes[^2] ^= 0x40;
            File.WriteAllBytes(file, bytes);
        }
        var door = SoundRecipes.Recipes.Single(r => r.Name == SoundNames.Door);
        Assert.Equal(door.Make(), Copy(sounds.Clip(door.Name)));
        // All files are damaged, but only the door clip is read afterwards, hence one clip made
        // and one warning.
        Assert.Equal(1, sounds.Cache.Made);
        Assert.Single(warnings, w => w.Contains("was broken", StringComparison.Ordinal));
    }

    private static float[] Copy(AudioClip clip)
    {
        var copy = new float[clip.FrameCount];
        // Each run is written at its own offset, so a lost or misplaced run shows up as a
        // difference. One value per frame is enough only for mono clips.
        clip.CopySamples((run, at) => run.CopyTo(copy.AsSpan(at)));
        return copy;
    }
}
