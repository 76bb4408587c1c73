namespace pomdrift.gatcha;

/// <summary>The capsule machine: its screen, its scene, its shaders, its sounds and its texts.</summary>
public static class GatchaFeature
{
    public static Feature Feature => new("gatcha")
    {
        Scenes = { (GatchaScene.NAME, GatchaScene.Build) },
        Resources = GatchaShaders.Register,
    };
}
