/*
 * Converts between PNG bytes and RGBA8 pixel rows, with file handling around the two in-memory
 * conversions. Saving runs Encode, which deflates the rows and wraps header, image data and end
 * marker in checksummed chunks, then puts the result in place through a temporary file. Loading
 * runs Decode, which walks the chunks first, collecting palette and compressed data, and inflates
 * rows only once the header limits have passed. Rows must be rebuilt from the top down, because a
 * row's filter may refer to the row above. LoadTexture turns the expected failures into a
 * placeholder, while direct callers of Decode get the exceptions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace engine;

/// <summary>
/// PNG files to and from RGBA8 pixels (rows from the top). Reads 8- and 16-bit grey, grey-alpha, RGB, RGBA
/// and palette images without interlacing; writes RGBA8.
/// </summary>
public static class Png
{
    [ProcessWide("a constant table")]
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The largest image side and pixel count the loader accepts.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Equals 67,108,864, so 8192 x 8192 just passes while 16384 x 16384 fails although both sides
    /// are within MaxSide. At four bytes a pixel the output stays at or below 268,435,456 bytes,
    /// which keeps Decode's int arithmetic from overflowing.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    // Deflate cannot expand data by more than about 1,032 times: image data shorter than that share of the
    // size its header claims cannot hold the image.
    private const long MaxInflation = 1032;

    /// <summary>Loads a PNG as a texture; a missing or bad file logs one error and gives a magenta texture.</summary>
    public static Texture LoadTexture(string path)
    {
        // The filter covers file access errors, an unusable path and what Decode throws for bad or
        // unsupported data; other exception types still reach the caller.
        try
        {
            var (w, h, rgba) = Decode(File.ReadAllBytes(path));
            return new Texture(w, h, rgba, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot load the image \"{path}\": {e.Message}; using a magenta placeholder");
            return ProceduralTextures.Missing();
        }
    }

    public static void Save(Texture texture, string path) => Save(texture.Width, texture.Height, texture.Pixels, path);

    /// <summary>Writes RGBA8 pixels (rows from the top) to a PNG file, through a temporary file.</summary>
    public static void Save(int width, int height, byte[] rgba, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        // Encoding and writing finish before the move, so a failure in either leaves a previous
        // file at the path as it was.
        File.WriteAllBytes(tmp, Encode(width, height, rgba));
        File.Move(tmp, path, overwrite: true);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("expected width × height × 4 bytes");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // Bit depth 8 and colour type 6 (RGBA), then zeros for compression method, filter method
        // and no interlacing, which are the values Decode checks for.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The inner using must close before raw is read: disposing the compressor flushes its
            // last block and the zlib trailer.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes are stored
                    // unchanged, so no previous row is needed here.
                    z.WriteByte(0);
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(ms, "IDAT", raw.ToArray());
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, with big-endian numbers. The type must be four ASCII
    /// characters, and the length counts the data alone.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length. The first result is fed into the
        // second call, so both spans count as one run, and the inversion comes once at the end.
        uint crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    [ProcessWide("a constant table, built on first use")]
    private static uint[]? _crcTable;

    /// <summary>
    /// Takes and returns the running value without inverting it, so calls can be chained; callers
    /// start from all ones and invert the final result.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        var table = _crcTable ??= BuildCrcTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps, one per bit. For n = 128, seven plain shifts bring c to 1 and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Decodes a PNG into RGBA8; throws <see cref="InvalidDataException"/> for a damaged or unsupported file.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, depth = 0, colorType = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool seenHeader = false, ended = false;
        while (pos + 8 <= file.Length && !ended)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // The 12 bytes are length, type and checksum. Widening to long stops a huge length
            // from wrapping past the test, and passing it guarantees the slices below and the
            // advance of pos stay within the file.
            if (len < 0 || pos + 12 + (long)len > file.Length) throw new InvalidDataException("truncated PNG chunk");
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            uint crc = Crc32(file.AsSpan(pos + 4, 4 + len), 0xFFFFFFFFu) ^ 0xFFFFFFFFu;
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len))) throw new InvalidDataException($"bad checksum in chunk {type}");
            switch (type)
            {
                case "IHDR":
                    if (len != 13) throw new InvalidDataException("bad PNG header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colorType = data[9];
                    if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("unknown PNG compression or filter method");
                    if (data[12] != 0) throw new NotSupportedException("interlaced PNG images are not supported");
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
                        throw new InvalidDataException($"bad PNG size {width} x {height}");
                    // 16-bit samples are accepted except with a palette, whose indices are read as
                    // single bytes.
                    if (depth != 8 && !(depth == 16 && colorType != 3)) throw new NotSupportedException($"PNG bit depth {depth} is not supported");
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"bad PNG colour type {colorType}");
                    seenHeader = true;
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // Image data may be split over several chunks at any byte, so the pieces are
                // joined and inflated as one stream.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + len;
        }
        if (!seenHeader) throw new InvalidDataException("PNG without header");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Bytes per pixel, also the distance to the left neighbour in Unfilter: 16-bit RGB gives 3
        // * 16 / 8 = 6.
        int bpp = channels * depth / 8;
        int stride = width * bpp;
        // Checked before anything of the image's size is allocated.
        if ((long)(stride + 1) * height > idat.Length * MaxInflation + 1024)
            throw new InvalidDataException($"PNG image data of {idat.Length} bytes is too short for {width} x {height} pixels");
        var cur = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            // A decompressing stream may return fewer bytes than asked, so ReadAtLeast keeps
            // reading until the row is full or the data ends.
            if (filter < 0 || z.ReadAtLeast(cur, cur.Length, throwOnEndOfStream: false) < cur.Length)
                throw new InvalidDataException("PNG image data ends early");
            Unfilter((byte)filter, cur, prev, bpp);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                int s = x * bpp;
                // 16-bit samples are big-endian, so the first byte is the high one and the low
                // byte is dropped: 0xABCD becomes 0xAB.
                byte Sample(int c) => depth == 8 ? cur[s + c] : cur[s + c * 2];
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = Sample(0); rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = Sample(0); rgba[o + 3] = Sample(1); break;
                    case 2: rgba[o] = Sample(0); rgba[o + 1] = Sample(1); rgba[o + 2] = Sample(2); rgba[o + 3] = 255; break;
                    case 6: rgba[o] = Sample(0); rgba[o + 1] = Sample(1); rgba[o + 2] = Sample(2); rgba[o + 3] = Sample(3); break;
                    case 3:
                        int i = cur[s];
                        // Tests the entry's last byte: with a 6-byte palette, index 1 ends at byte
                        // 5 and passes, index 2 would need byte 8 and throws.
                        if (palette is null || i * 3 + 2 >= palette.Length) throw new InvalidDataException("PNG palette index out of range");
                        rgba[o] = palette[i * 3]; rgba[o + 1] = palette[i * 3 + 1]; rgba[o + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
            (cur, prev) = (prev, cur);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Rebuilds a row in place by adding a prediction to each byte, wrapping modulo 256 (250 + 10
    /// gives 4). It must run left to right, since cur[i - bpp] has to be rebuilt already, and prev
    /// must hold the finished row above.
    /// </summary>
    private static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp]; break;
            case 2: for (int i = 0; i < n; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is taken as int, so it keeps its ninth bit before halving: 200 and 101
                // give 150.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper left is closest to a + b - c, ties
                    // going in that order. With a = 10, b = 20, c = 12, p is 18 and the distances
                    // are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"bad PNG filter {filter}");
        }
    }
}
