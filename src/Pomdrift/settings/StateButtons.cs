using pomdrift.music;
using voskador.core;
using voskador.modules.localization;
using static pomdrift.settings.GameSettings;

namespace pomdrift.settings;

/// <summary>Steps through the volume levels: muted, low, medium, high, muted again.</summary>
public class VolumeButton : MultiStateButton<MusicVolume>
{
    public override MusicVolume GetNextState(MusicVolume state) => EnumUtils.NextValue(state);

    public override int GetStateIndex(MusicVolume state) => Array.IndexOf(Enum.GetValues<MusicVolume>(), state);
}

/// <summary>Switches between on and off.</summary>
public class ToggleButton : MultiStateButton<Toggle>
{
    public override Toggle GetNextState(Toggle state) => EnumUtils.NextValue(state);

    public override int GetStateIndex(Toggle state) => (int)state;
}

/// <summary>Steps through the languages that have texts; its looks sit at the languages' system numbers.</summary>
public class LanguageButton : MultiStateButton<GameLanguage>
{
    public override GameLanguage GetNextState(GameLanguage state) => LanguageCycle.Next(state);

    public override int GetStateIndex(GameLanguage state) => (int)state;
}

/// <summary>
/// The languages in the settings' cycle order, skipping those without texts: a language that fell back to another
/// would otherwise bring the cycle back to where it fell, and the languages after it could never be reached.
/// </summary>
public static class LanguageCycle
{
    /// <summary>The language after this one that has texts, wrapping; after one the settings do not offer, the first that has texts.</summary>
    public static GameLanguage Next(GameLanguage current)
    {
        var values = Enum.GetValues<GameLanguage>();
        int start = Array.IndexOf(values, current);
        var available = Services.Get<Localization>().AvailableLanguages;
        for (int step = 1; step <= values.Length; step++)
        {
            // An undeclared language starts the search at the first value.
            var candidate = values[((start < 0 ? -1 : start) + step) % values.Length];
            if (available.Contains((SystemLanguage)(int)candidate)) return candidate;
        }
        return GameLanguage.eng;
    }
}
