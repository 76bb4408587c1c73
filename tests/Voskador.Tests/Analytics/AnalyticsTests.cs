using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.analytics;
using voskador.tests.core;

namespace voskador.tests.analytics;

public class AnalyticsTests
{
    private static AnalyticsSettings Settings(bool engineOn, bool sdkOn)
    {
        var s = DataAsset.Create<AnalyticsSettings>();
        s.useEngineAnalytics = engineOn;
        s.useSdkAnalytics = sdkOn;
        return s;
    }

    [Fact]
    public void Nothing_is_sent_before_the_start_nor_with_both_providers_off()
    {
        using var t = new CoreTestHost();
        var sdk = new AnalyticsSdkStandIn(SdkMode.Scripted);
        PlatformSdks.Analytics = sdk;
        t.UseSettings(Settings(false, false));
        // Sent before the service has started; it must be dropped without throwing.
        Analytics.SendAdEvent(new AnalyticsAdEvent());
        t.Host.RunUntilComplete(Services.InitAsync<Analytics>(), 20);
        Assert.Empty(Services.Get<Analytics>().Providers);
        // The service now runs with an empty provider list, so this event and the impression
        // tracking must also leave the SDK untouched.
        Analytics.SendAdEvent(new AnalyticsAdEvent());
        Analytics.TrackAdImpresions();
        Assert.Empty(sdk.Calls);
        Assert.True(t.Logged("[INFO] [Analytics] Initialize"));
    }

    [Theory]
    [InlineData(true, "development")]
    [InlineData(false, "production")]
    public void The_engine_provider_starts_the_online_core_with_the_build_environment(bool development, string env)
    {
        using var t = new CoreTestHost(developmentBuild: development);
        var online = new OnlineServicesStandIn(SdkMode.Scripted);
        PlatformSdks.OnlineServices = online;
        t.UseSettings(Settings(true, false));
        t.Host.RunUntilComplete(Services.InitAsync<Analytics>(), 20);
        Assert.Equal(env, online.EnvironmentName);
    }

    /// <summary>
    /// The smallest custom event: its name is what the engine provider's log line is checked for.
    /// </summary>
    private sealed class Custom : AnalyticsCustomEvent
    {
        public override string Name => "Game";
        public override Dictionary<string, object?> Values => new() { ["Score"] = 12 };
    }

    [Fact]
    public void Events_reach_the_providers_in_order_and_an_engine_start_failure_is_only_logged()
    {
        using var t = new CoreTestHost();
        // Makes the engine provider's start fail, to see whether the failure spreads to the
        // service or the second provider.
        var online = new OnlineServicesStandIn(SdkMode.Scripted) { InitializeFailure = "offline" };
        var sdk = new AnalyticsSdkStandIn(SdkMode.Scripted);
        PlatformSdks.OnlineServices = online;
        PlatformSdks.Analytics = sdk;
        t.UseSettings(Settings(true, true));
        var start = Services.InitAsync<Analytics>();
        t.Host.RunUntilComplete(start, 20);
        // Rules out a faulted or cancelled task, so the provider's failure was caught and not
        // passed on.
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(t.Logged("[ERROR][Engine Analytics] Failed to initialize Engine Analytics: offline"));
        // The engine provider comes first and stays in the list although its start failed.
        Assert.Equal(new[] { "Engine Analytics", "Analytics SDK" }, Services.Get<Analytics>().Providers.Select(p => p!.ProviderName));
        Assert.True(sdk.IsStarted);
        Analytics.SendAdEvent(new AnalyticsAdEvent { eventType = AnalyticsAdEvent.EventType.FailedShow, adType = AnalyticsAdEvent.AdType.RewardedVideo, adNetwork = "N", placement = "revive" });
        Analytics.SendEvent(new Custom());
        Analytics.SendBusinessEvent(new AnalyticsBusinessEvent { currency = "EUR", amount = 2, itemType = "gold", itemId = "pack", cartType = "shop", receipt = "r" });
        // The detail joins event type, ad type, network and placement with spaces; Single also
        // shows that the event was sent just once.
        Assert.Equal("FailedShow RewardedVideo N revive", Assert.Single(sdk.CallsOf("AdEvent")).Detail);
        Assert.Single(sdk.CallsOf("BusinessEvent"));
        // Events still reach the provider that failed to start: it logs that ad events are
        // unsupported and handles the custom event.
        Assert.True(t.Logged("[DEBUG][Engine Analytics] Ad events in Engine Analytics not supported yet"));
        Assert.True(t.Logged("[DEBUG][Engine Analytics] Send custom event Game"));
    }
}
