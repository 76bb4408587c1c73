/*
 * Feeds damaged, foreign or blocked save files to ProfileService and checks what the player ends
 * up with. A typical test saves a known record twice, so that the second save moves the first into
 * the .vdro backup, then overwrites the .vdr main file, runs Init and compares
 * ProfileService.Profile, the log lines and the files set aside. Encrypt rebuilds the saver's
 * format, so that altered JSON gets past decryption and reaches the parser; FuzzPlain does the
 * same work for unencrypted records. Profile, identifier and notice are static, so each test opens
 * its own GameTestHost before touching them.
 */
using System.Text;
using engine;
using pomdrift.profile;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.profile;

public class ProfileFaultTests
{
    [Fact]
    public void Damaged_profile_files_never_stop_the_start_and_never_cost_a_readable_copy()
    {
        using var h = new GameTestHost();
        var password = Settings.Get<ProfileSettings>().SavePassword;
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = password };
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 4321, currentSkinId = "skin.moon" }));
        var good = File.ReadAllBytes(h.PathOf("profile_save_2.0.vdr"));
        var random = new Random(77);
        // Makes one of three kinds of damage: a prefix that is always shorter than the good file
        // and may be empty, 0 to 159 random bytes, or the good file with one byte changed. It
        // draws from the seeded random, so a failing round can be repeated.
        byte[] Junk() => random.Next(3) switch
        {
            0 => good[..random.Next(good.Length)],
            1 => RandomBytes(random, random.Next(0, 160)),
            _ => Flip(good, random),
        };
        for (int i = 0; i < 1000; i++)
        {
            // The pattern also matches copies set aside in the previous round; left there, they
            // could satisfy the checks on the aside files below.
            foreach (var f in Directory.GetFiles(h.DataFolder, "profile_save_2.0*")) File.Delete(f);
            // 0: junk main, good backup; 1: good main, junk backup; 2: both junk
            int layout = random.Next(3);
            var main = layout == 1 ? good : Junk();
            var backup = layout == 0 ? good : Junk();
            File.WriteAllBytes(h.PathOf("profile_save_2.0.vdr"), main);
            File.WriteAllBytes(h.PathOf("profile_save_2.0.vdro"), backup);
            h.Logs.Clear();
            var service = new ProfileService();
            h.Run(service.Init());
            var profile = ProfileService.Profile;
            Assert.NotNull(profile);
            if (layout == 1) Assert.Equal(4321, profile!.Gold);
            // One readable file of the two is enough for the success line. With both junk the line
            // may still appear if the damage happened to be readable, and then no copies are
            // looked for.
            if (layout != 2) Assert.Contains("[INFO] [Profile Service] Loading profile... success", h.Lines);
            else if (!h.Lines.Contains("[INFO] [Profile Service] Loading profile... success"))
            {
                // Nothing readable: both files are kept aside before the new profile is written.
                var aside = Directory.GetFiles(h.DataFolder, "profile_save_2.0.vdr*" + ProfileService.UNREADABLE_SUFFIX + "*");
                // The star after vdr lets copies of both .vdr and .vdro match, so contents are
                // compared to tell that each survived byte for byte.
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(main));
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(backup));
            }
        }
    }

    [Theory]
    [InlineData("fedcba9876543210")]
    [InlineData("fedcba9876543210fedcba9876543210\n")]
    [InlineData("not an identifier")]
    public void A_refused_device_identifier_never_lets_a_fresh_profile_replace_the_progress_it_locks(string damaged)
    {
        using var h = new GameTestHost();
        // Must equal the identifier the host had when the two saves below were made, because their
        // key is derived from it; the last part of the test opens them with it.
        const string id = "fedcba9876543210fedcba9876543210";
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 4321, gamesPlayed = 7 }));
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 4321, gamesPlayed = 7 }));
        var main = File.ReadAllBytes(h.PathOf("profile_save_2.0.vdr"));
        var backup = File.ReadAllBytes(h.PathOf("profile_save_2.0.vdro"));
        File.WriteAllText(h.PathOf(DeviceInfo.IdentifierFileName), damaged);
        // Clearing the value held in memory makes the next use read the identifier file again, as
        // a new start would.
        DeviceInfo.UniqueIdentifier = null!;

        h.Run(new ProfileService().Init());
        Assert.Equal(80, ProfileService.Profile!.Gold);
        ProfileService.Profile.EarnGold(5, false);
        // Two saves are needed: the first could move the old main file into the backup's place,
        // and the second would push the old progress out altogether. Both files must still hold
        // the bytes read above.
        h.Run(ProfileService.SaveAsync());
        h.Run(ProfileService.SaveAsync());
        Assert.Equal(main, File.ReadAllBytes(h.PathOf("profile_save_2.0.vdr")));
        Assert.Equal(backup, File.ReadAllBytes(h.PathOf("profile_save_2.0.vdro")));
        Assert.Equal(damaged, File.ReadAllText(h.PathOf(DeviceInfo.IdentifierFileName)));
        Assert.Contains(h.Errors, e => e.Message.Contains("not one this game writes", StringComparison.Ordinal));
        Assert.Equal(SaveNotice.NOT_OPENED, SaveNotice.Showing);
        Assert.False(SaveNotice.WasShown(SaveNotice.NOT_SAVED));

        // With the identifier put right, the progress is all there.
        File.WriteAllText(h.PathOf(DeviceInfo.IdentifierFileName), id);
        DeviceInfo.UniqueIdentifier = null!;
        h.Run(new ProfileService().Init());
        Assert.Equal((4321, 7), (ProfileService.Profile!.Gold, ProfileService.Profile.GamesCount));
    }

    [Fact]
    public void Mutated_saves_of_every_record_never_crash_never_allocate_more_than_64_MB_and_fall_back_to_the_backup()
    {
        using var h = new GameTestHost();
        var password = Settings.Get<ProfileSettings>().SavePassword;
        var profileSaver = new EncryptedJsonFileSaver<ProfileSave> { Password = password };
        var good = new ProfileSave { gold = 4321, gamesPlayed = 7, currentSkinId = "skin.moon", lastLuckySpin = 638712345678901234L };
        good.skins.Add(new SkinOwnershipSave { id = "skin.moon", isOwned = true });
        h.Run(profileSaver.Save(ProfileService.SAVE_NAME, good));
        h.Run(profileSaver.Save(ProfileService.SAVE_NAME, good));
        var backup = File.ReadAllBytes(h.PathOf("profile_save_2.0.vdro"));
        var random = new Random(51);
        long most = 0;
        int count = FileMutations.Count(600);
        for (int i = 0; i < count; i++)
        {
            var plain = FileMutations.Mutate(Encoding.UTF8.GetBytes(EngineJson.ToJson(good)), random);
            // The changed text is encrypted with the right key, so the round tests the reading of
            // the JSON; changing the encrypted bytes could already end at the padding check.
            File.WriteAllBytes(h.PathOf("profile_save_2.0.vdr"), Encrypt(plain, password));
            File.WriteAllBytes(h.PathOf("profile_save_2.0.vdro"), backup);
            // Taken after the round's files are written, so that mutating and encrypting do not
            // count towards the limit.
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Run(new ProfileService().Init());
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, allocated);
            Assert.True(allocated <= FileMutations.AllocationLimit, $"profile input {i}: {allocated} bytes");
            var profile = ProfileService.Profile!;
            // A mutation can leave a valid profile with different gold, so 4321 is demanded just
            // when the log says that the backup was used.
            if (h.Lines.Any(l => l.EndsWith("ITS BACKUP WAS LOADED", StringComparison.Ordinal))) Assert.Equal(4321, profile.Gold);
            foreach (var f in Directory.GetFiles(h.DataFolder, "profile_save_2.0.vdr*" + ProfileService.UNREADABLE_SUFFIX + "*")) File.Delete(f);
            h.Logs.Clear();
        }
        Console.WriteLine($"profile saves: {count} mutated inputs, at most {most} bytes allocated by one load");

        // The first two records get a list entry, so that nested objects are mutated too.
        FuzzPlain(h, new pomdrift.challenges.ChallengesSave { lastTryTime = 5, challengeSaves = { new() { id = "a", tries = 2 } } }, 52);
        FuzzPlain(h, new pomdrift.missions.MissionsSave { currentMission = new() { id = "gold", objective = 10 }, missionsLevel = { new() { missionId = "gold", level = 2 } } }, 53);
        FuzzPlain(h, new pomdrift.settings.GameSettingsState(), 54);
    }

    // A plain JSON save of a record, mutated and loaded through its saver with the good record as the backup.
    private static void FuzzPlain<T>(GameTestHost h, T good, int seed) where T : class, new()
    {
        var saver = new JsonFileSaver<T>();
        h.Run(saver.Save("fuzz", good));
        // An earlier call on the same host leaves its last mutated text in fuzz.vdr. The first
        // save replaces that, and the second puts this record into the backup.
        h.Run(saver.Save("fuzz", good));
        var backup = File.ReadAllBytes(h.PathOf("fuzz.vdro"));
        var text = Encoding.UTF8.GetBytes(EngineJson.ToJson(good));
        var random = new Random(seed);
        long most = 0;
        int count = FileMutations.Count(1500);
        for (int i = 0; i < count; i++)
        {
            File.WriteAllBytes(h.PathOf("fuzz.vdr"), FileMutations.Mutate(text, random));
            File.WriteAllBytes(h.PathOf("fuzz.vdro"), backup);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (ok, _) = h.Run(saver.Load("fuzz"));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, allocated);
            // Load has to succeed in each round: either the mutated main file is still accepted or
            // the backup takes over.
            Assert.True(ok, $"{typeof(T).Name} input {i}: the good backup was there");
            Assert.True(allocated <= FileMutations.AllocationLimit, $"{typeof(T).Name} input {i}: {allocated} bytes");
            h.Logs.Clear();
        }
        Console.WriteLine($"{typeof(T).Name} saves: {count} mutated inputs, at most {most} bytes allocated by one load");
    }

    /// <summary>
    /// Mirrors the saver's format: PBKDF2 with SHA-1 and 1000 rounds over the password, salted with
    /// the device identifier, gives 48 bytes, of which 0 to 31 are the AES key and 32 to 47 the IV.
    /// If the saver's derivation changes, this method and DecryptProfile must change with it, or
    /// the tests fail at decryption instead of at the case they mean. PKCS7 fills up to whole
    /// 16-byte blocks: 20 bytes of text become 32, and 32 become 48.
    /// </summary>
    private static byte[] Encrypt(byte[] plain, string password)
    {
        var stream = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(DeviceInfo.UniqueIdentifier),
            1000, System.Security.Cryptography.HashAlgorithmName.SHA1, 48);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = stream[..32];
        return aes.EncryptCbc(plain, stream[32..48], System.Security.Cryptography.PaddingMode.PKCS7);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_line_a_save_without_a_trace_and_one_notice_on_screen()
    {
        using var h = new GameTestHost();
        h.Run(new ProfileService().Init());
        Assert.Null(SaveNotice.Showing);
        // A folder where the new file must go stands for a read-only folder or a full disk: the write is refused.
        Directory.CreateDirectory(h.PathOf("profile_save_2.0.vdr.tmp"));
        h.Logs.Clear();
        // Each save runs to its end before the next is asked for, so the three are not merged into
        // one write and each fails on its own.
        for (int i = 0; i < 3; i++)
        {
            ProfileService.Profile!.EarnGold(1, false);
            h.Run(ProfileService.SaveAsync());
        }
        var errors = h.Errors.Select(e => e.Message).ToList();
        Assert.Equal(3, errors.Count(e => e.StartsWith("[ERROR][SAVER] AN EXCEPTION OCCURED DURING SAVE (UnauthorizedAccessException: ", StringComparison.Ordinal)));
        Assert.Equal(3, errors.Count(e => e == "[ERROR][Profile Service] Saving Profile... error"));
        // Two lines for each failure, one from the saver and one from the service, make 3 * 2 = 6;
        // any further error would break the count.
        Assert.Equal(6, errors.Count);
        Assert.DoesNotContain(h.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(SaveNotice.NOT_SAVED, SaveNotice.Showing);
        // Told once: the notice goes after its time and does not come back with the next failures.
        for (int i = 0; i < (int)((SaveNotice.InTime + SaveNotice.HoldTime + SaveNotice.OutTime) * 60) + 2; i++) h.Host.Step();
        // The steps above cover the notice's whole time at 60 steps a second; the cast drops a
        // fraction, and the 2 extra steps make up for it.
        Assert.Null(SaveNotice.Showing);
        // One more profile save and then a preferences save fail. The preferences file is blocked
        // in the same way, by a folder at its .tmp path, and neither failure brings the notice
        // back.
        h.Run(ProfileService.SaveAsync());
        Preferences.SetInt("k", 1);
        File.Delete(h.PathOf(Preferences.FileName));
        Directory.CreateDirectory(h.PathOf(Preferences.FileName + ".tmp"));
        Preferences.Save();
        Assert.Null(SaveNotice.Showing);
    }

    // case, the decrypted text of the main file (the backup holds 4321 gold)
    [Theory]
    [InlineData("an empty object", "{}")]
    [InlineData("another record", "{\"firstChallengeSave\":{\"id\":\"first\",\"tries\":1,\"completions\":0},\"challengeSaves\":[],\"lastTryTime\":0}")]
    [InlineData("gold as text", "GOLD:\"  12 \"")]
    [InlineData("gold twice", "GOLD:12,\"gold\":-1")]
    [InlineData("cut short in a name", "{\"gold\":12,\"currentSkinId\":\"PRIVATE-MARKER")]
    public void A_main_file_that_is_not_a_whole_profile_gives_way_to_the_backup_in_one_line_that_shows_none_of_it(string name, string text)
    {
        using var h = new GameTestHost();
        var password = Settings.Get<ProfileSettings>().SavePassword;
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = password };
        var good = new ProfileSave { gold = 4321, gamesPlayed = 7 };
        h.Run(saver.Save(ProfileService.SAVE_NAME, good));
        h.Run(saver.Save(ProfileService.SAVE_NAME, good));
        // The replacement below depends on ToJson writing "gold":4321 without spaces. What follows
        // the five characters GOLD: becomes the value, so GOLD:12,"gold":-1 yields the member
        // twice, first 12 and then -1.
        var whole = EngineJson.ToJson(good);
        // GOLD: stands for a whole record whose gold member is replaced.
        var plain = text.StartsWith("GOLD:", StringComparison.Ordinal) ? whole.Replace("\"gold\":4321", "\"gold\":" + text[5..]) : text;
        File.WriteAllBytes(h.PathOf("profile_save_2.0.vdr"), Encrypt(Encoding.UTF8.GetBytes(plain), password));
        h.Logs.Clear();
        h.Run(new ProfileService().Init());
        Assert.True(ProfileService.Profile!.Gold == 4321, name + ": " + ProfileService.Profile.Gold);
        var error = Assert.Single(h.Errors).Message;
        Assert.EndsWith("ITS BACKUP WAS LOADED", error);
        // Both markers come from the case texts, so finding either would mean that file content
        // had reached the log.
        Assert.DoesNotContain(h.Lines, l => l.Contains("PRIVATE-MARKER", StringComparison.Ordinal) || l.Contains("  12 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_main_file_loads_the_backup_with_one_line_and_the_next_save_keeps_that_backup()
    {
        using var h = new GameTestHost();
        voskador.modules.ingamedebug.DebugTemplates.Register();
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 111 }));
        // This leaves 222 in the main file and 111 in the backup, so the amount loaded tells which
        // file was read.
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 222 }));
        var damaged = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };
        File.WriteAllBytes(h.PathOf("profile_save_2.0.vdr"), damaged);
        h.Logs.Clear();

        var service = new ProfileService();
        h.Run(service.Init());
        Assert.Equal(111, ProfileService.Profile!.Gold);
        var error = Assert.Single(h.Errors);
        Assert.DoesNotContain("   at ", error.Message);

        ProfileService.Profile.EarnGold(5);
        Assert.True(h.Run(ProfileService.SaveAsync()));
        // Setting the damaged file aside is no second error.
        Assert.Single(h.Errors);
        // 111 + 5 = 116 is in the new main file. Once that is deleted the loader turns to the
        // backup, which must still be 111: the damaged file was not moved over it.
        Assert.Equal(116, h.Run(saver.Load(ProfileService.SAVE_NAME)).data.gold);
        File.Delete(h.PathOf("profile_save_2.0.vdr"));
        Assert.Equal(111, h.Run(saver.Load(ProfileService.SAVE_NAME)).data.gold);
        // Without a star after vdr the pattern matches copies of the main file alone, and exactly
        // one is expected.
        var aside = Directory.GetFiles(h.DataFolder, "profile_save_2.0.vdr" + ProfileService.UNREADABLE_SUFFIX + "*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void A_main_file_without_its_skin_list_is_passed_over_for_the_backup()
    {
        using var h = new GameTestHost();
        voskador.modules.ingamedebug.DebugTemplates.Register();
        var saver = new EncryptedJsonFileSaver<ProfileSave> { Password = Settings.Get<ProfileSettings>().SavePassword };
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 333, ftueStage = (int)FTUEStep.Over }));
        // This main file decrypts, yet its null skin list makes the loader reject it, so 333 can
        // come from the backup alone.
        h.Run(saver.Save(ProfileService.SAVE_NAME, new ProfileSave { gold = 444, skins = null! }));
        h.Logs.Clear();
        h.Run(new ProfileService().Init());
        Assert.Equal(333, ProfileService.Profile!.Gold);
        Assert.Contains("[INFO] [Profile Service] Loading profile... success", h.Lines);
        Assert.Single(h.Errors);
    }

    [Fact]
    public void A_save_asked_for_while_the_profile_is_still_loading_is_no_work()
    {
        using var h = new GameTestHost();
        voskador.modules.ingamedebug.DebugTemplates.Register();
        Task<bool>? early = null;
        // Runs inside the logging call, while Init is still at work. EndsWith matches the starting
        // line but not the later one that goes on with success or error, and the null check keeps
        // the first task.
        void OnLog(LogEntry e)
        {
            if (early is null && e.Message.EndsWith("Loading profile...", StringComparison.Ordinal)) early = ProfileService.SaveAsync();
        }
        Log.MessageLogged += OnLog;
        try { h.Run(new ProfileService().Init()); }
        finally { Log.MessageLogged -= OnLog; }
        Assert.NotNull(early);
        // A finished task with false tells the caller that nothing was written and there is
        // nothing to wait for; the refusal is a debug line, not an error.
        Assert.True(early!.IsCompletedSuccessfully);
        Assert.False(early.Result);
        Assert.Contains(h.Lines, l => l.StartsWith("[DEBUG][Profile Service] ", StringComparison.Ordinal) && l.Contains("no profile yet"));
        Assert.NotNull(ProfileService.Profile);
        Assert.Empty(h.Errors);
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Works on a copy, since the good bytes are used again in later rounds. The mask is 1 to 255,
    /// never 0, so the chosen byte is sure to change: 0x41 with mask 0x01 becomes 0x40.
    /// </summary>
    private static byte[] Flip(byte[] good, Random random)
    {
        var b = (byte[])good.Clone();
        b[random.Next(b.Length)] ^= (byte)(1 + random.Next(255));
        return b;
    }
}
