using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Opens the store the hosts use.</summary>
public static class StoreFactory
{
    /// <summary>Opens the store at a path; the note, when not null, is one line for the log.</summary>
    public static IKeyValueStore Open(string path, out string? note)
    {
        // The file-backed store lands with the platform's storage work; until then saves last one run.
        note = $"store: kept in memory for this run (the file store for '{path}' is not built yet)";
        return new MemoryKeyValueStore();
    }
}
