namespace pomdrift.menu.environment;

/// <summary>The 3D scene behind the main menu and the gallery, with the idle creature.</summary>
public static class MenuEnvFeature
{
    public static Feature Feature => new("menu/environment") { Scenes = { (MenuEnvScene.NAME, MenuEnvScene.Build) } };
}
