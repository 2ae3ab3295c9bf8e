/*
 * Checks the pictures the game draws for itself, by measuring their pixels instead of comparing
 * them with stored images. The fixture draws all of them once and the tests only read them.
 * Helpers at the end reduce a texture to numbers, such as seam strength, mean difference or gold
 * pixels, and the tests hold these against limits. Pixels are read as four bytes each, red, green,
 * blue and alpha, row by row. The rest covers caching per run, independence from the seed, name
 * lookup and the layout of the map.
 */
using NightShift.Platform;

namespace NightShift.Game.Tests.Art;

/// <summary>One run's art, all drawn up front, for the whole class.</summary>
public sealed class ArtFixture
{
    public readonly Runtime Runtime = new();
    public readonly GameArt Art;

    public ArtFixture() => Art = GameArt.Of(Runtime).Prepare();
}

/// <summary>
/// All tests share one set of art, so a test that wrote into a texture's bytes would spoil the
/// others.
/// </summary>
public class GameArtTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    private readonly GameArt art = fixture.Art;

    /// <summary>
    /// Gives one test case per name, so a new name in ArtNames is covered without a change here.
    /// </summary>
    public static TheoryData<string> SpriteNames => [.. ArtNames.Sprites];

    public static TheoryData<string> TextureNames => [.. ArtNames.Textures];

    // Textures meant to repeat across a surface; the poster, the drawing, the monitor's face and the eyes decal are single pictures.
    public static TheoryData<string> TileableNames => [.. ArtNames.Textures.Where(n => n is not ArtNames.Poster and not ArtNames.Eyes and not ArtNames.Drawing and not ArtNames.CrtFace)];

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_is_drawn_with_visible_varied_pixels(string name)
    {
        var sprite = art.Sprite(name);
        Assert.Equal(name, sprite.Name);
        AssertPicture(sprite.Texture, minSize: 32, maxSize: 1024);
    }

    [Theory]
    [MemberData(nameof(TextureNames))]
    public void Every_texture_is_drawn_with_visible_varied_pixels(string name)
    {
        var texture = art.Texture(name);
        Assert.Equal(name, texture.Name);
        AssertPicture(texture, minSize: 64, maxSize: 512);
    }

    [Theory]
    [MemberData(nameof(TileableNames))]
    public void Tileable_textures_are_opaque_with_no_seam_where_they_wrap(string name)
    {
        var t = art.Texture(name);
        Assert.Equal(255, MinAlpha(t));
        // The jump across the wrap (last column to first, last row to first) must look like any other
        // step between neighbours, not like an edge.
        double inside = 0, acrossX = 0, acrossY = 0;
        for (int y = 0; y < t.Height; y++)
        {
            // One wrap step per row, whereas the loop below adds Width - 1 inner steps per row;
            // the divisors after the loops follow from that.
            acrossX += Diff(t, t.Width - 1, y, 0, y);
            for (int x = 0; x + 1 < t.Width; x++) inside += Diff(t, x, y, x + 1, y);
        }
        for (int x = 0; x < t.Width; x++) acrossY += Diff(t, x, t.Height - 1, x, 0);
        inside /= (t.Width - 1) * t.Height;
        acrossX /= t.Height;
        acrossY /= t.Width;
        // With an average inner step of 4 the seam may reach 12. The added 2 keeps a nearly flat
        // texture, whose inner steps are close to 0, from failing over a tiny jump.
        Assert.True(acrossX <= inside * 2.5 + 2, $"{name}: horizontal seam {acrossX:F1} against {inside:F1} inside");
        Assert.True(acrossY <= inside * 2.5 + 2, $"{name}: vertical seam {acrossY:F1} against {inside:F1} inside");
    }

    [Fact]
    public void The_looks_of_one_button_are_told_apart_at_a_glance()
    {
        string[][] groups =
        [
            [ArtNames.DoorOpen, ArtNames.DoorClosed],
            [ArtNames.CameraUsable, ArtNames.CameraPicked, ArtNames.CameraWatched, ArtNames.CameraOff, ArtNames.CameraBroken],
            [ArtNames.LightOn, ArtNames.LightOff],
            [ArtNames.FlashlightOn, ArtNames.FlashlightOff],
            [ArtNames.LevelOpen, ArtNames.LevelLocked],
            [ArtNames.Star0, ArtNames.StarLocked],
        ];
        foreach (var group in groups)
        {
            foreach (var a in group)
            {
                // The ordinal comparison takes each pair once and never a picture with itself:
                // five camera looks give 10 pairs.
                foreach (var b in group.Where(b => string.CompareOrdinal(a, b) < 0))
                {
                    double d = MeanDifference(art.Sprite(a).Texture, art.Sprite(b).Texture);
                    Assert.True(d > 6, $"{a} and {b} differ by only {d:F1} per channel on average");
                }
            }
        }
    }

    [Fact]
    public void The_states_of_a_button_differ_in_shape_with_colour_and_brightness_taken_away()
    {
        // Shade only, each picture brought to the same mean and contrast: what is left is shape, which
        // a player who cannot tell the colours apart still sees.
        string[][] groups =
        [
            [ArtNames.DoorOpen, ArtNames.DoorClosed],
            [ArtNames.CameraUsable, ArtNames.CameraPicked, ArtNames.CameraWatched, ArtNames.CameraOff, ArtNames.CameraBroken],
            [ArtNames.LightOn, ArtNames.LightOff],
            [ArtNames.FlashlightOn, ArtNames.FlashlightOff],
        ];
        foreach (var group in groups)
        {
            foreach (var a in group)
            {
                foreach (var b in group.Where(b => string.CompareOrdinal(a, b) < 0))
                {
                    // A lamp of another colour alone comes to about 0.16; a mark or an outline to well over 0.2.
                    double d = ShapeDifference(art.Sprite(a).Texture, art.Sprite(b).Texture);
                    Assert.True(d > 0.2, $"{a} and {b} differ in shape by only {d:F3}");
                }
            }
        }
    }

    // Mean difference of the two pictures' shades after each is brought to mean 0 and deviation 1.
    private static double ShapeDifference(Texture a, Texture b)
    {
        // Shades 10 and 20 become -1 and 1, and so do 100 and 200, so a mere change of brightness
        // gives 0; the same two shades swapped give 2. The loop runs over the first picture's
        // pixels, so both must be of one size.
        var x = Normalised(a);
        var y = Normalised(b);
        double sum = 0;
        for (int i = 0; i < x.Length; i++) sum += Math.Abs(x[i] - y[i]);
        return sum / x.Length;
    }

    private static double[] Normalised(Texture t)
    {
        var shade = new double[t.Width * t.Height];
        for (int i = 0; i < shade.Length; i++)
        {
            int p = i * 4;
            // Weighs the channels by how bright they look, so opaque pure green of 255 comes to
            // about 182. Multiplying by alpha makes a fully transparent pixel count as black,
            // whatever colour is stored in it.
            shade[i] = (0.2126 * t.Rgba[p] + 0.7152 * t.Rgba[p + 1] + 0.0722 * t.Rgba[p + 2]) * t.Rgba[p + 3] / 255.0;
        }
        double mean = shade.Average();
        double deviation = Math.Sqrt(shade.Sum(v => (v - mean) * (v - mean)) / shade.Length);
        // The lower limit avoids dividing by zero for a picture of one shade, which then becomes
        // all zeros.
        for (int i = 0; i < shade.Length; i++) shade[i] = (shade[i] - mean) / Math.Max(deviation, 1e-9);
        return shade;
    }

    [Fact]
    public void Star_sprites_light_one_more_star_each()
    {
        // The index is the number in the sprite's name, so lit[2] belongs to star.2.
        var lit = Enumerable.Range(0, 4).Select(n => WarmPixels(art.Sprite($"star.{n}").Texture)).ToArray();
        Assert.Equal(0, lit[0]);
        for (int n = 1; n <= 3; n++)
        {
            // Each lit star adds about the same amount of gold.
            Assert.InRange(lit[n] - lit[n - 1], lit[1] * 0.8, lit[1] * 1.2);
        }
        // Without this, three pictures with no gold at all would pass, since the allowed range
        // would then be 0 to 0.
        Assert.True(lit[1] > 300);
    }

    [Fact]
    public void Stretchable_sprites_keep_a_middle_to_stretch()
    {
        foreach (var name in new[] { ArtNames.Button, ArtNames.ButtonWide, ArtNames.Panel, ArtNames.EnergyBack })
        {
            var s = art.Sprite(name);
            Assert.True(s.Border.Left > 0 && s.Border.Top > 0, $"{name} has no border");
            // Strictly less, so at least one column and one row remain between the borders to be
            // stretched.
            Assert.True(s.Border.Left + s.Border.Right < s.Width && s.Border.Top + s.Border.Bottom < s.Height, $"{name}: border leaves no middle");
        }
        var fill = art.Sprite(ArtNames.EnergyFill);
        var back = art.Sprite(ArtNames.EnergyBack);
        // The fill and its background must match in size to line up when one is laid over the
        // other.
        Assert.Equal((back.Width, back.Height), (fill.Width, fill.Height));
    }

    [Fact]
    public void A_run_draws_its_art_once_and_a_new_run_draws_the_same_pixels()
    {
        // Asking again for the same runtime gives the same object, and preparing it again keeps
        // the sprites already drawn.
        Assert.Same(art, GameArt.Of(fixture.Runtime));
        Assert.Same(art.Sprite(ArtNames.Title), GameArt.Of(fixture.Runtime).Prepare().Sprite(ArtNames.Title));

        // The other run draws each picture on demand, one at a time, instead of all at once in parallel.
        var other = GameArt.Of(new Runtime(new RuntimeOptions { Seed = 99 }));
        // It has to be a separate object, or the comparison below would hold the pictures against
        // themselves. The seed of 99 shows that the pixels do not depend on it.
        Assert.NotSame(art, other);
        foreach (var name in ArtNames.Sprites) Assert.Equal(art.Sprite(name).Texture.Rgba, other.Sprite(name).Texture.Rgba);
        foreach (var name in ArtNames.Textures) Assert.Equal(art.Texture(name).Rgba, other.Texture(name).Rgba);
    }

    [Fact]
    public void Drawing_art_leaves_the_rules_random_source_alone()
    {
        var a = new Runtime(new RuntimeOptions { Seed = 5 });
        var b = new Runtime(new RuntimeOptions { Seed = 5 });
        // Only one of two runtimes with equal seeds gets art. If that took a number from the
        // shared source, the next draws would no longer agree.
        GameArt.Of(a);
        Assert.Equal(b.Random.Range(0, 1 << 30), a.Random.Range(0, 1 << 30));
    }

    [Theory]
    [InlineData("door")]
    [InlineData("tex.wall")]
    [InlineData("")]
    [InlineData("STAR.0")]
    public void Unknown_sprite_names_are_refused_by_name(string name)
    {
        // STAR.0 is refused although star.0 exists, so names are matched by exact case.
        var e = Assert.Throws<ArgumentException>(() => art.Sprite(name));
        Assert.Contains($"'{name}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_texture_names_are_refused_by_name()
    {
        // A valid sprite name is used on purpose: the two kinds of picture are looked up
        // separately.
        var e = Assert.Throws<ArgumentException>(() => art.Texture(ArtNames.Title));
        Assert.Contains($"'{ArtNames.Title}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Map_rooms_lie_on_the_map_apart_from_one_another()
    {
        var rooms = MapLayout.Rooms;
        var map = art.Sprite(ArtNames.Map);
        // Room rectangles are given in the map picture's own pixels, so the sizes must agree.
        Assert.Equal((MapLayout.Width, MapLayout.Height), (map.Width, map.Height));
        foreach (var r in rooms)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= MapLayout.Width && r.Y + r.Height <= MapLayout.Height, $"{r.Name} leaves the map");
            foreach (var o in rooms.Where(o => o != r))
            {
                // The comparisons are strict, so rooms that only share a wall line pass: one from
                // 0 to 10 and one starting at 10 do not overlap.
                bool overlap = r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height;
                Assert.False(overlap, $"{r.Name} overlaps {o.Name}");
            }
        }
        // Rooms are looked up by name, so a repeated name would make one of them unreachable.
        Assert.Equal(rooms.Count, rooms.Select(r => r.Name).Distinct().Count());
        Assert.Equal("OFFICE", MapLayout.Room("OFFICE").Name);
        Assert.Contains("'LOBBY'", Assert.Throws<ArgumentException>(() => MapLayout.Room("LOBBY")).Message, StringComparison.Ordinal);
    }

    private static void AssertPicture(Texture t, int minSize, int maxSize)
    {
        Assert.InRange(t.Width, minSize, maxSize);
        // The height may be a quarter of the least width, which lets wide, flat sprites through:
        // for 32 that is 8.
        Assert.InRange(t.Height, minSize / 4, maxSize);
        Assert.Equal(t.Width * t.Height * 4, t.Rgba.Length);
        int visible = 0;
        var shades = new HashSet<int>();
        for (int i = 0; i < t.Rgba.Length; i += 4)
        {
            // Nearly transparent pixels count neither as visible nor as shades, so colours hidden
            // under them cannot make an empty picture pass.
            if (t.Rgba[i + 3] < 32) continue;
            visible++;
            // Keeps the upper five bits of each channel, so faint noise does not pass for variety.
            // Red 255, green 128, blue 0 gives 31, 16 and 0, packed into 32256.
            shades.Add((t.Rgba[i] >> 3) << 10 | (t.Rgba[i + 1] >> 3) << 5 | t.Rgba[i + 2] >> 3);
        }
        // A twentieth of the area must be visible: 204 pixels of a 64 by 64 picture.
        Assert.True(visible >= t.Width * t.Height / 20, $"{t.Name}: only {visible} visible pixels");
        Assert.True(shades.Count >= 8, $"{t.Name}: only {shades.Count} shades, looks flat");
    }

    private static int MinAlpha(Texture t)
    {
        int min = 255;
        // Starts at 3 and steps by 4, which visits just the alpha bytes.
        for (int i = 3; i < t.Rgba.Length; i += 4) min = Math.Min(min, t.Rgba[i]);
        return min;
    }

    private static double Diff(Texture t, int x0, int y0, int x1, int y1)
    {
        // Turns both positions into byte offsets. They need not be neighbours, which is what lets
        // the seam test compare opposite edges; alpha is left out of the result.
        int a = (y0 * t.Width + x0) * 4, b = (y1 * t.Width + x1) * 4;
        return (Math.Abs(t.Rgba[a] - t.Rgba[b]) + Math.Abs(t.Rgba[a + 1] - t.Rgba[b + 1]) + Math.Abs(t.Rgba[a + 2] - t.Rgba[b + 2])) / 3.0;
    }

    private static double MeanDifference(Texture a, Texture b)
    {
        // The loop compares byte by byte, which only makes sense for pictures of one size.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        // Alpha is averaged in as well, so pictures of equal alpha that differ by 8 in each colour
        // come to 24 / 4 = 6, just short of passing the test.
        for (int i = 0; i < a.Rgba.Length; i++) sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
        return sum / a.Rgba.Length;
    }

    // Pixels of a lit star: bright, saturated gold.
    private static int WarmPixels(Texture t)
    {
        int n = 0;
        for (int i = 0; i < t.Rgba.Length; i += 4)
        {
            // The low limit on blue keeps out white and light grey, which would pass the red and
            // green limits.
            if (t.Rgba[i + 3] > 200 && t.Rgba[i] > 200 && t.Rgba[i + 1] > 110 && t.Rgba[i + 2] < 140) n++;
        }
        return n;
    }
}
