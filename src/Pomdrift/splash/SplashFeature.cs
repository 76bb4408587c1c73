namespace pomdrift;

/// <summary>The splash shown while the services start.</summary>
public static class SplashFeature
{
    public static Feature Feature => new("splash")
    {
        Scenes = { (SplashScene.NAME, SplashScene.Build) },
    };
}
