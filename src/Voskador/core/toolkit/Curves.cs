/*
 * Holds values along a float axis and reads them back at an arbitrary position, either blended or
 * picked. Curve keeps its points in ascending time, and each change made through it ends in
 * Refresh, which brings the cached bounds and, on request, the tangents up to date; Evaluate then
 * finds the surrounding segment and leaves the blend to the subclass for its value type. FloatList
 * does not blend: it returns the element whose key lies closest, and keeps keys and elements in
 * two parallel lists that must change together.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>A keyframe curve: points in time order, evaluated by clamped piecewise interpolation.</summary>
[Serializable]
public abstract class Curve<T>
{
    [Serializable]
    public class Point
    {
        public float time;
        public T value = default!;
        public T beforeTangent = default!;
        public T afterTangent = default!;

        public Point() { }

        public Point(float time, T value)
        {
            this.time = time;
            this.value = value;
        }
    }

    /// <summary>
    /// Read only when a point is added or removed, so switching it on leaves existing tangents as
    /// they are until the next such change.
    /// </summary>
    public bool computeTangents;
    [Serialized] private float minTime;
    [Serialized] private float maxTime;
    [Serialized] private float duration;
    [Serialized] private List<Point> points = new();
    [NonSerialized] private ReadOnlyCollection<Point>? pointsRO;

    protected Curve() { }

    public float MinTime => minTime;
    public float MaxTime => maxTime;
    public float Duration => duration;
    public int Count => points.Count;
    /// <summary>
    /// A live view made once: later additions and removals show through it. The points in it are
    /// mutable, and writing a time there bypasses both the ordering and Refresh.
    /// </summary>
    public IReadOnlyList<Point> Points => pointsRO ??= points.AsReadOnly();

    public T this[float time]
    {
        get => Evaluate(time);
        set => AddPoint(time, value);
    }

    /// <summary>
    /// Times before the first point give the first value and times past the last give the last
    /// value; an empty curve gives the default. Only values are blended, tangents play no part.
    /// With points (0, 10) and (2, 20), time 0.5 gives u = 0.25 and, in a FloatCurve, 12.5.
    /// </summary>
    public T Evaluate(float time)
    {
        if (points.Count == 0) return default!;
        if (time < points[0].time) return points[0].value;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            if (time == p.time) return p.value;
            if (time > p.time && time < q.time)
            {
                float span = q.time - p.time;
                float u = span == 0f ? 0f : ((time - p.time) / span).Clamp01();
                return Interpolate(p.value, q.value, u);
            }
        }
        return points[points.Count - 1].value;
    }

    /// <summary>Adds a point, or replaces the one at exactly that time; a time that is not a number adds nothing.</summary>
    public void AddPoint(float time, T value)
    {
        if (float.IsNaN(time)) return;
        var point = new Point(time, value);
        // The shortcut relies on maxTime being current, which Refresh ensures after each change.
        // The count is tested first because an empty curve reports 0 there, which would send a
        // first point at a negative time down the search path.
        if (points.Count == 0 || time > maxTime) points.Add(point);
        else
        {
            int i = 0;
            for (; i < points.Count; i++)
            {
                // The whole point object is replaced, so tangents stored on the old one go with
                // it.
                if (points[i].time == time) { points[i] = point; break; }
                if (points[i].time > time) { points.Insert(i, point); break; }
            }
            if (i == points.Count) points.Add(point);
        }
        Refresh();
    }

    public void RemovePoint(float time)
    {
        // Matches by exact float equality, so a time recomputed with a rounding difference removes
        // nothing.
        points.RemoveAll(p => p.time == time);
        Refresh();
    }

    private void Refresh()
    {
        if (points.Count == 0) minTime = maxTime = duration = 0f;
        else
        {
            minTime = points[0].time;
            maxTime = points[points.Count - 1].time;
            duration = maxTime - minTime;
        }
        if (computeTangents) RecomputeTangents();
    }

    private void RecomputeTangents()
    {
        // Each pass needs a following point, so the last point is not visited and keeps the
        // tangents it already had. Neighbouring times differ, since AddPoint replaces on an equal
        // time, which keeps the divisor from being zero.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p = points[i];
            var q = points[i + 1];
            p.afterTangent = ComputeTangent(p.value, q.value, q.time - p.time);
            p.beforeTangent = ComputeTangent(p.value, q.value, p.time - q.time);
        }
    }

    protected abstract T Interpolate(T a, T b, float t);

    protected abstract T ComputeTangent(T a, T b, float deltaTime);
}

[Serializable]
public class FloatCurve : Curve<float>, IAnimationCurve
{
    public FloatCurve() { }
    int IAnimationCurve.KeyCount => Count;
    float IAnimationCurve.LastKeyTime => Count == 0 ? 0f : Points[Count - 1].time;
    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t.Clamp01();
    protected override float ComputeTangent(float a, float b, float deltaTime) => (b - a) / deltaTime;
}

[Serializable]
public class Vector2Curve : Curve<Vector2>
{
    public Vector2Curve() { }
    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t.Clamp01();
    protected override Vector2 ComputeTangent(Vector2 a, Vector2 b, float deltaTime) => (b - a) / deltaTime;
}

[Serializable]
public class Vector3Curve : Curve<Vector3>
{
    public Vector3Curve() { }
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t.Clamp01();
    protected override Vector3 ComputeTangent(Vector3 a, Vector3 b, float deltaTime) => (b - a) / deltaTime;
}

/// <summary>Elements filed under float keys in key order, read by the closest key.</summary>
[Serializable]
public class FloatList<T>
{
    /// <summary>
    /// Entry i here is the key of entry i in elements; each insert or removal must touch both lists
    /// at the same index.
    /// </summary>
    [Serialized] private List<float> indexes = new();
    [Serialized] private List<T> elements = new();
    [NonSerialized] private ReadOnlyCollection<T>? elementsRO;

    public FloatList() { }

    /// <summary>Same keys and the same (shared) elements as <paramref name="other"/>.</summary>
    public FloatList(FloatList<T> other)
    {
        indexes = new List<float>(other.indexes);
        elements = new List<T>(other.elements);
    }

    public int Count => indexes.Count;

    public IReadOnlyList<T> Elements => elementsRO ??= elements.AsReadOnly();

    public T this[float value] => Get(value);

    /// <summary>Files the element after every key not greater than <paramref name="value"/>, so equal keys keep their order.</summary>
    public void Add(float value, T element)
    {
        int i = 0;
        while (i < indexes.Count && !(indexes[i] > value)) i++;
        indexes.Insert(i, value);
        elements.Insert(i, element);
    }

    /// <summary>
    /// Relies on ascending keys. With keys 0 and 10, value 4 picks index 0 (4 &lt; 6), while 5 is a
    /// tie and goes to the upper key. Values below the first key give index 0, those at or past the
    /// last key the last index. An empty list also gives 0, so the caller must check the bounds.
    /// </summary>
    private int ClosestIndex(float value)
    {
        if (indexes.Count < 2) return 0;
        for (int i = 0; i + 1 < indexes.Count; i++)
        {
            float a = indexes[i], b = indexes[i + 1];
            if (value >= b) continue;
            return value - a < b - value ? i : i + 1;
        }
        return indexes.Count - 1;
    }

    public T Get(float value)
    {
        int i = ClosestIndex(value);
        if (i < elements.Count) return elements[i];
        return elements.Count > 0 ? elements[elements.Count - 1] : default!;
    }

    /// <summary>
    /// Maps 0 to 1 onto the span from first to last key, not onto element positions: with keys 10,
    /// 12 and 30, 0.5 becomes 20 and picks the element at 12.
    /// </summary>
    public T GetNormalized(float normalizedValue)
    {
        float first = indexes.Count > 0 ? indexes[0] : 0f;
        float last = indexes.Count > 0 ? indexes[indexes.Count - 1] : 0f;
        float t = normalizedValue.Clamp01();
        return Get(first + t * (last - first));
    }

    public void Remove(T element)
    {
        // Takes out the first equal element only; the same element filed under a higher key stays.
        int i = elements.IndexOf(element);
        if (i < 0) return;
        indexes.RemoveAt(i);
        elements.RemoveAt(i);
    }

    public void RemoveAll(Func<T, bool>? predicate)
    {
        if (predicate is null) return;
        var hits = new List<int>();
        for (int i = 0; i < elements.Count; i++)
            if (predicate(elements[i])) hits.Add(i);
        // Goes from the back so that the indexes still to be removed stay valid: with hits 1 and
        // 3, removing 1 first would shift the other to 2.
        for (int h = hits.Count - 1; h >= 0; h--)
        {
            indexes.RemoveAt(hits[h]);
            elements.RemoveAt(hits[h]);
        }
    }

    public void Clear()
    {
        indexes.Clear();
        elements.Clear();
    }
}
