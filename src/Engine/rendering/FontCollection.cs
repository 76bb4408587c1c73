using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace engine;

/// <summary>
/// Font collections (one file holding several faces, magic "ttcf"). The glyph loader reads only a file's first
/// font and cannot open a collection, so one face is copied out into a standalone font file of its own: its
/// offset table and the tables it lists, each record pointing at the table's new place, 4-byte aligned.
/// Malformed data throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class FontCollection
{
    private const int OffsetTableSize = 12, TableRecordSize = 16;

    [ProcessWide("a folder of extracted font faces shared by every host of the process, set by a test")]
    private static string? _cacheFolder;

    [ProcessWide("the application's name, the same for every host of the process")]
    private static string _product = "engine";

    /// <summary>
    /// Where extracted faces are kept between runs: "name-font-faces" in the temporary folder, after the name the
    /// application gave its host; tests may choose another, and null goes back to that one.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string CacheFolder
    {
        get => _cacheFolder ?? Path.Combine(Path.GetTempPath(), _product + "-font-faces");
        set => _cacheFolder = value;
    }

    internal static void NameCacheFolder(string productName) => _product = productName.ToLowerInvariant();

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>Whether a file starts with the collection magic (false when it cannot be read).</summary>
    public static bool IsCollectionFile(string path)
    {
        try
        {
            using var s = File.OpenRead(path);
            Span<byte> head = stackalloc byte[4];
            return s.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && IsCollection(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The start of each face's offset table.</summary>
    public static int[] FaceOffsets(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) throw new InvalidDataException("not a font collection (no \"ttcf\" header)");
        if (data.Length < 12) throw new InvalidDataException("collection header is cut short");
        uint count = U32(data, 8);
        if (count == 0) throw new InvalidDataException("collection holds no font");
        if (count > (uint)(data.Length - 12) / 4) throw new InvalidDataException("collection header is cut short");
        var offsets = new int[count];
        for (int i = 0; i < count; i++)
        {
            uint o = U32(data, 12 + i * 4);
            if (o > (uint)(data.Length - OffsetTableSize)) throw new InvalidDataException($"face {i} starts past the end of the file");
            offsets[i] = (int)o;
        }
        return offsets;
    }

    /// <summary>The family names a face gives itself (legacy and typographic, every platform), deduplicated.</summary>
    public static IReadOnlyList<string> FamilyNames(ReadOnlySpan<byte> data, int faceOffset)
    {
        var names = new List<string>();
        foreach (var (tag, offset, length) in Tables(data, faceOffset))
        {
            if (tag != 0x6E616D65) continue; // 'name'
            ReadFamilies(data.Slice(offset, length), names);
            break;
        }
        return names;
    }

    /// <summary>
    /// Copies one face out of a collection: the first whose family name equals <paramref name="family"/>
    /// (ignoring case), else the first face.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, string? family)
    {
        var faces = FaceOffsets(data);
        int chosen = faces[0];
        if (!string.IsNullOrEmpty(family))
            foreach (var face in faces)
            {
                bool match = false;
                foreach (var n in FamilyNames(data, face))
                    if (string.Equals(n, family, StringComparison.OrdinalIgnoreCase)) { match = true; break; }
                if (match) { chosen = face; break; }
            }
        return Extract(data, chosen);
    }

    /// <summary>
    /// The face of a collection file as a standalone font file in <see cref="CacheFolder"/>, extracted once per
    /// file version and family. Throws <see cref="InvalidDataException"/> or <see cref="IOException"/>.
    /// </summary>
    public static string ExtractToCache(string path, string? family)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"font file \"{path}\" not found", path);
        var key = $"{info.FullName}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}\n{family}";
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 8).ToLowerInvariant();
        var cached = Path.Combine(CacheFolder, $"{Path.GetFileNameWithoutExtension(path)}-{hash}.otf");
        if (File.Exists(cached) && new FileInfo(cached).Length > OffsetTableSize) return cached;
        var face = ExtractFace(File.ReadAllBytes(path), family);
        Directory.CreateDirectory(CacheFolder);
        // Written aside and moved in, so that a run stopped midway (or a second one) never sees half a file.
        var temp = cached + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            File.WriteAllBytes(temp, face);
            File.Move(temp, cached, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return cached;
    }

    private static byte[] Extract(ReadOnlySpan<byte> data, int faceOffset)
    {
        var tables = Tables(data, faceOffset);
        int n = tables.Count;
        long size = OffsetTableSize + (long)TableRecordSize * n;
        foreach (var t in tables) size += Align4(t.Length);
        if (size > int.MaxValue) throw new InvalidDataException("face is too large");
        var output = new byte[size];
        data.Slice(faceOffset, OffsetTableSize).CopyTo(output);
        int at = OffsetTableSize + TableRecordSize * n;
        for (int i = 0; i < n; i++)
        {
            int record = OffsetTableSize + i * TableRecordSize;
            // Tag, checksum and length stay; table contents are copied unchanged, so the checksums still hold.
            data.Slice(faceOffset + record, TableRecordSize).CopyTo(output.AsSpan(record));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(record + 8), (uint)at);
            data.Slice(tables[i].Offset, tables[i].Length).CopyTo(output.AsSpan(at));
            at += (int)Align4(tables[i].Length);
        }
        return output;
    }

    private static List<(uint Tag, int Offset, int Length)> Tables(ReadOnlySpan<byte> data, int faceOffset)
    {
        if (faceOffset < 0 || faceOffset > data.Length - OffsetTableSize) throw new InvalidDataException("face offset table is cut short");
        int n = U16(data, faceOffset + 4);
        if (n == 0) throw new InvalidDataException("face lists no table");
        if ((long)faceOffset + OffsetTableSize + (long)TableRecordSize * n > data.Length) throw new InvalidDataException("face table records are cut short");
        var tables = new List<(uint, int, int)>(n);
        for (int i = 0; i < n; i++)
        {
            int r = faceOffset + OffsetTableSize + i * TableRecordSize;
            uint tag = U32(data, r), offset = U32(data, r + 8), length = U32(data, r + 12);
            if ((ulong)offset + length > (ulong)data.Length)
                throw new InvalidDataException($"table '{TagText(tag)}' lies past the end of the file");
            tables.Add((tag, (int)offset, (int)length));
        }
        return tables;
    }

    private static void ReadFamilies(ReadOnlySpan<byte> name, List<string> into)
    {
        if (name.Length < 6) return;
        int count = U16(name, 2), strings = U16(name, 4);
        for (int i = 0; i < count; i++)
        {
            int r = 6 + i * 12;
            if (r + 12 > name.Length) return;
            int platform = U16(name, r), encoding = U16(name, r + 2), id = U16(name, r + 6), len = U16(name, r + 8), off = U16(name, r + 10);
            if (id != 1 && id != 16) continue;
            if (strings + off + len > name.Length) continue;
            var bytes = name.Slice(strings + off, len);
            string? text = platform switch
            {
                0 or 3 => Encoding.BigEndianUnicode.GetString(bytes),
                1 when encoding == 0 => Encoding.Latin1.GetString(bytes),
                _ => null,
            };
            if (!string.IsNullOrWhiteSpace(text) && !into.Contains(text)) into.Add(text);
        }
    }

    private static long Align4(long n) => (n + 3) & ~3L;
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static string TagText(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) });
}

/// <summary>
/// Sizes of a font so that every script's letters share the Latin UI font's em and baseline. The glyph loader
/// fits a font's whole line (ascender to descender) into the requested size, and CJK and Thai fonts have far
/// taller lines than Latin ones, so they would otherwise draw a quarter smaller or more and sit too low.
/// </summary>
public static class FontLineMetrics
{
    /// <summary>The Latin UI font's proportions (line height and ascender per em).</summary>
    public const float ReferenceLine = 2384f / 2048f, ReferenceAscent = 1901f / 2048f;

    /// <summary>Units per em and the horizontal header's ascender and descender (negative) of a font file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> sfnt, out int unitsPerEm, out int ascent, out int descent)
    {
        unitsPerEm = ascent = descent = 0;
        if (sfnt.Length < 12 || FontCollection.IsCollection(sfnt)) return false;
        int n = BinaryPrimitives.ReadUInt16BigEndian(sfnt.Slice(4, 2));
        if (12 + 16L * n > sfnt.Length) return false;
        for (int i = 0; i < n; i++)
        {
            var r = sfnt.Slice(12 + 16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(r), offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            if (tag == 0x68656164 && offset + 20UL <= (ulong)sfnt.Length) // 'head'
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(sfnt.Slice((int)offset + 18, 2));
            else if (tag == 0x68686561 && offset + 8UL <= (ulong)sfnt.Length) // 'hhea'
            {
                ascent = BinaryPrimitives.ReadInt16BigEndian(sfnt.Slice((int)offset + 4, 2));
                descent = BinaryPrimitives.ReadInt16BigEndian(sfnt.Slice((int)offset + 6, 2));
            }
        }
        return unitsPerEm > 0 && ascent - descent > 0;
    }

    /// <summary>
    /// The size to load a font at for a wanted size, and how far (in loaded pixels, down positive) to move its
    /// glyphs so that its baseline falls where the Latin font's does. Unknown metrics change nothing.
    /// </summary>
    public static (int LoadSize, int BaselineShift) Match(ReadOnlySpan<byte> sfnt, int size)
    {
        if (!TryRead(sfnt, out int upem, out int ascent, out int descent)) return (size, 0);
        float line = Math.Clamp((ascent - (float)descent) / upem, 0.8f, 2.5f);
        int load = Math.Max(1, (int)MathF.Round(size * line / ReferenceLine));
        float em = load / line;
        return (load, (int)MathF.Round((ReferenceAscent - (float)ascent / upem) * em));
    }
}
