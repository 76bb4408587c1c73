using engine;

namespace pomdrift;

public static class Program
{
    /// <summary>The game's name: its window's title and the name of its data folder.</summary>
    public const string NAME = "Pomdrift";

    /// <summary>Opens the store-picture tool in place of the game.</summary>
    public const string VISUALIZER_SWITCH = "--visualizer";

    /// <summary>Opens the window on the first scene, whose launcher runs the application (or on the store-picture tool).</summary>
    public static int Main(string[] args)
    {
        using var host = new EngineHost(new RaylibBackend(540, 960, NAME), new EngineOptions { ProductName = NAME });
        // A session's end or Ctrl+C saves and closes like the window's close button.
        Application.QuitOnTerminationSignals();
        PomdriftContent.Register();
        SceneManager.Load(Array.IndexOf(args, VISUALIZER_SWITCH) >= 0 ? market.VisualizerScene.NAME : LauncherScene.NAME);
        AppRunner.Run(host);
        return 0;
    }
}
