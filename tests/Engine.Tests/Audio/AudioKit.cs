using System.Numerics;
using engine;

namespace engine.tests.Audio;

/// <summary>A device that renders each frame's share of the mix and keeps the last block, so tests can read levels.</summary>
internal sealed class CaptureDevice : IAudioDevice
{
    private double _pending;
    private readonly float[] _buffer;

    public CaptureDevice(int sampleRate = 8000)
    {
        SampleRate = sampleRate;
        _buffer = new float[sampleRate * 2];
    }

    public string Name => "capture";
    public int SampleRate { get; }
    public bool PlaysSound => true;
    public bool Start() => true;
    public int LastFrames { get; private set; }

    public void Process(AudioRenderer renderer, float unscaledDeltaTime)
    {
        _pending += unscaledDeltaTime * (double)SampleRate;
        int frames = (int)Math.Floor(_pending + 1e-3);
        _pending -= frames;
        LastFrames = frames;
        renderer.Render(_buffer.AsSpan(0, frames * 2));
    }

    /// <summary>The left and right values of the last frame rendered.</summary>
    public (float Left, float Right) Last => LastFrames == 0 ? (0f, 0f) : (_buffer[LastFrames * 2 - 2], _buffer[LastFrames * 2 - 1]);

    public void Dispose() { }
}

internal static class AudioKit
{
    /// <summary>A constant level: what comes out is the voice's gain times this value.</summary>
    public static AudioClip Constant(float seconds, float value = 1f, int frequency = 8000, string name = "dc")
    {
        var data = new float[(int)(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, frequency);
    }

    public static AudioSource Source(AudioClip? clip = null, string name = "src")
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    public static AudioListener Listener(Vector3 position, string name = "ears")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<AudioListener>();
    }

    /// <summary>A host whose audio renders into <paramref name="device"/>.</summary>
    public static TestHost WithCapture(out CaptureDevice device, float frameTime = 0.05f)
    {
        var t = new TestHost(frameTime);
        var d = new CaptureDevice();
        AudioSystem.DeviceFactory = _ => d;
        device = d;
        return t;
    }
}
