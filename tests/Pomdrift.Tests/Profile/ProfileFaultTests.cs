/*
 * Checks that a profile start survives damaged files. It saves one good profile, keeps its bytes,
 * and for 1000 rounds writes a mix of good and damaged main and backup files before starting a new
 * ProfileService. What must hold depends on the round's layout: a readable copy has to load, and
 * when nothing loads both files must be found set aside unchanged.
 */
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
        // The fixed seed repeats the same damage in each run, so a failing round can be
        // reproduced.
        var random = new Random(77);
        // Damage is a cut copy (possibly empty, never whole), 0 to 159 random bytes, or a good
        // copy with one byte changed.
        byte[] Junk() => random.Next(3) switch
        {
            0 => good[..random.Next(good.Length)],
            1 => RandomBytes(random, random.Next(0, 160)),
            _ => Flip(good, random),
        };
        for (int i = 0; i < 1000; i++)
        {
            // The pattern also matches copies set aside in the last round, which could otherwise
            // satisfy this round's search.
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
            if (layout != 2) Assert.Contains("[INFO] [Profile Service] Loading profile... success", h.Lines);
            else if (!h.Lines.Contains("[INFO] [Profile Service] Loading profile... success"))
            {
                // Nothing readable: both files are kept aside before the new profile is written.
                var aside = Directory.GetFiles(h.DataFolder, "profile_save_2.0.vdr*" + ProfileService.UNREADABLE_SUFFIX + "*");
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(main));
                Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(backup));
            }
        }
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var b = new byte[length];
        random.NextBytes(b);
        return b;
    }

    private static byte[] Flip(byte[] good, Random random)
    {
        var b = (byte[])good.Clone();
        // The XOR value is 1 to 255, never 0, so the byte is sure to change: 0x41 with 1 becomes
        // 0x40.
        b[random.Next(b.Length)] ^= (byte)(1 + random.Next(255));
        return b;
    }
}
