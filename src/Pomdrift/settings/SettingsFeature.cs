namespace pomdrift.settings;

/// <summary>The player's settings: the game settings asset, the service that loads and saves them, and the settings screen.</summary>
public static class SettingsFeature
{
    public static Feature Feature => new("settings") { Scenes = { (SettingsMenuScene.NAME, SettingsMenuScene.Build) } };
}
