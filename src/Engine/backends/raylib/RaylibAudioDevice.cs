using Raylib_cs;

namespace engine;

/// <summary>
/// The sound card through raylib: one float stereo stream fed by our own mixer. Raylib's own sounds are never used,
/// so that what plays is the same mix the silent device keeps time for.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly float[] _buffer;
    private AudioStream _stream;
    private bool _open;
    private bool _streamLoaded;

    /// <param name="bufferFrames">Frames per stream buffer; raylib keeps two, so the delay is about twice this.</param>
    public RaylibAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate, int bufferFrames = 1536)
    {
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
        _buffer = new float[bufferFrames * 2];
    }

    public string Name => "raylib";
    public int SampleRate { get; }
    public int BufferFrames { get; }
    public bool PlaysSound => _open;

    public bool Start()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        _open = true;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Dispose();
            return false;
        }
        _streamLoaded = true;
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    public void Process(AudioRenderer renderer, float unscaledDeltaTime)
    {
        if (!_streamLoaded) return;
        // Refill every buffer the stream has finished with; a long frame can leave both empty.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            renderer.Render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_streamLoaded)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (_open)
        {
            Raylib.CloseAudioDevice();
            _open = false;
        }
    }
}
