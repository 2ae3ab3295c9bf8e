using System.Text.Json;

namespace NightShift.Platform;

/// <summary>
/// The key-value store kept in a JSON file: an object of key to 32-bit integer. Writes are visible at once
/// and reach the file on <see cref="Flush"/> by an atomic replace. Opening never fails: a file that cannot be
/// read at all is kept aside under a new name and the run starts from defaults; a file with some bad entries
/// keeps its good ones (see <see cref="StoreFileReader"/>), is copied aside as it was and rewritten clean.
/// <see cref="LoadProblem"/> says what happened in one line; <see cref="SaveProblem"/> says when the file
/// cannot be written, so that the run can warn at start-up and go on without saving.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>Larger files are not a store this game wrote; they are refused without being read.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    private const int ProblemsShown = 3;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly List<string> startupWarnings = [];
    private bool dirty;
    private bool warnedAboutFlush;
    // Set when a bad file could not be kept aside: writing would destroy the only copy of it.
    private bool originalMustStay;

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

    /// <summary>The lines the run should warn with when it starts: <see cref="LoadProblem"/>, then <see cref="SaveProblem"/>.</summary>
    public IReadOnlyList<string> StartupWarnings => startupWarnings;

    /// <summary>Receives one-line warnings (the runtime connects its log here).</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Opens the store at a path; a missing file is an empty store.</summary>
    public static FileKeyValueStore Open(string path)
    {
        var store = new FileKeyValueStore(path);
        string? unwritable = AtomicFile.CheckWritable(store.FilePath);
        if (unwritable is null) AtomicFile.RemoveStaleTemporaries(store.FilePath);
        store.Load();
        if (unwritable is not null) store.SaveProblem ??= store.CannotSave(StoreFileReader.Reason(unwritable));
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
        if (originalMustStay)
        {
            FlushProblem = SaveProblem;
            return;
        }
        if (!dirty && File.Exists(FilePath)) return;
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize(values));
            dirty = false;
            FlushProblem = null;
            warnedAboutFlush = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FlushProblem = CannotSave(StoreFileReader.Reason(ex.Message));
            if (!warnedAboutFlush) Warn?.Invoke(FlushProblem);
            warnedAboutFlush = true;
        }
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

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        StoreContents contents;
        try
        {
            bytes = ReadAtMost(FilePath, MaximumFileBytes);
            contents = StoreFileReader.Read(bytes);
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
        KeptAsidePath = CopyAside(bytes);
        if (KeptAsidePath is null)
        {
            originalMustStay = true;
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
        KeptAsidePath = MoveAside();
        if (KeptAsidePath is null && File.Exists(FilePath))
        {
            originalMustStay = true;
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

    // Never reads more than the limit (plus one byte to tell a file that grew): a huge file costs nothing.
    private static byte[] ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long known = stream.CanSeek ? stream.Length : limit;
        if (known > limit) throw new StoreFormatException($"the file is {known} bytes, larger than a store can be");
        var buffer = new byte[known + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit) throw new StoreFormatException($"the file is larger than a store can be ({limit} bytes at most)");
        if (total == buffer.Length)
        {
            // The file grew while being read; what was read is not a whole file.
            throw new IOException("the file changed while it was read");
        }
        return buffer[..total];
    }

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

/// <summary>A store file that does not hold an object of 32-bit integers.</summary>
public sealed class StoreFormatException(string message) : Exception(message);
