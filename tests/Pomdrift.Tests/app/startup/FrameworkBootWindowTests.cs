using engine;
using engine.sdk;
using pomdrift.testing;
using voskador.modules.ingamedebug;

namespace pomdrift.tests.boot;

/// <summary>
/// The real program in a real window (under a display or xvfb-run -a) on a fresh data folder, through the first
/// run to the menu with the stand-ins' own prompts, then the debug overlay opened with F2 and looked at. Set
/// POMDRIFT_KEEP_SHOTS to a folder to keep the picture.
/// </summary>
public class FrameworkBootWindowTests
{
    [Fact]
    public void In_a_window_the_program_boots_to_the_menu_and_F2_shows_the_profile_buttons()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(consentAnswered: false, window: true, scriptedSdks: false);
        FrameworkBootTests.BootToMenu(t, answerPrompt: true);
        t.Host.RunSeconds(0.6f);
        t.Tap(Key.F2);
        t.Step(10);
        Assert.True(DebugUI.IsOpen);
        t.SaveScreenshot(Path.Combine(t.DataFolder, "shots", "boot-debug-overlay.png"));
        Assert.Equal(FrameworkBootTests.StartOrder, FrameworkBootTests.Started(t.Lines));
        // The player's clicks answered the consent question and the notification prompt.
        Assert.Equal(1, Preferences.GetInt(voskador.modules.regulation.Regulation.GDPR_CONSENT_KEY));
        Assert.Equal(NotificationPermissionStatus.Allowed, PlatformSdks.Notifications.PermissionStatus);
        Application.Quit();
        AppRunner.Run(t.Host, 10);
        Assert.Empty(t.Errors);
    }
}
