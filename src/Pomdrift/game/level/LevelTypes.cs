using pomdrift.game.tubes;

namespace pomdrift.game.level;

public enum LevelDirection { forward = 0, backward = 1 }

public enum ProbaMode { Points = 0, Position = 1 }

/// <summary>The window of column kept around a position p: [p + behind, p + ahead].</summary>
public struct LevelBuffer
{
    public float behind;
    public float ahead;

    public LevelBuffer(float behind, float ahead)
    {
        this.behind = behind;
        this.ahead = ahead;
    }

    public static LevelBuffer Default => new(-100f, 300f);
}

/// <summary>The stretch of column a level may show.</summary>
public struct LevelBounds : IEquatable<LevelBounds>
{
    public float minPosition;
    public float maxPosition;

    public LevelBounds(float minPosition, float maxPosition)
    {
        this.minPosition = minPosition;
        this.maxPosition = maxPosition;
    }

    public static LevelBounds Zero => new(0f, 0f);
    public static LevelBounds Forward => new(0f, float.PositiveInfinity);
    public static LevelBounds Backward => new(float.NegativeInfinity, 0f);

    public bool Equals(LevelBounds other) => minPosition.Equals(other.minPosition) && maxPosition.Equals(other.maxPosition);
    public override bool Equals(object? obj) => obj is LevelBounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(minPosition, maxPosition);
    public static bool operator ==(LevelBounds a, LevelBounds b) => a.Equals(b);
    public static bool operator !=(LevelBounds a, LevelBounds b) => !a.Equals(b);

    public override string ToString() => $"[{minPosition}, {maxPosition}]";
}

/// <summary>A category's weight factor at one score or position.</summary>
public class Probability
{
    public float value;
    public float probability;

    public Probability() { }

    public Probability(float value, float probability)
    {
        this.value = value;
        this.probability = probability;
    }
}

/// <summary>One tube category: its tubes and how likely it is along the run.</summary>
public class LDProbability
{
    public string name = "";
    public Tube.TubeFilter filter = new();
    public List<Tube> tubes = new();
    public List<Probability> probabilities = new();

    /// <summary>
    /// The category's weight at x for the tubes the filter accepts: the probability points interpolated at x
    /// (held flat before the first and after the last) times the number of accepted tubes.
    /// </summary>
    public float GetProbability(float x, Tube.TubeFilter candidates)
    {
        int n = 0;
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i] is { } t && candidates.Contains(t.description)) n++;
        if (n == 0) return 0f;
        return Factor(x) * n;
    }

    /// <summary>The probability points' value at x, without the tube count.</summary>
    public float Factor(float x)
    {
        int count = probabilities.Count;
        if (count == 0) return 0f;
        if (count == 1) return probabilities[0].probability;
        if (x < probabilities[0].value) return probabilities[0].probability;
        if (x > probabilities[count - 1].value) return probabilities[count - 1].probability;
        for (int i = 0; i + 1 < count; i++)
        {
            var a = probabilities[i];
            var b = probabilities[i + 1];
            if (a.value <= x && x <= b.value)
            {
                float span = b.value - a.value;
                float u = span == 0f ? 0f : Math.Clamp((x - a.value) / span, 0f, 1f);
                return a.probability + u * (b.probability - a.probability);
            }
        }
        return 0f;
    }

    /// <summary>Makes the filter the union of the tubes' descriptions and names the category after it.</summary>
    public void Refresh()
    {
        filter ??= new Tube.TubeFilter();
        filter.Clear();
        foreach (var t in tubes)
            if (t is not null) filter.Combine(t.description);
        name = filter.ToString();
    }

    public override string ToString() => name;
}
