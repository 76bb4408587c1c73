namespace pomdrift.intro;

/// <summary>The intro of a first run.</summary>
public static class IntroFeature
{
    public static Feature Feature => new("intro")
    {
        Scenes = { (IntroScene.NAME, IntroScene.Build) },
    };
}
