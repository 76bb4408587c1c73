using engine;
using pomdrift.game.ui;
using pomdrift.intro;
using pomdrift.rewards.gold;
using pomdrift.standins;
using pomdrift.transition;
using voskador.core;
using voskador.modules.ingamedebug;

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
        MissionScene.Register();
        GoldRewardScene.Register();
        Resources.Register(ScreenTemplates.INSTANCE_NAME, () => BuildScreens());
        DebugTemplates.Register();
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
                case MusicScreen m when m.objectTemplate is null: m.objectTemplate = StandInScenes.MusicTemplate(); break;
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
