/*
 * Checks how content split over feature folders is joined with the content root into one set of
 * screens, settings, texts and sounds. The first class writes a throw-away content tree: the
 * constructor lays down the root files and starts the host, then each test adds feature files,
 * registers the features and reads the joined resource back. In a clash the earlier source wins,
 * with the root before the features and the features in registration order, and the loser is
 * reported as an error line. The second class runs over the game's real content and checks that it
 * assembles without errors and that its translations agree.
 */
using engine;
using engine.ui;
using pomdrift.testing;
using voskador.core;
using voskador.modules.localization;
using voskador.modules.sound;

namespace pomdrift.tests.App;

/// <summary>
/// The value marks which file an asset came from, so a list of values shows the joining order.
/// </summary>
public class FixtureSettings : Settings
{
    public int value;
}

public class FixtureView : Component { }

public class FixtureScreen : TemplateBehaviourScreen<FixtureView>
{
    /// <summary>
    /// Read from the JSON entry and then by the template builder, which makes "Fixture 2" from a
    /// size of 2.
    /// </summary>
    public float size = 1f;

    protected override Task ExecuteTask() => Task.CompletedTask;
}

/// <summary>The resources the features share, assembled from a small content tree of two features over a content root.</summary>
public class FeatureContentTests : IDisposable
{
    /// <summary>
    /// A new folder name for each test instance keeps tests from reading each other's files.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "pomdrift-content-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost t;

    /// <summary>
    /// Only this feature declares a builder for the fixture screen. The second feature has none,
    /// yet its screens must get their object templates through this one.
    /// </summary>
    private static readonly Feature Alpha = new("alpha")
    {
        Templates = { ScreenTemplate.For<FixtureScreen>(s => s.objectTemplate = SceneObject.CreateTemplate("Fixture " + s.size).AddComponent<FixtureView>()) },
    };

    private static readonly Feature Beta = new("beta/deep");

    /// <summary>
    /// The root files are on disk before the host starts on the folder. Tests add feature files
    /// afterwards, but before they register the features.
    /// </summary>
    public FeatureContentTests()
    {
        Write("Settings Database.json", """{ "entries": [ "settings/Root" ] }""");
        Write("settings/Root.json", Settings(1));
        Write("localization/English.json", Texts(10, ("OK", "OK"), ("CANCEL", "Cancel")));
        Write("localization/French.json", Texts(14, ("OK", "OK"), ("CANCEL", "Annuler")));
        Write("Sound Database.json", """{ "sounds": [ "sounds/Tap" ] }""");
        Write("sounds/Tap.json", "{}");
        t = new TestHost(contentFolder: content);
    }

    /// <summary>
    /// The host goes first because it works on the folder. An IOException while deleting is
    /// swallowed, so a file still held open leaves a temporary folder behind instead of failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        t.Dispose();
        try { Directory.Delete(content, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the folders in between, so a nested path such as "beta/deep/settings/B.json" needs
    /// no preparation. An existing file is overwritten.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Inside this class the plain name `Settings` means this method, which is why the settings
    /// lookup further down uses the full type name.
    /// </summary>
    private static string Settings(int value) => $$"""{ "$type": "{{typeof(FixtureSettings).FullName}}", "value": {{value}} }""";

    private static string Screen(string key, float size) => $$"""{ "$type": "{{typeof(FixtureScreen).FullName}}", "key": "{{key}}", "size": {{size}} }""";

    /// <summary>
    /// The language is stated by number inside the file and by name in the file's path, and tests
    /// can make the two disagree on purpose.
    /// </summary>
    private static string Texts(int language, params (string key, string text)[] pairs) =>
        $$"""{ "language": {{language}}, "translations": [ {{string.Join(", ", pairs.Select(p => $$"""{ "key": "{{p.key}}", "localizedText": "{{p.text}}" }"""))}} ] }""";

    /// <summary>
    /// Builds a new list at each read, so it shows the errors reported up to that moment. Read it
    /// after the resource under test has been loaded.
    /// </summary>
    private List<string> ErrorLines => t.Errors.Select(e => e.Message).ToList();

    [Fact]
    public void Screens_come_from_each_features_file_in_feature_order_with_their_object_templates()
    {
        // "Shared" is in both files with different sizes, 3 and 4, so the size that survives tells
        // which feature won.
        Write("alpha/screens.json", $$"""{ "entries": [ {{Screen("First", 2)}}, {{Screen("Shared", 3)}} ] }""");
        Write("beta/deep/screens.json", $$"""{ "entries": [ {{Screen("Shared", 4)}}, {{Screen("Last", 5)}} ] }""");
        PomdriftContent.Register(Alpha, Beta);

        var screens = ScreenTemplates.LoadAsset()!.entries.Cast<FixtureScreen>().ToList();
        Assert.Equal(new[] { ("First", 2f), ("Shared", 3f), ("Last", 5f) }, screens.Select(s => (s.key, s.size)));
        // The builder of the screen type makes each template from its own values, whichever feature declared it.
        Assert.Equal(new[] { "Fixture 2", "Fixture 3", "Fixture 5" }, screens.Select(s => s.objectTemplate!.Object.Name));
        Assert.Equal("Content: the screen \"Shared\" (FixtureScreen) of beta/deep/screens.json is also in alpha/screens.json; keeping the one in alpha/screens.json",
            Assert.Single(ErrorLines));
        // The lookup must return the very object in the loaded list, not an equal copy.
        Assert.Same(screens[0], Screens.GetTemplate<FixtureScreen>("First"));
    }

    [Fact]
    public void A_malformed_screens_file_leaves_out_only_its_features_screens()
    {
        // The JSON is well formed, but its type name does not exist; that is enough to drop the
        // whole file, while the other feature's screen still loads.
        Write("alpha/screens.json", """{ "entries": [ { "$type": "no.such.Screen" } ] }""");
        Write("beta/deep/screens.json", $$"""{ "entries": [ {{Screen("Kept", 1)}} ] }""");
        PomdriftContent.Register(Alpha, Beta);

        Assert.Equal("Kept", Assert.Single(ScreenTemplates.LoadAsset()!.entries).key);
        Assert.StartsWith("Content: the screen templates in alpha/screens.json are malformed (", Assert.Single(ErrorLines));
    }

    [Fact]
    public void The_settings_database_is_the_roots_then_each_features_settings_folder()
    {
        // The numbers rise in the expected order: the root's 1, then 2 from the first feature,
        // then 3 and 4 from the second.
        Write("alpha/settings/A.json", Settings(2));
        Write("beta/deep/settings/B.json", Settings(3));
        Write("beta/deep/settings/C.json", Settings(4));
        PomdriftContent.Register(Alpha, Beta);

        Assert.Equal(new[] { 1, 2, 3, 4 }, SettingsLoader.database!.entries.Cast<FixtureSettings>().Select(s => s.value));
        // The first enabled asset of a type wins, as with one authored list.
        Assert.Equal(1, voskador.core.Settings.Get<FixtureSettings>().value);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_features_texts_join_their_language_key_by_key_and_a_key_declared_twice_is_reported_with_both_files()
    {
        // "OK" clashes with the root and "ALPHA" in the second feature clashes with the first, so
        // both kinds of clash are covered. The French file adds only a new key and must cause no
        // error.
        Write("alpha/localization/English.json", Texts(10, ("ALPHA", "Alpha"), ("OK", "Fine")));
        Write("alpha/localization/French.json", Texts(14, ("ALPHA", "Alpha fr")));
        Write("beta/deep/localization/English.json", Texts(10, ("BETA", "Beta"), ("ALPHA", "Other")));
        // The root has no German file to join, so these texts have nowhere to go.
        Write("beta/deep/localization/German.json", Texts(6, ("BETA", "Beta de")));
        PomdriftContent.Register(Alpha, Beta);

        var english = Resources.Load<LanguageFile>("localization/English")!;
        Assert.Equal(new[] { ("OK", "OK"), ("CANCEL", "Cancel"), ("ALPHA", "Alpha"), ("BETA", "Beta") }, english.translations.Select(x => (x.key, x.localizedText)));
        Assert.Equal("Alpha fr", Resources.Load<LanguageFile>("localization/French")!["ALPHA"]);
        // The order of the lines is checked too: the German file without a root file comes before
        // the two key clashes.
        Assert.Equal(new[]
        {
            "Content: beta/deep/localization/German.json has no language file localization/German.json at the content root; its texts are left out",
            "Content: the text key \"OK\" of alpha/localization/English.json is also in localization/English.json; keeping the one in localization/English.json",
            "Content: the text key \"ALPHA\" of beta/deep/localization/English.json is also in alpha/localization/English.json; keeping the one in alpha/localization/English.json",
        }, ErrorLines);
    }

    [Fact]
    public void A_features_texts_of_another_language_than_their_file_name_are_left_out()
    {
        // The path says French, but the number is the one the English files use, so the file
        // contradicts itself.
        Write("alpha/localization/French.json", Texts(10, ("ALPHA", "Alpha")));
        PomdriftContent.Register(Alpha);

        Assert.False(Resources.Load<LanguageFile>("localization/French")!.HasKey("ALPHA"));
        Assert.Equal("Content: alpha/localization/French.json holds English texts, not French; they are left out", Assert.Single(ErrorLines));
    }

    [Fact]
    public void A_features_sounds_join_the_sound_database_one_per_name()
    {
        Write("alpha/sounds/Coin.json", "{}");
        Write("beta/deep/sounds/Tap.json", "{}");
        PomdriftContent.Register(Alpha, Beta);

        var db = Resources.Load<SoundDatabase>(SoundDatabase.SOUND_DATABASE_INSTANCE)!;
        // The root's "Tap" comes first and the feature's new "Coin" follows; the second "Tap" adds
        // no entry.
        Assert.Equal(new[] { "Tap", "Coin" }, db.sounds.Select(s => s!.Name));
        Assert.Equal("Content: the sound \"Tap\" of beta/deep/sounds/Tap.json is also in Sound Database.json; keeping the one in Sound Database.json",
            Assert.Single(ErrorLines));
    }
}

/// <summary>The game's own content as the program assembles it.</summary>
public class GameContentTests
{
    [Fact]
    public void The_games_content_assembles_without_an_error_and_every_template_screen_has_its_object_template()
    {
        using var t = new GameDriver();
        var screens = ScreenTemplates.LoadAsset()!.entries;
        // A screen is identified by key and type together, so two screens may share a key if their
        // types differ.
        Assert.Equal(screens.Count, screens.Select(s => (s.key, s.GetType())).Distinct().Count());
        foreach (var screen in screens)
        {
            // Reflection finds a public field of this name, inherited ones included. Screens
            // without such a field are skipped.
            var template = screen.GetType().GetField("objectTemplate");
            if (template is not null) Assert.True(template.GetValue(screen) is not null, screen.key + " has no object template");
        }
        Assert.NotEmpty(SettingsLoader.database!.entries);
        Assert.Empty(t.Errors);
    }

    // Each language's name for the creature: the brand in Latin letters where the language writes them, else its
    // transliteration; every text that names the creature in English names it so.
    [Theory]
    [InlineData("English", "pomlet")]
    [InlineData("French", "pomlet")]
    [InlineData("German", "pomlet")]
    [InlineData("Indonesian", "pomlet")]
    [InlineData("Italian", "pomlet")]
    [InlineData("Spanish", "pomlet")]
    [InlineData("BrazilianPortuguese", "pomlet")]
    [InlineData("Turkish", "pomlet")]
    [InlineData("Russian", "помлет")]
    [InlineData("Japanese", "ポムレット")]
    [InlineData("Korean", "폼렛")]
    [InlineData("Thai", "พอมเล็ต")]
    [InlineData("ChineseSimplified", "波姆莱")]
    [InlineData("ChineseTraditional", "波姆萊")]
    public void Every_text_that_names_the_creature_names_it_as_its_language_does(string language, string name)
    {
        using var t = new GameDriver();
        var texts = new Dictionary<string, string>();
        var english = new Dictionary<string, string>();
        // The empty prefix stands for the content root; each feature folder follows with its
        // slash. A folder without a file for the language gives null and adds nothing.
        foreach (var folder in PomdriftContent.Features.Select(f => f.Folder + "/").Prepend(""))
        {
            if (Resources.LoadFile<LanguageFile>(folder + FeatureContent.TEXTS_FOLDER + "/" + language) is { } file)
                foreach (var x in file.translations) texts[x.key] = x.localizedText;
            if (Resources.LoadFile<LanguageFile>(folder + FeatureContent.TEXTS_FOLDER + "/English") is { } en)
                foreach (var x in en.translations) english[x.key] = x.localizedText;
        }
        // English decides which keys must carry the name. The empty check guards against a test
        // that passes only because no text was found.
        var naming = english.Where(e => e.Value.Contains("pomlet", StringComparison.OrdinalIgnoreCase)).Select(e => e.Key).ToList();
        Assert.NotEmpty(naming);
        // Each wrong text is collected before failing, so one run lists them all. A key missing
        // from the language throws here instead of being listed.
        var wrong = naming.Where(k => !texts[k].Contains(name, StringComparison.OrdinalIgnoreCase)).Select(k => k + ": " + texts[k]).ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Languages with their own spelling must not contain the Latin one in any text, not only
        // in those that name the creature in English.
        if (name != "pomlet") Assert.DoesNotContain(texts.Values, v => v.Contains("pomlet", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Each_features_texts_exist_in_every_language_of_the_game_with_the_same_keys()
    {
        using var t = new GameDriver();
        // The root's language files define the full set; the localization settings sit in the same
        // folder and are not a language.
        var languages = Resources.List(FeatureContent.TEXTS_FOLDER).Select(Path.GetFileName).Where(n => n != "LocalizationSettings").ToHashSet();
        foreach (var feature in PomdriftContent.Features)
        {
            var files = Resources.List(feature.Folder + "/" + FeatureContent.TEXTS_FOLDER);
            if (files.Count == 0) continue;
            Assert.Equal(languages, files.Select(Path.GetFileName).ToHashSet());
            // Keys are sorted, so their order in a file does not matter, but they stay a list, so
            // a key doubled in one language shows as a difference. Each language is compared with
            // the first file's keys.
            var keys = files.Select(f => Resources.LoadFile<LanguageFile>(f)!.translations.Select(x => x.key).Order().ToList()).ToList();
            Assert.All(keys, k => Assert.Equal(keys[0], k));
        }
    }
}
