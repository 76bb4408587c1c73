/*
 * Checks the cast helpers: ray, sphere, capsule and curve casts that share the base class
 * CastTest. A scripted cast tests the base's sorting, filtering and buffer limit without physics,
 * and the others run against real box colliders, mostly the three that Row lines up along +Z.
 * Execute fills a buffer and refreshes Hits, Hit and HasHit, which the assertions then read. The
 * host's frame is as long as one physics step, so a frame runs one step. The last two tests look
 * at the lines and gizmos that a cast draws after it has run.
 */
using System.Numerics;
using engine;
using voskador.core;
using voskador.tests.core;

namespace voskador.tests.toolkitengine;

public class CastTestTests
{
    /// <summary>A cast whose engine answers are scripted, in the order given.</summary>
    private sealed class ScriptedCast : CastTest
    {
        public RaycastHit[] Answer = Array.Empty<RaycastHit>();
        public int OnHitCalls;

        /// <summary>
        /// Stands in for the engine query: it writes into the base's buffer and returns how many
        /// entries are valid. The buffer must exist by then, and answers beyond its length are cut
        /// off, as a full buffer would do.
        /// </summary>
        protected override int DoExecute()
        {
            int n = Math.Min(Answer.Length, hitsArray!.Length);
            Array.Copy(Answer, hitsArray, n);
            return n;
        }

        protected override void OnHit() => OnHitCalls++;
        protected override void DrawDebug() { }
        protected override void DrawCastGizmo() { }
    }

    /// <summary>
    /// Stores x as a label in the hit point, so hits at equal distance can still be told apart.
    /// </summary>
    private static RaycastHit At(float distance, float x = 0) => new() { Distance = distance, Point = new Vector3(x, 0, distance) };

    [Fact]
    public void HitsAreKeptByDistanceWithTiesInReverseBufferOrder()
    {
        var cast = new ScriptedCast { Answer = new[] { At(5, 1), At(2, 2), At(2, 3) } };
        cast.Execute();
        // The labels come back as 3, 2, 1: the two hits at distance 2 lead, the later buffer entry
        // first, and the one at 5 follows.
        Assert.Equal(new[] { 3f, 2f, 1f }, cast.Hits.Select(h => h.Point.X));
        Assert.Equal(3f, cast.Hit.Point.X);
        Assert.True(cast.HasHit);
        Assert.Equal(1, cast.OnHitCalls);
        var view = cast.Hits;

        // The condition rejects each hit, so this counts as a miss: Hit goes back to its default
        // and OnHit is not called again.
        cast.excludeCastCondition = _ => true;
        cast.Execute();
        Assert.False(cast.HasHit);
        Assert.Equal(default, cast.Hit);
        // Hits hands out one list that is refilled by each Execute. Code that keeps the reference
        // sees its contents change and must copy what it wants to retain.
        Assert.Same(view, cast.Hits);
        Assert.Empty(view);
        Assert.Equal(1, cast.OnHitCalls);

        cast.excludeCastCondition = null;
        // Distances run from 12 down to 1 in buffer order. Eight fit, 12 to 5, so the nearest hit
        // reported is 5: the buffer limit applies before sorting, and the closer hits 4 to 1 are
        // lost.
        cast.Answer = Enumerable.Range(0, 12).Select(i => At(12 - i)).ToArray();
        cast.Execute();
        Assert.Equal(CastTest.DEFAULT_BUFFER_SIZE, cast.Hits.Count);
        Assert.Equal(5f, cast.Hit.Distance);
    }

    /// <summary>Boxes straight ahead along +Z at 3, 6 and 9 on layers 1, 2 and 3; the middle one a trigger tagged "Finish".</summary>
    private static (Collider near, Collider mid, Collider far) Row()
    {
        Collider Box(string name, float z, int layer, bool trigger = false)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = new Vector3(0, 0, z);
            var b = o.AddComponent<BoxCollider>();
            // With a depth of 1, the front faces lie half a unit before the centres, at z 2.5, 5.5
            // and 8.5; the distances expected in the tests rest on these.
            b.Size = new Vector3(2, 2, 1);
            b.IsTrigger = trigger;
            return b;
        }
        // The middle box is created first, so creation order differs from distance order and
        // cannot pass for sorting.
        var mid = Box("mid", 6, 2, trigger: true);
        mid.Object.Tag = "Finish";
        return (Box("near", 3, 1), mid, Box("far", 9, 3));
    }

    /// <summary>
    /// A mask has one bit per layer. 0x7fffffff covers layers 0 to 30, 1 &lt;&lt; 2 | 1 &lt;&lt; 3
    /// picks the middle and far boxes, and 1 &lt;&lt; 31 names a layer that holds no box.
    /// </summary>
    [Theory]
    [InlineData(0x7fffffff, TriggerMode.Report, new[] { "near", "mid", "far" })]
    [InlineData(0x7fffffff, TriggerMode.Ignore, new[] { "near", "far" })]
    [InlineData(1 << 2 | 1 << 3, TriggerMode.Report, new[] { "mid", "far" })]
    [InlineData(1 << 31, TriggerMode.Report, new string[0])]
    public void ARayAgainstCollidersKeepsTheNearestFirstAndHonoursLayersAndTriggers(int mask, TriggerMode triggers, string[] expected)
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        Row();
        t.Host.Step();
        // The offset shifts the start of the ray, not its direction: the hit point below keeps x
        // at 0.5.
        var ray = new RaycastTest { origin = new Vector3(0, 0, -1), offset = new Vector3(0.5f, 0, 0), direction = Vector3.UnitZ, mask = mask, hitTriggers = triggers };
        ray.Execute();
        Assert.Equal(expected, ray.Hits.Select(h => h.Collider!.Name));
        Assert.Equal(expected.Length > 0, ray.HasHit);
        if (expected.Length > 0) Assert.Equal(0.5f, ray.Hit.Point.X, 4);
    }

    /// <summary>The sensor pattern: one execution per physics step from the owner's position, the hit's tag read back.</summary>
    private sealed class Sensor : Component
    {
        /// <summary>
        /// No mask is set, and the test still sees the boxes on layers 1 to 3, so a ray's default
        /// mask covers them. The curve cast differs: its default holds no layer.
        /// </summary>
        public readonly RaycastTest Test = new() { direction = Vector3.UnitZ, distance = 2f, hitTriggers = TriggerMode.Report };
        public readonly List<string> Tags = new();
        public int Steps;

        protected override void OnPhysicsStep()
        {
            Steps++;
            // Moves before casting, so the origin is this step's position. Forty steps of 0.25 end
            // at z 10, beyond the far box, whose back face is at 9.5.
            Transform.Position += new Vector3(0, 0, 0.25f);
            Test.origin = Transform.Position;
            Test.Execute();
            // Adds a tag only when it differs from the last one recorded. A step without a hit
            // leaves the list alone, so two boxes in a row with the same tag would give a single
            // entry.
            if (Test.HasHit && Test.Hit.Tag is { } tag && (Tags.Count == 0 || Tags[^1] != tag)) Tags.Add(tag);
        }
    }

    [Fact]
    public void ASensorCastingEveryPhysicsStepSeesWhatLiesAhead()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        Row();
        var sensor = new SceneObject("sensor").AddComponent<Sensor>();
        t.Host.RunFrames(40);
        Assert.Equal(40, sensor.Steps);
        // With a reach of 2, the near box is first met from z 0.5, the trigger from 3.5 and the
        // far box from 6.5, which gives three changes of tag.
        Assert.Equal(new[] { "Untagged", "Finish", "Untagged" }, sensor.Tags);
    }

    [Fact]
    public void SweptShapesKeepTheirLastHitCentresAfterAMiss()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        var (near, _, _) = Row();
        t.Host.Step();
        // The mask holds layer 1, so just the near box can be hit.
        var sphere = new SpherecastTest { origin = new Vector3(0, 0, -5), radius = 0.5f, mask = 1 << 1 };
        sphere.Execute();
        Assert.True(sphere.HasHit);
        Assert.Equal(7f, sphere.Hit.Distance, 2); // the sphere's front touches the box face at z 2.5
        // The centre stops one radius before the face: 2.5 - 0.5 = 2, which is 7 from the start at
        // z -5.
        Assert.Equal(new Vector3(0, 0, 2), sphere.HitSphereCenter);
        Assert.Equal(new Vector3(0, -0.5f, 2), sphere.HitSphereBottom);
        sphere.origin = new Vector3(10, 0, -5);
        sphere.Execute();
        Assert.False(sphere.HasHit);
        Assert.Empty(sphere.Hits);
        // The centre is still that of the earlier hit, so check HasHit before using it.
        Assert.Equal(new Vector3(0, 0, 2), sphere.HitSphereCenter);

        // Swept sideways, the capsule stays upright: its top end reaches a box above the path that a lying capsule would miss.
        var high = new SceneObject("high");
        // The box spans y 1.1 to 2.1 while the path runs at y 0, so only the upright reach of the
        // capsule can touch it. The row begins at z 2.5, clear of this sweep along X.
        high.Transform.Position = new Vector3(5, 1.6f, 0);
        high.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        t.Host.Step();
        var capsule = new CapsulecastTest { origin = new Vector3(0, 0, 0), width = 0.2f, height = 4f, direction = Vector3.UnitX, distance = 10f };
        capsule.Execute();
        Assert.True(capsule.HasHit);
        Assert.Same(high.GetComponent<Collider>(), capsule.Hit.Collider);
        // For a height of 4 the end spheres sit 1 above and 1 below the capsule's centre; sphere 2
        // is the upper one.
        Assert.Equal(capsule.HitCapsuleCenter + Vector3.UnitY, capsule.HitSphere2Center);
        Assert.Equal(capsule.HitCapsuleCenter - Vector3.UnitY, capsule.HitSphere1Center);
    }

    /// <summary>
    /// Builds a curve from two timed points; the first argument of AddPoint is the time, so the
    /// duration sets the speed.
    /// </summary>
    private static Vector3Curve Line(Vector3 from, Vector3 to, float duration)
    {
        var c = new Vector3Curve();
        c.AddPoint(0, from);
        c.AddPoint(duration, to);
        return c;
    }

    [Fact]
    public void ACurveCastWalksItsSegmentsAndStopsOnceTheBufferIsFull()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        Row();
        t.Host.Step();
        // Twenty metres in 2 s is 10 m per second, so segments of 1 m correspond to a time step of
        // 0.1 s.
        var curve = new CurveCastTest { curve = Line(new Vector3(0, 0, -1), new Vector3(0, 0, 19), 2f) };
        curve.Execute();
        Assert.False(curve.HasHit); // the default mask holds no layer
        Assert.Equal(19, curve.LastSegmentCount);

        curve.mask = 0x7fffffff;
        curve.hitTriggers = TriggerMode.Report;
        curve.Execute();
        Assert.Equal(new[] { "near", "mid", "far" }, curve.Hits.Select(h => h.Collider!.Name));
        // Distances run along the lengthened rays: each segment of 1 m is cast over 1.1 m.
        Assert.InRange(curve.Hits[0].Distance, 3.5f, 3.5f * 1.1f);

        // Lowering the size after earlier casts takes effect at once. The second box begins 6.5 m
        // from the start, in the seventh segment, so the walk can end long before the nineteenth.
        curve.bufferSize = 2;
        curve.Execute();
        Assert.Equal(2, curve.Hits.Count);
        Assert.True(curve.LastSegmentCount < 19);
    }

    [Fact]
    public void ACurveCastGuardsItsStepAndItsFirstBuffer()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        Row();
        t.Host.Step();
        var curve = new CurveCastTest { curve = Line(new Vector3(0, 0, -1), new Vector3(0, 0, 19), 2f), mask = 0x7fffffff, hitTriggers = TriggerMode.Report, bufferSize = 1 };
        curve.Execute();
        Assert.Single(curve.Hits);
        curve.bufferSize = 8; // the buffer keeps its first size of one
        curve.Execute();
        Assert.Single(curve.Hits);

        // A zero step would not advance along the curve and a negative one would run backwards.
        // NaN needs its own case because comparisons such as step <= 0 are false for it. No
        // segment is walked for these three.
        foreach (var step in new[] { 0f, -0.1f, float.NaN })
        {
            var stuck = new CurveCastTest { curve = curve.curve, mask = 0x7fffffff, timeStep = step };
            stuck.Execute();
            Assert.False(stuck.HasHit);
            Assert.Equal(0, stuck.LastSegmentCount);
        }
        Assert.False(new CurveCastTest().HasHit);
    }

    /// <summary>
    /// Draws the cast from inside the gizmo pass; until Test is assigned it draws nothing.
    /// </summary>
    private sealed class Drawer : Component, IDrawGizmos
    {
        public CastTest? Test;
        public void OnDrawGizmos() => Test?.DrawGizmo();
    }

    [Fact]
    public void AnInfiniteReachIsDrawnAtAFiniteLength()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        // The scene has no colliders and no distance is set, so the ray misses and its unlimited
        // reach must be cut to 1000 for drawing.
        var miss = new RaycastTest { direction = Vector3.UnitX, debug = true };
        miss.Execute();
        Assert.Equal(1, DebugDraw.PendingLineCount);
        var (from, to, color, until) = DebugDraw.GetLine(0);
        Assert.Equal(Vector3.Zero, from);
        Assert.Equal(new Vector3(1000, 0, 0), to);
        Assert.Equal(CastTest.Red, color);
        // The expiry is on the unscaled clock, so a stopped game does not keep the line alive.
        Assert.Equal(Time.UnscaledTime + CastTest.DEBUG_DURATION, until, 5);

        new SceneObject("drawer").AddComponent<Drawer>().Test = miss;
        // The switch must be on before the step, since the gizmo pass runs inside it.
        DebugDraw.GizmosEnabled = true;
        t.Host.Step();
        Assert.Equal(1, DebugDraw.LastGizmoLineCount);
        Assert.Equal(new Vector3(1000, 0, 0), DebugDraw.GetLastGizmoLine(0).To);
        Assert.True(DebugDraw.LastTriangleCount >= 4);
        t.Host.RunFrames(60);
        Assert.Equal(0, DebugDraw.PendingLineCount);
    }

    [Fact]
    public void AHitDrawsItsPointsAndTheGizmoRayEndsThere()
    {
        using var t = new CoreTestHost(Time.FixedDeltaTime);
        Row();
        t.Host.Step();
        var ray = new RaycastTest { origin = new Vector3(0, 0, -1), direction = Vector3.UnitZ, debug = true, mask = 1 << 1 };
        ray.Execute();
        // A wire sphere of three 20-segment circles, then the ray.
        Assert.Equal(61, DebugDraw.PendingLineCount);
        // Index 60 is the last of 3 * 20 + 1 lines, the ray itself, which is green on a hit and
        // red on a miss.
        Assert.Equal(CastTest.Green, DebugDraw.GetLine(60).Color);
        new SceneObject("drawer").AddComponent<Drawer>().Test = ray;
        DebugDraw.GizmosEnabled = true;
        t.Host.Step();
        var first = DebugDraw.GetLastGizmoLine(0);
        // The ray is cut at the front face of the near box, z 2.5, instead of running its full
        // reach.
        Assert.Equal(new Vector3(0, 0, 2.5f), first.To);
        Assert.Equal(1 + 20, DebugDraw.LastGizmoLineCount); // the ray and the circle around the hit point
        Assert.Equal(CastTest.Red, DebugDraw.GetLastGizmoLine(1).Color);
        // The red used for the hit circle does not leak out: the gizmo colour is white again after
        // the pass.
        Assert.Equal(Color.White, DebugDraw.GizmoColor);
    }
}
