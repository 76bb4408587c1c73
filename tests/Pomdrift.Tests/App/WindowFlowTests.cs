/*
 * Plays the program in a real Raylib window and judges it by screen states, preferences and the
 * colours of captured pictures. One test prepares a returning player's preferences and profile and
 * expects the menu, while the other starts with an empty data folder and clicks through every
 * prompt and screen by scripted mouse input. In both, the content is registered before the
 * launcher scene loads, and pictures are taken while the host lives and decoded afterwards or
 * after the quit. Without a display the tests return early, except on a build server, where that
 * is a failure.
 */
using System.Numerics;
using engine;
using engine.sdk;
using pomdrift.popupflow;
using pomdrift.profile;
using pomdrift.standins;
using voskador.core;
using voskador.modules.regulation;
using voskador.modules.save;

namespace pomdrift.tests.App;

/// <summary>
/// The real program in a real window (under a display or xvfb-run). Set POMDRIFT_KEEP_SHOTS to a folder to keep
/// the pictures of the first start.
/// </summary>
public class WindowFlowTests
{
    /// <summary>
    /// Only Linux with an empty DISPLAY counts as having none. A true result makes the caller
    /// return, so the test passes without having run; the assertion prevents this when CI is set to
    /// "true" or "1".
    /// </summary>
    private static bool NoDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
            Console.WriteLine("window flow test not run: no display");
            return true;
        }
        return false;
    }

    [Fact]
    public void The_window_opens_on_the_real_flow_and_shows_the_menu()
    {
        if (NoDisplay()) return;
        // The random part gives each run its own data folder, so no preferences or saves carry
        // over from an earlier one.
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "menu.png");
        try
        {
            Run(folder, shot);
        }
        finally
        {
            // A file still in use must not replace the test's own result with a clean-up error.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Disposes the host before it returns, so the caller deletes the folder only after the window
    /// and its data are released.
    /// </summary>
    private static void Run(string folder, string shot)
    {
        using (var host = new EngineHost(new RaylibBackend(270, 480, "Pomdrift flow test"), new EngineOptions { DataFolder = folder, QuietLog = true }))
        {
            PomdriftContent.Register();
            // A returning player: consent answered, notifications allowed, and the stand-ins answer from scripts.
            var consent = Settings.Get<RegulationSettings>();
            Preferences.SetInt(Regulation.GDPR_CONSENT_KEY, consent.gdprConsentVersion);
            Preferences.SetInt(Regulation.CPRA_CONSENT_KEY, consent.cpraConsentVersion);
            PlatformSdks.Notifications = new NotificationsStandIn(new NotificationsStandInOptions { ScriptedDefaultAnswer = true }, SdkMode.Scripted);
            PlatformSdks.Ads = new AdsStandIn(null, SdkMode.Scripted);
            // The save uses the password from the profile settings and the service's own save
            // name, and it must be complete before the launcher scene loads, or the program would
            // start as a first run.
            var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
            Assert.True(host.RunUntilComplete(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { ftueStage = (int)FTUEStep.Over })));
            SceneManager.Load(LauncherScene.NAME);
            var menu = Screens.Get<MainMenu>();
            // The limit is in frames: 60 * 60 is 3600, a minute at 60 frames a second.
            Assert.True(host.RunUntil(() => menu.State == ScreenState.Executing, 60 * 60), "the menu did not come");
            // Let the cover's fade-out end.
            host.RunSeconds(0.6f);
            Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
            // Quit only makes the request; the runner's few frames carry it out, after which
            // HasQuit must be set.
            Application.Quit();
            AppRunner.Run(host, 10);
            Assert.True(AppLauncher.App!.HasQuit);
        }
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((270, 480), (w, h));
        // The Play button (green) sits a little below the middle of the screen; its label is at the centre.
        int i = ((h / 2 + 40) * w + w / 2 - 60) * 4;
        // The pixel is at row 240 + 40 = 280 and column 135 - 60 = 75, so its red byte is at (280
        // * 270 + 75) * 4 = 302700, left of the centred label. Comparing channels instead of exact
        // values accepts any clear green and rejects greys, where all three are equal.
        Assert.True(rgba[i + 1] > rgba[i] + 40 && rgba[i + 1] > rgba[i + 2] + 40, $"expected the green Play button, found {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}");
    }

    /// <summary>
    /// A first start on a new device, with the stand-ins' own prompts: the consent question over the splash,
    /// the notification permission, the intro, the first game and draw, then the menu.
    /// </summary>
    [Fact]
    public void A_first_start_asks_for_consent_over_the_splash_and_then_reaches_the_menu()
    {
        if (NoDisplay()) return;
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-first-" + Guid.NewGuid().ToString("N"));
        var backend = new RaylibBackend(540, 960, "Pomdrift first start");
        Vector2 pointer = default;
        bool pressed = false;
        // Feeds the two variables above to the backend as mouse position and button 0, so a click
        // only has to change them and step the host.
        backend.ScriptInput = input => { input.MousePosition = pointer; input.SetButton(0, pressed); };
        var errors = new List<string>();
        // The lock allows for messages logged from other threads.
        Action<LogEntry> listener = e => { if (e.Type is LogType.Error or LogType.Exception) lock (errors) errors.Add(e.Message); };
        Log.MessageLogged += listener;
        var shots = new Dictionary<string, string>();
        try
        {
            using (var host = new EngineHost(backend, new EngineOptions { DataFolder = folder, QuietLog = true }))
            {
                // Takes three frames, one each to move, press and release, so the interface sees
                // the pointer in place before the button goes down.
                void Click(Vector2 at)
                {
                    pointer = at; host.Step();
                    pressed = true; host.Step();
                    pressed = false; host.Step();
                }

                // Captures into the data folder, which is deleted at the end, and remembers the
                // path for the pixel checks. The optional copy outlives the test and overwrites a
                // picture of the same name.
                void Shot(string name)
                {
                    var path = Path.Combine(folder, name + ".png");
                    Assert.True(host.RunUntilComplete(Screenshot.CaptureWindow(path), 10));
                    shots[name] = path;
                    // The pattern rejects both an unset and an empty variable.
                    if (Environment.GetEnvironmentVariable("POMDRIFT_KEEP_SHOTS") is { Length: > 0 } keep)
                    {
                        Directory.CreateDirectory(keep);
                        File.Copy(path, Path.Combine(keep, name + ".png"), true);
                    }
                }

                void Until(Func<bool> condition, string what, float seconds = 60f) =>
                    Assert.True(host.RunUntil(condition, (int)(seconds * 60)), "timed out waiting for " + what);

                // Neither consent preferences nor a profile save are prepared, which is what makes
                // the program ask its questions and play the first run.
                PomdriftContent.Register();
                SceneManager.Load(LauncherScene.NAME);
                var flow = Screens.Get<PopupFlow>();
                ModalPopup? modal = null;
                // The inner test yields null until the flow has a view with a child under
                // modalParent; the scale check then waits for the pop-up to reach full size.
                Until(() => (modal = flow.View?.modalParent is { } p && p.Transform.ChildCount > 0
                    ? p.Transform.GetChild(0).Object.GetComponent<ModalPopup>() : null) is not null && modal.Transform.LocalScale.X >= 1f, "the consent question");
                host.RunSeconds(0.3f);
                Assert.Equal(ScreenState.Executing, Screens.Get<SplashScreen>().State);
                Shot("1-consent-over-splash");
                // Read while the question is still open, since the click closes it and the
                // rectangle is needed again for the pixel check.
                var ok = modal!.modalOk!.RectTransform.ScreenRect;
                Click(ok.Center);

                var notifications = Assert.IsType<NotificationsStandIn>(PlatformSdks.Notifications);
                Until(() => notifications.ActivePrompt is not null, "the notification permission prompt");
                host.RunSeconds(0.3f);
                Shot("2-notification-permission");
                Click(notifications.ActivePrompt!.FindButton("Allow")!.Center);
                // No further wait is allowed: the answer must be in place after the click's three
                // frames.
                Assert.Equal(NotificationPermissionStatus.Allowed, notifications.PermissionStatus);

                var game = Screens.Get<GameScreen>();
                // The longer limit leaves room for the remaining services, the rest of the splash
                // and the intro.
                Until(() => game.State == ScreenState.Executing, "the first game", 90f);
                host.RunSeconds(0.6f);
                Click(game.View!.Find("Menu")!.RectTransform.ScreenRect.Center);
                var gatcha = Screens.Get<Gatcha>();
                Until(() => gatcha.State == ScreenState.Executing, "the first draw");
                host.RunSeconds(0.6f);
                Click(gatcha.View!.Find("Menu")!.RectTransform.ScreenRect.Center);
                var menu = Screens.Get<MainMenu>();
                Until(() => menu.State == ScreenState.Executing, "the menu");
                // Lets the cover fade out first, as its colour would otherwise mix into the pixel
                // tested below.
                host.RunSeconds(0.6f);
                Shot("3-menu");
                var play = menu.View!.Find("Play")!.RectTransform.ScreenRect;

                Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY, -2));
                Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY, -2));
                Application.Quit();
                AppRunner.Run(host, 10);
                Assert.True(AppLauncher.App!.HasQuit);

                var (w, h, consentShot) = Png.Decode(File.ReadAllBytes(shots["1-consent-over-splash"]));
                Assert.Equal((540, 960), (w, h));
                // The question's accent-coloured confirm button is drawn where it takes the click.
                var (r, g, b) = Pixel(consentShot, w, h, ok.Center + new Vector2(-ok.Width * 0.35f, 0));
                Assert.True(r > 200 && g > 110 && g < 200 && b < 110, $"expected the orange confirm button, found {r},{g},{b}");
                // The size is not decoded again, because both pictures come from the same window.
                var (_, _, menuShot) = Png.Decode(File.ReadAllBytes(shots["3-menu"]));
                (r, g, b) = Pixel(menuShot, w, h, play.Center + new Vector2(-play.Width * 0.35f, 0));
                Assert.True(g > r + 40 && g > b + 40, $"expected the green Play button, found {r},{g},{b}");
            }
            // Checked after the host is disposed, so errors logged during shutdown count too.
            Assert.Empty(errors);
        }
        finally
        {
            // Log.MessageLogged is static and would keep calling this listener in later tests.
            Log.MessageLogged -= listener;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The picture's pixel at a point in window pixels (y up); the picture's rows go down.</summary>
    private static (int, int, int) Pixel(byte[] rgba, int w, int h, Vector2 at)
    {
        // Flips the row and drops fractions; the point must lie inside the picture. With 540 by
        // 960, the point (100.7, 0.4) gives row 959 and column 100, so index (959 * 540 + 100) * 4
        // = 2071840. The fourth byte, alpha, is left out.
        int i = ((h - 1 - (int)at.Y) * w + (int)at.X) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
