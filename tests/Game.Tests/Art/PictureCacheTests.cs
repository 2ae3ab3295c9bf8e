/*
 * Checks that pictures are drawn once, kept on disk and read back only when their pixels are
 * wanted. Each test builds a GameArt over a cache in its own temporary folder, asks for pictures,
 * and then reads the cache counters, the files in BuildFolder and HasPixels. Drawn runs a recipe
 * without the cache and gives the bytes that the cached pictures are held against. Reading Rgba
 * can itself draw or load a picture, so the order of reads and counter checks matters throughout.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Art;

/// <summary>The pictures kept in the asset cache: a start with them on disk draws none, and reads only what it shows.</summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and the warnings are
    /// not shared between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("nightshift-pictures-").FullName;
    private readonly List<string> warnings = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly string[] AllNames = [.. ArtNames.Sprites, .. ArtNames.Textures];

    /// <summary>
    /// Asking for a picture does not read its pixels; the tests use this to look at HasPixels
    /// without changing it.
    /// </summary>
    private static Texture Of(GameArt art, string name) => ArtNames.Textures.Contains(name) ? art.Texture(name) : art.Sprite(name).Texture;

    // Drawn on the spot, with no cache anywhere near.
    private static byte[] Drawn(string name)
    {
        // Single also demands that a name has exactly one recipe across both lists; a missing or
        // doubled name throws.
        var r = UiArt.Recipes.Concat(TextureArt.Recipes).Single(r => r.Name == name);
        return PixelCanvas.Pixels(r.Name, r.Width, r.Height, r.Draw);
    }

    /// <summary>
    /// Holds one file per kept picture of the running build, which lets the tests count files to
    /// count pictures.
    /// </summary>
    private string BuildFolder => Path.Combine(folder, AssetCache.BuildKind(KeptPicture.CacheKind));

    [Fact]
    public async Task Preparing_in_the_background_keeps_the_rest_on_disk_without_holding_it_and_the_next_start_draws_none()
    {
        var first = GameArt.With(new AssetCache(folder, warnings.Add));
        var floor = first.Texture(ArtNames.Floor);
        var wall = first.Texture(ArtNames.Wall);
        _ = wall.Rgba;
        // The wall is now drawn, on disk and let go, while the floor has only been asked for.
        // Preparing has to cope with both states.
        Assert.True(wall.DropPixels());

        await first.StartPreparing();

        // Everything is on disk and nothing is held: each picture is read when it is uploaded.
        Assert.All(AllNames, n => Assert.False(Of(first, n).HasPixels, n));
        // The wall's earlier drawing is part of this total, so preparing neither drew it again nor
        // read it.
        Assert.Equal((0, AllNames.Length), (first.Cache.Loaded, first.Cache.Made));
        Assert.Equal(AllNames.Length, Directory.GetFiles(BuildFolder).Length);
        // Comes after the counter check because this read loads the floor from disk.
        Assert.Equal(Drawn(ArtNames.Floor), floor.Rgba);

        // The next start: preparing the rest reads nothing, and every picture read is the one drawn.
        var second = GameArt.With(new AssetCache(folder, warnings.Add));
        await second.StartPreparing();
        Assert.Equal((0, 0), (second.Cache.Loaded, second.Cache.Made));
        foreach (var name in new[] { ArtNames.Title, ArtNames.Map, ArtNames.Button, ArtNames.Static, ArtNames.Wall, ArtNames.Eyes })
            Assert.Equal(Drawn(name), Of(second, name).Rgba);
        // Six names were read, so six files were loaded and nothing was drawn.
        Assert.Equal((6, 0), (second.Cache.Loaded, second.Cache.Made));
        // Let go after its upload, a picture is read back the same.
        var title = Of(second, ArtNames.Title);
        Assert.True(title.DropPixels());
        Assert.Equal(Drawn(ArtNames.Title), title.Rgba);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The two pictures are asked for before preparing starts, and only they may reach the disk.
    /// </summary>
    [Fact]
    public async Task Preparing_what_was_asked_for_draws_only_that_onto_disk_and_holds_none_of_it()
    {
        var art = GameArt.With(new AssetCache(folder, warnings.Add));
        var floor = art.Texture(ArtNames.Floor);
        var title = art.Sprite(ArtNames.Title).Texture;

        await art.StartPreparingAsked();

        Assert.Equal(2, art.Cache.Made);
        Assert.Equal(2, Directory.GetFiles(BuildFolder).Length);
        Assert.False(floor.HasPixels || title.HasPixels);
        Assert.Equal(Drawn(ArtNames.Title), title.Rgba);
        // Reading the title loaded one file; the floor was not read and adds nothing.
        Assert.Equal((1, 2), (art.Cache.Loaded, art.Cache.Made));
    }

    [Fact]
    public void A_broken_picture_file_is_drawn_again_with_one_line()
    {
        // Reading the pixels writes the one file that the rounds below damage.
        _ = GameArt.With(new AssetCache(folder)).Sprite(ArtNames.Phone).Texture.Rgba;
        string path = Assert.Single(Directory.GetFiles(BuildFolder));
        var sound = File.ReadAllBytes(path);
        // Cut short, one bit flipped, grown by a byte, emptied.
        foreach (var damage in new Func<byte[], byte[]>[] { b => b[..(b.Length / 2)], b => { b[^7] ^= 4; return b; }, b => [.. b, 0], _ => [] })
        {
            // Each round damages a fresh copy of the sound bytes, so the damage does not add up
            // even though one of the changes works in place.
            File.WriteAllBytes(path, damage((byte[])sound.Clone()));
            var art = GameArt.With(new AssetCache(folder, warnings.Add));
            Assert.Equal(Drawn(ArtNames.Phone), art.Sprite(ArtNames.Phone).Texture.Rgba);
            Assert.Equal(1, art.Cache.Made);
            Assert.Equal($"asset cache: {path} was broken; made it again", Assert.Single(warnings));
            // Drawing again must give the same file byte for byte, not just the same picture.
            Assert.Equal(sound, File.ReadAllBytes(path));
            warnings.Clear();
        }
    }

    [Fact]
    public async Task A_cache_that_cannot_be_written_still_hands_out_every_picture_and_says_so_once()
    {
        // A plain file stands where the cache's parent folder should be, so creating the cache
        // folder below it fails.
        string blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var art = GameArt.With(new AssetCache(Path.Combine(blocker, "cache"), warnings.Add));

        await art.StartPreparing();

        // Nothing could be put on disk, so what was drawn stays in memory rather than being drawn twice.
        Assert.All(AllNames, n => Assert.True(Of(art, n).HasPixels, n));
        Assert.Equal(AllNames.Length, art.Cache.Made);
        Assert.Equal(Drawn(ArtNames.Battery), art.Sprite(ArtNames.Battery).Texture.Rgba);
        // Many pictures failed to be written, but the cache gives one line for all of them.
        Assert.StartsWith("asset cache: cannot write in ", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_picture_of_a_new_build_clears_the_older_builds_pictures_and_nothing_else()
    {
        // Same kind of folder with another build's suffix. The models folder beside it shows that
        // the clearing goes by kind.
        string old = Path.Combine(folder, KeptPicture.CacheKind + "-0123456789abcdef");
        string models = Path.Combine(folder, GameModels.CacheKind);
        foreach (var dir in new[] { old, models }) File.WriteAllText(Path.Combine(Directory.CreateDirectory(dir).FullName, "x.bin"), "x");
        // Changing either of the two ids alone must change the build name, or pictures from older
        // code would pass as current.
        Assert.NotEqual(CodeBuild.Of(Guid.Empty, Guid.Empty), CodeBuild.Of(Guid.Empty, Guid.NewGuid()));
        Assert.NotEqual(CodeBuild.Of(Guid.Empty, Guid.Empty), CodeBuild.Of(Guid.NewGuid(), Guid.Empty));

        // Reading the pixels makes the first write of this build, and with it the clearing.
        _ = GameArt.With(new AssetCache(folder, warnings.Add)).Texture(ArtNames.Wood).Rgba;

        Assert.False(Directory.Exists(old));
        Assert.True(File.Exists(Path.Combine(models, "x.bin")));
        Assert.Single(Directory.GetFiles(BuildFolder));
        Assert.Empty(warnings);
    }
}
