/*
 * Checks mesh generation, the on-disk asset cache and the lazily made figure parts. The fixture
 * meshes the models into a temporary folder before the first test; tests that need a warm cache
 * open that folder with a new GameModels, while those that need a cold one take a subfolder of
 * their own. The Made and Loaded counters of a cache, together with IsMade, tell whether a mesh
 * was built, read or left alone. The outline test draws triangles into masks through Outline and
 * Fill, then compares the masks with Overlap.
 */
using System.Numerics;
using System.Security.Cryptography;
using NightShift.Platform;

namespace NightShift.Game.Tests.Art;

/// <summary>Every figure's meshes, made once into a cache of the class's own.</summary>
public sealed class ModelFixture : IDisposable
{
    /// <summary>
    /// Root of the shared cache. The cache-test, lazy and close folders of single tests lie below
    /// it, so one recursive delete removes them too.
    /// </summary>
    public readonly string Folder = Directory.CreateTempSubdirectory("nightshift-models-").FullName;
    public readonly GameModels Models;

    /// <summary>
    /// Preparing here pays for the meshing once and leaves the folder full for the tests that
    /// reopen it. A test that damages files must do so in a subfolder, or the counts in the others
    /// change.
    /// </summary>
    public ModelFixture() => Models = GameModels.With(new AssetCache(Folder)).Prepare();

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class ModelTests(ModelFixture fixture) : IClassFixture<ModelFixture>
{
    // A small shape with every kind of node, so a change to any of them shows.
    private static (Sdf, MeshingPlan) Fixture()
    {
        // The numbers in this recipe feed the golden hash below, so editing one can move that hash
        // although the mesher is unchanged.
        var body = Sdf.Union(0.05f,
            Sdf.Ellipsoid(new Vector3(0, 0.2f, 0), new Vector3(0.2f, 0.15f, 0.12f)).Painted(Paint.Of(0.5f, 0.3f, 0.2f, 1f)),
            Sdf.Capsule(new Vector3(0.1f, 0.1f, 0), new Vector3(0.2f, 0.35f, 0.05f), 0.04f, 0.02f).MirroredX().Painted(Paint.Of(0.3f, 0.3f, 0.3f)),
            Sdf.Box(new Vector3(0, 0.05f, 0), new Vector3(0.12f, 0.04f, 0.1f), 0.01f).Turned(new Vector3(0, 20f, 5f)),
            Sdf.Cylinder(new Vector3(0, 0.38f, 0), 0.05f, 0.04f, 0.005f),
            Sdf.Torus(new Vector3(0, 0.3f, 0), 0.12f, 0.015f)).Rough(0.01f, 30f, 4);
        var shape = body.Minus(Sdf.Sphere(new Vector3(0, 0.24f, 0.12f), 0.05f), 0.01f, Paint.Of(0.1f, 0.1f, 0.1f))
            .And(Sdf.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)));
        return (shape, new MeshingPlan(new Vector3(-0.3f, -0.05f, -0.2f), new Vector3(0.3f, 0.45f, 0.2f), 0.01f, 9, 0.7f));
    }

    /// <summary>
    /// Hashes the serialized bytes instead of comparing positions with a tolerance, so a rounding
    /// difference in one stored float is enough to show.
    /// </summary>
    private static string HashOf(MeshGeometry g) => Convert.ToHexStringLower(SHA256.HashData(MeshBytes.Write(g)));

    [Fact]
    public void A_recipe_makes_the_same_closed_mesh_byte_for_byte_every_time()
    {
        var (shape, plan) = Fixture();
        var first = SurfaceNets.Mesh(shape, plan);
        var second = SurfaceNets.Mesh(shape, plan);
        Assert.Equal(HashOf(first), HashOf(second));
        // Golden: a change to the meshing or to any shape's arithmetic moves it. Update it only with such a
        // change, together with SurfaceNets.Version (which keeps old cache files from being used).
        Assert.Equal("95c27ad0aeb95f9cd2f7bf056318db4c", HashOf(first)[..32]);

        // Closed and wound alike: each edge is crossed as often one way as the other.
        var edges = new Dictionary<(int, int), int>();
        // Indices come in threes, one triangle each; the inner loop takes its edges as 0-1, 1-2
        // and 2-0, the remainder closing the ring.
        for (int t = 0; t < first.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = first.Indices[t + e], b = first.Indices[t + (e + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                // The key ignores direction and the sign keeps it. Triangle (4, 7, 9) adds 1 to
                // edge (4, 7); a neighbour that runs 7 to 4 takes 1 away, leaving 0. An open edge,
                // or two neighbours wound opposite ways, leaves a sum other than 0.
                edges[key] = edges.GetValueOrDefault(key) + (a < b ? 1 : -1);
            }
        }
        Assert.All(edges, e => Assert.True(e.Value == 0, $"edge {e.Key} is open or wound the wrong way"));
        // Normals point out of the solid: a step along one leaves it.
        for (int i = 0; i < first.Vertices.Length; i += 37)
            Assert.True(shape.Distance(first.Vertices[i] + first.Normals![i] * 0.01f) > 0f);
    }

    /// <summary>
    /// Uses a payload that differs on each making, so a cached result can be told from a remade one
    /// by its bytes as well as by the counters.
    /// </summary>
    [Fact]
    public void The_cache_keeps_an_asset_for_the_next_start_and_makes_a_broken_file_again_with_one_line()
    {
        string folder = Path.Combine(fixture.Folder, "cache-test");
        var made = 0;
        // The last byte is the running count: the first making ends in 1, the next in 2. Equal
        // arrays from two caches therefore mean that Make ran once.
        byte[] Make() { made++; return [1, 2, 3, 4, (byte)made]; }
        // Returning null rejects the payload; five bytes is the length that Make produces.
        static byte[]? Read(byte[] b) => b.Length == 5 ? b : null;
        string key = AssetCache.KeyOf(w => w.Write("recipe"));
        Assert.NotEqual(key, AssetCache.KeyOf(w => w.Write("recipe 2")));

        var first = new AssetCache(folder);
        var a = first.GetOrMake("things", key, Make, b => b, Read);
        var warnings = new List<string>();
        var second = new AssetCache(folder, warnings.Add);
        Assert.Equal(a, second.GetOrMake("things", key, Make, b => b, Read));
        // One making in all, none of it by the second cache, which got its copy from disk.
        Assert.Equal((1, 0, 1), (made, second.Made, second.Loaded));

        string path = second.PathOf("things", key);
        var cases = new Action[]
        {
            () => File.WriteAllBytes(path, File.ReadAllBytes(path)[..^2]),                          // cut short
            () => { var b = File.ReadAllBytes(path); b[^1] ^= 0x40; File.WriteAllBytes(path, b); },  // altered
            () => File.WriteAllText(path, "not a cache file at all, but long enough to have a header"),
        };
        // Each case damages the file that the previous round wrote anew, so the rounds depend on
        // the repair before them having worked.
        foreach (var breakIt in cases)
        {
            breakIt();
            warnings.Clear();
            // A new cache object starts its counters at zero, so the 1 below is this round's
            // repair alone.
            var third = new AssetCache(folder, warnings.Add);
            third.GetOrMake("things", key, Make, b => b, Read);
            Assert.Equal(1, third.Made);
            Assert.Equal($"asset cache: {path} was broken; made it again", Assert.Single(warnings));
            // Written anew: the next start reads it again.
            var fourth = new AssetCache(folder);
            fourth.GetOrMake("things", key, Make, b => b, Read);
            Assert.Equal((1, 0), (fourth.Loaded, fourth.Made));
        }
    }

    /// <summary>
    /// Depends on the fixture having prepared the same folder. The counters cover the whole set of
    /// models, while the bytes are compared for five parts of each figure.
    /// </summary>
    [Fact]
    public void A_second_start_reads_every_model_from_the_cache_and_gets_the_same_meshes()
    {
        var again = GameModels.With(new AssetCache(fixture.Folder)).Prepare();
        Assert.Equal(0, again.Cache.Made);
        Assert.True(again.Cache.Loaded > 0);
        foreach (var figure in Enum.GetValues<Figure>())
        {
            foreach (string part in new[] { "head", "jaw", "torso", "armL", "legR" })
            {
                var a = fixture.Models.Part(figure, part);
                var b = again.Part(figure, part);
                Assert.True(a.VertexData.SequenceEqual(b.VertexData) && a.IndexData.SequenceEqual(b.IndexData) && a.ColorData.SequenceEqual(b.ColorData), $"{figure} {part}");
            }
        }
    }

    [Fact]
    public void A_mesh_is_made_only_when_read_inside_the_box_it_promised()
    {
        // An empty folder of its own, so a mesh that appears here has to be built and cannot come
        // from the fixture's files.
        var models = GameModels.With(new AssetCache(Path.Combine(fixture.Folder, "lazy")));
        var head = models.Part(Figure.Hare, "head");
        // Taken before the geometry exists. Code that relies on these bounds early would go wrong
        // if making the mesh changed them or put a vertex outside.
        var promised = head.LocalBounds;
        Assert.False(head.IsMade);
        Assert.Equal(0, models.Cache.Made);
        // Reading the count is what makes the mesh; the checks before this line have to stay
        // before it.
        Assert.True(head.TriangleCount > 1000);
        Assert.Equal(promised, head.LocalBounds);
        foreach (var v in head.VertexData) Assert.True(promised.Contains(v), $"{v} is outside {promised}");
        // A left arm is the right one mirrored, facing out all the same.
        var left = models.Part(Figure.Hare, "armL");
        var right = models.Part(Figure.Hare, "armR");
        Assert.Equal(right.TriangleCount, left.TriangleCount);
        // Compares the same vertex index on both sides, so the mirrored arm must keep the vertex
        // order and negate X.
        Assert.Equal(-right.VertexData[0].X, left.VertexData[0].X);
    }

    /// <summary>
    /// Asking for a part is what enters it for preparation, so both parts are fetched before the
    /// call. The parts fetched after it are new requests and must still be unmade.
    /// </summary>
    [Fact]
    public async Task Making_the_meshes_handed_out_leaves_the_others_unmade()
    {
        var models = GameModels.With(new AssetCache(fixture.Folder));
        var head = models.Part(Figure.Bear, "head");
        var arm = models.Part(Figure.Bear, "armL");

        await models.StartPreparingAsked();

        Assert.True(head.IsMade && arm.IsMade);
        Assert.False(models.Part(Figure.Hare, "torso").IsMade);
        Assert.False(models.Part(Figure.Bear, Animatronics.Close + "head").IsMade);
    }

    [Fact]
    public async Task A_close_up_handed_out_is_only_seen_to_be_on_disk_and_read_when_drawn()
    {
        // A separate folder makes the first pass cold, so the close-up has to be meshed once and
        // written.
        string folder = Path.Combine(fixture.Folder, "close");
        var models = GameModels.With(new AssetCache(folder));
        var close = models.Part(Figure.Chiken, Animatronics.Close + "jaw");
        await models.StartPreparingAsked();
        // One mesh was made, yet its geometry is no longer held: for close-ups, preparing only
        // fills the disk.
        Assert.Equal((1, false), (models.Cache.Made, close.HasGeometry));

        // Warm, nothing is read ahead at all; drawn, it is the same mesh.
        var again = GameModels.With(new AssetCache(folder));
        var warm = again.Part(Figure.Chiken, Animatronics.Close + "jaw");
        await again.StartPreparingAsked();
        // Neither counter moved, so finding the file was enough and its contents were not read.
        Assert.Equal((0, 0, false), (again.Cache.Made, again.Cache.Loaded, warm.IsMade));
        var expected = fixture.Models.Part(Figure.Chiken, Animatronics.Close + "jaw");
        Assert.True(warm.VertexData.SequenceEqual(expected.VertexData) && warm.IndexData.SequenceEqual(expected.IndexData));
        // The cold run's part gave up its geometry after it was written, so this read has to bring
        // it back unchanged.
        Assert.True(close.VertexData.SequenceEqual(expected.VertexData));
    }

    [Fact]
    public void The_four_bots_have_outlines_of_their_own()
    {
        // Front and side outlines of each whole figure, standing in its rest pose, on one grid.
        var outlines = Enum.GetValues<Figure>().Where(f => f != Figure.Roamer).ToDictionary(f => f, f => Outline(fixture.Models, f));
        foreach (var a in outlines.Keys)
        {
            // Taking only b > a compares each pair once and leaves out a figure against itself,
            // which would score 1.
            foreach (var b in outlines.Keys.Where(b => b > a))
            {
                // Same-sized figures share most of their torso and legs: a bot that only changed colour would
                // score 1. Below 0.8 the heads, ears, hats, snouts and builds differ enough to tell apart.
                double overlap = Overlap(outlines[a], outlines[b]);
                Assert.True(overlap < 0.8, $"{a} and {b} overlap {overlap:0.00}");
            }
        }
    }

    /// <summary>
    /// Cells along each side of one view. With 2.6 m across 96 cells, a cell is about 2.7 cm wide.
    /// </summary>
    private const int Grid = 96;

    /// <summary>Two masks side by side: the figure from the front (X, Y) and from the side (Z, Y), 2.6 m tall.</summary>
    private static bool[] Outline(GameModels models, Figure figure)
    {
        // The front view fills the first 9216 cells and the side view the next 9216; within a view
        // a cell lies at y * 96 + x.
        var mask = new bool[Grid * Grid * 2];
        var fr = Animatronics.FrameOf(figure);
        // Part vertices are relative to their own joint, so each part needs its offset in the
        // figure. The jaw hangs from a hinge measured from the head pivot, and the left limbs
        // reuse the right joints with X negated.
        var parts = new (string Part, Vector3 At)[]
        {
            ("torso", Vector3.Zero), ("head", fr.HeadPivot), ("teeth", fr.HeadPivot), ("jaw", fr.HeadPivot + fr.JawHinge),
            ("armL", fr.Shoulder with { X = -fr.Shoulder.X }), ("armR", fr.Shoulder), ("legL", fr.HipJoint with { X = -fr.HipJoint.X }), ("legR", fr.HipJoint),
        };
        foreach (var (part, at) in parts)
        {
            var mesh = models.Part(figure, part);
            var v = mesh.VertexData.ToArray();
            var idx = mesh.IndexData.ToArray();
            for (int t = 0; t < idx.Length; t += 3)
            {
                for (int view = 0; view < 2; view++)
                {
                    // Puts the middle of the figure at column 48 and its feet at row 0. A point at
                    // X 0.65, Y 1.3 lands on (72, 48).
                    Vector2 P(int i)
                    {
                        var p = v[idx[t + i]] + at;
                        return new Vector2((view == 0 ? p.X : p.Z) / 2.6f * Grid + Grid / 2f, p.Y / 2.6f * Grid);
                    }
                    Fill(mask, view * Grid * Grid, P(0), P(1), P(2));
                }
            }
        }
        return mask;
    }

    /// <summary>
    /// Marks the cells whose centre lies in the triangle. Cells already set stay set, so
    /// overlapping parts merge into one silhouette.
    /// </summary>
    private static void Fill(bool[] mask, int offset, Vector2 a, Vector2 b, Vector2 c)
    {
        // Clamping keeps the writes inside this view's half of the mask. A triangle wholly off the
        // grid gives an empty range, such as 100 to 95, and draws nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(Grid - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(Grid - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float area = Edge(a, b, c);
        // A triangle seen edge-on has no area to fill, and the weights below divide by it.
        if (MathF.Abs(area) < 1e-9f) return;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes the weights positive inside for either
                // winding, which matters because back faces are drawn too. For (0,0), (2,0), (0,2)
                // and the centre (0.5, 0.5) they are 0.5, 0.25 and 0.25.
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) mask[offset + y * Grid + x] = true;
            }
        }
    }

    /// <summary>
    /// Shared cells over cells covered by either, with both views in one ratio: 60 shared of 100
    /// covered gives 0.6. Two empty masks give NaN, which fails the caller's check as well.
    /// </summary>
    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return (double)both / either;
    }
}
