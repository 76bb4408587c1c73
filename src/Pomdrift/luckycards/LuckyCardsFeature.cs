namespace pomdrift.luckycards;

/// <summary>The lucky cards, their scene, their sounds and their texts.</summary>
public static class LuckyCardsFeature
{
    public static Feature Feature => new("luckycards") { Scenes = { (LuckyCardsScene.NAME, LuckyCardsScene.Build) } };
}
