/*
 * Tests how fonts are found on disk, how one face is taken out of a font collection, and how line
 * metrics are matched to the Latin font. No real fonts are needed: helpers build small collections
 * byte by byte, and one-byte files serve where only the file name matters. Font lookup uses static
 * settings, so the constructor points them at a private temporary folder and Dispose puts them
 * back; xUnit does both around each test case. The byte helpers build on each other: NameTable
 * feeds Face, Face feeds Collection, and Records reads an extracted face back.
 */
using System.Buffers.Binary;
using System.Text;
using engine;
using engine.ui;

namespace engine.tests.Ui;

public sealed class FontCollectionTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps the files of one test case apart from those of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pomdrift-ttc-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A copy, taken before the constructor body clears the shared list; Dispose refills the list
    /// from it.
    /// </summary>
    private readonly List<string> _savedFolders = UiFonts.SearchFolders.ToList();

    public FontCollectionTests()
    {
        Directory.CreateDirectory(_folder);
        // The cache lies inside the test folder, so extracted faces are deleted along with it.
        FontCollection.CacheFolder = Path.Combine(_folder, "cache");
        UiFonts.SearchFolders.Clear();
        UiFonts.SearchFolders.Add(_folder);
        UiFonts.UseFontConfig = false;
        // Comes after the settings, so that the next lookup starts afresh with them.
        UiFonts.ResetForTests();
    }

    public void Dispose()
    {
        FontCollection.CacheFolder = null;
        UiFonts.SearchFolders.Clear();
        UiFonts.SearchFolders.AddRange(_savedFolders);
        UiFonts.UseFontConfig = true;
        UiFonts.ResetForTests();
        // A file that is still in use must not fail a test that has already passed; other kinds of
        // exception still get through.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A face: its family name (Windows platform) and a 5-byte 'cmap' table, so that padding shows.</summary>
    private static (string Tag, byte[] Data)[] Face(string family, byte mark) => new[]
    {
        ("cmap", new byte[] { mark, 1, 2, 3, 4 }),
        ("name", NameTable(family)),
    };

    /// <summary>
    /// Builds a 'name' table with a single record: a 6-byte header, a 12-byte record, then the
    /// family name in big-endian UTF-16 from byte 18. The fields left at zero are the table's
    /// version and the text's offset within the string area. "A" gives 20 bytes.
    /// </summary>
    private static byte[] NameTable(string family)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(family);
        var t = new byte[6 + 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4), 18);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6), 3);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(10), 0x409);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(14), (ushort)text.Length);
        text.CopyTo(t, 18);
        return t;
    }

    /// <summary>A collection of faces laid out as a collection maker would: headers first, then every table.</summary>
    private static byte[] Collection(params (string Tag, byte[] Data)[][] faces)
    {
        var o = new MemoryStream();
        // 12 fixed bytes and a 4-byte offset for each face. With two faces of two tables the
        // header takes 20 bytes, the faces' directories start at 20 and 64, and the tables at 108.
        int header = 12 + 4 * faces.Length;
        var faceStarts = new List<int>();
        int at = header;
        foreach (var f in faces) { faceStarts.Add(at); at += 12 + 16 * f.Length; }
        // Tables are padded to a multiple of 4, so 5 bytes take up 8.
        var bytes = new byte[at + faces.Sum(f => f.Sum(t => (t.Data.Length + 3) & ~3))];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Length);
        int data = at;
        for (int i = 0; i < faces.Length; i++)
        {
            int s = faceStarts[i];
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * i), (uint)s);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(s), 0x4F54544F); // 'OTTO'
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(s + 4), (ushort)faces[i].Length);
            for (int k = 0; k < faces[i].Length; k++)
            {
                var (tag, table) = faces[i][k];
                int r = s + 12 + 16 * k;
                Encoding.ASCII.GetBytes(tag).CopyTo(bytes, r);
                // Not a real checksum but a recognisable number for each table, which lets a test
                // see whether extraction carries the field over unchanged.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 4), 0xC0FFEE00u + (uint)k);
                // Counted from the start of the collection, not of the face. This is why a face
                // cannot simply be cut out: its offsets have to be rewritten.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 8), (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 12), (uint)table.Length);
                table.CopyTo(bytes, data);
                data += (table.Length + 3) & ~3;
            }
        }
        return bytes;
    }

    /// <summary>
    /// Reads the table directory of a single font back: the count at byte 4, then records of 16
    /// bytes from byte 12. The offsets returned count from the start of the given array.
    /// </summary>
    private static (string Tag, uint Checksum, int Offset, int Length)[] Records(byte[] sfnt)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        return Enumerable.Range(0, n).Select(i => 12 + 16 * i).Select(r => (
            Encoding.ASCII.GetString(sfnt, r, 4),
            BinaryPrimitives.ReadUInt32BigEndian(sfnt.AsSpan(r + 4)),
            (int)BinaryPrimitives.ReadUInt32BigEndian(sfnt.AsSpan(r + 8)),
            (int)BinaryPrimitives.ReadUInt32BigEndian(sfnt.AsSpan(r + 12)))).ToArray();
    }

    /// <summary>
    /// The family is matched without regard to case. An unknown name or null falls back to the
    /// first face, which the mark in the 'cmap' table shows.
    /// </summary>
    [Theory]
    [InlineData("Second Sans", 2)]
    [InlineData("second sans", 2)]
    [InlineData("Nobody's Family", 1)]
    [InlineData(null, 1)]
    public void A_face_is_copied_out_whole_with_its_tables_moved_and_aligned(string? family, byte expectedMark)
    {
        var ttc = Collection(Face("First Sans", 1), Face("Second Sans", 2));
        Assert.True(FontCollection.IsCollection(ttc));
        var face = FontCollection.ExtractFace(ttc, family);
        Assert.False(FontCollection.IsCollection(face));
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(face));
        var records = Records(face);
        Assert.Equal(new[] { "cmap", "name" }, records.Select(r => r.Tag));
        Assert.Equal(new[] { 0xC0FFEE00u, 0xC0FFEE01u }, records.Select(r => r.Checksum));
        // 'cmap' ends at 44 + 5 = 49, so the next table cannot follow directly and has to start at
        // a multiple of 4.
        Assert.All(records, r => Assert.Equal(0, r.Offset % 4));
        Assert.Equal(12 + 16 * 2, records[0].Offset);
        Assert.Equal(new byte[] { expectedMark, 1, 2, 3, 4 }, face.AsSpan(records[0].Offset, records[0].Length).ToArray());
        Assert.True(records[1].Offset + records[1].Length <= face.Length);
        Assert.Equal(expectedMark == 2 ? "Second Sans" : "First Sans", Assert.Single(FontCollection.FamilyNames(face, 0)));
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with a change to a sound collection of one
    /// face. Byte 8 holds the face count, byte 12 the face's offset and byte 16 the start of its
    /// directory, so 16 + 4 is the table count and 16 + 12 + 12 the length of 'cmap'. The huge
    /// values also test the range checks for overflow: 'cmap' starts at 60, and 60 + 0xFFFFFFF0
    /// wraps to 44 in 32 bits, which would look valid.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Malformed => new()
    {
        { "not a font collection", _ => Encoding.ASCII.GetBytes("OTTO and more bytes") },
        { "cut short", b => b[..10] },
        { "holds no font", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8), 0); return c; } },
        { "cut short", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8), 1_000_000); return c; } },
        { "past the end", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(12), 0x7FFFFFF0); return c; } },
        { "'cmap' lies past the end", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(16 + 12 + 12), 0xFFFFFFF0); return c; } },
        { "records are cut short", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(16 + 4), 5000); return c; } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_collection_says_what_is_wrong(string reason, Func<byte[], byte[]> spoil)
    {
        var bad = spoil(Collection(Face("Only Sans", 1)));
        var e = Assert.Throws<InvalidDataException>(() => FontCollection.ExtractFace(bad, "Only Sans"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_CJK_font_comes_out_of_a_collection_once_and_a_broken_one_falls_back_to_the_Latin_font()
    {
        using var t = new TestHost();
        var latin = Path.Combine(_folder, "DejaVuSans.ttf");
        // One byte is enough, as the test only asks for the path that is chosen.
        File.WriteAllBytes(latin, new byte[] { 0 });
        var ttc = Path.Combine(_folder, "NotoSansCJK-Regular.ttc");
        File.WriteAllBytes(ttc, Collection(Face("Noto Sans CJK JP", 1), Face("Noto Sans CJK SC", 2)));

        var path = UiFonts.ForText("언어").Path!;
        Assert.StartsWith(FontCollection.CacheFolder, path);
        var face = File.ReadAllBytes(path);
        Assert.Equal("Noto Sans CJK SC", Assert.Single(FontCollection.FamilyNames(face, 0)));
        // Drops what was remembered, so the next lookup goes to the disk again. The same path with
        // an unchanged write time shows that the cached face was reused and not written anew.
        UiFonts.ResetForTests();
        var stamp = File.GetLastWriteTimeUtc(path);
        Assert.Equal(path, UiFonts.FindFile(FontScript.Cjk));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.DoesNotContain(t.Logs, l => l.Type is LogType.Warning or LogType.Error);

        UiFonts.ResetForTests();
        // 40 bytes keep the header but end inside the face's directory, which runs from 16 to 60.
        // The face extracted earlier must not stand in for the changed collection.
        File.WriteAllBytes(ttc, Collection(Face("Noto Sans CJK SC", 2))[..40]);
        Assert.Equal(latin, UiFonts.ForText("设置").Path);
        // Two separate reports are expected, once each: an error that names the broken file, and a
        // warning that the script has no font.
        Assert.Single(t.Logs, l => l.Type == LogType.Error && l.Message.Contains(ttc) && l.Message.Contains("cut short"));
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("Cjk"));
    }

    [Fact]
    public void Thai_texts_find_a_Thai_font_with_Latin_letters_first()
    {
        using var t = new TestHost();
        File.WriteAllBytes(Path.Combine(_folder, "DejaVuSans.ttf"), new byte[] { 0 });
        var tlwg = Directory.CreateDirectory(Path.Combine(_folder, "truetype", "tlwg")).FullName;
        File.WriteAllBytes(Path.Combine(tlwg, "Garuda.ttf"), new byte[] { 0 });
        File.WriteAllBytes(Path.Combine(_folder, "NotoSansThai-Regular.ttf"), new byte[] { 0 });
        // Written last and in a subfolder, yet it must win over both other Thai fonts, so neither
        // writing order nor depth may decide.
        File.WriteAllBytes(Path.Combine(tlwg, "Loma.ttf"), new byte[] { 0 });
        Assert.Equal(FontScript.Thai, UiFonts.ScriptOf("ภาษา 25"));
        Assert.Equal(Path.Combine(tlwg, "Loma.ttf"), UiFonts.ForText("ภาษา").Path);
        Assert.DoesNotContain(t.Logs, l => l.Type is LogType.Warning or LogType.Error);
    }

    /// <summary>A font file with only the 'head' and 'hhea' fields that line metrics read.</summary>
    private static byte[] Sfnt(int unitsPerEm, short ascent, short descent)
    {
        // Only the fields that are read get a value: units per em at byte 18 of 'head', ascent and
        // descent at bytes 4 and 6 of 'hhea'.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)unitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), descent);
        // Goes through a collection to reuse its layout code. There is no 'name' table, so null
        // asks for the first face.
        var ttc = Collection(new[] { ("head", head), ("hhea", hhea) });
        return FontCollection.ExtractFace(ttc, null);
    }

    /// <summary>
    /// The load size keeps letters as large as the Latin ones, and the shift lines up the
    /// baselines. Second row: the line is 1.448 em high against the Latin 2384 / 2048 = 1.164, so
    /// 64 × 1.448 / 1.164 rounds to 80. Its ascent is then 80 × 1160 / 1448 = 64.1 px against 64 ×
    /// 1901 / 2384 = 51.0, which gives a shift of -13.
    /// </summary>
    [Theory]
    [InlineData(2048, 1901, -483, 64, 0)] // the Latin font's own proportions: loaded as asked
    [InlineData(1000, 1160, -288, 80, -13)] // a CJK font's tall line: larger, moved up onto the Latin baseline
    [InlineData(2048, 2353, -902, 87, -12)] // a Thai font's taller line
    public void Tall_lined_fonts_load_larger_and_share_the_Latin_baseline(int upem, short ascent, short descent, int load, int shift)
    {
        Assert.Equal((load, shift), FontLineMetrics.Match(Sfnt(upem, ascent, descent), 64));
    }

    /// <summary>
    /// Three ways to have no usable metrics: a file too short for a directory, zero units per em,
    /// which cannot be divided by, and a collection in place of a single font. The asked size comes
    /// back with no shift and no exception.
    /// </summary>
    [Fact]
    public void Fonts_without_readable_line_metrics_load_as_asked()
    {
        Assert.Equal((64, 0), FontLineMetrics.Match(new byte[] { 0, 1, 0, 0 }, 64));
        Assert.Equal((64, 0), FontLineMetrics.Match(Sfnt(0, 800, -200), 64));
        Assert.Equal((64, 0), FontLineMetrics.Match(Collection(Face("A", 1)), 64));
    }
}
