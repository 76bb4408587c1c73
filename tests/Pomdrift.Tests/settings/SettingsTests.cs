using pomdrift.testing;
using System.Text;
using engine;
using engine.sdk;
using pomdrift.music;
using pomdrift.settings;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.localization;
using static pomdrift.settings.GameSettings;

namespace pomdrift.tests.afterrun;

public class SettingsTests
{
    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    private static string SavePath(GameDriver k) => Path.Combine(k.DataFolder, SettingsService.SAVE_NAME + ".vdr");

    private static string BackupPath(GameDriver k) => SavePath(k) + "o";

    private static byte[] Bytes(string json) => Bom.Concat(Encoding.UTF8.GetBytes(json)).ToArray();

    /// <summary>The start-up's order: the music screen loaded, then the settings service started.</summary>
    private static SettingsService Start(GameDriver k)
    {
        k.StartProfile();
        k.StartMusic();
        return k.Run(Services.GetAsync<SettingsService>());
    }

    [Theory]
    [InlineData(MusicVolume.Muted, -80f)]
    [InlineData(MusicVolume.Low, -20f)]
    [InlineData(MusicVolume.Medium, -10f)]
    [InlineData(MusicVolume.High, 0f)]
    [InlineData((MusicVolume)4, float.NaN)]
    [InlineData((MusicVolume)(-1), float.NaN)]
    public void Volume_levels_map_to_decibels_and_nothing_else_does(MusicVolume level, float db)
    {
        if (float.IsNaN(db)) Assert.Throws<ArgumentOutOfRangeException>(() => MusicController.VolumeToDb(level));
        else Assert.Equal(db, MusicController.VolumeToDb(level));
    }

    [Fact]
    public void The_settings_file_after_a_first_save_and_after_changes_byte_for_byte()
    {
        using var k = AfterRun.Driver();
        var service = Start(k);
        var s = AfterRun.GameSettings;
        // No save yet: the defaults are in force, and the mixer and the haptics switch are told so.
        Assert.Equal((MusicVolume.Medium, MusicVolume.Medium, Toggle.On), (s.MusicLevel, s.FxLevel, s.HapticsEnabled));
        Assert.Equal((-10f, -10f), (AfterRun.Db("UserMusicVolume"), AfterRun.Db("UserFxVolume")));
        Assert.True(Haptics.HapticsOn);
        Assert.Contains("[INFO] [Settings Service] Loading settings... error", k.Lines);

        var steps = new (Action change, string file)[]
        {
            (() => { }, """{"musicLevel":2,"fxLevel":2,"haptics":0}"""),
            (() => { s.MusicLevel = MusicVolume.High; s.FxLevel = MusicVolume.Muted; s.HapticsEnabled = Toggle.Off; }, """{"musicLevel":3,"fxLevel":0,"haptics":1}"""),
            (() => s.MusicLevel = MusicVolume.Low, """{"musicLevel":1,"fxLevel":0,"haptics":1}"""),
        };
        byte[]? previous = null;
        foreach (var (change, file) in steps)
        {
            change();
            k.Run(service.Save());
            Assert.Equal(Bytes(file), File.ReadAllBytes(SavePath(k)));
            if (previous is null) Assert.False(File.Exists(BackupPath(k)));
            else Assert.Equal(previous, File.ReadAllBytes(BackupPath(k)));
            previous = File.ReadAllBytes(SavePath(k));
        }
        Assert.Equal(3, k.Lines.Count(l => l == "[INFO] [Settings Service] Saving settings... success"));
        Assert.Empty(k.Errors);
    }

    [Theory]
    // A save of the program's own: applied to the mixer and the haptics switch at start-up.
    [InlineData("""{"musicLevel":0,"fxLevel":3,"haptics":1}""", MusicVolume.Muted, MusicVolume.High, Toggle.Off, false)]
    [InlineData("""{"musicLevel":1,"fxLevel":2,"haptics":0}""", MusicVolume.Low, MusicVolume.Medium, Toggle.On, false)]
    // A record with a member missing is damaged, not read as 0: with no backup the defaults are applied.
    [InlineData("""{"fxLevel":1}""", MusicVolume.Medium, MusicVolume.Medium, Toggle.On, false)]
    // Values that are none of their kind's stand for the defaults, with a warning, instead of failing the start-up.
    [InlineData("""{"musicLevel":7,"fxLevel":-1,"haptics":9}""", MusicVolume.Medium, MusicVolume.Medium, Toggle.On, true)]
    // An unreadable file is no save: the defaults are applied.
    [InlineData("""{"musicLevel":""", MusicVolume.Medium, MusicVolume.Medium, Toggle.On, false)]
    public void A_stored_record_is_applied_at_start_up(string stored, MusicVolume music, MusicVolume fx, Toggle haptics, bool warned)
    {
        using var k = AfterRun.Driver();
        Directory.CreateDirectory(k.DataFolder);
        File.WriteAllBytes(Path.Combine(k.DataFolder, SettingsService.SAVE_NAME + ".vdr"), Bytes(stored));
        Start(k);
        var s = AfterRun.GameSettings;
        Assert.Equal((music, fx, haptics), (s.MusicLevel, s.FxLevel, s.HapticsEnabled));
        Assert.Equal(MusicController.VolumeToDb(music), AfterRun.Db("UserMusicVolume"));
        Assert.Equal(MusicController.VolumeToDb(fx), AfterRun.Db("UserFxVolume"));
        Assert.Equal(haptics == Toggle.On, PlatformSdks.Vibration.Enabled);
        Assert.Equal(warned ? 3 : 0, k.Warnings.Count(w => w.Message.Contains("[Settings Service] Unknown")));
    }

    [Fact]
    public void A_level_reaches_the_mixer_at_once_even_when_the_save_then_fails()
    {
        using var k = AfterRun.Driver();
        var service = Start(k);
        // A folder where the save writes its new version first: the write fails.
        Directory.CreateDirectory(SavePath(k) + ".tmp");
        AfterRun.GameSettings.MusicLevel = MusicVolume.Muted;
        Assert.Equal(-80f, AfterRun.Db("UserMusicVolume"));
        k.Run(service.Save());
        Assert.Contains("[ERROR][Settings Service] Saving settings... error", k.Lines);
        Assert.Equal(MusicVolume.Muted, AfterRun.GameSettings.MusicLevel);
        Assert.Equal(-80f, AfterRun.Db("UserMusicVolume"));
        Assert.False(File.Exists(SavePath(k)));
    }

    [Theory]
    [InlineData(GameLanguage.eng, GameLanguage.fre)]
    [InlineData(GameLanguage.ind, GameLanguage.ita)]
    [InlineData(GameLanguage.tur, GameLanguage.zho_CN)]
    [InlineData(GameLanguage.zho_TW, GameLanguage.eng)]
    // A language the settings do not offer (Arabic) goes on with the first.
    [InlineData((GameLanguage)1, GameLanguage.eng)]
    public void The_language_cycle_steps_in_order_and_wraps(GameLanguage current, GameLanguage next) =>
        Assert.Equal(next, current.NextValue<GameLanguage>());

    [Fact]
    public void The_language_is_the_localisations_own_and_each_offered_one_has_its_texts()
    {
        using var k = AfterRun.Driver();
        k.StartProfile();
        var s = AfterRun.GameSettings;
        int fallbacksBefore = k.Warnings.Count(w => w.Message.Contains("FALLBACK"));
        var language = GameLanguage.eng;
        var visited = new List<GameLanguage>();
        do
        {
            s.Language = language;
            // Each choice sticks: no language of the cycle falls back, so the button reaches every one.
            Assert.Equal(language, s.Language);
            Assert.Equal((int)language, Preferences.GetInt(Localization.STORED_LANGUAGE, -1));
            visited.Add(language);
            language = s.NextLanguage;
        } while (language != GameLanguage.eng);
        Assert.Equal(Enum.GetValues<GameLanguage>(), visited);
        Assert.Equal(fallbacksBefore, k.Warnings.Count(w => w.Message.Contains("FALLBACK")));
    }
}
