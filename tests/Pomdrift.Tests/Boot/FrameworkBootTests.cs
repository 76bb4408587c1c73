using System.Globalization;
using engine;
using pomdrift.profile;
using pomdrift.standins;
using pomdrift.tests.App;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.internet;

namespace pomdrift.tests.boot;

/// <summary>
/// The real program booted headless over the game's content on a fresh data folder: every service of the start-up
/// list in order, the framework services started on first use, the first-run sequence, then the main menu's loop.
/// </summary>
public class FrameworkBootTests
{
    internal static readonly string[] StartOrder =
    {
        "Performances", "Localization", "Regulation", "Analytics", "Notifications", "AdsService", "ProfileService",
        "Economy", "Challenges", "Missions", "MusicScreen", "SettingsService", "Shaders",
    };

    /// <summary>The lines "X started" (and "MusicScreen loaded") of the application's start-up, in order.</summary>
    internal static IEnumerable<string> Started(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith("[INFO] [CORE] ", StringComparison.Ordinal) && (l.EndsWith(" started", StringComparison.Ordinal) || l.EndsWith(" loaded", StringComparison.Ordinal)))
            .Select(l => l["[INFO] [CORE] ".Length..l.LastIndexOf(' ')]);

    /// <summary>Boots and plays through the first run's stand-in game and draw up to the running main menu.</summary>
    internal static void BootToMenu(AppTestHost t)
    {
        t.Boot();
        t.RunUntil(() => t.Journal.Contains("game"), what: "the first game");
        t.Press(Screens.Get<GameScreen>(), "Menu");
        t.RunUntil(() => t.Journal.Count >= 2, what: "the first draw");
        t.Press(Screens.Get<Gatcha>(), "Menu");
        t.RunUntil(() => Screens.Get<MainMenu>().State == ScreenState.Executing, what: "the main menu");
    }

    [Fact]
    public void A_fresh_device_starts_every_service_in_order_and_reaches_the_menu_loop_without_an_error()
    {
        using var t = new AppTestHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
        InternetService.Network = new pomdrift.tests.profile.GameTestHost.OfflineNetwork();
        BootToMenu(t);

        var lines = t.Lines;
        Assert.Equal(StartOrder, Started(lines));
        // Each real service logs its own start between its neighbours' lines.
        int Index(string line) => lines.IndexOf(line);
        Assert.InRange(Index("[INFO] [LOCA] CHANGE LANGUAGE TO English"), Index("[INFO] [CORE] Performances started"), Index("[INFO] [CORE] Localization started"));
        Assert.InRange(Index("[INFO] [Profile Service] Loading profile..."), Index("[INFO] [CORE] AdsService started"), Index("[INFO] [CORE] ProfileService started"));
        Assert.Contains("[INFO] [Profile Service] Saving Profile... success", lines);

        // Services started on first use: the debug overlay (by the profile's buttons) and the trusted clock.
        Assert.Equal(new[] { "10G", "100G", "1000G", "New Lucky Wheel", "Force Gatcha On Wheel", "New Reward Calendar" },
            DebugUI.Buttons().Select(b => b.Label));
        Assert.Equal("[VOSKADOR][DEBUG UI]", DebugUI.Window!.Transform.Parent!.Object.Name);

        // The menu loop runs on; F2 opens the overlay over it and a button works.
        t.Host.RunFrames(120);
        t.Backend.SetKey(Key.F2, true);
        t.Host.Step();
        t.Backend.SetKey(Key.F2, false);
        t.Host.RunFrames(30);
        Assert.True(DebugUI.IsOpen);
        int gold = ProfileService.Profile!.Gold;
        DebugUI.Buttons().Single(b => b.Label == "100G").Click();
        Assert.Equal(gold + 100, ProfileService.Profile.Gold);
        Assert.Equal(ScreenState.Executing, Screens.Get<MainMenu>().State);

        Assert.Empty(t.Errors);
        Assert.DoesNotContain(lines, l => l.StartsWith("[FATAL]", StringComparison.Ordinal) || l.Contains("UNHANDLED EXCEPTION", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_module_services_start_in_the_application_order_with_the_profile_and_log_each_start()
    {
        using var t = new pomdrift.tests.profile.GameTestHost();
        DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
        PomdriftContent.Register();
        engine.sdk.PlatformSdks.Ads = new engine.sdk.AdsStandIn(null, engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.Notifications = new engine.sdk.NotificationsStandIn(null, engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.Analytics = new engine.sdk.AnalyticsSdkStandIn(engine.sdk.SdkMode.Scripted);
        engine.sdk.PlatformSdks.OnlineServices = new engine.sdk.OnlineServicesStandIn(engine.sdk.SdkMode.Scripted);
        var marks = new List<string>();
        void Started(string name) => marks.Add(name + "@" + t.Lines.Count);

        t.Run(Services.InitAsync<voskador.modules.performance.Performances>(), 30); Started("Performances");
        t.Run(Services.InitAsync<voskador.modules.localization.Localization>(), 60); Started("Localization");
        var consent = Services.InitAsync<voskador.modules.regulation.Regulation>();
        t.Host.RunSeconds(0.7f);
        // The consent question waits for the player: a real click on its OK.
        var modal = Screens.Get<pomdrift.popupflow.PopupFlow>().View!.modalParent!.Transform.GetChild(0).Object.GetComponent<pomdrift.popupflow.ModalPopup>()!;
        t.Backend.SetPointer(modal.modalOk!.RectTransform.ScreenRect.Center);
        t.Host.Step();
        t.Backend.SetButton(0, true);
        t.Host.Step();
        t.Backend.SetButton(0, false);
        t.Run(consent, 120); Started("Regulation");
        t.Run(Services.InitAsync<voskador.modules.analytics.Analytics>(), 30); Started("Analytics");
        t.Run(Services.InitAsync<voskador.modules.notifications.Notifications>(), 300); Started("Notifications");
        t.Run(Services.InitAsync<voskador.modules.ads.AdsService>(), 300); Started("AdsService");
        t.Run(Services.InitAsync<ProfileService>(), 300); Started("ProfileService");
        t.Host.RunFrames(120);

        var lines = t.Lines;
        // Each service's own first line falls between the end of the one before and its own end.
        (string service, string line)[] expected =
        {
            ("Performances", "[INFO] [Performances] Initializing to PomletPerformanceProfile"),
            ("Localization", "[INFO] [LOCA] CHANGE LANGUAGE TO English"),
            ("Analytics", "[INFO] [Analytics] Initialize"),
            ("Notifications", "[INFO] [Notifications] Init"),
            ("AdsService", "[INFO] [Ads] Initializing..."),
            ("ProfileService", "[INFO] [Profile Service] Loading profile..."),
        };
        var ends = marks.ToDictionary(m => m[..m.IndexOf('@')], m => int.Parse(m[(m.IndexOf('@') + 1)..], CultureInfo.InvariantCulture));
        var order = marks.Select(m => m[..m.IndexOf('@')]).ToList();
        foreach (var (service, line) in expected)
        {
            int at = lines.IndexOf(line);
            int before = order.IndexOf(service) == 0 ? 0 : ends[order[order.IndexOf(service) - 1]];
            Assert.True(at >= before && at < ends[service], service + " should log \"" + line + "\" during its start");
        }
        Assert.Equal(1, Preferences.GetInt(voskador.modules.regulation.Regulation.GDPR_CONSENT_KEY));
        Assert.True(Services.Get<voskador.modules.ads.AdsService>().IsInitialized);
        Assert.Equal(6, DebugUI.Buttons().Count);
        Assert.Empty(t.Errors.Select(e => e.Message));
    }
}
