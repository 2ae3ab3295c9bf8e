using System.Diagnostics;
using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// The loaded scene's baked light on the GPU. A scene that carries <see cref="StaticLighting"/> has its
/// volume read from the cache or baked in the background when it loads; until it is there the scene is
/// drawn with every light live, as before. Volumes stay for the run, so going back to a scene is instant.
/// </summary>
internal sealed unsafe class BakedLighting(Runtime runtime) : IDisposable
{
    private readonly Dictionary<string, Entry> entries = [];
    private readonly Dictionary<Light, float> baked = new(ReferenceEqualityComparer.Instance);
    private int loadSeen = -1;
    private Entry? current;

    /// <summary>The volume to draw with this frame, or null while there is none.</summary>
    public Entry? Ready => current is { Texture.Id: > 0 } ? current : null;

    /// <summary>Follows scene loads and hands a finished bake to the GPU; call once a frame before drawing.</summary>
    public void Update()
    {
        if (runtime.Scenes.LoadCount != loadSeen)
        {
            loadSeen = runtime.Scenes.LoadCount;
            current = null;
            baked.Clear();
            if (runtime.Objects.FindFirst<StaticLighting>() is { } still)
            {
                var input = LightBake.InputOf(still);
                string hash = input.Hash();
                if (!entries.TryGetValue(hash, out current))
                {
                    current = new Entry();
                    var entry = current;
                    var clock = Stopwatch.StartNew();
                    entry.Task = Task.Run(() =>
                    {
                        var v = LightBake.Load(input, AssetCache.ForUser(entry.Problems.Enqueue));
                        entry.Millis = clock.Elapsed.TotalMilliseconds;
                        return v;
                    });
                    entries[hash] = entry;
                }
                for (int i = 0; i < still.lights.Length; i++) baked[still.lights[i]] = still.bakedIntensity[i];
            }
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
        var volume = task.Result;
        Upload(current, volume);
        // The texture holds the volume now; the task would keep its pixels alive for the run.
        current.Task = null;
        runtime.Log.Info($"light volume {volume.Nx}x{volume.Ny}x{volume.Nz} ({volume.Rgba.Length / 1024} KB) ready in {current.Millis:0} ms");
    }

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
        public Task<LightVolume>? Task;
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Problems = new();
        public double Millis;
        public Texture2D Texture;
        public Vector4 Origin;
        public Vector4 Size;
        public Vector2 Atlas;
    }
}
