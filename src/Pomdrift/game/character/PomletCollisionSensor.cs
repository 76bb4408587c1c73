using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// The creature's look ahead: each physics step a ray from its centre down the fall, and the triggers its body
/// enters, tell the creature what lies in its way (an obstacle, a laser, fire, lava...).
/// </summary>
public class PomletCollisionSensor : ModelBehaviour<PomletGameCharacter>, ITriggerHandler, IDrawGizmos
{
    public RaycastTest castTest = new();

    /// <summary>One cast from where the sensor is now; run by the creature's root view each physics step.</summary>
    public void PhysicsStep()
    {
        if (model is not { IsAlive: true }) return;
        castTest.origin = Transform.Position;
        castTest.Execute();
        if (castTest.HasHit) model.OnCastCollision(ColliderTagUtils.ToColliderTag(castTest.Hit.Tag));
    }

    public void OnTriggerEnter(Collider other)
    {
        if (model is not { IsAlive: true }) return;
        model.OnCastCollision(ColliderTagUtils.ToColliderTag(other.Object.Tag));
    }

    public void OnDrawGizmos() => castTest.DrawGizmo();
}
