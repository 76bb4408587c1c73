/*
 * Checks the edge-length geometry helpers with shapes whose corners and radii can be worked out by
 * hand. Triangles and polygons are built from a start point and a list of edge lengths, and come
 * back as corner lists that repeat the start at the end. Computed points go through Near because
 * they carry rounding error, while two runs with one seed are compared exactly.
 */
using System.Numerics;
using voskador.core;

namespace voskador.tests.toolkit;

public class GeometryTests
{
    [Theory]
    [InlineData(new[] { 3f, 4f, 5f }, true)]
    [InlineData(new[] { 1f, 1f, 3f }, false)]
    [InlineData(new[] { 1f, 1f, 2f }, true)]
    [InlineData(new float[0], true)]
    public void Valid_polygons(float[] edges, bool valid) => Assert.Equal(valid, Geometry.IsValidPolygon(edges));

    [Fact]
    public void Triangle_from_edges()
    {
        // The third edge lies opposite the angle, so 3, 4, 5 gives the right angle.
        Assert.Equal(90f, Geometry.LawOfCosine_AngleFromEdges(3, 4, 5), 3);
        var t = Geometry.GenerateTriangleFromEdges(Vector3.Zero, Vector3.UnitZ, new[] { 3f, 4f, 5f });
        // Edge 3 runs along +Z, edge 4 turns 90 degrees to +X, and edge 5 is the closing side.
        Near(new Vector3(0, 0, 3), t[1]);
        Near(new Vector3(4, 0, 3), t[2]);
        Near(Vector3.Zero, t[3]);
        var flat = Geometry.GenerateTriangleFromEdges(Vector3.Zero, Vector3.UnitZ, new[] { 1f, 1f, 2f });
        Assert.DoesNotContain(flat, p => float.IsNaN(p.X) || float.IsNaN(p.Z));
        // With a side of 0 the cosine formula divides by 2ab = 0, so the result is pinned to 0
        // instead of NaN.
        Assert.Equal(0f, Geometry.LawOfCosine_AngleFromEdges(0f, 2f, 2f));
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0.70710677f, 19)] // 18 halvings, then the try that fits
    [InlineData(new[] { 1f, 1f, 1f }, 0.57735026f, 18)]
    [InlineData(new[] { 1f, 1f, 1.9f }, 0.95f, 1001)]
    public void Radius_of_cyclic_polygon_by_bisection(float[] edges, float radius, int tries)
    {
        Assert.Equal(radius, Geometry.FindRadiusOfCyclicPolygon(edges, out int used), 5);
        Assert.Equal(tries, used);
    }

    [Fact]
    public void Degenerate_edge_lists_give_no_polygon()
    {
        // The empty list passes IsValidPolygon, yet it builds nothing here.
        foreach (var edges in new[] { new float[0], new[] { 1f }, new[] { 1f, 1f }, new[] { 1f, 1f, 3f } })
        {
            Assert.Null(Geometry.GeneratePolygonFromEdges(Vector3.Zero, edges, 3));
            Assert.Null(Geometry.GenerateCyclicPolygonFromEdges(Vector3.Zero, edges));
            Assert.Equal(0f, Geometry.FindRadiusOfCyclicPolygon(edges));
        }
    }

    [Fact]
    public void Polygons_close_and_repeat_for_a_seed()
    {
        var edges = new[] { 2f, 3f, 2.5f, 1.5f, 2f };
        var a = Geometry.GeneratePolygonFromEdges(new Vector3(1, 0, 1), edges, 17)!;
        var b = Geometry.GeneratePolygonFromEdges(new Vector3(1, 0, 1), edges, 17)!;
        Assert.Equal(a, b);
        Near(new Vector3(1, 0, 1), a[^1]);
        var tri = Geometry.GeneratePolygonFromEdges(Vector3.Zero, new[] { 3f, 4f, 5f }, 1)!;
        Assert.Equal(4, tri.Count);
        Near(new Vector3(4, 0, 3), tri[2]);

        var square = Geometry.GenerateCyclicPolygonFromEdges(Vector3.Zero, new[] { 1f, 1f, 1f, 1f })!;
        Assert.Equal(5, square.Count);
        Near(Vector3.Zero, square[^1]);
    }

    [Fact]
    public void Oriented_position_axes()
    {
        var o = new OrientedPosition(Vector3.Zero, Vector3.UnitX);
        Near(Vector3.UnitX, o.Forward);
        Near(Vector3.UnitY, o.Up);
        // Right is up cross forward: Y x X = -Z.
        Near(-Vector3.UnitZ, o.Right);
        Assert.Equal(Quaternion.Identity, OrientedPosition.zero.rotation);
    }

    /// <summary>
    /// A NaN coordinate fails too, since NaN &lt; 1e-4 is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
