using System.Diagnostics;
using NightShift.Game;

namespace NightShift.Bench;

/// <summary>
/// The figures' models: how long making all of them takes on a cold cache and how long reading them back
/// takes on a warm one, each figure's triangle count, and the bytes the cache holds. `-- --models`.
/// </summary>
public static class ModelFigures
{
    private static readonly string[] Parts = ["head", "jaw", "teeth", "torso", "armR", "legR"];
    private static readonly string[] CloseParts = ["head", "jaw", "teeth"];

    public static int Run(TextWriter output)
    {
        string folder = Directory.CreateTempSubdirectory("nightshift-models-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var cold = GameModels.With(new AssetCache(folder)).Prepare();
            double coldMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            var warm = GameModels.With(new AssetCache(folder)).Prepare();
            double warmMs = clock.Elapsed.TotalMilliseconds;
            output.WriteLine($"models: made on a cold cache in {coldMs:0} ms ({cold.Cache.Made} meshes, {Environment.ProcessorCount} cores); read back on a warm one in {warmMs:0} ms ({warm.Cache.Loaded} meshes)");
            foreach (var figure in Enum.GetValues<Figure>())
            {
                string close = string.Join(", ", CloseParts.Select(p => $"{p} {cold.Part(figure, Animatronics.Close + p).TriangleCount}"));
                var parts = string.Join(", ", Parts.Select(p => $"{p} {cold.Part(figure, p).TriangleCount}"));
                output.WriteLine($"  {figure}: {cold.TriangleCount(figure)} triangles ({parts}; left limbs as the right; the jumpscare's close-up: {close})");
            }
            long bytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            output.WriteLine($"  cache: {bytes / 1024} KiB on disk");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
