using static pomdrift.game.tubes.Tube;

namespace pomdrift.missions;

/// <summary>Pass so many obstacles of the kinds in <see cref="tubeType"/>.</summary>
public class AvoidObstacleMission : Mission, IAvoidObstacleListener
{
    public TubeType tubeType;

    /// <summary>Counts an obstacle whose type has no bit outside the mission's set (an untyped one counts).</summary>
    public void OnAvoidObstacle(TubeType type)
    {
        if ((type & ~tubeType) == 0) Progress();
    }
}
