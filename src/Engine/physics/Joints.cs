using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace engine;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/>, or to the world when that is null.
/// Bodies tied by a joint do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connected;
    private Rigidbody? _registeredOwn, _registeredOther;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; OnBodiesChanged(); }
    }

    public bool EnableCollision { get; set; }

    /// <summary>The point of this body the joint acts on, in this object's space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The rigid body on this object.</summary>
    public Rigidbody? Body => Object.GetComponent<Rigidbody>();

    internal bool Connects(Rigidbody a, Rigidbody b)
    {
        var own = _registeredOwn;
        var other = _registeredOther;
        return (own == a && other == b) || (own == b && other == a);
    }

    protected override void OnEnable() => PhysicsWorld.Require.AddJoint(this);

    protected override void OnDisable()
    {
        Unregister();
        Release();
        PhysicsWorld.Current?.RemoveJoint(this);
    }

    protected override void OnCloned(Component source)
    {
        _registeredOwn = _registeredOther = null;
        ResetRuntime();
    }

    /// <summary>Runs before each step; keeps the collision filter in line with the joined bodies.</summary>
    internal void PreStep(Jitter2.World world, float dt)
    {
        var own = Body;
        var other = _connected is { IsActiveAndEnabled: true } c ? c : null;
        if (own != _registeredOwn || other != _registeredOther)
        {
            Unregister();
            Release();
            _registeredOwn = own;
            _registeredOther = other;
            own?.Joints.Add(this);
            other?.Joints.Add(this);
            PhysicsWorld.Current?.FiltersChanged();
        }
        if (own?.Body is null || !own.IsActiveAndEnabled) return;
        Step(world, own, other, dt);
    }

    private void Unregister()
    {
        _registeredOwn?.Joints.Remove(this);
        _registeredOther?.Joints.Remove(this);
        _registeredOwn = _registeredOther = null;
    }

    private protected virtual void OnBodiesChanged() { }
    private protected abstract void Step(Jitter2.World world, Rigidbody own, Rigidbody? other, float dt);
    private protected virtual void Release() { }
    private protected virtual void ResetRuntime() { }

    private protected Vector3 AnchorWorld(Rigidbody own) =>
        (Vector3)own.Body!.Position + Vector3.Transform(Anchor, (Quaternion)own.Body.Orientation);
}

/// <summary>
/// A damped spring that pulls the anchor of this body towards a rest point fixed to <see cref="Joint.ConnectedBody"/>
/// (or to the world), with a target relative velocity of zero. It acts on the bodies' linear motion only and is
/// integrated implicitly, so stiff springs stay stable at the physics step.
/// </summary>
public sealed class SpringJoint : Joint
{
    private float _spring = 100f;
    private float _damper = 5f;
    private Vector3 _restOffset;
    private bool _restSet;

    /// <summary>Stiffness in newtons per metre.</summary>
    public float Spring
    {
        get => _spring;
        set { if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value)); _spring = value; }
    }

    /// <summary>Damping in newton-seconds per metre of relative velocity.</summary>
    public float Damper
    {
        get => _damper;
        set { if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value)); _damper = value; }
    }

    /// <summary>
    /// Where the anchor rests, in the connected body's space (world space without one). Unless set, it is taken from
    /// where the anchor is at the first physics step.
    /// </summary>
    public Vector3 RestOffset
    {
        get => _restOffset;
        set { _restOffset = value; _restSet = true; }
    }

    /// <summary>How far the anchor is from its rest point, in the connected body's space (zero before the first step).</summary>
    public Vector3 Stretch
    {
        get
        {
            var own = Body;
            if (own?.Body is null || !_restSet) return Vector3.Zero;
            var d = AnchorWorld(own) - RestWorld(ConnectedBody is { IsActiveAndEnabled: true, Body: not null } c ? c : null);
            return ConnectedBody?.Body is { } cb ? Vector3.Transform(d, Quaternion.Inverse(cb.Orientation)) : d;
        }
    }

    /// <summary>The length of <see cref="Stretch"/>.</summary>
    public float StretchDistance => Stretch.Length();

    private Vector3 RestWorld(Rigidbody? other)
    {
        if (other?.Body is not { } b) return _restOffset;
        return (Vector3)b.Position + Vector3.Transform(_restOffset, (Quaternion)b.Orientation);
    }

    private protected override void Step(Jitter2.World world, Rigidbody own, Rigidbody? other, float dt)
    {
        var anchor = AnchorWorld(own);
        if (!_restSet)
        {
            _restOffset = other?.Body is { } ob
                ? Vector3.Transform(anchor - (Vector3)ob.Position, Quaternion.Inverse(ob.Orientation))
                : anchor;
            _restSet = true;
        }
        var rest = RestWorld(other);
        bool ownMoves = !own.IsKinematic;
        bool otherMoves = other is { IsKinematic: false, Body: not null };
        if (!ownMoves && !otherMoves) return;
        var ob2 = other?.Body;
        Vector3 vOwn = own.Body!.Velocity;
        Vector3 vRest = Vector3.Zero;
        if (ob2 is not null)
            vRest = (Vector3)ob2.Velocity + Vector3.Cross(ob2.AngularVelocity, rest - (Vector3)ob2.Position);
        // Gravity joins the velocities within the step; solving with it keeps the rest sag at m g / k.
        var gOwn = ownMoves && own.UseGravity ? Physics.Gravity * dt : Vector3.Zero;
        var gOther = otherMoves && other!.UseGravity ? Physics.Gravity * dt : Vector3.Zero;
        var x = anchor - rest;
        var v = vOwn + gOwn - vRest - gOther;
        float invOwn = ownMoves ? 1f / own.Mass : 0f;
        float invOther = otherMoves ? 1f / other!.Mass : 0f;
        float mu = 1f / (invOwn + invOther);
        // Implicit Euler on the relative coordinate: v' = (v - h k x / mu) / (1 + h c / mu + h² k / mu).
        float h = dt;
        float denom = 1f + h * _damper / mu + h * h * _spring / mu;
        var vNew = (v - x * (h * _spring / mu)) / denom;
        var impulse = (vNew - v) * mu;
        if (ownMoves) own.Body.Velocity = vOwn + impulse * invOwn;
        if (otherMoves) ob2!.Velocity = (Vector3)ob2.Velocity - impulse * invOther;
    }
}

/// <summary>Welds this body to <see cref="Joint.ConnectedBody"/> (or to the world) in their relative pose at the first step.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;
    private Jitter2.Dynamics.RigidBody? _b1, _b2;

    private protected override void OnBodiesChanged() => Release();

    private protected override void Step(Jitter2.World world, Rigidbody own, Rigidbody? other, float dt)
    {
        var b1 = own.Body!;
        var b2 = other?.Body ?? world.NullBody;
        if (_weld is not null && _b1 == b1 && _b2 == b2 && _weld.BallSocket.IsValid) return;
        Release();
        if (b1 == b2) return;
        JVector center = AnchorWorld(own);
        _weld = new WeldJoint(world, b1, b2, center);
        _b1 = b1;
        _b2 = b2;
    }

    private protected override void Release()
    {
        if (_weld is { } w)
        {
            if (w.BallSocket.IsValid) w.Remove();
            _weld = null;
        }
        _b1 = _b2 = null;
    }

    private protected override void ResetRuntime()
    {
        _weld = null;
        _b1 = _b2 = null;
    }
}
