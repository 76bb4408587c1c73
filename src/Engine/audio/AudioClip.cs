namespace engine;

/// <summary>
/// Sample data in memory: interleaved floats, mono or stereo, at the clip's own rate.
/// As designer data a clip names a WAV file under the content folder (<see cref="file"/>) or holds a
/// <see cref="SynthDescription"/> (<see cref="synth"/>); either is turned into samples when the clip is loaded.
/// A file that is missing or cannot be read gives one error line and a short silent clip in its place.
/// </summary>
public sealed class AudioClip : DataAsset
{
    /// <summary>The fallback's length in seconds.</summary>
    public const float FallbackSeconds = 0.1f;

    /// <summary>The largest sound file read (16 MB, over a minute and a half of 16-bit stereo at 44.1 kHz).</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>A WAV file, relative to the content folder.</summary>
    public string file = "";

    /// <summary>A sound rendered by the synthesiser, used when <see cref="file"/> is empty.</summary>
    public SynthDescription? synth;

    private float[] _data = Array.Empty<float>();
    private int _channels = 1;
    private int _frequency = 44100;

    /// <summary>1 or 2.</summary>
    public int Channels => _channels;

    /// <summary>Sample frames per second.</summary>
    public int Frequency => _frequency;

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Samples => _data.Length / _channels;

    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)_frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>True when this clip is the silent stand-in for a file that could not be read.</summary>
    public bool IsFallback { get; private set; }

    internal float[] RawData => _data;

    protected override void OnEnable() => Build();

    private void Build()
    {
        if (!string.IsNullOrWhiteSpace(file))
        {
            var path = Resources.ContentPath(file);
            if (path is null) Fallback($"the sound file '{file}' is outside the content folder");
            else LoadFile(path, file);
        }
        else if (synth is not null)
        {
            _data = Synthesizer.Render(synth, Name, out _channels, out _frequency);
            IsFallback = false;
        }
    }

    private void LoadFile(string path, string shown)
    {
        if (!File.Exists(path)) { Fallback($"the sound file '{shown}' is missing"); return; }
        byte[] bytes;
        try
        {
            // Decoded, a file costs twice its size again as samples: the size bounds what a load may take.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) { Fallback($"the sound file '{shown}' is {length} bytes long, more than the {MaxFileBytes} a sound may have"); return; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fallback($"the sound file '{shown}' could not be read: {e.Message}"); return; }
        Decode(bytes, shown);
    }

    private void Decode(ReadOnlySpan<byte> bytes, string shown)
    {
        try
        {
            _data = WavReader.Read(bytes, out _channels, out _frequency);
            IsFallback = false;
        }
        catch (InvalidDataException e) { Fallback($"the sound file '{shown}' is malformed: {e.Message}"); }
    }

    private void Fallback(string reason)
    {
        Log.Error($"Audio: {reason}; a silent clip stands in");
        _channels = 1;
        _frequency = 44100;
        _data = new float[(int)(FallbackSeconds * _frequency)];
        IsFallback = true;
    }

    /// <summary>A clip over interleaved samples (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not 1 and not 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(interleaved));
        var clip = Create<AudioClip>(name);
        clip._data = interleaved;
        clip._channels = channels;
        clip._frequency = frequency;
        return clip;
    }

    /// <summary>Silence of the given length.</summary>
    public static AudioClip Silent(string name, float seconds = FallbackSeconds, int frequency = 44100) =>
        Create(name, new float[Math.Max(0, (int)(seconds * frequency))], 1, frequency);

    /// <summary>Renders a description now.</summary>
    public static AudioClip Synthesize(SynthDescription description, string name = "synth")
    {
        var clip = new AudioClip { Name = name, synth = description };
        clip.RunEnable();
        return clip;
    }

    /// <summary>Decodes WAV bytes; malformed data gives one error line and the silent fallback.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        var clip = Create<AudioClip>(name);
        clip.Decode(bytes, name);
        return clip;
    }

    /// <summary>Reads a WAV file from a path; a missing or malformed file gives one error line and the silent fallback.</summary>
    public static AudioClip LoadWav(string path, string? name = null)
    {
        var clip = Create<AudioClip>(name ?? Path.GetFileNameWithoutExtension(path));
        clip.LoadFile(path, path);
        return clip;
    }

    /// <summary>Copies frames from <paramref name="offsetFrames"/> into <paramref name="destination"/> (interleaved); returns the frames copied.</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        if (offsetFrames < 0 || offsetFrames > Samples) throw new ArgumentOutOfRangeException(nameof(offsetFrames));
        int values = Math.Min(destination.Length / _channels * _channels, _data.Length - offsetFrames * _channels);
        _data.AsSpan(offsetFrames * _channels, values).CopyTo(destination);
        return values / _channels;
    }
}
