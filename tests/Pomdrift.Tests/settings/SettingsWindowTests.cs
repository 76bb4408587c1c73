using engine;
using pomdrift.mainmenu;
using pomdrift.profile;
using pomdrift.settings;
using pomdrift.testing;
using voskador.core;
using static pomdrift.settings.GameSettings;

namespace pomdrift.tests.settingsscreen;

/// <summary>
/// The settings screen over the menu in a real window, in English and, four presses of the language button later,
/// in Japanese. The pictures go to the folder named by POMDRIFT_MENU_PICTURES, else to the test's data folder.
/// </summary>
public class SettingsWindowTests
{
    [Fact]
    public void The_settings_screen_reads_in_english_and_in_japanese()
    {
        if (TestHost.NoDisplay()) return;
        using var t = new GameDriver(FTUEStep.Over, notificationsAsked: true, window: true);
        var folder = Environment.GetEnvironmentVariable("POMDRIFT_MENU_PICTURES") is { Length: > 0 } f ? Path.GetFullPath(f) : Path.Combine(t.DataFolder, "pictures");
        t.Boot();
        t.WaitFor<MainMenu>();
        t.Click("Settings Button");
        var screen = t.WaitFor<SettingsMenu>();
        t.Host.RunSeconds(0.6f);
        t.SaveScreenshot(Path.Combine(folder, "settings-english.png"));
        Assert.Equal(new[] { "Settings", "Music", "Sound effects", "Vibrations", "Language", "English", "OK" },
            TestHost.VisibleTexts(screen.View!.Object).Where(s => s != "0 G"));

        var language = screen.View!.languageButton!;
        foreach (var _ in Enumerable.Range(0, 5)) t.Click(language.GetComponent<engine.ui.RectTransform>()!);
        Assert.Equal(GameLanguage.jpn, Settings.Get<GameSettings>().Language);
        t.Host.RunSeconds(0.3f);
        t.SaveScreenshot(Path.Combine(folder, "settings-japanese.png"));
        Assert.Equal(new[] { "設定", "音楽", "効果音", "バイブレーション", "言語", "日本語", "OK" }, TestHost.VisibleTexts(screen.View!.Object));
        t.Click("OK");
        t.RunUntil(() => t.FindButton("プレイ") is not null, "the menu in Japanese");
        Assert.Empty(t.Errors);
    }
}
