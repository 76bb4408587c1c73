using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace engine;

/// <summary>
/// Puts its object under the simulation. A dynamic body moves by gravity, forces and contacts; a kinematic one moves only
/// by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its velocity and pushes dynamic bodies out of its way.
/// After each physics step the object's transform follows the body; a transform moved by code between steps
/// (directly or through a parent) teleports the body there. Colliders on the object and below it, up to the next
/// rigid body, make its shape. Kinematic bodies pass through static colliders and other kinematic bodies without
/// contact events, but do report trigger overlaps with them.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _ccd;
    private bool _sleeping = true;
    private float _friction = DefaultFriction;

    /// <summary>The friction of bodies and colliders unless set otherwise.</summary>
    public const float DefaultFriction = 0.4f;
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(36500);
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _force;
    private bool _hasMovePosition, _hasMoveRotation, _moved;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    internal RigidBody? Body;
    internal List<Collider> Colliders = new();
    internal List<Joint> Joints = new();
    internal Vector3 VelocityBeforeStep;
    internal bool MassDirty = true;
    internal int Depth;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a body needs a positive, finite mass");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Switches between kinematic and dynamic; switching to kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { _velocity = _angularVelocity = _force = Vector3.Zero; }
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
                ApplyMotionSettings(b);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>Linear drag per second: each step scales the velocity by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = CheckDrag(value); if (Body is { } b) ApplyMotionSettings(b); }
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = CheckDrag(value); if (Body is { } b) ApplyMotionSettings(b); }
    }

    /// <summary>When set, contacts and joints never turn the body; its rotation changes only by code.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (value) _angularVelocity = Vector3.Zero;
            if (Body is { } b) ApplyMotionSettings(b);
        }
    }

    /// <summary>
    /// Sweeps the body between steps so that a fast one meets thin geometry instead of passing through it.
    /// Costs collision work; off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body is { } b) b.EnableCcd = value; }
    }

    /// <summary>
    /// Resistance to sliding along what the body touches, 0 (slides freely) or more. A pair of colliders slides as
    /// easily as its slipperier side.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "friction is zero or more");
            _friction = value;
            if (Body is { } b) b.Friction = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            CheckFinite(value);
            _velocity = value;
            if (Body is { } b) b.Velocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            CheckFinite(value);
            _angularVelocity = _freezeRotation ? Vector3.Zero : value;
            if (Body is { } b) b.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        // A transform moved by code since the last step wins: the body follows it at the next step.
        get => Body is { } b && Transform.Position == _lastPosition ? (Vector3)b.Position : Transform.Position;
        set
        {
            CheckFinite(value);
            Transform.Position = value;
            if (Body is { } b) { b.Position = value; RememberTransform(); }
        }
    }

    /// <summary>The body's rotation; setting it teleports the body and its object.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b && Transform.Rotation == _lastRotation ? (Quaternion)b.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is { } b) { b.Orientation = Quaternion.Normalize(value); RememberTransform(); }
        }
    }

    /// <summary>Colliders that make this body's shape.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next step;
    /// impulses and velocity changes act at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force);
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>An instantaneous push in newton-seconds.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>
    /// Moves a kinematic body to the position during the next step, pushing what lies on its way.
    /// A dynamic body is teleported there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position);
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to the rotation during the next step; a dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected override void OnEnable() => PhysicsWorld.Require.AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);

    protected override void OnCloned(Component source)
    {
        Body = null;
        Colliders = new List<Collider>();
        Joints = new List<Joint>();
        MassDirty = true;
        _force = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = _moved = false;
    }

    // ---------------------------------------------------------------- simulation side

    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        b.Position = Transform.Position;
        b.Orientation = Quaternion.Normalize(Transform.Rotation);
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        b.Friction = _friction;
        b.Restitution = 0f;
        ApplyMotionSettings(b);
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
        Body = b;
        _sleeping = true;
        MassDirty = true;
        RememberTransform();
    }

    internal void ReleaseBody()
    {
        if (Body is { IsValid: true } b)
        {
            _velocity = b.Velocity;
            _angularVelocity = b.AngularVelocity;
        }
        Body = null;
    }

    private void ApplyMotionSettings(RigidBody b)
    {
        float dt = Time.FixedDeltaTime;
        b.Damping = (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
        b.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }

    internal void RecomputeMass()
    {
        MassDirty = false;
        var b = Body!;
        bool volumes = b.Shapes.Count > 0;
        foreach (var c in Colliders)
            if (!c.HasVolume && c.BuiltShapes.Count > 0) volumes = false;
        if (volumes) b.SetMassInertia(_mass);
        else
        {
            // A solid ball of half a metre stands in for shapes without volume.
            float i = 0.1f * _mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            b.SetMassInertia(in inertia, _mass);
        }
    }

    /// <summary>Before a step: teleports, kinematic targets, accumulated forces.</summary>
    internal void PreStep(float dt)
    {
        var b = Body!;
        if (_sleeping != Physics.AllowSleeping)
        {
            _sleeping = Physics.AllowSleeping;
            b.DeactivationTime = _sleeping ? TimeSpan.FromSeconds(1) : NeverSleep;
            if (!_sleeping) b.SetActivationState(true);
        }
        if (MassDirty) RecomputeMass();
        var p = Transform.Position;
        var q = Transform.Rotation;
        if (p != _lastPosition || q != _lastRotation)
        {
            b.Position = p;
            b.Orientation = Quaternion.Normalize(q);
        }
        if (_isKinematic)
        {
            if (_hasMovePosition)
            {
                b.Velocity = (_movePosition - (Vector3)b.Position) / dt;
                _moved = true;
            }
            if (_hasMoveRotation)
            {
                b.AngularVelocity = PhysicsMath.AngularVelocityTo(b.Orientation, _moveRotation, dt);
                _moved = true;
            }
        }
        else
        {
            if (_hasMovePosition) b.Position = _movePosition;
            if (_hasMoveRotation) b.Orientation = _moveRotation;
            if (_force != Vector3.Zero)
            {
                b.Velocity = (Vector3)b.Velocity + _force * (dt / _mass);
                _force = Vector3.Zero;
            }
        }
        _hasMovePosition = _hasMoveRotation = false;
        VelocityBeforeStep = b.Velocity;
    }

    /// <summary>After a step: the transform follows the body.</summary>
    internal void PostStep()
    {
        var b = Body!;
        Transform.SetPositionAndRotation(b.Position, b.Orientation);
        if (_moved)
        {
            _moved = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        RememberTransform();
    }

    private void RememberTransform()
    {
        _lastPosition = Transform.Position;
        _lastRotation = Transform.Rotation;
    }

    private static float CheckDrag(float v)
    {
        if (!(v >= 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(nameof(v), "drag is zero or more");
        return v;
    }

    private static void CheckFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException("the vector must be finite", nameof(v));
    }
}

internal static class PhysicsMath
{
    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> over dt.</summary>
    public static JVector AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-9f) return JVector.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new JVector(d.X / s * angle / dt, d.Y / s * angle / dt, d.Z / s * angle / dt);
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return dot >= 1f ? 0f : 2f * MathF.Acos(dot);
    }
}
