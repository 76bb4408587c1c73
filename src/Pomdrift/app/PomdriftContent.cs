using engine;
using pomdrift.intro;
using pomdrift.music;
using pomdrift.rewards.gold;
using pomdrift.standins;
using pomdrift.transition;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.localization;

namespace pomdrift;

/// <summary>
/// Registers the game's scenes and its screen templates: the resource "Screens" is read from "screens.json"
/// in the content folder, and the templates that carry object templates get their code-built ones.
/// </summary>
public static class PomdriftContent
{
    public const string SCREENS_FILE = "screens.json";

    public static void Register()
    {
        // The launcher goes first: it is the program's first scene.
        LauncherScene.Register();
        SplashScene.Register();
        IntroScene.Register();
        StandInScenes.Register();
        GoldRewardScene.Register();
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => BuildScreens());
        DebugTemplates.Register();
        RegisterFeatureTexts();
    }

    /// <summary>Feature folders whose "localization/Language.json" files join the game's language files, key by key.</summary>
    private static readonly string[] FeatureTexts = { "rewards/gold", "game/ui" };

    private static void RegisterFeatureTexts()
    {
        var languages = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in FeatureTexts)
            foreach (var file in Resources.List(folder + "/localization")) languages.Add(Path.GetFileName(file));
        foreach (var language in languages) Resources.Register("localization/" + language, () => MergedLanguage(language));
    }

    private static LanguageFile? MergedLanguage(string language)
    {
        var merged = ReadLanguage("localization/" + language);
        if (merged is null) return null;
        merged.Name = language;
        foreach (var folder in FeatureTexts)
        {
            var name = folder + "/localization/" + language;
            if (Resources.ContentPath(name + ".json") is not { } path || !File.Exists(path)) continue;
            if (ReadLanguage(name) is { } part) merged.translations.AddRange(part.translations);
        }
        return merged;
    }

    private static LanguageFile? ReadLanguage(string name)
    {
        var text = Resources.LoadText(name + ".json");
        if (text is null) return null;
        try { return EngineJson.FromJson<LanguageFile>(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidCastException or ArgumentException or InvalidOperationException or OverflowException)
        {
            Log.Error($"The texts in {name}.json are malformed ({e.Message}); they are left out");
            return null;
        }
    }

    public static ScreenTemplates BuildScreens()
    {
        ScreenTemplates? db = null;
        var text = Resources.LoadText(SCREENS_FILE);
        if (text is not null)
        {
            try { db = EngineJson.FromJson<ScreenTemplates>(text); }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidCastException or ArgumentException or InvalidOperationException or OverflowException)
            {
                Log.Error($"The screen templates in {SCREENS_FILE} are malformed ({e.Message}); using the built-in ones");
            }
        }
        db ??= Defaults();
        foreach (var entry in db.entries)
        {
            switch (entry)
            {
                case LoadingTransition t when t.objectTemplate is null: t.objectTemplate = TransitionTemplate.Build(t.inDuration); break;
            }
        }
        return db;
    }

    /// <summary>The templates the program needs to run, with the values of new assets.</summary>
    public static ScreenTemplates Defaults()
    {
        var db = DataAsset.Create<ScreenTemplates>(ScreenTemplates.INSTANCE_NAME);
        db.entries.Add(DataAsset.Create<LoadingTransition>());
        var splash = DataAsset.Create<SplashScreen>();
        splash.scene = new SceneStruct(SplashScene.NAME);
        db.entries.Add(splash);
        var intro = DataAsset.Create<IntroScreen>();
        intro.scene = new SceneStruct(IntroScene.NAME);
        db.entries.Add(intro);
        var menu = DataAsset.Create<MainMenu>();
        menu.scene = new SceneStruct(StandInScenes.MENU);
        db.entries.Add(menu);
        var game = DataAsset.Create<GameScreen>();
        game.scene = new SceneStruct(StandInScenes.GAME);
        db.entries.Add(game);
        var gatcha = DataAsset.Create<Gatcha>();
        gatcha.scene = new SceneStruct(StandInScenes.GATCHA);
        db.entries.Add(gatcha);
        db.entries.Add(DataAsset.Create<MusicScreen>());
        return db;
    }
}
