namespace pomdrift.rewards.skin;

/// <summary>The skin reward popup, its scene, its entrance's values, its sounds and its texts.</summary>
public static class SkinRewardFeature
{
    public static Feature Feature => new("rewards/skin") { Scenes = { (SkinRewardScene.NAME, SkinRewardScene.Build) } };
}
