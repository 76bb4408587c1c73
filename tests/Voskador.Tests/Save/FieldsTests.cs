/*
 * Exercises the data fields of the game, the references and field objects that reach them, and the
 * saver that writes a set of them to disk. Make builds single fields for the in-memory tests.
 * FieldSetHost builds a host with four fields and their settings for the disk tests, which must
 * have its settings in place before they ask Services for the FieldsSaver. The damage tests save
 * twice so that a main file and a backup both exist, overwrite the main file, load, and look at
 * which value field a ends up with. The caller of FieldSetHost owns the host it returns and has to
 * dispose it.
 */
using System.Numerics;
using System.Text;
using engine;
using voskador.core;
using voskador.modules.save;
using voskador.tests.core;

namespace voskador.tests.save;

public class FieldsTests
{
    /// <summary>
    /// The id is what a save entry is matched by, while the name is what look-ups and warnings use,
    /// so a test that saves passes both.
    /// </summary>
    private static T Make<T>(string name, string id = "") where T : Field, new()
    {
        var f = DataAsset.Create<T>(name);
        f.id = id;
        return f;
    }

    [Fact]
    public void Every_set_raises_one_event_after_the_value_is_in_place_and_enabling_restores_the_authored_value()
    {
        using var h = new CoreTestHost();
        var f = Make<FloatField>("speed");
        // Writing value and then calling Reload makes 2 the value that Reset returns to further
        // down.
        f.value = 2f;
        f.Reload();
        var seen = new List<float>();
        f.OnValueUpdated += () => seen.Add(f.Value);
        // The field already holds 2, yet the set still has to raise an event, which is why the
        // list starts with 2.
        f.Value = 2f;
        f.ObjectValue = 5f;
        Assert.Equal(new[] { 2f, 5f }, seen);
        // A value of the wrong type throws before anything is stored: the field still reads 5 and
        // no third event is seen.
        Assert.Throws<InvalidCastException>(() => f.ObjectValue = "x");
        Assert.Equal(5f, (float)f);
        // Reset changes the value from 5 to 2 without an event, so the count stays at the two sets
        // made above.
        f.Reset();
        Assert.Equal(2f, f.Value);
        Assert.Equal(2, seen.Count);
        Assert.Equal("speed : 2", f.ToString());
        // Converting a null field gives the default of its kind instead of throwing.
        Assert.Equal(0f, (float)(FloatField?)null);
    }

    [Fact]
    public void References_read_the_constant_unless_linked_and_write_only_through_the_link()
    {
        using var h = new CoreTestHost();
        var field = Make<IntField>("lives");
        field.Value = 3;
        // useConstant wins over a reference that is also set, so this reads 7 and not the field's
        // 3.
        var constant = new IntReference { constantValue = 7, useConstant = true, reference = field };
        Assert.Equal(7, constant.Value);
        // A write in constant mode is dropped: neither the constant (7) nor the field (3) takes
        // the 9.
        constant.Value = 9;
        Assert.Equal((7, 3), (constant.constantValue, field.Value));
        // With no reference the constant is read even though useConstant was not set.
        var unlinked = new IntReference { constantValue = 4 };
        Assert.Equal(4, (int)unlinked);
        var linked = new IntReference { constantValue = 4, reference = field };
        // The write goes through to the field and leaves the reference's own constant at 4.
        linked.Value = 8;
        Assert.Equal((8, 4), (field.Value, linked.constantValue));
        var inverter = Make<BoolFieldInverter>("not");
        var flag = Make<BoolField>("flag");
        inverter.boolReference.reference = flag;
        Assert.True(inverter.Value);
        flag.Value = true;
        // The flag is true, so the inverter reads false, and assigning true to the inverter does
        // not change what it reads.
        inverter.Value = true;
        Assert.False(inverter.Value);
    }

    [Fact]
    public void The_reset_field_is_false_at_the_start_of_every_frame_with_one_event_a_frame()
    {
        using var h = new CoreTestHost();
        EarlyUpdate.CreateInstance();
        var f = Make<ResetedBoolField>("tapped");
        int events = 0;
        bool seenInUpdate = false;
        f.OnValueUpdated += () => events++;
        h.Host.RunFrames(1);
        // The first frame raises events of its own, so the count starts again from zero after it.
        events = 0;
        f.Value = true;
        Assert.True(f.Value);
        // Drops the event of the set itself; what is counted next comes from the frame alone.
        events = 0;
        // Reading inside the Update phase shows that the reset has already happened by then, not
        // merely by the end of the frame.
        using (h.Host.AddHook(FramePhase.Update, () => seenInUpdate = f.Value))
            h.Host.RunFrames(1);
        Assert.False(seenInUpdate);
        Assert.Equal(1, events);
        // The event comes each frame even when the value is already false: one from before plus
        // three frames makes 4.
        h.Host.RunFrames(3);
        Assert.Equal(4, events);
        // A destroyed field must leave the frame loop, or the two frames that follow would raise
        // the count to 6.
        f.Destroy();
        h.Host.RunFrames(2);
        Assert.Equal(4, events);
    }

    [Fact]
    public void Enum_fields_pick_texts_by_index_or_text()
    {
        using var h = new CoreTestHost();
        var e = Make<EnumField>("mode");
        // With no texts at all, the indexer gives an empty text instead of failing.
        Assert.Equal("", e[0]);
        e.values.AddRange(new[] { "a", "b" });
        // Index 5 lies outside the two texts, so the first one is given.
        Assert.Equal("a", e[5]);
        e.ObjectValue = "b";
        Assert.Equal(1, e.value);
        // A text that is not in the list is stored as index -1, which then reads back as the first
        // text, like other indexes out of range.
        e.ObjectValue = "z";
        Assert.Equal(-1, e.value);
        Assert.Equal("a", e[e.value]);
        // A float is neither an index nor a text, so it is refused and not rounded.
        Assert.Throws<InvalidCastException>(() => e.ObjectValue = 1.5f);
    }

    [Fact]
    public void Field_objects_find_fields_by_name_and_kind()
    {
        using var h = new CoreTestHost();
        var plain = Make<BoolField>("plain");
        var reset = Make<ResetedBoolField>("reset");
        var speed = Make<FloatField>("speed");
        var twin = Make<FloatField>("speed");
        var obj = DataAsset.Create<FieldObject>("controls");
        obj.fields.AddRange(new Field[] { plain, reset, speed, twin });
        // Reload is where the duplicate name is noticed. The later entry in the list wins, so
        // speed leads to twin from here on.
        obj.Reload();
        Assert.Single(h.Warnings, w => w.Message == "[WARN][CORE] There more than one field with name speed in field object controls");
        Assert.Same(twin, obj.GetField<FloatField>("speed"));
        // The generic call and the Type call match in opposite directions. GetFields<BoolField>
        // gives fields that are a BoolField, derived ones included. GetFields(type) gives fields
        // whose own kind the asked type could stand in for: BoolField finds only plain,
        // ResetedBoolField finds both, and Field finds none.
        Assert.Equal(new Field[] { plain, reset }, obj.GetFields<BoolField>());
        Assert.Equal(new Field[] { plain }, obj.GetFields(typeof(BoolField)));
        Assert.Equal(new Field[] { plain, reset }, obj.GetFields(typeof(ResetedBoolField)));
        Assert.Empty(obj.GetFields(typeof(Field)));
        twin.Value = 1.5f;
        // An int is not converted for a float field: the call warns and twin keeps 1.5.
        obj.SetValue("speed", 2);
        Assert.Equal(1.5f, twin.Value);
        Assert.Contains(h.Warnings, w => w.Message == "[WARN][CORE] Incorrect field type for speed access");
        Assert.Null(obj.GetField<IntField>("nothing"));
        Assert.Contains(h.Warnings, w => w.Message == "[WARN][CORE] No field of name nothing found");
        // The copy has fields of its own, so writing to its plain field leaves the one in this
        // test untouched.
        var copy = obj.Copy();
        copy.GetField<BoolField>("plain")!.Value = true;
        Assert.False(plain.Value);
    }

    /// <summary>
    /// The values 3, "x" and the colour are the ones the fields fall back to when no save can be
    /// read; tests rely on a being 3.
    /// </summary>
    private static (CoreTestHost host, SavedFields settings, IntField a, StringField b, ColorField c) FieldSetHost(bool encrypt = false)
    {
        var h = new CoreTestHost();
        var save = DataAsset.Create<SaveSettings>();
        save.defaultPassword = "AbcdEfghIj";
        var a = Make<IntField>("A", "a"); a.value = 3; a.Reload();
        var b = Make<StringField>("B", "b"); b.value = "x"; b.Reload();
        var c = Make<ColorField>("C", "c"); c.value = new Color(1, 0.5f, 0, 1); c.Reload();
        // The save record has no list for this kind, so d is in the set but leaves no entry in the
        // file.
        var d = Make<EnumField>("D", "d");
        var settings = DataAsset.Create<SavedFields>();
        settings.encryptSave = encrypt;
        settings.fieldsToSave.AddRange(new Field[] { a, b, c, d });
        h.UseSettings(save, settings);
        // The identifier is fixed because Encrypt uses it as the salt; it has to be the same for
        // the saver and the test.
        DeviceInfo.UniqueIdentifier = "0123456789abcdef0123456789abcdef";
        return (h, settings, a, b, c);
    }

    [Fact]
    public void The_field_set_save_holds_seven_lists_in_order_and_puts_values_back()
    {
        var (h, settings, a, b, c) = FieldSetHost();
        using var _h = h;
        var saver = h.Host.RunUntilComplete(Services.GetAsync<FieldsSaver>());
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        // The second save turns the first into the backup, so DeleteFields later has two files to
        // remove.
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        // The range skips the three bytes of the UTF-8 byte order mark.
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(h.DataFolder, "voskador.modules.save.FieldsSave.vdr"))[3..]);
        // The exact text pins the order of the lists and that empty lists are written too; a
        // change here alters the file format.
        Assert.Equal("{\"ints\":[{\"id\":\"a\",\"value\":3}],\"strings\":[{\"id\":\"b\",\"value\":\"x\"}],\"floats\":[],\"bools\":[],\"v2s\":[],\"v3s\":[]," +
            "\"colors\":[{\"id\":\"c\",\"value\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1}}]}", text);
        a.Value = 10;
        b.Value = "y";
        int changes = 0;
        a.OnValueUpdated += () => changes++;
        h.Host.RunUntilComplete(saver.LoadFields());
        // Loading goes through the field's setter once: a returns from 10 to 3 with a single
        // event.
        Assert.Equal((3, "x", 1), (a.Value, b.Value, changes));
        h.Host.RunUntilComplete(saver.DeleteFields());
        Assert.False(saver.saver.SaveExists());
    }

    [Fact]
    public void Saved_entries_without_a_field_or_of_another_kind_are_passed_over()
    {
        var (h, settings, a, b, c) = FieldSetHost(encrypt: true);
        using var _h = h;
        var saver = h.Host.RunUntilComplete(Services.GetAsync<FieldsSaver>());
        // The record is built by hand and saved through the inner saver, because SaveFields could
        // only write entries that fit the fields.
        var record = new FieldsSave();
        record.ints.Add(new FieldsSave.IntSave { id = "gone", value = 1 });
        // The id b belongs to a string field, so this int entry gives a warning and is skipped,
        // while the string entry for b below still applies.
        record.ints.Add(new FieldsSave.IntSave { id = "b", value = 2 });
        record.strings.Add(new FieldsSave.StringSave { id = "b", value = "z" });
        h.Host.RunUntilComplete(saver.saver.Save(record));
        h.Host.RunUntilComplete(saver.LoadFields());
        Assert.Equal("z", b.Value);
        Assert.Contains(h.Warnings, w => w.Message.Contains("does not fit the field B"));
        // The record holds no entry for a, so a stays at its authored 3.
        Assert.Equal(3, a.Value);
    }

    // A whole field-set record with these ints and floats and the other lists empty.
    private static string Whole(string ints, string floats = "[]") =>
        "{\"ints\":" + ints + ",\"strings\":[],\"floats\":" + floats + ",\"bools\":[],\"v2s\":[],\"v3s\":[],\"colors\":[]}";

    // case, the text of the main file (its backup holds a = 8), the value a loads with (0: the load fails over to the backup)
    public static TheoryData<string, string, int> DamagedFieldSaves => new()
    {
        { "a whole record", Whole("[{\"id\":\"a\",\"value\":9}]"), 9 },
        { "a null list", Whole("null"), 0 },
        { "a null entry", Whole("[null]"), 0 },
        { "a null entry after a good one", Whole("[{\"id\":\"a\",\"value\":9}]", "[null]"), 0 },
        { "a number too large for its kind", Whole("[{\"id\":\"a\",\"value\":1e20}]"), 0 },
        { "a number written as text", Whole("[{\"id\":\"a\",\"value\":\"  12 \"}]"), 0 },
        { "an entry without its value", Whole("[{\"id\":\"a\"}]"), 0 },
        { "lists missing", "{\"ints\":[{\"id\":\"a\",\"value\":9}]}", 0 },
        { "another record", "{\"musicVolume\":1,\"soundVolume\":1}", 0 },
        { "an array", "[]", 0 },
        { "empty", "", 0 },
        { "null", "null", 0 },
        { "a duplicate key", Whole("[{\"id\":\"a\",\"value\":5}]").Replace("{\"ints\"", "{\"ints\":[],\"ints\""), 0 },
    };

    /// <summary>
    /// Each row replaces a good main file by the given text. Where loaded is 0, the whole file must
    /// be rejected, even if one list in it is good: the row with a 9 followed by a null entry must
    /// still give 8, not 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFieldSaves))]
    public void A_damaged_field_set_save_falls_back_to_its_backup_with_one_line_and_never_throws(string name, string main, int loaded)
    {
        var (h, settings, a, _, _) = FieldSetHost();
        using var _h = h;
        var saver = h.Host.RunUntilComplete(Services.GetAsync<FieldsSaver>());
        a.Value = 8;
        // Two saves are needed for the backup to hold 8 as well; after one there would be no
        // backup.
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        var mainPath = Path.Combine(h.DataFolder, "voskador.modules.save.FieldsSave.vdr");
        File.WriteAllText(mainPath, main);
        // 40 occurs in no file and is not the authored value, so finding it later would show that
        // the load wrote nothing.
        a.Value = 40;
        h.Logs.Clear();
        h.Host.RunUntilComplete(saver.LoadFields());
        // A 0 in the table means the backup's 8 is expected; another number, such as 9, is
        // expected as it stands.
        Assert.True((loaded == 0 ? 8 : loaded) == a.Value, name + ": a = " + a.Value);
        Assert.Equal(loaded == 0 ? 1 : 0, h.Errors.Count());

        // Without the backup the load reports failure and the fields are back at their authored values.
        File.Delete(mainPath + "o");
        if (loaded == 0)
        {
            Assert.False(h.Host.RunUntilComplete(saver.saver.Load()).ok);
            // The field holds 8 from the load before, so reading 3 shows that a failed load
            // actively resets the fields.
            h.Host.RunUntilComplete(saver.LoadFields());
            Assert.Equal(3, a.Value);
        }
    }

    /// <summary>
    /// Both cases run many damaged versions of one good record through LoadFields and check that it
    /// does not throw, how much it allocates and which value it leaves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mutated_field_set_saves_never_crash_never_allocate_more_than_64_MB_and_never_hide_the_backup(bool encrypt)
    {
        var (h, settings, a, _, _) = FieldSetHost(encrypt);
        using var _h = h;
        var saver = h.Host.RunUntilComplete(Services.GetAsync<FieldsSaver>());
        a.Value = 8;
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        Assert.True(h.Host.RunUntilComplete(saver.SaveFields()));
        var mainPath = Path.Combine(h.DataFolder, "voskador.modules.save.FieldsSave.vdr");
        var backup = File.ReadAllBytes(mainPath + "o");
        // The seed is the JSON text itself. Damage is done to it before encryption, so an
        // encrypted input still decrypts and the damage reaches the JSON reader.
        var seed = Encoding.UTF8.GetBytes(EngineJson.ToJson(saver.saver.Load().Result.data));
        // Fixed seeds make each run produce the same inputs, so the index in a failure message is
        // enough to find one again.
        var random = new Random(encrypt ? 41 : 42);
        long most = 0;
        int count = FileMutations.Count(1500);
        for (int i = 0; i < count; i++)
        {
            var plain = FileMutations.Mutate(seed, random);
            File.WriteAllBytes(mainPath, encrypt ? Encrypt(plain, settings.EncryptionKey) : plain);
            // The backup is written anew each round, so no load can affect the next one through
            // the files.
            File.WriteAllBytes(mainPath + "o", backup);
            a.Value = 40;
            // The counter covers this thread only; allocations made on other threads during the
            // load are not in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.RunUntilComplete(saver.LoadFields());
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, allocated);
            Assert.True(allocated <= FileMutations.AllocationLimit, $"input {i}: {allocated} bytes");
            // A main file passed over leaves the good backup's values, never the authored ones or a part of the damage.
            if (h.Logs.Any(l => l.Message.EndsWith("ITS BACKUP WAS LOADED", StringComparison.Ordinal))) Assert.True(a.Value == 8, $"input {i}: a = {a.Value}");
            // Without this, a backup message from an earlier round would demand the value 8 in a
            // later one.
            h.Logs.Clear();
        }
        Console.WriteLine($"field-set saves ({(encrypt ? "encrypted" : "plain")}): {count} mutated inputs, at most {most} bytes allocated by one load");
    }

    // The file an encrypted saver with this password and the test's device salt would write for this text.
    private static byte[] Encrypt(byte[] plain, string password)
    {
        // One derivation gives 48 bytes: 0 to 31 are the AES key and 32 to 47 the initialisation
        // vector. The count, hash and split have to agree with the saver, or every input would
        // fail at decryption and the JSON reader would never be tested.
        var stream = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(DeviceInfo.UniqueIdentifier),
            1000, System.Security.Cryptography.HashAlgorithmName.SHA1, 48);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = stream[..32];
        return aes.EncryptCbc(plain, stream[32..48], System.Security.Cryptography.PaddingMode.PKCS7);
    }
}
