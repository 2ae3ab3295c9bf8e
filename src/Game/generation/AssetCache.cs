using System.Buffers.Binary;
using System.Collections.Concurrent;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Generated assets kept on disk between runs, so a second start loads what the first one made. Each asset
/// lives in a file named by a hash of its recipe, in a folder per kind of asset, under
/// <c>$XDG_CACHE_HOME/nightshift</c> (else <c>~/.cache/nightshift</c>). A file is written whole by the
/// atomic writer and carries a hash of its contents: one that is cut short, altered or of another kind is
/// made again and written anew, and the cache says so in one line. A cache that cannot be written still
/// hands out the assets it makes; it says so once. Safe to use from several threads at once.
/// </summary>
public sealed class AssetCache
{
    private const uint Magic = 0x4341534E; // "NSAC"
    private const int HeaderSize = 4 + 8 + 32;

    private readonly Action<string> warn;
    private readonly ConcurrentDictionary<string, object> busy = new(StringComparer.Ordinal);
    private int unwritable;
    private int loaded, made;

    /// <summary>A cache in a folder; <paramref name="warn"/> hears the one-line warnings (none are said without it).</summary>
    public AssetCache(string directory, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
        this.warn = warn ?? (_ => { });
    }

    /// <summary>The user's cache folder.</summary>
    public static AssetCache ForUser(Action<string>? warn = null) => new(DataPaths.CacheDirectory, warn);

    /// <summary>The folder the cache keeps its files in.</summary>
    public string Directory { get; }

    /// <summary>Assets read back from the disk so far.</summary>
    public int Loaded => loaded;

    /// <summary>Assets made so far because the disk had none (or a broken one).</summary>
    public int Made => made;

    /// <summary>The key of a recipe: a hash of every byte it writes, as 32 hexadecimal digits.</summary>
    public static string KeyOf(Action<BinaryWriter> writeRecipe)
    {
        ArgumentNullException.ThrowIfNull(writeRecipe);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream)) writeRecipe(w);
        return KeyOf(stream.ToArray());
    }

    /// <summary>The key of a recipe's bytes.</summary>
    public static string KeyOf(ReadOnlySpan<byte> recipe) => Convert.ToHexStringLower(ContentHash.Of(recipe));

    /// <summary>Where the asset of a kind and key is kept.</summary>
    public string PathOf(string kind, string key) => Path.Combine(Directory, kind, key + ".bin");

    /// <summary>
    /// The asset of a kind and key: read from its file when the file is sound and <paramref name="read"/>
    /// accepts its bytes, else made by <paramref name="make"/> and written for the next start.
    /// </summary>
    /// <param name="kind">Folder of this kind of asset, a plain name ("models", "lightmaps").</param>
    /// <param name="key">The recipe's key (<see cref="KeyOf(Action{BinaryWriter})"/>).</param>
    /// <param name="make">Makes the asset.</param>
    /// <param name="write">The asset as bytes.</param>
    /// <param name="read">The asset from bytes, or null when they do not make one.</param>
    public T GetOrMake<T>(string kind, string key, Func<T> make, Func<T, byte[]> write, Func<byte[], T?> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        string path = CheckedPath(kind, key);
        // Two threads after one asset: the second waits and then reads what the first wrote.
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            var (payload, broken) = Load(path);
            if (payload is not null && read(payload) is T found)
            {
                Interlocked.Increment(ref loaded);
                return found;
            }
            if (payload is not null || broken) warn($"asset cache: {path} was broken; made it again");
            var asset = make();
            Interlocked.Increment(ref made);
            Store(path, write(asset));
            return asset;
        }
    }

    /// <summary>
    /// The asset of a kind and key when its file is sound and <paramref name="read"/> accepts its bytes, else
    /// null; nothing is made, written or warned about (<see cref="GetOrMake"/> does that).
    /// </summary>
    public T? TryRead<T>(string kind, string key, Func<byte[], T?> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        string path = CheckedPath(kind, key);
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            if (Load(path).Payload is not { } payload || read(payload) is not T found) return null;
            Interlocked.Increment(ref loaded);
            return found;
        }
    }

    private string CheckedPath(string kind, string key)
    {
        if (kind.Length == 0 || kind.IndexOfAny(['/', '\\', '.']) >= 0) throw new ArgumentException($"asset kind '{kind}' must be a plain folder name", nameof(kind));
        if (key.Length == 0 || !key.All(char.IsAsciiLetterOrDigit)) throw new ArgumentException($"asset key '{key}' must be letters and digits", nameof(key));
        return PathOf(kind, key);
    }

    /// <summary>The checked contents of a file, or null with whether a file was there but unsound.</summary>
    private static (byte[]? Payload, bool Broken) Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, false);
            // Not a plain file of ours (a link, a pipe, a device): never read it.
            if (info.LinkTarget is not null || info.Length < HeaderSize) return (null, true);
            var bytes = File.ReadAllBytes(path);
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return (null, true);
            long length = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(4));
            if (length != bytes.Length - HeaderSize) return (null, true);
            var payload = bytes.AsSpan(HeaderSize);
            if (!ContentHash.Matches(payload, bytes.AsSpan(12, 32))) return (null, true);
            return (payload.ToArray(), false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, true);
        }
    }

    private void Store(string path, byte[] payload)
    {
        var bytes = new byte[HeaderSize + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(4), payload.Length);
        ContentHash.Write(payload, bytes.AsSpan(12, 32));
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref unwritable, 1) == 0)
                warn($"asset cache: cannot write in {Directory} ({e.Message}); generated assets will be made again at every start");
        }
    }
}
