/*
 * Checks rectangle splitting and clamping, points on a box, and the conversions between camera
 * distance, field of view and visible size. The rectangles are 10 or 100 units wide, so that the
 * expected pieces can be worked out by hand. The camera checks use a fixed Lens of 90 degrees,
 * where half the visible height equals the distance, and run each conversion both ways.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class RectGeometryTests
{
    private sealed class Lens : IPerspectiveLens
    {
        public float FieldOfView { get; init; } = 90f;
        public float Aspect { get; init; } = 1f;
    }

    [Fact]
    public void Clamping_into_rectangles()
    {
        Assert.Equal(new Vector2(10, 0), new Rect(0, 0, 10, 10).Clamp(new Vector2(15, -5)));
        // The width is negative, so the edges at 10 and 6 are reversed; the result is their
        // midpoint, 8, whatever the input.
        Assert.Equal(8f, new Rect(10, 0, -4, 10).Clamp(new Vector2(123, 5)).X);
        Assert.Equal(new Rect(0, 0, 10, 7), new Rect(0, 0, 10, 10).ShrinkY(3));
    }

    [Theory]
    [InlineData(0.25f, 10f, 0f, 20f, 30f, 65f)]
    [InlineData(40f, 10f, 0f, 35f, 45f, 50f)]
    [InlineData(0f, 10f, 0f, 95f, 105f, -10f)]
    public void Split_width(float splitPos, float spacing, float x1, float w1, float x2, float w2)
    {
        // A position below 1 is a fraction: 0.25 of 100 is 25, and half the spacing on either side
        // ends the first piece at 20 and starts the second at 30. A position of 0 counts as the
        // full width, and the resulting negative width is not clamped.
        var (a, b) = new Rect(0, 0, 100, 20).SplitWidth(splitPos, spacing);
        Assert.Equal(new Rect(x1, 0, w1, 20), a);
        Assert.Equal(new Rect(x2, 0, w2, 20), b);
    }

    [Fact]
    public void Split_multiple_widths_and_heights()
    {
        var lengths = new[] { 0.5f, 0.25f };
        var parts = new Rect(0, 0, 100, 10).SplitMultipleWidths(0, lengths);
        Assert.Equal(new[] { 50f, 25f, 25f }, parts.Select(r => r.Width));
        // Without spacing the caller's array keeps its fractions.
        Assert.Equal(new[] { 50f, 25f }, lengths);
        var spaced = new[] { 0.5f, 0.25f };
        new Rect(0, 0, 100, 10).SplitMultipleWidths(10, spaced);
        // With spacing the caller's array is overwritten. Three pieces leave two gaps, so 100 - 20
        // = 80 is shared out: 0.5 becomes 40 and 0.25 becomes 20.
        Assert.Equal(new[] { 40f, 20f }, spaced);
        // A fraction that becomes a width below 1 is still a width, not a fraction of what remains.
        var tiny = new Rect(0, 0, 100, 10).SplitMultipleWidths(0, new[] { 0.005f });
        Assert.Equal(0.5f, tiny[0].Width, 4);
        var rows = new Rect(0, 0, 10, 100).SplitMultipleHeights(0, new[] { 0.5f });
        Assert.Equal(new[] { 50f, 50f }, rows.Select(r => r.Height));
        Assert.Equal(50f, rows[1].Y);
    }

    [Fact]
    public void Scale_expand_and_box_points()
    {
        // Scaling keeps the centre (5, 5), so doubling moves the corner to -5.
        Assert.Equal(new Rect(-5, -5, 20, 20), new Rect(0, 0, 10, 10).Scale(new Vector2(2, 2)));
        // The amount is the total growth per axis, half of it on each side.
        Assert.Equal(new Rect(-1, -2, 12, 14), new Rect(0, 0, 10, 10).Expand(new Vector2(2, 4)));
        var box = new Bounds(Vector3.Zero, new Vector3(4, 8, 12));
        Assert.Equal(new Vector3(0, -2, 0), box.GetBottomPosition());
        Assert.Equal(new Vector3(0, 2, 0), box.GetTopPosition());
        Assert.Equal(new Vector3(-1, 0, 0), box.GetLeftPosition());
        Assert.Equal(new Vector3(1, 0, 0), box.GetRightPosition());
        Assert.Equal(new Vector3(0, 0, -3), box.GetBackPosition());
        Assert.Equal(new Vector3(0, 0, 3), box.GetForwardPosition());
    }

    [Fact]
    public void Perspective_framing()
    {
        var lens = new Lens();
        // 2 * 5 * tan(45 degrees) = 10.
        Assert.Equal(10f, lens.GetFrustrumHeight(5f), 4);
        Assert.Equal(5f, lens.ComputeDistanceFromHeight(10f), 4);
        Assert.Equal(90f, lens.ComputeFovFromHeight(10f, 5f), 3);
        var wide = new Lens { Aspect = 2f };
        Assert.Equal(20f, wide.GetFrustrumWidth(5f), 4);
        Assert.Equal(5f, wide.ComputeDistanceFromWidth(20f), 3);
        Assert.Equal(90f, wide.ComputeFovFromWidth(20f, 5f), 3);
        // The larger of two distances wins: width 20 needs 5, height 2 only 1.
        Assert.Equal(5f, wide.ComputeDistanceFromSize(new Vector2(20f, 2f)), 3);
        // Here the height decides: 20 needs distance 10, while width 1 needs 0.25.
        Assert.Equal(10f, wide.ComputeDistanceFromSize(new Vector2(1f, 20f), 90f), 3);
    }
}
