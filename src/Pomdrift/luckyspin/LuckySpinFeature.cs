namespace pomdrift.luckyspin;

/// <summary>The lucky wheel, its scene, its sounds and its texts.</summary>
public static class LuckySpinFeature
{
    public static Feature Feature => new("luckyspin") { Scenes = { (LuckySpinScene.NAME, LuckySpinScene.Build) } };
}
