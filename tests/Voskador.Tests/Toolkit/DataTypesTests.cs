/*
 * Covers a dictionary that is stored as a list of pairs, serializable wrappers for dates and time
 * spans, a language code lookup and the arguments kept by several attributes. The dictionary tests
 * go through JSON, because the stored pairs and the live entries are separate and meet only on
 * loading and writing. Loaded produces a dictionary with chosen stored pairs, duplicates included,
 * which the tests then change and write back.
 */
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class DataTypesTests
{
    public enum K { A, B, C }

    public class Holder
    {
        public SerializableDict<K, int> map = new();
    }

    /// <summary>
    /// Writes the JSON by hand, since adding through the dictionary could not create duplicate
    /// keys. Enum keys are stored as numbers, and isDuplicate starts as false so that a later true
    /// can only come from the dictionary.
    /// </summary>
    private static SerializableDict<K, int> Loaded(params (K key, int value)[] pairs)
    {
        string json = "{\"map\":{\"pairs\":[" + string.Join(",", pairs.Select(p => $"{{\"key\":{(int)p.key},\"value\":{p.value},\"isDuplicate\":false}}")) + "]}}";
        return EngineJson.FromJson<Holder>(json)!.map;
    }

    [Fact]
    public void Stored_duplicates_load_last_wins_and_are_flagged_on_write()
    {
        var d = Loaded((K.A, 1), (K.B, 2), (K.A, 3));
        Assert.Equal((3, 2, 2), (d[K.A], d[K.B], d.Count));
        Assert.Equal(new[] { K.A, K.B }, d.Select(kv => kv.Key).OrderBy(k => k));
        // Called directly to refresh the stored pairs without writing JSON. Both A pairs remain,
        // both take the live value 3, and both are flagged.
        d.OnBeforeSerialize();
        Assert.Equal(new[] { (K.A, 3, true), (K.B, 2, false), (K.A, 3, true) }, d.Pairs.Select(p => (p.key, p.value, p.isDuplicate)));
    }

    public sealed class DictAsset : DataAsset
    {
        public SerializableDict<string, int> map = new();
    }

    // case, the stored dictionary of a content file
    [Theory]
    [InlineData("a null pair", "{\"pairs\":[null]}")]
    [InlineData("a null pair after a good one", "{\"pairs\":[{\"key\":\"a\",\"value\":1,\"isDuplicate\":false},null]}")]
    [InlineData("no list of pairs", "{\"pairs\":null}")]
    public void A_content_dictionary_with_an_empty_pair_refuses_the_asset_with_one_line(string name, string map)
    {
        // The random folder name keeps cases from sharing files. The host is disposed on leaving
        // the try block, before the finally block deletes the folder.
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "dict-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "Dict.json"), "{\"map\":" + map + "}");
        try
        {
            using var t = new TestHost(contentFolder: content);
            // A bad pair rejects the whole asset, even when a good pair comes first, and leaves
            // exactly one error, which names the file.
            Assert.Null(Resources.Load<DictAsset>("Dict"));
            Assert.Contains("Dict.json", Assert.Single(t.Errors).Message);
            Assert.NotNull(name);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Run_time_changes_fold_into_the_stored_pairs()
    {
        var d = Loaded((K.A, 1), (K.B, 2));
        d.Remove(K.B);
        d[K.C] = 7;
        // Writing updates the stored list and appends keys it lacks, so C ends up last.
        var json = EngineJson.ToJson(new Holder { map = d });
        var again = EngineJson.FromJson<Holder>(json)!.map;
        Assert.Equal(2, again[K.B]); // a removed key comes back with its stored value
        Assert.Equal(7, again[K.C]);
        Assert.Equal(K.C, again.Pairs[^1].key);

        // Removing by pair looks only at the key, so 99 still removes A, whose value is 1.
        // Contains, below, compares the value too.
        Assert.True(again.Remove(new KeyValuePair<K, int>(K.A, 99)));
        Assert.False(again.ContainsKey(K.A));
        Assert.Throws<NotImplementedException>(() => again.CopyTo(new KeyValuePair<K, int>[3], 0));
        Assert.Throws<ArgumentException>(() => again.Add(K.B, 1));
        Assert.Throws<KeyNotFoundException>(() => again[K.A]);
        bool sameValue = again.Contains(new KeyValuePair<K, int>(K.C, 7));
        bool otherValue = again.Contains(new KeyValuePair<K, int>(K.C, 8));
        Assert.Equal((true, false), (sameValue, otherValue));
        Assert.Empty(new SerializableDict<K, int>());
    }

    [Fact]
    public void Time_holders_keep_ticks()
    {
        var when = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        DateTimeSerializable s = when;
        Assert.Equal(when.Ticks, s.ticks);
        // Only the ticks are stored, so a UTC time comes back with an unspecified kind.
        Assert.Equal(DateTimeKind.Unspecified, ((DateTime)s).Kind);
        TimeSpanSerializable span = TimeSpan.FromMinutes(3);
        Assert.Equal(TimeSpan.FromMinutes(3), (TimeSpan)EngineJson.FromJson<TimeSpanSerializable>(EngineJson.ToJson(span)));
    }

    /// <summary>
    /// The argument is a plain number, and even -1 gets a string back instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(10, "en")]
    [InlineData(26, "nn")]
    [InlineData(40, "zh_CN")]
    [InlineData(41, "zh_TW")]
    [InlineData(42, "")]
    [InlineData(43, "")]
    [InlineData(-1, "")]
    public void Language_codes(int language, string code) => Assert.Equal(code, LanguageUtils.ToISO6391(language));

    [Fact]
    public void Attributes_carry_their_arguments()
    {
        var sprite = new SpritePreviewAttribute();
        Assert.Equal((50f, 50f), (sprite.width, sprite.height));
        var visible = new VisibilityAttribute("enabled");
        // A name given without a value becomes a condition that expects true.
        Assert.Equal(("enabled", (object)true), Assert.Single(visible.conditions));
        // Arguments are read as name and value pairs, so four of them make two conditions.
        Assert.Equal(2, new ActivatedByAttribute("a", 1, "b", 2).conditions.Length);
        Assert.Null(new OpenFolderAttribute("t").baseFolder);
    }
}
