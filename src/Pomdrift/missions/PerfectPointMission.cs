using pomdrift.game.tubes;

namespace pomdrift.missions;

/// <summary>Score so many points without being hit: any hit starts the count again.</summary>
public class PerfectPointMission : Mission, IScoreListener, IPomletHitListener
{
    public void OnScorePoint() => Progress();

    public void OnHit(ColliderTag tag) => ResetUnlessComplete();
}
