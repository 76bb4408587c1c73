using engine;

namespace voskador.core;

/// <summary>Language codes for the engine's system-language values.</summary>
public static class LanguageUtils
{
    [ProcessWide("a constant table")]
    private static readonly string[] Codes =
    {
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "nn", "pl", "pt", "ro",
        "ru", "sr", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
        "zh_CN", "zh_TW",
    };

    /// <summary>The code of a system-language value 0 to 41; any other value gives the empty text.</summary>
    public static string ToISO6391(int systemLanguage) =>
        systemLanguage >= 0 && systemLanguage < Codes.Length ? Codes[systemLanguage] : string.Empty;
}
