namespace NightShift.Game;

/// <summary>Makes a list of named assets. Each recipe has its own seed and touches nothing shared, so they run in parallel and still come out the same every time.</summary>
internal static class AssetBuild
{
    public static Dictionary<string, T> All<T>(IReadOnlyList<(string Name, Func<T> Make)> recipes)
    {
        var made = new T[recipes.Count];
        // One task per recipe: the big ones are listed first, so they start first and the small ones fill in.
        var tasks = new Task[recipes.Count];
        for (int i = 0; i < recipes.Count; i++)
        {
            int k = i;
            tasks[i] = Task.Run(() => made[k] = recipes[k].Make());
        }
        Task.WaitAll(tasks);
        var byName = new Dictionary<string, T>(recipes.Count, StringComparer.Ordinal);
        for (int i = 0; i < recipes.Count; i++) byName.Add(recipes[i].Name, made[i]);
        return byName;
    }
}
