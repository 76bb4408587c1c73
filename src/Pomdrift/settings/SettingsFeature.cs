namespace pomdrift.settings;

/// <summary>The player's settings: the game settings asset and the service that loads and saves them.</summary>
public static class SettingsFeature
{
    public static Feature Feature => new("settings");
}
