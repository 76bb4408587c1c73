using engine;
using pomdrift.profile;
using pomdrift.game.screen;
using pomdrift.gatcha;
using pomdrift.mainmenu;
using pomdrift.testing;
using voskador.core;
using voskador.modules.ingamedebug;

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

    /// <summary>
    /// Boots a fresh device and plays through the first run's consent question (and the notification prompt of
    /// interactive phone SDKs), the first run's games and draw up to the running main menu.
    /// </summary>
    internal static void BootToMenu(GameDriver t, bool answerPrompt = false)
    {
        t.Boot();
        t.Click("Accept");
        if (answerPrompt) t.Click("Allow");
        t.WaitFor<GameScreen>();
        t.PlayFirstRunToCapsule();
        t.WaitFor<Gatcha>();
        t.DrawCapsule("Ok");
        t.WaitFor<MainMenu>();
    }

    [Fact]
    public void A_fresh_device_starts_every_service_in_order_and_reaches_the_menu_loop_without_an_error()
    {
        using var t = new GameDriver(consentAnswered: false);
        BootToMenu(t);

        var lines = t.Lines;
        Assert.Equal(StartOrder, Started(lines));
        // Each service logs its own start after the one before it has started and before its own "started".
        (string service, string line)[] own =
        {
            ("Performances", "[INFO] [Performances] Initializing to PomletPerformanceProfile"),
            ("Localization", "[INFO] [LOCA] CHANGE LANGUAGE TO English"),
            ("Analytics", "[INFO] [Analytics] Initialize"),
            ("Notifications", "[INFO] [Notifications] Init"),
            ("AdsService", "[INFO] [Ads] Initializing..."),
            ("ProfileService", "[INFO] [Profile Service] Loading profile..."),
        };
        foreach (var (service, line) in own)
        {
            int at = lines.IndexOf(line);
            int previous = Array.IndexOf(StartOrder, service) - 1;
            int after = previous < 0 ? -1 : lines.IndexOf("[INFO] [CORE] " + StartOrder[previous] + " started");
            Assert.True(at > after && at < lines.IndexOf("[INFO] [CORE] " + service + " started"), service + " should log \"" + line + "\" during its start");
        }
        Assert.Contains("[INFO] [Ads] Initialized", lines);
        Assert.Contains("[INFO] [Profile Service] Saving Profile... success", lines);
        // The consent question was asked through the popup overlay and answered.
        Assert.Equal(1, Preferences.GetInt(voskador.modules.regulation.Regulation.GDPR_CONSENT_KEY));
        Assert.True(Services.Get<voskador.modules.ads.AdsService>().IsInitialized);

        // Services started on first use: the debug overlay (by the profile's, the economy's, the challenges' and the missions' buttons) and the trusted clock.
        Assert.Equal(new[] { "10G", "100G", "1000G", "New Lucky Wheel", "Force Gatcha On Wheel", "New Reward Calendar", "Force Rainbow Day",
                "Skip challenge", "Refill Lives", "Reset level", "Complete Mission", "Skip / Renew" },
            DebugUI.Buttons().Select(b => b.Label));
        Assert.Equal("[VOSKADOR][DEBUG UI]", DebugUI.Window!.Transform.Parent!.Object.Name);

        // The menu loop runs on; F2 opens the overlay over it and a button works.
        t.Step(120);
        t.Tap(Key.F2);
        t.Step(30);
        Assert.True(DebugUI.IsOpen);
        int gold = ProfileService.Profile!.Gold;
        t.Click("100G");
        Assert.Equal(gold + 100, ProfileService.Profile.Gold);
        Assert.Equal(ScreenState.Executing, Screens.Get<MainMenu>().State);

        Assert.Empty(t.Errors);
        Assert.DoesNotContain(lines, l => l.StartsWith("[FATAL]", StringComparison.Ordinal) || l.Contains("UNHANDLED EXCEPTION", StringComparison.Ordinal));
    }
}
