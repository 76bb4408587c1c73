/*
 * Checks the drawing helpers through what they leave in DebugDraw, without looking at pixels.
 * DebugExtensions queues lines that stay pending until their duration has passed, and Pending
 * reads them back in order. GizmosExtensions draws during the gizmo pass of a frame, so those
 * tests hang a component with a draw action on an object and read the last pass's counts after a
 * step. Its sizes and step counts are tested directly as plain functions. Both kinds of drawing go
 * through static state, so the order of drawing, stepping and reading matters.
 */
using System.Numerics;
using engine;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class DebugDrawingTests
{
    /// <summary>
    /// Copies the queue without the expiry times, so the result stays readable after a step has
    /// cleared the lines.
    /// </summary>
    private static List<(Vector3 From, Vector3 To, Color Color)> Pending()
    {
        var list = new List<(Vector3, Vector3, Color)>();
        for (int i = 0; i < DebugDraw.PendingLineCount; i++)
        {
            var (from, to, color, _) = DebugDraw.GetLine(i);
            list.Add((from, to, color));
        }
        return list;
    }

    /// <summary>
    /// Compares to four decimals, since the points come from sines and cosines and are not exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void DebugLinesDrawWhiteByDefaultAndLiveForTheirDuration()
    {
        using var t = new CoreTestHost(0.25f);
        DebugExtensions.DrawCircle(Vector3.Zero, 1f);
        var circle = Pending();
        Assert.Equal(20, circle.Count);
        Assert.All(circle, l => Assert.Equal(Color.White, l.Color));
        // The circle starts on -X and turns towards +Y, in the world XY plane.
        Near(new Vector3(-1, 0, 0), circle[0].From);
        Assert.True(circle[0].To.Y > 0);
        // No duration was given, so one frame is enough to remove the circle.
        t.Host.Step();
        Assert.Equal(0, DebugDraw.PendingLineCount);

        // Three circles of 20 lines make 60. At 0.25 s a frame, a duration of 1 s survives three
        // frames and ends with the fourth.
        DebugExtensions.DrawWireSphere(Vector3.Zero, 2f, Color.Red, duration: 1f);
        Assert.Equal(60, DebugDraw.PendingLineCount);
        Assert.Contains(Pending(), l => MathF.Abs(l.From.Z) > 1f); // not all in one plane
        t.Host.RunFrames(3);
        Assert.Equal(60, DebugDraw.PendingLineCount);
        t.Host.Step();
        Assert.Equal(0, DebugDraw.PendingLineCount);

        // A line with a NaN coordinate is refused when queued, so it does not reach the pending
        // list.
        DebugExtensions.DrawLine(new Vector3(float.NaN, 0, 0), Vector3.One);
        Assert.Equal(0, DebugDraw.PendingLineCount);
    }

    [Fact]
    public void ArcsAndPolylinesJoinTheirPointsInOrder()
    {
        using var t = new CoreTestHost();
        // Ninety degrees in two segments gives four lines: out to the edge at -45 degrees, two
        // chords, and back to the centre. The arc lies in the XZ plane around +Z, and s is the
        // sine of 45 degrees, about 0.7071.
        DebugExtensions.DrawArc(Vector3.Zero, Quaternion.Identity, 1f, 90f, 0f, default, 2);
        var arc = Pending();
        Assert.Equal(4, arc.Count);
        float s = MathF.Sqrt(0.5f);
        Near(new Vector3(-s, 0, s), arc[0].To);
        Near(new Vector3(0, 0, 1), arc[1].To);
        Near(new Vector3(s, 0, s), arc[2].To);
        Near(Vector3.Zero, arc[3].To);
        // The step clears the queue, so the next read holds just the lines of the following call.
        t.Host.Step();

        Vector3 a = new(1, 0, 0), b = new(2, 0, 0), c = new(3, 0, 0);
        DebugExtensions.DrawLines(new[] { a, b, c }, close: true);
        // The closing line comes first, not last: c to a, then a to b and b to c.
        Assert.Equal(new[] { (c, a), (a, b), (b, c) }, Pending().Select(l => (l.From, l.To)));
        t.Host.Step();
        DebugExtensions.DrawLines(new[] { a, b, c });
        // An open polyline starts with a line from a to itself, so three points give three lines
        // here as well. Code that counts lines must allow for the one without length.
        Assert.Equal(new[] { (a, a), (a, b), (b, c) }, Pending().Select(l => (l.From, l.To)));
        t.Host.Step();
        DebugExtensions.DrawWireCube(Vector3.Zero, new Vector3(2, 4, 6));
        Assert.Equal(24, DebugDraw.PendingLineCount);
    }

    [Fact]
    public void TheColourStackPopsBackToTheColourBeforeThePushes()
    {
        using var t = new CoreTestHost();
        var before = DebugDraw.GizmoColor;
        // A push saves the current colour and sets the new one. After both pushes the stack holds
        // the starting colour and red, while blue is current.
        GizmosExtensions.PushColor(Color.Red);
        GizmosExtensions.PushColor(Color.Blue);
        Assert.Equal(Color.Blue, DebugDraw.GizmoColor);
        // Peek applies the saved red but leaves it on the stack, which is why the first pop gives
        // red again and the second the starting colour.
        GizmosExtensions.PeekColor();
        Assert.Equal(Color.Red, DebugDraw.GizmoColor);
        GizmosExtensions.PopColor();
        Assert.Equal(Color.Red, DebugDraw.GizmoColor);
        GizmosExtensions.PopColor();
        Assert.Equal(before, DebugDraw.GizmoColor);
        // One pop too many changes nothing, while a peek at the empty stack throws.
        GizmosExtensions.PopColor();
        Assert.Equal(before, DebugDraw.GizmoColor);
        Assert.Throws<InvalidOperationException>(GizmosExtensions.PeekColor);

        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        GizmosExtensions.PushMatrix(m);
        Assert.Equal(m, DebugDraw.GizmoMatrix);
        GizmosExtensions.PopMatrix();
        GizmosExtensions.PopMatrix();
        Assert.Equal(Matrix4x4.Identity, DebugDraw.GizmoMatrix);
    }

    /// <summary>
    /// The radius is rounded up to whole units, with 20 points for each: 0.3 gives 1 * 20 and 2.5
    /// gives 3 * 20. A zero radius yields one point, not zero.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 20)]
    [InlineData(1f, 20)]
    [InlineData(2.5f, 60)]
    [InlineData(0f, 1)]
    public void GizmoCirclesHaveTwentyPointsPerStartedUnit(float radius, int points) =>
        Assert.Equal(points, GizmosExtensions.CirclePointCount(radius));

    /// <summary>
    /// A fifth of 10 would be 2 and is held to 0.2; a fifth of 0.5 is 0.1, below the limit.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    public void ArrowCapsAreAFifthOfTheLengthAtMostAFifthOfTheLimit(float length, float cap)
    {
        var arrow = GizmosExtensions.ArrowFor(new Vector3(0, 0, length))!.Value;
        Assert.Equal(cap, arrow.Cap, 5);
        Assert.Equal(length - cap, arrow.Length - arrow.Cap, 5);
        // A vector of zero length has no direction, so callers get null and must test for it
        // before drawing.
        Assert.Null(GizmosExtensions.ArrowFor(Vector3.Zero));
        Assert.Equal(22, GizmosExtensions.MakeCone().VertexCount);
        Assert.Equal(38, GizmosExtensions.MakeCone().TriangleCount);
    }

    [Fact]
    public void AHatchedPlaneFollowsItsAspect()
    {
        // The longer side gets 100 steps and the other its share: 100 * 1 / 4 = 25 for the first
        // scale, 100 * 1 / 2 = 50 for the second.
        Assert.Equal((100, 25), GizmosExtensions.PlaneSteps(Matrix4x4.CreateScale(4, 1, 1)));
        Assert.Equal((50, 100), GizmosExtensions.PlaneSteps(Matrix4x4.CreateScale(1, 2, 1)));
    }

    private sealed class Gizmos : Component, IDrawGizmos
    {
        /// <summary>
        /// Set after the component is created, so a frame that runs earlier draws nothing.
        /// </summary>
        public Action? Draw;
        public void OnDrawGizmos() => Draw?.Invoke();
    }

    [Fact]
    public void TheGizmoPassRunsBehindItsSwitchAndDrawsPlotsAndColliders()
    {
        using var t = new CoreTestHost();
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        var g = new SceneObject("g").AddComponent<Gizmos>();
        g.Draw = () =>
        {
            GizmosExtensions.Plot(x => new Vector3(x, 0, 0), 0f, 1f, 0.25f);
            // Reversed bounds here and a zero step on the next line must both finish; a loop that
            // adds a step of zero would not end.
            GizmosExtensions.Plot(x => Vector3.One, 1f, 0f, 0.25f);
            GizmosExtensions.Plot(x => Vector3.One, 0f, 1f, 0f);
            GizmosExtensions.DrawCollider(box);
            GizmosExtensions.DrawPlane(Vector3.Zero, Vector3.UnitZ, new Vector2(4, 1));
        };
        t.Host.Step();
        // The switch is still off, so the component's action has added no lines.
        Assert.Equal(0, DebugDraw.LastGizmoLineCount);
        GizmosExtensions.DrawLine(Vector3.Zero, Vector3.One); // outside the pass: dropped
        DebugDraw.GizmosEnabled = true;
        t.Host.Step();
        var first = DebugDraw.GetLastGizmoLine(0);
        Assert.Equal(first.From, first.To); // a plot's first line has no length
        Assert.Equal(new Vector3(0.25f, 0, 0), DebugDraw.GetLastGizmoLine(1).To);
        // 4 plot lines, then the plane's outline and its 101 + 26 hatch lines (those cut to nothing are dropped).
        Assert.InRange(DebugDraw.LastGizmoLineCount, 4 + 4 + 100, 4 + 4 + 127);
        // A solid box takes 12 triangles, two for each of its six faces, so the count must exceed
        // that.
        Assert.True(DebugDraw.LastTriangleCount > 12); // the collider's solid box among them
        // The key press is handled during the next step, which turns the running pass off again.
        t.Key(Key.F3, true);
        t.Host.Step();
        Assert.False(DebugDraw.GizmosEnabled);
    }
}
