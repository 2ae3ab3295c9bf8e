using System.Collections.Concurrent;
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The figures' meshes, one set per program run, shared by every scene load. Each mesh is handed out at
/// once with the box it will fill; its triangles are made (or read back from the asset cache) the first
/// time they are read, so a run without a window makes none. <see cref="StartPreparing"/> makes them all
/// on a few background threads. Left limbs are the right ones mirrored.
/// </summary>
public sealed class GameModels
{
    /// <summary>The asset cache's folder for models.</summary>
    public const string CacheKind = "models";

    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly List<Mesh> inOrder = [];
    private readonly HashSet<Mesh> asked = new(ReferenceEqualityComparer.Instance);
    // The close-ups' recipes, by mesh: a jumpscare alone shows them, so preparing them only sees they are on disk.
    private readonly Dictionary<Mesh, (Sdf Shape, MeshingPlan Plan)> closeUps = new(ReferenceEqualityComparer.Instance);
    private readonly ConcurrentQueue<string> warnings;
    private readonly Func<AssetCache> cacheOf;
    private AssetCache? cache;

    private GameModels(Func<AssetCache> cacheOf, ConcurrentQueue<string> warnings)
    {
        this.cacheOf = cacheOf;
        this.warnings = warnings;
        foreach (var figure in Enum.GetValues<Figure>())
        {
            foreach (string part in Animatronics.PartNames)
            {
                var (shape, plan) = Animatronics.Part(figure, part);
                string name = NameOf(figure, part);
                var mesh = new Mesh(name, plan.Bounds, () => Made(shape, plan));
                Add(name, mesh);
                if (part.StartsWith(Animatronics.Close, StringComparison.Ordinal)) closeUps.Add(mesh, (shape, plan));
                if (part.EndsWith('R'))
                {
                    var b = plan.Bounds;
                    string left = NameOf(figure, part[..^1] + "L");
                    Add(left, new Mesh(left, new Bounds(b.Center with { X = -b.Center.X }, b.Extents), () => SurfaceNets.MirrorX(GeometryOf(mesh))));
                }
            }
        }
    }

    /// <summary>
    /// A sphere of diameter 1 that glints: drawn self-lit, it keeps a pixel or so on screen at a distance and
    /// shows over the socket it sits in, for the figures' pupils.
    /// </summary>
    public Mesh Glint { get; } = GlintSphere();

    private static Mesh GlintSphere()
    {
        var sphere = Mesh.CreatePrimitive(MeshKind.Sphere);
        return new Mesh("glint", sphere.LocalBounds, () =>
        {
            var colors = new byte[sphere.VertexData.Length * 4];
            for (int i = 0; i < colors.Length; i += 4) colors[i] = colors[i + 1] = colors[i + 2] = 255;
            return new MeshGeometry(sphere.VertexData.ToArray(), sphere.IndexData.ToArray(), sphere.NormalData.ToArray(), sphere.UvData.ToArray(), colors);
        });
    }

    /// <summary>The models of a program run.</summary>
    public static GameModels Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        if (holder.Models is null)
        {
            var run = RunCache.Of(runtime);
            holder.Models = new GameModels(() => run.Cache, run.Warnings);
        }
        return holder.Models;
    }

    /// <summary>A set of models kept in a cache of its own (for tests and benchmarks).</summary>
    internal static GameModels With(AssetCache cache) => new(() => cache, new ConcurrentQueue<string>());

    /// <summary>The cache the meshes are read from and written to; opened when the first mesh is made.</summary>
    public AssetCache Cache => LazyInitializer.EnsureInitialized(ref cache, cacheOf);

    /// <summary>The mesh of a figure's part ("head", "jaw", "teeth", "torso", "armL", "armR", "legL", "legR"; the head's three also finer, for a close-up, with the prefix <see cref="Animatronics.Close"/>).</summary>
    public Mesh Part(Figure figure, string part)
    {
        if (!meshes.TryGetValue(NameOf(figure, part), out var m)) throw new ArgumentException($"no model part '{part}' of {figure}", nameof(part));
        lock (asked) asked.Add(m);
        return m;
    }

    /// <summary>Triangles of a whole figure as the building shows it, without the close-up parts (this makes its meshes).</summary>
    public int TriangleCount(Figure figure) =>
        meshes.Values.Where(m => m.Name.StartsWith(Prefix(figure), StringComparison.Ordinal) && !m.Name.Contains(Animatronics.Close, StringComparison.Ordinal)).Sum(m => m.TriangleCount);

    /// <summary>Makes every mesh now, in parallel.</summary>
    public GameModels Prepare()
    {
        AssetBuild.Start([.. inOrder.Where(m => !m.IsMade).Select(m => (Action)m.Make)], Environment.ProcessorCount).GetAwaiter().GetResult();
        return this;
    }

    /// <summary>
    /// Starts making every mesh not made yet on a few background threads; the task ends when all are done. A mesh
    /// read meanwhile waits only for itself. The close-ups are only seen to be on disk (made and written if they
    /// are not), and are read when first drawn.
    /// </summary>
    public Task StartPreparing() => AssetBuild.Start(Pending(_ => true), AssetBuild.BackgroundWorkers);

    /// <summary>Starts making only the meshes handed out so far and not made yet (the scene in hand's) on a few background threads; close-ups as <see cref="StartPreparing"/> does.</summary>
    public Task StartPreparingAsked()
    {
        lock (asked) return AssetBuild.Start(Pending(asked.Contains), AssetBuild.BackgroundWorkers);
    }

    /// <summary>Writes the warnings the run's asset cache gave while its meshes, pictures and sounds were made elsewhere to a log; call from the thread that owns it.</summary>
    public void SayWarnings(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        while (warnings.TryDequeue(out var line)) log.Warning(line);
    }

    private List<Action> Pending(Func<Mesh, bool> wanted) =>
        [.. inOrder.Where(m => wanted(m) && !m.IsMade).Select(m => closeUps.TryGetValue(m, out var recipe) ? () => Keep(m, recipe.Shape, recipe.Plan) : (Action)m.Make)];

    // Held until the jumpscare, a close-up would cost its megabyte for the whole night; read then, it costs a file read.
    private void Keep(Mesh mesh, Sdf shape, MeshingPlan plan)
    {
        if (File.Exists(Cache.PathOf(CacheKind, KeyOf(shape, plan)))) return;
        mesh.Make();
        // A cache that cannot be written leaves the geometry held instead.
        if (Cache.Writable) mesh.DropGeometry();
    }

    private void Add(string name, Mesh mesh)
    {
        meshes.Add(name, mesh);
        inOrder.Add(mesh);
    }

    private MeshGeometry Made(Sdf shape, MeshingPlan plan) =>
        Cache.GetOrMake(CacheKind, KeyOf(shape, plan), () => SurfaceNets.Mesh(shape, plan), MeshBytes.Write, MeshBytes.Read);

    private static string KeyOf(Sdf shape, MeshingPlan plan) => AssetCache.KeyOf(w =>
    {
        w.Write(SurfaceNets.Version);
        plan.Write(w);
        shape.Write(w);
    });

    private static MeshGeometry GeometryOf(Mesh m)
    {
        bool held = m.HasGeometry;
        var g = new MeshGeometry(m.VertexData.ToArray(), m.IndexData.ToArray(), m.NormalData.ToArray(), null, m.HasColors ? m.ColorData.ToArray() : null);
        // A right part already on the GPU is read again only to be mirrored: it lets its geometry go again.
        if (!held) m.DropGeometry();
        return g;
    }

    private static string Prefix(Figure figure) => figure.ToString().ToLowerInvariant() + ".";

    private static string NameOf(Figure figure, string part) => Prefix(figure) + part;

    /// <summary>Where the run's models are kept.</summary>
    internal sealed class Holder
    {
        public GameModels? Models;
    }
}

/// <summary>Which figure a bot is.</summary>
internal static class Figures
{
    public static Figure Of(BotModel model) => model switch
    {
        BotModel.Hare => Figure.Hare,
        BotModel.Foxy => Figure.Foxy,
        BotModel.Bear => Figure.Bear,
        _ => Figure.Chiken,
    };

    /// <summary>A point of a figure's frame as a vector, for placing its pivots.</summary>
    public static Vector3 Mirror(Vector3 v) => v with { X = -v.X };
}
