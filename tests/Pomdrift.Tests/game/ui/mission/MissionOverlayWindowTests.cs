/*
 * Takes the mission overlay through its three looks, the banner before play, the counter during it
 * and the ribbon on completion, and checks one pixel of each in a screenshot. The theory runs per
 * culture and mission template; RunBackdrop puts a canvas behind the overlay, and Report raises
 * the event that moves the mission under test forward. Order matters: the mission list is narrowed
 * before the services are fetched, the listeners are on before the first report, and each picture
 * is taken after a wait that lets the overlay reach the look in question.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.internet;

namespace pomdrift.tests.missions;

/// <summary>
/// The mission overlay in a real window (under a display or xvfb-run), over a stand-in of the run's view. Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class MissionOverlayWindowTests
{
    [Theory]
    [InlineData("en-US", "CollectGold", 4)]
    [InlineData("ja-JP", "PerfectPoints", 0)]
    [InlineData("ru-RU", "AvoidFire", 1)]
    public void The_banner_the_counter_and_the_completion_ribbon_are_drawn(string culture, string template, int progressBefore)
    {
        // With no display the test returns at once and counts as passed.
        if (TestHost.NoDisplay()) return;
        using var t = new TestHost(window: true, title: "Pomdrift missions");
        DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
        DeviceInfo.Language = CultureInfo.GetCultureInfo(culture);
        InternetService.Network = new GameDriver.OfflineNetwork();
        PomdriftContent.Register();
        RunBackdrop();
        var settings = Settings.Get<MissionsSettings>();
        // The list is cut to the row's template before the mission service is fetched, so that
        // CurrentMission is the one the row asks for.
        settings.missions = settings.missions.Where(m => m!.Name == template).ToList();
        t.Run(Services.InitAsync<ProfileService>());
        ProfileService.Profile!.FTUEStage = FTUEStep.Over;
        ProfileService.Profile.BestScore = 1000;
        var missions = t.Run(Services.GetAsync<Missions>());
        var mission = missions.CurrentMission!;
        missions.ToggleMissionListeners(true);
        // Progress made before the overlay loads: the CollectGold row shows its banner with 4
        // reports already in, the PerfectPoints row with none.
        for (int i = 0; i < progressBefore; i++) Report(missions, mission);

        var screen = Screens.Get<MissionScreen>();
        t.Run(screen.LoadAsync());
        screen.Execute();
        t.Host.RunSeconds(1f);
        // For example "en-CollectGold", so the rows do not overwrite each other's pictures in a
        // shared folder.
        string tag = culture[..2] + "-" + template;
        var banner = TestHost.Picture(t.SaveScreenshot(Path.Combine(t.DataFolder, "mission-banner-" + tag + ".png")));
        var bannerRect = screen.View!.descriptionUI!.GetComponent<RectTransform>()!.ScreenRect;

        screen.OnGameStart();
        t.Host.RunSeconds(0.6f);
        while (mission.Progression < mission.Objective - 1) Report(missions, mission);
        t.Host.RunSeconds(0.8f);
        var counter = TestHost.Picture(t.SaveScreenshot(Path.Combine(t.DataFolder, "mission-counter-" + tag + ".png")));
        var counterRect = screen.View.progressionUI!.GetComponent<RectTransform>()!.ScreenRect;
        // The loop above stops one short of the objective, so this single report completes the
        // mission.
        Report(missions, mission);
        t.Host.RunSeconds(0.45f);
        var complete = TestHost.Picture(t.SaveScreenshot(Path.Combine(t.DataFolder, "mission-complete-" + tag + ".png")));
        var ribbon = screen.View.completionUI!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(mission.IsComplete);

        // The banner's panel is drawn where the banner sits, the counter's panel on the left, the ribbon's gold in the middle.
        var (r, g, b) = TestHost.Pixel(banner, bannerRect.Center + new Vector2(-bannerRect.Width * 0.42f, bannerRect.Height * 0.1f));
        // The sample lies 8% of the width in from the left edge (0.5 - 0.42).
        Assert.True(b > r && b > g && r < 110, $"expected the banner's purple panel, found {r},{g},{b}");
        (r, g, b) = TestHost.Pixel(counter, counterRect.Center + new Vector2(counterRect.Width * 0.42f, 0f));
        Assert.True(b > g && r < 120, $"expected the counter's panel, found {r},{g},{b}");
        (r, g, b) = TestHost.Pixel(complete, ribbon.Center + new Vector2(-ribbon.Width * 0.46f, 0f));
        Assert.True(r > 200 && g > 120 && b < 120, $"expected the ribbon's gold, found {r},{g},{b}");
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Picks the event by the mission's type, score listeners first and gold for whatever is left.
    /// A new template of another kind needs its own case: if gold does not advance it, the loop
    /// that waits for the objective never ends.
    /// </summary>
    private static void Report(Missions missions, Mission mission)
    {
        switch (mission)
        {
            case IScoreListener: missions.OnScorePoint(); break;
            case AvoidObstacleMission: missions.OnAvoidObstacle(pomdrift.game.tubes.Tube.TubeType.Fire); break;
            default: missions.OnCollectGold(); break;
        }
    }

    /// <summary>A stand-in of the run's view behind the overlay: the column's deep colours and the creature.</summary>
    private static void RunBackdrop()
    {
        var canvas = Ui.Canvas("Run Backdrop", 0);
        Ui.Picture(Ui.Stretch(canvas.Object, "Column"), PomletArt.Backdrop(new Color(0.12f, 0.32f, 0.52f), new Color(0.05f, 0.06f, 0.2f)), Color.White);
        var pomlet = Ui.Box(canvas.Object, "Pomlet", new Vector2(0.5f, 0.5f), new Vector2(0f, -160f), new Vector2(260f, 260f));
        Ui.Picture(pomlet, PomletArt.Blob(PomletArt.Pink, PomletArt.Face.Happy), Color.White);
    }
}
