using pomdrift.music;

namespace pomdrift.settings;

/// <summary>The saved settings, "settings_2.0": three numbers, in this order.</summary>
[Serializable]
public class GameSettingsState
{
    public MusicVolume musicLevel;
    public MusicVolume fxLevel;
    public GameSettings.Toggle haptics;

    public GameSettingsState() { }

    /// <summary>The settings in force.</summary>
    public GameSettingsState(GameSettings settings)
    {
        musicLevel = settings.MusicLevel;
        fxLevel = settings.FxLevel;
        haptics = settings.HapticsEnabled;
    }
}
