namespace pomdrift.shaders;

/// <summary>The game's shaders in the platform's registry, and the settings of their warm-up.</summary>
public static class ShadersFeature
{
    public static Feature Feature => new("shaders") { Resources = PomletShaders.Register };
}
