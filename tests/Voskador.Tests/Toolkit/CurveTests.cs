/*
 * Checks keyed curves, a list looked up by nearest float key, and splines built from control
 * points. ZeroToTen supplies the curve for most of the float tests, while the others build what
 * they need, so no state passes between tests. Curves and lists are compared exactly, and computed
 * spline positions go through AssertNear because they carry rounding error.
 */
using System.Numerics;
using voskador.core;

namespace voskador.tests.toolkit;

public class CurveTests
{
    /// <summary>
    /// Rises by 5 per unit of time between its two points. A new curve is built on each call, so a
    /// test may edit its copy freely.
    /// </summary>
    private static FloatCurve ZeroToTen()
    {
        var c = new FloatCurve();
        c.AddPoint(0f, 0f);
        c.AddPoint(2f, 10f);
        return c;
    }

    /// <summary>
    /// Between points the value is linear: 0.5 / 2 * 10 = 2.5. Times outside the range take the
    /// nearest end value, and NaN takes the last one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 10f)]
    public void Float_curve_lookups(float time, float expected) => Assert.Equal(expected, ZeroToTen().Evaluate(time));

    [Fact]
    public void Empty_and_single_point_curves()
    {
        var empty = new Vector3Curve();
        Assert.Equal(Vector3.Zero, empty[4f]);
        Assert.Equal((0f, 0f, 0f), (empty.MinTime, empty.MaxTime, empty.Duration));
        var one = new Vector2Curve();
        // Assigning through the indexer adds a point, while reading through it evaluates the
        // curve.
        one[-3f] = Vector2.One;
        Assert.Equal((-3f, -3f), (one.MinTime, one.MaxTime));
        Assert.Equal(Vector2.One, one.Evaluate(-100f));
        Assert.Equal(Vector2.One, one.Evaluate(100f));
        var v3 = new Vector3Curve();
        v3.AddPoint(0f, Vector3.Zero);
        v3.AddPoint(1f, new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(1, 2, 3), v3.Evaluate(0.5f));
    }

    [Fact]
    public void Adding_and_removing_points()
    {
        var c = ZeroToTen();
        // The new point lands between the existing ones by time and overrides the interpolated
        // value, which was 5 there.
        c.AddPoint(1f, 7f);
        Assert.Equal(7f, c.Evaluate(1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Points.Select(p => p.time));
        c.AddPoint(2f, 20f); // replaces the last point
        c.AddPoint(1f, 8f);
        Assert.Equal(3, c.Count);
        Assert.Equal(20f, c.Evaluate(2f));
        Assert.Equal(8f, c.Evaluate(1f));
        // A NaN time has no place in the ordering, so the point is ignored and the count stays at
        // 3.
        c.AddPoint(float.NaN, 1f);
        Assert.Equal(3, c.Count);
        c.RemovePoint(5f);
        Assert.Equal(3, c.Count);
        c.RemovePoint(2f);
        Assert.Equal((0f, 1f, 1f), (c.MinTime, c.MaxTime, c.Duration));
        c.RemovePoint(0f);
        c.RemovePoint(1f);
        Assert.Equal((0f, 0f, 0f), (c.MinTime, c.MaxTime, c.Duration));
        // Points hands out the same object on each read, not a new copy.
        Assert.Same(c.Points, c.Points);
    }

    [Fact]
    public void Tangents_only_when_asked()
    {
        var off = ZeroToTen();
        Assert.Equal(0f, off.Points[0].afterTangent);
        var on = new FloatCurve { computeTangents = true };
        on.AddPoint(0f, 0f);
        on.AddPoint(2f, 10f);
        // The slope to the next point is (10 - 0) / (2 - 0) = 5, and the before tangent is its
        // negative. The last point has no next one, so both of its tangents are 0.
        Assert.Equal((5f, -5f), (on.Points[0].afterTangent, on.Points[0].beforeTangent));
        Assert.Equal((0f, 0f), (on.Points[1].afterTangent, on.Points[1].beforeTangent));
    }

    [Fact]
    public void Float_list_lookups()
    {
        var empty = new FloatList<string>();
        Assert.Null(empty.Get(3f));
        Assert.Null(empty.GetNormalized(0.5f));
        var single = new FloatList<string>();
        single.Add(4f, "x");
        Assert.Equal("x", single[-100f]);

        var l = new FloatList<string>();
        // Keys are added out of order on purpose: lookups and Elements follow key order, not the
        // order of adding.
        l.Add(10f, "ten");
        l.Add(0f, "zero");
        Assert.Equal("ten", l.Get(5f));   // midway goes to the later key
        Assert.Equal("zero", l.Get(4.9f));
        Assert.Equal("zero", l.Get(-3f));
        Assert.Equal("ten", l.Get(20f));
        Assert.Equal("zero", l.GetNormalized(-1f));
        Assert.Equal("ten", l.GetNormalized(2f));

        // Unlike a curve, the list keeps entries with equal keys, the later one after the earlier.
        l.Add(10f, "ten again");
        Assert.Equal(new[] { "zero", "ten", "ten again" }, l.Elements);
        l.Remove("absent");
        Assert.Equal(3, l.Count);
        l.RemoveAll(null);
        Assert.Equal(3, l.Count);
        // The copy has its own storage: removing from l leaves all three entries in it.
        var copy = new FloatList<string>(l);
        l.RemoveAll(s => s.StartsWith("ten"));
        Assert.Equal(new[] { "zero" }, l.Elements);
        Assert.Equal(3, copy.Count);
        copy.Remove("ten");
        Assert.Equal("ten again", copy.Get(10f));
    }

    [Fact]
    public void Spline_progressions_and_phantoms()
    {
        var s = new Spline();
        s.UpdateControlPoints(new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) });
        Assert.Equal(2f, s.length);
        // Each end gains a phantom point that mirrors its neighbour: 0 - (1 - 0) = -1 at the start
        // and 2 + (2 - 1) = 3 at the end. Their progressions fall outside 0 to length.
        Assert.Equal(new[] { -1f, 0f, 1f, 2f, 3f }, s.controlPoints.Select(p => p.progression));
        Assert.Equal(new Vector3(-1, 0, 0), s.controlPoints[0].position);
        Assert.Equal(new Vector3(3, 0, 0), s.controlPoints[^1].position);

        var far = new Spline();
        far.UpdateControlPoints(new List<Vector3> { Vector3.Zero, new(4, 0, 0) });
        // Progression is not plain distance: a gap of 4 counts as 2, its square root, and a gap of
        // 1 counts as 1.
        Assert.Equal(2f, far.length);

        s.UpdateControlPoints(new List<Vector3> { Vector3.One });
        Assert.Empty(s.controlPoints);
        Assert.Equal(2f, s.length);
    }

    [Fact]
    public void Spline_methods()
    {
        var s = new Spline();
        s.UpdateControlPoints(new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) });
        AssertNear(new Vector3(0.5f, 0, 0), s.Evaluate(0.5f));
        Assert.Equal(Vector3.Zero, s.Evaluate(2f));
        Assert.Equal(Vector3.Zero, s.Evaluate(-0.5f));
        AssertNear(new Vector3(1, 0, 0), s.Evaluate(1f, Spline.Method.KochanekBartels));
        // With this method the ends of the range map to the phantom points, -1 and 3, not to the
        // first and last real ones.
        AssertNear(new Vector3(-1, 0, 0), s.Evaluate(0f, Spline.Method.Beziers));
        AssertNear(new Vector3(3, 0, 0), s.Evaluate(2f, Spline.Method.Beziers));
        AssertNear(new Vector3(0.5f, 0, 0), s.Evaluate(0.5f, Spline.Method.DiscreteBezier));
        AssertNear(new Vector3(1.5f, 0, 0), s.Evaluate(1.5f, Spline.Method.DiscreteBezier));
        Assert.Equal(Vector3.Zero, s.Evaluate(2.6f, Spline.Method.DiscreteBezier));
        Assert.Equal(Vector3.Zero, new Spline().Evaluate(0.3f, Spline.Method.Beziers));

        var corner = new Spline();
        corner.UpdateControlPoints(new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1) });
        // The piece around the corner runs between the midpoints (0.5, 0, 0) and (1, 0, 0.5), with
        // the corner as control. Halfway, x is 0.25 * 0.5 + 0.5 * 1 + 0.25 * 1 = 0.875 and z is
        // 0.25 * 0.5 = 0.125.
        var mid = corner.Evaluate(1f, Spline.Method.DiscreteBezier);
        AssertNear(new Vector3(0.875f, 0, 0.125f), mid); // the corner is smoothed, not passed through
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
