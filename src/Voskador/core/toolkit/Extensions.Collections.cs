/*
 * Adds extension methods to lists, sets, sequences, enums, scenes and tasks. Reads from an empty
 * list give default(T) rather than an exception, so a caller cannot tell that from a stored
 * default. The stepping overloads that take an element look it up with IndexOfElement, which gives
 * −1 for an absent one. Unseeded picks and shuffles advance the shared EngineRandom sequence,
 * seeded picks go through RandomUtils, and the seeded shuffle swaps the shared state in and out
 * around the plain one. The time-out methods race a task against a delay and throw when the delay
 * wins.
 */
using engine;

namespace voskador.core;

/// <summary>Generic list operations: access with defaults, stepping, random picks, edits, folds and time-outs.</summary>
public static partial class Extensions
{
    // ------------------------------------------------------------------ access

    public static T First<T>(this IReadOnlyList<T> list) => list.Count == 0 ? default! : list[0];

    public static T Last<T>(this IReadOnlyList<T> list) => list.Count == 0 ? default! : list[list.Count - 1];

    /// <summary>
    /// Both bounds are tested before the read, so a negative or too large index gives false and
    /// never reaches the indexer. The result tells a missing entry from a stored default, which
    /// First and Last cannot.
    /// </summary>
    public static bool TryGetValue<T>(this IReadOnlyList<T> list, int index, out T value)
    {
        if (index >= 0 && index < list.Count) { value = list[index]; return true; }
        value = default!;
        return false;
    }

    /// <summary>The element nearest to (n − 1) × <paramref name="floatingIndex"/>, a tie going to the even position.</summary>
    public static T GetFromNormalizedIndex<T>(this IReadOnlyList<T>? list, float floatingIndex)
    {
        if (list is null || list.Count == 0) return default!;
        // Positions run from 0 to Count − 1, so floatingIndex belongs in 0 to 1; it is not clamped
        // here. With 4 elements 0.5 gives 1.5, which rounds to position 2; with 2 elements it
        // gives 0.5, which rounds to 0.
        float x = (list.Count - 1) * floatingIndex;
        return list[(int)Math.Round((double)x, MidpointRounding.ToEven)];
    }

    /// <summary>
    /// Linear search with the type's default equality, which copes with null elements. The first
    /// match wins, so stepping from a value that occurs twice starts at its first position.
    /// </summary>
    private static int IndexOfElement<T>(IReadOnlyList<T> list, T element)
    {
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
            if (cmp.Equals(list[i], element)) return i;
        return -1;
    }

    // ------------------------------------------------------------------ clamped stepping

    public static T Next<T>(this IReadOnlyList<T> list, int index)
    {
        int n = list.Count;
        if (n == 0) return default!;
        // The last index stays where it is: with 3 elements 1 gives 2, and 2 gives 2 again. An
        // index of −1 gives the first element.
        return list[index < n - 1 ? index + 1 : index];
    }

    public static T Next<T>(this IReadOnlyList<T> list, int index, out int nextIndex)
    {
        int n = list.Count;
        // Computed before the empty test because the out parameter must be set on every path. For
        // an empty list it is no usable position.
        nextIndex = index < n - 1 ? index + 1 : index;
        return n == 0 ? default! : list[nextIndex];
    }

    /// <summary>
    /// An absent element comes in as −1 and so yields the first entry. On a list of int, an int
    /// argument binds to the index overload instead, because C# prefers the more specific
    /// parameter.
    /// </summary>
    public static T Next<T>(this IReadOnlyList<T> list, T element) => list.Next(IndexOfElement(list, element));

    public static T Next<T>(this IReadOnlyList<T> list, T element, out int nextIndex) =>
        list.Next(IndexOfElement(list, element), out nextIndex);

    public static T Previous<T>(this IReadOnlyList<T> list, int index)
    {
        if (list.Count == 0) return default!;
        // Stops at the front: 2 gives 1, while 0 and anything negative give 0, so an absent
        // element passed on as −1 also lands on the first entry.
        return list[index >= 1 ? index - 1 : 0];
    }

    public static T Previous<T>(this IReadOnlyList<T> list, int index, out int previousIndex)
    {
        // An empty list reports 0 or index − 1 here although there is no such element; only the
        // returned default(T) is meaningful then.
        previousIndex = index >= 1 ? index - 1 : 0;
        return list.Count == 0 ? default! : list[previousIndex];
    }

    public static T Previous<T>(this IReadOnlyList<T> list, T element) => list.Previous(IndexOfElement(list, element));

    public static T Previous<T>(this IReadOnlyList<T> list, T element, out int previousIndex) =>
        list.Previous(IndexOfElement(list, element), out previousIndex);

    // ------------------------------------------------------------------ circular stepping

    public static T GetNextCircular<T>(this IReadOnlyList<T> list, int index)
    {
        int n = list.Count;
        // The remainder wraps the end to the front: with 4 elements 3 gives 4 % 4 = 0. The index
        // must be −1 or more, since a C# remainder keeps the sign of a negative left side.
        return n == 0 ? default! : list[(index + 1) % n];
    }

    public static T GetNextCircular<T>(this IReadOnlyList<T> list, int index, out int nextIndex)
    {
        int n = list.Count;
        // The empty list is answered first because % 0 would throw; −1 marks that there is no
        // position.
        if (n == 0) { nextIndex = -1; return default!; }
        nextIndex = (index + 1) % n;
        return list[nextIndex];
    }

    public static T GetNextCircular<T>(this IReadOnlyList<T> list, T item)
    {
        int n = list.Count;
        // An absent item is −1, and −1 + 1 makes 0, so the walk starts at the first element.
        return n == 0 ? default! : list[(IndexOfElement(list, item) + 1) % n];
    }

    /// <summary>
    /// The NextCircular overloads are second names that only forward, so a change in
    /// GetNextCircular reaches both.
    /// </summary>
    public static T NextCircular<T>(this IReadOnlyList<T> list, int index) => list.GetNextCircular(index);
    public static T NextCircular<T>(this IReadOnlyList<T> list, int index, out int nextIndex) => list.GetNextCircular(index, out nextIndex);
    public static T NextCircular<T>(this IReadOnlyList<T> list, T item) => list.GetNextCircular(item);

    public static T GetPreviousCircular<T>(this IReadOnlyList<T> list, int index)
    {
        int n = list.Count;
        // The added n and second remainder bring a negative remainder back into range: with 4
        // elements index 0 gives −1, then 3, then 3; index 2 gives 1, then 5, then 1.
        return n == 0 ? default! : list[((index - 1) % n + n) % n];
    }

    public static T GetPreviousCircular<T>(this IReadOnlyList<T> list, int index, out int previousIndex)
    {
        int n = list.Count;
        if (n == 0) { previousIndex = -1; return default!; }
        previousIndex = ((index - 1) % n + n) % n;
        return list[previousIndex];
    }

    public static T PreviousCircular<T>(this IReadOnlyList<T> list, int index) => list.GetPreviousCircular(index);
    public static T PreviousCircular<T>(this IReadOnlyList<T> list, int index, out int previousIndex) => list.GetPreviousCircular(index, out previousIndex);
    public static T PreviousCircular<T>(this IReadOnlyList<T> list, T item) => list.GetPreviousCircular(IndexOfElement(list, item));

    // ------------------------------------------------------------------ random picks

    public static T GetRandom<T>(this IReadOnlyList<T> list)
    {
        int n = list.Count;
        // An empty list returns without drawing, so the shared sequence does not advance. Using
        // the draw directly as an index relies on the bound n being excluded.
        return n == 0 ? default! : list[EngineRandom.Range(0, n)];
    }

    public static T GetRandom<T>(this IReadOnlyList<T> list, out int index)
    {
        int n = list.Count;
        if (n == 0) { index = -1; return default!; }
        index = EngineRandom.Range(0, n);
        return list[index];
    }

    /// <summary>A repeatable pick: the same seed and count always give the same position.</summary>
    public static T GetRandom<T>(this IReadOnlyList<T> list, int seed)
    {
        int n = list.Count;
        // The seed alone drives this draw, so repeated calls with one seed on an unchanged list
        // return the same element rather than a series.
        return n == 0 ? default! : list[RandomUtils.Range(seed, 0, n)];
    }

    public static T GetRandom<T>(this IReadOnlyList<T> list, int seed, out int index)
    {
        int n = list.Count;
        if (n == 0) { index = -1; return default!; }
        index = RandomUtils.Range(seed, 0, n);
        return list[index];
    }

    /// <summary>Fisher–Yates from the end on the global generator: n − 1 draws, the first with bound n.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int k = list.Count;
        while (k > 1)
        {
            // Drawn before k drops, so the slot being filled can also be chosen and an element may
            // stay in place. For 4 elements the bounds are 4, 3 and 2, filling positions 3, 2 and
            // 1.
            int j = EngineRandom.Range(0, k);
            k--;
            (list[j], list[k]) = (list[k], list[j]);
        }
    }

    /// <summary>A repeatable shuffle that leaves the global sequence where it was.</summary>
    public static void Shuffle<T>(this IList<T> list, int seed)
    {
        // Pushed before the try, so the finally pops only a state that was really pushed. The pop
        // also runs when the shuffle throws, for example on a list that refuses writes.
        RandomUtils.PushState(seed);
        try { list.Shuffle(); }
        finally { RandomUtils.PopState(); }
    }

    // ------------------------------------------------------------------ editing

    public static T Pick<T>(this IList<T> list, int index)
    {
        if (index < 0 || index >= list.Count) return default!;
        // Read before the removal, as afterwards the index names the following element.
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    public static T Pick<T>(this IList<T> list, T element)
    {
        // The list's own IndexOf decides equality. The caller gets back the argument it passed,
        // which may be a different but equal instance from the one removed.
        int i = list.IndexOf(element);
        if (i < 0) return default!;
        list.RemoveAt(i);
        return element;
    }

    public static T Pick<T>(this IList<T> list, Predicate<T>? predicate)
    {
        if (predicate is null) return default!;
        // Returns straight after the first removal, so the loop never goes on over a list whose
        // positions have shifted.
        for (int i = 0; i < list.Count; i++)
            if (predicate(list[i])) return list.Pick(i);
        return default!;
    }

    /// <summary>Moves an element; <paramref name="newIndex"/> counts positions after the removal. Out-of-range indexes change nothing.</summary>
    public static void Move<T>(this IList<T> list, int oldIndex, int newIndex)
    {
        int n = list.Count;
        if (oldIndex < 0 || oldIndex >= n) return;
        // Tested before removing, so a bad target never loses the element.
        if (newIndex < 0 || newIndex > n - 1) return;
        // For A, B, C, D a move from 0 to 2 first leaves B, C, D and then inserts to give B, C, A,
        // D. Target n − 1 is allowed because it appends to the shortened list.
        var element = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(newIndex, element);
    }

    /// <summary>
    /// Each argument removes at most one occurrence, so a value listed twice takes out two.
    /// </summary>
    public static void Remove<T>(this ICollection<T> collection, params T[] toRemove)
    {
        foreach (var item in toRemove) collection.Remove(item);
    }

    public static void RemoveAll<T>(this IList<T> list, IEnumerable<T> values)
    {
        // Each entry of values takes out only the first match: 1, 1, 2 with a single 1 leaves 1,
        // 2. The sequence must not read from the list itself, as the list changes during the walk.
        foreach (var value in values)
        {
            int i = list.IndexOf(value);
            if (i >= 0) list.RemoveAt(i);
        }
    }

    /// <summary>Keeps the first occurrence of every value, in order.</summary>
    public static void RemoveDuplicates<T>(this IList<T> list)
    {
        var cmp = EqualityComparer<T>.Default;
        for (int a = 0; a < list.Count; a++)
        {
            int i = a + 1;
            while (i < list.Count)
            {
                // After a removal the next element slides into position i, so i advances only when
                // nothing was removed; otherwise the second of two adjacent duplicates would be
                // skipped. Every pair may be compared, so the cost grows with the square of the
                // length.
                if (cmp.Equals(list[a], list[i])) list.RemoveAt(i);
                else i++;
            }
        }
    }

    public static bool AddRange<T>(this HashSet<T> set, IEnumerable<T> elements)
    {
        bool added = false;
        // The |= operator evaluates its right side even when added is already true. A
        // short-circuiting || would stop adding after the first new element.
        foreach (var e in elements) added |= set.Add(e);
        return added;
    }

    /// <summary>Consumes the enumerator to its end without releasing it; its owner does.</summary>
    public static bool AddRange<T>(this HashSet<T> set, IEnumerator<T> elements)
    {
        bool added = false;
        while (elements.MoveNext()) added |= set.Add(elements.Current);
        return added;
    }

    public static List<T> Copy<T>(this IReadOnlyList<T> list)
    {
        // A shallow copy: later edits to either list leave the other alone, but reference elements
        // are shared.
        var copy = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++) copy.Add(list[i]);
        return copy;
    }

    // ------------------------------------------------------------------ iteration

    /// <summary>Walks the whole sequence, also without an action (its side effects still happen).</summary>
    public static void ForEach<T>(this IEnumerable<T> e, Action<T>? f)
    {
        foreach (var item in e) f?.Invoke(item);
    }

    public static V Fold<T, V>(this IEnumerable<T> list, V initialValue, Func<V, T, V>? foldMethod)
    {
        // Without a method the sequence is not even enumerated. Otherwise each result feeds the
        // next call: 1, 2, 3 summed from 10 passes through 11 and 13 to 16.
        if (foldMethod is null) return initialValue;
        var acc = initialValue;
        foreach (var item in list) acc = foldMethod(acc, item);
        return acc;
    }

    /// <summary>The same fold over an indexed list, walked by index so that it allocates nothing.</summary>
    public static V Fold<T, V>(this IReadOnlyList<T> list, V initialValue, Func<V, T, V>? foldMethod)
    {
        if (foldMethod is null) return initialValue;
        var acc = initialValue;
        // The count is read at each step, so items appended by the fold method are folded too.
        for (int i = 0; i < list.Count; i++) acc = foldMethod(acc, list[i]);
        return acc;
    }

    public static void Deconstruct<K, V>(this KeyValuePair<K, V> tuple, out K key, out V value)
    {
        key = tuple.Key;
        value = tuple.Value;
    }

    // ------------------------------------------------------------------ enumerations

    /// <summary>The declared value after this one, wrapping; an undeclared value gives the first.</summary>
    public static T NextValue<T>(this Enum value) where T : struct, Enum
    {
        // GetValues sorts by unsigned binary value, so the order follows the numbers and not the
        // source text. T appears only in the return type, so callers must name it, and it must be
        // the enum's own type.
        var values = Enum.GetValues(value.GetType());
        int index = -1;
        for (int i = 0; i < values.Length; i++)
            if (value.Equals(values.GetValue(i))) { index = i; break; }
        // With three values, index 2 gives 3 % 3 = 0 and wraps; an index still at −1 gives 0.
        return (T)values.GetValue((index + 1) % values.Length)!;
    }

    // ------------------------------------------------------------------ scenes

    /// <summary>The first component of type T in the scene's hierarchies, root by root; null when none.</summary>
    public static T? FindObjectOfType<T>(this Scene scene, bool includeInactive = false) where T : class
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // An inactive root is skipped with its whole hierarchy; the same flag then governs the
            // search below the active ones.
            if (!includeInactive && !root.ActiveSelf) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(this Scene scene, bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!includeInactive && !root.ActiveSelf) continue;
            // One buffer serves all roots. This relies on the call replacing its contents, since
            // leftovers would be added to the results again.
            root.GetComponentsInChildren(buffer, includeInactive);
            results.AddRange(buffer);
        }
        return results;
    }

    /// <summary>Sets every root object of a loaded scene active or inactive; a scene not loaded is left alone.</summary>
    public static void SetActive(this Scene scene, bool active)
    {
        // An extension method can be called on null, so the null test comes before the property
        // read.
        if (scene is null || !scene.IsLoaded) return;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].SetActive(active);
    }

    // ------------------------------------------------------------------ time-outs

    public static Task<T> WithTimeout<T>(this Task<T> task, float timeout) => StartWithTimeout(task, timeout);

    /// <summary>
    /// Races the task against a real-time delay, the delay counting first when both have ended.
    /// Neither is stopped: the task runs on after a time-out and its outcome is dropped.
    /// </summary>
    public static async Task<T> StartWithTimeout<T>(this Task<T> task, float timeout)
    {
        var delay = TimeOutTask<T>(timeout);
        // WhenAny prefers the earlier argument when both are already complete, so swapping them
        // would let a finished task win a tie.
        var first = await Task.WhenAny(delay, task);
        if (ReferenceEquals(first, delay)) throw new TimeoutException();
        // The task has ended by now, so this only unwraps its result or rethrows its own exception
        // or cancellation.
        return await task;
    }

    /// <summary>
    /// Gives the delay the same Task&lt;T&gt; type as the raced task. Its default(T) never reaches
    /// the caller of StartWithTimeout, which throws when this task wins.
    /// </summary>
    internal static async Task<T> TimeOutTask<T>(float timeout)
    {
        await TimeOutTask(timeout);
        return default!;
    }

    /// <summary>Completes after the given seconds of real time, whatever the time scale and pauses; 0 is already complete.</summary>
    public static Task TimeOutTask(float timeout) => Wait.RealtimeSeconds(timeout);
}
