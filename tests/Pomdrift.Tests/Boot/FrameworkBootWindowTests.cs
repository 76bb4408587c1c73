/*
 * Boots the program in an EngineHost over a Raylib window and steps it to the main menu, where F2
 * has to open the debug overlay. StartUpPlayer feeds mouse and key state from inside the host's
 * frames, so the start-up prompts get answered while the test waits in RunUntil. The test itself
 * presses Menu on the two screens before the menu. Log entries gathered along the way prove both
 * the start order and the absence of errors.
 */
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
/// The real program in a real window (under a display or xvfb-run -a) on a fresh data folder, through the first
/// run to the menu, then the debug overlay opened with F2 and looked at. Set POMDRIFT_KEEP_SHOTS to a folder to
/// keep the picture.
/// </summary>
public class FrameworkBootWindowTests
{
    [Fact]
    public void In_a_window_the_program_boots_to_the_menu_and_F2_shows_the_profile_buttons()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // With CI set to true or 1 a missing display fails here; elsewhere the assertion holds
            // and the return passes the test without opening a window.
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            return;
        }
        // A new GUID per run keeps saved progress from an earlier run from skipping the first-run
        // steps.
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-boot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "boot-debug-overlay.png");
        var backend = new RaylibBackend(540, 960, "Pomdrift boot");
        var player = new StartUpPlayer();
        var logs = new List<LogEntry>();
        Action<LogEntry> listen = e => { lock (logs) logs.Add(e); };
        // Subscribed before the host exists, so messages from its construction are collected too.
        Log.MessageLogged += listen;
        try
        {
            using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true, DevelopmentBuild = true }))
            {
                // Declared inside the host's block, so the hook is disposed before the host.
                using var playing = player.Attach(host, backend);
                DeviceInfo.Language = CultureInfo.GetCultureInfo("en-US");
                InternetService.Network = new pomdrift.tests.profile.GameTestHost.OfflineNetwork();
                PomdriftContent.Register();
                SceneManager.Load(LauncherScene.NAME);
                bool Until(Func<bool> condition) => host.RunUntil(condition, 60 * 60);
                foreach (var screen in new ScreenModel[] { Screens.Get<GameScreen>(), Screens.Get<Gatcha>() })
                {
                    Assert.True(Until(() => screen.State == ScreenState.Executing), screen.Name + " did not run");
                    host.RunSeconds(0.3f);
                    AppTestHost.StandInView(screen).Find("Menu")!.Press();
                }
                var menu = Screens.Get<MainMenu>();
                Assert.True(Until(() => menu.State == ScreenState.Executing), "the menu did not come");
                host.RunSeconds(0.6f);
                // Held for exactly one step, then released, which gives the program a single key
                // press.
                player.F2 = true;
                host.Step();
                player.F2 = false;
                host.RunFrames(10);
                Assert.True(DebugUI.IsOpen);
                Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 10));
                Assert.Equal(FrameworkBootTests.StartOrder, FrameworkBootTests.Started(logs.Select(l => l.Message)));
                // The player's clicks answered the consent question and the notification prompt.
                Assert.Equal(1, Preferences.GetInt(voskador.modules.regulation.Regulation.GDPR_CONSENT_KEY));
                Assert.Equal(engine.sdk.NotificationPermissionStatus.Allowed, engine.sdk.PlatformSdks.Notifications.PermissionStatus);
                Application.Quit();
                AppRunner.Run(host, 10);
            }
            // The copy has to happen before the finally block deletes the folder holding the
            // picture.
            if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
            }
            // Checked after the host is disposed, so errors logged while quitting count as well.
            Assert.DoesNotContain(logs, l => l.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Log.MessageLogged -= listen;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
