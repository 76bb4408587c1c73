namespace pomdrift.missions;

/// <summary>Pick up so many coins.</summary>
public class CollectGoldMission : Mission, ICollectGoldListener
{
    public void OnCollectGold() => Progress();
}
