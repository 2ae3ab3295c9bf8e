using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>Opens the store file the hosts use.</summary>
public static class StoreFactory
{
    /// <summary>Opens the store at a path; the note, when not null, is one warning line for the log.</summary>
    public static FileKeyValueStore Open(string path, out string? note)
    {
        var store = FileKeyValueStore.Open(path);
        note = store.LoadProblem;
        return store;
    }
}
