/*
 * Builds a curve through or near a list of points and samples it by progression, a running
 * parameter that grows with the distance between points. UpdateControlPoints must come first: it
 * rebuilds the list, assigns progressions and adds a phantom point at each end. Evaluate then
 * picks one of four methods. Catmull–Rom and Kochanek–Bartels work on the four points around t,
 * the rounded corners on three, and the global Bézier on the whole list. With no control points,
 * each method returns the zero vector.
 */
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>
/// A smooth curve through 3D control points, evaluated by a global Bézier, smoothed corners, centripetal
/// Catmull–Rom or Kochanek–Bartels. A phantom point is kept one unit beyond each end.
/// </summary>
[Serializable]
public class Spline
{
    [Serializable]
    public class ControlPoint
    {
        public Vector3 position;
        public float progression;

        public ControlPoint() { }

        public ControlPoint(Vector3 position, float progression = 0f)
        {
            this.position = position;
            this.progression = progression;
        }

        /// <summary>
        /// Blends progression along with position, so a point cut from a segment still knows its
        /// place on the curve; the corner rounding relies on this.
        /// </summary>
        public static ControlPoint Lerp(ControlPoint a, ControlPoint b, float t)
        {
            t = t.Clamp01();
            return new ControlPoint(a.position + (b.position - a.position) * t, a.progression + (b.progression - a.progression) * t);
        }
    }

    public enum Method
    {
        Beziers = 0,
        DiscreteBezier = 1,
        CatmullRom = 2,
        KochanekBartels = 3,
    }

    public List<ControlPoint> controlPoints = new();
    /// <summary>
    /// Exponent on the distance between points: 0 spaces progressions evenly, 0.5 is centripetal, 1
    /// follows chord length. It is read while progressions are built, so a change shows only after
    /// the next UpdateControlPoints.
    /// </summary>
    public float alpha = 0.5f;
    /// <summary>
    /// Tension, bias and continuity shape the Kochanek–Bartels tangents and are read at each
    /// evaluation. With all three at 0, each tangent is half the vector between the neighbours on
    /// either side.
    /// </summary>
    public float tension;
    public float bias;
    public float continuity;
    public float range = 1f;
    /// <summary>
    /// Progression of the last real point, not a distance in world units unless alpha is 1.
    /// </summary>
    public float length;

    public void UpdateControlPoints(IReadOnlyList<Vector3> points)
    {
        controlPoints.Clear();
        if (points.Count < 2) return;
        for (int i = 0; i < points.Count; i++) controlPoints.Add(new ControlPoint(points[i]));
        RecomputeProgressions();
    }

    /// <summary>Uses each transform's world position at the call.</summary>
    public void UpdateControlPoints(IReadOnlyList<Transform> points)
    {
        var positions = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++) positions.Add(points[i].Position);
        UpdateControlPoints(positions);
    }

    /// <summary>
    /// Needs at least two points and a list without phantoms, since it adds a pair on each run; the
    /// caller clears the list and checks the count first.
    /// </summary>
    private void RecomputeProgressions()
    {
        float s = 0f;
        for (int i = 0; i + 1 < controlPoints.Count; i++)
        {
            var a = controlPoints[i];
            var b = controlPoints[i + 1];
            a.progression = s;
            // The squared distance to half of alpha equals the distance to alpha, without a square
            // root. Points 4 and then 9 apart, with alpha 0.5, get progressions 0, 2 and 5.
            s += MathF.Pow(Vector3.DistanceSquared(a.position, b.position), alpha / 2f);
            b.progression = s;
        }
        length = s;
        var first = controlPoints[0];
        var second = controlPoints[1];
        var last = controlPoints[^1];
        var beforeLast = controlPoints[^2];
        var lead = new ControlPoint(first.position - SafeNormalize(second.position - first.position), -1f);
        var trail = new ControlPoint(last.position - SafeNormalize(beforeLast.position - last.position), length + 1f);
        controlPoints.Insert(0, lead);
        controlPoints.Add(trail);
    }

    /// <summary>
    /// Coincident end points give a zero direction, so the phantom lands on the end point instead
    /// of at NaN.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l < 1e-5f ? Vector3.Zero : v / l;
    }

    public Vector3 Evaluate(float t, Method method = Method.CatmullRom) => method switch
    {
        Method.Beziers => EvaluateBezier(t),
        Method.DiscreteBezier => EvaluateBezierPartial(t),
        Method.KochanekBartels => EvaluateHermite(t),
        _ => EvaluateCatmullRom(t),
    };

    /// <summary>
    /// Intervals are half-open, so a duplicate point with a zero gap is skipped. The fallback 0 has
    /// no point before it, which makes TryWindow return false.
    /// </summary>
    private int GetIndex(float t)
    {
        for (int i = 0; i + 1 < controlPoints.Count; i++)
            if (controlPoints[i].progression <= t && t < controlPoints[i + 1].progression) return i;
        return 0;
    }

    private bool TryWindow(float t, out ControlPoint p0, out ControlPoint p1, out ControlPoint p2, out ControlPoint p3)
    {
        int i = GetIndex(t);
        p0 = p1 = p2 = p3 = null!;
        if (i - 1 < 0 || i + 2 >= controlPoints.Count) return false;
        (p0, p1, p2, p3) = (controlPoints[i - 1], controlPoints[i], controlPoints[i + 1], controlPoints[i + 2]);
        return true;
    }

    private Vector3 EvaluateCatmullRom(float t)
    {
        if (!TryWindow(t, out var c0, out var c1, out var c2, out var c3)) return Vector3.Zero;
        float t0 = c0.progression, t1 = c1.progression, t2 = c2.progression, t3 = c3.progression;
        // Here t lies between t1 and t2, so a1 and a3 extrapolate beyond their own segments.
        // Clamping in Remap would bend the curve.
        var a1 = Remap(t0, t1, c0.position, c1.position, t);
        var a2 = Remap(t1, t2, c1.position, c2.position, t);
        var a3 = Remap(t2, t3, c2.position, c3.position, t);
        var b1 = Remap(t0, t2, a1, a2, t);
        var b2 = Remap(t1, t3, a2, a3, t);
        return Remap(t1, t2, b1, b2, t);
    }

    private static Vector3 Remap(float a, float b, Vector3 p, Vector3 q, float t)
    {
        if (a == b || Vector3.DistanceSquared(p, q) < 9.99999944e-11f) return p;
        return p + (q - p) * ((t - a) / (b - a));
    }

    private Vector3 EvaluateHermite(float t)
    {
        if (!TryWindow(t, out var c0, out var c1, out var c2, out var c3)) return Vector3.Zero;
        float t1 = c1.progression, t2 = c2.progression;
        float u = t1 == t2 ? 0f : ((t - t1) / (t2 - t1)).Clamp01();
        float T = tension, B = bias, C = continuity;
        Vector3 p0 = c0.position, p1 = c1.position, p2 = c2.position, p3 = c3.position;
        // Tangents leaving p1 and arriving at p2. A tension of 1 makes both zero; a bias of 1
        // makes the outgoing one follow only p1 - p0 when the others are 0.
        var outgoing = 0.5f * (1 - T) * (1 + B) * (1 + C) * (p1 - p0) + 0.5f * (1 - T) * (1 - B) * (1 - C) * (p2 - p1);
        var incoming = 0.5f * (1 - T) * (1 + B) * (1 - C) * (p2 - p1) + 0.5f * (1 - T) * (1 - B) * (1 + C) * (p3 - p2);
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p1 + (3 * u2 - 2 * u3) * p2 + (u3 - 2 * u2 + u) * outgoing + (u3 - u2) * incoming;
    }

    /// <summary>The Bézier curve over every control point, phantoms included; an empty spline gives the zero vector.</summary>
    private Vector3 EvaluateBezier(float t)
    {
        if (controlPoints.Count == 0) return Vector3.Zero;
        // The phantoms are part of this curve, so t = 0 gives the leading phantom and t = length
        // the trailing one.
        float u = length == 0f ? 0f : (t / length).Clamp01();
        var points = new List<Vector3>(controlPoints.Count);
        for (int i = 0; i < controlPoints.Count; i++) points.Add(controlPoints[i].position);
        return DeCasteljau(u, points)[0];
    }

    /// <summary>
    /// Each round blends neighbours into a list one shorter until a single point is left. The
    /// caller's list is not modified, and must not be empty if a point is to be read from the
    /// result.
    /// </summary>
    private static List<Vector3> DeCasteljau(float u, List<Vector3> points)
    {
        u = u.Clamp01();
        while (points.Count >= 2)
        {
            var next = new List<Vector3>(points.Count - 1);
            for (int i = 0; i + 1 < points.Count; i++) next.Add(points[i] + (points[i + 1] - points[i]) * u);
            points = next;
        }
        return points;
    }

    private Vector3 EvaluateBezierPartial(float t)
    {
        for (int i = 0; i + 2 < controlPoints.Count; i++)
        {
            var c0 = controlPoints[i];
            var c1 = controlPoints[i + 1];
            var c2 = controlPoints[i + 2];
            float t0 = c0.progression, t1 = c1.progression, t2 = c2.progression;
            // Each corner owns the stretch between the midpoints of its two segments, measured in
            // progression.
            float m01 = (t0 + t1) / 2f, m12 = (t1 + t2) / 2f;
            // A t on a junction belongs to the window it ends; both windows give the same point there.
            if (!(m01 < t && t <= m12)) continue;
            // With range 0.5 and progressions 0, 2, 6, k is 0.75 and j 0.25: the curve is rounded
            // from 1.5 to 3 and straight on either side. Range 0 keeps the sharp corner.
            float k = (1f - range / 2f).Clamp01();
            float j = (range / 2f).Clamp01();
            if (t < t0 + (t1 - t0) * k)
                return c0.position + (c1.position - c0.position) * (t1 == t0 ? 0f : ((t - t0) / (t1 - t0)).Clamp01());
            if (t > t1 + (t2 - t1) * j)
                return c1.position + (c2.position - c1.position) * (t2 == t1 ? 0f : ((t - t1) / (t2 - t1)).Clamp01());
            var q0 = ControlPoint.Lerp(c0, c1, k);
            var q2 = ControlPoint.Lerp(c1, c2, j);
            float span = q2.progression - q0.progression;
            float u = span == 0f ? 0f : ((t - q0.progression) / span).Clamp01();
            float v = 1f - u;
            // A quadratic Bézier with the corner point as its handle; it meets the straight parts
            // along their own direction, so the join has no kink.
            return v * v * q0.position + 2f * v * u * c1.position + u * u * q2.position;
        }
        return Vector3.Zero;
    }
}
