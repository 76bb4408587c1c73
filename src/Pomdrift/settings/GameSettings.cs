using engine;
using pomdrift.music;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.localization;

namespace pomdrift.settings;

/// <summary>
/// The player's music, effects and haptics settings, shared by every reader for the whole run of the program.
/// A choice made in this run is applied at once (to the music screen's mixer levels or to the haptics switch) and
/// reaches the disk when the settings service saves. The language is held by the localisation service; these
/// settings only read and set it.
/// </summary>
public class GameSettings : Settings
{
    public const string LOG = "GAME_SETTINGS";

    public enum Toggle { On = 0, Off = 1 }

    /// <summary>The languages the settings offer, in cycle order, by their system-language numbers.</summary>
    public enum GameLanguage
    {
        eng = 10, fre = 14, ger = 15, ind = 20, ita = 21, jpn = 22, kor = 23, por_BR = 28, rus = 30, spa = 34, tha = 36, tur = 37,
        zho_CN = 40, zho_TW = 41,
    }

    [NonSerialized] public MusicVolume? musicLevel;
    public MusicVolume defaultMusicLevel = MusicVolume.Medium;
    [NonSerialized] public MusicVolume? fxLevel;
    public MusicVolume defaultFxLevel = MusicVolume.Medium;
    [NonSerialized] public Toggle? hapticsEnabled;
    public Toggle defaultHapticsEnabled = Toggle.On;

    public MusicVolume MusicLevel
    {
        get => musicLevel ?? defaultMusicLevel;
        set
        {
            musicLevel = value;
            Screens.Get<MusicScreen>().SetMusicLevel(MusicLevel);
        }
    }

    public MusicVolume FxLevel
    {
        get => fxLevel ?? defaultFxLevel;
        set
        {
            fxLevel = value;
            Screens.Get<MusicScreen>().SetFXLevel(FxLevel);
        }
    }

    public Toggle HapticsEnabled
    {
        get => hapticsEnabled ?? defaultHapticsEnabled;
        set
        {
            Haptics.HapticsOn = value == Toggle.On;
            hapticsEnabled = value;
        }
    }

    /// <summary>The language of the texts now; a language the settings do not offer comes back as its own number.</summary>
    public GameLanguage Language
    {
        get => (GameLanguage)(int)(Services.Get<Localization>().CurrentLanguage ?? SystemLanguage.English);
        set => Services.Get<Localization>().SetLanguage((SystemLanguage)(int)value);
    }

    /// <summary>The language after the current one in cycle order, wrapping; <see cref="GameLanguage.eng"/> after one the settings do not offer.</summary>
    public GameLanguage NextLanguage => Language.NextValue<GameLanguage>();

    /// <summary>Applies a saved record, one setting after the other, through the writers.</summary>
    public void Setup(GameSettingsState gss)
    {
        MusicLevel = gss.musicLevel;
        FxLevel = gss.fxLevel;
        HapticsEnabled = gss.haptics;
    }

    /// <summary>
    /// Sends the settings in force to the mixer and the haptics switch without choosing them, so that what is heard
    /// matches what the settings report when nothing could be loaded.
    /// </summary>
    public void ApplyInForce()
    {
        var music = Screens.Get<MusicScreen>();
        music.SetMusicLevel(MusicLevel);
        music.SetFXLevel(FxLevel);
        Haptics.HapticsOn = HapticsEnabled == Toggle.On;
    }
}
