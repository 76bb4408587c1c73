using pomdrift.game.tubes;

namespace pomdrift.missions;

/// <summary>Bump into so many ice blocks.</summary>
public class HitIceMission : Mission, IPomletHitListener
{
    public void OnHit(ColliderTag tag)
    {
        if (tag == ColliderTag.Ice) Progress();
    }
}
