using System.Text.Json;

namespace NightShift.Platform;

/// <summary>
/// The key-value store kept in a JSON file: an object of key to 32-bit integer. Writes are visible at once
/// and reach the file on <see cref="Flush"/> by an atomic replace. Opening never fails: a file that cannot be
/// read at all is kept aside under a new name and the run starts from defaults; a file with some bad entries
/// keeps its good ones (see <see cref="StoreFileReader"/>), is copied aside as it was and rewritten clean.
/// <see cref="LoadProblem"/> says what happened in one line; <see cref="SaveProblem"/> says when the file
/// cannot be written, so that the run can warn at start-up and go on without saving.
/// One store object writes a file: it holds an advisory lock on a file beside it (".store.json.lock") until it
/// is disposed or the process ends. A second one opened meanwhile, in this process or another, reads the file
/// but never writes it. A path that holds anything but a plain file is neither read nor touched, and a
/// read-only file is read and left as it is.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Larger files are not a store this game wrote; they are refused without being read.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    private const int ProblemsShown = 3;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly List<string> startupWarnings = [];
    private bool dirty;
    private bool warnedAboutFlush;
    // Set when the file must stay as it is: another copy writes it, it is read-only or not a plain file, or it
    // is a bad file that could not be kept aside (writing would destroy the only copy of it).
    private bool leaveFileAlone;
    private FileStream? writerLock;

    private FileKeyValueStore(string path) => FilePath = Path.GetFullPath(path);

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>One line about a file that could not be read whole, or null when it loaded cleanly.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the bad file was kept, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>One line, found when opening, about why progress cannot be saved; null when the file can be written.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>The last flush's failure, or null when the last flush reached the disk.</summary>
    public string? FlushProblem { get; private set; }

    /// <summary>What the last <see cref="Flush"/> did.</summary>
    public FlushResult LastFlush { get; private set; }

    /// <summary>The lock file beside the store, held while this store may write.</summary>
    public string LockPath => Path.Combine(Path.GetDirectoryName(FilePath)!, $".{Path.GetFileName(FilePath)}.lock");

    /// <summary>The lines the run should warn with when it starts: <see cref="LoadProblem"/>, then <see cref="SaveProblem"/>.</summary>
    public IReadOnlyList<string> StartupWarnings => startupWarnings;

    /// <summary>Receives one-line warnings (the runtime connects its log here).</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Opens the store at a path; a missing file is an empty store.</summary>
    public static FileKeyValueStore Open(string path)
    {
        var store = new FileKeyValueStore(path);
        var kind = RegularFile.KindOf(store.FilePath);
        if (RegularFile.What(kind) is { } what)
        {
            // Opening a pipe would hang, a device would be read without end, a rename would move it.
            store.leaveFileAlone = true;
            store.SaveProblem = $"progress cannot be saved to {store.FilePath}: it is {what}; the game leaves it alone and runs on from defaults without saving.";
        }
        else
        {
            string? unwritable = AtomicFile.CheckWritable(store.FilePath);
            if (unwritable is null) unwritable = store.TakeLock();
            else store.leaveFileAlone = true;
            if (store.writerLock is not null) AtomicFile.RemoveStaleTemporaries(store.FilePath);
            store.Load();
            if (unwritable is not null) store.SaveProblem ??= store.CannotSave(StoreFileReader.Reason(unwritable));
        }
        if (store.LoadProblem is not null) store.startupWarnings.Add(store.LoadProblem);
        if (store.SaveProblem is not null) store.startupWarnings.Add(store.SaveProblem);
        // The start-up warning is the one warning about saving; failed flushes after it stay quiet.
        store.warnedAboutFlush = store.SaveProblem is not null;
        return store;
    }

    /// <inheritdoc/>
    public int GetInt(string key) => GetInt(key, 0);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The file is UTF-8: a lone surrogate would be written as a different key.
        if (!IsWellFormed(key)) throw new ArgumentException($"the key '{StoreFileReader.OneLine(key)}' is not well-formed text and cannot be saved", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>Writes the contents by an atomic replace. A failure keeps the values in memory and warns once.</summary>
    public void Flush()
    {
        if (leaveFileAlone)
        {
            FlushProblem = SaveProblem;
            LastFlush = FlushResult.NotSaved;
            return;
        }
        if (!dirty && File.Exists(FilePath))
        {
            LastFlush = FlushResult.Unchanged;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(values));
            dirty = false;
            FlushProblem = null;
            warnedAboutFlush = false;
            LastFlush = FlushResult.Written;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastFlush = FlushResult.NotSaved;
            FlushProblem = CannotSave(StoreFileReader.Reason(ex.Message));
            if (!warnedAboutFlush) Warn?.Invoke(FlushProblem);
            warnedAboutFlush = true;
        }
    }

    /// <summary>Lets go of the file: the lock is released and this store writes no more.</summary>
    public void Dispose()
    {
        if (writerLock is null) return;
        writerLock.Dispose();
        writerLock = null;
        leaveFileAlone = true;
        SaveProblem ??= CannotSave("the store was closed");
    }

    /// <summary>The contents as the file holds them: keys in ordinal order.</summary>
    public static byte[] Serialize(IEnumerable<KeyValuePair<string, int>> contents)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in contents) writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads store contents strictly; throws <see cref="StoreFormatException"/> for anything but an object of 32-bit integers with unique keys.</summary>
    public static Dictionary<string, int> Parse(ReadOnlySpan<byte> json)
    {
        var contents = StoreFileReader.Read(json);
        if (!contents.IsClean) throw new StoreFormatException(contents.Problems[0]);
        return new Dictionary<string, int>(contents.Values, StringComparer.Ordinal);
    }

    // Null when this store now writes the file alone, else why it may not.
    private string? TakeLock()
    {
        try
        {
            writerLock = RegularFile.OpenLock(LockPath);
            return null;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            leaveFileAlone = true;
            SaveProblem = $"the store {FilePath} is in use by another copy of the game; this copy runs on without saving.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            leaveFileAlone = true;
            return $"its lock file cannot be opened: {ex.Message}";
        }
    }

    // What .NET reports when another holder has the lock: Windows' sharing violation, or on Unix the raw
    // EWOULDBLOCK of the refused flock (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult == unchecked((int)0x80070020)
        || (OperatingSystem.IsLinux() && ex.HResult == 11)
        || ((OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && ex.HResult == 35);

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        StoreContents contents;
        try
        {
            bytes = RegularFile.ReadAtMost(FilePath, MaximumFileBytes);
            contents = StoreFileReader.Read(bytes);
        }
        catch (FileTooLargeException ex)
        {
            SetAsideWhole($"the file is {ex.Size} bytes, larger than a store can be");
            return;
        }
        catch (Exception ex) when (ex is StoreFormatException or IOException or UnauthorizedAccessException)
        {
            SetAsideWhole(StoreFileReader.Reason(ex.Message));
            return;
        }

        foreach (var (key, value) in contents.Values) values[key] = value;
        if (contents.IsClean) return;

        string dropped = string.Join("; ", contents.Problems.Take(ProblemsShown));
        if (contents.Problems.Count > ProblemsShown) dropped += $"; and {contents.Problems.Count - ProblemsShown} more";
        if (leaveFileAlone)
        {
            LoadProblem = $"The store {FilePath} could not all be read ({dropped}); the game keeps {StoreFileReader.Entries(values.Count)} and leaves the file as it is.";
            return;
        }
        KeptAsidePath = CopyAside(bytes);
        if (KeptAsidePath is null)
        {
            leaveFileAlone = true;
            LoadProblem = $"The store {FilePath} could not all be read ({dropped}); the game keeps {StoreFileReader.Entries(values.Count)}, but the file could not be copied aside and is left as it is.";
            SaveProblem = CannotSave("the file with unreadable entries could not be copied aside, so it is left as it is");
            return;
        }
        LoadProblem = $"The store {FilePath} could not all be read ({dropped}); the game keeps {StoreFileReader.Entries(values.Count)} and the original was kept as {KeptAsidePath}.";
        try
        {
            // Rewrite at once, so the next start does not find the same problems again.
            AtomicFile.WriteAllBytes(FilePath, Serialize(values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            dirty = true;
        }
    }

    private void SetAsideWhole(string reason)
    {
        if (leaveFileAlone)
        {
            LoadProblem = $"The store {FilePath} could not be read ({reason}); the game starts from defaults and leaves the file as it is.";
            return;
        }
        KeptAsidePath = MoveAside();
        if (KeptAsidePath is null && File.Exists(FilePath))
        {
            leaveFileAlone = true;
            LoadProblem = $"The store {FilePath} could not be read ({reason}) nor moved aside; the game starts from defaults and leaves the file as it is.";
            SaveProblem = CannotSave("the unreadable file could not be moved aside, so it is left as it is");
            return;
        }
        LoadProblem = KeptAsidePath is null
            ? $"The store {FilePath} could not be read ({reason}); starting from defaults."
            : $"The store {FilePath} could not be read ({reason}); it was kept as {KeptAsidePath} and the game starts from defaults.";
        dirty = true;
    }

    private string CannotSave(string reason) => $"progress cannot be saved to {FilePath}: {reason}; the game runs on without saving.";

    private string? MoveAside()
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = AsidePath(n);
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!File.Exists(aside)) return null;
            }
        }
        return null;
    }

    private string? CopyAside(byte[] contents)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = AsidePath(n);
            FileStream stream;
            try
            {
                stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside)) continue;
                return null;
            }
            try
            {
                using (stream)
                {
                    stream.Write(contents);
                    stream.Flush(flushToDisk: true);
                }
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(aside);
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private string AsidePath(int n) => $"{FilePath}.broken-{n}";

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }
}

/// <summary>What a store's last flush did.</summary>
public enum FlushResult
{
    /// <summary>No flush yet.</summary>
    None,

    /// <summary>The contents were written to the file.</summary>
    Written,

    /// <summary>Nothing had changed since the file was last written or read.</summary>
    Unchanged,

    /// <summary>The file could not be written, or this store may not write it; see <see cref="FileKeyValueStore.FlushProblem"/>.</summary>
    NotSaved,
}

/// <summary>A store file that does not hold an object of 32-bit integers.</summary>
public sealed class StoreFormatException(string message) : Exception(message);
