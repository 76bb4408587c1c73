using engine;
using pomdrift.shaders;

namespace pomdrift.character;

/// <summary>The creature template's face material: the face shader over the face atlas, drawn after the opaque
/// world and blended onto the body. Each creature's face effects draw with an instance of it.</summary>
public static class PomletFaceMaterial
{
    private static Material? shared;

    static PomletFaceMaterial() => EngineHost.RegisterReset(() => shared = null);

    public static Material Shared => shared ??= new Material(PomletShaders.Face, "Pomlet Face")
    {
        MainTexture = PomletFaceAtlas.Texture,
        Transparent = true,
    };
}
