/*
 * Saved and shipped data is tested here: the JSON reader and writer, preferences, the device
 * identifier, time zones, content resources and the choice of data folder. The nested types are
 * targets whose fields cover the kinds the reader must handle. Most tests open a `TestHost`, while
 * those about sessions or folders build an `EngineHost` themselves, since its options decide where
 * files go. Loaders report trouble through the host's error list, so the tests count its lines as
 * well as checking the values returned.
 */
using System.Text;
using System.Numerics;
using System.Text.Json;
using engine;

namespace engine.tests.Core;

public class StorageTests
{
    /// <summary>
    /// The numbers differ from the positions, so the JSON test can tell that the value 7 is written
    /// and not the index 1.
    /// </summary>
    public enum Mood { Calm = 2, Wild = 7 }

    public class Inner { public int n = 1; public string s = "x"; }

    /// <summary>
    /// Abstract, so a reader cannot build it without being told which subclass to use; the "$type"
    /// member carries that.
    /// </summary>
    public abstract class Shape { public float size; }
    public sealed class Round : Shape { public float radius; }

    /// <summary>
    /// One field for each rule of the JSON format: a private field let in by an attribute, public
    /// fields kept out, a field that stores its subclass, and defaults that must survive when the
    /// text does not name them.
    /// </summary>
    public class Record : ISerializationCallbacks
    {
        public int a = 5;
        public long big;
        public float f;
        public Mood mood = Mood.Calm;
        [Serialized] private string _secret = "kept";
        public Vector3 v;
        public Color c = Color.White;
        public List<Inner> list = new();
        public int[] arr = Array.Empty<int>();
        [Polymorphic] public Shape? shape;
        [NotSerialized] public int skipped = 3;
        /// <summary>
        /// Counts reads of this object. It has to stay out of the JSON, because the round-trip test
        /// compares the text written before a read with the text written after it.
        /// </summary>
        [NotSerialized] public int AfterReads;
        public string Secret => _secret;
        public void OnBeforeSerialize() { }
        public void OnAfterDeserialize() => AfterReads++;
    }

    public sealed class Linked : DataAsset { public Linked? next; }

    public sealed class Marker : Component { }
    public sealed class OtherMarker : Component { }

    /// <summary>
    /// The JSON gives these fields resource names as text, and the field's type decides what is
    /// taken from the resource: the object, a component on it, or a sprite.
    /// </summary>
    public class TemplateHolder
    {
        public Marker? card;
        public SceneObject? root;
        public OtherMarker? other;
        public Marker? none;
        public engine.ui.Sprite? icon;
    }

    [Fact]
    public void EngineJsonWritesFieldsInOrderAndReadsBackExactly()
    {
        // Values at the edge: `long.MaxValue - 1` is lost if it passes through a double, and
        // infinity has no JSON number, so it is written as the text "Infinity".
        var r = new Record { big = long.MaxValue - 1, f = float.PositiveInfinity, mood = Mood.Wild, v = new Vector3(1, 2, 3), shape = new Round { size = 1, radius = 2 } };
        r.list.Add(new Inner { n = 9 });
        r.arr = new[] { 4, 5 };
        var json = EngineJson.ToJson(r);
        Assert.StartsWith("{\"a\":5,\"big\":9223372036854775806,\"f\":\"Infinity\",\"mood\":7,\"_secret\":\"kept\",\"v\":{\"x\":1,\"y\":2,\"z\":3}", json);
        Assert.DoesNotContain("skipped", json);
        Assert.Contains("\"$type\":", json);
        var back = EngineJson.FromJson<Record>(json)!;
        Assert.Equal(long.MaxValue - 1, back.big);
        Assert.True(float.IsPositiveInfinity(back.f));
        Assert.Equal(Mood.Wild, back.mood);
        Assert.Equal(9, back.list[0].n);
        Assert.Equal(new[] { 4, 5 }, back.arr);
        Assert.Equal(2f, Assert.IsType<Round>(back.shape).radius);
        Assert.Equal(1, back.AfterReads);
        // Writing the object that was read must give the same text, which also covers fields not
        // checked one by one above.
        Assert.Equal(json, EngineJson.ToJson(back));
        Assert.Contains("\n    \"a\": 5", EngineJson.ToJson(r, pretty: true));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("null", true)]
    [InlineData("{\"unknown\":1}", false)]
    public void EngineJsonYieldsNothingForEmptyInputAndKeepsDefaults(string json, bool isNull)
    {
        var r = EngineJson.FromJson<Record>(json);
        // Empty text and "null" give no object. An unknown member is passed over, and the record
        // comes back with the values its initialisers set.
        Assert.Equal(isNull, r is null);
        if (r is not null) { Assert.Equal(5, r.a); Assert.Equal("kept", r.Secret); }
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("{\"shape\":{\"$type\":\"System.IO.FileInfo\"}}")]
    [InlineData("{\"shape\":{\"size\":1}}")]
    public void EngineJsonRefusesMalformedTextAndForeignTypes(string json)
    {
        // The cases are text that stops early, a "$type" naming a class that is not a `Shape`, and
        // a shape with no "$type" at all. Each has to throw and not give a half-filled record.
        Assert.ThrowsAny<JsonException>(() => EngineJson.FromJson<Record>(json));
    }

    [Fact]
    public void PreferencesPersistTypedKeysAtomicallyAndSurviveACorruptFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "prefs-" + Guid.NewGuid().ToString("N"));
        // Each call stands for a new session on the same folder, so what the next block reads has
        // come through the file.
        EngineHost Open() => new(new HeadlessBackend(), new EngineOptions { DataFolder = folder, QuietLog = true });
        using (Open())
        {
            Preferences.SetInt("LOCA_LANGUAGE", 3);
            Preferences.SetFloat("f", 0.1f);
            Preferences.SetString("GDPR_Consent", "yes");
            // The key holds a float, so asking for an int gives the default, not a converted
            // value.
            Assert.Equal(0, Preferences.GetInt("f"));
            Preferences.Save();
            // No temporary file may be left behind once `Save` returns.
            Assert.False(File.Exists(Path.Combine(folder, "preferences.json.tmp")));
            // Set after the explicit `Save`. The next session finds it, so closing the host has to
            // write pending changes.
            Preferences.SetInt("unsaved", 1);
        }
        using (Open())
        {
            Assert.Equal(3, Preferences.GetInt("LOCA_LANGUAGE"));
            Assert.Equal(0.1f, Preferences.GetFloat("f"));
            Assert.Equal("yes", Preferences.GetString("GDPR_Consent"));
            Assert.Equal(1, Preferences.GetInt("unsaved"));
            Preferences.DeleteKey("f");
            Assert.False(Preferences.HasKey("f"));
        }
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{ not json");
        using (Open())
        {
            Assert.False(Preferences.HasKey("LOCA_LANGUAGE"));
            Assert.True(File.Exists(Path.Combine(folder, "preferences.json.unreadable")));
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public void TheDeviceIdentifierIsMadeOnceAndKept()
    {
        using var t = new TestHost();
        var id = DeviceInfo.UniqueIdentifier;
        Assert.True(id.Length >= 16);
        Assert.True(DeviceInfo.IsIdentifierStored);
        // Drops the value held in memory but not the file, which must still contain the same
        // identifier.
        DeviceInfo.UniqueIdentifier = null!;
        Assert.Equal(id, File.ReadAllText(Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName)));
        // Names that climb out of the data folder are refused with an exception.
        Assert.Throws<ArgumentException>(() => PersistentData.File("../escape"));
    }

    [Theory]
    // What stands in the data folder: a folder where the identifier's temporary file goes (access denied),
    // or an identifier file that fails on reading (an I/O error).
    [InlineData("denied")]
    [InlineData("io-error")]
    public void AnIdentifierThatCannotBeReadOrStoredIsOneLineAndStaysUnstoredForTheSession(string fault)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName);
        // A folder at the temporary file's path makes writing it fail. The link to
        // `/proc/self/mem` exists as a file but fails when read, which takes a Linux system.
        if (fault == "denied") Directory.CreateDirectory(path + ".tmp");
        else File.CreateSymbolicLink(path, "/proc/self/mem");
        var id = DeviceInfo.UniqueIdentifier;
        Assert.True(id.Length >= 16);
        // The identifier could not be stored, yet a second read gives the same one, so it is held
        // for the session. The fault is reported once, not at each read.
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        Assert.False(DeviceInfo.IsIdentifierStored);
        Assert.Single(t.Errors);
    }

    // case, the bytes of the stored identifier file
    public static TheoryData<string, byte[]> MalformedIdentifiers => new()
    {
        { "cut short to 31 digits", Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcde") },
        { "16 hex digits", Encoding.ASCII.GetBytes("0123456789abcdef") },
        { "one digit too many", Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef0") },
        { "a line end after it", Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef\n") },
        { "upper case", Encoding.ASCII.GetBytes("0123456789ABCDEF0123456789abcdef") },
        { "a letter past f", Encoding.ASCII.GetBytes("0123456789abcdeg0123456789abcdef") },
        { "empty", Array.Empty<byte>() },
        { "a megabyte", new byte[1 << 20] },
    };

    [Theory]
    [MemberData(nameof(MalformedIdentifiers))]
    public void AStoredIdentifierThatIsNotExactlyWhatTheGameWritesIsKeptAsideAndRefusedNeverReplaced(string name, byte[] bytes)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName);
        File.WriteAllBytes(path, bytes);
        var id = DeviceInfo.UniqueIdentifier;
        // The caller still gets a full-length identifier, while the two flags tell that it is not
        // the stored one.
        Assert.Equal(32, id.Length);
        Assert.False(DeviceInfo.IsIdentifierStored, name);
        Assert.True(DeviceInfo.IsIdentifierRefused, name);
        // The refused file keeps its bytes, and exactly one copy with the same bytes is set beside
        // it.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(t.DataFolder, DeviceInfo.IdentifierFileName + ".unreadable-*"))));
        Assert.Contains("not one this game writes", Assert.Single(t.Errors).Message);
        // The next session meets the same file and keeps no second copy of it.
        DeviceInfo.UniqueIdentifier = null!;
        _ = DeviceInfo.UniqueIdentifier;
        Assert.Single(Directory.GetFiles(t.DataFolder, DeviceInfo.IdentifierFileName + ".unreadable-*"));
    }

    [Fact]
    public void AStoredIdentifierOfExactly32LowercaseHexDigitsIsTaken()
    {
        using var t = new TestHost();
        File.WriteAllText(Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName), "0123456789abcdef0123456789abcdef");
        Assert.Equal("0123456789abcdef0123456789abcdef", DeviceInfo.UniqueIdentifier);
        Assert.True(DeviceInfo.IsIdentifierStored);
        Assert.False(DeviceInfo.IsIdentifierRefused);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void TimeZoneConversionsUseTheDeviceZoneAndClampAtTheEnds()
    {
        using var t = new TestHost();
        // A fixed offset of two hours with no daylight saving makes the result independent of the
        // machine: 10:00 UTC is 12:00 local.
        DeviceInfo.TimeZone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        var utc = new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(12, DeviceInfo.ToLocal(utc).Hour);
        Assert.Equal(utc, DeviceInfo.ToUtc(DeviceInfo.ToLocal(utc)));
        // Two hours past the last `DateTime`, or before the first, cannot be represented; the
        // conversion must stop at the end of the range and not throw.
        Assert.Equal(DateTime.MaxValue.Ticks, DeviceInfo.ToLocal(DateTime.MaxValue).Ticks);
        Assert.Equal(DateTime.MinValue.Ticks, DeviceInfo.ToUtc(DateTime.MinValue.AddHours(-0)).Ticks);
    }

    /// <summary>
    /// `Enables` is a plain public field, so cloning copies it like the others. A loaded asset has
    /// 1, and its clone starts from that 1 and is enabled once more, which gives 2.
    /// </summary>
    public sealed class Tunables : DataAsset
    {
        public int speed = 1;
        public List<Inner> parts = new();
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void ResourcesLoadContentJsonAndRegistriesWithClearErrors()
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        // The comma before the closing brace is deliberate: content files may have one.
        File.WriteAllText(Path.Combine(content, "Tune.json"), "{\"speed\": 4, \"parts\": [{\"n\": 2}], }");
        File.WriteAllText(Path.Combine(content, "Broken.json"), "{\"speed\": ");
        // "$type" lets this file be loaded as plain `DataAsset` and still become a `Tunables`.
        File.WriteAllText(Path.Combine(content, "Typed.json"), "{\"$type\": \"" + typeof(Tunables).FullName + "\", \"speed\": 2}");
        using var t = new TestHost(contentFolder: content);
        var tune = Resources.Load<Tunables>("Tune")!;
        Assert.Equal(4, tune.speed);
        Assert.Equal("Tune", tune.Name);
        Assert.Equal(1, tune.Enables);
        Assert.Same(tune, Resources.Load<Tunables>("Tune"));
        // Asked for as its base type first and its own type next, the asset is one object, so run-time state is shared.
        var asBase = Resources.Load<DataAsset>("Typed")!;
        Assert.Same(asBase, Resources.Load<Tunables>("Typed"));
        var clone = tune.Clone<Tunables>();
        Assert.NotSame(tune.parts, clone.parts);
        Assert.Equal(2, clone.parts[0].n);
        Assert.Equal(tune.Enables + 1, clone.Enables);

        Assert.Null(Resources.Load<Tunables>("Broken"));
        Assert.Null(Resources.Load<Tunables>("Missing"));
        // One line each for the broken and the missing file. The list is not cleared, so later
        // counts include these: 4 after `LoadInto`, 6 after the templates.
        Assert.Equal(2, t.Errors.Count());
        Assert.Contains(t.Errors, e => e.Message.Contains("Broken.json") && e.Message.Contains("malformed"));

        // Designer values onto an object that exists already: only the named fields change, and a bad file changes none.
        File.WriteAllText(Path.Combine(content, "Values.json"), "{\"a\": 9, \"f\": 0.5}");
        // The good `a` comes before the bad `f`, so a reader that wrote fields as it went would
        // leave `a` at 1. The check below still finds 9.
        File.WriteAllText(Path.Combine(content, "WrongKind.json"), "{\"a\": 1, \"f\": \"fast\"}");
        var record = new Record { big = 12 };
        Assert.True(Resources.LoadInto("Values", record));
        // `big` is not named in the file and keeps the 12 it had.
        Assert.Equal((9, 0.5f, 12L), (record.a, record.f, record.big));
        Assert.False(Resources.LoadInto("WrongKind", record));
        Assert.False(Resources.LoadInto("Missing", record));
        Assert.Equal((9, 0.5f), (record.a, record.f));
        Assert.Equal(4, t.Errors.Count());

        // An object template is named by the resource its code registers; the component asked for comes from its root.
        var template = SceneObject.CreateTemplate("Card");
        var marker = template.AddComponent<Marker>();
        Resources.Register("templates/Card", () => template);
        var picture = new engine.ui.Sprite(new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "dot"));
        Resources.Register("icons/Dot", () => picture);
        // Three fields resolve. `other` asks for a component the template lacks and `none` names a
        // resource nobody registered; both stay null with an error line each, and the rest is
        // still read.
        var holder = EngineJson.FromJson<TemplateHolder>("{\"card\": \"templates/Card\", \"root\": \"templates/Card\", \"other\": \"templates/Card\", \"none\": \"templates/None\", \"icon\": \"icons/Dot\"}")!;
        Assert.Same(picture, holder.icon);
        Assert.Same(marker, holder.card);
        Assert.Same(template, holder.root);
        Assert.Null(holder.other);
        Assert.Null(holder.none);
        Assert.Equal(6, t.Errors.Count());
        Assert.Contains(t.Errors, e => e.Message == "JSON: the object template 'templates/Card' has no OtherMarker");
        Assert.Contains(t.Errors, e => e.Message == "JSON: the object template 'templates/None' was not found");

        // Assets that name each other round a loop are read once each, the reference that closes the loop left empty.
        File.WriteAllText(Path.Combine(content, "Ping.json"), "{\"$type\": \"" + typeof(Linked).FullName + "\", \"next\": \"Pong\"}");
        File.WriteAllText(Path.Combine(content, "Pong.json"), "{\"$type\": \"" + typeof(Linked).FullName + "\", \"next\": \"Ping\"}");
        // Reading Ping reads Pong, whose `next` names Ping while Ping is still being read. That
        // inner reference is left null, so the chain ends after two assets.
        var ping = Resources.Load<Linked>("Ping")!;
        Assert.Equal("Pong", ping.next!.Name);
        Assert.Null(ping.next.next);
        Assert.Contains(t.Errors, e => e.Message == "Resources: 'Ping' refers back to itself through the assets it names; the reference is left empty");

        // A registered name needs no file and may contain a space; the asset comes from the
        // function given.
        Resources.Register("Settings Database", () => DataAsset.Create<Tunables>("db"));
        Assert.Equal("db", Resources.Load<Tunables>("Settings Database")!.Name);
        Assert.Null(Resources.LoadText("../outside.json"));
        Directory.Delete(content, true);
    }

    [Fact]
    public void The_application_names_its_data_folder_and_its_font_cache()
    {
        var home = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable belongs to the whole process. It is set before the host opens, and
        // `finally` puts the old value back even when an assertion fails.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            using (new EngineHost(new HeadlessBackend(), new EngineOptions { ProductName = "Sample", QuietLog = true }))
            {
                if (OperatingSystem.IsLinux()) Assert.Equal(Path.Combine(home, "Sample"), PersistentData.Path);
                else Assert.Equal("Sample", Path.GetFileName(PersistentData.Path));
                Assert.True(Directory.Exists(PersistentData.Path));
                // The cache name is the product name in lower case with a suffix, placed in the
                // temporary folder and not in the data folder.
                Assert.Equal(Path.Combine(Path.GetTempPath(), "sample-font-faces"), FontCollection.CacheFolder);
            }
            // A host given neither a name nor a folder has no data folder to write into.
            using (new EngineHost(new HeadlessBackend(), new EngineOptions { QuietLog = true }))
                Assert.Throws<InvalidOperationException>(() => PersistentData.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            // Where the platform does not use this variable, the folder may not exist. The
            // exception for a missing folder is an `IOException`, so clean-up passes over it.
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
