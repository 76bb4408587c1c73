namespace pomdrift.rateme;

/// <summary>The invitation to rate the game on its store: the screen with its rule, the dialog's scene and its texts.</summary>
public static class RateMeFeature
{
    public static Feature Feature => new("rateme") { Scenes = { (RateMeScene.NAME, RateMeScene.Build) } };
}
