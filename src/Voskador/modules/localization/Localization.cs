using engine;
using voskador.core;

namespace voskador.modules.localization;

/// <summary>Marks a string field that holds a localisation key (for the authoring tools).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizationKeyAttribute : Attribute
{
    public readonly string? description;
    public LocalizationKeyAttribute() { }
    public LocalizationKeyAttribute(string description) => this.description = description;
}

/// <summary>Marks a class whose constants are localisation keys (for the authoring tools).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LocalizationKeysAttribute : Attribute { }

/// <summary>
/// The texts of the current language by key. The language is the stored choice of the last run, else the
/// device's; a language without a file falls back to the settings' fallback language.
/// </summary>
public class Localization : Service<LocalizationSettings>
{
    public const string STORED_LANGUAGE = "LOCA_LANGUAGE";
    public const string TAG = "LOCA";
    public const string NO_LANGUAGE = "NO LANGUAGE";
    public const string NO_TRANSLATION = "NO TRANSLATION";
    public const string ERROR = "ERROR";

    private Dictionary<SystemLanguage, LanguageFile> translations = new();
    private LanguageFile? fallbackLanguageFile;

    public event Action? OnLanguageChanged;

    public SystemLanguage? CurrentLanguage { get; private set; }
    public LanguageFile? CurrentLanguageFile { get; private set; }

    public bool IsLanguageSet => CurrentLanguage.HasValue;

    public List<SystemLanguage> AvailableLanguages => new(translations.Keys);

    public LocalizedFont? DefaultFont => settings?.defaultFont;

    public static Localization Translation => Services.Get<Localization>();

    protected override Task DoInit()
    {
        translations = new Dictionary<SystemLanguage, LanguageFile>();
        foreach (var file in settings.translations)
        {
            if (file is null) continue;
            // The data holds one file per language; a second one is reported and the first kept.
            if (!translations.TryAdd(file.language, file))
                Vosklogger.Warn(TAG, "TWO FILES FOR LANGUAGE " + file.language + ", KEEPING " + translations[file.language].Name);
        }
        fallbackLanguageFile = translations.GetValueOrDefault(settings.fallbackLanguage);
        // The interface fonts are made once, with every character the texts can show.
        foreach (var file in translations.Values)
            foreach (var t in file.translations)
                if (t is not null) engine.ui.UiFonts.AddCharacters(file.UseArabicFixer ? ArabicFixer.Fix(t.localizedText) : t.localizedText);
        SetLanguage(ReadStoredLanguage() ?? DeviceLanguage.Current);
        return Task.CompletedTask;
    }

    private SystemLanguage? ReadStoredLanguage()
    {
        if (!settings.saveLanguageInPreferences || !Preferences.HasKey(STORED_LANGUAGE)) return null;
        int stored = Preferences.GetInt(STORED_LANGUAGE, -1);
        // A hand-edited or foreign value is no language: the device's is used instead.
        if (!Enum.IsDefined(typeof(SystemLanguage), stored))
        {
            Vosklogger.Warn(TAG, "IGNORING STORED LANGUAGE " + stored);
            return null;
        }
        return (SystemLanguage)stored;
    }

    public void SetLanguage(SystemLanguage language)
    {
        Vosklogger.Info(TAG, "CHANGE LANGUAGE TO " + language);
        if (settings.DebugForceLanguage)
        {
            Vosklogger.Warn(TAG, "DEBUG LANGUAGE FORCED TO " + settings.debugLanguage);
            language = settings.debugLanguage;
        }
        if (translations.TryGetValue(language, out var file))
        {
            CurrentLanguage = language;
            CurrentLanguageFile = file;
        }
        else if (translations.TryGetValue(settings.fallbackLanguage, out var fallback))
        {
            Vosklogger.Warn(TAG, string.Format("FAILED TO LOAD LANGUAGE {0}, FALLBACK TO {1}", language, settings.fallbackLanguage));
            CurrentLanguage = settings.fallbackLanguage;
            CurrentLanguageFile = fallback;
        }
        else
        {
            Vosklogger.Info(TAG, string.Format("FAILED TO LOAD FALLBACK LANGUAGE {0}, FALLBACK TO {1}", language, settings.fallbackLanguage));
            CurrentLanguageFile = null;
        }
        if (settings.saveLanguageInPreferences)
        {
            Vosklogger.Info(TAG, "Language change saved");
            Preferences.SetInt(STORED_LANGUAGE, (int)(CurrentLanguage ?? settings.fallbackLanguage));
        }
        OnLanguageChanged?.Invoke();
    }

    public string this[string key]
    {
        get
        {
            if (!CurrentLanguage.HasValue) return NO_LANGUAGE;
            try
            {
                if (CurrentLanguageFile is not null && CurrentLanguageFile.HasKey(key)) return CurrentLanguageFile[key];
                if (fallbackLanguageFile is not null && fallbackLanguageFile.HasKey(key)) return fallbackLanguageFile[key];
                return NO_TRANSLATION;
            }
            catch (Exception e)
            {
                Vosklogger.Error(TAG, "Error getting translation for key " + key);
                Vosklogger.Error(TAG, e);
                return ERROR;
            }
        }
    }

    public string Get(string key, params object?[]? values)
    {
        if (!CurrentLanguage.HasValue) return NO_LANGUAGE;
        try
        {
            if (CurrentLanguageFile is not null && CurrentLanguageFile.HasKey(key)) return CurrentLanguageFile.Get(key, values);
            if (fallbackLanguageFile is not null && fallbackLanguageFile.HasKey(key)) return fallbackLanguageFile.Get(key, values);
            return NO_TRANSLATION;
        }
        catch (Exception e)
        {
            Vosklogger.Error(TAG, "Error getting translation for key " + key + " with values " + values);
            Vosklogger.Error(TAG, e);
            return ERROR;
        }
    }
}

/// <summary>A key that turns into its text in the current language, or a literal text that is never translated.</summary>
[Serializable]
public class LocalizedString
{
    public bool translate = true;
    [LocalizationKey] public string key = "";
    public string alternativeValue = "";

    public LocalizedString() { }

    public LocalizedString(string key)
    {
        this.key = key;
    }

    public string Key => key;

    public string Value => translate ? Localization.Translation[key] : alternativeValue;

    public string GetValue(params object?[] values) => translate ? Localization.Translation.Get(key, values) : alternativeValue;

    public static implicit operator string(LocalizedString s) => s.Value;

    public override string ToString() => Value;
}

/// <summary>A key whose text is filled with the current values of a list of fields, in order.</summary>
[Serializable]
public class LocalizedStringWithParams
{
    [LocalizationKey] public string key = "";
    public List<Field?>? parameters = new();

    public string Key => key;

    public string Value
    {
        get
        {
            object?[]? values = null;
            if (parameters is not null)
            {
                values = new object?[parameters.Count];
                for (int i = 0; i < parameters.Count; i++) values[i] = parameters[i]?.ObjectValue;
            }
            return Localization.Translation.Get(key, values);
        }
    }

    public static implicit operator string(LocalizedStringWithParams s) => s.Value;

    public override string ToString() => Value;
}
