/*
 * Opens the settings screen in a real window, pictures it in two languages and closes it with OK.
 */
using engine;
using pomdrift.settings;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;
using voskador.modules.localization;

namespace pomdrift.tests.settingsscreen;

/// <summary>The settings screen in a real window, in English and in Japanese. Set POMDRIFT_KEEP_SHOTS to keep the pictures.</summary>
public class SettingsWindowTests
{
    [Fact]
    public void The_settings_screen_reads_in_english_and_in_japanese()
    {
        // Without a display the test passes having checked nothing.
        if (TestHost.NoDisplay()) return;
        using var t = AfterRun.Driver(window: true);
        var folder = Path.Combine(t.DataFolder, "pictures");
        t.StartProfile();
        t.StartMusic();
        var screen = Screens.Get<SettingsMenu>();
        t.Run(screen.LoadAsync());
        // Left running while the pictures are taken; it completes once OK is clicked.
        var shown = screen.ExecuteWithResult();
        t.Seconds(0.6f);
        t.SaveScreenshot(Path.Combine(folder, "settings-english.png"));
        // The language changes while the screen is open, so its texts must update in place.
        Services.Get<Localization>().SetLanguage(SystemLanguage.Japanese);
        t.Seconds(0.3f);
        t.SaveScreenshot(Path.Combine(folder, "settings-japanese.png"));
        t.Click("OK");
        Assert.False(t.Run(shown));
        Assert.Empty(t.Errors);
    }
}
