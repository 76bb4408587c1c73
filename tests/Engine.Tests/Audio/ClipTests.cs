/*
 * Checks how WAV bytes become an AudioClip and how clips load from a content folder. Wav builds a
 * file in memory field by field, and both the decoding test and the table of malformed files draw
 * on it, so a mistake there shows up in either. Output of WavReader.Write16 serves as a second
 * source of good files. The last test writes real files to a temporary folder and loads them
 * through Resources under its own EngineHost.
 */
using System.Buffers.Binary;
using engine;

namespace engine.tests.Audio;

public class ClipTests
{
    /// <summary>A WAV file with any header values, so that broken ones can be made too.</summary>
    private static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, ReadOnlySpan<byte> data, ushort? blockAlign = null, bool dataFirst = false)
    {
        // A chunk is a four-byte tag, a four-byte length and then its body, so this one takes 8 +
        // 16 bytes and the offsets below count from the tag.
        var fmt = new byte[24];
        "fmt "u8.CopyTo(fmt);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(8), format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(10), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(12), rate);
        // Normally the bytes in one frame, as 2 channels of 16 bits give 4. The override makes a
        // header that contradicts itself, or gives 12-bit data a block of 2, where the division
        // would round down to 1.
        ushort align = blockAlign ?? (ushort)(channels * bits / 8);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(16), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(20), align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(22), bits);
        // Chunks start on even offsets, so odd data gets one zero byte after it: 3 bytes of data
        // make a chunk of 12. The length field still says 3, and the pad must not be read as a
        // sample.
        var chunk = new byte[8 + data.Length + (data.Length & 1)];
        "data"u8.CopyTo(chunk);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)data.Length);
        data.CopyTo(chunk.AsSpan(8));
        // An unknown chunk of odd length, padded, must be stepped over.
        byte[] extra = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        var body = dataFirst ? [.. extra, .. chunk, .. fmt] : (byte[])[.. extra, .. fmt, .. chunk];
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF length leaves out the tag and the length field itself, so it counts WAVE and
        // the chunks.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file.AsSpan(12));
        return file;
    }

    [Fact]
    public void SixteenBitStereoAndEightBitMonoDecode()
    {
        using var t = new TestHost();
        var pcm16 = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(pcm16, 16384);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(2), -32768);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(4), 0);
        BinaryPrimitives.WriteInt16LittleEndian(pcm16.AsSpan(6), 32767);
        var stereo = AudioClip.FromWav("stereo", Wav(1, 2, 22050, 16, pcm16));
        Assert.Equal((2, 22050, 2), (stereo.Channels, stereo.Frequency, stereo.Samples));
        // Samples are divided by 32768, so the lowest value reaches -1 exactly while the highest
        // stops just short of 1.
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767f / 32768f }, stereo.Data.ToArray());
        Assert.Equal(2f / 22050f, stereo.Length, 6);

        var mono = AudioClip.FromWav("mono", Wav(1, 1, 11025, 8, new byte[] { 0, 128, 192 }));
        Assert.Equal((1, 11025, 3), (mono.Channels, mono.Frequency, mono.Samples));
        // Eight-bit WAV data is unsigned with silence at 128, so 192 gives (192 - 128) / 128 =
        // 0.5.
        Assert.Equal(new[] { -1f, 0f, 0.5f }, mono.Data.ToArray());
        Assert.False(mono.IsFallback);
        Assert.Empty(t.Logs);
    }

    [Fact]
    public void OurOwnWriterRoundTrips()
    {
        using var t = new TestHost();
        var samples = new[] { 0f, 0.25f, -0.5f, 1f, -1f, 0.125f };
        var clip = AudioClip.FromWav("round", WavReader.Write16(samples, 2, 44100));
        Assert.Equal(3, clip.Samples);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Data[i], 3);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var two = new byte[] { 0, 0, 0, 0 };
        // The whole file is 60 bytes: 12 of header, 12 of the unknown chunk, 24 of format and 12
        // of data. Keeping 30 cuts it 6 bytes into the format chunk.
        var truncated = Wav(1, 1, 8000, 16, two);
        return new()
        {
            { "not a RIFF", "hello, not a sound file"u8.ToArray() },
            { "empty", Array.Empty<byte>() },
            { "header cut short", truncated[..30] },
            { "three channels", Wav(1, 3, 8000, 16, new byte[6]) },
            { "12 bits", Wav(1, 1, 8000, 12, two, blockAlign: 2) },
            { "compressed", Wav(2, 1, 8000, 16, two) },
            { "wrong block size", Wav(1, 2, 8000, 16, two, blockAlign: 3) },
            { "data before format", Wav(1, 1, 8000, 16, two, dataFirst: true) },
            { "no samples", Wav(1, 1, 8000, 16, ReadOnlySpan<byte>.Empty) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedFileGivesOneErrorLineAndASilentClip(string what, byte[] bytes)
    {
        using var t = new TestHost();
        var clip = AudioClip.FromWav(what, bytes);
        Assert.True(clip.IsFallback);
        Assert.Equal(AudioClip.FallbackSeconds, clip.Length, 3);
        Assert.All(clip.Data.ToArray(), v => Assert.Equal(0f, v));
        var error = Assert.Single(t.Logs);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains("malformed", error.Message);
    }

    [Fact]
    public void ClipsLoadFromContentByFileOrDescription()
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "audio"));
        File.WriteAllBytes(Path.Combine(content, "audio", "tick.wav"), WavReader.Write16(new[] { 0.5f, -0.5f }, 1, 8000));
        File.WriteAllText(Path.Combine(content, "audio", "tick.json"), """{ "file": "audio/tick.wav" }""");
        File.WriteAllText(Path.Combine(content, "audio", "beep.json"), """{ "synth": { "sampleRate": 8000, "layers": [ { "waveform": "Square", "frequency": 1000, "duration": 0.5 } ] } }""");
        File.WriteAllText(Path.Combine(content, "audio", "gone.json"), """{ "file": "audio/gone.wav" }""");
        File.WriteAllText(Path.Combine(content, "audio", "escape.json"), """{ "file": "../../etc/passwd" }""");
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentFolder = content, DataFolder = content, QuietLog = true });
        var logs = new List<LogEntry>();
        void Listen(LogEntry e) => logs.Add(e);
        Log.MessageLogged += Listen;
        try
        {
            var tick = Resources.Load<AudioClip>("audio/tick")!;
            Assert.Equal(2, tick.Samples);
            Assert.Equal("tick", tick.Name);
            var beep = Resources.Load<AudioClip>("audio/beep")!;
            Assert.Equal(8000, beep.Frequency);
            Assert.Equal(0.55f, beep.Length, 3); // the gate and the default release
            Assert.Empty(logs);

            Assert.True(Resources.Load<AudioClip>("audio/gone")!.IsFallback);
            // Relies on this being the first failed load; the next one is then read as entry 1.
            Assert.Contains("missing", Assert.Single(logs).Message);
            Assert.True(Resources.Load<AudioClip>("audio/escape")!.IsFallback);
            Assert.Contains("outside the content folder", logs[1].Message);
        }
        finally
        {
            Log.MessageLogged -= Listen;
            // The using declaration would dispose the host only after this block, so it is
            // disposed here, ahead of the folder it reads from. Dispose therefore has to bear a
            // second call.
            host.Dispose();
            Directory.Delete(content, recursive: true);
        }
    }
}
