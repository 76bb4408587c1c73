namespace voskador.core;

/// <summary>What follows the full windows of a sliding-window walk.</summary>
public enum BatchingMode
{
    Normal = 0,
    ClosedLoop = 1,
    IncludeIncompleteEndBatchs = 2,
}

/// <summary>
/// Lazy walks over lists: sliding windows, pairs, triplets, indexed and reversed walks, extracts and pass-through walks.
/// Nothing is read until the first step; each enumeration starts afresh.
/// </summary>
public static partial class Extensions
{
    /// <summary>
    /// Sliding windows of <paramref name="batchCount"/> entries. The same list object is refilled at every step,
    /// so a window is valid only until the next one.
    /// </summary>
    public static IEnumerable<IReadOnlyList<(int index, T element)>> BatchsWithIndex<T>(this IReadOnlyList<T> list, int batchCount, BatchingMode batchingMode = BatchingMode.Normal)
    {
        int k = batchCount;
        if (list.Count < k) yield break;
        var window = new List<(int index, T element)>(Math.Max(k, 0));
        int s = 0;
        for (; s < list.Count - k + 1; s++)
        {
            window.Clear();
            for (int i = 0; i < k; i++) window.Add((s + i, list[s + i]));
            yield return window;
        }
        if (batchingMode == BatchingMode.ClosedLoop)
        {
            for (; s < list.Count; s++)
            {
                window.Clear();
                for (int i = 0; i < k; i++)
                {
                    int p = (s + i) % list.Count;
                    window.Add((p, list[p]));
                }
                yield return window;
            }
        }
        else if (batchingMode == BatchingMode.IncludeIncompleteEndBatchs)
        {
            for (; s < list.Count; s++)
            {
                window.Clear();
                for (int i = 0; i < k; i++)
                {
                    int p = s + i;
                    window.Add(p >= 0 && p < list.Count ? (p, list[p]) : (p, default!));
                }
                yield return window;
            }
        }
    }

    public static IEnumerable<IReadOnlyList<T>> Batchs<T>(this IReadOnlyList<T> list, int batchCount, BatchingMode batchingMode = BatchingMode.Normal)
    {
        var elements = new List<T>(batchCount > 0 ? batchCount : 0);
        foreach (var window in list.BatchsWithIndex(batchCount, batchingMode))
        {
            elements.Clear();
            for (int i = 0; i < window.Count; i++) elements.Add(window[i].element);
            yield return elements;
        }
    }

    public static IEnumerable<(T current, T next)> Pairs<T>(this IReadOnlyList<T> list, bool closedLoop = false)
    {
        foreach (var w in list.BatchsWithIndex(2, closedLoop ? BatchingMode.ClosedLoop : BatchingMode.Normal))
            yield return (w[0].element, w[1].element);
    }

    public static IEnumerable<((int index, T value) current, (int index, T value) next)> PairsWithIndex<T>(this IReadOnlyList<T> list, bool closedLoop = false)
    {
        foreach (var w in list.BatchsWithIndex(2, closedLoop ? BatchingMode.ClosedLoop : BatchingMode.Normal))
            yield return ((w[0].index, w[0].element), (w[1].index, w[1].element));
    }

    public static IEnumerable<(T last, T current, T next)> Triplets<T>(this IReadOnlyList<T> list, bool closedLoop = false)
    {
        foreach (var w in list.BatchsWithIndex(3, closedLoop ? BatchingMode.ClosedLoop : BatchingMode.Normal))
            yield return (w[0].element, w[1].element, w[2].element);
    }

    public static IEnumerable<((int index, T value) last, (int index, T value) current, (int index, T value) next)> TripletsWithIndex<T>(this IReadOnlyList<T> list, bool closedLoop = false)
    {
        foreach (var w in list.BatchsWithIndex(3, closedLoop ? BatchingMode.ClosedLoop : BatchingMode.Normal))
            yield return ((w[0].index, w[0].element), (w[1].index, w[1].element), (w[2].index, w[2].element));
    }

    /// <summary>(index, item) from the first on; the count is read at every step, so appended items are visited.</summary>
    public static IEnumerable<(int index, T value)> WithIndex<T>(this IReadOnlyList<T> list)
    {
        for (int i = 0; i < list.Count; i++) yield return (i, list[i]);
    }

    public static IEnumerable<(int index, T value)> WithIndexReadonly<T>(this IReadOnlyList<T> list)
    {
        for (int i = 0; i < list.Count; i++) yield return (i, list[i]);
    }

    /// <summary>(index, item) from the last down; the count is read once, at the first step.</summary>
    public static IEnumerable<(int index, T value)> WithIndexInversed<T>(this IReadOnlyList<T> list)
    {
        int count = list.Count;
        for (int i = count - 1; i >= 0; i--) yield return (i, list[i]);
    }

    public static IEnumerable<T> Inversed<T>(this IReadOnlyList<T> list)
    {
        int count = list.Count;
        for (int i = count - 1; i >= 0; i--) yield return list[i];
    }

    /// <summary>Exactly <paramref name="count"/> items from <paramref name="index"/> on; outside the list defaults, or wrapped with <paramref name="closedLoop"/>.</summary>
    public static IEnumerable<T> Extract<T>(this IReadOnlyList<T> list, int index, int count, bool closedLoop = false)
    {
        for (int j = 0; j < count; j++)
        {
            int p = index + j;
            int n = list.Count;
            if (p >= 0 && p < n) yield return list[p];
            else if (closedLoop && n > 0) yield return list[CircularModulo(p, n)];
            else yield return default!;
        }
    }

    /// <summary>A pass-through walk: callers get the items, never the collection.</summary>
    public static IEnumerable<T> Enumerate<T>(this IEnumerable<T> list)
    {
        foreach (var item in list) yield return item;
    }

    public static IEnumerable<T> Enumerate<T>(this IEnumerable<T> list, int count)
    {
        if (count < 1) yield break;
        int yielded = 0;
        foreach (var item in list)
        {
            yield return item;
            if (++yielded >= count) yield break;
        }
    }

    public static IEnumerable<T> EnumerateFrom<T>(this IEnumerable<T> list, int fromIndex)
    {
        int position = 0;
        foreach (var item in list)
        {
            if (position >= fromIndex) yield return item;
            position++;
        }
    }
}
