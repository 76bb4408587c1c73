namespace engine;

/// <summary>
/// Runs the sources and the device. It starts on first use (the first enabled source or listener) inside the
/// running host: a window backend gets the sound card (or, when there is none, one "no audio device" line and the
/// silent device); the headless backend gets the silent device. Every frame, in the late phase after the
/// components' late callbacks, the sources' gains are worked out (volume, mute, mixer chain, distance and pan
/// from the listener) and the device takes its share of the mix. Sound follows unscaled time.
/// </summary>
public static class AudioSystem
{
    public const int DefaultSampleRate = 48000;

    internal static readonly List<AudioSource> Sources = new();
    private static readonly List<AudioListener> Listeners = new();
    private static readonly Stack<Voice> VoicePool = new();
    private static bool _manyListenersWarned;
    [ProcessWide("the one software mixer of the process; it holds no sources of its own")]
    private static readonly AudioRenderer Renderer = new();
    private static IAudioDevice? _device;
    private static IDisposable? _hook;
    private static EngineHost? _host;
    private static float _volume = 1f;

    static AudioSystem() => EngineHost.RegisterReset(Reset);

    /// <summary>Makes the device when the system starts; null chooses by the backend. Set it before the first source plays.</summary>
    public static Func<EngineHost, IAudioDevice>? DeviceFactory { get; set; }

    /// <summary>The device in use, or none before the first use.</summary>
    public static IAudioDevice? Device => _device;

    /// <summary>The mixer of all sources, as the device sees it.</summary>
    public static AudioRenderer Mix => Renderer;

    /// <summary>The level of everything, 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Holds every source where it is (the device plays silence meanwhile).</summary>
    public static bool Paused { get; set; }

    /// <summary>The listener heard now, or none.</summary>
    public static AudioListener? ActiveListener => Listeners.Count == 0 ? null : Listeners[^1];

    /// <summary>Enabled sources.</summary>
    public static int SourceCount => Sources.Count;

    /// <summary>Enabled sources with a clip or a one-shot playing (paused ones included).</summary>
    public static int PlayingSourceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Sources.Count; i++) if (Sources[i].HasVoices) n++;
            return n;
        }
    }

    /// <summary>Starts the system in the running host when it has not started there yet.</summary>
    public static void EnsureStarted()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, _host) && _device is not null) return;
        _host = host;
        _device = CreateDevice(host);
        _hook = host.AddHook(FramePhase.Late, Update, FrameOrder.Audio, "audio");
    }

    private static IAudioDevice CreateDevice(EngineHost host)
    {
        IAudioDevice? device = null;
        try
        {
            device = DeviceFactory is not null ? DeviceFactory(host) : host.Backend.HasWindow ? new RaylibAudioDevice() : null;
            if (device is not null && !device.Start())
            {
                device.Dispose();
                device = null;
                Log.Info("no audio device");
            }
        }
        catch (Exception e)
        {
            // A missing native library or driver must not take the game down.
            Log.Exception(e);
            Log.Info("no audio device");
            device = null;
        }
        return device ?? new SilentAudioDevice();
    }

    private static void Update()
    {
        var device = _device;
        if (device is null) return;
        float dt = Time.UnscaledDeltaTime;
        var listener = ActiveListener;
        // Checked as the frame mixes, not as a listener enables: a scene that hands the ear over from one
        // listener to the next within a frame has one listener when it is heard.
        if (Listeners.Count > 1 && !_manyListenersWarned)
        {
            _manyListenersWarned = true;
            Log.Warning($"Audio: more than one audio listener is enabled; '{listener!.Name}' is heard, not '{Listeners[^2].Name}'", listener);
        }
        else if (Listeners.Count <= 1) _manyListenersWarned = false;
        int rate = device.SampleRate;
        float master = _volume;
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (s.HasVoices) s.UpdateGains(rate, master, listener);
        }
        try { device.Process(Renderer, dt); }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Warning($"Audio: the device '{device.Name}' failed; sounds are silent from now on");
            device.Dispose();
            _device = new SilentAudioDevice(rate);
        }
        for (int i = 0; i < Sources.Count; i++) Sources[i].Collect();
    }

    internal static void Register(AudioSource source)
    {
        EnsureStarted();
        if (source.SystemIndex >= 0) return;
        source.SystemIndex = Sources.Count;
        Sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int i = source.SystemIndex;
        if (i < 0 || i >= Sources.Count || !ReferenceEquals(Sources[i], source)) return;
        int last = Sources.Count - 1;
        if (i != last)
        {
            Sources[i] = Sources[last];
            Sources[i].SystemIndex = i;
        }
        Sources.RemoveAt(last);
        source.SystemIndex = -1;
    }

    internal static void AddListener(AudioListener listener)
    {
        EnsureStarted();
        if (Listeners.Contains(listener)) return;
        Listeners.Add(listener);
    }

    internal static void RemoveListener(AudioListener listener) => Listeners.Remove(listener);

    internal static Voice RentVoice() => VoicePool.Count > 0 ? VoicePool.Pop() : new Voice();

    internal static void ReturnVoice(Voice v)
    {
        v.Halt();
        v.Clip = null;
        VoicePool.Push(v);
    }

    private static void Reset()
    {
        try { _device?.Dispose(); }
        catch (Exception e) { Log.Exception(e); }
        _device = null;
        _hook?.Dispose();
        _hook = null;
        _host = null;
        foreach (var s in Sources) s.SystemIndex = -1;
        Sources.Clear();
        Listeners.Clear();
        _manyListenersWarned = false;
        VoicePool.Clear();
        DeviceFactory = null;
        _volume = 1f;
        Paused = false;
    }
}
