using System.Diagnostics;
using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The loaded scene's baked light on the GPU. A scene that carries <see cref="StaticLighting"/> has its
/// volume read from the cache when it loads, in time for its first frame, or else baked in the background;
/// until a bake is done the scene is drawn with every light live. A scene's volume goes when another scene
/// loads; going back reads it from the cache again.
/// </summary>
internal sealed unsafe class BakedLighting(Runtime runtime) : IDisposable
{
    private static int oldSwept;
    private readonly Dictionary<string, Entry> entries = [];
    private readonly Dictionary<Light, float> baked = new(ReferenceEqualityComparer.Instance);
    private int loadSeen = -1;
    private Entry? current;

    /// <summary>The volume to draw with this frame, or null while there is none.</summary>
    public Entry? Ready => current is { Texture.Id: > 0 } ? current : null;

    /// <summary>
    /// Notices a scene load and starts reading its volume from the cache; <see cref="Update"/> does it too, this
    /// only lets the read begin while other start-up work goes on.
    /// </summary>
    public void Follow()
    {
        if (runtime.Scenes.LoadCount == loadSeen) return;
        loadSeen = runtime.Scenes.LoadCount;
        current = null;
        baked.Clear();
        var still = runtime.Objects.FindFirst<StaticLighting>();
        var input = still is null ? null : LightBake.InputOf(still);
        string? hash = input?.Hash();
        LetGoOthers(hash);
        if (still is null || input is null || hash is null) return;
        if (!entries.TryGetValue(hash, out current))
        {
            current = new Entry { Input = input };
            var entry = current;
            var clock = Stopwatch.StartNew();
            entry.Read = Task.Run(() =>
            {
                var cache = AssetCache.ForUser(entry.Problems.Enqueue);
                var v = LightBake.TryLoad(input, cache);
                entry.Millis = clock.Elapsed.TotalMilliseconds;
                // Volumes of the old format are never read again; after the read, off the window's thread.
                if (Interlocked.Exchange(ref oldSwept, 1) == 0) LightBake.RemoveOldVolumes(cache);
                return v;
            });
            entries[hash] = entry;
        }
        for (int i = 0; i < still.lights.Length; i++) baked[still.lights[i]] = still.bakedIntensity[i];
    }

    // The volumes of scenes no longer loaded go (the software driver holds each texture in memory); one coming
    // back is read from the cache again, which takes milliseconds. A bake still running is kept: it ends in the cache.
    private void LetGoOthers(string? keep)
    {
        List<string>? gone = null;
        foreach (var (hash, e) in entries)
        {
            if (hash == keep || e.Texture.Id == 0 || e.Read is not null || e.Task is not null) continue;
            Raylib.UnloadTexture(e.Texture);
            (gone ??= []).Add(hash);
        }
        if (gone is null) return;
        foreach (var hash in gone) entries.Remove(hash);
    }

    /// <summary>Follows scene loads and hands a volume read or baked to the GPU; call once a frame before drawing.</summary>
    public void Update()
    {
        Follow();
        // A kept volume is waited for: a read takes milliseconds, and the scene's first picture is then its real one,
        // without first compiling the programs for every light drawn live.
        if (current is { Read: { } read })
        {
            current.Read = null;
            try
            {
                read.Wait();
            }
            catch (AggregateException)
            {
                // A read that failed is a miss: the bake below reads again and says what went wrong.
            }
            if (read.IsCompletedSuccessfully && read.Result is { } kept)
            {
                HandOver(current, kept);
                return;
            }
            var entry = current;
            var input = entry.Input!;
            var clock = Stopwatch.StartNew();
            entry.Task = Task.Run(() =>
            {
                var v = LightBake.Load(input, AssetCache.ForUser(entry.Problems.Enqueue));
                entry.Millis = clock.Elapsed.TotalMilliseconds;
                return v;
            });
        }
        if (current is not { Texture.Id: 0, Task: { IsCompleted: true } task }) return;
        while (current.Problems.TryDequeue(out var line)) runtime.Log.Warning(line);
        if (task.IsFaulted)
        {
            runtime.Log.Warning($"light bake failed ({task.Exception?.InnerException?.Message}); the scene stays lit live");
            current.Task = null;
            current = null;
            return;
        }
        HandOver(current, task.Result);
    }

    private void HandOver(Entry entry, LightVolume volume)
    {
        while (entry.Problems.TryDequeue(out var line)) runtime.Log.Warning(line);
        Upload(entry, volume);
        // The texture holds the volume now; the task and the recipe would keep their memory for the run.
        entry.Task = null;
        entry.Input = null;
        runtime.Log.Info($"light volume {volume.Nx}x{volume.Ny}x{volume.Nz} ({volume.Rgba.Length / 1024} KB) ready in {entry.Millis:0} ms");
    }

    /// <summary>Volumes on the GPU.</summary>
    internal int Held => entries.Values.Count(e => e.Texture.Id > 0);

    /// <summary>How much of a light's intensity the volume holds (0 for a live light, or while nothing is baked).</summary>
    public float BakedPart(Light light) => Ready is not null && baked.TryGetValue(light, out float part) ? part : 0f;

    private static void Upload(Entry entry, LightVolume v)
    {
        fixed (byte* p = v.Rgba)
        {
            var image = new Image { Data = p, Width = v.Width, Height = v.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
        entry.Origin = new Vector4(v.Origin, 1f / v.Cell);
        entry.Size = new Vector4(v.Nx, v.Ny, v.Nz, v.TilesX);
        entry.Atlas = new Vector2(1f / v.Width, 1f / v.Height);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Texture.Id > 0) Raylib.UnloadTexture(e.Texture);
        }
        entries.Clear();
    }

    /// <summary>One scene's volume: its bake, then its texture and the shader's terms for it.</summary>
    internal sealed class Entry
    {
        public LightBake.Input? Input;
        public Task<LightVolume?>? Read;
        public Task<LightVolume>? Task;
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Problems = new();
        public double Millis;
        public Texture2D Texture;
        public Vector4 Origin;
        public Vector4 Size;
        public Vector2 Atlas;
    }
}
