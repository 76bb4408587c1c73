namespace voskador.core;

/// <summary>Index sequences, number ranges, index tests and clamps, and wrapping arithmetic.</summary>
public static partial class Extensions
{
    public static bool IsNullOrEmpty<T>(this IReadOnlyCollection<T>? collection) => collection is null || collection.Count == 0;

    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    /// <summary>0, 1, ... while below Count + <paramref name="add"/>; the count is read at every step.</summary>
    public static IEnumerable<int> Indexes<T>(this IReadOnlyCollection<T> collection, int add = 0)
    {
        for (int i = 0; i < collection.Count + add; i++) yield return i;
    }

    public static IEnumerable<int> IndexesInversed<T>(this IReadOnlyCollection<T> collection)
    {
        int count = collection.Count;
        for (int i = count - 1; i >= 0; i--) yield return i;
    }

    public static bool IsInRange<T>(this int value, IReadOnlyCollection<T>? collection) => collection is not null && value >= 0 && value < collection.Count;

    public static bool IsInRange(this int value, int max) => value >= 0 && value < max;

    public static bool IsInRange(this int value, int min, int max) => value >= min && value < max;

    public static bool IsLastIndex<T>(this int value, IReadOnlyCollection<T> collection) => collection.Count == value + 1;

    /// <summary>Clamps an index into the collection; an empty collection gives −1 for a non-negative index.</summary>
    public static int Clamp<T>(this int i, IReadOnlyCollection<T> c) => i < 0 ? 0 : i > c.Count - 1 ? c.Count - 1 : i;

    public static bool GetBit(this int value, int bitNumber) => (value & (1 << bitNumber)) != 0;

    /// <summary><paramref name="from"/>, from + step, ... while below <paramref name="to"/>.</summary>
    public static IEnumerable<int> Iterate(this int to, int from = 0, int step = 1)
    {
        if (to < from || step <= 0) throw new ArgumentOutOfRangeException(nameof(step), "bad bounds or step");
        for (int v = from; v < to; v += step) yield return v;
    }

    public static IEnumerable<int> Enumerate(this int to, int from = 0, int step = 1) => Iterate(to, from, step);

    /// <summary>from − step, from − 2·step, ... while not below <paramref name="to"/>.</summary>
    public static IEnumerable<int> InverseIterate(this int from, int to = 0, int step = 1)
    {
        if (from < to || step <= 0) throw new ArgumentOutOfRangeException(nameof(step), "bad bounds or step");
        for (int v = from - step; v >= to; v -= step) yield return v;
    }

    public static IEnumerable<int> InverseEnumerate(this int from, int to = 0, int step = 1) => InverseIterate(from, to, step);

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> (excluded), in either direction.</summary>
    public static IEnumerable<int> IterateTo(this int from, int to, int step = 1)
    {
        bool rangePositive = to - from >= 0;
        bool stepPositive = step >= 0;
        if (rangePositive != stepPositive) step = -step;
        if (from < to) for (int v = from; v < to; v += step) yield return v;
        else if (from > to) for (int v = from; v > to; v += step) yield return v;
    }

    public static IEnumerable<float> IterateTo(this float from, float to, float step = 1f)
    {
        bool rangePositive = to - from >= 0f;
        bool stepPositive = step >= 0f;
        if (rangePositive != stepPositive) step = -step;
        if (from < to) for (float v = from; v < to; v += step) yield return v;
        else if (from > to) for (float v = from; v > to; v += step) yield return v;
    }

    /// <summary><paramref name="stepCount"/> values from <paramref name="from"/> to <paramref name="to"/> by repeated addition.</summary>
    public static IEnumerable<float> IterateTo(this float from, float to, int stepCount)
    {
        if (stepCount == 0) yield break;
        float step = (to - from) / (stepCount - 1);
        float value = from;
        foreach (var _ in IterateTo(0, stepCount, 1))
        {
            yield return value;
            value += step;
        }
    }

    /// <summary>((i rem mod) + mod) rem mod; a modulus of 0 returns <paramref name="i"/>.</summary>
    public static int CircularModulo(this int i, int mod) => mod == 0 ? i : ((i % mod) + mod) % mod;

    /// <summary>Floating wrap into [0, mod); a modulus of 0 returns <paramref name="i"/> as the integer form does.</summary>
    public static float CircularModulo(this float i, float mod) => mod == 0f ? i : ((i % mod) + mod) % mod;

    public static int GetNextCircular(this int value, int range) => CircularModulo(value + 1, range);

    public static int GetPreviousCircular(this int value, int range) => CircularModulo(value - 1, range);

    /// <summary>Wraps into [lo, hi) with the bounds in either order; equal bounds return <paramref name="i"/>.</summary>
    public static float RangeModulo(this float i, float rangeStart, float rangeEnd)
    {
        float lo = MathF.Min(rangeStart, rangeEnd), hi = MathF.Max(rangeStart, rangeEnd);
        float w = hi - lo;
        if (w == 0f) return i;
        return lo + (w + (i - lo) % w) % w;
    }
}
