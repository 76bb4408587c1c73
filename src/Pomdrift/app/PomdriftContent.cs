using pomdrift.challenges;
using pomdrift.character;
using pomdrift.economy;
using pomdrift.game.character;
using pomdrift.game.level;
using pomdrift.game.screen;
using pomdrift.game.tubes;
using pomdrift.game.ui;
using pomdrift.gallery;
using pomdrift.gatcha;
using pomdrift.intro;
using pomdrift.luckycards;
using pomdrift.luckyspin;
using pomdrift.mainmenu;
using pomdrift.market;
using pomdrift.menu.environment;
using pomdrift.menu.goldcounter;
using pomdrift.missions;
using pomdrift.music;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.rainbowday;
using pomdrift.rateme;
using pomdrift.rewards.calendar;
using pomdrift.rewards.gold;
using pomdrift.rewards.skin;
using pomdrift.settings;
using pomdrift.shaders;
using pomdrift.skins;
using pomdrift.transition;
using voskador.core;

namespace pomdrift;

/// <summary>
/// The game's features in the order the program registers them. A feature adds itself here with one line;
/// everything else it has lives in its own folder and its own content folder (see <see cref="Feature"/>).
/// </summary>
public static class PomdriftContent
{
    public static IReadOnlyList<Feature> Features =>
    [
        // The application first: its launcher scene is the program's first scene.
        AppFeature.Feature,
        TransitionFeature.Feature,
        SplashFeature.Feature,
        IntroFeature.Feature,
        PopupFlowFeature.Feature,
        ProfileFeature.Feature,
        SkinsFeature.Feature,
        CharacterFeature.Feature,
        ShadersFeature.Feature,
        GameCharacterFeature.Feature,
        EconomyFeature.Feature,
        ChallengesFeature.Feature,
        MissionsFeature.Feature,
        MusicFeature.Feature,
        SettingsFeature.Feature,
        GoldCounterFeature.Feature,
        MenuEnvFeature.Feature,
        RewardCalendarFeature.Feature,
        MainMenuFeature.Feature,
        GoldRewardFeature.Feature,
        GameUiFeature.Feature,
        RunUiFeature.Feature,
        GameEndFeature.Feature,
        TubesFeature.Feature,
        LevelFeature.Feature,
        GameScreenFeature.Feature,
        LuckySpinFeature.Feature,
        LuckyCardsFeature.Feature,
        ChallengeScreensFeature.Feature,
        SkinRewardFeature.Feature,
        RainbowDayFeature.Feature,
        RateMeFeature.Feature,
        MarketFeature.Feature,
        GatchaFeature.Feature,
        GalleryFeature.Feature,
    ];

    /// <summary>Registers every feature of the game.</summary>
    public static void Register() => FeatureContent.Register(Features);

    /// <summary>Registers only the given features, for a test or a tool that runs part of the game.</summary>
    public static void Register(params Feature[] features) => FeatureContent.Register(features);

    /// <summary>The screen templates of every feature, as the resource "Screens" serves them.</summary>
    public static ScreenTemplates BuildScreens() => FeatureContent.BuildScreens(Features);
}
