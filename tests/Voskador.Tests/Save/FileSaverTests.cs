/*
 * Checks how JsonFileSaver keeps a main file and one backup per save name, using a SaveHost that
 * supplies the folder, runs the saver's tasks to their end and collects the log lines. The
 * backup's name is the main file's name with an o added. Most tests save twice first, so that both
 * files exist with different records, and then remove or damage one of them. ReadName looks into
 * the files directly, because loading through the saver could hide a bad main file behind the
 * backup.
 */
using engine;
using System.Text;
using voskador.modules.save;

namespace voskador.tests.save;

public class FileSaverTests
{
    /// <summary>
    /// Gives null when the file does not exist, which is how the first row of the rotation table
    /// expects "no backup yet".
    /// </summary>
    private static string? ReadName(SaveHost h, string file)
    {
        var path = h.PathOf(file);
        if (!File.Exists(path)) return null;
        var rec = engine.EngineJson.FromJson<Rec>(File.ReadAllText(path, Encoding.UTF8));
        return rec?.name;
    }

    [Fact]
    public void Saves_rotate_one_backup_generation()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        // (saves so far, expected main, expected backup)
        var table = new (string save, string main, string? backup)[] { ("A", "A", null), ("B", "B", "A"), ("C", "C", "B") };
        // The same name is saved each time, so every save moves the previous main record to the
        // backup: saving C leaves B there and drops A.
        foreach (var (save, main, backup) in table)
        {
            Assert.True(h.Run(saver.Save("s", Rec.Of(save))));
            Assert.Equal(main, ReadName(h, "s.vdr"));
            Assert.Equal(backup, ReadName(h, "s.vdro"));
        }
        // The saver writes to a temporary file first; none may be left over after a save that
        // worked.
        Assert.False(File.Exists(h.PathOf("s.vdr.tmp")));
    }

    [Fact]
    public void Save_with_only_a_backup_keeps_that_backup_and_exists_checks_both_files()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        h.Run(saver.Save("s", Rec.Of("old")));
        // Renaming the main file sets up the state where only a backup is left.
        File.Move(h.PathOf("s.vdr"), h.PathOf("s.vdro"));
        Assert.True(saver.SaveExists("s"));
        // There is no main file to move, so the old backup must survive; losing it would leave a
        // single copy.
        h.Run(saver.Save("s", Rec.Of("new")));
        Assert.Equal("new", ReadName(h, "s.vdr"));
        Assert.Equal("old", ReadName(h, "s.vdro"));
    }

    [Fact]
    public void Load_falls_back_to_the_backup()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        h.Run(saver.Save("s", Rec.Of("A")));
        // From here the main file holds B and the backup A, so the name that is loaded tells which
        // file was read.
        h.Run(saver.Save("s", Rec.Of("B")));

        // main missing: the backup's record
        File.Delete(h.PathOf("s.vdr"));
        h.Core.Logs.Clear();
        var (ok, rec) = h.Run(saver.Load("s"));
        Assert.True(ok);
        Assert.Equal("A", rec.name);
        Assert.Contains("[INFO] [SAVER] FILE " + h.PathOf("s.vdr") + " DOES NOT EXIST", h.Lines);
        Assert.Contains("[INFO] [SAVER] NOT ABLE TO LOAD, TRYING BKP EXTENSION " + h.PathOf("s.vdro"), h.Lines);

        // empty main: the backup's record; empty backup too: failure
        File.WriteAllBytes(h.PathOf("s.vdr"), Array.Empty<byte>());
        // A main file of zero bytes counts as unreadable, not as an empty record, and leads to the
        // backup.
        Assert.Equal((true, "A"), Unpack(h.Run(saver.Load("s"))));
        File.WriteAllBytes(h.PathOf("s.vdro"), Array.Empty<byte>());
        h.Core.Logs.Clear();
        // With both files empty the load reports failure but still hands out a usable record, and
        // logs one error for each file.
        var (ok2, fresh) = h.Run(saver.Load("s"));
        Assert.False(ok2);
        Assert.Equal("", fresh.name);
        Assert.Contains(h.Lines, l => l.Contains("Read file was empty"));
        Assert.Equal(2, h.Lines.Count(l => l == "[ERROR][SAVER] AN EXCEPTION OCCURED DURING LOADING"));
    }

    /// <summary>
    /// Rec is reduced to its name so that the whole result can be compared as one tuple.
    /// </summary>
    private static (bool, string) Unpack((bool ok, Rec data) r) => (r.ok, r.data.name);

    [Fact]
    public void Load_with_no_files_gives_a_fresh_record_after_two_missing_lines()
    {
        using var h = new SaveHost();
        var (ok, rec) = h.Run(new JsonFileSaver<Rec>().Load("none"));
        Assert.False(ok);
        Assert.NotNull(rec);
        // One line is for the main file and one for the backup.
        Assert.Equal(2, h.Lines.Count(l => l.EndsWith(" DOES NOT EXIST")));
    }

    [Fact]
    public void Plain_save_is_utf8_with_bom_and_reads_back_equal()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        // The name mixes a letter outside ASCII, which is written as it is, with a quote, which
        // has to be escaped.
        var rec = new Rec { name = "é\"x", n = -3, list = { 1, 2 } };
        h.Run(saver.Save("bom", rec));
        var bytes = File.ReadAllBytes(h.PathOf("bom.vdr"));
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal("{\"name\":\"é\\\"x\",\"n\":-3,\"list\":[1,2]}", Encoding.UTF8.GetString(bytes[3..]));
        var (ok, back) = h.Run(saver.Load("bom"));
        Assert.True(ok);
        Assert.Equal((rec.name, rec.n), (back.name, back.n));
        // Inside a tuple the two lists would be compared by reference and differ; on their own
        // they are compared element by element.
        Assert.Equal(rec.list, back.list);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_save_name_uses_the_record_type_name(string? name)
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        h.Run(saver.Save(name!, Rec.Of("x")));
        Assert.True(File.Exists(h.PathOf(typeof(Rec).FullName + ".vdr")));
    }

    [Fact]
    public void Extension_and_suffix_name_the_files_and_delete_removes_both()
    {
        using var h = new SaveHost();
        // The extension is given without its dot. The saver adds the dot, and the backup's o goes
        // after the extension: e.pdz and e.pdzo.
        var saver = new JsonFileSaver<Rec> { Extension = "pdz" };
        h.Run(saver.Save("e", Rec.Of("1")));
        h.Run(saver.Save("e", Rec.Of("2")));
        Assert.True(File.Exists(h.PathOf("e.pdz")));
        Assert.True(File.Exists(h.PathOf("e.pdzo")));
        h.Core.Host.RunUntilComplete(saver.Delete("e"));
        Assert.False(saver.SaveExists("e"));
        h.Core.Logs.Clear();
        // Deleting a save that is already gone is allowed and logs just the one line.
        h.Core.Host.RunUntilComplete(saver.Delete("e"));
        Assert.Equal(new[] { "[INFO] [SAVER] DELETING " + h.PathOf("e.pdz") }, h.Lines);
    }

    [Fact]
    public void A_failed_write_leaves_main_and_backup_as_they_were()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        h.Run(saver.Save("f", Rec.Of("A")));
        // Two saves give both files known contents, B and A, to compare after the failure.
        h.Run(saver.Save("f", Rec.Of("B")));
        // A directory where the temporary file must go makes the write fail.
        Directory.CreateDirectory(h.PathOf("f.vdr.tmp"));
        Assert.False(h.Run(saver.Save("f", Rec.Of("C"))));
        // The failing step is the write to the temporary file, which comes before the rotation, so
        // neither file has been moved yet.
        Assert.Equal("B", ReadName(h, "f.vdr"));
        Assert.Equal("A", ReadName(h, "f.vdro"));
        // One line that says what failed, without a trace: a folder that cannot be written is no fault of the code.
        var line = Assert.Single(h.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.StartsWith("[ERROR][SAVER] AN EXCEPTION OCCURED DURING SAVE (UnauthorizedAccessException: ", line);
        Assert.DoesNotContain("   at ", line);
        // Save reports the failure to its caller as false, and this shared flag remembers it for
        // others.
        Assert.True(PersistentData.HasWriteFailed);
    }

    [Fact]
    public void Keeping_a_save_aside_copies_the_files_there_are_under_names_no_save_writes()
    {
        using var h = new SaveHost();
        var saver = new JsonFileSaver<Rec>();
        // With no files there is nothing to copy: the result is an empty list, not an error.
        Assert.Empty(saver.KeepAside("s"));
        File.WriteAllText(h.PathOf("s.vdr"), "{broken");
        var kept = saver.KeepAside("s", "TAG");
        var copy = Assert.Single(kept);
        // Only the start of the path is checked, so what follows the suffix is left open.
        Assert.StartsWith(h.PathOf("s.vdr" + FileSaver<Rec>.UNREADABLE_SUFFIX), copy);
        Assert.Equal("{broken", File.ReadAllText(copy));
        Assert.Contains("[ERROR][TAG] The save s could not be read; a copy is kept as " + copy, h.Lines);

        // Saves that follow leave the copy alone; a backup is kept aside too.
        h.Run(saver.Save("s", Rec.Of("A")));
        h.Run(saver.Save("s", Rec.Of("B")));
        Assert.Equal("{broken", File.ReadAllText(copy));
        Assert.Equal(2, saver.KeepAside("s").Count);
    }
}
