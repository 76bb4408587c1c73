using engine;
using engine.sdk;
using pomdrift.challenges;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.localization;

namespace pomdrift.tests.challengescreens;

/// <summary>
/// The game test driver, not booted, set up for the challenge screens on their own before the game screen that
/// will run them exists: a fixed clock, a scripted ads SDK, the texts, a profile that has played enough games for
/// the challenges, the challenges service, and a scene to load the screens beside.
/// </summary>
public sealed class ChallengeKit : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    public readonly GameDriver D;
    public readonly AdsStandIn Ads;
    public DateTime Clock = Now;

    public ChallengeKit(bool window = false, int games = 5, string language = "en-US")
    {
        D = new GameDriver(window: window, language: language, clock: () => Clock, ads: AdsScript, scene: "Game",
            services: [Services.InitAsync<Localization>, Services.InitAsync<ProfileService>]);
        Ads = D.Ads!;
        Profile.FTUEStage = FTUEStep.Over;
        Profile.GamesCount = games;
        D.Start<Challenges>();
    }

    /// <summary>Quick ads: started in 0.05 s, each video loaded in 0.1 s and shown for 0.2 s.</summary>
    public static AdsStandInOptions AdsScript => new() { InitLatency = 0.05, LoadLatencyMin = 0.1, LoadLatencyMax = 0.1, ScriptedShowDuration = 0.2 };

    public Profile Profile => ProfileService.Profile!;

    public Challenges Service => Challenges.Instance!;

    public Challenge Current => Challenges.CurrentChallenge!;

    public RewardedAd Ad => Challenges.TryChallengeAd!;

    /// <summary>Starts the ads and waits until the challenges' placement has a video.</summary>
    public void StartAds()
    {
        D.Run(Services.InitAsync<AdsService>());
        D.RunUntil(() => Ad.IsAvailable, "a rewarded video for the challenges", 300);
    }

    /// <summary>The free try used up a minute ago: the next one is a refill away.</summary>
    public void UseFreeTry() => Service.lastTry = Clock.AddMinutes(-1);

    public S Loaded<S>() where S : ScreenModel, new()
    {
        var screen = Screens.Get<S>();
        D.Run(screen.LoadAsync());
        return screen;
    }

    public void Seconds(float seconds) => D.Host.RunSeconds(seconds);

    /// <summary>Runs frames until a task ends, then gives its result.</summary>
    public T Await<T>(Task<T> task, int frames = 1200) => D.Run(task, frames);

    public IEnumerable<string> Errors => D.Errors.Select(e => e.Message);

    public void Dispose() => D.Dispose();
}
