using System.Numerics;

namespace engine;

/// <summary>How a query treats trigger colliders.</summary>
public enum TriggerMode
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Trigger colliders are never reported.</summary>
    Ignore = 1,
    /// <summary>Trigger colliders are reported like solid ones.</summary>
    Report = 2,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step.</summary>
    Force,
    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>Metres per second, applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axis of a capsule's length in its object's space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>One hit of a cast. The empty record has every number zero and no collider.</summary>
public struct RaycastHit
{
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point;
    /// <summary>The surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance travelled along the cast's direction until the hit.</summary>
    public float Distance;
    public Collider? Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The tag of the hit collider's object, or null when nothing was hit.</summary>
    public readonly string? Tag => Collider?.Object?.Tag;

    public readonly SceneObject? Object => Collider?.Object;

    public override readonly string ToString() => Collider is null ? "no hit" : $"{Collider} at {Distance} ({Point})";
}

/// <summary>
/// A contact between two colliders seen from one of them. The physics layer reuses these records:
/// read them inside the callback and copy what you keep.
/// </summary>
public sealed class Collision
{
    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject Other => OtherCollider.Object;

    /// <summary>The tag of the other collider's object.</summary>
    public string OtherTag => OtherCollider.Object.Tag;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>The first contact point, in world space (zero on exit).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal at the first contact, pointing from the other collider towards this one (zero on exit).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The sum of the normal impulses the step applied to this side's body at every contact point (zero on exit).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of this side's body relative to the other's, taken before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points of the pair in this step (zero on exit).</summary>
    public int ContactCount { get; internal set; }

    internal void Clear()
    {
        Point = Normal = Impulse = RelativeVelocity = Vector3.Zero;
        ContactCount = 0;
    }

    public override string ToString() => $"{Collider} / {OtherCollider} at {Point} n {Normal} j {Impulse}";
}

/// <summary>
/// Contact callbacks. Components on a collider's object receive them, and so do the components on the object of the
/// collider's rigid body when that is another object. They run after each physics step, in the creation order of the
/// pairs' colliders. A disabled or destroyed collider gets one exit per pair at the next step.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Overlap callbacks of trigger colliders; delivered like <see cref="ICollisionHandler"/>, with the other collider.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
