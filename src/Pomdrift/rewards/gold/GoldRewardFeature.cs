namespace pomdrift.rewards.gold;

/// <summary>The gold reward popup, its scene, its sounds and its texts.</summary>
public static class GoldRewardFeature
{
    public static Feature Feature => new("rewards/gold") { Scenes = { (GoldRewardScene.NAME, GoldRewardScene.Build) } };
}
