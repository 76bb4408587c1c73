/*
 * Puts a JSON save format and its encrypted twin through interrupted writes, damaged files and
 * leftovers, and checks which record a later load returns. A save moves through a temporary file,
 * a main file (.vdr) and a backup (.vdro), and the tests act on those files directly between
 * calls. Interruptions come from stepHook, which runs inside the save and may throw. Loading
 * prefers the main file, then the backup, then the temporary file. SaveHost supplies the data
 * folder, the captured logs and the blocking Run used for the save and load tasks.
 */
using System.Text;
using engine;
using voskador.modules.save;

namespace voskador.tests.save;

public class SaveFaultTests
{
    private sealed class Interrupted : Exception { }

    /// <summary>
    /// The expected record is the old one even at the last step: the main file has by then been
    /// rotated to the backup, and the backup is preferred to the temporary file that holds the new
    /// record.
    /// </summary>
    [Theory]
    [InlineData(0, "old")]
    [InlineData(1, "old")]
    [InlineData(2, "old")]
    public void A_write_cut_short_at_any_step_leaves_a_loadable_old_or_new_record(int stepNumber, string expected)
    {
        var step = (SaveStep)stepNumber;
        using var h = new SaveHost();
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("older")));
        // The second save makes "old" the main file and "older" the backup, so a load that fell
        // back one copy too far would return "older" and fail.
        h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("old")));
        var dying = new EncryptedJsonFileSaver<Rec> { stepHook = s => { if (s == step) throw new Interrupted(); } };
        var save = dying.Save("p", Rec.Of("new"));
        // Assert.Throws accepts just this exact type, so the test also fails if the chosen step is
        // never reached or the exception arrives wrapped.
        Assert.Throws<Interrupted>(() => h.Run(save));

        // The next run's saver reads what the interrupted one left.
        var (ok, rec) = h.Run(new EncryptedJsonFileSaver<Rec>().Load("p"));
        Assert.True(ok);
        Assert.Equal(expected, rec.name);
        // And the next save after that still lands.
        Assert.True(h.Run(new EncryptedJsonFileSaver<Rec>().Save("p", Rec.Of("next"))));
        Assert.Equal("next", h.Run(new EncryptedJsonFileSaver<Rec>().Load("p")).data.name);
    }

    [Fact]
    public void Random_and_truncated_files_never_throw_and_never_hide_a_readable_copy()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        var encrypted = new EncryptedJsonFileSaver<Rec>();
        h.Run(saver.Save("good", Rec.Of("plain")));
        h.Run(encrypted.Save("egood", Rec.Of("secret")));
        var goodPlain = File.ReadAllBytes(h.PathOf("good.vdr"));
        var goodEncrypted = File.ReadAllBytes(h.PathOf("egood.vdr"));
        // The fixed seed makes a failing case number repeatable from run to run.
        var random = new Random(1234);
        for (int i = 0; i < 1000; i++)
        {
            // Even cases use the plain format and odd cases the encrypted one, so both share the
            // thousand cases equally.
            bool useEncrypted = (i & 1) == 1;
            var good = useEncrypted ? goodEncrypted : goodPlain;
            byte[] Junk()
            {
                switch (random.Next(3))
                {
                    // The upper bound is exclusive, so the cut is at least one byte short and may
                    // leave an empty file.
                    case 0: return good[..random.Next(good.Length)];
                    case 1:
                        var b = new byte[random.Next(0, 200)];
                        random.NextBytes(b);
                        return b;
                    default:
                        var flipped = (byte[])good.Clone();
                        // The mask lies between 1 and 255, never 0, so the chosen byte is sure to
                        // change.
                        flipped[random.Next(flipped.Length)] ^= (byte)(1 + random.Next(255));
                        return flipped;
                }
            }
            // 0: junk main, good backup; 1: good main, junk backup; 2: both junk
            int layout = random.Next(3);
            // Both files are rewritten in each case, so whatever the previous load did to them
            // does not carry over.
            File.WriteAllBytes(h.PathOf("f.vdr"), layout == 1 ? good : Junk());
            File.WriteAllBytes(h.PathOf("f.vdro"), layout == 0 ? good : Junk());
            var (ok, rec) = useEncrypted ? h.Run(encrypted.Load("f")) : h.Run(saver.Load("f"));
            // A failed load still has to hand back a record object, not null.
            Assert.NotNull(rec);
            // With junk in both files either result is allowed, since a changed byte may still
            // leave a file that parses.
            if (layout != 2)
            {
                // A damaged main file that still parses is a readable copy too; the good file is never lost.
                Assert.True(ok, $"case {i}: a readable copy was present");
            }
            h.Core.Logs.Clear();
        }
    }

    private static FileSaver<Rec> Saver(bool encrypted) => encrypted ? new EncryptedJsonFileSaver<Rec>() : new JsonFileSaver<Rec>();

    /// <summary>
    /// Neither format can read these bytes, and they are distinctive enough to recognise later in
    /// the file set aside.
    /// </summary>
    private static readonly byte[] Damage = Encoding.ASCII.GetBytes("\u0001 not a save at all \u0002");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_main_file_is_recovered_with_one_line_kept_aside_and_never_rotated_over_the_good_backup(bool encrypted)
    {
        using var h = new SaveHost();
        var saver = Saver(encrypted);
        h.Run(saver.Save("p", Rec.Of("A")));
        // After this save the main file holds B and the backup holds A, which is why the recovery
        // below yields A.
        h.Run(saver.Save("p", Rec.Of("B")));
        File.WriteAllBytes(h.PathOf("p.vdr"), Damage);
        // Clearing here makes the single expected error belong to the load, not to the saves
        // before it.
        h.Core.Logs.Clear();

        var (ok, rec) = h.Run(saver.Load("p"));
        Assert.True(ok);
        Assert.Equal("A", rec.name);
        var error = Assert.Single(h.Core.Errors);
        Assert.Contains(h.PathOf("p.vdr"), error.Message);
        // Stack trace lines start with this text, so the message must name the file without
        // carrying a trace.
        Assert.DoesNotContain("   at ", error.Message);

        Assert.True(h.Run(saver.Save("p", Rec.Of("C"))));
        Assert.Equal("C", h.Run(saver.Load("p")).data.name);
        // Removing the main file forces the next load onto the backup. It must still be A: had the
        // save of C rotated the damaged file as usual, A would have been overwritten.
        File.Delete(h.PathOf("p.vdr"));
        Assert.Equal("A", h.Run(saver.Load("p")).data.name);
        // The wildcard allows for anything after the suffix; exactly one such file may exist, with
        // the damaged bytes unchanged.
        var aside = Assert.Single(Directory.GetFiles(h.Core.DataFolder, "p.vdr" + FileSaver<Rec>.UNREADABLE_SUFFIX + "*"));
        Assert.Equal(Damage, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_temporary_file_of_a_cut_save_is_read_only_when_main_and_backup_are_not_and_a_save_clears_it(bool encrypted)
    {
        using var h = new SaveHost();
        var temp = h.PathOf("t.vdr" + FileSaver<Rec>.TEMP_SUFFIX);
        // The very first save is cut after its temporary file was written: nothing else exists.
        var dying = Saver(encrypted);
        dying.stepHook = s => { if (s == SaveStep.AfterTemporary) throw new Interrupted(); };
        Assert.Throws<Interrupted>(() => h.Run(dying.Save("t", Rec.Of("first"))));
        Assert.True(File.Exists(temp));
        h.Core.Logs.Clear();

        var saver = Saver(encrypted);
        var (ok, rec) = h.Run(saver.Load("t"));
        Assert.True(ok);
        Assert.Equal("first", rec.name);
        // Recovery from the temporary file is reported as a warning naming it, not as an error,
        // because no main file was damaged.
        Assert.Contains(h.Core.Warnings, w => w.Message.Contains(temp));
        Assert.Empty(h.Core.Errors);

        // A readable main file wins over a leftover temporary file.
        h.Run(saver.Save("t", Rec.Of("second")));
        Assert.False(File.Exists(temp));
        // Plants a valid leftover holding "second", so the next save has to replace it and the
        // load must return "third".
        File.WriteAllBytes(temp, File.ReadAllBytes(h.PathOf("t.vdr")));
        h.Run(saver.Save("t", Rec.Of("third")));
        Assert.False(File.Exists(temp));
        Assert.Equal("third", h.Run(saver.Load("t")).data.name);

        // A damaged temporary file is passed over quietly.
        File.WriteAllBytes(h.PathOf("t.vdr"), Damage);
        File.WriteAllBytes(h.PathOf("t.vdro"), Damage);
        File.WriteAllBytes(temp, Damage);
        h.Core.Logs.Clear();
        Assert.False(h.Run(saver.Load("t")).ok);
        // The warning about the temporary file belongs to a successful recovery, so a failed
        // attempt to read it must not produce one.
        Assert.DoesNotContain(h.Core.Warnings, w => w.Message.Contains(temp));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_reaches_the_disk_before_its_rename_and_the_folder_after_it(bool encrypted)
    {
        using var h = new SaveHost();
        var order = new List<string>();
        var saver = Saver(encrypted);
        saver.stepHook = s => order.Add(s.ToString());
        // The observer is static and outlives this test, so the finally block clears it; otherwise
        // later saves would keep adding to this list.
        PersistentData.SyncObserver = path => order.Add("synced " + Path.GetFileName(path));
        try
        {
            h.Run(saver.Save("d", Rec.Of("x")));
            h.Run(saver.Save("d", Rec.Of("y")));
        }
        finally { PersistentData.SyncObserver = null; }
        var folder = Path.GetFileName(h.Core.DataFolder);
        // The data must be synced before the rename makes it the main file, and the folder
        // afterwards so that the rename itself lasts. The first save has no main file to rotate,
        // yet reports the same steps as the second.
        var one = new[] { "BeforeTemporary", "synced d.vdr.tmp", "AfterTemporary", "AfterRotation", "synced " + folder };
        Assert.Equal(one.Concat(one), order);
    }
}
