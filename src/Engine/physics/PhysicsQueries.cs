/*
 * Runs ray casts, sphere and capsule sweeps and sphere overlaps on the world's dynamic tree, and
 * finds trigger overlaps between bodies that are not dynamic. A cast stores its settings in shared
 * fields through Begin, then the tree calls the pre and post filters, which write hits into the
 * caller's buffer through Record, and End lets the buffer go. Because that state is shared, one
 * query must finish before another starts. InitQueries has to run before the first cast, as the
 * filter delegates are null until then.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Held in fields so that a cast passes the same delegates again instead of creating new ones.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// One-slot buffer that lets the nearest-hit calls share the code of the buffered ones.
    /// </summary>
    private readonly RaycastHit[] _single = new RaycastHit[1];
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<Collider> _overlaps = new();

    // The query being run: the filters read these instead of capturing.
    private RaycastHit[] _qBuffer = null!;
    private int _qCount;
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// Largest accepted distance, inclusive; may be infinite.
    /// </summary>
    private float _qReach;
    private Vector3 _qOrigin, _qDirection;

    private void InitQueries()
    {
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>
    /// The mask has one bit per layer: mask 5 (binary 101) accepts layers 0 and 2. A null owner or
    /// a detached collider is refused.
    /// </summary>
    private bool Accepts(Collider? c) =>
        c is { Attached: true } && (_qMask & (1 << c.Object.Layer)) != 0 && (_qTriggers || !c.IsTrigger);

    /// <summary>
    /// On false the buffer field is not set, so the caller must return without calling End.
    /// </summary>
    private bool Begin(Vector3 direction, RaycastHit[] buffer, float reach, int mask, TriggerMode triggers)
    {
        _qCount = 0;
        float len = direction.Length();
        // The negated comparisons also refuse NaN, which a plain "len <= 1e-12f" or "reach < 0f"
        // would let through.
        if (buffer.Length == 0 || !(len > 1e-12f) || !float.IsFinite(len) || !(reach >= 0f)) return false;
        _qBuffer = buffer;
        // With a unit direction the parameter the tree reports is a distance in world units, so it
        // compares directly with the reach.
        _qDirection = direction / len;
        _qReach = reach;
        _qMask = mask;
        _qTriggers = Physics.ReportTriggers(triggers);
        return true;
    }

    private int End()
    {
        int n = _qCount;
        // Clears at most one entry, the one after the last hit: 3 hits in a buffer of 8 reset
        // index 3, while 4 to 7 keep their old contents. Callers must go by the returned count.
        for (int i = n; i < _qBuffer.Length && i < n + 1; i++) _qBuffer[i] = default;
        _qBuffer = null!;
        return n;
    }

    /// <summary>Keeps the nearest hits, nearest first, one per collider.</summary>
    private void Record(in RaycastHit hit)
    {
        var buf = _qBuffer;
        // A collider may be hit through several shapes or triangles. A new hit that is no nearer
        // than its recorded one is dropped; a nearer one takes the old entry out and is inserted
        // afresh below.
        for (int i = 0; i < _qCount; i++)
        {
            if (buf[i].Collider != hit.Collider) continue;
            if (buf[i].Distance <= hit.Distance) return;
            Array.Copy(buf, i + 1, buf, i, _qCount - i - 1);
            _qCount--;
            break;
        }
        int cap = buf.Length;
        if (_qCount == cap && hit.Distance >= buf[cap - 1].Distance) return;
        // Insertion from the back; in a full buffer the farthest hit is overwritten. With
        // distances 1, 4, 6 in three slots, a hit at 3 moves 4 into the last slot and gives 1, 3,
        // 4. Equal distances keep the order they arrived in.
        int j = _qCount < cap ? _qCount : cap - 1;
        while (j > 0 && buf[j - 1].Distance > hit.Distance) { buf[j] = buf[j - 1]; j--; }
        buf[j] = hit;
        if (_qCount < cap) _qCount++;
    }

    // ---------------------------------------------------------------- rays

    internal bool RaycastNearest(Vector3 origin, Vector3 direction, float reach, int mask, TriggerMode triggers, out RaycastHit hit)
    {
        int n = Raycast(origin, direction, _single, reach, mask, triggers);
        hit = _single[0];
        // A refused query returns without touching the slot, so a hit left here would come back as
        // the result of the next one. It would also keep its collider referenced.
        _single[0] = default;
        return n > 0;
    }

    internal int Raycast(Vector3 origin, Vector3 direction, RaycastHit[] buffer, float reach, int mask, TriggerMode triggers)
    {
        if (!Begin(direction, buffer, reach, mask, triggers)) return 0;
        _qOrigin = origin;
        JVector o = origin, d = _qDirection;
        if (float.IsPositiveInfinity(reach))
            World.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out _, out _, out _);
        else
            World.DynamicTree.RayCast(o, d, reach, _rayPre, _rayPost, out _, out _, out _);
        return End();
    }

    /// <summary>
    /// Returning true hands the shape to the tree's own ray test, which ends in RayPost. Triangles
    /// are recorded here and return false, so they skip that test.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var owner = OwnerOf(proxy);
        if (!Accepts(owner)) return false;
        if (proxy is OwnedTriangleShape tri)
        {
            // Triangles are tested here, so that the front side is the one cross(b − a, c − a) points to.
            tri.GetWorldVertices(out var a, out var b, out var c);
            if (RayTriangle(_qOrigin, _qDirection, a, b, c, tri.MeshOwner.TwoSided, out float t, out var n) && t > 0f && t <= _qReach)
                Record(new RaycastHit { Point = _qOrigin + _qDirection * t, Normal = n, Distance = t, Collider = owner });
            return false;
        }
        return true;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A zero parameter means the origin lies inside the shape.
        if (!(result.Lambda > 0f) || result.Lambda > _qReach) return false;
        var n = (Vector3)result.Normal;
        // Turned to face the ray, as RayTriangle does for triangles.
        if (Vector3.Dot(n, _qDirection) > 0f) n = -n;
        Record(new RaycastHit
        {
            Point = _qOrigin + _qDirection * result.Lambda,
            Normal = n,
            Distance = result.Lambda,
            Collider = result.Entity is null ? null : OwnerOf(result.Entity),
        });
        // Refusing the hit, though it is recorded, keeps the tree from shortening the ray to it,
        // so farther colliders are still found.
        return false;
    }

    /// <summary>Ray and triangle, fronts only unless two-sided; the normal faces the ray.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool twoSided, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        // Möller–Trumbore test: u and v are the weights of b and c at the hit point. For a =
        // (0,0,0), b = (1,0,0), c = (0,1,0), a ray from (0.25, 0.25, 1) along −Z gives det 1, u =
        // v = 0.25 and t = 1. A negative t is possible and left to the caller to refuse.
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray runs parallel to the plane or the triangle has no area; dividing by det would
        // blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        // The normal points along the ray, so the ray meets the back.
        if (Vector3.Dot(normal, d) > 0f)
        {
            if (!twoSided) return false;
            normal = -normal;
        }
        return true;
    }

    // ---------------------------------------------------------------- sweeps

    internal bool SweepNearest(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float reach, int mask, TriggerMode triggers, out RaycastHit hit)
    {
        int n = Sweep(p1, p2, radius, direction, _single, reach, mask, triggers);
        hit = _single[0];
        _single[0] = default;
        return n > 0;
    }

    internal int Sweep(Vector3 p1, Vector3 p2, float radius, Vector3 direction, RaycastHit[] buffer, float reach, int mask, TriggerMode triggers)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        if (!Begin(direction, buffer, reach, mask, triggers)) return 0;
        var center = (p1 + p2) * 0.5f;
        _qOrigin = center;
        JVector pos = center, dir = _qDirection;
        // The sweep gets a finite limit even for an infinite reach; SweepPost still checks against
        // the reach itself.
        float maxLambda = float.IsPositiveInfinity(reach) ? float.MaxValue : reach;
        var axis = p2 - p1;
        // Half the segment between the cap centres, without the caps.
        float half = axis.Length() * 0.5f;
        var tree = World.DynamicTree;
        // Points this close make a sphere, and the division by the segment's length below would be
        // unstable.
        if (half < 1e-6f)
            tree.SweepCastSphere(radius, in pos, in dir, maxLambda, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        else
        {
            var q = FromTo(Vector3.UnitY, axis / (2f * half));
            tree.SweepCastCapsule(radius, half, in q, in pos, in dir, maxLambda, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        }
        return End();
    }

    /// <summary>
    /// Shortest rotation between two unit vectors: (cross, 1 + dot) normalized is the half-angle
    /// quaternion. From +Y to +X this gives (0, 0, −0.707, 0.707), a turn of −90° about Z.
    /// </summary>
    private static JQuaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return JQuaternion.Identity;
        // Opposite vectors have no usable cross product, so this is a half turn about X. It is
        // right only for a start vector perpendicular to X, such as the +Y that Sweep passes.
        if (d < -0.999999f) return new JQuaternion(1f, 0f, 0f, 0f);
        var c = Vector3.Cross(from, to);
        var q = Quaternion.Normalize(new Quaternion(c, 1f + d));
        return q;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(OwnerOf(proxy));

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        // Shapes overlapping the start report a zero parameter.
        if (!(result.Lambda > 0f) || result.Lambda > _qReach) return false;
        var n = (Vector3)result.Normal;
        // Normalizing a zero normal would give NaN.
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        if (Vector3.Dot(n, _qDirection) > 0f) n = -n;
        Record(new RaycastHit
        {
            Point = result.PointB,
            Normal = n,
            Distance = result.Lambda,
            Collider = result.Entity is null ? null : OwnerOf(result.Entity),
        });
        return false;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>
    /// The world meets only pairs with a dynamic body; a kinematic body's triggers (or a kinematic body in a static
    /// trigger) are found here, so that trigger events do not depend on the body's motion type.
    /// </summary>
    private void FindKinematicTriggerOverlaps()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic || rb.Body is not { } body) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                var shapes = c.BuiltShapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var shape = shapes[s];
                    // Triangles are not tested from this side, but a mesh can still be met as the
                    // other shape below.
                    if (shape is TriangleShape) continue;
                    var box = shape.WorldBoundingBox;
                    _proxies.Clear();
                    World.DynamicTree.Query(_proxies, in box);
                    for (int p = 0; p < _proxies.Count; p++)
                    {
                        if (_proxies[p] is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
                        // Pairs with a dynamic body come from the world itself.
                        if (otherBody.MotionType == MotionType.Dynamic) continue;
                        var oc = OwnerOf(other);
                        if (oc is null || oc == c || !(c.IsTrigger || oc.IsTrigger)) continue;
                        if (!Physics.LayersCollide(c.Object.Layer, oc.Object.Layer)) continue;
                        var qa = body.Orientation;
                        var pa = body.Position;
                        var qb = otherBody.Orientation;
                        var pb = otherBody.Position;
                        // The same pair can be added more than once, from both bodies or through
                        // several shapes. GatherContacts merges these by creation order and step
                        // stamp, then empties the list, so this has to run before it to count in
                        // the same step.
                        if (NarrowPhase.Overlap(in shape, in other, in qa, in qb, in pa, in pb)) _triggerRecords.Add((c, oc));
                    }
                }
            }
        }
        _proxies.Clear();
    }

    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask, TriggerMode triggers)
    {
        if (results.Length == 0 || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        // Accepts reads these two fields; the other query fields belong to casts and stay
        // untouched.
        _qMask = mask;
        _qTriggers = Physics.ReportTriggers(triggers);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        _overlaps.Clear();
        // A zero radius is allowed and tested as a tiny sphere, which makes it a point query.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var identity = JQuaternion.Identity;
        JVector c = center;
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not RigidBodyShape shape) continue;
            var owner = OwnerOf(shape);
            if (!Accepts(owner) || _overlaps.Contains(owner!) || shape.RigidBody is not { } body) continue;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in q, in c, in p)) _overlaps.Add(owner!);
        }
        _proxies.Clear();
        // Insertion sort by creation order, done before the cut to the buffer's size, so the
        // result does not depend on the tree's order. Colliders created as 7, 3, 5 with room for
        // two give 3, 5.
        for (int i = 1; i < _overlaps.Count; i++)
        {
            var x = _overlaps[i];
            int j = i - 1;
            while (j >= 0 && _overlaps[j].CreationOrder > x.CreationOrder) { _overlaps[j + 1] = _overlaps[j]; j--; }
            _overlaps[j + 1] = x;
        }
        int n = Math.Min(_overlaps.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        // A null marks the end when there is room; later entries keep their old contents.
        if (n < results.Length) results[n] = null!;
        _overlaps.Clear();
        return n;
    }
}
