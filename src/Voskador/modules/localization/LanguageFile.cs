using System.Globalization;
using engine;
using voskador.core;

namespace voskador.modules.localization;

/// <summary>One key and its text.</summary>
[Serializable]
public class Translation
{
    public string key = "";
    public string localizedText = "";

    public Translation() { }

    public Translation(string key, string value)
    {
        this.key = key;
        localizedText = value;
    }

    public string LocalizationKey => key;
    public string LocalizedText => localizedText;
}

/// <summary>
/// The texts of one language, authored as content. Texts are composite formats ("{0}", "{1:d2}", doubled braces);
/// a file that asks for it has its texts shaped for display as Arabic.
/// </summary>
public class LanguageFile : ScriptableModel
{
    public const string MISSING_KEY = "NT ";

    public SystemLanguage language = SystemLanguage.English;
    public bool UseArabicFixer;
    public List<Translation> translations = new();
    // Authoring only: where the pairs were imported from.
    public string spreadsheetURI = "";
    public string a1Range = "";

    [NonSerialized] private Dictionary<string, string>? translationsDictionary;

    public SystemLanguage Language => language;

    public IReadOnlyList<Translation> Translations => translations;

    private Dictionary<string, string> Dictionary
    {
        get
        {
            if (translationsDictionary is not null) return translationsDictionary;
            var dict = new Dictionary<string, string>(translations.Count, StringComparer.Ordinal);
            foreach (var t in translations)
                if (t is not null && t.key is not null) dict[t.key] = t.localizedText ?? "";
            return translationsDictionary = dict;
        }
    }

    public bool HasKey(string key) => key is not null && Dictionary.ContainsKey(key);

    public string this[string key]
    {
        get
        {
            if (key is null || !Dictionary.TryGetValue(key, out var text)) return MISSING_KEY + key;
            return UseArabicFixer ? ArabicFixer.Fix(text) : text;
        }
    }

    /// <summary>The text used as a composite format and filled with <paramref name="args"/>; throws when they do not fit.</summary>
    public string Get(string key, object?[]? args)
    {
        if (key is null || !Dictionary.TryGetValue(key, out var text)) return MISSING_KEY + key;
        if (args is null) throw new ArgumentNullException(nameof(args), "a formatted text needs its values");
        // Texts are formatted the same way whatever the machine's culture.
        var formatted = string.Format(CultureInfo.InvariantCulture, text, args);
        return UseArabicFixer ? ArabicFixer.Fix(formatted) : formatted;
    }

    /// <summary>Replaces the pairs (authoring import); a dictionary already built is kept.</summary>
    public void Populate(List<Translation> list) => translations = list ?? new List<Translation>();
}
