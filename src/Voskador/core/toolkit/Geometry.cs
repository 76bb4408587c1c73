using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>Flat polygons in the horizontal plane built from edge lengths (angles in degrees).</summary>
public static class Geometry
{
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;
    private const float DegreesPerRadian = 57.29578f;

    // Rounding on degenerate shapes can push a cosine or sine just outside [-1, 1]; acos and asin would give NaN.
    private static float SafeAcos(float x) => MathF.Acos(x.Clamp(-1f, 1f));
    private static float SafeAsin(float x) => MathF.Asin(x.Clamp(-1f, 1f));

    /// <summary>The angle between the two adjacent sides; 0 when a side has no length.</summary>
    public static float LawOfCosine_AngleFromEdges(float adjacent1, float adjacent2, float opposite)
    {
        float denominator = 2f * adjacent1 * adjacent2;
        if (denominator == 0f) return 0f;
        return SafeAcos((adjacent1 * adjacent1 + adjacent2 * adjacent2 - opposite * opposite) / denominator) * DegreesPerRadian;
    }

    /// <summary>True when the longest length is at most the sum of the others (true for an empty list).</summary>
    public static bool IsValidPolygon(IReadOnlyList<float> lengths)
    {
        if (lengths.Count == 0) return true;
        float sum = 0f, longest = float.MinValue;
        for (int i = 0; i < lengths.Count; i++)
        {
            sum += lengths[i];
            longest = MathF.Max(longest, lengths[i]);
        }
        return longest <= sum - longest;
    }

    /// <summary>Three edges give a polygon; fewer cannot close one.</summary>
    private static bool CanBuild(IReadOnlyList<float> edges) => edges.Count >= 3 && IsValidPolygon(edges);

    private static Vector3 RotateAboutUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));

    /// <summary>The four corners of a triangle traced from <paramref name="position"/>; the last closes it.</summary>
    public static Vector3[] GenerateTriangleFromEdges(Vector3 position, Vector3 direction, IReadOnlyList<float> edges)
    {
        float a = edges[0], b = edges[1], c = edges[2];
        float alpha = LawOfCosine_AngleFromEdges(a, b, c);
        float beta = LawOfCosine_AngleFromEdges(b, c, a);
        var c0 = position;
        var c1 = c0 + direction * a;
        var d1 = RotateAboutUp(direction, 180f - alpha);
        var c2 = c1 + d1 * b;
        var d2 = RotateAboutUp(d1, 180f - beta);
        var c3 = c2 + d2 * c;
        return new[] { c0, c1, c2, c3 };
    }

    /// <summary>A seeded fan of triangles with the given edges, or null for edges that cannot close a polygon.</summary>
    public static List<Vector3>? GeneratePolygonFromEdges(Vector3 position, IReadOnlyList<float> edges, int seed)
    {
        if (!CanBuild(edges)) return null;
        var lengths = new List<float>(edges.Count);
        for (int i = 0; i < edges.Count; i++) lengths.Add(edges[i]);
        var p = position;
        var d = new Vector3(0, 0, 1);
        int k = 0;
        var triangles = new List<Vector3[]>();
        while (lengths.Count > 2)
        {
            if (lengths.Count == 3)
            {
                triangles.Add(GenerateTriangleFromEdges(p, d, lengths));
                break;
            }
            float a = lengths[0], b = lengths[1];
            float s = 0f, m = float.MinValue;
            for (int i = 2; i < lengths.Count; i++) { s += lengths[i]; m = MathF.Max(m, lengths[i]); }
            float v = RandomUtils.Value(unchecked(seed + seed * k));
            float lo = MathF.Max(MathF.Abs(a - b), 2f * m - s);
            float hi = MathF.Min(s, a + b);
            float g = lo + (hi - lo) * v;
            var triangleEdges = new[] { a, b, g };
            if (!IsValidPolygon(triangleEdges)) return null;
            var t = GenerateTriangleFromEdges(p, d, triangleEdges);
            triangles.Add(t);
            lengths.RemoveRange(0, 2);
            lengths.Insert(0, g);
            p = t[3];
            var diagonal = t[2] - t[0];
            float length = diagonal.Length();
            d = length <= 1e-5f ? Vector3.Zero : diagonal / length;
            k++;
        }
        var result = new List<Vector3> { position };
        foreach (var t in triangles) { result.Add(t[1]); result.Add(t[2]); }
        result.Add(triangles[^1][3]);
        return result;
    }

    /// <summary>Half the central angle of a chord, in degrees.</summary>
    public static float GetCircleChordAngle(float radius, float chord) =>
        radius == 0f ? 0f : (HalfPi - SafeAcos(chord / (2f * radius))) * DegreesPerRadian;

    /// <summary>The corners of the polygon whose corners all lie on one circle, or null.</summary>
    public static List<Vector3>? GenerateCyclicPolygonFromEdges(Vector3 position, IReadOnlyList<float> edges)
    {
        if (!CanBuild(edges)) return null;
        float r = FindRadiusOfCyclicPolygon(edges);
        var d = new Vector3(-1, 0, 0);
        var p = position;
        var result = new List<Vector3> { position };
        for (int i = 0; i < edges.Count; i++)
        {
            float e = edges[i];
            float h = GetCircleChordAngle(r, e);
            var half = RotateAboutUp(d, h);
            d = RotateAboutUp(half, h);
            p += half * e;
            result.Add(p);
        }
        return result;
    }

    /// <summary>The radius of the circle through every corner, found by bisection; 0 for edges that cannot close a polygon.</summary>
    public static float FindRadiusOfCyclicPolygon(IReadOnlyList<float> edges) => FindRadiusOfCyclicPolygon(edges, out _);

    internal static float FindRadiusOfCyclicPolygon(IReadOnlyList<float> edges, out int tries)
    {
        tries = 0;
        if (!CanBuild(edges)) return 0f;
        float longest = float.MinValue, sum = 0f;
        for (int i = 0; i < edges.Count; i++) { longest = MathF.Max(longest, edges[i]); sum += edges[i]; }
        float lo = longest / 2f, hi = sum / 2f;
        float r = 0f;
        for (tries = 1; tries <= 1001; tries++)
        {
            r = (lo + hi) / 2f;
            float s = 0f;
            for (int i = 0; i < edges.Count; i++) s += 2f * SafeAsin(edges[i] / 2f / r);
            s /= TwoPi;
            if (MathF.Abs(1f - s) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(s), 1f), 8f * float.Epsilon)) return r;
            if (s < 1f) hi = r; else lo = r;
        }
        tries = 1001;
        return r;
    }
}

/// <summary>A position with a rotation, and the axes the rotation gives.</summary>
[Serializable]
public struct OrientedPosition
{
    public Vector3 position;
    public Quaternion rotation;

    public OrientedPosition(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>Faces <paramref name="normal"/> with the world up axis as up hint.</summary>
    public OrientedPosition(Vector3 position, Vector3 normal)
    {
        this.position = position;
        rotation = MathUtil.LookRotation(normal, Vector3.UnitY);
    }

    public static OrientedPosition zero => new(Vector3.Zero, Quaternion.Identity);

    public readonly Vector3 Forward => Vector3.Transform(new Vector3(0, 0, 1), rotation);
    public readonly Vector3 Normal => Forward;
    public readonly Vector3 Right => Vector3.Transform(new Vector3(1, 0, 0), rotation);
    public readonly Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), rotation);
    public readonly Vector3 Down => Vector3.Transform(new Vector3(0, -1, 0), rotation);
    public readonly Vector3 Left => Vector3.Transform(new Vector3(-1, 0, 0), rotation);
    public readonly Vector3 Back => Vector3.Transform(new Vector3(0, 0, -1), rotation);
}
