using System.Numerics;
using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// One bone of the creature's soft body: a small body tied to the main body by a spring, pushed along with the
/// steering so that the creature stretches and wobbles. Its collider is off while the bone is stretched too far,
/// so a bone caught on an obstacle lets go. It reports the contacts it starts to the creature.
/// </summary>
public class PomletBoneBehaviour : ModelBehaviour<PomletGameCharacter>, ICollisionHandler
{
    public Rigidbody? rgbd;
    public Collider? boneCollider;
    /// <summary>Limit on the squared length of the bone's local position above which its collider is off.</summary>
    public float breakDistance = 0.5f;
    public SpringJoint? joint;
    public DampedVector3 dampedVel = new(0f);
    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;
    /// <summary>The bone of the soft body's mesh that this bone pulls; -1 for none.</summary>
    public int meshBone = -1;

    private bool restTaken;

    public Rigidbody Rgbd => rgbd!;

    /// <summary>How far the bone is from its rest place, in its parent's (the main body's) space.</summary>
    public Vector3 Offset => Transform.LocalPosition - initialPosition;

    protected override void OnModelSet()
    {
        // The rest place is where the bone sits when the creature is first bound, at rest.
        if (restTaken) return;
        restTaken = true;
        initialPosition = Transform.LocalPosition;
        initialRotation = rgbd?.Rotation ?? Transform.Rotation;
    }

    /// <summary>The bone's share of the game motion in one physics step.</summary>
    public void GameMotion(Vector3 force)
    {
        if (boneCollider is not null)
        {
            bool on = Transform.LocalPosition.LengthSquared() <= breakDistance;
            if (boneCollider.Enabled != on) boneCollider.Enabled = on;
        }
        if (rgbd is null) return;
        rgbd.AddForce(force);
        dampedVel.ForceValue(rgbd.Velocity);
    }

    /// <summary>One physics step of a slow stop: the velocity follows the smoothed one down to zero.</summary>
    public void DampToZero(float stopTime)
    {
        if (rgbd is null) return;
        dampedVel.DampTo(Vector3.Zero, stopTime);
        dampedVel.ApplyDamping(Time.FixedDeltaTime);
        rgbd.Velocity = dampedVel.Value;
    }

    /// <summary>Back to the rest place under the main body, still.</summary>
    public void ResetBone()
    {
        dampedVel.ForceValue(Vector3.Zero);
        Transform.LocalPosition = initialPosition;
        if (rgbd is null) return;
        rgbd.Position = Transform.Position;
        rgbd.Rotation = initialRotation;
        if (rgbd.IsKinematic) rgbd.MovePosition(rgbd.Position);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (model is not { IsAlive: true }) return;
        var tag = ColliderTagUtils.ToColliderTag(collision.OtherTag);
        model.BoneCollision(collision.Point, collision.Impulse, tag);
    }
}
