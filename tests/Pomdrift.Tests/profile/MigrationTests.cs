/*
 * Tests how a save from version 1.2.7 becomes a current profile. Each test opens a host, writes an
 * encrypted legacy save with its key file, and then starts the profile service, which migrates
 * while it loads. The files and any fixed clock must therefore be ready before Start is called.
 * The last test calls the date decoder directly and needs no save.
 */
using System.Security.Cryptography;
using System.Text;
using engine;
using pomdrift.profile;
using voskador.core;

namespace pomdrift.tests.profile;

public class MigrationTests
{
    /// <summary>
    /// Used both as the content of the key file and as the salt, so the migration can derive the
    /// same AES key from what it finds on disk.
    /// </summary>
    private static readonly byte[] Key = Encoding.ASCII.GetBytes("legacy-key-file-bytes");

    // The old version's file, made here from its format: compact JSON encrypted under the legacy password,
    // salted with the key file.
    private static void WriteLegacy(GameTestHost h, string json, string file = "save_data1.2.7.pdz")
    {
        File.WriteAllBytes(h.PathOf("pomdrift.crkey"), Key);
        // The password comes from the registered settings, which is why a host must exist before
        // this is called.
        var password = Encoding.UTF8.GetBytes(Settings.Get<ProfileSettings>().LegacySavePassword);
        // One derivation gives 48 bytes: the first 32 are the AES-256 key and the last 16 the CBC
        // initialization vector. Salt, round count and hash must all match what the migration
        // uses, or the save cannot be decrypted.
        var stream = Rfc2898DeriveBytes.Pbkdf2(password, Key, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = stream[..32];
        File.WriteAllBytes(h.PathOf(file), aes.EncryptCbc(Encoding.UTF8.GetBytes(json), stream[32..], PaddingMode.PKCS7));
    }

    private static ProfileService Start(GameTestHost h) => h.Run(Services.GetAsync<ProfileService>());

    [Fact]
    public void A_legacy_save_migrates_gold_skins_score_calendar_and_skips_the_first_run()
    {
        using var h = new GameTestHost();
        // The seven extra ticks are far below a millisecond, so the date comparison fails if the
        // migration rounds the time.
        var claimed = new DateTime(2025, 8, 9, 10, 11, 12, DateTimeKind.Utc).AddTicks(7);
        WriteLegacy(h, "{\"version\":3,\"userID\":\"u\",\"currentSkinId\":\"skin.magma\",\"skins\":[" +
            "{\"skinId\":\"skin.magma\",\"isNew\":true,\"isShiny\":true},{\"skinId\":\"skin.moss\",\"isNew\":false,\"isShiny\":false}," +
            "{\"skinId\":\"skin.retired\",\"isNew\":false,\"isShiny\":false}]," +
            "\"rewards\":[],\"bestScore\":640,\"gold\":1234,\"gamesCount\":88,\"gatchaTurns\":5,\"startPlayDate\":{\"ticks\":1}," +
            "\"lastClaimDate\":" + claimed.ToBinary() + ",\"lastRewardIndex\":4,\"somethingElse\":true}");
        Start(h);
        var p = ProfileService.Profile!;
        Assert.Contains("[INFO] [Profile Service] Migrating profile from 1.2.7... success", h.Lines);
        Assert.Equal((1234, 1234, 640, 88), (p.Gold, p.GoldDisplay, p.BestScore, p.GamesCount));
        Assert.Equal(FTUEStep.Over, p.FTUEStage);
        // The legacy save holds the index of the last reward claimed, 4, and the profile holds the
        // next one, 5.
        Assert.Equal(5, p.RewardCalendarIndex);
        Assert.Equal(claimed.Ticks, DeviceInfo.ToUtc(p.LastRewardCalendarClaim).Ticks);
        Assert.Equal(DateTime.MinValue, p.LastLuckySpinRoll);
        Assert.Equal("skin.magma", p.CurrentSkin!.Id);
        // The save lists three skins but skin.retired does not come through, and the two kept ones
        // count as owned.
        Assert.Equal(new[] { ("skin.magma", true, true, true), ("skin.moss", true, false, false) },
            p.Skins.Select(s => (s.Skin.Id, s.IsOwned, s.IsShiny, s.IsNew)));
        // Migrated, not written; the next save writes the current format and the old files stay.
        Assert.False(File.Exists(h.PathOf("profile_save_2.0.vdr")));
        Assert.True(h.Run(ProfileService.SaveAsync()));
        Assert.True(File.Exists(h.PathOf("save_data1.2.7.pdz")));
        Assert.True(File.Exists(h.PathOf("pomdrift.crkey")));
    }

    [Fact]
    public void Missing_calendar_keys_read_as_claimed_a_day_ago_with_index_zero()
    {
        using var h = new GameTestHost();
        var now = new DateTime(2026, 1, 10, 8, 0, 0, DateTimeKind.Utc);
        // The clock is frozen so that a day ago can be compared exactly.
        DeviceInfo.UtcClock = () => now;
        WriteLegacy(h, "{\"gold\":3}");
        Start(h);
        var p = ProfileService.Profile!;
        // A missing index gives 0, whereas a stored 4 becomes 5.
        Assert.Equal(0, p.RewardCalendarIndex);
        Assert.Equal(now.AddDays(-1), DeviceInfo.ToUtc(p.LastRewardCalendarClaim));
        Assert.Same(Settings.Get<ProfileSettings>().DefaultSkin, p.CurrentSkin);
    }

    [Fact]
    public void The_backup_of_the_legacy_save_is_used_when_its_main_file_is_gone()
    {
        using var h = new GameTestHost();
        // Only the name ending in pdzo is written, so the gold can come from nowhere but the
        // backup.
        WriteLegacy(h, "{\"gold\":77}", "save_data1.2.7.pdzo");
        Start(h);
        Assert.Equal(77, ProfileService.Profile!.Gold);
    }

    [Theory]
    [InlineData(true, false)]   // key file, no save
    [InlineData(false, true)]   // save, no key file
    public void Without_both_key_and_save_a_new_profile_is_made(bool keyFile, bool saveFile)
    {
        using var h = new GameTestHost();
        WriteLegacy(h, "{\"gold\":500}");
        if (!keyFile) File.Delete(h.PathOf("pomdrift.crkey"));
        if (!saveFile) File.Delete(h.PathOf("save_data1.2.7.pdz"));
        Start(h);
        // A new profile starts with 80 gold, so 500 here would mean that the save had been read
        // after all.
        Assert.Equal(80, ProfileService.Profile!.Gold);
        Assert.Contains("[INFO] [Profile Service] Migration profile from 1.2.7... error", h.Lines);
        // Without the key file the log must not mention the save at all.
        if (!keyFile) Assert.DoesNotContain(h.Lines, l => l.Contains("save_data1.2.7"));
    }

    [Fact]
    public void Packed_dates_decode_by_kind()
    {
        using var h = new GameTestHost();
        // An offset of three hours makes local and UTC ticks differ, so mixing them up cannot go
        // unnoticed.
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus3", TimeSpan.FromHours(3), "plus3", "plus3");
        var utc = new DateTime(2024, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        Assert.Equal(utc.Ticks, Migration__1_2_7_To_2_0.DecodePackedTicks(utc.ToBinary()));
        Assert.Equal(utc.Ticks, Migration__1_2_7_To_2_0.DecodePackedTicks(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified).ToBinary()));
        // A local packed date holds UTC ticks and decodes to the device's local ticks.
        long local = utc.Ticks | (2L << 62);
        // The top two bits of a packed date hold its kind, and 2 there marks local time. 04:05:06
        // UTC therefore decodes to 07:05:06 in this zone.
        Assert.Equal(utc.AddHours(3).Ticks, Migration__1_2_7_To_2_0.DecodePackedTicks(local));
        // One tick past the largest date still fits in the 62 tick bits but is no valid date.
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail.
        Assert.Throws<ArgumentException>(() => Migration__1_2_7_To_2_0.DecodePackedTicks(DateTime.MaxValue.Ticks + 1));
    }
}
