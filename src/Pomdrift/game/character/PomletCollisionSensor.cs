using engine;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// The creature's look ahead: each physics step a ray from its centre down the fall, and the triggers its body
/// enters, tell the creature what lies in its way (an obstacle, a laser, fire, lava...). What the main body
/// comes to rest on counts too: landing across two bars, with the ray passing between them, is meeting them.
/// </summary>
public class PomletCollisionSensor : ModelBehaviour<PomletGameCharacter>, ITriggerHandler, ICollisionHandler, IDrawGizmos
{
    /// <summary>How far up a contact's normal must point for the body to rest on what it touches.</summary>
    public const float LANDING_NORMAL = 0.5f;

    public RaycastTest castTest = new();

    // What the main body stood on at the last contacts, until the next step reads it.
    private ColliderTag landedOn = ColliderTag.None;

    /// <summary>One cast from where the sensor is now; run by the creature's root view each physics step.</summary>
    public void PhysicsStep()
    {
        var landed = landedOn;
        landedOn = ColliderTag.None;
        if (model is not { IsAlive: true }) return;
        castTest.origin = Transform.Position;
        castTest.Execute();
        if (castTest.HasHit) model.OnCastCollision(ColliderTagUtils.ToColliderTag(castTest.Hit.Tag));
        if (landed != ColliderTag.None && model.IsAlive) model.OnCastCollision(landed);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (model is not { IsAlive: true }) return;
        model.OnCastCollision(ColliderTagUtils.ToColliderTag(other.Object.Tag));
    }

    public void OnCollisionEnter(Collision collision) => Land(collision);

    public void OnCollisionStay(Collision collision) => Land(collision);

    // Only the main body's own contacts: the bones report theirs as hits.
    private void Land(Collision collision)
    {
        if (model is not { IsAlive: true } || collision.Collider.Object != Object || collision.Normal.Y < LANDING_NORMAL) return;
        var tag = ColliderTagUtils.ToColliderTag(collision.OtherTag);
        if (tag != ColliderTag.None) landedOn = tag;
    }

    public void OnDrawGizmos() => castTest.DrawGizmo();
}
