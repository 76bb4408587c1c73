/*
 * Turns a WAVE file held in memory into interleaved float samples, and writes such samples back
 * out as a 16-bit file. Read walks the chunks from byte 12, takes the layout from the format chunk
 * and, at the first data chunk, runs Validate and then Decode; whatever follows that chunk is not
 * looked at. Decode makes no checks of its own, so Validate has to come first. Write16 builds its
 * header directly and does not pass through Validate. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace engine;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo, any rate.
/// A data chunk longer than the file is cut to the frames present (some recorders never fix the size up).
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes to interleaved floats in [-1, 1]; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static float[] Read(ReadOnlySpan<byte> file, out int channels, out int frequency)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, bits = 0, blockAlign = 0;
        channels = 0;
        frequency = 0;
        // Needs a whole 8-byte chunk header, so a few stray bytes at the end are ignored, and the
        // bytes available after the header are never negative.
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = file.Length - body;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || available < 16) throw new InvalidDataException("the format chunk is too short");
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // A rate above int.MaxValue is capped instead of turning negative; Validate then
                // rejects it.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40 || available < 40) throw new InvalidDataException("the extensible format chunk is too short");
                    // The extensible form keeps its real encoding in the first two bytes of the
                    // sub-format field, so the later steps see that code and not 0xFFFE.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                Validate(format, channels, frequency, bits, blockAlign);
                // With 16-bit stereo (4 bytes a frame), a chunk that claims 1000 bytes but has 403
                // left gives 100 frames: 400 bytes are decoded into 200 samples and the odd 3
                // dropped.
                int length = (int)Math.Min(size, (uint)available);
                int frames = length / blockAlign;
                if (frames == 0) throw new InvalidDataException("no sample data");
                return Decode(file.Slice(body, frames * blockAlign), format, bits, frames * channels);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            // The sum is a long because a 32-bit size could overflow an int. A chunk that runs
            // past the end stops the walk, and the throw below reports what was missing.
            if (next > file.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static void Validate(ushort format, int channels, int frequency, ushort bits, ushort blockAlign)
    {
        if (format != FormatPcm && format != FormatFloat) throw new InvalidDataException($"unsupported encoding {format} (only PCM and float)");
        if (channels is < 1 or > 2) throw new InvalidDataException($"unsupported channel count {channels}");
        if (frequency is < 1 or > 768000) throw new InvalidDataException($"unsupported sample rate {frequency}");
        bool ok = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!ok) throw new InvalidDataException($"unsupported sample size {bits} bits");
        // Also keeps the division in Read from being by zero: with the checks above passed, the
        // block size is at least 1. For 24-bit stereo it must be 2 * 24 / 8 = 6.
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
    }

    /// <summary>
    /// The count is in samples, not frames, and data must hold that many whole samples. Integers
    /// are divided by half their range, so 16-bit -32768 gives -1 and 32767 just under 1.
    /// </summary>
    private static float[] Decode(ReadOnlySpan<byte> data, ushort format, int bits, int count)
    {
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float v;
            switch (bits)
            {
                // 8-bit samples are unsigned around 128: 0 gives -1 and 128 gives silence.
                case 8: v = (data[i] - 128) / 128f; break;
                case 16: v = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f; break;
                case 24:
                {
                    int o = i * 3;
                    // The signed cast on the top byte carries the sign into the int: bytes 00 00
                    // 80 give -8388608, hence -1, where an unsigned byte would give +1.
                    int s = data[o] | data[o + 1] << 8 | (sbyte)data[o + 2] << 16;
                    v = s / 8388608f;
                    break;
                }
                default:
                    if (format == FormatFloat)
                    {
                        v = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                        // NaN would pass through Clamp, so non-finite values become silence first.
                        v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                    }
                    else v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(i * 4, 4)) / 2147483648f;
                    break;
            }
            samples[i] = v;
        }
        return samples;
    }

    private static bool Tag(ReadOnlySpan<byte> s, int at, string tag) =>
        at + 4 <= s.Length && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    /// <summary>Encodes 16-bit PCM (used to write fixtures and exports).</summary>
    public static byte[] Write16(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        int dataBytes = interleaved.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short. Read divides by 32768, so a full-scale
            // sample comes back slightly below 1.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
