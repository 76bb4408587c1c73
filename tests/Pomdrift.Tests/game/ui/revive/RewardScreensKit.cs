using engine;
using engine.sdk;
using pomdrift.economy;
using pomdrift.profile;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;
using voskador.modules.ads;

namespace pomdrift.tests.revive;

/// <summary>
/// The game test driver set up for the revive offer, the lucky wheel and the lucky cards on their own, before the
/// game screen, the main menu and the game-end screen that open them exist: the start-up's localisation, profile
/// and economy, and the ads with a scripted SDK whose rewarded videos load at once.
/// </summary>
public static class RewardScreens
{
    public static GameDriver Driver(bool window = false, string? dataFolder = null)
    {
        var driver = new GameDriver(window: window, dataFolder: dataFolder, scene: "Rewards",
            ads: new AdsStandInOptions { InitLatency = 0.05, LoadLatencyMin = 0.1, LoadLatencyMax = 0.1, ScriptedShowDuration = 0.3 });
        Ads = driver.Ads!;
        return driver;
    }

    /// <summary>The scripted ads SDK of the last driver made here.</summary>
    public static AdsStandIn Ads { get; private set; } = null!;

    /// <summary>Localisation, profile and economy, as the start-up leaves them.</summary>
    public static Profile StartServices(this GameDriver d)
    {
        var profile = d.StartProfile();
        d.Start<Economy>();
        return profile;
    }

    /// <summary>Starts the ads and waits until the rewarded videos are loaded.</summary>
    public static void StartAds(this GameDriver d)
    {
        d.Run(Services.InitAsync<AdsService>());
        d.RunUntil(() => Economy.ReviveAd!.IsAvailable, "a loaded rewarded video", 300);
    }
}
