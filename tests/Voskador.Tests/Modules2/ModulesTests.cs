using engine;
using engine.sdk;
using voskador.core;
using voskador.modules;
using voskador.modules.analytics;
using voskador.modules.notifications;
using voskador.modules.performance;
using voskador.modules.rateus;
using voskador.modules.regulation;
using voskador.tests.core;
using RT = voskador.modules.regulation.Regulation.RegulationType;

namespace voskador.tests.modules2;

internal static class Lines
{
    /// <summary>
    /// Searches for a part of a message, with exact case. The list is locked during the search, so
    /// code that adds entries under the same lock cannot change it in the middle of the
    /// enumeration.
    /// </summary>
    public static bool Logged(this CoreTestHost t, string text)
    {
        lock (t.Logs) return t.Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }
}

public class RegulationTests
{
    /// <summary>
    /// Consent process whose question, answer and failure are set by the test. By default it asks
    /// about both regulations and grants nothing.
    /// </summary>
    private sealed class Process : ConsentProcess
    {
        public RT asked = RT.GDPR | RT.CPRA;
        public RT granted;
        public bool should = true;
        public bool fails;
        /// <summary>
        /// Goes up before the wait and the possible throw, so a failed question counts too.
        /// </summary>
        public int asks;
        public override RT ConsentAsked => asked;
        public override bool ShouldAskForConsent => should;

        /// <summary>
        /// The wait puts the answer, or the exception, into a later frame, so the start of the
        /// service has to carry on across frames.
        /// </summary>
        public override async Task<RT> GetConsent()
        {
            asks++;
            await Wait.NextFrame();
            if (fails) throw new InvalidOperationException("no window");
            return granted;
        }
    }

    private static RegulationSettings Settings(int gdpr, int cpra, params ConsentProcess[] processes)
    {
        var s = DataAsset.Create<RegulationSettings>();
        s.gdprConsentVersion = gdpr;
        s.cpraConsentVersion = cpra;
        s.consentProcesses.AddRange(processes);
        return s;
    }

    /// <summary>
    /// The fourth row asks for both and gets CPRA alone at version 2, so GDPR becomes -1 and CPRA
    /// becomes 2. In the fifth row CPRA is granted without having been asked, and its key must stay
    /// absent.
    /// </summary>
    public static TheoryData<RT, RT, int, int, int?, int?> Table => new()
    {
        // asked, granted, versions -> stored GDPR, CPRA (null: absent)
        { RT.GDPR | RT.CPRA, RT.GDPR | RT.CPRA, 1, 1, 1, 1 },
        { RT.GDPR | RT.CPRA, RT.None, 1, 1, -1, -1 },
        { RT.GDPR | RT.CPRA, RT.GDPR | RT.CPRA, 1, 3, 1, 3 },
        { RT.GDPR | RT.CPRA, RT.CPRA, 2, 2, -1, 2 },
        { RT.GDPR, RT.GDPR | RT.CPRA, 1, 1, 1, null },
        { RT.CPRA, RT.None, 1, 1, null, -1 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_answer_is_stored_per_asked_regulation_as_its_version_or_minus_one(RT asked, RT granted, int gv, int cv, int? gdpr, int? cpra)
    {
        using var t = new CoreTestHost();
        t.UseSettings(Settings(gv, cv, new Process { asked = asked, granted = granted }));
        t.Host.RunUntilComplete(Services.InitAsync<Regulation>(), 50);
        Assert.Equal(gdpr, Preferences.HasKey(Regulation.GDPR_CONSENT_KEY) ? Preferences.GetInt(Regulation.GDPR_CONSENT_KEY) : null);
        Assert.Equal(cpra, Preferences.HasKey(Regulation.CPRA_CONSENT_KEY) ? Preferences.GetInt(Regulation.CPRA_CONSENT_KEY) : null);
        Assert.Equal(gdpr is not null, Regulation.WasGDPRConsentAsked);
        // A comparison with null is false, so an absent key must read as not given, just like -1.
        // The same holds for the two checks below: with version 2, a stored 2 is up to date, while
        // -1 and null are not.
        Assert.Equal(gdpr >= 0, Regulation.IsGDPRConsentGiven);
        Assert.Equal(gdpr >= gv, Regulation.IsGDPRConsentUpToDate);
        Assert.Equal(cpra >= cv, Regulation.IsCPRAConsentUpToDate);
    }

    [Fact]
    public void A_raised_version_makes_an_older_acceptance_out_of_date_but_still_given()
    {
        using var t = new CoreTestHost();
        t.UseSettings(Settings(2, 1));
        // The acceptance is written straight to the preferences and no service is started. The
        // stored 1 is at least 0, so consent is given, but it is below version 2, so it is out of
        // date.
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, 1);
        Assert.True(Regulation.IsGDPRConsentGiven);
        Assert.False(Regulation.IsGDPRConsentUpToDate);
        Assert.False(Regulation.WasCPRAConsentAsked);
    }

    [Fact]
    public void A_failing_question_leaves_its_keys_and_the_start_goes_on_to_the_next_process()
    {
        using var t = new CoreTestHost();
        // Asks about both regulations by default, so the acceptance stored below would be
        // overwritten if a failure were treated as a refusal.
        var failing = new Process { fails = true };
        var skipped = new Process { should = false };
        var next = new Process { asked = RT.CPRA, granted = RT.CPRA };
        t.UseSettings(Settings(1, 1, failing, skipped, next));
        Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, 1);
        var start = Services.InitAsync<Regulation>();
        t.Host.RunUntilComplete(start, 50);
        // The exception of a process must not reach the task of the start, or one broken window
        // would keep the service from starting.
        Assert.True(start.IsCompletedSuccessfully);
        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY));
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY));
        // A process that says it should not ask never has GetConsent called.
        Assert.Equal(0, skipped.asks);
        // The message names the process by its type, which is Process here, and carries the text
        // of the exception.
        Assert.True(t.Logged("[ERROR][Regulation] Consent process Process failed: no window"));
    }
}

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
        Analytics.SendAdEvent(new AnalyticsAdEvent());
        t.Host.RunUntilComplete(Services.InitAsync<Analytics>(), 20);
        Assert.Empty(Services.Get<Analytics>().Providers);
        Analytics.SendAdEvent(new AnalyticsAdEvent());
        Analytics.TrackAdImpresions();
        Assert.Empty(sdk.Calls);
        Assert.True(t.Logged("[INFO] [Analytics] Initialize"));
    }

    /// <summary>
    /// The build flag handed to the host decides the name of the environment that the online core
    /// is started with.
    /// </summary>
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
    /// Smallest custom event; its name is what the log check of the next test looks for.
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
        // Makes the start of the engine provider fail with the message "offline", while the second
        // provider is left to start normally.
        var online = new OnlineServicesStandIn(SdkMode.Scripted) { InitializeFailure = "offline" };
        var sdk = new AnalyticsSdkStandIn(SdkMode.Scripted);
        PlatformSdks.OnlineServices = online;
        PlatformSdks.Analytics = sdk;
        t.UseSettings(Settings(true, true));
        var start = Services.InitAsync<Analytics>();
        t.Host.RunUntilComplete(start, 20);
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(t.Logged("[ERROR][Engine Analytics] Failed to initialize Engine Analytics: offline"));
        // The provider that failed to start keeps its place in the list, ahead of the SDK. Events
        // are still handed to it, as its debug lines below show.
        Assert.Equal(new[] { "Engine Analytics", "Analytics SDK" }, Services.Get<Analytics>().Providers.Select(p => p!.ProviderName));
        Assert.True(sdk.IsStarted);
        Analytics.SendAdEvent(new AnalyticsAdEvent { eventType = AnalyticsAdEvent.EventType.FailedShow, adType = AnalyticsAdEvent.AdType.RewardedVideo, adNetwork = "N", placement = "revive" });
        Analytics.SendEvent(new Custom());
        Analytics.SendBusinessEvent(new AnalyticsBusinessEvent { currency = "EUR", amount = 2, itemType = "gold", itemId = "pack", cartType = "shop", receipt = "r" });
        // The detail joins event type, ad type, network and placement with spaces. Assert.Single
        // also proves that the event arrived once.
        Assert.Equal("FailedShow RewardedVideo N revive", Assert.Single(sdk.CallsOf("AdEvent")).Detail);
        Assert.Single(sdk.CallsOf("BusinessEvent"));
        Assert.True(t.Logged("[DEBUG][Engine Analytics] Ad events in Engine Analytics not supported yet"));
        Assert.True(t.Logged("[DEBUG][Engine Analytics] Send custom event Game"));
    }
}

public class NotificationsTests
{
    private sealed class Kit : IDisposable
    {
        public readonly CoreTestHost T;
        public readonly NotificationsStandIn Sdk;
        public readonly NotificationSettings Settings;
        public readonly NotificationChannel Channel;
        public readonly Action<TimeSpan> Advance;

        public Kit(bool allow = true, bool? answer = true, bool askOnStart = true, string? folder = null)
        {
            T = new CoreTestHost();
            if (folder is not null) CopyFolder(folder, T.DataFolder);
            // The clock and Advance share this variable, so time stands still until Advance moves
            // it. With the fixed UTC zone the results do not depend on the machine that runs the
            // tests.
            var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            DeviceInfo.UtcClock = () => now;
            DeviceInfo.TimeZone = TimeZoneInfo.Utc;
            Advance = d => now += d;
            // An answer of null means that the permission question is left unanswered.
            Sdk = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = answer }, SdkMode.Scripted);
            PlatformSdks.Notifications = Sdk;
            _ = allow;
            Settings = DataAsset.Create<NotificationSettings>();
            Settings.askPermissionOnStart = askOnStart;
            var group = DataAsset.Create<NotificationChannelGroup>();
            group.id = "rewards_group";
            group.groupName = "Rewards";
            Channel = DataAsset.Create<NotificationChannel>();
            Channel.id = "rewards";
            Channel.channelName = "Rewards";
            Channel.group = group;
            Settings.notificationGroups.Add(group);
            Settings.notificationChannels.Add(Channel);
            T.UseSettings(Settings);
        }

        /// <summary>
        /// Makes a new asset on each call, so two calls with the same id give two objects that
        /// share one identifier.
        /// </summary>
        public SimpleNotification Notification(string id, string title)
        {
            var n = DataAsset.Create<SimpleNotification>();
            n.id = id;
            n.title = title;
            n.body = "body";
            n.android_channel = Channel;
            return n;
        }

        /// <summary>
        /// The limit has to leave room for a start that waits about 30 seconds for an answer; at
        /// 1/60 s a frame that alone takes 1800 frames.
        /// </summary>
        public void Start() => T.Host.RunUntilComplete(Services.InitAsync<Notifications>(), 4000);

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Copies recursively and overwrites files of the same name, so the target may already exist,
    /// as the data folder of a new host does.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Schedules are kept under this number, so the values must not change between builds: with a
    /// different hash, a notification scheduled earlier could no longer be found by its id.
    /// </summary>
    [Theory]
    [InlineData("lucky_spin", 1443654908)]
    [InlineData("a", 310482890)]
    [InlineData("", 1120186595)]
    public void The_identifier_is_the_first_four_bytes_of_the_id_digest(string id, int expected) =>
        Assert.Equal(expected, AbstractNotification.HashOf(id));

    [Fact]
    public void The_start_asks_registers_the_channels_and_logs_the_answer()
    {
        using var k = new Kit();
        k.Start();
        Assert.True(Notifications.NotificationPermissionAskedOnce);
        Assert.Equal("rewards", Assert.Single(k.Sdk.Channels).Id);
        // The channel refers to its group by id, not by the display name "Rewards".
        Assert.Equal("rewards_group", Assert.Single(k.Sdk.Channels).Group);
        Assert.Single(k.Sdk.Groups);
        Assert.True(k.T.Logged("[INFO] [Notifications] Requesting Android permissions"));
        Assert.True(k.T.Logged("[INFO] [Notifications] Android permissions status is Allowed"));
    }

    [Fact]
    public void A_permission_never_answered_stops_waiting_after_the_time_limit()
    {
        using var k = new Kit(answer: null);
        double before = Time.RealtimeSinceStartup;
        k.Start();
        // The range brackets a limit of 30 seconds and leaves some slack for the length of whole
        // frames.
        Assert.InRange(Time.RealtimeSinceStartup - before, 29.9, 30.2);
        Assert.True(k.T.Logged("Android permissions request not answered"));
    }

    [Fact]
    public void Without_asking_on_start_a_first_run_registers_no_channel_until_asked()
    {
        using var k = new Kit(askOnStart: false);
        k.Start();
        Assert.Empty(k.Sdk.Channels);
        var n = k.Notification("lucky_spin", "Spin");
        // The time lies an hour ahead, so the missing permission is the sole reason for the skip
        // and not a fire time in the past.
        n.Register(DeviceInfo.LocalNow.AddHours(1));
        Assert.True(k.T.Logged("Notification permission never asked, skip register"));
        Assert.Empty(k.Sdk.Listing);
        // Asking later does what the start left out: the channel is registered once the permission
        // has been answered.
        k.T.Host.RunUntilComplete(Services.Get<Notifications>().AskForPermission(), 100);
        Assert.Single(k.Sdk.Channels);
    }

    [Fact]
    public void Registering_skips_the_past_schedules_under_the_hash_updates_a_scheduled_one_and_survives_a_restart()
    {
        // A unique folder name keeps parallel or earlier runs from mixing their data with this
        // one.
        string keep = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        using (var k = new Kit())
        {
            k.Start();
            var n = k.Notification("lucky_spin", "Spin");
            // One second before the fixed clock is already the past, so nothing may reach the SDK.
            n.Register(DeviceInfo.LocalNow.AddSeconds(-1));
            Assert.True(k.T.Logged("[INFO] [Notifications] Fire time is in the past, skip register"));
            Assert.Empty(k.Sdk.Listing);
            n.Register(DeviceInfo.LocalNow.AddHours(2));
            Assert.True(k.T.Logged("[INFO] [Notifications] Registering notification lucky_spin for"));
            Assert.Single(k.Sdk.CallsOf("Schedule"));
            // A second asset with the same id shares the identifier: it updates the first one's schedule.
            k.Notification("lucky_spin", "Spin again").Register(DeviceInfo.LocalNow.AddHours(3));
            Assert.Single(k.Sdk.CallsOf("Update"));
            var entry = Assert.Single(k.Sdk.Listing);
            Assert.Equal(1443654908, entry.Id);
            Assert.Equal("Spin again", entry.Title);
            // The first asset also reports Scheduled, as the status is looked up by the shared
            // identifier and not by the object that registered last.
            Assert.Equal(NotificationStatus.Scheduled, n.AndroidNotificationStatus);
            k.T.Host.RunFrames(2);
            // Taken while the first host is still alive; the second kit then starts from this
            // copy, as a restarted game would from its own data.
            CopyFolder(k.T.DataFolder, keep);
        }
        using (var k = new Kit(folder: keep))
        {
            // Read before Start, so the schedule must have come from the saved data and not from a
            // new registration.
            var entry = Assert.Single(k.Sdk.Listing);
            Assert.Equal("Spin again", entry.Title);
            k.Start();
            // A new asset, with another title than the stored one: the id alone is enough to
            // cancel the schedule.
            var n = k.Notification("lucky_spin", "Spin");
            n.Unregister();
            Assert.True(k.T.Logged("[INFO] [Notifications] Unregistering notification lucky_spin"));
            Assert.NotEqual(NotificationStatus.Scheduled, n.AndroidNotificationStatus);
        }
        // A file that is still held must not fail the test, so an IOException during the clean-up
        // is ignored.
        try { Directory.Delete(keep, true); } catch (IOException) { }
    }
}

public class RateUsTests
{
    [Fact]
    public void A_flow_is_prepared_once_and_launched_once()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = false }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        // Without a prepared flow a request is logged and dropped; it does not prepare one by
        // itself.
        RateUs.Request();
        t.Host.RunFrames(2);
        Assert.True(t.Logged("Review flow not initialized"));
        Assert.Empty(sdk.CallsOf("LaunchReviewFlow"));
        RateUs.Prepare();
        // Preparing takes some frames, so the host runs until the flow is ready, or fails after
        // the limit of 100.
        Assert.True(t.Host.RunUntil(() => Services.Get<RateUs>().HasPreparedFlow, 100));
        RateUs.Request();
        // No frame passes between the two requests. The first one uses up the prepared flow at
        // once, so the second finds none even though the launch is still running.
        RateUs.Request();
        t.Host.RunFrames(30);
        Assert.Single(sdk.CallsOf("LaunchReviewFlow"));
        // Two messages: one from the request before Prepare and one from the second request of the
        // pair.
        lock (t.Logs) Assert.Equal(2, t.Logs.Count(l => l.Message.Contains("Review flow not initialized")));
        Assert.True(t.Logged("[INFO] [Rate Us] Requesting review flow"));
    }

    [Fact]
    public void Within_the_store_quota_a_second_prompt_shows_nothing_and_a_launch_error_is_logged()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = true }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        var rateUs = Services.Get<RateUs>();
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        sdk.ScriptRating(5);
        Assert.True(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.Equal(ReviewAnswer.Rated, sdk.LastAnswer);
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        // The launch still returns true although the quota kept the prompt hidden. The result
        // tells that the flow ended without an error, not that the player saw or answered
        // anything.
        Assert.True(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.Equal(ReviewAnswer.NotShown, sdk.LastAnswer);
        Assert.Single(sdk.CallsOf("PromptShown"));
        // A launch consumes its flow, whatever the outcome, so a new one is prepared before each
        // of the three launches.
        t.Host.RunUntilComplete(rateUs.DoPrepare(), 60);
        sdk.ScriptLaunchError(ReviewErrorCode.ErrorLaunchingFlow);
        Assert.False(t.Host.RunUntilComplete(rateUs.LaunchReview(), 60));
        Assert.True(t.Logged("Error launching review flow: ErrorLaunchingFlow"));
        // A launch that ended in an error uses up the flow as well.
        Assert.False(rateUs.HasPreparedFlow);
    }

    [Fact]
    public void A_failed_prepare_is_logged_and_leaves_nothing_to_launch()
    {
        using var t = new CoreTestHost();
        var sdk = new ReviewStandIn(new ReviewStandInOptions { QuotaEnabled = false }, SdkMode.Scripted);
        PlatformSdks.Review = sdk;
        // Must be scripted before Prepare, as the request made there is the one that fails.
        // Prepare returns nothing, so the log is where the error shows.
        sdk.ScriptRequestError(ReviewErrorCode.ServiceUnavailable);
        RateUs.Prepare();
        t.Host.RunFrames(30);
        Assert.True(t.Logged("Error requesting review flow: ServiceUnavailable"));
        RateUs.Request();
        t.Host.RunFrames(2);
        Assert.Empty(sdk.CallsOf("LaunchReviewFlow"));
    }
}

public class PerformancesTests
{
    /// <summary>
    /// Counts how often it is applied, so a test can tell a single application from a repeated one.
    /// </summary>
    private sealed class Profile : PerformanceProfile
    {
        public int applied;
        public override void Apply() => applied++;
    }

    /// <summary>
    /// Id and asset name are separate, so two profiles can share an id and still be told apart by
    /// name.
    /// </summary>
    private static Profile P(string id, string name) { var p = DataAsset.Create<Profile>(name); p.id = id; return p; }

    /// <summary>
    /// A stored id wins over the platform default. "fast" is listed twice and the first one is
    /// taken; "unknown" matches nothing and falls back to the default of the platform.
    /// </summary>
    [Theory]
    [InlineData(null, DevicePlatformKind.Other, "default")]
    [InlineData(null, DevicePlatformKind.Android, "android")]
    [InlineData(null, DevicePlatformKind.IPhone, "default")]
    [InlineData("fast", DevicePlatformKind.Other, "fast first")]
    [InlineData("unknown", DevicePlatformKind.Other, "default")]
    public void The_stored_id_picks_the_first_listed_profile_else_the_platform_default(string? stored, DevicePlatformKind platform, string expected)
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<PerformanceSettings>();
        var def = P("default", "default");
        var android = P("android", "android");
        s.defaultProfile = def;
        s.overrideAndroidDefaultProfile = true;
        s.androidDefaultProfile = android;
        // The iOS profile is set but its override is not switched on, so the iPhone case must
        // still end at the common default.
        s.iOSDefaultProfile = android;
        var fast = P("fast", "fast first");
        s.performanceProfiles.AddRange(new PerformanceProfile[] { def, fast, P("fast", "fast second") });
        t.UseSettings(s);
        DevicePlatform.Current = platform;
        if (stored is not null) Preferences.SetString(Performances.ACTIVE_PROFILE_KEY, stored);
        t.Host.RunUntilComplete(Services.InitAsync<Performances>(), 5);
        var service = Services.Get<Performances>();
        Assert.Equal(expected, service.ActivePerformanceProfile!.Name);
        Assert.Equal(1, ((Profile)service.ActivePerformanceProfile).applied);
        Assert.True(t.Logged("[INFO] [Performances] Initializing to " + expected));
        // When nothing was stored, the start must not write the default it picked; otherwise that
        // default would later count as a choice and hide a changed one. For the cases with a
        // stored id this check passes by itself.
        Assert.False(Preferences.HasKey(Performances.ACTIVE_PROFILE_KEY) && stored is null);
    }

    [Fact]
    public void Setting_a_profile_stores_its_id_and_a_missing_default_does_not_stop_the_start()
    {
        using var t = new CoreTestHost();
        var s = DataAsset.Create<PerformanceSettings>();
        var low = P("low", "low");
        // Listed but not named as a default, so the start finds nothing to apply.
        s.performanceProfiles.Add(low);
        t.UseSettings(s);
        var start = Services.InitAsync<Performances>();
        t.Host.RunUntilComplete(start, 5);
        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(t.Logged("[WARN][Performances] No default performance profile for this platform, nothing applied"));
        Services.Get<Performances>().ActivePerformanceProfile = low;
        Assert.Equal("low", Preferences.GetString(Performances.ACTIVE_PROFILE_KEY));
        // Exactly one application, which comes from the assignment, as the start applied nothing.
        Assert.Equal(1, low.applied);
        Assert.Same(low, Services.Get<Performances>().ActivePerformanceProfile);
        Assert.True(t.Logged("[INFO] [Performances] Setting active performance profile to low"));
    }
}
