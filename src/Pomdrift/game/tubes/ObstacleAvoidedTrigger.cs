using engine;
using pomdrift.game.character;
using voskador.core;

namespace pomdrift.game.tubes;

/// <summary>
/// A gate just below an obstacle: the creature passing it has avoided the obstacle. The creature is several
/// colliders (body and bones), so the gate reports once per placement of its tube, not once per collider.
/// </summary>
public class ObstacleAvoidedTrigger : Component, ITriggerHandler
{
    public Tube.TubeType obstacleType;

    private bool reported;

    // The tube's object is shown again at every placement.
    protected override void OnEnable() => reported = false;

    public void OnTriggerEnter(Collider other)
    {
        if (reported) return;
        var components = other.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ModelBehaviour { IModel: PomletGameCharacter character })
            {
                reported = true;
                character.OnObstacleAvoided(obstacleType);
                return;
            }
        }
    }
}
