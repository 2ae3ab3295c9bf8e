using System.Text.Json;

namespace NightShift.Platform;

/// <summary>
/// The key-value store kept in a JSON file: an object of key to 32-bit integer. Writes are visible at once
/// and reach the file on <see cref="Flush"/> by an atomic replace. A file that cannot be read is kept aside
/// under a new name and the run starts from defaults; <see cref="LoadProblem"/> says what happened in one line.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>Larger files are not a store this game wrote.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool warnedAboutFlush;

    private FileKeyValueStore(string path) => FilePath = Path.GetFullPath(path);

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>One line about a file that could not be read, or null when it loaded cleanly.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where an unreadable file was kept, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>The last flush's failure, or null when the last flush reached the disk.</summary>
    public string? FlushProblem { get; private set; }

    /// <summary>Receives one-line warnings (the runtime connects its log here).</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Opens the store at a path; a missing file is an empty store.</summary>
    public static FileKeyValueStore Open(string path)
    {
        var store = new FileKeyValueStore(path);
        store.Load();
        return store;
    }

    /// <summary>Opens the store at the per-user default path.</summary>
    public static FileKeyValueStore OpenDefault() => Open(DataPaths.DefaultStorePath);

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
            FlushProblem = $"progress cannot be saved to {FilePath}: {ex.Message}";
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

    /// <summary>Reads store contents; throws <see cref="StoreFormatException"/> for anything that is not an object of 32-bit integers.</summary>
    public static Dictionary<string, int> Parse(ReadOnlySpan<byte> json)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new StoreFormatException("the file is not a JSON object");
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) throw new StoreFormatException("the file has data after its object");
                    return result;
                }
                string key = reader.GetString()!;
                if (!reader.Read()) break;
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                    throw new StoreFormatException($"the value of '{key}' is not a 32-bit integer");
                if (!result.TryAdd(key, value)) throw new StoreFormatException($"the key '{key}' appears twice");
            }
            throw new StoreFormatException("the file ends inside its object");
        }
        catch (JsonException ex)
        {
            throw new StoreFormatException($"the file is not valid JSON ({ex.Message})");
        }
        catch (InvalidOperationException ex)
        {
            throw new StoreFormatException($"the file is not valid JSON ({ex.Message})");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Length > MaximumFileBytes) throw new StoreFormatException($"the file is {info.Length} bytes, larger than a store can be");
            foreach (var (key, value) in Parse(File.ReadAllBytes(FilePath))) values[key] = value;
        }
        catch (Exception ex) when (ex is StoreFormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            KeptAsidePath = KeepAside();
            LoadProblem = KeptAsidePath is null
                ? $"The store {FilePath} could not be read ({ex.Message}); starting from defaults."
                : $"The store {FilePath} could not be read ({ex.Message}); it was kept as {KeptAsidePath} and the game starts from defaults.";
            dirty = true;
        }
    }

    private string? KeepAside()
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = $"{FilePath}.broken-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                File.Move(FilePath, aside);
                return aside;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}

/// <summary>A store file that does not hold an object of 32-bit integers.</summary>
public sealed class StoreFormatException(string message) : Exception(message);
