/*
 * Covers the normal life of the saved profile: first start, reload on the next start, odd skin
 * lists, and the way ProfileService.SaveAsync merges requests. Most tests open a GameTestHost and
 * call Start, which runs the service's loading to its end and fills the static
 * ProfileService.Profile. File contents are checked through DecryptProfile, which undoes the
 * saver's encryption. Tests of slow or failing writes put a SlowSaver into the service after Start
 * and complete its writes by hand, so they decide when a write ends and with what result.
 */
using System.Security.Cryptography;
using System.Text;
using engine;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;
using voskador.modules.ingamedebug;
using voskador.modules.save;

namespace pomdrift.tests.profile;

public class ProfileServiceTests
{
    private static string ProfileMain(GameTestHost h) => h.PathOf("profile_save_2.0.vdr");

    /// <summary>
    /// Derives 48 bytes from the password with the device identifier as salt, takes the first 32 as
    /// AES key and the other 16 as IV, and returns the JSON text. The identifier must be the one in
    /// force when the file was written, because another one gives another key.
    /// </summary>
    internal static string DecryptProfile(byte[] file)
    {
        var password = Encoding.UTF8.GetBytes(Settings.Get<ProfileSettings>().SavePassword);
        var stream = Rfc2898DeriveBytes.Pbkdf2(password, Encoding.UTF8.GetBytes(DeviceInfo.UniqueIdentifier), 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = stream[..32];
        return Encoding.UTF8.GetString(aes.DecryptCbc(file, stream[32..], PaddingMode.PKCS7));
    }

    /// <summary>
    /// Returns once loading has ended and, on a fresh device, the first save as well, so a saver
    /// swapped in afterwards does not see that write.
    /// </summary>
    private static ProfileService Start(GameTestHost h) => h.Run(Services.GetAsync<ProfileService>());

    [Fact]
    public void A_fresh_device_makes_and_writes_a_new_profile()
    {
        using var h = new GameTestHost();
        DebugTemplates.Register();
        Assert.Null(ProfileService.Profile);
        Start(h);
        var p = ProfileService.Profile!;
        // The shown gold stays at 0 until a refresh is triggered, while the real gold is already
        // 80.
        Assert.Equal((80, 0), (p.Gold, p.GoldDisplay));
        var lines = h.Lines.Where(l => l.StartsWith("[INFO] [Profile Service]")).ToList();
        // A missing file leads through three stages: loading fails, migration from the older save
        // fails, and a new profile is written. The word error stands in INFO lines here, which is
        // why h.Errors can be empty at the end.
        Assert.Equal(new[]
        {
            "[INFO] [Profile Service] Loading profile...",
            "[INFO] [Profile Service] Loading profile... error",
            "[INFO] [Profile Service] Migrating profile from 1.2.7...",
            "[INFO] [Profile Service] Migration profile from 1.2.7... error",
            "[INFO] [Profile Service] Saving Profile...",
            "[INFO] [Profile Service] Saving Profile... success",
        }, lines);
        Assert.True(File.Exists(ProfileMain(h)));
        // Pins the exact text, so a renamed, reordered or added member shows up here; profiles
        // already on disk depend on these names.
        Assert.Equal(
            "{\"gold\":80,\"gamesPlayed\":0,\"bestScore\":0,\"currentSkinId\":\"skin.classic\"," +
            "\"skins\":[{\"id\":\"skin.classic\",\"isShiny\":false,\"isOwned\":true,\"isNew\":false}]," +
            "\"lastLuckySpin\":0,\"lastRewardCalendar\":0,\"rewardCalendarIndex\":0,\"ftueStage\":0}",
            DecryptProfile(File.ReadAllBytes(ProfileMain(h))));
        Assert.DoesNotContain(h.Lines, l => l.Contains(Settings.Get<ProfileSettings>().SavePassword));
        // The debug overlay holds its two regions with their buttons, in order.
        Assert.Equal(new[] { "Golds", "10G", "100G", "1000G", "Rewards", "New Lucky Wheel", "Force Gatcha On Wheel", "New Reward Calendar" },
            DebugUI.Window!.GetComponentsInChildren<DebugElement>(includeInactive: true)
                .Select(e => e switch { DebugRegion r => r.Label, DebugButton b => b.Label, _ => null }).OfType<string>());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_saved_profile_loads_on_the_next_start_with_its_times_and_skins()
    {
        // Shared by both hosts to stand for one device across two starts; the new GUID keeps test
        // runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        var zone = TimeZoneInfo.CreateCustomTimeZone("minus5", TimeSpan.FromHours(-5), "minus5", "minus5");
        // 23:30 at five hours behind UTC is 04:30 the next day in UTC, so a wrong conversion would
        // change the day as well. The 1234567 extra ticks, about 0.12 seconds, would be cut if the
        // time were stored in whole milliseconds.
        var rolled = new DateTime(2026, 5, 4, 23, 30, 0, DateTimeKind.Local).AddTicks(1234567);
        var first = new GameTestHost(folder);
        DeviceInfo.TimeZone = zone;
        Start(first);
        var p = ProfileService.Profile!;
        var comet = Services.Get<SkinsService>()["skin.comet"]!;
        p.UnlockSkin(comet, true);
        p.ChangeSkin(comet);
        p.EarnGold(20, false);
        p.BestScore = 321;
        p.GamesCount = 7;
        p.SessionGamesCount = 7;
        p.LastLuckySpinRoll = rolled;
        p.FTUEStage = FTUEStep.Over;
        Assert.True(first.Run(ProfileService.SaveAsync()));
        first.Restart();

        using var second = new GameTestHost(folder);
        DeviceInfo.TimeZone = zone;
        Start(second);
        var q = ProfileService.Profile!;
        // 80 + 20 = 100 gold. After loading, the shown gold equals the real gold, unlike in a new
        // profile, and the session count is back at 0 because it is not saved.
        Assert.Equal((100, 100, 321, 7, 0), (q.Gold, q.GoldDisplay, q.BestScore, q.GamesCount, q.SessionGamesCount));
        Assert.Equal("skin.comet", q.CurrentSkin!.Id);
        Assert.Equal(rolled.Ticks, q.LastLuckySpinRoll.Ticks);
        Assert.Equal(DateTime.MinValue, q.LastRewardCalendarClaim.Date);
        Assert.Equal(FTUEStep.Over, q.FTUEStage);
        Assert.Equal(new[] { "skin.classic", "skin.comet" }, q.Skins.Select(s => s.Skin.Id));
        Assert.True(q[q.CurrentSkin]!.IsShiny);
        Assert.Contains("[INFO] [Profile Service] Loading profile... success", second.Lines);
        // A good load must neither try the migration nor write the file again.
        Assert.DoesNotContain(second.Lines, l => l.Contains("Migrat"));
        Assert.DoesNotContain(second.Lines, l => l.Contains("Saving Profile"));
    }

    [Fact]
    public void Unknown_and_duplicate_skins_in_a_save_cost_nothing_else()
    {
        using var h = new GameTestHost();
        var save = new ProfileSave { gold = 55, bestScore = 9, currentSkinId = "skin.gone" };
        save.skins.Add(new SkinOwnershipSave { id = "skin.gone", isOwned = true });
        save.skins.Add(new SkinOwnershipSave { id = "skin.moon", isOwned = true, isNew = true });
        // Contradicts the entry before it on ownership, so the result shows which of the two won.
        save.skins.Add(new SkinOwnershipSave { id = "skin.moon", isOwned = false });
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        h.Run(saver.Save(ProfileService.SAVE_NAME, save));
        Start(h);
        var p = ProfileService.Profile!;
        Assert.Equal((55, 9), (p.Gold, p.BestScore));
        // The worn skin falls back to the default, yet Skins holds moon alone: the fallback adds
        // no ownership entry.
        Assert.Same(Settings.Get<ProfileSettings>().DefaultSkin, p.CurrentSkin);
        var moon = Assert.Single(p.Skins);
        Assert.Equal(("skin.moon", true, true), (moon.Skin.Id, moon.IsOwned, moon.IsNew));
        Assert.Contains(h.Lines, l => l.StartsWith("[WARN][Profile Service]") && l.Contains("skin.moon") && l.Contains("first entry is kept"));
        Assert.True(h.Run(ProfileService.SaveAsync()));
        Assert.DoesNotContain("skin.gone", DecryptProfile(File.ReadAllBytes(ProfileMain(h))));
    }

    [Fact]
    public void An_unreadable_profile_is_copied_aside_before_a_new_one_replaces_it()
    {
        using var h = new GameTestHost();
        var junk = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };
        File.WriteAllBytes(ProfileMain(h), junk);
        File.WriteAllBytes(h.PathOf("profile_save_2.0.vdro"), junk);
        Start(h);
        Assert.Equal(80, ProfileService.Profile!.Gold);
        var aside = Directory.GetFiles(h.DataFolder, "profile_save_2.0.vdr*" + ProfileService.UNREADABLE_SUFFIX + "*");
        Assert.Equal(2, aside.Length);
        Assert.All(aside, f => Assert.Equal(junk, File.ReadAllBytes(f)));
        // Later saves rotate the files but never touch the copies.
        h.Run(ProfileService.SaveAsync());
        h.Run(ProfileService.SaveAsync());
        // Two saves are enough to replace both the main file and the backup, yet the copies keep
        // their bytes.
        Assert.All(aside, f => Assert.Equal(junk, File.ReadAllBytes(f)));
    }

    [Fact]
    public void A_device_identifier_too_short_for_the_salt_is_reported_and_the_profile_stays_usable()
    {
        using var h = new GameTestHost();
        // Three bytes in UTF-8 are too few for the salt, so the save fails while the profile in
        // memory goes on.
        DeviceInfo.UniqueIdentifier = "abc";
        Start(h);
        Assert.Contains(h.Lines, l => l.StartsWith("[ERROR][Profile Service] The device identifier is shorter than 8 bytes"));
        Assert.Contains("[ERROR][Profile Service] Saving Profile... error", h.Lines);
        Assert.True(ProfileService.LastSaveFailed);
        Assert.Equal(80, ProfileService.Profile!.Gold);
        Assert.False(File.Exists(ProfileMain(h)));
    }

    [Fact]
    public void SaveAsync_before_the_service_has_started_writes_nothing()
    {
        using var h = new GameTestHost();
        var task = ProfileService.SaveAsync();
        Assert.True(task.IsCompleted);
        ProfileService.Save();
        Assert.False(File.Exists(ProfileMain(h)));
    }

    /// <summary>A saver whose writes end only when the test says so.</summary>
    private sealed class SlowSaver : Saver<ProfileSave>
    {
        /// <summary>
        /// Gets one entry for each write begun; a test ends write n with Writes[n].SetResult.
        /// </summary>
        public readonly List<TaskCompletionSource<bool>> Writes = new();
        public Exception? FailNext;

        public override Task<bool> Save(ProfileSave data) => Save(null, data);
        public override Task<bool> Save(string? saveName, ProfileSave data)
        {
            // Cleared before the failing task is returned, so one request fails and the next goes
            // through. The failed one adds nothing to Writes.
            if (FailNext is { } e) { FailNext = null; return Task.FromException<bool>(e); }
            var tcs = new TaskCompletionSource<bool>();
            Writes.Add(tcs);
            return tcs.Task;
        }
        public override bool SaveExists() => false;
        public override bool SaveExists(string? saveName) => false;
        public override Task<(bool ok, ProfileSave data)> Load() => Load(null);
        public override Task<(bool ok, ProfileSave data)> Load(string? saveName) => Task.FromResult((false, new ProfileSave()));
        public override Task Delete() => Task.CompletedTask;
        public override Task Delete(string? saveName) => Task.CompletedTask;
    }

    [Fact]
    public void Requests_during_a_slow_write_lead_to_exactly_one_more_write_after_100ms()
    {
        using var h = new GameTestHost();
        var service = Start(h);
        var slow = new SlowSaver();
        // Set after Start, whose own first save went to the real saver, so Writes begins empty.
        service.saver = slow;
        // Saving goes on while the game is paused.
        Time.TimeScale = 0f;
        var running = ProfileService.SaveAsync();
        var requests = new[] { ProfileService.SaveAsync(), ProfileService.SaveAsync(), ProfileService.SaveAsync() };
        Assert.Single(slow.Writes);
        // The running write lasts longer than the postponement: the request waits another round.
        h.Host.RunSeconds(0.25f);
        // 0.25 seconds is more than two postponements of 100 ms, and still no second write may
        // start beside the first.
        Assert.Single(slow.Writes);
        Assert.All(requests, r => Assert.False(r.IsCompleted));
        slow.Writes[0].SetResult(true);
        Assert.True(h.Run(running, 1));
        Assert.True(h.Host.RunUntil(() => slow.Writes.Count == 2, 20));
        // The first write's result goes to its own caller alone; the waiting three stay open until
        // the second write ends.
        Assert.All(requests, r => Assert.False(r.IsCompleted));
        slow.Writes[1].SetResult(false);
        // All three get the second write's false, although the first had succeeded, and this
        // latest result decides LastSaveFailed.
        Assert.All(requests, r => Assert.False(h.Run(r, 1)));
        Assert.True(ProfileService.LastSaveFailed);
        h.Host.RunSeconds(0.5f);
        Assert.Equal(2, slow.Writes.Count);
        Assert.Contains("[ERROR][Profile Service] Saving Profile... error", h.Lines);
    }

    [Fact]
    public void A_saver_failure_reaches_the_caller_and_the_next_request_writes_again()
    {
        using var h = new GameTestHost();
        var service = Start(h);
        var slow = new SlowSaver { FailNext = new IOException("disk gone") };
        service.saver = slow;
        Assert.Throws<IOException>(() => h.Run(ProfileService.SaveAsync()));
        // The failed save must not leave the service believing that a write is still running, or
        // this request would be put off and Writes would be empty on the next line.
        var next = ProfileService.SaveAsync();
        Assert.Single(slow.Writes);
        slow.Writes[0].SetResult(true);
        Assert.True(h.Run(next));
    }

    [Fact]
    public void The_debug_buttons_add_gold_and_reset_the_timers()
    {
        using var h = new GameTestHost();
        DebugTemplates.Register();
        Start(h);
        var p = ProfileService.Profile!;
        // Gives the spin a time first, so that the MinValue checked below proves the reset.
        p.SetLuckySpinRolled();
        foreach (var label in new[] { "10G", "100G", "1000G", "New Lucky Wheel", "Force Gatcha On Wheel" })
            DebugUI.Buttons().Single(b => b.Label == label).Click();
        // 80 + 10 + 100 + 1000 = 1190, and the shown gold has caught up, so the buttons refresh it
        // too.
        Assert.Equal((1190, 1190), (p.Gold, p.GoldDisplay));
        Assert.Equal(DateTime.MinValue, p.LastLuckySpinRoll);
        var wheel = Screens.Get<pomdrift.luckyspin.LuckySpin>();
        Assert.True(wheel.Value!.gatcha);
        Assert.Equal(202.5f, wheel.AngleValue);
    }
}
