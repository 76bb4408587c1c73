using engine;

namespace pomdrift;

public static class Program
{
    /// <summary>Opens the window on the first scene, whose launcher runs the application.</summary>
    public static int Main()
    {
        using var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift"));
        // A session's end or Ctrl+C saves and closes like the window's close button.
        Application.QuitOnTerminationSignals();
        PomdriftContent.Register();
        SceneManager.Load(LauncherScene.NAME);
        AppRunner.Run(host);
        return 0;
    }
}
