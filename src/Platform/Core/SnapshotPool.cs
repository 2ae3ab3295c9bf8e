using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// Arrays for snapshots of a list that callbacks may change while it is walked, kept for the thread's whole life.
/// Not the shared array pool: that one lets go of its arrays when memory runs short, and a rent then allocates
/// inside a frame.
/// </summary>
internal sealed class SnapshotPool<T> where T : class
{
    [ThreadStatic] private static SnapshotPool<T>? ofThread;

    /// <summary>This thread's pool (a run and its objects stay on one thread).</summary>
    public static SnapshotPool<T> OfThread => ofThread ??= new SnapshotPool<T>();

    // Free arrays by size class: class k holds arrays of 2^k elements. Snapshots nest as hierarchies do, so a
    // class may hold several.
    private readonly Stack<T[]>?[] free = new Stack<T[]>?[32];

    /// <summary>An array holding the list's items in order; give it back with <see cref="Return"/>.</summary>
    public T[] Rent(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        int k = SizeClass(count);
        var copy = free[k] is { Count: > 0 } stack ? stack.Pop() : new T[1 << k];
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    /// <summary>Clears the first <paramref name="count"/> items, so the pool holds no old objects, and keeps the array.</summary>
    public void Return(T[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        (free[SizeClass(copy.Length)] ??= new Stack<T[]>()).Push(copy);
    }

    private static int SizeClass(int count) => count <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(count - 1));
}
