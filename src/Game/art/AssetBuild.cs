namespace NightShift.Game;

/// <summary>
/// Named assets made on first use, each at most once. Every recipe has its own seed and touches nothing
/// shared, so they can also be made all at once in parallel and still come out the same.
/// </summary>
internal sealed class AssetSet<T> where T : class
{
    private readonly Dictionary<string, Lazy<T>> items;
    private readonly Lazy<T>[] inOrder;

    public AssetSet(IReadOnlyList<(string Name, Func<T> Make)> recipes)
    {
        items = new Dictionary<string, Lazy<T>>(recipes.Count, StringComparer.Ordinal);
        inOrder = new Lazy<T>[recipes.Count];
        for (int i = 0; i < recipes.Count; i++)
        {
            inOrder[i] = new Lazy<T>(recipes[i].Make, LazyThreadSafetyMode.ExecutionAndPublication);
            items.Add(recipes[i].Name, inOrder[i]);
        }
    }

    /// <summary>The asset of a name, made now if it has not been.</summary>
    public bool TryGet(string name, out T value)
    {
        if (items.TryGetValue(name, out var lazy))
        {
            value = lazy.Value;
            return true;
        }
        value = null!;
        return false;
    }

    /// <summary>Work that makes every asset not made yet, in recipe order (the slowest are listed first).</summary>
    public IEnumerable<Action> Pending() => inOrder.Where(l => !l.IsValueCreated).Select(l => (Action)(() => _ = l.Value));
}

/// <summary>Runs the making of assets.</summary>
internal static class AssetBuild
{
    /// <summary>Starts pieces of work in parallel, one task each, so the long ones (listed first) start first.</summary>
    public static Task Start(IEnumerable<Action> work) => Task.WhenAll(work.Select(Task.Run).ToArray());
}
