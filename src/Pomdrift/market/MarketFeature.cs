namespace pomdrift.market;

/// <summary>The store-picture tool: its scene "Visualizer" (run with the program's "--visualizer" switch), its sizes and texts.</summary>
public static class MarketFeature
{
    public static Feature Feature => new("market") { Scenes = { (VisualizerScene.NAME, VisualizerScene.Build) } };
}
