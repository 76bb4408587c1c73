using voskador.modules.ingamedebug;

namespace pomdrift;

/// <summary>The application: the launcher scene that starts it, and the debug overlay's templates.</summary>
public static class AppFeature
{
    public static Feature Feature => new("app")
    {
        Scenes = { (LauncherScene.NAME, LauncherScene.Build) },
        Resources = DebugTemplates.Register,
    };
}
