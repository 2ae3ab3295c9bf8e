namespace NightShift.Game;

/// <summary>
/// Named assets whose descriptions (name, size, length) exist from the start and whose contents (pixels,
/// samples) are made on first read. Every recipe has its own seed and touches nothing shared, so contents
/// can also be made all at once in parallel and still come out the same. The set remembers which assets
/// were asked for, so that a host can make the ones the scene in hand uses before the others.
/// </summary>
internal sealed class AssetSet<T> where T : class
{
    private readonly Dictionary<string, T> items;
    private readonly T[] inOrder;
    private readonly Func<T, bool> isMade;
    private readonly Action<T> make;
    private readonly List<T> asked = [];
    private readonly HashSet<T> askedOnce = new(ReferenceEqualityComparer.Instance);

    /// <param name="recipes">Each asset's name and description, in the order to make them (the slowest first).</param>
    /// <param name="isMade">Whether an asset's contents have been made (and are in memory, or were handed on).</param>
    /// <param name="make">Makes an asset's contents if they are not.</param>
    public AssetSet(IEnumerable<(string Name, Func<T> Make)> recipes, Func<T, bool> isMade, Action<T> make)
    {
        var list = recipes.ToList();
        items = new Dictionary<string, T>(list.Count, StringComparer.Ordinal);
        inOrder = new T[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            inOrder[i] = list[i].Make();
            items.Add(list[i].Name, inOrder[i]);
        }
        this.isMade = isMade;
        this.make = make;
    }

    /// <summary>The asset of a name; its contents wait for their first read.</summary>
    public bool TryGet(string name, out T value)
    {
        if (!items.TryGetValue(name, out var found))
        {
            value = null!;
            return false;
        }
        lock (asked)
        {
            if (askedOnce.Add(found)) asked.Add(found);
        }
        value = found;
        return true;
    }

    /// <summary>
    /// Work that makes the contents of assets asked for and not made yet, in the order they were asked for; or,
    /// given <paramref name="isDone"/> and <paramref name="doIt"/>, does something else for them (keeps them on disk).
    /// </summary>
    public IEnumerable<Action> PendingAsked(Func<T, bool>? isDone = null, Action<T>? doIt = null)
    {
        T[] snapshot;
        lock (asked) snapshot = [.. asked];
        return Work(snapshot, isDone ?? isMade, doIt ?? make);
    }

    /// <summary>
    /// Work that makes the contents of the assets not asked for yet, in recipe order; or, given
    /// <paramref name="isDone"/> and <paramref name="doIt"/>, does something else for them (keeps them on disk).
    /// </summary>
    public IEnumerable<Action> PendingRest(Func<T, bool>? isDone = null, Action<T>? doIt = null)
    {
        lock (asked) return Work([.. inOrder.Where(a => !askedOnce.Contains(a))], isDone ?? isMade, doIt ?? make);
    }

    // Checked again when the work runs: a host may have needed the asset first and made it itself.
    private static List<Action> Work(T[] assets, Func<T, bool> isDone, Action<T> doIt) => [.. assets.Where(a => !isDone(a)).Select(a => (Action)(() =>
    {
        if (!isDone(a)) doIt(a);
    }))];
}

/// <summary>Runs the making of assets.</summary>
internal static class AssetBuild
{
    /// <summary>
    /// Workers that make assets in the background while a host gets on with its own start-up: a few, so
    /// the host's thread keeps a core and few half-drawn pictures are held at once.
    /// </summary>
    public static int BackgroundWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Runs pieces of work on up to <paramref name="workers"/> threads, taken in the order given (the long ones should come first).</summary>
    public static Task Start(IEnumerable<Action> work, int workers)
    {
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Action>(work);
        var tasks = new Task[Math.Clamp(queue.Count, 0, Math.Max(1, workers))];
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i] = Task.Run(() =>
            {
                while (queue.TryDequeue(out var next)) next();
            });
        }
        return Task.WhenAll(tasks);
    }
}
