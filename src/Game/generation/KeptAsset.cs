namespace NightShift.Game;

/// <summary>
/// The contents of an asset whose only recipe is the game's own code (a picture's pixels, a clip's samples),
/// kept in the asset cache in this build's folder of its kind: read from there when they are needed, else made
/// and written there, so a later start makes none. <see cref="Keep"/> puts them on disk ahead of need without
/// holding them.
/// </summary>
internal sealed class KeptAsset<T>(string kind, string key, int count, Func<T[]> make, Func<AssetCache> cache) where T : unmanaged
{

    // Contents Keep made but could not write: the next read takes them instead of making them again.
    private T[]? unwritten;
    private volatile bool kept;

    /// <summary>True once <see cref="Keep"/> has seen the contents on disk.</summary>
    public bool IsKept => kept;

    // Named when first used: a run that reads nothing never asks which build it is.
    private string Folder => AssetCache.BuildKind(kind);

    /// <summary>The contents, read from the cache or made now (and written there).</summary>
    public T[] Read() => Interlocked.Exchange(ref unwritten, null) ?? cache().GetOrMake(Folder, key, count, make);

    /// <summary>
    /// Hands the contents to <paramref name="into"/> a run at a time as they are read from the cache, holding none;
    /// false when the cache has no sound copy (or holds what could not be written): <see cref="Read"/> then makes them.
    /// </summary>
    public bool Stream(AssetCache.Chunk<T> into) => Volatile.Read(ref unwritten) is null && cache().TryStream(Folder, key, count, into);

    /// <summary>
    /// Sees that the contents are on disk, making and writing them when they are not, and lets them go. Returns
    /// false when they could not be written: the next <see cref="Read"/> then hands them over as they are.
    /// </summary>
    public bool Keep()
    {
        if (cache().Keep(Folder, key, count, make) is { } values)
        {
            Volatile.Write(ref unwritten, values);
            return false;
        }
        kept = true;
        return true;
    }
}
