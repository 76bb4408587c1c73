/*
 * Damaged and oversized files are put through the engine's readers for preferences, PNG images,
 * content JSON, sounds and the device identifier. A test opens a `TestHost`, writes its bytes to
 * the host's data folder or to a temporary content folder, calls the reader, then checks the
 * fallback value and the host's error list. Fixed tables cover known kinds of damage, with `Png`,
 * `Chunk` and `Crc32` building the images. `Fuzz` covers the rest by running a load over seeded
 * mutations of a valid file while it watches for exceptions and for bytes allocated.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace engine.tests.Core;

/// <summary>The platform's loaders fed the kinds of damage a fuzz run finds: each refuses with one error line and a sound fallback.</summary>
public class LoaderFuzzTests
{
    // case, the text of the preferences file
    public static TheoryData<string, string> BadPreferences => new()
    {
        { "duplicate key", "{\"a\":{\"type\":\"int\",\"value\":1},\"a\":{\"type\":\"int\",\"value\":2}}" },
        { "float too large for its type", "{\"f\":{\"type\":\"float\",\"value\":1e39}}" },
        { "int too large for its type", "{\"i\":{\"type\":\"int\",\"value\":1e20}}" },
        { "value of another kind", "{\"s\":{\"type\":\"string\",\"value\":12}}" },
        { "an array", "[1,2]" },
        { "null", "null" },
        { "cut short", "{\"a\":{\"type\":\"int\"," },
        { "empty", "" },
        { "another file's JSON", "{\"gold\":12,\"skins\":[]}" },
        { "an entry with a member more", "{\"a\":{\"type\":\"int\",\"value\":1,\"extra\":0}}" },
        { "an entry of no kind", "{\"a\":{\"type\":\"double\",\"value\":1}}" },
        { "larger than 1 MB", "{\"s\":{\"type\":\"string\",\"value\":\"" + new string('x', 1 << 20) + "\"}}" },
    };

    [Theory]
    [MemberData(nameof(BadPreferences))]
    public void Malformed_preferences_are_kept_aside_with_one_line_and_the_store_starts_empty(string name, string text)
    {
        // The host is opened before the bad file is written, so the test relies on preferences
        // being read at first access and not while the host starts.
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, Preferences.FileName);
        File.WriteAllText(path, text);
        // These are the top-level names of the entries in the table. In the "duplicate key" case
        // the first `a` is well formed, so finding no `a` shows that nothing read before the
        // damage is kept.
        foreach (var key in new[] { "a", "f", "i", "s" }) Assert.False(Preferences.HasKey(key), name);
        Assert.Single(t.Errors);
        // The damaged text must survive beside the store, because the `Save` below writes a new
        // file at the original path.
        Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
        Preferences.SetInt("kept", 7);
        Preferences.Save();
        Assert.Contains("\"kept\"", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_float_that_cannot_be_written_is_refused_when_it_is_set(float value)
    {
        using var t = new TestHost();
        Preferences.SetFloat("f", 0.5f);
        // The earlier 0.5 is the witness: a refused set has to leave the stored value as it was,
        // not clear it or replace it with a default.
        Preferences.SetFloat("f", value);
        Assert.Equal(0.5f, Preferences.GetFloat("f"));
        Assert.Single(t.Errors);
        Preferences.Save();
        // Still the one error from `SetFloat`. A second line here would mean that the refused
        // value had reached the writer.
        Assert.Single(t.Errors);
    }

    // case, width, height, bit depth, colour type, bytes of image data (uncompressed), whether the rows are all there
    public static TheoryData<string, int, int, int, int, bool> BadImages => new()
    {
        { "8192 x 8192 at 16 bits in a few hundred bytes", 8192, 8192, 16, 6, false },
        { "wider than 16,384", 16385, 1, 8, 6, true },
        { "taller than 16,384", 1, 16385, 8, 0, true },
        { "more than 64 M pixels", 16384, 4097, 8, 0, false },
        { "zero wide", 0, 4, 8, 6, false },
        { "rows missing", 64, 64, 8, 6, false },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void An_image_whose_header_does_not_fit_its_data_is_refused_before_its_pixels_are_allocated(string name, int width, int height, int depth, int colourType, bool complete)
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, "bad.png");
        File.WriteAllBytes(path, Png(width, height, depth, colourType, complete));
        // Taken after the PNG is built and written, so that work stays out of the sum. The counter
        // covers this thread alone; allocations that a loader made on another thread would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = engine.Png.LoadTexture(path);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The bound bites on the large headers: 8192 x 8192 pixels at four bytes each come to
        // 268,435,456 bytes. For small cases such as 64 x 64 (16,384 bytes) it proves little, and
        // the placeholder and the error line below carry the test.
        Assert.True(allocated < 2_000_000, $"{name}: {allocated} bytes allocated");
        Assert.Equal(ProceduralTextures.Missing().Width, texture.Width);
        Assert.Single(t.Errors);
    }

    [Fact]
    public void An_image_at_the_size_limits_with_all_its_data_still_loads()
    {
        using var t = new TestHost();
        // 16,384 is the widest row accepted, one less than the 16,385 refused in `BadImages`. The
        // file holds one grey byte per pixel, but `Decode` returns four, hence 16384 * 2 * 4 =
        // 131,072 bytes.
        var (w, h, rgba) = engine.Png.Decode(Png(16384, 2, 8, 0, true));
        Assert.Equal((16384, 2, 16384 * 2 * 4), (w, h, rgba.Length));
        Assert.Empty(t.Errors);
    }

    /// <summary>A PNG with the given header; its image data holds every row only when asked, else a few hundred bytes.</summary>
    private static byte[] Png(int width, int height, int depth, int colourType, bool complete)
    {
        // Samples per pixel for the PNG colour types: 0 grey, 2 RGB, 4 grey with alpha, 6 RGBA.
        // Another type counts as one sample.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        // The extra byte is the filter type that PNG puts before each row. A row of 64 RGBA pixels
        // at 8 bits takes 64 * 4 * 8 / 8 + 1 = 257 bytes. The cast to `long` keeps the products
        // here and in `total` out of `int` range trouble.
        long rowBytes = (long)width * channels * depth / 8 + 1;
        using var raw = new MemoryStream();
        // The compressor has to be disposed before `raw` is copied into the IDAT chunk, since
        // closing it writes the end of the zlib stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // 300 bytes is the size before compression. The 64 x 64 RGBA case would need 257 * 64
            // = 16,448, so most of its rows are missing although the zlib stream itself ends
            // properly.
            long total = complete ? rowBytes * height : 300;
            var zeros = new byte[4096];
            // Zeros serve as both filter type 0 (none) and black samples. `Math.Min` trims the
            // last block, so a total of 300 is one write of 300 bytes and not 4,096.
            for (long done = 0; done < total; done += zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, total - done));
        }
        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // IHDR is 13 bytes: width at 0, height at 4, depth at 8, colour type at 9. The last three
        // stay zero, which means standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: the data length in big-endian order, four ASCII letters of type, the
    /// data, then the checksum. `type` must have at least four characters, as exactly four are
    /// encoded. Empty data is fine and gives a 12-byte chunk, as for IEND.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so those two are joined in
        // a buffer of their own. A wrong sum here could get an image refused for a reason other
        // than the one under test.
        var crcInput = new byte[4 + data.Length];
        Array.Copy(head, 4, crcInput, 0, 4);
        data.CopyTo(crcInput, 4);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, Crc32(crcInput));
        s.Write(tail);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit with the reflected polynomial and inverted at
    /// start and end. For an IEND chunk, where the input is just the four type letters, it gives
    /// 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    public sealed class Tunable : DataAsset
    {
        public int speed = 1;
    }

    // case, the bytes of the content file
    public static TheoryData<string, byte[]> EmptyContent => new()
    {
        { "empty", Array.Empty<byte>() },
        { "white space", Encoding.ASCII.GetBytes(" \r\n\t ") },
        { "a bare byte-order mark", new byte[] { 0xEF, 0xBB, 0xBF } },
        { "null", Encoding.ASCII.GetBytes("null") },
        { "malformed", Encoding.ASCII.GetBytes("{\"speed\":") },
    };

    [Theory]
    [MemberData(nameof(EmptyContent))]
    public void A_content_file_without_a_record_gives_no_asset_and_one_line_naming_it(string name, byte[] bytes)
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        File.WriteAllBytes(Path.Combine(content, "Tune.json"), bytes);
        try
        {
            // Declared inside the `try`, so the host is closed before `finally` deletes the folder
            // it reads from.
            using var t = new TestHost(contentFolder: content);
            Assert.Null(Resources.Load<Tunable>("Tune"));
            var error = Assert.Single(t.Errors);
            Assert.True(error.Message.Contains("Tune.json"), name + ": " + error.Message);
        }
        finally { Directory.Delete(content, true); }
    }

    /// <summary>
    /// The mutation target for content records. Its fields take in a whole number, a fraction,
    /// text, a list, a vector, a dictionary and a nested asset, and `RecordSeed` names every one,
    /// so mutations can strike the reading of any of these kinds.
    /// </summary>
    public sealed class Rich : DataAsset
    {
        public int speed = 1;
        public float scale = 1f;
        public string label = "";
        public List<int> steps = new();
        public System.Numerics.Vector3 at;
        public Dictionary<string, int> map = new();
        public Tunable? inner;
    }

    /// <summary>
    /// A valid file with one entry of each type the store knows. Starting from sound text lets many
    /// mutations get past the first character and into the reader.
    /// </summary>
    private static readonly string PreferencesSeed =
        "{\"consent\":{\"type\":\"int\",\"value\":2},\"volume\":{\"type\":\"float\",\"value\":0.75},\"name\":{\"type\":\"string\",\"value\":\"pom\"}}";

    private static readonly string RecordSeed =
        "{\"speed\":3,\"scale\":1.5,\"label\":\"x\",\"steps\":[1,2,3],\"at\":{\"x\":1,\"y\":2,\"z\":3},\"map\":{\"a\":1,\"b\":2},\"inner\":{\"speed\":4}}";

    /// <summary>
    /// The compiler fills `here` with this source file's path, and three steps up from its folder
    /// lead to the root that holds `src`. The test therefore needs the source tree at the path it
    /// was built from.
    /// </summary>
    private static string SoundSeed([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Pomdrift", "content", "sounds", "clips", "ButtonTap.json"));

    // Runs a load of each mutated input, counting what it allocates on this thread; a load that throws is a crash.
    private static void Fuzz(string loader, byte[] seed, int count, int seedNumber, Action<byte[], int> load)
    {
        // A fixed seed gives the same random sequence on each run, and the failure messages print
        // the seed and the index, so a failing input can be produced again.
        var random = new Random(seedNumber);
        long most = 0;
        for (int i = 0; i < count; i++)
        {
            var input = FileMutations.Mutate(seed, random);
            // Read after `Mutate`, so making the input is not charged to the loader. Whatever the
            // callback does is charged, including writing the file and, for preferences, opening a
            // host.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Assertions inside `load` throw too, so a failed check is reported with its input
            // number just like a crash in the loader.
            try { load(input, i); }
            catch (Exception e) { Assert.Fail($"{loader}: input {i} of seed {seedNumber} ({input.Length} bytes) threw {e}"); }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, allocated);
            Assert.True(allocated <= FileMutations.AllocationLimit, $"{loader}: input {i} of seed {seedNumber} ({input.Length} bytes) allocated {allocated} bytes");
        }
        Console.WriteLine($"{loader}: {count} mutated inputs, at most {most} bytes allocated by one load");
    }

    [Fact]
    public void Mutated_preferences_never_crash_and_never_allocate_more_than_64_MB()
    {
        Fuzz("preferences", Encoding.UTF8.GetBytes(PreferencesSeed), FileMutations.Count(1500), 31, (input, _) =>
        {
            // A new host for each input keeps the error list and the loaded store of one input
            // from reaching the next.
            using var t = new TestHost();
            File.WriteAllBytes(Path.Combine(t.DataFolder, Preferences.FileName), input);
            _ = Preferences.GetInt("consent") + (int)Preferences.GetFloat("volume") + Preferences.GetString("name").Length;
            // None or one, since a mutation may leave a file that still reads correctly.
            Assert.True(t.Errors.Count() <= 1);
        });
    }

    [Fact]
    public void Mutated_content_records_and_sounds_never_crash_and_never_allocate_more_than_64_MB()
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            using var t = new TestHost(contentFolder: content);
            Fuzz("content record", Encoding.UTF8.GetBytes(RecordSeed), FileMutations.Count(3000), 32, (input, i) =>
            {
                // One host serves the whole run, and `Resources.Load` hands back the same object
                // for a name it has already loaded. A name per input makes sure the new bytes are
                // what is read.
                File.WriteAllBytes(Path.Combine(content, "R" + i + ".json"), input);
                _ = Resources.Load<Rich>("R" + i);
                File.Delete(Path.Combine(content, "R" + i + ".json"));
            });
            Fuzz("content sound", Encoding.UTF8.GetBytes(SoundSeed()), FileMutations.Count(1500), 33, (input, i) =>
            {
                File.WriteAllBytes(Path.Combine(content, "S" + i + ".json"), input);
                // A refused sound may be null. When there is a clip, reading `Length` checks that
                // the object can be used.
                _ = Resources.Load<AudioClip>("S" + i)?.Length;
                File.Delete(Path.Combine(content, "S" + i + ".json"));
            });
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Mutated_device_identifiers_are_taken_only_when_exact()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataFolder, DeviceInfo.IdentifierFileName);
        Fuzz("device identifier", Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef"), FileMutations.Count(1500), 34, (input, _) =>
        {
            // Copies set aside for earlier inputs are removed first, so that they do not pile up
            // over the run.
            foreach (var aside in Directory.GetFiles(t.DataFolder, DeviceInfo.IdentifierFileName + ".unreadable-*")) File.Delete(aside);
            File.WriteAllBytes(path, input);
            // Setting null drops the identifier held in memory, which makes the next read go to
            // the file. Without it, later inputs would be answered from the first one.
            DeviceInfo.UniqueIdentifier = null!;
            var id = DeviceInfo.UniqueIdentifier;
            // The rule is restated here apart from the loader: 32 bytes, each `0`-`9` or `a`-`f`.
            // A mutation that swaps one digit for another is still exact and has to be taken.
            bool exact = input.Length == 32 && input.All(b => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f');
            Assert.Equal(exact, DeviceInfo.IsIdentifierStored);
            // Holds for good and bad input alike: reading an identifier does not rewrite the file.
            Assert.Equal(input, File.ReadAllBytes(path));
            if (exact) Assert.Equal(Encoding.ASCII.GetString(input), id);
        });
    }

    // case, the text of the content file
    [Theory]
    [InlineData("a string of 8 MB", 8 << 20)]
    [InlineData("just over the limit", (1 << 20) + 1)]
    public void A_content_file_larger_than_1_MB_is_refused_before_it_is_read(string name, int size)
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        // The wrapping takes 12 characters, ten before the filler and two after, so the file is
        // exactly `size` bytes of ASCII. The smaller case is 1,048,577 bytes, one over the limit.
        var text = "{\"label\":\"" + new string('a', size - 12) + "\"}";
        File.WriteAllText(Path.Combine(content, "Big.json"), text);
        try
        {
            using var t = new TestHost(contentFolder: content);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(Resources.Load<Rich>("Big"));
            // The bound lies below the smaller file's size, so loading the whole file into memory
            // on this thread would break it.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, name);
            Assert.Contains("more than the 1048576 bytes", Assert.Single(t.Errors).Message);
        }
        finally { Directory.Delete(content, true); }
    }
}
