using engine;
using engine.sdk;
using voskador.modules.ads;
using voskador.modules.regulation;
using State = voskador.modules.ads.AdsService.AdUnitState;
using Placement = voskador.modules.ads.AdUnit.PlacementState;

namespace voskador.tests.ads;

public class AdsServiceTests
{
    [Fact]
    public void Start_up_logs_its_lines_starts_the_sdk_with_an_empty_key_and_loads_both_kinds()
    {
        using var k = new AdsKit();
        var s = k.StartLoaded();
        Assert.True(s.IsInitialized);
        Assert.Equal("", k.Sdk.AppKey);
        Assert.True(k.Sdk.TrackNetworkState);
        Assert.True(k.Sdk.ManualRewardedLoading);
        Assert.True(k.Sdk.IntegrationValidated);
        // Null means the flag was left unset on this platform; the iPhone case of the platform
        // theory expects true instead.
        Assert.Null(k.Sdk.PauseGameWhileShowing);
        // Other lines may stand between these, but their relative order must hold.
        string[] order =
        {
            "[INFO] [Ads] Initializing...", "[INFO] [Ads] Initializing rewarded video revive", "[INFO] [Ads] Initializing interstitial video end_game",
            "[INFO] [Ads] Initialized", "[INFO] [Ads] Loading rewarded video...", "[INFO] [Ads] Rewarded video loaded from DesktopStandIn",
            "[INFO] [Ads] Got a response \"success\", updating rewarded placements", "[INFO] [Ads] rewarded video revive status is now : AVAILABLE",
            "[INFO] [Ads] Waiting for rewarded video to be unavailable",
        };
        var lines = k.Lines;
        int at = -1;
        foreach (var line in order)
        {
            // The search resumes one past the last match, so a line that occurs only before its
            // predecessor does not count. A missing line gives -1, which is not greater than "at"
            // even on the first round, when "at" is still -1.
            int next = lines.FindIndex(at + 1, l => l == line);
            Assert.True(next > at, "missing or out of order: " + line);
            at = next;
        }
        // The interstitial loads beside the rewarded video, so its line is checked without fixing
        // its place in the order.
        Assert.True(k.Logged("[INFO] [Ads] Interstitial loaded"));
        Assert.Equal(Placement.Available, k.Revive.Status);
        Assert.Equal(Placement.Available, k.EndGame.Status);
        Assert.Single(k.AnalyticsSdk.CallsOf("SubscribeToImpressions"));
    }

    [Fact]
    public void An_sdk_that_never_reports_its_start_ends_the_start_up_after_one_real_second()
    {
        using var k = new AdsKit(o => o.InitNeverCompletes = true);
        double before = k.Now;
        k.Start();
        double took = k.Now - before;
        // The wait is given up after one second; the margin on both sides absorbs whole frames.
        Assert.InRange(took, 0.95, 1.1);
        Assert.True(k.Logged("[INFO] [Ads] Initialization timeout, not waiting anymore"));
        Assert.Single(k.AnalyticsSdk.CallsOf("SubscribeToImpressions"));
        // Three further seconds show that the timeout does not start the loaders: no load is
        // requested and the placement stays NonAvailable.
        k.RunSeconds(3);
        Assert.Equal(0, k.CallCount("LoadRewarded"));
        Assert.Equal(Placement.NonAvailable, k.Revive.Status);
    }

    [Theory]
    [InlineData(voskador.modules.DevicePlatformKind.IPhone, "ios-key", true)]
    [InlineData(voskador.modules.DevicePlatformKind.Android, "android-key", null)]
    public void Phone_platforms_start_with_their_key_and_integration_testing_opens_the_test_suite(voskador.modules.DevicePlatformKind platform, string key, bool? pause)
    {
        using var k = new AdsKit(settings: s =>
        {
            s.iOSAppKey = "ios-key";
            s.androidAppKey = "android-key";
            s.testIntegration = true;
        });
        // The platform is set after the kit is built but before the start, which picks the app key
        // by platform.
        voskador.modules.DevicePlatform.Current = platform;
        k.StartLoaded();
        Assert.Equal(key, k.Sdk.AppKey);
        Assert.Equal(pause, k.Sdk.PauseGameWhileShowing);
        Assert.Equal("enable", k.Sdk.Metadata["is_test_suite"]);
        Assert.Equal(1, k.Sdk.TestSuiteOpenCount);
        Assert.True(k.Logged("[WARN][Ads] ADS SDK INTEGRATION TESTING IS ACTIVE"));
        // The key goes to the SDK but must not appear in the log.
        Assert.False(k.Logged("ios-key"));
    }

    [Fact]
    public void Blocked_plugins_start_nothing()
    {
        using var k = new AdsKit(settings: s => s.blockPluginsInitialization = true);
        k.Start();
        Assert.True(k.Logged("[INFO] [Ads] Plugins initialization blocked"));
        Assert.Empty(k.Sdk.CallsOf("Init"));
        Assert.False(k.Logged("Initializing rewarded video"));
    }

    /// <summary>
    /// A null stored value leaves its preference unwritten, so the matching consent output stays
    /// unset too. do_not_sell is the reverse of the stored CPRA answer: 1 gives "false", -1 gives
    /// "true", and 3 also gives "false". Either audience flag makes the child-directed value "true"
    /// and the Pangle value "1", but only the mixed audience sets the family flag.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool, bool?, string?, string, string?, string> ConsentCases => new()
    {
        // GDPR stored, CPRA stored, child, mixed -> consent flag, do_not_sell, child-directed, family flag, Pangle
        { null, null, false, false, null, null, "false", null, "0" },
        { 1, 1, false, false, true, "false", "false", null, "0" },
        { -1, -1, false, false, false, "true", "false", null, "0" },
        { 1, null, true, false, true, null, "true", null, "1" },
        { null, 3, false, true, null, "false", "true", "true", "1" },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void The_consent_and_audience_reach_the_sdk_before_it_starts(int? gdpr, int? cpra, bool child, bool mixed,
        bool? consent, string? doNotSell, string childDirected, string? family, string pangle)
    {
        var regulation = DataAsset.Create<RegulationSettings>();
        regulation.isChildDirected = child;
        regulation.isMixedAudience = mixed;
        // The null between the two networks checks that an empty list entry is skipped: AdMob,
        // which follows it, must still log its hook.
        using var k = new AdsKit(settings: s => s.networks.AddRange(new AdNetwork?[] { new PangleNetwork(), null, new AdMobNetwork() }), more: regulation);
        // Both answers must be stored before Start, since the service passes them on while
        // starting the SDK.
        if (gdpr is { } g) Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, g);
        if (cpra is { } c) Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, c);
        k.Start();
        Assert.Equal(consent, k.Sdk.Consent);
        Assert.Equal(doNotSell, k.Sdk.Metadata.GetValueOrDefault("do_not_sell"));
        Assert.Equal(childDirected, k.Sdk.Metadata["is_child_directed"]);
        Assert.Equal(childDirected, k.Sdk.Metadata["is_deviceid_optout"]);
        Assert.Equal(family, k.Sdk.Metadata.GetValueOrDefault("Google_Family_Self_Certified_SDKS"));
        Assert.Equal(pangle, k.Sdk.Metadata["Pangle_COOPPA"]);
        // The network hook runs before the consent pairs, and the SDK starts last.
        var ops = k.Sdk.Calls.Select(x => x.Operation + " " + x.Detail).ToList();
        Assert.True(ops.FindIndex(o => o.Contains("Pangle_COOPPA")) < ops.FindIndex(o => o.Contains("is_child_directed")));
        Assert.True(ops.FindIndex(o => o.StartsWith("ValidateIntegration")) < ops.FindIndex(o => o.StartsWith("Init")));
        Assert.True(k.Logged("[INFO] [Ads] Pangle network: before ads SDK initialization"));
        Assert.True(k.Logged("[INFO] [Ads] AdMob network: before ads SDK initialization"));
    }

    /// <summary>
    /// Fails in the two ways a hook can: the first throws before it returns any task, the second
    /// returns a task that has already faulted. The service therefore has to guard the call itself
    /// as well as the await.
    /// </summary>
    private sealed class ThrowingNetwork : AdNetwork
    {
        public override string DefaultSkans => "";
        public override AdsService.AdNetwork Network => AdsService.AdNetwork.Vungle;
        public override Task BeforeMediationInit() => throw new InvalidOperationException("before");
        public override Task AfterMediationInit() => Task.FromException(new InvalidOperationException("after"));
    }

    [Fact]
    public void A_failing_network_hook_does_not_keep_the_loaders_from_starting()
    {
        using var k = new AdsKit(settings: s => s.networks.Add(new ThrowingNetwork()));
        var s = k.StartLoaded();
        Assert.True(s.IsInitialized);
        Assert.True(k.Logged("Vungle network failed before ads SDK initialization"));
        Assert.True(k.Logged("Vungle network failed after ads SDK initialization"));
    }

    [Fact]
    public void A_failed_load_makes_the_kind_unavailable_and_asks_again_after_the_error_pause()
    {
        // With no start latency the first load is requested during Start, so load times can be
        // counted from there.
        using var k = new AdsKit(o => o.InitLatency = 0);
        // Only the first load is scripted to fail, half a second after its request; the second one
        // fills and ends the test as Available.
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.NoFill, 0.5);
        var s = k.Start();
        Assert.True(k.Host.RunUntil(() => k.Logged("Got a response \"failure\""), 300));
        // Taken when the failure is logged, so the range below measures just the error pause of
        // about 3 s and not the failed load.
        double failedAt = k.Now;
        Assert.Equal(State.Unavailable, s.RewardedVideoState);
        Assert.True(k.Logged("[ERROR][Ads] Rewarded video load failed : no fill"));
        Assert.True(k.Host.RunUntil(() => k.CallCount("LoadRewarded") == 2, 400));
        Assert.InRange(k.Now - failedAt, 2.95, 3.1);
        Assert.True(k.Host.RunUntil(() => s.RewardedVideoState == State.Available, 200));
    }

    [Fact]
    public void Load_time_outs_keep_rewarded_loading_but_make_the_interstitial_unavailable()
    {
        using var k = new AdsKit(o => o.InitLatency = 0);
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.NoAnswer);
        k.Sdk.ScriptInterstitialLoad(AdLoadOutcome.NoAnswer);
        var s = k.Start();
        // Just past the limit of about 10 s that both loaders put on an unanswered load.
        k.RunSeconds(10.2f);
        Assert.True(k.Logged("[WARN][Ads] Loading timeout, not waiting anymore, try again in 3s"));
        Assert.True(k.Logged("[WARN][Ads] Interstitial load timeout, trying again in 3s"));
        // The two kinds differ here: rewarded stays Loading through its retry pause, while the
        // interstitial turns Unavailable. A rewarded placement is NonAvailable all the same.
        Assert.Equal(State.Loading, s.RewardedVideoState);
        Assert.Equal(Placement.NonAvailable, k.Revive.Status);
        Assert.Equal(State.Unavailable, s.InterstitialState);
        // At 12.7 s the 3 s pause after the timeout is still running, so there is no second
        // request; the next second passes its end at about 13 s.
        k.RunSeconds(2.5f);
        Assert.Equal(1, k.CallCount("LoadRewarded"));
        k.RunSeconds(1f);
        Assert.Equal(2, k.CallCount("LoadRewarded"));
        Assert.True(k.Host.RunUntil(() => s.RewardedVideoState == State.Available, 200));
    }

    [Fact]
    public void At_time_scale_zero_the_rewarded_limit_and_the_pauses_run_out_but_the_interstitial_limit_does_not()
    {
        using var k = new AdsKit(o => o.InitLatency = 0);
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.NoAnswer);
        k.Sdk.ScriptInterstitialLoad(AdLoadOutcome.NoAnswer);
        var s = k.Start();
        // Stopped only after Start, so both loads are already waiting for an answer when scaled
        // time stands still.
        Time.TimeScale = 0f;
        // Long enough for the 10 s rewarded limit and the 3 s pause in unscaled time, hence two
        // rewarded requests. The interstitial limit counts scaled time and does not advance at
        // all.
        k.RunSeconds(14f);
        Assert.Equal(2, k.CallCount("LoadRewarded"));
        Assert.Equal(1, k.CallCount("LoadInterstitial"));
        Assert.Equal(State.Loading, s.InterstitialState);
        Assert.False(k.Logged("Interstitial load timeout"));
        Time.TimeScale = 1f;
        // Scaled time runs again, and the interstitial limit, which had hardly begun, now needs
        // its full 10 s.
        k.RunSeconds(10.5f);
        Assert.True(k.Logged("Interstitial load timeout"));
    }

    [Fact]
    public void A_late_failure_of_an_abandoned_load_is_not_taken_as_the_answer_to_the_next_load()
    {
        using var k = new AdsKit(o => o.InitLatency = 0);
        // The first load is abandoned at about 10 s and fails only at 14 s. The second starts at
        // about 13 s and fills at about 15 s, so the late failure arrives while the second is
        // still open.
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.NoFill, 14);
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.Fill, 2);
        var s = k.Start();
        k.RunSeconds(14.5f);
        Assert.True(k.Logged("Late load failure of an abandoned rewarded load ignored"));
        // Had the failure been taken as the answer to the second load, the state would be
        // Unavailable here.
        Assert.Equal(State.Loading, s.RewardedVideoState);
        k.RunSeconds(1f);
        Assert.Equal(State.Available, s.RewardedVideoState);
    }

    /// <summary>
    /// Each row gives the outcome, whether the show grants the reward, the expected analytics event
    /// and an expected log line; null means no event, or no line to check. In the OtherPlacement
    /// row the SDK does report a reward and the event is sent, yet the show answers false because
    /// the name differs from "revive".
    /// </summary>
    public static TheoryData<RewardedShowOutcome, bool, string?, string?> ShowCases => new()
    {
        { RewardedShowOutcome.Finish, true, "RewardReceived RewardedVideo DesktopStandIn revive", null },
        { RewardedShowOutcome.EarlyClose, false, null, "[INFO] [Ads] Rewarded video closed without reward from DesktopStandIn" },
        { RewardedShowOutcome.ShowFailed, false, "FailedShow RewardedVideo DesktopStandIn revive", null },
        { RewardedShowOutcome.RewardOtherPlacement, false, "RewardReceived RewardedVideo DesktopStandIn OtherPlacement",
            "[WARN][Ads] Rewarded video rewarded but placement is not the same (OtherPlacement != revive)" },
        { RewardedShowOutcome.NoAnswer, false, null, "[WARN][Ads] Rewarded video show did not answer within 20s, no reward" },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void Every_rewarded_show_ends_with_its_answer_and_its_analytics_event_and_the_loader_loads_again(
        RewardedShowOutcome outcome, bool earned, string? adEvent, string? line)
    {
        // Needed by the NoAnswer row, where no callback comes and the watchdog has to end the
        // show; the expected log line quotes these 20 s.
        using var k = new AdsKit(settings: s => s.showWatchdogTimeout = 20);
        var s = k.StartLoaded();
        k.Sdk.ScriptRewardedShow(outcome);
        var show = k.Revive.Show();
        Assert.Equal(State.Showing, s.RewardedVideoState);
        // Both placements draw on the same loaded video, so a show of revive takes Skip out as
        // well.
        Assert.Equal(Placement.NonAvailable, k.Skip.Status);
        Assert.Equal(earned, k.Run(show, 3000));
        if (line is not null) Assert.True(k.Logged(line), "missing: " + line);
        var events = k.AnalyticsSdk.CallsOf("AdEvent").Select(c => c.Detail).ToList();
        if (adEvent is null) Assert.Empty(events);
        else Assert.Equal(adEvent, Assert.Single(events));
        // The used-up video is replaced: unavailable for the show pause, then loaded again.
        Assert.True(k.Host.RunUntil(() => s.RewardedVideoState == State.Available, 400));
        // The count includes the load at start-up, so 2 means exactly one replacement.
        Assert.Equal(2, k.CallCount("LoadRewarded"));
    }

    [Fact]
    public void An_early_close_still_grants_a_reward_reported_within_the_grace()
    {
        using var k = new AdsKit();
        k.StartLoaded();
        k.Sdk.ScriptRewardedShow(RewardedShowOutcome.EarlyClose);
        var show = k.Revive.Show();
        // Stops at the close callback, when the show is waiting for a reward that may still come.
        Assert.True(k.Host.RunUntil(() => k.Logged("Rewarded video closing from"), 200));
        // The reward report comes half a second after the close.
        k.RunSeconds(0.5f);
        // The close alone must not settle the task, or the reward raised next would be lost.
        Assert.False(show.IsCompleted);
        RaiseEarned(k.Sdk, "revive");
        Assert.True(k.Run(show, 10));
    }

    private static void RaiseEarned(AdsStandIn sdk, string placement)
    {
        var field = typeof(AdsStandIn).GetField("RewardedEarned", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        var handler = (Action<AdPlacement, AdInfo>?)field!.GetValue(sdk);
        handler!(new AdPlacement(placement), new AdInfo(AdsStandIn.NetworkName, AdFormat.Rewarded, placement));
    }

    [Fact]
    public void A_show_while_loading_answers_false_at_once()
    {
        using var k = new AdsKit(o => o.InitLatency = 0);
        k.Sdk.ScriptRewardedLoad(AdLoadOutcome.NoAnswer);
        var s = k.Start();
        Assert.Equal(State.Loading, s.RewardedVideoState);
        // Asks the service directly instead of going through the placement, so the refusal comes
        // from the state of the kind, as "(Loading)" in the log line shows.
        var show = s.ShowRewardedAd("revive");
        // No frame has run since the call, so the task must have completed synchronously; reading
        // Result below then cannot block.
        Assert.True(show.IsCompleted);
        Assert.False(show.Result);
        Assert.True(k.Logged("[WARN][Ads] Rewarded video is not available (Loading)"));
        Assert.Empty(k.Sdk.CallsOf("ShowRewarded"));
    }

    [Fact]
    public void A_capped_placement_is_not_available_and_refuses_its_show_while_another_placement_shows()
    {
        // A cap of zero makes revive capped from its first status on, while Skip has no cap and
        // stays available from the same loaded video.
        using var k = new AdsKit(o => o.PlacementCaps["revive"] = new AdCap(0, TimeSpan.FromHours(1)));
        k.StartLoaded();
        Assert.Equal(Placement.Capped, k.Revive.Status);
        Assert.False(k.Revive.IsAvailable);
        Assert.Equal(Placement.Available, k.Skip.Status);
        Assert.False(k.Run(k.Revive.Show(), 10));
        Assert.True(k.Logged("[WARN][Ads] Cancel rewarded video revive, status is Capped"));
        Assert.True(k.Logged("[INFO] [Ads] rewarded video revive status is now : CAPPED"));
        // The refusal happens in the placement, before any show request reaches the SDK.
        Assert.Empty(k.Sdk.CallsOf("ShowRewarded"));
    }

    [Fact]
    public void The_interstitial_show_ends_when_the_ad_closes_and_its_kind_follows_its_own_state()
    {
        using var k = new AdsKit();
        var s = k.StartLoaded();
        k.Sdk.ScriptInterstitialShow(InterstitialShowOutcome.ClickedThenClosed);
        var show = k.EndGame.Show();
        // Each kind has its own state: showing the interstitial takes out end_game but leaves the
        // rewarded placement available.
        Assert.Equal(Placement.NonAvailable, k.EndGame.Status);
        Assert.Equal(Placement.Available, k.Revive.Status);
        k.Host.RunUntilComplete(show, 300);
        Assert.True(k.Logged("[INFO] [Ads] Interstitial video clicked from DesktopStandIn"));
        Assert.True(k.Logged("[INFO] [Ads] Interstitial video closed from DesktopStandIn"));
        // Neither the click nor the close of an interstitial sends an analytics event.
        Assert.Empty(k.AnalyticsSdk.CallsOf("AdEvent"));
        Assert.True(k.Host.RunUntil(() => s.InterstitialState == State.Available, 400));
    }

    [Fact]
    public void Returning_to_the_game_with_a_loaded_video_releases_it_for_one_second_without_a_new_load()
    {
        using var k = new AdsKit();
        var s = k.StartLoaded();
        k.T.Backend.IsFocused = false;
        // Frames must run without focus so that the loss is seen before the focus returns.
        k.Host.RunFrames(2);
        k.T.Backend.IsFocused = true;
        Assert.True(k.Host.RunUntil(() => s.RewardedVideoState == State.Unavailable, 20));
        double at = k.Now;
        Assert.True(k.Host.RunUntil(() => s.RewardedVideoState == State.Available, 200));
        Assert.InRange(k.Now - at, 0.95, 1.1);
        // Still the single load from start-up: after the pause the service finds the video ready
        // and only refreshes its placements.
        Assert.Equal(1, k.CallCount("LoadRewarded"));
        Assert.True(k.Logged("rewarded is already available, updating rewarded placements"));
    }
}
