using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Art;

/// <summary>A small room for the light bake: a floor, a wall that stands between the lamp and the far side, a lamp.</summary>
public sealed class LightBakeTests
{
    private static LightBake.Input Room(float lampX = -1.5f)
    {
        var rt = new Runtime();
        var kit = new SceneKit(rt);
        var stone = new Material("stone");
        kit.Box("floor", null, new Vector3(0, -0.1f, 0), new Vector3(6, 0.2f, 6), stone);
        kit.Box("wall", null, new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 6f), stone);
        kit.PointLight("lamp", null, new Vector3(lampX, 2f, 0), Color.White, 2f, 6f);
        var still = kit.Empty("still").AddComponent<StaticLighting>(s => StaticLighting.Collect(rt, s));
        return LightBake.InputOf(still, cell: 0.25f);
    }

    [Fact]
    public void The_wall_casts_a_shadow_corners_are_shut_in_and_the_same_room_bakes_the_same_bytes()
    {
        var input = Room();
        var a = LightBake.Bake(input);
        var b = LightBake.Bake(Room());
        Assert.Equal(input.Hash(), Room().Hash());
        Assert.NotEqual(input.Hash(), Room(lampX: -1.4f).Hash());
        Assert.Equal(a.Rgba, b.Rgba);

        // A cell on the lamp's side, and one as far from the lamp behind the wall.
        var lit = Cell(a, new Vector3(-1.5f, 2f, 3f - 0.4f));
        var litLight = a.DirectAt(lit.X, lit.Y, lit.Z).Length();
        var far = Cell(a, new Vector3(1.1f, 2f, 0f));
        Assert.True(litLight > 0.1f, $"the lamp's side is dark: {litLight}");
        Assert.True(a.DirectAt(far.X, far.Y, far.Z).Length() < litLight * 0.1f, "the wall should shadow its far side");

        // Down in the angle of the floor and the wall against up in the open.
        var corner = Cell(a, new Vector3(-0.25f, 0.12f, 0f));
        var open = Cell(a, new Vector3(-1.5f, 1.2f, 0f));
        Assert.True(a.OpennessAt(corner.X, corner.Y, corner.Z) < a.OpennessAt(open.X, open.Y, open.Z) - 0.15f);
    }

    [Fact]
    public void A_second_start_reads_the_cache_and_a_broken_file_is_baked_again_with_one_line()
    {
        var input = Room(lampX: -1.2f);
        var lines = new List<string>();
        var cache = new AssetCache(Path.Combine(Path.GetTempPath(), "nightshift-light-" + Guid.NewGuid().ToString("N")), lines.Add);
        try
        {
            // Only reading: nothing there yet, so nothing is baked or written.
            Assert.Null(LightBake.TryLoad(input, cache));
            Assert.False(File.Exists(cache.PathOf(LightBake.Kind, input.Hash())));
            var first = LightBake.Load(input, cache);
            var second = LightBake.Load(input, cache);
            Assert.Equal((1, 1), (cache.Made, cache.Loaded));
            Assert.Equal(first.Rgba, second.Rgba);
            Assert.Equal(first.Rgba, LightBake.TryLoad(input, cache)?.Rgba);
            Assert.Empty(lines);

            string path = cache.PathOf(LightBake.Kind, input.Hash());
            var sound = File.ReadAllBytes(path);
            foreach (var damage in new Func<byte[], byte[]>[] { b => b[..(b.Length / 2)], b => { b[^100] ^= 1; return b; }, _ => [] })
            {
                File.WriteAllBytes(path, damage((byte[])sound.Clone()));
                // A read alone passes a broken file by without a word; the load that bakes again says so.
                Assert.Null(LightBake.TryLoad(input, cache));
                Assert.Empty(lines);
                Assert.Equal(first.Rgba, LightBake.Load(input, cache).Rgba);
                Assert.Single(lines);
                lines.Clear();
                Assert.Equal(sound, File.ReadAllBytes(path));
            }
        }
        finally
        {
            Directory.Delete(cache.Directory, recursive: true);
        }
    }

    private static (int X, int Y, int Z) Cell(LightVolume v, Vector3 p)
    {
        var q = (p - v.Origin) / v.Cell;
        return (Math.Clamp((int)q.X, 0, v.Nx - 1), Math.Clamp((int)q.Y, 0, v.Ny - 1), Math.Clamp((int)q.Z, 0, v.Nz - 1));
    }
    // A volume as the first format kept it: its own header (magic, format 1, the grid, the picture's length), the picture, a hash.
    private static byte[] FirstFormat(int pictureBytes)
    {
        var o = new byte[48 + pictureBytes + 32];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(o, 0x564C534E);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(4), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(36), pictureBytes);
        return o;
    }

    [Fact]
    public void Old_format_volumes_leave_the_cache_once_and_nothing_else_there_is_touched()
    {
        string root = Path.Combine(Path.GetTempPath(), "nightshift-light-" + Guid.NewGuid().ToString("N"));
        var cache = new AssetCache(Path.Combine(root, "cache"));
        try
        {
            var input = Room(lampX: -1.3f);
            var current = LightBake.Load(input, cache);
            cache.GetOrMake(LightBake.Kind, "old1", () => FirstFormat(64), b => b, b => b);
            cache.GetOrMake(LightBake.Kind, "old2", () => FirstFormat(4096), b => b, b => b);
            // The same bytes kept as another kind of asset, a file that is not an asset, a link to an old volume elsewhere.
            cache.GetOrMake("models", "old3", () => FirstFormat(64), b => b, b => b);
            string folder = Path.GetDirectoryName(cache.PathOf(LightBake.Kind, "x"))!;
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
            var outside = new AssetCache(Path.Combine(root, "elsewhere"));
            outside.GetOrMake(LightBake.Kind, "old4", () => FirstFormat(64), b => b, b => b);
            File.CreateSymbolicLink(cache.PathOf(LightBake.Kind, "old5"), outside.PathOf(LightBake.Kind, "old4"));

            Assert.Equal(2, LightBake.RemoveOldVolumes(cache));

            Assert.False(File.Exists(cache.PathOf(LightBake.Kind, "old1")));
            Assert.False(File.Exists(cache.PathOf(LightBake.Kind, "old2")));
            Assert.Equal(current.Rgba, LightBake.TryLoad(input, cache)?.Rgba);
            Assert.True(File.Exists(cache.PathOf("models", "old3")));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "notes.txt")));
            Assert.NotNull(new FileInfo(cache.PathOf(LightBake.Kind, "old5")).LinkTarget);
            Assert.True(File.Exists(outside.PathOf(LightBake.Kind, "old4")));

            // Once: a later start looks no further.
            cache.GetOrMake(LightBake.Kind, "old6", () => FirstFormat(64), b => b, b => b);
            Assert.Equal(0, LightBake.RemoveOldVolumes(cache));
            Assert.True(File.Exists(cache.PathOf(LightBake.Kind, "old6")));
            // A cache with no light folder yet is left without one.
            var fresh = new AssetCache(Path.Combine(root, "fresh"));
            Assert.Equal(0, LightBake.RemoveOldVolumes(fresh));
            Assert.False(Directory.Exists(fresh.Directory));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
