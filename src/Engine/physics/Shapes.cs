/*
 * Subclasses the physics library's shapes to carry their collider, fixed at construction, so code
 * handed a library shape can test for IOwnedShape and reach the collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace engine;

/// <summary>A simulation shape that knows the collider it was built for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedSphereShape(float radius, Collider owner) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedBoxShape(JVector size, Collider owner) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(float radius, float length, Collider owner) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Holds the owner itself because inner may be any RigidBodyShape, not just an IOwnedShape.
/// </summary>
internal sealed class OwnedTransformedShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider owner)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// Covers only the triangle at index, so shapes of one mesh can share an owner.
/// </summary>
internal sealed class OwnedTriangleShape(TriangleMesh mesh, int index, MeshCollider owner) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
    /// <summary>
    /// Same object as Owner, typed so mesh-specific members need no cast.
    /// </summary>
    public MeshCollider MeshOwner { get; } = owner;
}
