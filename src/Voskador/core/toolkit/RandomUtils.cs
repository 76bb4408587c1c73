using engine;

namespace voskador.core;

/// <summary>
/// Draws on the engine's global generator. The seeded forms save the generator's state, seed it, draw and
/// restore it, so one seed always gives one value and the unseeded stream goes on as if nothing had happened.
/// </summary>
public static partial class RandomUtils
{
    private static readonly Stack<EngineRandom.RandomState> states = new();

    // A scope left open by a failing caller must not leak into the next run.
    static RandomUtils() => EngineHost.RegisterReset(states.Clear);

    /// <summary>Digits user-name numbers are drawn from.</summary>
    [ProcessWide("the digits of user names, a table every draw shares")]
    public static string numbers = "0123456789";

    /// <summary>Number of states saved and not yet restored; 0 between operations.</summary>
    public static int PushedStateCount => states.Count;

    public static void PushState(int seed)
    {
        states.Push(EngineRandom.State);
        EngineRandom.InitState(seed);
    }

    public static void PopState()
    {
        if (states.Count > 0) EngineRandom.State = states.Pop();
    }

    /// <summary>A float in [0, 1], both ends included, repeatable for its seed.</summary>
    public static float Value(int seed)
    {
        PushState(seed);
        float v = EngineRandom.Value;
        PopState();
        return v;
    }

    /// <summary>A float between the bounds, both included; the bounds may come in either order.</summary>
    public static float Range(int seed, float minInclusive, float maxInclusive)
    {
        PushState(seed);
        float v = EngineRandom.Range(MathF.Min(minInclusive, maxInclusive), MathF.Max(minInclusive, maxInclusive));
        PopState();
        return v;
    }

    /// <summary>An int in [min, max); min when the two are equal.</summary>
    public static int Range(int seed, int minInclusive, int maxExclusive)
    {
        PushState(seed);
        int v = EngineRandom.Range(minInclusive, maxExclusive);
        PopState();
        return v;
    }

    public static float Sign(int seed)
    {
        PushState(seed);
        float v = Sign();
        PopState();
        return v;
    }

    public static float Sign() => 2 * EngineRandom.Range(0, 2) - 1;

    /// <summary>Distinct indexes below <paramref name="splitPool"/> in random order, at most <paramref name="count"/> of them.</summary>
    public static IEnumerable<int> DrawIndexes(int count, int splitPool)
    {
        if (splitPool < 0) throw new ArgumentOutOfRangeException(nameof(splitPool));
        int n = Math.Min(count, splitPool);
        var pool = new List<int>(splitPool);
        for (int i = 0; i < splitPool; i++) pool.Add(i);
        pool.Shuffle();
        for (int i = 0; i < n; i++) yield return pool[i];
    }

    /// <summary>One share per set, each at least the minimum; the shares never add up to more than the quantity.</summary>
    public static IEnumerable<int> SplitRandomly(int quantity, int setsCount, int minSplitQuantity = 0)
    {
        if (setsCount < 0) throw new ArgumentOutOfRangeException(nameof(setsCount));
        if (setsCount == 0) yield break;
        int min = minSplitQuantity;
        if ((long)min * setsCount > quantity) min = quantity / setsCount;
        int rest = Math.Max(0, quantity - min * setsCount);
        for (int i = 0; i < setsCount; i++)
        {
            int r = rest > 0 ? EngineRandom.Range(0, rest) : 0;
            rest -= r;
            yield return r + min;
        }
    }

    /// <summary>An item drawn with a chance proportional to its weight; the default when nothing is drawn.</summary>
    public static T WeightedRandom<T>(IEnumerable<(T, float)> enumerable)
    {
        float total = 0f;
        foreach (var pair in enumerable) total += pair.Item2;
        float r = EngineRandom.Range(0f, total);
        float sum = 0f;
        foreach (var pair in enumerable)
        {
            sum += pair.Item2;
            if (sum >= r) return pair.Item1;
        }
        return default!;
    }

    /// <summary>A declared value of the enumeration, chosen uniformly.</summary>
    public static T FromEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[EngineRandom.Range(0, values.Length)];
    }

    public static Color Color(int seed)
    {
        PushState(seed);
        var c = HtmlColors.Random;
        PopState();
        return c;
    }

    public static Color Color() => HtmlColors.Random;
}

/// <summary>Listing, drawing and stepping the declared values of an enumeration.</summary>
public static class EnumUtils
{
    public static T GetRandom<T>() where T : struct, Enum => RandomUtils.FromEnum<T>();

    /// <summary>A new list of the declared values, ascending by value taken as unsigned.</summary>
    public static List<T> GetValues<T>() where T : struct, Enum => new(Enum.GetValues<T>());

    /// <summary>The next declared value, wrapping from the last to the first; an undeclared value gives the first.</summary>
    public static T NextValue<T>(T status) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int index = -1;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < values.Length; i++)
            if (cmp.Equals(values[i], status)) { index = i; break; }
        return values[(index + 1) % values.Length];
    }
}
