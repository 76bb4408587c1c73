namespace pomdrift.missions;

/// <summary>Score so many points.</summary>
public class PointsMission : Mission, IScoreListener
{
    public void OnScorePoint() => Progress();
}
