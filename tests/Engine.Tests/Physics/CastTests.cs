/*
 * Checks rays, sphere and capsule sweeps, and overlaps against small scenes whose hit distances
 * can be worked out from the shapes. Many tests share Row, which lines up three boxes along z, and
 * then vary the direction, layer mask, trigger mode, reach or buffer size. The NonAlloc casts and
 * OverlapSphere write into the caller's array and return how many entries they filled, so only
 * that many are meaningful. The second class feeds bad and good triangle data to a mesh collider
 * and checks the log, the built shapes and a ray.
 */
using System.Numerics;

namespace engine.tests.physics;

public class CastTests
{
    /// <summary>Boxes at z = 2, 4 and 6 on layers 1, 2 and 3; the middle one a trigger.</summary>
    private static (Collider Near, Collider Mid, Collider Far) Row()
    {
        // Each box is 0.5 deep, so the faces lie 0.25 either side of its centre: 1.75 to 2.25,
        // 3.75 to 4.25 and 5.75 to 6.25. The distances expected by the tests rest on these
        // numbers.
        var near = Kit.Static<BoxCollider>("near", new Vector3(0f, 0f, 2f), b => b.Size = new Vector3(1f, 1f, 0.5f));
        var mid = Kit.Static<BoxCollider>("mid", new Vector3(0f, 0f, 4f), b => { b.Size = new Vector3(1f, 1f, 0.5f); b.IsTrigger = true; });
        var far = Kit.Static<BoxCollider>("far", new Vector3(0f, 0f, 6f), b => b.Size = new Vector3(1f, 1f, 0.5f));
        near.Layer = 1;
        mid.Layer = 2;
        far.Layer = 3;
        return (near.GetComponent<Collider>()!, mid.GetComponent<Collider>()!, far.GetComponent<Collider>()!);
    }

    [Fact]
    public void RaycastWritesNearestHitsFirstAndKeepsTheNearestWhenTheBufferIsShort()
    {
        using var t = Kit.Host();
        var (near, mid, far) = Row();
        t.Host.Step();
        var hits = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 0f, 10f), -Vector3.UnitZ), hits, float.PositiveInfinity, Physics.AllLayers, TriggerMode.Report);
        Assert.Equal(3, n);
        Assert.Equal(new[] { far, mid, near }, hits.Take(3).Select(h => h.Collider));
        // The ray starts at z = 10 and meets the far box's face at 6.25, hence 3.75.
        Assert.Equal(3.75f, hits[0].Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 6.25f), hits[0].Point);
        Assert.Equal(Vector3.UnitZ, hits[0].Normal);
        // Entries beyond the returned count are left as they were, here at their default.
        Assert.Null(hits[3].Collider);

        // Three boxes lie on this ray but only two fit; the farthest is dropped, whatever order
        // they were found in.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), two, float.PositiveInfinity, Physics.AllLayers, TriggerMode.Report));
        Assert.Equal(new[] { near, mid }, two.Select(h => h.Collider));
        // Reach cuts the ray; the hit record carries the tag and no body for a static collider.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit, 12f));
        Assert.Same(near, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(Tags.Untagged, hit.Tag);
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out _, 11.5f));
    }

    [Theory]
    [InlineData(TriggerMode.Report, true, 3)]
    [InlineData(TriggerMode.Ignore, true, 2)]
    [InlineData(TriggerMode.UseGlobal, true, 3)]
    [InlineData(TriggerMode.UseGlobal, false, 2)]
    public void TriggerModeDecidesWhetherTriggersAreHit(TriggerMode mode, bool global, int expected)
    {
        using var t = Kit.Host();
        Row();
        t.Host.Step();
        // The global switch matters only for UseGlobal. The Ignore case runs with it on and still
        // expects 2, so an explicit mode wins over it.
        Physics.QueriesHitTriggers = global;
        var hits = new RaycastHit[8];
        Assert.Equal(expected, Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), hits, float.PositiveInfinity, Physics.AllLayers, mode));
        Assert.Equal(expected, Physics.SphereCastNonAlloc(new Vector3(0f, 0f, -10f), 0.2f, Vector3.UnitZ, hits, float.PositiveInfinity, Physics.AllLayers, mode));
    }

    [Fact]
    public void MaskSelectsLayers()
    {
        using var t = Kit.Host();
        var (near, _, far) = Row();
        t.Host.Step();
        var hits = new RaycastHit[8];
        var ray = new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ);
        Assert.Equal(0, Physics.RaycastNonAlloc(ray, hits, float.PositiveInfinity, 1 << 5));
        Assert.Equal(1, Physics.RaycastNonAlloc(ray, hits, float.PositiveInfinity, 1 << 3));
        Assert.Same(far, hits[0].Collider);
        // Triggers are reported here, yet the middle box stays out because layer 2 is not in the
        // mask.
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, hits, float.PositiveInfinity, (1 << 1) | (1 << 3), TriggerMode.Report));
        Assert.Same(near, hits[0].Collider);
    }

    [Fact]
    public void CasterInsideItsOwnColliderDoesNotSeeIt()
    {
        using var t = Kit.Host();
        var (near, _, _) = Row();
        var self = Kit.Ball("self", new Vector3(0f, 0f, 0f));
        self.UseGravity = false;
        t.Host.Step();
        var hits = new RaycastHit[4];
        // The ray starts at the centre of the ball, which is not reported. A reach of 3 takes in
        // the near face at 1.75 but not the middle box at 3.75, so one hit remains.
        int n = Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 3f);
        Assert.Equal(1, n);
        Assert.Same(near, hits[0].Collider);
        Assert.Equal(1.75f, hits[0].Distance, 3);
        // Sweeps leave out what overlaps their start.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var hit, 3f));
        Assert.Same(near, hit.Collider);
        // The sphere's centre stops one radius before the face: 1.75 - 0.3 = 1.45.
        Assert.Equal(1.45f, hit.Distance, 2);
        // The ball seen from outside is hit, with its body.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -3f), Vector3.UnitZ, out hit));
        Assert.Same(self, hit.Rigidbody);
        Assert.Equal(2.5f, hit.Distance, 3);
        // Rounding removes the small error in a normal computed on a curved surface.
        Assert.Equal(-Vector3.UnitZ, Vector3.Round(hit.Normal));
    }

    [Fact]
    public void DegenerateCastsHitNothing()
    {
        using var t = Kit.Host();
        Row();
        t.Host.Step();
        var hits = new RaycastHit[4];
        // Zero direction, empty buffer and negative reach each return 0 instead of throwing. The
        // last two aim along the row, so a hit would be found if those inputs were not handled.
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.Zero, hits));
        Assert.Equal(0, Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.Zero, hits));
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Array.Empty<RaycastHit>()));
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, -1f));
    }

    [Fact]
    public void CapsuleCastSweepsAnUprightCapsuleSideways()
    {
        using var t = Kit.Host();
        // A low bar that a thin ray at the capsule's centre height misses but the capsule's lower end meets.
        var bar = Kit.Static<BoxCollider>("bar", new Vector3(3f, -0.8f, 0f), b => b.Size = new Vector3(0.2f, 0.2f, 2f));
        t.Host.Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f));
        // The lower cap's centre is at y = -0.5 and the bar's top at -0.7, a drop of 0.2. With
        // radius 0.4 the cap reaches √(0.16 - 0.04) ≈ 0.35 sideways at that height, so it meets
        // the bar's face at x = 2.9 after about 2.55.
        Assert.True(Physics.CapsuleCast(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.4f, Vector3.UnitX, out var hit, 10f));
        Assert.Same(bar.GetComponent<Collider>(), hit.Collider);
        Assert.InRange(hit.Distance, 2.4f, 2.6f);
        Assert.InRange(hit.Point.X, 2.85f, 2.95f);
    }

    [Fact]
    public void OverlapSphereListsTouchingCollidersInCreationOrder()
    {
        using var t = Kit.Host();
        var (near, mid, far) = Row();
        t.Host.Step();
        var found = new Collider[4];
        // Both near faces are 0.75 from the sphere's centre, within 1.2, while the far box is 2.75
        // away. As the two are equally distant, their order cannot come from distance.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.2f, found, Physics.AllLayers, TriggerMode.Report));
        Assert.Equal(new[] { near, mid }, found.Take(2));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 0f, 3f), 1.2f, found, Physics.AllLayers, TriggerMode.Ignore));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 3f, 3f), 1.2f, found));
        Assert.Same(far, far);
    }

    [Fact]
    public void RayFromInsideATubeHitsItsWallAndTwoSidedMeshesAnswerFromOutside()
    {
        using var t = Kit.Host();
        var tube = Kit.Tube("tube", Vector3.Zero, 2f, 4f);
        t.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitX, out var hit, 5f));
        Assert.Same(tube, hit.Collider);
        // The wall is made of flat faces, which can lie slightly inside the radius of 2, so the
        // range reaches a little below it.
        Assert.InRange(hit.Distance, 1.95f, 2.001f);
        Assert.True(hit.Normal.X < -0.9f);
        // From outside the inward faces are backs.
        Assert.False(Physics.Raycast(new Vector3(5f, 2f, 0f), -Vector3.UnitX, out _, 2.5f));
        // The change applies to the very next cast, without a step. The reported normal then
        // points back towards the ray's start, outwards from the tube.
        tube.TwoSided = true;
        Assert.True(Physics.Raycast(new Vector3(5f, 2f, 0f), -Vector3.UnitX, out hit, 3.5f));
        Assert.InRange(hit.Distance, 2.999f, 3.05f);
        Assert.True(hit.Normal.X > 0.9f);
    }

    [Theory]
    [InlineData(CapsuleAxis.X, 0, 4f)]
    [InlineData(CapsuleAxis.X, 1, 4.75f)]
    [InlineData(CapsuleAxis.Y, 0, 4.75f)]
    [InlineData(CapsuleAxis.Y, 1, 4f)]
    [InlineData(CapsuleAxis.Z, 1, 4.75f)]
    [InlineData(CapsuleAxis.Z, 2, 4f)]
    public void CapsuleLiesAlongItsAxis(CapsuleAxis axis, int rayAxis, float expected)
    {
        using var t = Kit.Host();
        // Height includes the round ends, so the capsule reaches 1 from its centre along its axis
        // and 0.25 across it. From 5 away that gives 4 or 4.75.
        Kit.Static<CapsuleCollider>("capsule", Vector3.Zero, c => { c.Radius = 0.25f; c.Height = 2f; c.Axis = axis; });
        var dir = rayAxis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        Assert.True(Physics.Raycast(dir * 5f, -dir, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
    }

    [Fact]
    public void CentreOffsetAndScaleMoveAndSizeTheShape()
    {
        using var t = Kit.Host();
        var o = Kit.Static<SphereCollider>("ball", new Vector3(0f, 1f, 0f), c => { c.Radius = 0.5f; c.Center = new Vector3(0f, 1f, 0f); });
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        // The object's height of 1 and the offset of 1 put the centre at y = 2, so the top is at
        // 2.5, halfway down from 5.
        Assert.Equal(2.5f, hit.Distance, 3);
        // Scale is read when the shape is built: a new centre rebuilds it at the new scale.
        o.Transform.LocalScale = new Vector3(2f);
        o.GetComponent<SphereCollider>()!.Center = Vector3.Zero;
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        // At scale 2 the radius becomes 1 around y = 1, so the top is at 2 and the distance 3. The
        // old scale would have given 3.5.
        Assert.Equal(3f, hit.Distance, 3);
    }
}

public class MeshInputTests
{
    /// <summary>
    /// Four indices do not divide into threes, and index 7 points past the three vertices given.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 7 }, "invalid")]
    public void BadMeshIsLeftOutWithALogLine(int[] indices, string message)
    {
        using var t = Kit.Host();
        var o = new SceneObject("bad");
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, indices);
        t.Host.RunFrames(2);
        Assert.Contains(t.Logs, l => l.Type == LogType.Error && l.Message.Contains("MeshCollider bad") && l.Message.Contains(message));
        // Rejected data leaves no shape behind, and the error names the object so that the bad
        // mesh can be found.
        Assert.Empty(mesh.BuiltShapes);
        // A good mesh afterwards replaces it; degenerate triangles are skipped.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX * 2f }, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.Single(mesh.BuiltShapes);
        // The point (0.2, 0.2) lies inside the first triangle, since 0.2 + 0.2 is below 1.
        Assert.True(Physics.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.Collider);
    }
}
