using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;
using voskador.tests.core;

namespace voskador.tests.ads;

/// <summary>A headless host with a scripted ads SDK, the analytics SDK stand-in and one rewarded and one interstitial placement.</summary>
public sealed class AdsKit : IDisposable
{
    public readonly CoreTestHost T;
    public readonly AdsStandIn Sdk;
    public readonly AnalyticsSdkStandIn AnalyticsSdk;
    public readonly AdsSettings Settings;
    public readonly RewardedAd Revive;
    public readonly RewardedAd Skip;
    public readonly InterstitialAd EndGame;
    /// <summary>
    /// Null until Start has run to its end.
    /// </summary>
    public AdsService? Service;

    public AdsKit(Action<AdsStandInOptions>? options = null, Action<AdsSettings>? settings = null, params Settings[] more)
    {
        T = new CoreTestHost();
        // Equal minimum and maximum load latency make each load take the same 0.5, so timing does
        // not vary between runs.
        var o = new AdsStandInOptions { InitLatency = 0.2, LoadLatencyMin = 0.5, LoadLatencyMax = 0.5, ScriptedShowDuration = 0.5 };
        options?.Invoke(o);
        Sdk = new AdsStandIn(o, SdkMode.Scripted);
        PlatformSdks.Ads = Sdk;
        AnalyticsSdk = new AnalyticsSdkStandIn(SdkMode.Scripted);
        PlatformSdks.Analytics = AnalyticsSdk;
        Settings = DataAsset.Create<AdsSettings>();
        Revive = Placement<RewardedAd>("revive");
        Skip = Placement<RewardedAd>("skip_mission");
        EndGame = Placement<InterstitialAd>("end_game");
        Settings.ads.AddRange(new AdUnit[] { Revive, Skip, EndGame });
        // Runs once the three placements are listed, so a test can alter or remove them before the
        // host gets the settings.
        settings?.Invoke(Settings);
        var analytics = DataAsset.Create<AnalyticsSettings>();
        analytics.useSdkAnalytics = true;
        var all = new List<Settings> { Settings, analytics };
        all.AddRange(more);
        T.UseSettings(all.ToArray());
    }

    private static P Placement<P>(string id) where P : AdUnit, new()
    {
        var p = DataAsset.Create<P>(id);
        p.placementId = id;
        return p;
    }

    public EngineHost Host => T.Host;

    public double Now => Time.RealtimeSinceStartup;

    /// <summary>Starts analytics, then the ads service, and waits for the service's start to end.</summary>
    public AdsService Start()
    {
        Host.RunUntilComplete(Services.InitAsync<Analytics>(), 200);
        var task = Services.InitAsync<AdsService>();
        Host.RunUntilComplete(task, 600);
        return Service = Services.Get<AdsService>();
    }

    /// <summary>Starts and waits until the rewarded kind is loaded.</summary>
    public AdsService StartLoaded()
    {
        var s = Start();
        // Waits for the interstitial as well as the rewarded state; the assertion fails if both
        // are not Available together within 600 frames.
        Assert.True(Host.RunUntil(() => s.RewardedVideoState == AdsService.AdUnitState.Available && s.InterstitialState == AdsService.AdUnitState.Available, 600));
        return s;
    }

    public T2 Run<T2>(Task<T2> task, int frames = 20_000) => Host.RunUntilComplete(task, frames);

    public void RunSeconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// Copies the messages under the log's lock, so the result can be enumerated while further
    /// entries arrive.
    /// </summary>
    public List<string> Lines { get { lock (T.Logs) return T.Logs.Select(l => l.Message).ToList(); } }

    public bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int CallCount(string op) => Sdk.CallsOf(op).Count();

    public void Dispose() => T.Dispose();
}
