namespace NightShift.Platform;

/// <summary>A store kept in memory, for tests and headless runs; counts its flushes.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = [];

    /// <summary>Flushes so far.</summary>
    public int FlushCount { get; private set; }

    /// <summary>The contents as they were at the last flush.</summary>
    public IReadOnlyDictionary<string, int> Flushed { get; private set; } = new Dictionary<string, int>();

    /// <summary>The current contents.</summary>
    public IReadOnlyDictionary<string, int> Values => values;

    /// <inheritdoc/>
    public int GetInt(string key) => GetInt(key, 0);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value) => values[key] = value;

    /// <inheritdoc/>
    public void DeleteKey(string key) => values.Remove(key);

    /// <inheritdoc/>
    public void Flush()
    {
        FlushCount++;
        Flushed = new Dictionary<string, int>(values);
    }
}
