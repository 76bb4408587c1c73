using engine.sdk;
using static engine.tests.Sdk.SdkTestKit;

namespace engine.tests.Sdk;

public class AnalyticsStandInTests
{
    [Fact]
    public void TheAnalyticsSdkJournalsItsEventsAndTheImpressionsOfTheAdsSdk()
    {
        using var t = new TestHost();
        var sdk = new AnalyticsSdkStandIn(SdkMode.Scripted);
        sdk.StartFailure = "no network";
        var e = Assert.Throws<InvalidOperationException>(sdk.Start);
        Assert.Equal("no network", e.Message);
        Assert.False(sdk.IsStarted);
        // The injected failure was used up by the first call, so this one succeeds without
        // resetting it. The journal keeps both attempts, with StartFailed between them.
        sdk.Start();
        Assert.True(sdk.IsStarted);

        sdk.SendBusinessEvent("USD", 199, "skin", "golden", "shop", "{\"receipt\":1}");
        sdk.SendAdEvent(AnalyticsAdAction.RewardReceived, AnalyticsAdType.RewardedVideo, "DesktopStandIn", "Revive");
        var ads = new AdsStandIn(new AdsStandInOptions { InitLatency = 0 }, SdkMode.Scripted);
        // Subscribing twice is journalled twice, but one shown ad must still count as one
        // impression; a doubled handler would give 2.
        sdk.SubscribeToImpressions(ads);
        sdk.SubscribeToImpressions(ads);
        ads.Init("");
        t.Host.Step();
        ads.ScriptRewardedLoad(AdLoadOutcome.Fill, 0);
        ads.LoadRewarded();
        t.Host.Step();
        ads.ShowRewarded("Revive");
        t.Host.RunSeconds(1);
        Assert.Equal(1, sdk.ImpressionCount);

        var lines = ReadJournal(AnalyticsSdkStandIn.JournalFileName);
        Assert.Equal(new[] { "Start", "StartFailed", "Start", "BusinessEvent", "AdEvent", "SubscribeToImpressions", "SubscribeToImpressions", "Impression" },
            lines.Select(l => l.GetProperty("op").GetString()));
        var business = lines[3];
        Assert.Equal("USD", business.GetProperty("currency").GetString());
        Assert.Equal(199, business.GetProperty("amount").GetInt32());
        // The raw receipt stays out of the file and its SHA-256 hash is written instead: 32 bytes
        // as hexadecimal make 64 characters. The full text remains in memory, in
        // LastBusinessEvent.
        Assert.False(business.TryGetProperty("receipt", out _));
        Assert.Equal(64, business.GetProperty("receiptSha256").GetString()!.Length);
        Assert.Equal("{\"receipt\":1}", sdk.LastBusinessEvent!.Value.Receipt);
        var ad = lines[4];
        Assert.Equal("RewardReceived", ad.GetProperty("action").GetString());
        Assert.Equal("RewardedVideo", ad.GetProperty("adType").GetString());
        Assert.Equal("Revive", ad.GetProperty("placement").GetString());
        var impression = lines[7];
        Assert.Equal("DesktopStandIn", impression.GetProperty("network").GetString());
        Assert.Equal(0, impression.GetProperty("revenue").GetDouble());
    }

    [Fact]
    public void TheOnlineServicesStartOnTheNextFrameOrFailWithTheInjectedText()
    {
        using var t = new TestHost();
        var services = new OnlineServicesStandIn(SdkMode.Scripted);
        services.InitializeFailure = "project not linked";
        var failed = services.InitializeAsync(new OnlineServicesOptions { EnvironmentName = "development" });
        Assert.False(failed.IsCompleted);
        t.Host.Step();
        // GetResult rethrows the exception itself, where Wait or Result would wrap it in an
        // AggregateException. The step above has already completed the task, so the call does not
        // block the thread that runs the frames.
        var e = Assert.Throws<InvalidOperationException>(() => failed.GetAwaiter().GetResult());
        Assert.Equal("project not linked", e.Message);
        Assert.False(services.IsInitialized);

        var started = services.InitializeAsync(new OnlineServicesOptions { EnvironmentName = "development" });
        Assert.False(started.IsCompleted);
        t.Host.Step();
        Assert.True(started.IsCompletedSuccessfully);
        Assert.Equal("development", services.EnvironmentName);

        // Covers an integer, a null, a float and a boolean. The null entry must keep its key in
        // the journal, and the order of the keys is checked too.
        var values = new Dictionary<string, object?> { ["Score"] = 12, ["Death type"] = null, ["Time"] = 3.5f, ["Doubled"] = true };
        services.Analytics.CustomEvent("Game", values);
        var line = ReadJournal(OnlineServicesStandIn.JournalFileName).Last();
        Assert.Equal("development", line.GetProperty("env").GetString());
        Assert.Equal("Game", line.GetProperty("name").GetString());
        Assert.Equal(new[] { "Score", "Death type", "Time", "Doubled" }, line.GetProperty("values").EnumerateObject().Select(p => p.Name));
        Assert.Equal(12, line.GetProperty("values").GetProperty("Score").GetInt32());
        // The game's values sit in their own object, so its "Time" cannot clash with the line's
        // own "time".
        Assert.True(line.TryGetProperty("time", out _));
    }
}
