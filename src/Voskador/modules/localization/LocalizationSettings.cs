/*
 * Holds the authored choices that Localization reads at start-up and on each language change: the
 * files to load, the language to fall back to and whether the choice is stored. The debug pair can
 * override any requested language, but only in a development build.
 */
using engine;
using voskador.core;

namespace voskador.modules.localization;

/// <summary>The localisation service's settings: the language files, the fallback language and the default font.</summary>
public class LocalizationSettings : Settings
{
    public bool saveLanguageInPreferences = true;
    public SystemLanguage fallbackLanguage = SystemLanguage.English;
    public LocalizedFont? defaultFont;
    public bool debugForceLanguage;
    public SystemLanguage debugLanguage = SystemLanguage.English;
    public List<LanguageFile> translations = new();

    public bool StoreLanguageInPreferences => saveLanguageInPreferences;
    public SystemLanguage FallbackLanguage => fallbackLanguage;
    public LocalizedFont? DefaultFont => defaultFont;
    public SystemLanguage DebugLanguage => debugLanguage;
    public IReadOnlyList<LanguageFile> Translations => translations;

    /// <summary>Only development builds honour the forced language.</summary>
    public bool DebugForceLanguage => Application.IsDevelopmentBuild && debugForceLanguage;

    /// <summary>
    /// Applies an edited debug language to the running service. SetLanguage reads the same flag, so
    /// nothing happens here unless forcing is on.
    /// </summary>
    public void UpdateDebugLanguage()
    {
        if (DebugForceLanguage) Localization.Translation.SetLanguage(debugLanguage);
    }
}
