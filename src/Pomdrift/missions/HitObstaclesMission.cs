/*
 * Hits tagged Obstacle each add one step through Progress, which ignores them once the objective
 * is met.
 */
using pomdrift.game.tubes;

namespace pomdrift.missions;

/// <summary>Bump into so many obstacles.</summary>
public class HitObstaclesMission : Mission, IPomletHitListener
{
    public void OnHit(ColliderTag tag)
    {
        if (tag == ColliderTag.Obstacle) Progress();
    }
}
