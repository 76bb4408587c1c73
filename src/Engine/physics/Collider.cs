using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace engine;

/// <summary>
/// A collision shape on an object. It joins the nearest enabled <see cref="Rigidbody"/> on its object or above it;
/// without one it is static, and when code moves its transform it follows as a kinematic body (a small move per step
/// pushes what it touches, a long one is a teleport). Scale is read when the shape is built.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    internal RigidBody? OwnBody;
    internal List<RigidBodyShape> BuiltShapes = new();
    // Shapes of the last detach, reused when the collider comes back unchanged (toggled colliders build nothing).
    internal List<RigidBodyShape> CachedShapes = new();
    internal ShapeKey CachedKey;
    internal bool CacheValid;
    internal RigidBody? HostBody;
    internal bool Attached;
    internal bool MassCounted;
    internal Vector3 OwnVelocity;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal int SyncedStamp;
    internal int FilteredLayer = -1;

    /// <summary>Offset of the shape's centre in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Rebuild(); }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            var world = PhysicsWorld.Current;
            world?.BreakPairs(this);
            world?.FiltersChanged();
        }
    }

    /// <summary>
    /// True (the default) when a collider without a body follows its transform. False keeps it where its transform was
    /// when it was enabled, whatever later happens to the transform, until it is enabled again: for a shape that the
    /// turn of its object does not change (a tube wall spinning about its own axis stays static and costs nothing).
    /// </summary>
    public bool FollowsTransform { get; set; } = true;

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The shape's world bounds, or empty before it is built.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (BuiltShapes.Count == 0) return default;
            var box = BuiltShapes[0].WorldBoundingBox;
            for (int i = 1; i < BuiltShapes.Count; i++)
            {
                var b = BuiltShapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            return ((Vector3)box.Min, (Vector3)box.Max);
        }
    }

    /// <summary>Builds the shapes for the given pose of the collider's frame in its body's frame, with the object's world scale.</summary>
    internal abstract void CreateShapes(Quaternion rotation, Vector3 position, Vector3 scale, List<RigidBodyShape> output);

    /// <summary>Meshes have no volume; bodies holding one use a default inertia.</summary>
    internal virtual bool HasVolume => true;

    protected override void OnEnable() => PhysicsWorld.Require.Attach(this);

    protected override void OnDisable()
    {
        var world = PhysicsWorld.Current;
        if (world is null) return;
        world.BreakPairs(this);
        world.Detach(this, keepOwnBody: true);
    }

    protected override void OnDestroy() => PhysicsWorld.Current?.ReleaseOwnBody(this);

    protected override void OnCloned(Component source)
    {
        OwnBody = null;
        HostBody = null;
        Attached = MassCounted = false;
        AttachedRigidbody = null;
        BuiltShapes = new List<RigidBodyShape>();
        CachedShapes = new List<RigidBodyShape>();
        CacheValid = false;
    }

    /// <summary>Builds the shapes again after a change of size or offset; contacts go on without exit and enter.</summary>
    protected void Rebuild()
    {
        CacheValid = false;
        if (!Attached) return;
        var world = PhysicsWorld.Current;
        if (world is null) return;
        world.Detach(this, keepOwnBody: true);
        CacheValid = false;
        world.Attach(this);
    }

    internal Vector3 ShapeCenter(Vector3 scale) => _center * scale;

    internal Vector3 VelocityBeforeStep => AttachedRigidbody?.VelocityBeforeStep ?? OwnVelocity;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Wraps a shape built at the body's origin into the collider's pose when that is not the identity.</summary>
    internal RigidBodyShape Place(RigidBodyShape inner, Quaternion rotation, Vector3 translation)
    {
        var jr = (JQuaternion)rotation;
        return new OwnedTransformedShape(inner, translation, JMatrix.CreateFromQuaternion(jr), this);
    }

    internal static bool IsIdentity(Quaternion q, Vector3 p) => p == Vector3.Zero && q == Quaternion.Identity;
}

/// <summary>What a collider's shapes were built for.</summary>
internal readonly record struct ShapeKey(Rigidbody? Body, Quaternion Rotation, Vector3 Position, Vector3 Scale);

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a sphere needs a positive radius");
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Quaternion rotation, Vector3 position, Vector3 scale, List<RigidBodyShape> output)
    {
        float r = _radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        if (r <= 0f) r = 1e-4f;
        var p = position + Vector3.Transform(ShapeCenter(scale), rotation);
        if (p == Vector3.Zero) output.Add(new OwnedSphereShape(r, this));
        else output.Add(Place(new SphereShape(r), Quaternion.Identity, p));
    }
}

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>, aligned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a box needs positive extents");
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Quaternion rotation, Vector3 position, Vector3 scale, List<RigidBodyShape> output)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        var p = position + Vector3.Transform(ShapeCenter(scale), rotation);
        if (IsIdentity(rotation, p)) output.Add(new OwnedBoxShape(s, this));
        else output.Add(Place(new BoxShape(s), rotation, p));
    }
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Axis"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a capsule needs a positive radius");
            if (_radius == value) return;
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>End to end, caps included; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a capsule needs a height of zero or more");
            if (_height == value) return;
            _height = value;
            Rebuild();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Rebuild(); }
    }

    internal static Quaternion AxisRotation(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(Quaternion rotation, Vector3 position, Vector3 scale, List<RigidBodyShape> output)
    {
        var a = Vector3.Abs(scale);
        float along = _axis switch { CapsuleAxis.X => a.X, CapsuleAxis.Z => a.Z, _ => a.Y };
        float across = _axis switch { CapsuleAxis.X => MathF.Max(a.Y, a.Z), CapsuleAxis.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(_radius * across, 1e-4f);
        float length = MathF.Max(_height * along - 2f * r, 0f);
        var rot = Quaternion.Normalize(rotation * AxisRotation(_axis));
        var p = position + Vector3.Transform(ShapeCenter(scale), rotation);
        if (IsIdentity(rot, p)) output.Add(new OwnedCapsuleShape(r, length, this));
        else output.Add(Place(new CapsuleShape(r, length), rot, p));
    }
}
