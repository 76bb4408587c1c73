namespace engine;

/// <summary>
/// Where the mix goes. Once per frame the audio system calls <see cref="Process"/>; the device either asks the
/// renderer for samples (and plays them) or, when it plays nothing, only lets the sources' time run on.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Output frames per second (the mix is stereo).</summary>
    int SampleRate { get; }

    /// <summary>False when the device plays nothing and only keeps time.</summary>
    bool PlaysSound { get; }

    /// <summary>Opens the device; false when it cannot be used.</summary>
    bool Start();

    /// <summary>Takes what the device needs this frame: renders through <see cref="AudioRenderer.Render"/> or advances through <see cref="AudioRenderer.Skip"/>.</summary>
    void Process(AudioRenderer renderer, float unscaledDeltaTime);
}

/// <summary>
/// The software mixer over every playing source. Rendering adds each voice into the buffer with its gains and moves
/// the voices on; skipping moves them on by the same rules without producing samples.
/// </summary>
public sealed class AudioRenderer
{
    internal AudioRenderer() { }

    /// <summary>Output frames rendered or skipped since the audio system started.</summary>
    public long FramesProcessed { get; private set; }

    /// <summary>Fills an interleaved stereo buffer with the mix (it is cleared first).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        FramesProcessed += stereo.Length / 2;
        if (AudioSystem.Paused) return;
        var sources = AudioSystem.Sources;
        for (int i = 0; i < sources.Count; i++) sources[i].Mix(stereo);
        float limit = 1f;
        for (int i = 0; i < stereo.Length; i++)
        {
            // A hard clip keeps an overloaded mix from wrapping around in the device.
            float v = stereo[i];
            stereo[i] = v > limit ? limit : v < -limit ? -limit : v;
        }
    }

    /// <summary>Moves every voice on by a number of output frames without producing samples.</summary>
    public void Skip(int frames)
    {
        if (frames <= 0) return;
        FramesProcessed += frames;
        if (AudioSystem.Paused) return;
        var sources = AudioSystem.Sources;
        for (int i = 0; i < sources.Count; i++) sources[i].Skip(frames);
    }
}

/// <summary>Plays nothing and keeps time: each frame the sources move on by the frame's unscaled seconds.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private double _pending;

    public SilentAudioDevice(int sampleRate = AudioSystem.DefaultSampleRate) => SampleRate = sampleRate;

    public string Name => "silent";
    public int SampleRate { get; }
    public bool PlaysSound => false;
    public bool Start() => true;

    public void Process(AudioRenderer renderer, float unscaledDeltaTime)
    {
        _pending += unscaledDeltaTime * (double)SampleRate;
        // The tolerance keeps float frame times such as 1/60 s at a whole number of frames.
        int frames = (int)Math.Floor(_pending + 1e-3);
        _pending -= frames;
        renderer.Skip(frames);
    }

    public void Dispose() { }
}
