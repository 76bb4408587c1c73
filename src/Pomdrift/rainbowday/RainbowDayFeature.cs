using pomdrift.rainbowday.popup;

namespace pomdrift.rainbowday;

/// <summary>Rainbow days: the popup that announces them, its scene and texts, and the button with their countdown.</summary>
public static class RainbowDayFeature
{
    public static Feature Feature => new("rainbowday") { Scenes = { (RainbowDayScene.NAME, RainbowDayScene.Build) } };
}
