using pomdrift.gallery;

namespace pomdrift.standins;

/// <summary>
/// The stand-ins of the screens and services the game does not have yet. Each stand-in has the name and the
/// namespace of the real one and keeps only what its callers need; the real one takes its place in its own
/// folder, and the stand-in's file, its line here and its entry in content/standins/screens.json go.
/// </summary>
public static class StandInsFeature
{
    public static Feature Feature => new("standins")
    {
        Scenes =
        {
            (Gallery.SCENE, Gallery.BuildScene),
        },
    };
}
