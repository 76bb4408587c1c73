/*
 * Checks what happens while the game starts: display and frame rate, the consent question, the
 * registered content, the order of services, and localized notifications. The performance and
 * overlay consent tests use PopupKit with settings built here, while the rest run a GameTestHost
 * over the game's own content. Tests of a second start open the same data folder again, so the
 * answers saved by the first start decide whether the question returns.
 */
using engine;
using pomldrift;
using voskador.core;
using voskador.modules.ads;
using voskador.modules.analytics;
using voskador.modules.notifications;
using voskador.modules.performance;
using voskador.modules.regulation;

namespace pomdrift.tests.popupflow;

/// <summary>
/// Applies a profile to a fake display and compares the resolution, refresh rate, frame rate and
/// log lines that come out.
/// </summary>
public class PomletPerformanceProfileTests
{
    private sealed class FakeDisplay : IScreenDisplay
    {
        public DisplayResolution CurrentResolution { get; init; }
        public IReadOnlyList<DisplayResolution> Resolutions { get; init; } = Array.Empty<DisplayResolution>();
        /// <summary>
        /// Holds the last requested mode and stays null until SetResolution is called, so reading
        /// its value also proves that a call was made.
        /// </summary>
        public (int W, int H, FullScreenMode Mode, RefreshRate Rate)? Set;
        public void SetResolution(int width, int height, FullScreenMode mode, RefreshRate refreshRate) => Set = (width, height, mode, refreshRate);
    }

    /// <summary>
    /// The height is capped and the width follows in proportion, rounded down: 1440x3120 capped at
    /// 1080 gives 1440 * 1080 / 3120 = 498.46, so 498, and 720x1280 gives 607.5, so 607. A height
    /// equal to the cap is left alone. In the third row the screen runs at 60 but offers 120, and
    /// the maximum of 90 wins; in the fourth a target of 120 is cut to 60. The last row offers no
    /// rates and still gets 60.
    /// </summary>
    public static TheoryData<(int W, int H, uint Hz), uint[], (int Cap, bool UseScreen, uint Target, uint Max), (int W, int H, double Hz)> Cases => new()
    {
        // screen w, h, Hz, offered Hz; cap, use screen rate, target, max -> w, h, Hz
        { (1440, 3120, 120), new uint[] { 60, 120 }, (1080, false, 60, 60), (498, 1080, 60) },
        { (1080, 1920, 60), new uint[] { 60 }, (1920, false, 60, 60), (1080, 1920, 60) },
        { (1080, 2400, 60), new uint[] { 60, 120 }, (1080, true, 60, 90), (486, 1080, 90) },
        { (1080, 2400, 120), new uint[] { 60, 120 }, (1080, false, 120, 60), (486, 1080, 60) },
        { (720, 1280, 60), new uint[0], (1080, true, 60, 120), (607, 1080, 60) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Apply_caps_the_height_and_picks_the_refresh_and_frame_rates((int W, int H, uint Hz) screen, uint[] offered,
        (int Cap, bool UseScreen, uint Target, uint Max) p, (int W, int H, double Hz) expected)
    {
        var (w, h, hz) = screen;
        var (cap, useScreen, target, max) = p;
        var (ew, eh, ehz) = expected;
        using var k = new PopupKit();
        // The offered modes share the screen's size and differ only in refresh rate, so the rate
        // is all there is to choose between.
        var display = new FakeDisplay
        {
            CurrentResolution = new DisplayResolution(w, h, new RefreshRate(hz, 1)),
            Resolutions = offered.Select(r => new DisplayResolution(w, h, new RefreshRate(r, 1))).ToArray(),
        };
        // The fake has to be in place before Apply, which reads the screen and sets the mode
        // through the current display.
        ScreenDisplay.Current = display;
        var profile = DataAsset.Create<PomletPerformanceProfile>();
        profile.maxResolution = cap;
        profile.useScreenRefreshRate = useScreen;
        profile.targetFps = target;
        profile.maxRefreshRate = max;
        profile.Apply();
        var set = display.Set!.Value;
        Assert.Equal((ew, eh, FullScreenMode.FullScreenWindow), (set.W, set.H, set.Mode));
        Assert.Equal(ehz, set.Rate.value);
        // The frame rate target must equal the refresh rate that was set, so the two cannot drift
        // apart.
        Assert.Equal((int)ehz, Application.TargetFrameRate);
        Assert.True(k.Logged($"[INFO] [Performances] Set resolution to {ew}x{eh} @ {ehz}Hz"));
        Assert.True(k.Logged("[INFO] [Performances] Apply pomlet performance profile"));
    }
}

public class ConsentThroughOverlayTests
{
    /// <summary>
    /// Settings with the game's consent process as the only one, to be handed to a kit before the
    /// consent service starts.
    /// </summary>
    private static RegulationSettings GameConsent()
    {
        var s = DataAsset.Create<RegulationSettings>();
        s.consentProcesses.Add(new PomletGDPRProcess());
        return s;
    }

    [Fact]
    public void A_fresh_start_asks_through_the_overlay_and_a_second_start_does_not()
    {
        // A new folder name for each run keeps answers saved by an earlier run from counting as
        // consent. The first kit leaves the folder behind and the second deletes it.
        string folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        using (var k = new PopupKit(folder, keepFolder: true, GameConsent()))
        {
            var start = Services.InitAsync<Regulation>();
            k.Host.RunSeconds(0.7f);
            Assert.False(start.IsCompleted);
            var modal = k.Modal!;
            // With no cancel button on show, the player can only accept.
            Assert.False(modal.modalCancelGO!.ActiveSelf);
            var link = modal.contentParent!.Transform.GetChild(0).Object.FindChild("Link")!;
            string? opened = null;
            // The opener is replaced so that the address is recorded and no browser starts.
            Application.UrlOpener = url => opened = url;
            k.Click(link.GetComponent<engine.ui.RectTransform>()!);
            Assert.Equal(ConsentContent.PrivacyUrl, opened);
            // Reading the policy is not an answer, and neither is the back key below: the start
            // must still be waiting after both.
            Assert.False(start.IsCompleted);
            k.PressBack();
            Assert.False(start.IsCompleted);
            k.Click(modal.modalOk!.RectTransform);
            k.Host.RunUntilComplete(start, 60);
            Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY));
            Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY));
            Assert.False(k.Flow.IsLoaded);
        }
        // The first kit is disposed by now, so the stored preferences are the only link between
        // the two starts.
        using (var k = new PopupKit(folder, keepFolder: false, GameConsent()))
        {
            Assert.False(new PomletGDPRProcess().ShouldAskForConsent);
            var start = Services.InitAsync<Regulation>();
            // The limit is 2 here against 60 above, because no answer has to be waited for.
            k.Host.RunUntilComplete(start, 2);
            Assert.False(k.Flow.IsLoaded);
        }
    }

    /// <summary>
    /// Null leaves the key unwritten. Only the second row, with both stored as 1 under version 1,
    /// avoids the question. One missing key is enough to ask, a stored -1 asks again, and stored
    /// values of 1 are out of date once the version is 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, true)]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, null, 1, true)]
    [InlineData(-1, -1, 1, true)]
    [InlineData(1, 1, 2, true)]
    public void The_game_asks_unless_both_consents_were_asked_and_are_up_to_date(int? gdpr, int? cpra, int version, bool asks)
    {
        var settings = GameConsent();
        settings.gdprConsentVersion = version;
        using var k = new PopupKit(null, false, settings);
        // The preferences are written once the kit exists and before the process is asked, so that
        // it sees them.
        if (gdpr is { } g) Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, g);
        if (cpra is { } c) Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, c);
        var process = new PomletGDPRProcess();
        Assert.Equal(asks, process.ShouldAskForConsent);
        // Both regulations are named in every row, even when only one of the two answers is
        // missing.
        Assert.Equal(Regulation.RegulationType.GDPR | Regulation.RegulationType.CPRA, process.ConsentAsked);
    }
}

public class ModulesContentTests
{
    [Fact]
    public void The_game_content_names_every_placement_and_the_module_settings_it_needs()
    {
        using var host = new profile.GameTestHost();
        var ads = Settings.Get<AdsSettings>();
        // The eleven placements are ten rewarded ones and the single end_game interstitial, so
        // adding a placement means changing these counts too.
        Assert.Equal(11, ads.ads.Count);
        Assert.All(ads.ads, a => Assert.False(string.IsNullOrEmpty(a!.placementId)));
        Assert.Equal(10, ads.ads.Count(a => a is RewardedAd));
        Assert.IsType<InterstitialAd>(ads.ads.Single(a => a!.placementId == "end_game"));
        Assert.Equal("", ads.AppKey);
        Assert.Equal("", ads.iOSAppKey);
        Assert.IsType<PangleNetwork>(Assert.Single(ads.networks));
        Assert.IsType<PomletGDPRProcess>(Assert.Single(Settings.Get<RegulationSettings>().consentProcesses));
        Assert.Equal("ACCEPT", ((PomletGDPRProcess)Settings.Get<RegulationSettings>().consentProcesses[0]!).okButtonLabel.Key);
        Assert.True(Settings.Get<AnalyticsSettings>().useSdkAnalytics);
        var notifications = Settings.Get<NotificationSettings>();
        Assert.Equal("rewards", Assert.Single(notifications.notificationChannels)!.id);
        Assert.Equal("pomdrift_rewards", Assert.Single(notifications.notificationChannels)!.GroupId);
        var lucky = Resources.Load<AbstractNotification>("notifications/LuckySpinNotification");
        Assert.IsType<LocalizedNotification>(lucky);
        // The notification's channel id has to match the one registered in the settings above, or
        // it would point to a channel that the game does not declare.
        Assert.Equal("rewards", lucky!.ChannelId);
        var performance = Settings.Get<PerformanceSettings>();
        var profile = Assert.IsType<PomletPerformanceProfile>(performance.DefaultProfile);
        Assert.Equal(1080, profile.maxResolution);
        Assert.Equal(60u, profile.targetFps);
        Assert.Empty(host.Errors);
    }
}

public class StartUpOrderTests
{
    /// <summary>
    /// Starts the services one after another, each finished before the next begins. The callback
    /// runs while the consent question is open and has to answer it; null means that no question is
    /// expected, so consent must finish by itself.
    /// </summary>
    private static void StartInOrder(profile.GameTestHost t, Action? whileConsentOpen)
    {
        engine.sdk.PlatformSdks.Ads = new engine.sdk.AdsStandIn(null, engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.Notifications = new engine.sdk.NotificationsStandIn(null, engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.Analytics = new engine.sdk.AnalyticsSdkStandIn(engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.OnlineServices = new engine.sdk.OnlineServicesStandIn(engine.sdk.SdkMode.Scripted);
        t.Run(Services.InitAsync<Performances>(), 5);
        t.Run(Services.InitAsync<voskador.modules.localization.Localization>(), 60);
        // The task is kept instead of being run to its end, because on a fresh start it cannot
        // complete until the callback has answered.
        var consent = Services.InitAsync<Regulation>();
        t.Host.RunSeconds(0.7f);
        if (whileConsentOpen is not null)
        {
            Assert.False(consent.IsCompleted);
            whileConsentOpen();
        }
        t.Run(consent, 60);
        t.Run(Services.InitAsync<Analytics>(), 10);
        t.Run(Services.InitAsync<Notifications>(), 200);
        t.Run(Services.InitAsync<AdsService>(), 200);
    }

    [Fact]
    public void With_the_game_content_a_fresh_start_asks_for_consent_before_the_next_services_and_a_second_start_does_not()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        var t = new profile.GameTestHost(folder);
        StartInOrder(t, () =>
        {
            var flow = Screens.Get<pomdrift.popupflow.PopupFlow>();
            var modal = flow.View!.modalParent!.Transform.GetChild(0).Object.GetComponent<pomdrift.popupflow.ModalPopup>()!;
            Assert.False(modal.modalCancelGO!.ActiveSelf);
            // This is the label from the game's own texts, so the click also depends on
            // localization having started before consent.
            t.Click("Accept");
        });
        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY));
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY));
        Assert.True(Notifications.NotificationPermissionAskedOnce);
        Assert.True(Services.Get<AdsService>().IsInitialized);
        // The value comes from the content's default profile, whose targetFps is 60.
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Empty(t.Errors.Select(e => e.Message));
        t.Host.RunFrames(5);
        t.Restart();
        using var again = new profile.GameTestHost(folder);
        // With the answers already in the folder, passing no callback makes the start fail to
        // finish in time if the question comes up again.
        StartInOrder(again, null);
        Assert.False(Screens.Get<pomdrift.popupflow.PopupFlow>().IsLoaded);
        Assert.Empty(again.Errors.Select(e => e.Message));
    }
}

/// <summary>
/// Shows that a notification's texts are looked up when it is registered, not when its localized
/// strings are created.
/// </summary>
public class LocalizedNotificationTests
{
    [Fact]
    public void A_localized_notification_registered_after_a_language_change_carries_the_new_texts()
    {
        using var t = new profile.GameTestHost();
        var sdk = new engine.sdk.NotificationsStandIn(null, engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.Notifications = sdk;
        var localization = t.Run(Services.GetAsync<voskador.modules.localization.Localization>(), 60);
        localization.SetLanguage(voskador.modules.localization.SystemLanguage.English);
        t.Run(Services.Get<Notifications>().AskForPermission(), 100);
        var n = DataAsset.Create<LocalizedNotification>();
        n.id = "lucky_spin";
        n.title = new voskador.modules.localization.LocalizedString("CANCEL");
        n.body = new voskador.modules.localization.LocalizedString("OK");
        n.Register(DeviceInfo.LocalNow.AddHours(1));
        Assert.Equal("Cancel", Assert.Single(sdk.Listing).Title);
        localization.SetLanguage(voskador.modules.localization.SystemLanguage.French);
        // The id is unchanged, so this replaces the first registration: the listing must still
        // hold one entry, now in French.
        n.Register(DeviceInfo.LocalNow.AddHours(1));
        Assert.Equal("Annuler", Assert.Single(sdk.Listing).Title);
    }
}
