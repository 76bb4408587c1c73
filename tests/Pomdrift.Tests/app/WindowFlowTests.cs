using System.Numerics;
using engine;
using engine.sdk;
using pomdrift.game.screen;
using pomdrift.gatcha;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.regulation;

namespace pomdrift.tests.App;

/// <summary>
/// The real program in a real window (under a display or xvfb-run). Set POMDRIFT_KEEP_SHOTS to a folder to keep
/// the pictures.
/// </summary>
public class WindowFlowTests
{
    [Fact]
    public void The_window_opens_on_the_real_flow_and_shows_the_menu()
    {
        if (TestHost.NoDisplay()) return;
        string shot;
        Rect play;
        using (var t = new GameDriver(FTUEStep.Over, window: true, width: 270, height: 480))
        {
            t.Boot();
            t.WaitFor<MainMenu>();
            // Let the cover's fade-out and the buttons' slide end.
            WaitForButton(t, "Play");
            t.Host.RunSeconds(0.6f);
            play = t.FindButton("Play")!.ScreenRect;
            shot = t.SaveScreenshot(Path.Combine(Path.GetTempPath(), "pomdrift-shots-" + Guid.NewGuid().ToString("N"), "menu.png"));
            Application.Quit();
            AppRunner.Run(t.Host, 10);
            Assert.True(t.App!.HasQuit);
        }
        var picture = TestHost.Picture(shot);
        Directory.Delete(Path.GetDirectoryName(shot)!, true);
        Assert.Equal((270, 480), (picture.w, picture.h));
        // The Play button (green) sits in the lower part of the screen, under the creature.
        Assert.InRange(play.Center.Y, picture.h * 0.2f, picture.h * 0.45f);
        var (r, g, b) = TestHost.Pixel(picture, play.Center + new Vector2(play.Width * 0.3f, 0));
        Assert.True(g > r + 40 && g > b + 40, $"expected the green Play button, found {r},{g},{b}");
    }

    /// <summary>
    /// A first start on a new device, with the stand-ins' own prompts: the consent question over the splash,
    /// the notification permission, the intro, the first game and draw, then the menu.
    /// </summary>
    [Fact]
    public void A_first_start_asks_for_consent_over_the_splash_and_then_reaches_the_menu()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(consentAnswered: false, window: true, scriptedSdks: false);
        string Shot(string name) => t.SaveScreenshot(Path.Combine(t.DataFolder, "shots", name + ".png"));

        t.Boot();
        WaitForButton(t, "Accept");
        t.Host.RunSeconds(0.3f);
        var accept = t.FindButton("Accept")!;
        Assert.Equal(ScreenState.Executing, Screens.Get<SplashScreen>().State);
        var consentShot = Shot("1-consent-over-splash");
        t.Click("Accept");

        WaitForButton(t, "Allow");
        t.Host.RunSeconds(0.3f);
        Shot("2-notification-permission");
        t.Click("Allow");
        Assert.Equal(NotificationPermissionStatus.Allowed, PlatformSdks.Notifications.PermissionStatus);

        t.WaitFor<GameScreen>(90 * 60);
        t.PlayFirstRunToCapsule();
        t.WaitFor<Gatcha>();
        t.DrawCapsule("Ok");
        t.WaitFor<MainMenu>();
        // A new player's first visit opens on the day's reward.
        t.Click("Claim");
        t.Click("OK");
        WaitForButton(t, "Play");
        t.Host.RunSeconds(0.6f);
        var menuShot = Shot("3-menu");
        var play = t.FindButton("Play")!.ScreenRect;

        Assert.Equal(1, Preferences.GetInt(Regulation.GDPR_CONSENT_KEY, -2));
        Assert.Equal(1, Preferences.GetInt(Regulation.CPRA_CONSENT_KEY, -2));
        Application.Quit();
        AppRunner.Run(t.Host, 10);
        Assert.True(t.App!.HasQuit);

        var consent = TestHost.Picture(consentShot);
        Assert.Equal((540, 960), (consent.w, consent.h));
        // The question's accent-coloured confirm button is drawn where it takes the click.
        var ok = accept.ScreenRect;
        var (r, g, b) = TestHost.Pixel(consent, ok.Center + new Vector2(-ok.Width * 0.35f, 0));
        Assert.True(r > 200 && g > 110 && g < 200 && b < 110, $"expected the orange confirm button, found {r},{g},{b}");
        (r, g, b) = TestHost.Pixel(TestHost.Picture(menuShot), play.Center + new Vector2(play.Width * 0.35f, 0));
        Assert.True(g > r + 40 && g > b + 40, $"expected the green Play button, found {r},{g},{b}");
        Assert.Empty(t.Errors);
    }

    private static void WaitForButton(GameDriver t, string label) => t.RunUntil(() => t.FindButton(label) is not null, "the button " + label);
}
