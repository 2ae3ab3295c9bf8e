using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Generated assets kept on disk between runs, so a second start loads what the first one made. Each asset
/// lives in a file named by a hash of its recipe, in a folder per kind of asset, under
/// <c>$XDG_CACHE_HOME/nightshift</c> (else <c>~/.cache/nightshift</c>). A file is written whole by the
/// atomic writer and carries a hash of its contents: one that is cut short, altered or of another kind is
/// made again and written anew, and the cache says so in one line. A cache that cannot be written still
/// hands out the assets it makes; it says so once. Safe to use from several threads at once, and from
/// several copies of the game at once (a reader sees a whole old file or a whole new one).
/// </summary>
public sealed class AssetCache
{
    private const uint Magic = 0x4341534E; // "NSAC"
    private const int HeaderSize = 4 + 8 + 32;
    private const int StreamRun = 16 * 1024;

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

    /// <summary>False once a file could not be written: what was made since may be on no disk.</summary>
    public bool Writable => Volatile.Read(ref unwritable) == 0;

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
            var (payload, broken) = Load<byte>(path, n => new byte[n]);
            if (payload is not null && read(payload) is T found)
            {
                Interlocked.Increment(ref loaded);
                return found;
            }
            if (payload is not null || broken) warn($"asset cache: {path} was broken; made it again");
            var asset = make();
            Interlocked.Increment(ref made);
            Store(path, write(asset), null);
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
            if (Load<byte>(path, n => new byte[n]).Payload is not { } payload || read(payload) is not T found) return null;
            Interlocked.Increment(ref loaded);
            return found;
        }
    }

    /// <summary>Whether a cache file is of a format no key reaches any more, from the first bytes of its payload and its length.</summary>
    public delegate bool OldFormat(ReadOnlySpan<byte> head, long payloadLength);

    /// <summary>
    /// Removes, once, the files of a kind that <paramref name="old"/> knows for an earlier format by the first
    /// <paramref name="headBytes"/> bytes of their payload; a mark named <paramref name="mark"/> left in the
    /// kind's folder says it was done, so later starts only see that it is there. Only plain files of ours are
    /// looked at: links, other files and everything outside the folder stay as they are. Returns how many went.
    /// </summary>
    public int RemoveOld(string kind, string mark, int headBytes, OldFormat old)
    {
        ArgumentNullException.ThrowIfNull(old);
        ArgumentOutOfRangeException.ThrowIfNegative(headBytes);
        if (mark.Length == 0 || mark.EndsWith(".bin", StringComparison.Ordinal) || mark.IndexOfAny(['/', '\\']) >= 0) throw new ArgumentException($"mark '{mark}' must be a plain file name", nameof(mark));
        string folder = Path.GetDirectoryName(CheckedPath(kind, "x"))!;
        int removed = 0;
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists || dir.LinkTarget is not null || File.Exists(Path.Combine(folder, mark))) return 0;
            Span<byte> head = stackalloc byte[HeaderSize + headBytes];
            foreach (var file in dir.EnumerateFiles("*.bin", SearchOption.TopDirectoryOnly))
            {
                try
                {
                    // A link is never followed; a pipe or a device has no length, and a short file is no asset of that format.
                    if (file.LinkTarget is not null || file.Length < head.Length) continue;
                    using (var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0)) stream.ReadExactly(head);
                    long length = BinaryPrimitives.ReadInt64LittleEndian(head[4..]);
                    if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic || length != file.Length - HeaderSize || !old(head[HeaderSize..], length)) continue;
                    lock (busy.GetOrAdd(file.FullName, _ => new object())) file.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another copy may have taken it already; what is left goes at a later start.
                }
            }
            AtomicFile.WriteAllBytes(Path.Combine(folder, mark), []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written keeps its old files: they are only never read.
        }
        return removed;
    }

    private string CheckedPath(string kind, string key)
    {
        if (kind.Length == 0 || kind.IndexOfAny(['/', '\\', '.']) >= 0) throw new ArgumentException($"asset kind '{kind}' must be a plain folder name", nameof(kind));
        if (key.Length == 0 || !key.All(char.IsAsciiLetterOrDigit)) throw new ArgumentException($"asset key '{key}' must be letters and digits", nameof(key));
        return PathOf(kind, key);
    }

    /// <summary>
    /// An asset of a fixed number of plain values (pixels, samples, texels): read from its file, straight into its
    /// array, when the file is sound and of that length, else made by <paramref name="make"/> and written for the
    /// next start. An asset whose only recipe is the game's code goes in this build's folder (<see cref="BuildKind"/>).
    /// </summary>
    /// <param name="kind">Folder of this kind of asset.</param>
    /// <param name="key">The asset's key.</param>
    /// <param name="count">How many values the asset holds.</param>
    /// <param name="make">Makes the asset (<paramref name="count"/> values).</param>
    public T[] GetOrMake<T>(string kind, string key, int count, Func<T[]> make) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(make);
        string path = CheckedPath(kind, key);
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            var (payload, broken) = Load(path, n => n == (long)count * Size<T>() ? new T[count] : null);
            if (payload is not null)
            {
                Interlocked.Increment(ref loaded);
                return payload;
            }
            if (broken) warn($"asset cache: {path} was broken; made it again");
            var asset = MakeCounted(make, count);
            Store(path, MemoryMarshal.AsBytes(asset.AsSpan()), kind);
            return asset;
        }
    }

    /// <summary>
    /// The asset of <see cref="GetOrMake{T}(string, string, int, Func{T[]})"/> when its file is sound and of that
    /// length, else null; nothing is made, written or warned about.
    /// </summary>
    public T[]? TryRead<T>(string kind, string key, int count) where T : unmanaged
    {
        string path = CheckedPath(kind, key);
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            if (Load(path, n => n == (long)count * Size<T>() ? new T[count] : null).Payload is not { } payload) return null;
            Interlocked.Increment(ref loaded);
            return payload;
        }
    }

    /// <summary>Takes a run of an asset's values that starts at value <paramref name="offset"/>.</summary>
    public delegate void Chunk<T>(ReadOnlySpan<T> values, int offset) where T : unmanaged;

    /// <summary>
    /// Hands the values of an asset of <see cref="GetOrMake{T}(string, string, int, Func{T[]})"/> to
    /// <paramref name="into"/> as they are read from its file, a run at a time, without holding them. False when
    /// the file is missing, of another length or unsound (found at its end: what was handed over is then to be
    /// taken again); nothing is made, written or warned about.
    /// </summary>
    public bool TryStream<T>(string kind, string key, int count, Chunk<T> into) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(into);
        string path = CheckedPath(kind, key);
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.LinkTarget is not null || info.Length != HeaderSize + (long)count * Size<T>()) return false;
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
                Span<byte> header = stackalloc byte[HeaderSize];
                file.ReadExactly(header);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt64LittleEndian(header[4..]) != file.Length - HeaderSize) return false;
                var hash = ContentHash.Running();
                // Whole values a run: 16 KB at a time, on the stack.
                Span<byte> run = stackalloc byte[StreamRun - StreamRun % Size<T>()];
                int done = 0;
                while (done < count)
                {
                    int n = Math.Min(run.Length / Size<T>(), count - done);
                    var bytes = run[..(n * Size<T>())];
                    file.ReadExactly(bytes);
                    hash.Append(bytes);
                    into(MemoryMarshal.Cast<byte, T>(bytes), done);
                    done += n;
                }
                if (!ContentHash.Matches(hash, header[12..])) return false;
                Interlocked.Increment(ref loaded);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Sees that an asset of <see cref="GetOrMake{T}(string, string, int, Func{T[]})"/> is on disk without reading
    /// it: a file of the right length is taken as it stands (its contents are checked when it is read); else the
    /// asset is made and written. Returns the asset only when it was made and could not be written (the caller
    /// holds it instead), else null.
    /// </summary>
    public T[]? Keep<T>(string kind, string key, int count, Func<T[]> make) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(make);
        string path = CheckedPath(kind, key);
        lock (busy.GetOrAdd(path, _ => new object()))
        {
            if (Holds(path, (long)count * Size<T>())) return null;
            var asset = MakeCounted(make, count);
            return Store(path, MemoryMarshal.AsBytes(asset.AsSpan()), kind) ? null : asset;
        }
    }

    /// <summary>
    /// The folder of a kind of asset made by this build of the game's code: named after the kind and
    /// <see cref="CodeBuild.Id"/>, so that changed code never reads what older code made. The first file written
    /// in it clears the other builds' folders of that kind.
    /// </summary>
    public static string BuildKind(string kind) => kind + "-" + CodeBuild.Id;

    // The kind a build's folder belongs to, or null for a folder of no build.
    private static string? BuildOf(string folder) =>
        folder.EndsWith("-" + CodeBuild.Id, StringComparison.Ordinal) ? folder[..^(CodeBuild.Id.Length + 1)] : null;

    private T[] MakeCounted<T>(Func<T[]> make, int count)
    {
        var asset = make();
        if (asset is null || asset.Length != count) throw new InvalidOperationException($"asset cache: an asset was made with {asset?.Length ?? 0} values, not {count}");
        Interlocked.Increment(ref made);
        return asset;
    }

    private static int Size<T>() where T : unmanaged => System.Runtime.CompilerServices.Unsafe.SizeOf<T>();

    // A file of ours of that payload length, not yet checked.
    private static bool Holds(string path, long payloadLength)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget is null && info.Length == HeaderSize + payloadLength;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The checked contents of a file, read straight into the array <paramref name="allocate"/> gives for their
    /// length in bytes (null when no asset has that length), or null with whether a file was there but unsound.
    /// </summary>
    private static (T[]? Payload, bool Broken) Load<T>(string path, Func<long, T[]?> allocate) where T : unmanaged
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, false);
            // Not a plain file of ours (a link, a pipe, a device): never read it.
            if (info.LinkTarget is not null || info.Length < HeaderSize) return (null, true);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderSize];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return (null, true);
            long length = BinaryPrimitives.ReadInt64LittleEndian(header[4..]);
            if (length != file.Length - HeaderSize || allocate(length) is not { } payload) return (null, true);
            var bytes = MemoryMarshal.AsBytes(payload.AsSpan());
            file.ReadExactly(bytes);
            if (!ContentHash.Matches(bytes, header[12..])) return (null, true);
            return (payload, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, true);
        }
    }

    // Whether the file was written. The first file a build writes in its new folder of a kind clears the
    // other builds' folders of that kind, so the cache holds one build's worth however often the game changes.
    private bool Store(string path, ReadOnlySpan<byte> payload, string? kind)
    {
        string? buildOf = kind is null ? null : BuildOf(kind);
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt64LittleEndian(header[4..], payload.Length);
        ContentHash.Write(payload, header[12..]);
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            bool fresh = buildOf is not null && !System.IO.Directory.Exists(folder);
            try
            {
                AtomicFile.WriteAllBytes(path, header, payload);
            }
            catch (DirectoryNotFoundException)
            {
                // Another copy of the game cleared the folder between its making and the write: once more.
                AtomicFile.WriteAllBytes(path, header, payload);
            }
            if (fresh) RemoveOtherBuilds(buildOf!, folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref unwritable, 1) == 0)
                warn($"asset cache: cannot write in {Directory} ({e.Message}); generated assets will be made again at every start");
            return false;
        }
    }

    private void RemoveOtherBuilds(string kind, string keep)
    {
        try
        {
            foreach (var other in System.IO.Directory.EnumerateDirectories(Directory, kind + "-*"))
            {
                if (string.Equals(Path.GetFullPath(other), Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
                // A link is taken away, never followed.
                if (new DirectoryInfo(other).LinkTarget is not null) File.Delete(other);
                else System.IO.Directory.Delete(other, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy may be writing there still; a later build clears what is left.
        }
    }
}
