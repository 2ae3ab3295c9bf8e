namespace NightShift.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers. A write is visible at once; <see cref="Flush"/>
/// makes the contents durable.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The value under a key, or 0 when absent.</summary>
    int GetInt(string key);

    /// <summary>The value under a key, or the default when absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>True when the key has a value.</summary>
    bool HasKey(string key);

    /// <summary>Sets a value.</summary>
    void SetInt(string key, int value);

    /// <summary>Removes a key; absent keys are ignored.</summary>
    void DeleteKey(string key);

    /// <summary>Makes every write so far durable.</summary>
    void Flush();
}
