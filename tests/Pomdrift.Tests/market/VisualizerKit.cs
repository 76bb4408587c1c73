using engine;
using pomdrift.market;
using pomdrift.testing;

namespace pomdrift.tests.market;

/// <summary>
/// The game test driver on the store-picture tool's scene alone, as the program's switch opens it, with a data
/// folder of its own inside a folder of its own, where the pictures land; both go with the kit.
/// </summary>
public sealed class VisualizerKit : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "market-" + Guid.NewGuid().ToString("N"));
    public readonly GameDriver D;
    public readonly Visualizer Tool;

    public VisualizerKit(bool window = false)
    {
        D = new GameDriver(window: window, dataFolder: Path.Combine(Root, "data"));
        SceneManager.Load(VisualizerScene.NAME);
        D.RunUntil(() => Find() is { IsSetUp: true }, "the tool is set up", 60);
        Tool = Find()!;
    }

    private static Visualizer? Find()
    {
        foreach (var scene in SceneManager.OpenScenes)
            foreach (var obj in scene.RootObjects)
                if (obj.GetComponent<Visualizer>() is { } tool) return tool;
        return null;
    }

    /// <summary>The pictures in the folder above the data folder.</summary>
    public string[] Pictures() => Directory.GetFiles(Root, ScreenshotFile.PREFIX + "*.png");

    public void Dispose()
    {
        D.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
