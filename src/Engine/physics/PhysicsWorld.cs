using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace engine;

/// <summary>
/// The simulation of the running host: the world, the registered bodies, colliders and joints, the step hook, and the
/// bookkeeping that turns the world's contacts into enter, stay and exit callbacks.
/// </summary>
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    private static PhysicsWorld? _current;

    /// <summary>Colliders that moved more than this in one step teleport instead of sweeping.</summary>
    internal const float FollowMaxDistance = 0.5f;
    internal const float FollowMaxAngle = MathF.PI / 6f;

    private readonly EngineHost _host;
    private readonly IDisposable _hook;
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private readonly List<Rigidbody> _bodies = new();
    private Rigidbody[] _bodyOrder = new Rigidbody[16];
    private readonly List<Collider> _ownBodyColliders = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _scratchColliders = new();
    private bool _stepping;

    static PhysicsWorld() => EngineHost.RegisterReset(Shutdown);

    private PhysicsWorld(EngineHost host)
    {
        _host = host;
        World = new World
        {
            // Static geometry must be able to rest, or every wall triangle is refreshed each step;
            // rigid bodies stay awake unless sleeping is allowed (see Rigidbody.PreStep).
            AllowDeactivation = true,
            // The regular solver's order follows per-process hash seeds: runs in two processes drift apart.
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
        };
        World.BroadPhaseFilter = this;
        World.NarrowPhaseFilter = this;
        World.DynamicTree.Filter = KeepPair;
        _hook = host.AddHook(FramePhase.PhysicsStep, Step, FrameOrder.Physics, "physics");
        InitQueries();
    }

    internal World World { get; }

    /// <summary>When set, the step sums what the simulation library allocates and the time it takes (benchmarks).</summary>
    [ProcessWide("a switch for the benchmarks")]
    internal static bool MeasureAllocations;
    internal long WorldStepBytes, WorldStepTicks;
    internal long StepCount;

    internal static PhysicsWorld? Current => _current is { } w && w._host == EngineHost.Current ? w : null;

    internal static PhysicsWorld Require
    {
        get
        {
            var current = Current;
            if (current is not null) return current;
            _current?.Dispose();
            _current = new PhysicsWorld(EngineHost.Require);
            return _current;
        }
    }

    private static void Shutdown()
    {
        _current?.Dispose();
        _current = null;
    }

    private void Dispose()
    {
        _hook.Dispose();
        if (!World.IsDisposed) World.Dispose();
    }

    /// <summary>Bodies in the world, for diagnostics.</summary>
    internal int BodyCount => _bodies.Count + _ownBodyColliders.Count;

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        rb.CreateBody(World);
        _bodies.Add(rb);
        // Colliders below that were static, or on an outer body, move to this one.
        _scratchColliders.Clear();
        rb.Object.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.Attached && FindBody(c) == rb && c.AttachedRigidbody != rb) { Detach(c); Attach(c); }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        rb.ReleaseBody();
        if (!World.IsDisposed && body.IsValid) World.Remove(body);
        _bodies.Remove(rb);
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.Object.ActiveInHierarchy) Attach(c);
    }

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => _joints.Remove(j);

    /// <summary>The nearest active rigid body on the collider's object or above it.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody { IsActiveAndEnabled: true, Body: not null } rb) return rb;
        }
        return null;
    }

    internal void Attach(Collider c)
    {
        if (c.Attached) return;
        var rb = FindBody(c);
        var scale = c.Transform.LossyScale;
        Quaternion rot;
        Vector3 pos;
        RigidBody body;
        if (rb is not null)
        {
            body = rb.Body!;
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            rot = Quaternion.Normalize(inv * c.Transform.Rotation);
            pos = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
            if (c.Object == rb.Object) { rot = Quaternion.Identity; pos = Vector3.Zero; }
        }
        else
        {
            if (c.OwnBody is { IsValid: true } kept) body = kept;
            else
            {
                body = World.CreateRigidBody();
                body.Tag = c;
                body.Friction = 0.4f;
                body.Restitution = 0f;
                c.OwnBody = body;
            }
            c.SyncedPosition = c.Transform.Position;
            c.SyncedRotation = Quaternion.Normalize(c.Transform.Rotation);
            c.SyncedStamp = c.Transform.Version;
            if (body.MotionType != MotionType.Static) body.MotionType = MotionType.Static;
            body.Position = c.SyncedPosition;
            body.Orientation = c.SyncedRotation;
            c.OwnVelocity = Vector3.Zero;
            rot = Quaternion.Identity;
            pos = Vector3.Zero;
            _ownBodyColliders.Add(c);
        }
        var key = new ShapeKey(rb, rot, pos, scale);
        if (c.CacheValid && c.CachedKey == key)
        {
            (c.BuiltShapes, c.CachedShapes) = (c.CachedShapes, c.BuiltShapes);
            c.CachedShapes.Clear();
        }
        else
        {
            c.BuiltShapes.Clear();
            c.CreateShapes(rot, pos, scale, c.BuiltShapes);
        }
        c.CacheValid = false;
        c.CachedKey = key;
        foreach (var s in c.BuiltShapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        c.HostBody = body;
        c.AttachedRigidbody = rb;
        c.Attached = true;
        c.FilteredLayer = c.Object.Layer;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            if (!c.MassCounted) { c.MassCounted = true; rb.MassDirty = true; }
        }
        if (c is MeshCollider && rb is { IsKinematic: false })
            Log.Warning($"MeshCollider {c.Name} is on the dynamic body {rb.Name}: it moves with it but only meets convex shapes", c);
    }

    /// <summary>Takes the collider's shapes out of the world; a disabled static collider keeps its idle body for its return.</summary>
    internal void Detach(Collider c, bool keepOwnBody = false)
    {
        if (!c.Attached) return;
        var body = c.HostBody;
        bool reusable = true;
        foreach (var s in c.BuiltShapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (body is not null && body.IsValid && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            else reusable = false;
        }
        (c.BuiltShapes, c.CachedShapes) = (c.CachedShapes, c.BuiltShapes);
        c.BuiltShapes.Clear();
        c.CacheValid = reusable;
        if (!reusable) c.CachedShapes.Clear();
        if (c.OwnBody is { } own)
        {
            _ownBodyColliders.Remove(c);
            if (!keepOwnBody) ReleaseOwnBody(c);
            else if (own.IsValid && own.MotionType != MotionType.Static)
            {
                // An idle body that followed a moving transform would stay awake, and be stepped, until it returns.
                own.Velocity = JVector.Zero;
                own.AngularVelocity = JVector.Zero;
                own.MotionType = MotionType.Static;
            }
        }
        c.AttachedRigidbody?.Colliders.Remove(c);
        c.AttachedRigidbody = null;
        c.HostBody = null;
        c.Attached = false;
    }

    internal void ReleaseOwnBody(Collider c)
    {
        if (c.OwnBody is not { } own) return;
        if (c.Attached && c.AttachedRigidbody is null) Detach(c, keepOwnBody: true);
        if (own.IsValid && !World.IsDisposed) World.Remove(own);
        c.OwnBody = null;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => (proxy as IOwnedShape)?.Owner;

    // ---------------------------------------------------------------- step

    private void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            float dt = Time.FixedDeltaTime;
            World.Gravity = Physics.Gravity;
            CheckLayers();
            for (int i = 0; i < _ownBodyColliders.Count; i++)
                if (_ownBodyColliders[i].FollowsTransform) SyncOwnBody(_ownBodyColliders[i], dt);
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
            for (int i = 0; i < _joints.Count; i++)
            {
                var j = _joints[i];
                try { j.PreStep(World, dt); }
                catch (Exception e) { Log.Exception(e, j); }
            }
            _triggerRecords.Clear();
            if (MeasureAllocations)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                World.Step(dt, multiThread: false);
                WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
                WorldStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else World.Step(dt, multiThread: false);
            StepCount++;
            WriteBack();
            FindKinematicTriggerOverlaps();
            GatherContacts();
        }
        finally { _stepping = false; }
        DispatchEvents();
    }

    /// <summary>
    /// Kept contacts outlive the pair filter's verdict; after a change of the layer matrix or of a collider's layer
    /// they are dropped, so that the filter decides afresh at the next step.
    /// </summary>
    internal void FiltersChanged() => _filtersChanged = true;

    private bool _filtersChanged;

    private void CheckLayers()
    {
        for (int i = 0; i < _bodies.Count && !_filtersChanged; i++)
        {
            var cs = _bodies[i].Colliders;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k].FilteredLayer != cs[k].Object.Layer) { _filtersChanged = true; break; }
        }
        for (int i = 0; i < _ownBodyColliders.Count && !_filtersChanged; i++)
            if (_ownBodyColliders[i].FilteredLayer != _ownBodyColliders[i].Object.Layer) _filtersChanged = true;
        if (!_filtersChanged) return;
        _filtersChanged = false;
        // The tree lists its potential pairs anew with the layers as they are now.
        World.DynamicTree.Filter = KeepPair;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.Body?.ClearContactCache();
            foreach (var c in rb.Colliders) c.FilteredLayer = c.Object.Layer;
        }
        foreach (var c in _ownBodyColliders)
        {
            c.FilteredLayer = c.Object.Layer;
            if (c.OwnBody is { MotionType: MotionType.Kinematic } k) k.ClearContactCache();
        }
    }

    /// <summary>A collider without a body follows its transform: short moves sweep as a kinematic body, long ones teleport.</summary>
    private static void SyncOwnBody(Collider c, float dt)
    {
        var b = c.OwnBody!;
        // A static body whose transform has not changed since the last sync has nothing to follow (a transform's
        // version also moves when one of its ancestors changes).
        int stamp = c.Transform.Version;
        if (stamp == c.SyncedStamp && b.MotionType == MotionType.Static)
        {
            c.OwnVelocity = Vector3.Zero;
            return;
        }
        c.SyncedStamp = stamp;
        var p = c.Transform.Position;
        var q = Quaternion.Normalize(c.Transform.Rotation);
        if (p == c.SyncedPosition && q == c.SyncedRotation)
        {
            c.OwnVelocity = Vector3.Zero;
            if (b.MotionType == MotionType.Kinematic)
            {
                // Settle exactly on the target once the transform stopped.
                b.Velocity = (p - (Vector3)b.Position) / dt;
                b.AngularVelocity = PhysicsMath.AngularVelocityTo(b.Orientation, q, dt);
            }
            return;
        }
        c.SyncedPosition = p;
        c.SyncedRotation = q;
        var current = (Vector3)b.Position;
        if (Vector3.Distance(p, current) > FollowMaxDistance || PhysicsMath.AngleBetween(b.Orientation, q) > FollowMaxAngle)
        {
            if (b.MotionType == MotionType.Kinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            b.Position = p;
            b.Orientation = q;
            c.OwnVelocity = Vector3.Zero;
            return;
        }
        if (b.MotionType != MotionType.Kinematic) b.MotionType = MotionType.Kinematic;
        var v = (p - current) / dt;
        b.Velocity = v;
        b.AngularVelocity = PhysicsMath.AngularVelocityTo(b.Orientation, q, dt);
        c.OwnVelocity = v;
    }

    /// <summary>Transforms follow their bodies, outer bodies first so that inner ones land where they are.</summary>
    private void WriteBack()
    {
        int n = _bodies.Count;
        if (_bodyOrder.Length < n) Array.Resize(ref _bodyOrder, Math.Max(n, _bodyOrder.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var rb = _bodies[i];
            int depth = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent) depth++;
            rb.Depth = depth;
            // Insertion by depth keeps registration order within a depth.
            int k = i - 1;
            while (k >= 0 && _bodyOrder[k].Depth > depth) { _bodyOrder[k + 1] = _bodyOrder[k]; k--; }
            _bodyOrder[k + 1] = rb;
        }
        for (int i = 0; i < n; i++)
        {
            var rb = _bodyOrder[i];
            try { rb.PostStep(); }
            catch (Exception e) { Log.Exception(e, rb); }
        }
        Array.Clear(_bodyOrder, 0, n);
    }

    // ---------------------------------------------------------------- filters

    /// <summary>
    /// The tree's own filter, asked once when two proxies start to overlap: pairs whose layers never collide are not
    /// kept at all, so that the step does not look at them again and again (a column of spinning obstacles beside its
    /// walls would otherwise fill the step with pairs it always drops).
    /// </summary>
    private static bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        return Physics.LayersCollide(a.Object.Layer, b.Object.Layer);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return true;
        if (a == b) return false;
        if (!Physics.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
        var ra = a.AttachedRigidbody;
        var rbB = b.AttachedRigidbody;
        if (ra is not null && rbB is not null)
        {
            var joints = ra.Joints;
            for (int i = 0; i < joints.Count; i++)
                if (!joints[i].EnableCollision && joints[i].Connects(ra, rbB)) return false;
        }
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = OwnerOf(shapeA);
        var b = OwnerOf(shapeB);
        if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
        {
            _triggerRecords.Add((a, b));
            return false;
        }
        // The edge filter drops contacts into a triangle's back; a two-sided mesh is solid from both sides.
        if (shapeA is OwnedTriangleShape { MeshOwner.TwoSided: true } || shapeB is OwnedTriangleShape { MeshOwner.TwoSided: true }) return true;
        return _edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
