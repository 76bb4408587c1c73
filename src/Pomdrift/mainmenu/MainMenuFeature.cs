namespace pomdrift.mainmenu;

/// <summary>The main menu: its screen and loop, its view, its scene and its texts.</summary>
public static class MainMenuFeature
{
    public static Feature Feature => new("mainmenu") { Scenes = { (MainMenuScene.NAME, MainMenuScene.Build) } };
}
