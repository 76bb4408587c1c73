/*
 * Runs one mission through the overlay's three stages and takes a picture of each: the banner
 * before the game starts, the counter one report short of the objective, and the ribbon after the
 * last report. Progress is made by calling the Missions service directly through Report, so no
 * game is played. Shot saves and decodes each picture, and Pixel samples it at a point taken from
 * the matching panel's screen rectangle. The checks on colour come last, after all three pictures
 * are on disk, so a failed colour still leaves the whole set for POMDRIFT_KEEP_SHOTS.
 */
using System.Globalization;
using System.Numerics;
using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.tests.profile;
using voskador.core;
using voskador.modules.internet;
using voskador.modules.localization;

namespace pomdrift.tests.missions;

/// <summary>
/// The mission overlay in a real window (under a display or xvfb-run), over a stand-in of the run's view. Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public class MissionOverlayWindowTests
{
    private static bool NoDisplay()
    {
        // On Linux without DISPLAY the test returns early and counts as passed, except under CI,
        // where it fails. Other systems go on to open the window.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return true;
        }
        return false;
    }

    [Theory]
    [InlineData("en-US", "CollectGold", 4)]
    [InlineData("ja-JP", "PerfectPoints", 0)]
    [InlineData("ru-RU", "AvoidFire", 1)]
    public void The_banner_the_counter_and_the_completion_ribbon_are_drawn(string culture, string template, int progressBefore)
    {
        if (NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-missions-" + Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        // Collects errors under a lock, so a message logged from another thread cannot corrupt the
        // list.
        Action<LogEntry> listener = e => { if (e.Type is LogType.Error or LogType.Exception) lock (errors) errors.Add(e.Message); };
        Log.MessageLogged += listener;
        try
        {
            using var host = new EngineHost(new RaylibBackend(540, 960, "Pomdrift missions"), new EngineOptions { DataFolder = folder, QuietLog = true });
            DeviceInfo.UniqueIdentifier = "fedcba9876543210fedcba9876543210";
            DeviceInfo.Language = CultureInfo.GetCultureInfo(culture);
            InternetService.Network = new GameTestHost.OfflineNetwork();
            SceneManager.CreateScene("Main");
            PomdriftContent.Register();
            MissionsKit.MergeFeatureTexts("missions");
            RunBackdrop();
            var settings = Settings.Get<MissionsSettings>();
            // Leaves only the case's template in the settings. This has to come before Missions is
            // first requested below, so that the mission it picks is the one the case names.
            settings.missions = settings.missions.Where(m => m!.Name == template).ToList();
            host.RunUntilComplete(Services.InitAsync<ProfileService>(), 600);
            // Set between the profile's start and the first request for Missions, so that service
            // meets a player past the FTUE with a best score of 1000.
            ProfileService.Profile!.FTUEStage = FTUEStep.Over;
            ProfileService.Profile.BestScore = 1000;
            var missions = host.RunUntilComplete(Services.GetAsync<Missions>(), 600);
            var mission = missions.CurrentMission!;
            missions.ToggleMissionListeners(true);
            // Progress made before the overlay is loaded: the banner of the first case is pictured
            // with four reports already in, that of the second with none.
            for (int i = 0; i < progressBefore; i++) Report(missions, mission);

            var screen = Screens.Get<MissionScreen>();
            host.RunUntilComplete(screen.LoadAsync(), 60);
            screen.Execute();
            host.RunSeconds(1f);
            string tag = culture[..2] + "-" + template;
            var banner = Shot(host, folder, "mission-banner-" + tag);
            // Each rectangle is read straight after its own shot, before the next stage runs more
            // frames.
            var bannerRect = screen.View!.descriptionUI!.GetComponent<RectTransform>()!.ScreenRect;

            screen.OnGameStart();
            // The loop after this wait stops at Objective - 1, so the counter is still running in
            // its picture and the single report after it completes the mission.
            host.RunSeconds(0.6f);
            while (mission.Progression < mission.Objective - 1) Report(missions, mission);
            host.RunSeconds(0.8f);
            var counter = Shot(host, folder, "mission-counter-" + tag);
            var counterRect = screen.View.progressionUI!.GetComponent<RectTransform>()!.ScreenRect;
            Report(missions, mission);
            host.RunSeconds(0.45f);
            var complete = Shot(host, folder, "mission-complete-" + tag);
            var ribbon = screen.View.completionUI!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(mission.IsComplete);

            // The banner's panel is drawn where the banner sits, the counter's target on the left, the ribbon's gold in the middle.
            var (w, h, pixels) = banner;
            // The centre plus or minus half the width is the panel's edge, so -0.42 lies 8% of the
            // width inside the left one: on a panel 500 wide, 40 pixels in. The width and height
            // of the banner's picture serve for all three, as the window keeps its size.
            var (r, g, b) = Pixel(pixels, w, h, bannerRect.Center + new Vector2(-bannerRect.Width * 0.42f, bannerRect.Height * 0.1f));
            Assert.True(b > r && b > g && r < 110, $"expected the banner's purple panel, found {r},{g},{b}");
            (r, g, b) = Pixel(counter.pixels, w, h, counterRect.Center + new Vector2(counterRect.Width * 0.42f, 0f));
            Assert.True(b > g && r < 120, $"expected the counter's panel, found {r},{g},{b}");
            (r, g, b) = Pixel(complete.pixels, w, h, ribbon.Center + new Vector2(-ribbon.Width * 0.46f, 0f));
            Assert.True(r > 200 && g > 120 && b < 120, $"expected the ribbon's gold, found {r},{g},{b}");
            Assert.Empty(errors);
        }
        finally
        {
            // The log's event outlives the test, so the listener must come off even after a failed
            // check. The host is declared inside the try and is therefore disposed before this
            // block deletes its folder.
            Log.MessageLogged -= listener;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Report(Missions missions, Mission mission)
    {
        // The order of cases matters: a mission that listens to scores gets a point whatever else
        // it is. The avoided obstacle is a fire because the AvoidFire case needs that type, and
        // any other mission is taken to collect gold. A report that did not raise the mission's
        // progression would keep the test's loop running forever.
        switch (mission)
        {
            case IScoreListener: missions.OnScorePoint(); break;
            case AvoidObstacleMission a: missions.OnAvoidObstacle(pomdrift.game.level.Tube.TubeType.Fire); break;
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

    private static (int w, int h, byte[] pixels) Shot(EngineHost host, string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        // The capture needs frames to run, and it must be complete before the file is copied or
        // decoded.
        Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(path), 10));
        if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), true);
        }
        return Png.Decode(File.ReadAllBytes(path));
    }

    /// <summary>The picture's pixel at a point in window pixels (y up); the picture's rows go down.</summary>
    private static (int, int, int) Pixel(byte[] rgba, int w, int h, Vector2 at)
    {
        // Flips the row and steps four bytes a pixel. In a 540 by 960 picture the point (100, 0)
        // is on the last row, 959, so the index is (959 * 540 + 100) * 4 = 2071840. The point must
        // lie inside the picture, and the fourth byte is ignored.
        int i = ((h - 1 - (int)at.Y) * w + (int)at.X) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
