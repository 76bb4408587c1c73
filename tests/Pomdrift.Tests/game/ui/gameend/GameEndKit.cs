using engine;
using pomdrift.economy;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.localization;

namespace pomdrift.tests.gameend;

/// <summary>
/// The game-end screen on its own, through the game test driver, before the game screen that will run it exists:
/// a scene for the finished run to stand in, the services the screen and its actions stand on, and buttons made
/// in code for the tables.
/// </summary>
public static class GameEndKit
{
    public const string BUTTONS = "game/ui/gameend/buttons/";

    public static GameDriver Driver(FTUEStep? stage = FTUEStep.Over, bool window = false)
    {
        return new GameDriver(stage, window: window, scene: "Run");
    }

    public static GameEndScreen Screen => Screens.Get<GameEndScreen>();

    /// <summary>The services the start-up leaves running that the screen asks: localisation, ads, profile, economy, missions.</summary>
    public static Profile Start(this GameDriver d)
    {
        d.Start<Localization>();
        d.Start<AdsService>();
        d.Start<ProfileService>();
        d.Start<Economy>();
        d.Start<Missions>();
        return ProfileService.Profile!;
    }

    /// <summary>Waits until the rewarded placements have an advertisement loaded.</summary>
    public static void AdsReady(this GameDriver d) =>
        d.RunUntil(() => Economy.LuckyCardsEndGameAd is { IsAvailable: true }, "a rewarded video", 600);

    /// <summary>Loads the screen and starts its execution; the buttons have opened when it returns.</summary>
    public static Task<GameEndScreen.Result> Open(this GameDriver d)
    {
        d.Run(Screen.LoadAsync());
        var result = Screen.ExecuteWithResult();
        d.Seconds(0.8f);
        return result;
    }

    public static void Seconds(this GameDriver d, float seconds) => d.Host.RunSeconds(seconds);

    public static void PressBack(this GameDriver d) => d.Tap(Key.Escape);

    /// <summary>An authored button asset.</summary>
    public static GameEndButton Authored(string name) => Resources.Load<GameEndButton>(BUTTONS + name) ?? throw new InvalidOperationException("no button " + name);

    /// <summary>A button made in code, available unless its flags say otherwise.</summary>
    public static GameEndButton Make(string name, int priority, GameEndButton.AvailabilityCondition flags = GameEndButton.AvailabilityCondition.None,
        params GameEndButton[] secondary)
    {
        var b = DataAsset.Create<GameEndButton>(name);
        b.priority = priority;
        b.availabilityCondition = flags;
        b.secondaryButtons = secondary.ToList();
        return b;
    }

    /// <summary>A button made in code that can be shown in both slots, with an action.</summary>
    public static GameEndButton Shown(string name, int priority, ClickBehaviour? behaviour)
    {
        var b = Make(name, priority);
        b.bigTemplate = Resources.Load<SceneObject>(GameEndScene.BIG)!.GetComponent<GameEndButtonBehaviour>();
        b.litteTemplate = Resources.Load<SceneObject>(GameEndScene.LITTLE)!.GetComponent<GameEndButtonBehaviour>();
        b.behaviour = behaviour;
        b.contentProvider = new SimpleContentProvider { main = new LocalizedString("GAME END LUCKY CARDS") };
        return b;
    }

    /// <summary>Runs the next execution with these buttons as its forced choice (the load empties the forced list, so it comes after).</summary>
    public static Task<GameEndScreen.Result> OpenWith(this GameDriver d, params GameEndButton[] forced)
    {
        d.Run(Screen.LoadAsync());
        Screen.forceButtons = forced.ToList();
        var result = Screen.ExecuteWithResult();
        d.Seconds(0.8f);
        return result;
    }

    /// <summary>Clicks the current main button through the pointer.</summary>
    public static void ClickMain(this GameDriver d) => d.Click(Screen.MainButton?.Name ?? throw new InvalidOperationException("no main button"));

    /// <summary>Answers the availability test's questions from fields, and records which it was asked, in order.</summary>
    public sealed class Conditions : GameEndButton.IConditions
    {
        public readonly List<string> Asked = new();
        public FTUEStep stage = FTUEStep.Over;
        public bool inProgress, claim, renew, swap, gatcha, spin, cards, rainbow;

        private T Ask<T>(string what, T value)
        {
            Asked.Add(what);
            return value;
        }

        public FTUEStep Stage => Ask("stage", stage);
        public bool MissionInProgress => Ask("in progress", inProgress);
        public bool CanClaimMission => Ask("claim", claim);
        public bool CanForceRenewMission => Ask("renew", renew);
        public bool CanSwitchMission => Ask("switch", swap);
        public bool CanPayGatcha => Ask("gatcha", gatcha);
        public bool IsLuckySpinAvailable => Ask("spin", spin);
        public bool IsLuckyCardsAdAvailable => Ask("cards", cards);
        public bool IsRainbowDay => Ask("rainbow", rainbow);
    }
}
