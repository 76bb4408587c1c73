/*
 * Tests the settings screen and its buttons on top of real start-up services. The private Kit
 * starts the profile, the music and the settings service in that order and loads the screen; Open
 * then shows it, and Closed gives its answer after the save has been written. A press changes
 * GameSettings, the mixer or the haptics at once, while the file is written only on closing. The
 * answer tells whether something was changed on the screen itself. The last tests ask the buttons
 * for their next state directly, then walk through the languages by real presses.
 */
using engine;
using pomdrift.music;
using pomdrift.settings;
using pomdrift.testing;
using pomdrift.tests.afterrun;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.localization;
using static pomdrift.settings.GameSettings;
using Toggle = pomdrift.settings.GameSettings.Toggle;

namespace pomdrift.tests.settingsscreen;

/// <summary>The settings screen on its own, over the start-up's localisation, profile, music and settings service.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// The driver with the services running and the screen loaded but not yet shown. One Kit can
    /// open the screen several times.
    /// </summary>
    private sealed class Kit : IDisposable
    {
        public readonly GameDriver D;

        public Kit(Action? beforeStart = null)
        {
            D = AfterRun.Driver();
            // Runs once the driver exists but before localisation starts, the only point where a
            // test can change what localisation will find.
            beforeStart?.Invoke();
            D.StartProfile();
            D.StartMusic();
            D.Run(Services.InitAsync<SettingsService>());
            D.Run(Screen.LoadAsync());
        }

        public SettingsMenu Screen => Screens.Get<SettingsMenu>();

        /// <summary>
        /// There is a view only while the screen is loaded, which the constructor sees to.
        /// </summary>
        public SettingsMenuBehaviour View => Screen.View!;

        public string SavePath => Path.Combine(D.DataFolder, SettingsService.SAVE_NAME + ".vdr");

        /// <summary>One showing, running until it has come in.</summary>
        public Task<bool> Open()
        {
            var run = Screen.ExecuteWithResult();
            D.Host.RunSeconds(0.4f);
            return run;
        }

        /// <summary>The showing's result, once the save it starts on closing has been written.</summary>
        public bool Closed(Task<bool> run)
        {
            // The answer comes before the file is complete, so reading the save straight after it
            // could find no file or an old one.
            bool changed = D.Run(run);
            D.RunUntil(() => D.Logged("Saving settings... success"), "the settings save");
            return changed;
        }

        public void Dispose() => D.Dispose();
    }

    /// <summary>
    /// The first save appears even without a change, so the file must be missing before and hold
    /// the defaults after: both volumes at medium (2) and haptics on (0).
    /// </summary>
    [Fact]
    public void Opening_and_closing_untouched_returns_false_and_still_saves()
    {
        using var k = new Kit();
        Assert.False(File.Exists(k.SavePath));
        var run = k.Open();
        Assert.Equal(1, BackButton.Instance.Count);
        k.D.Click("OK");
        Assert.False(k.Closed(run));
        // A byte order mark at the start, if there is one, is dropped before the texts are
        // compared.
        Assert.Equal("""{"musicLevel":2,"fxLevel":2,"haptics":0}""", File.ReadAllText(k.SavePath).TrimStart('\uFEFF'));
        Assert.Equal(0, BackButton.Instance.Count);
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void Two_steps_of_the_music_reach_the_mixer_each_and_the_save_holds_the_last()
    {
        using var k = new Kit();
        var run = k.Open();
        var music = k.View.musicButton!.RectTransform();
        // The mixer is read before the first press and after each one, so that a step which only
        // reached the setting would show up.
        var levels = new List<float> { AfterRun.Db("UserMusicVolume") };
        k.D.Click(music);
        levels.Add(AfterRun.Db("UserMusicVolume"));
        k.D.Click(music);
        levels.Add(AfterRun.Db("UserMusicVolume"));
        // From medium: high, then muted.
        Assert.Equal(new[] { -10f, 0f, -80f }, levels);
        Assert.Equal(MusicVolume.Muted, AfterRun.GameSettings.MusicLevel);
        // The effects have their own mixer parameter and must stay at medium, -10 dB.
        Assert.Equal(-10f, AfterRun.Db("UserFxVolume"));
        k.D.Click("OK");
        Assert.True(k.Closed(run));
        Assert.Equal("""{"musicLevel":0,"fxLevel":2,"haptics":0}""", File.ReadAllText(k.SavePath).TrimStart('\uFEFF'));
    }

    /// <summary>
    /// All checks come before OK is pressed, so the settings, the mixer and the haptics must follow
    /// the press and not the closing.
    /// </summary>
    [Fact]
    public void The_effects_and_haptics_buttons_write_their_settings_at_once()
    {
        using var k = new Kit();
        var run = k.Open();
        k.D.Click(k.View.fxButton!.RectTransform());
        Assert.Equal((MusicVolume.High, 0f), (AfterRun.GameSettings.FxLevel, AfterRun.Db("UserFxVolume")));
        k.D.Click(k.View.hapticsButton!.RectTransform());
        Assert.Equal(Toggle.Off, AfterRun.GameSettings.HapticsEnabled);
        Assert.False(Haptics.HapticsOn);
        k.D.Click("OK");
        Assert.True(k.Closed(run));
    }

    [Fact]
    public void The_buttons_show_the_settings_in_force_each_time_the_screen_opens()
    {
        using var k = new Kit();
        // All three values differ between the two rounds, so a button that kept its look from the
        // first showing would fail in the second.
        foreach (var (music, fx, haptics) in new[] { (MusicVolume.Low, MusicVolume.High, Toggle.Off), (MusicVolume.Muted, MusicVolume.Low, Toggle.On) })
        {
            // Changed elsewhere (the pause screen) while the settings screen was closed.
            AfterRun.GameSettings.MusicLevel = music;
            AfterRun.GameSettings.FxLevel = fx;
            AfterRun.GameSettings.HapticsEnabled = haptics;
            var run = k.Open();
            Assert.Equal((music, fx, haptics), (k.View.musicButton!.CurrentState, k.View.fxButton!.CurrentState, k.View.hapticsButton!.CurrentState));
            var look = k.View.hapticsButton!;
            // The number behind the state is the index into the pictures and both colour lists, so
            // their order must follow the enum.
            Assert.Same(look.images[(int)haptics], look.stateImage!.Sprite);
            Assert.Equal(look.frontColors[(int)haptics], look.frontColor!.Color);
            Assert.Equal(look.backColors[(int)haptics], look.backColor!.Color);
            k.D.Click("OK");
            // The values were changed outside the screen, so the screen itself reports no change.
            Assert.False(k.Closed(run));
        }
    }

    /// <summary>
    /// The credits add a second back action on top of the screen's own. Each press uses up one:
    /// from 2 to 1 to 0.
    /// </summary>
    [Fact]
    public void The_device_back_key_leaves_the_credits_first_then_the_screen()
    {
        using var k = new Kit();
        var run = k.Open();
        k.View.OpenCredits();
        k.D.Step(2);
        Assert.Equal(2, BackButton.Instance.Count);
        Assert.Contains("Credits", k.D.VisibleTexts());
        Assert.DoesNotContain("Music", k.D.VisibleTexts());
        k.D.PressBack();
        Assert.False(run.IsCompleted);
        Assert.False(k.View.isCreditShown);
        Assert.Contains("Music", k.D.VisibleTexts());
        Assert.Equal(1, BackButton.Instance.Count);
        k.D.PressBack();
        Assert.False(k.Closed(run));
        Assert.Equal(0, BackButton.Instance.Count);
    }

    /// <summary>
    /// Unloaded with the credits open, the screen has two back actions to remove. Its task must
    /// still end, with false, or a caller waiting for it would hang.
    /// </summary>
    [Fact]
    public void Taken_down_while_it_shows_the_screen_ends_and_leaves_no_back_action()
    {
        using var k = new Kit();
        var run = k.Open();
        k.View.OpenCredits();
        k.D.Run(k.Screen.UnloadAsync());
        Assert.False(k.D.Run(run));
        Assert.Equal(0, BackButton.Instance.Count);
    }

    /// <summary>
    /// High wraps round to muted. A value outside the enum, here 7, has no index (-1) and steps to
    /// muted.
    /// </summary>
    [Theory]
    [InlineData(MusicVolume.Muted, MusicVolume.Low, 0)]
    [InlineData(MusicVolume.Low, MusicVolume.Medium, 1)]
    [InlineData(MusicVolume.Medium, MusicVolume.High, 2)]
    [InlineData(MusicVolume.High, MusicVolume.Muted, 3)]
    [InlineData((MusicVolume)7, MusicVolume.Muted, -1)]
    public void A_volume_button_steps_through_the_levels_and_wraps(MusicVolume from, MusicVolume next, int index)
    {
        // Created without a scene: both methods work from their argument alone here.
        var button = new VolumeButton();
        Assert.Equal(next, button.GetNextState(from));
        Assert.Equal(index, button.GetStateIndex(from));
    }

    [Theory]
    [InlineData(Toggle.On, Toggle.Off)]
    [InlineData(Toggle.Off, Toggle.On)]
    public void A_toggle_switches_and_its_look_is_its_value(Toggle from, Toggle next)
    {
        var button = new ToggleButton();
        Assert.Equal(next, button.GetNextState(from));
        Assert.Equal((int)from, button.GetStateIndex(from));
    }

    /// <summary>
    /// The last language wraps to English, and so does 27, a number outside the list. Unlike the
    /// volume button, this one returns even such a number unchanged as the index.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.eng, GameLanguage.fre)]
    [InlineData(GameLanguage.spa, GameLanguage.tha)]
    [InlineData(GameLanguage.zho_CN, GameLanguage.zho_TW)]
    [InlineData(GameLanguage.zho_TW, GameLanguage.eng)]
    [InlineData((GameLanguage)27, GameLanguage.eng)]
    public void The_language_cycle_follows_the_settings_order_and_wraps(GameLanguage from, GameLanguage next)
    {
        using var k = new Kit();
        Assert.Equal(next, LanguageCycle.Next(from));
        Assert.Equal(next, new LanguageButton().GetNextState(from));
        Assert.Equal((int)from, new LanguageButton().GetStateIndex(from));
    }

    /// <summary>
    /// A language without texts must be passed over in one press, not shown empty or left to stop
    /// the cycle.
    /// </summary>
    [Fact]
    public void The_language_button_reaches_every_language_with_texts_and_skips_one_without()
    {
        // Italian's texts are missing on this device.
        using var k = new Kit(() => Settings.Get<LocalizationSettings>().translations.RemoveAll(t => t?.language == SystemLanguage.Italian));
        var run = k.Open();
        var names = new List<string>();
        var seen = new List<GameLanguage>();
        var button = k.View.languageButton!;
        // Thirteen languages are left without Italian, so the 14th press proves the wrap by
        // reaching French a second time.
        for (int press = 0; press < 14; press++)
        {
            k.D.Click(button.RectTransform());
            k.D.Step(2);
            seen.Add(AfterRun.GameSettings.Language);
            // Looks for the one visible text that is a language's own name, which shows that the
            // button's label has changed along with the setting.
            names.Add(k.D.VisibleTexts().First(t => t is "English" or "Français" or "Deutsch" or "Indonesia" or "日本語" or "한국어" or "Português" or "Русский"
                or "Español" or "ไทย" or "Türkçe" or "简体中文" or "繁體中文"));
        }
        Assert.Equal(new[]
        {
            GameLanguage.fre, GameLanguage.ger, GameLanguage.ind, GameLanguage.jpn, GameLanguage.kor, GameLanguage.por_BR, GameLanguage.rus,
            GameLanguage.spa, GameLanguage.tha, GameLanguage.tur, GameLanguage.zho_CN, GameLanguage.zho_TW, GameLanguage.eng, GameLanguage.fre,
        }, seen);
        Assert.Equal(new[] { "Français", "Deutsch", "Indonesia", "日本語", "한국어", "Português", "Русский", "Español", "ไทย", "Türkçe", "简体中文", "繁體中文", "English", "Français" }, names);
        // The choice is stored as the SystemLanguage number, not as the GameLanguage one. The
        // fallback of -1 would show that nothing was stored.
        Assert.Equal((int)SystemLanguage.French, Preferences.GetInt(Localization.STORED_LANGUAGE, -1));
        k.D.Click(k.View.backButton!.RectTransform());
        Assert.True(k.Closed(run));
    }
}

internal static class SettingsScreenExtensions
{
    /// <summary>
    /// The component's object must have a RectTransform; the exclamation mark only silences the
    /// compiler and checks nothing when the code runs.
    /// </summary>
    public static engine.ui.RectTransform RectTransform(this Component c) => c.GetComponent<engine.ui.RectTransform>()!;
}
