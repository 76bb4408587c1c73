/*
 * Checks how the Localization service picks a language, looks up and formats texts, and reports
 * failures, then checks Arabic shaping and the language files the game ships. Most tests build
 * language files in memory with File, collect them with SettingsWith and start the service through
 * Start. The device language and any stored language must be in place before the service starts,
 * because the first choice depends on them. The last two tests read the game's content folder
 * instead.
 */
using System.Globalization;
using engine;
using voskador.core;
using voskador.modules.localization;

namespace voskador.tests.localization;

public class LocalizationTests
{
    /// <summary>
    /// The asset takes the language's name, and the pairs are added in the order given, with no
    /// check for repeated keys.
    /// </summary>
    private static LanguageFile File(SystemLanguage language, params (string Key, string Text)[] pairs)
    {
        var f = DataAsset.Create<LanguageFile>(language.ToString());
        f.language = language;
        foreach (var (k, t) in pairs) f.translations.Add(new Translation(k, t));
        return f;
    }

    private static LocalizationSettings SettingsWith(params LanguageFile[] files)
    {
        var s = DataAsset.Create<LocalizationSettings>();
        s.translations.AddRange(files);
        return s;
    }

    /// <summary>
    /// The settings are handed over before the service is requested, and frames then run until the
    /// start has finished. Callers set DeviceInfo.Language and the preferences first.
    /// </summary>
    private static Localization Start(ModulesHost host, LocalizationSettings settings)
    {
        host.UseSettings(settings);
        var task = Services.GetAsync<Localization>();
        host.Host.RunUntilComplete(task);
        return task.Result;
    }

    /// <summary>
    /// The stored numbers are those of the SystemLanguage values: 10 English, 14 French, 15 German,
    /// 40 simplified Chinese. With saving off, a stored 15 is neither used nor overwritten, so
    /// French is chosen and 15 remains. Forcing in development does overwrite: a stored 14 becomes
    /// 15.
    /// </summary>
    public static TheoryData<string, int?, string, bool, bool, bool, SystemLanguage, int?, string?> ChoiceCases => new()
    {
        // case, stored, device culture, save in preferences, forced, development build, expected, stored after, warning
        { "device language with a file", null, "fr-FR", true, false, true, SystemLanguage.French, 14, null },
        { "device language without a file", null, "pl-PL", true, false, true, SystemLanguage.English, 10, "[WARN][LOCA] FAILED TO LOAD LANGUAGE Polish, FALLBACK TO English" },
        { "stored language wins", 15, "fr-FR", true, false, true, SystemLanguage.German, 15, null },
        { "stored value ignored when not saving", 15, "fr-FR", false, false, true, SystemLanguage.French, 15, null },
        { "stored number that is no language", 99, "fr-FR", true, false, true, SystemLanguage.French, 14, "[WARN][LOCA] IGNORING STORED LANGUAGE 99" },
        { "forced in development", 14, "fr-FR", true, true, true, SystemLanguage.German, 15, "[WARN][LOCA] DEBUG LANGUAGE FORCED TO German" },
        { "forcing ignored in release", null, "fr-FR", true, true, false, SystemLanguage.French, 14, null },
        { "simplified Chinese device", null, "zh-Hans-CN", true, false, true, SystemLanguage.ChineseSimplified, 40, null },
        // A C or POSIX locale is no language at all: it reads as English, without a warning.
        { "C or POSIX locale", null, "", true, false, true, SystemLanguage.English, 10, null },
    };

    [Theory]
    [MemberData(nameof(ChoiceCases))]
    public void The_language_is_chosen_stored_then_device_then_fallback(string name, int? stored, string device, bool save, bool forced, bool development,
        SystemLanguage expected, int? storedAfter, string? warning)
    {
        using var host = new ModulesHost(developmentBuild: development);
        // A null leaves the key absent, which is the state of a first start.
        if (stored is { } s) Preferences.SetInt(Localization.STORED_LANGUAGE, s);
        DeviceInfo.Language = CultureInfo.GetCultureInfo(device);
        // There is no Polish file, so the pl-PL case has to fall back to English.
        var settings = SettingsWith(File(SystemLanguage.English, ("HELLO", "Hello")), File(SystemLanguage.French, ("HELLO", "Bonjour")),
            File(SystemLanguage.German, ("HELLO", "Hallo")), File(SystemLanguage.ChineseSimplified, ("HELLO", "你好")));
        settings.saveLanguageInPreferences = save;
        settings.debugForceLanguage = forced;
        settings.debugLanguage = SystemLanguage.German;
        var loca = Start(host, settings);

        Assert.True(expected == loca.CurrentLanguage, name + ": " + loca.CurrentLanguage);
        // An absent key reads as null here, so it cannot be mistaken for a stored number.
        Assert.Equal(storedAfter, Preferences.HasKey(Localization.STORED_LANGUAGE) ? Preferences.GetInt(Localization.STORED_LANGUAGE) : null);
        if (warning is not null) Assert.Contains(warning, host.Lines);
        else Assert.Empty(host.Warnings);
        // The expected line names the language taken from the store or the device, not the one
        // that ends up current. The pl-PL case logs Polish and then falls back to English, and the
        // forced case logs French, from the stored 14, although German wins. A stored 15 counts
        // only when saving is on, and 99 leads to the device language.
        Assert.Contains("[INFO] [LOCA] CHANGE LANGUAGE TO " + (stored is 15 && save ? "German" : stored is 14 ? "French" : DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo(device)).ToString()), host.Lines);
    }

    [Fact]
    public void Without_the_fallback_file_no_language_is_set_and_lookups_say_so()
    {
        using var host = new ModulesHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("pl-PL");
        var loca = Start(host, SettingsWith(File(SystemLanguage.French, ("HELLO", "Bonjour"))));
        // Neither Polish nor the English fallback has a file, so there is nothing to set.
        Assert.False(loca.IsLanguageSet);
        Assert.Null(loca.CurrentLanguageFile);
        Assert.Contains("[INFO] [LOCA] FAILED TO LOAD FALLBACK LANGUAGE Polish, FALLBACK TO English", host.Lines);
        Assert.Equal(Localization.NO_LANGUAGE, loca["HELLO"]);
        // The fallback's number is stored even though its file was not found.
        Assert.Equal(10, Preferences.GetInt(Localization.STORED_LANGUAGE));

        // Once a file is found the language stays set; a later failure changes only the file.
        int changes = 0;
        loca.OnLanguageChanged += () => changes++;
        loca.SetLanguage(SystemLanguage.French);
        loca.SetLanguage(SystemLanguage.Polish);
        // The failed switch keeps French as the current language but drops its file. Lookups
        // therefore answer NO_TRANSLATION instead of NO_LANGUAGE, as a language still counts as
        // set.
        Assert.Equal(SystemLanguage.French, loca.CurrentLanguage);
        Assert.Null(loca.CurrentLanguageFile);
        Assert.Equal(Localization.NO_TRANSLATION, loca["HELLO"]);
        // The event is raised for both calls, including the one that found no file.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Lookups_fall_back_and_format_and_report_bad_formats()
    {
        using var host = new ModulesHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("fr-FR");
        var loca = Start(host, SettingsWith(
            File(SystemLanguage.English, ("ONLY ENGLISH", "English only"), ("GOLD", "{0} gold"), ("TIME", "{0:d2}:{1:d2} {{left}}")),
            File(SystemLanguage.French, ("GOLD", "{0} or"), ("TIME", "{0:d2}:{1:d2} {{restant}}"), ("BROKEN", "{0 or"), ("PRICE", "{0:f2} €"))));

        // The current French file lacks this key, so the text comes from the English file. A key
        // missing from both gives NO_TRANSLATION.
        Assert.Equal("English only", loca["ONLY ENGLISH"]);
        Assert.Equal(Localization.NO_TRANSLATION, loca["NOWHERE"]);
        // The indexer returns the raw text with its placeholders. That is why the malformed BROKEN
        // text can be read below without an error, and fails only when Get formats it.
        Assert.Equal("{0} or", loca["GOLD"]);
        Assert.Equal("12 or", loca.Get("GOLD", 12));
        // The doubled braces in the file are format escapes and come out as single ones.
        Assert.Equal("03:07 {restant}", loca.Get("TIME", 3, 7));
        // Numbers are written the same way on every machine.
        Assert.Equal("1.50 €", loca.Get("PRICE", 1.5f));
        Assert.Equal("{0 or", loca["BROKEN"]);
        Assert.Empty(host.Errors);

        Assert.Equal(Localization.ERROR, loca.Get("BROKEN", 1));
        Assert.Contains("[ERROR][LOCA] Error getting translation for key BROKEN with values System.Object[]", host.Lines);
        // TIME asks for two values and gets one, so formatting fails and Get returns ERROR instead
        // of throwing.
        Assert.Equal(Localization.ERROR, loca.Get("TIME", 3));
        // The null is taken as the whole value list, not as one null value, so the log line ends
        // right after "with values ".
        Assert.Equal(Localization.ERROR, loca.Get("GOLD", null));
        Assert.Contains("[ERROR][LOCA] Error getting translation for key GOLD with values ", host.Lines);

        var file = loca.CurrentLanguageFile!;
        // A file asked directly answers with "NT " and the key, unlike the service, and passing
        // values makes no difference.
        Assert.Equal("NT MISSING", file["MISSING"]);
        Assert.Equal("NT MISSING", file.Get("MISSING", new object[] { 1 }));
    }

    [Fact]
    public void Localized_strings_translate_or_stay_literal()
    {
        using var host = new ModulesHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("en-GB");
        var loca = Start(host, SettingsWith(File(SystemLanguage.English, ("GOLD", "{0} gold")), File(SystemLanguage.German, ("GOLD", "{0} Gold"))));
        // The string holds a key, not a text, and is not given the service. It is resolved when
        // read, so the same object gives German after the switch.
        var key = new LocalizedString("GOLD");
        var literal = new LocalizedString { translate = false, alternativeValue = "{0} coins" };
        Assert.Equal("{0} gold", (string)key);
        Assert.Equal("5 gold", key.GetValue(5));
        loca.SetLanguage(SystemLanguage.German);
        Assert.Equal("5 Gold", key.GetValue(5));
        Assert.Equal("{0} coins", literal.Value);
        // With translate off the alternative text is returned as it stands, so the value 5 is not
        // filled in.
        Assert.Equal("{0} coins", literal.GetValue(5));

        var gold = DataAsset.Create<IntField>("gold");
        gold.Value = 7;
        var withParams = new LocalizedStringWithParams { key = "GOLD", parameters = new List<Field?> { gold } };
        Assert.Equal("7 Gold", withParams.Value);
        // Without parameters nothing can fill {0}, so the result is ERROR and no exception reaches
        // the caller.
        withParams.parameters = null;
        Assert.Equal(Localization.ERROR, withParams.Value);
    }

    /// <summary>
    /// Display text is in visual order, so the last letter typed comes first, while digits and
    /// Latin words keep their own order. In the first case four letters become three glyphs: final
    /// meem, the lam-alef ligature, then seen in its initial form.
    /// </summary>
    public static TheoryData<string, string, string> ArabicCases => new()
    {
        // case, logical text, display text (left to right)
        { "joining forms and the lam-alef ligature", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "a word and Western digits", "مرحبا 2024", "2024 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3" },
        { "a vowel mark stays after its letter", "مَن", "\uFEE6\uFEE3\u064E" },
        { "shadda and fatha combine, in either order", "ربَّ", "\uFE8F\uFC60\uFEAD" },
        { "kasra typed before its shadda", "ربِّ", "\uFE8F\uFC62\uFEAD" },
        { "brackets are mirrored", "(ب)", "(\uFE8F)" },
        { "Latin text is left alone", "Hello (1)", "Hello (1)" },
    };

    [Theory]
    [MemberData(nameof(ArabicCases))]
    public void Arabic_text_is_shaped_for_display(string name, string logical, string display)
    {
        Assert.Equal(display, ArabicFixer.Fix(logical));
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void A_file_that_asks_for_it_returns_shaped_text_after_formatting()
    {
        using var host = new ModulesHost();
        var file = File(SystemLanguage.Arabic, ("GOLD", "{0} ذهب"));
        file.UseArabicFixer = true;
        // The value goes in before shaping, so the 5 typed before the word ends up to its right.
        // Formatting after shaping would work on text already reordered.
        Assert.Equal("\uFE90\uFEEB\uFEAB 5", file.Get("GOLD", new object[] { 5 }));
        // Without values the placeholder moves as one piece and stays readable as {0}.
        Assert.Equal("\uFE90\uFEEB\uFEAB {0}", file["GOLD"]);
    }

    [Fact]
    public void The_game_starts_its_texts_from_the_settings_database()
    {
        // No settings are passed in here: the service has to find them in the content folder.
        using var host = new ModulesHost(contentFolder: ModulesHost.GameContent);
        DeviceInfo.Language = CultureInfo.GetCultureInfo("ko-KR");
        var task = Services.GetAsync<Localization>();
        host.Host.RunUntilComplete(task);
        Assert.Equal(SystemLanguage.Korean, task.Result.CurrentLanguage);
        Assert.Equal("남은 골드: 120", task.Result.Get("X GOLD REMAINING", 120));
        // This count must match the list of shipped languages in the next test.
        Assert.Equal(14, task.Result.AvailableLanguages.Count);
    }

    [Fact]
    public void The_shipped_language_files_cover_every_key_in_every_language()
    {
        using var host = new ModulesHost(contentFolder: ModulesHost.GameContent);
        // An asset of another type becomes null through the cast and is caught by the next check.
        var settings = Resources.Load<Settings>("localization/LocalizationSettings") as LocalizationSettings;
        Assert.NotNull(settings);
        Assert.Empty(host.Errors);
        var expected = new[]
        {
            SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Indonesian, SystemLanguage.Italian,
            SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Portuguese, SystemLanguage.Russian, SystemLanguage.Spanish,
            SystemLanguage.Thai, SystemLanguage.Turkish, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional,
        };
        // Both sides are sorted, so the files may come in any order, but a missing, extra or
        // repeated language fails.
        Assert.Equal(expected.Order(), settings!.translations.Select(f => f.language).Order());
        var english = settings.translations.Single(f => f.language == SystemLanguage.English);
        var keys = english.translations.Select(t => t.key).ToList();
        foreach (var file in settings.translations)
        {
            // The comparison is by sequence: each file needs the same keys as English, in the same
            // order.
            Assert.Equal(keys, file.translations.Select(t => t.key));
            foreach (var t in file.translations)
            {
                Assert.False(string.IsNullOrWhiteSpace(t.localizedText), $"{file.Name}: {t.key} is empty");
                // Every text must format with the number of values its English text takes.
                int args = english[t.key].Count(c => c == '{');
                _ = string.Format(CultureInfo.InvariantCulture, t.localizedText, Enumerable.Repeat<object>(1, args).ToArray());
            }
            // The division rounds down, so 101 keys need 50 differing texts. The rest may match
            // English, as some words are the same in both languages.
            if (file.language != SystemLanguage.English)
                Assert.True(file.translations.Count(t => t.localizedText != english[t.key]) >= keys.Count / 2, $"{file.Name} looks untranslated");
        }
    }
}
