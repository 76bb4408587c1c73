using System.Numerics;

namespace engine;

/// <summary>How a 3D source fades with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
    /// <summary>Full level up to the minimum distance, then minimum ÷ distance; silent beyond the maximum distance.</summary>
    Logarithmic,
}

/// <summary>
/// Plays a clip, and any number of one-shots beside it, into a mixer group. Playback follows unscaled time:
/// a time scale of 0 does not stop sound, only <see cref="Pause"/> does. Disabling the component stops it.
/// <see cref="Play"/> starts from the beginning, or from a time set while the source was not playing;
/// <see cref="IsPlaying"/> is true while the clip or a one-shot plays and the source is not paused.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private Voice _main = new();
    private List<Voice> _oneShots = new();
    private bool _paused;
    private bool _seekPending;
    internal int SystemIndex = -1;

    /// <summary>The clip <see cref="Play"/> plays. Assigning another clip stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.Halt();
            _main.Clip = value;
            _seekPending = false;
        }
    }

    /// <summary>When the clip ends it starts again. Can change while playing.</summary>
    public bool Loop
    {
        get => _main.Loop;
        set => _main.Loop = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate, 0 to 3 (1 is the clip's own speed; 2 is an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (!float.IsNaN(value)) _pitch = Math.Clamp(value, 0f, 3f); }
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the clip each time the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group the source plays into; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>0 is 2D (no distance or direction), 1 is fully 3D; in between blends the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { if (!float.IsNaN(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>-1 left to +1 right, for the 2D part of the sound.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set { if (!float.IsNaN(value)) _panStereo = Math.Clamp(value, -1f, 1f); }
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Linear;

    /// <summary>Within this distance of the listener the source is at full level.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { if (!float.IsNaN(value)) _minDistance = Math.Max(0f, value); }
    }

    /// <summary>At and beyond this distance the source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (!float.IsNaN(value)) _maxDistance = Math.Max(0f, value); }
    }

    /// <summary>True while the clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => !_paused && (_main.Active || _oneShots.Count > 0);

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a stop).</summary>
    public bool IsPaused => _paused;

    /// <summary>The clip's playback position in seconds; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => _clip is null ? 0f : (float)(_main.Position / _clip.Frequency);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            Seek(Math.Clamp(value, 0d, _clip.Length) * _clip.Frequency);
        }
    }

    /// <summary>The clip's playback position in sample frames; setting it seeks (clamped to the clip).</summary>
    public int TimeSamples
    {
        get => (int)_main.Position;
        set
        {
            if (_clip is null) return;
            Seek(Math.Clamp(value, 0, _clip.Samples));
        }
    }

    /// <summary>One-shots playing now.</summary>
    public int OneShotCount => _oneShots.Count;

    private void Seek(double frames)
    {
        // Seeking to the very end of a clip that is not playing would leave nothing to play.
        if (_clip is not null && frames >= _clip.Samples && !_main.Active) frames = Math.Max(0, _clip.Samples - 1);
        _main.Position = frames;
        if (!_main.Active || _paused) _seekPending = true;
    }

    /// <summary>Plays the clip from the start (or from a time set while not playing); a playing clip restarts.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        _paused = false;
        if (_clip is null) return;
        double from = _seekPending ? _main.Position : 0d;
        _seekPending = false;
        _main.Start(_clip, from, _main.Loop, 1f);
    }

    /// <summary>Plays a clip once beside the main clip, at the source's volume times <paramref name="volumeScale"/>; it shares the source's pause.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Log.Warning("Audio: PlayOneShot was given no clip", this); return; }
        if (!CanPlay()) return;
        if (clip.Samples == 0) return;
        var v = AudioSystem.RentVoice();
        v.Start(clip, 0d, false, float.IsNaN(volumeScale) ? 1f : Math.Max(0f, volumeScale));
        _oneShots.Add(v);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_main.Active || _oneShots.Count > 0) _paused = true;
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Stops the clip (its time goes back to 0) and drops the one-shots.</summary>
    public void Stop()
    {
        _main.Halt();
        _paused = false;
        _seekPending = false;
        ReleaseOneShots();
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Audio: '{(Object is null ? "?" : Object.Name)}' cannot play: the audio source is disabled", this);
        return false;
    }

    private void ReleaseOneShots()
    {
        for (int i = 0; i < _oneShots.Count; i++) AudioSystem.ReturnVoice(_oneShots[i]);
        _oneShots.Clear();
    }

    protected override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Unregister(this);
    }

    protected override void OnCloned(Component source)
    {
        // The copy plays on its own.
        var clip = _clip;
        bool loop = _main.Loop;
        _main = new Voice { Clip = clip, Loop = loop };
        _oneShots = new List<Voice>();
        _paused = _seekPending = false;
        SystemIndex = -1;
    }

    // ---------------------------------------------------------------- called by the audio system each frame

    internal bool HasVoices => _main.Active || _oneShots.Count > 0;

    internal void UpdateGains(int outputRate, float master, AudioListener? listener)
    {
        float gain = Mute ? 0f : _volume * master;
        if (gain > 0f && OutputGroup is not null) gain *= OutputGroup.ChainGain;
        float pan = _panStereo;
        if (_spatialBlend > 0f && listener is not null)
        {
            var lt = listener.Transform;
            Vector3 offset = Transform.Position - lt.Position;
            float distance = offset.Length();
            float attenuation = Attenuation(distance);
            float pan3d = 0f;
            if (distance > 1e-6f) pan3d = Math.Clamp(lt.InverseTransformDirection(offset).X / distance, -1f, 1f);
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            pan += (pan3d - pan) * _spatialBlend;
        }
        float left = gain * Math.Min(1f, 1f - pan), right = gain * Math.Min(1f, 1f + pan);
        Apply(_main, left, right, outputRate);
        for (int i = 0; i < _oneShots.Count; i++) Apply(_oneShots[i], left, right, outputRate);
    }

    private void Apply(Voice v, float left, float right, int outputRate)
    {
        if (!v.Active || v.Clip is null) return;
        v.SetGains(left * v.VolumeScale, right * v.VolumeScale);
        v.Step = _paused ? 0d : _pitch * v.Clip.Frequency / (double)outputRate;
    }

    /// <summary>The distance factor of the 3D part, in [0, 1].</summary>
    public float Attenuation(float distance)
    {
        float min = _minDistance, max = Math.Max(_maxDistance, _minDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        return RolloffMode == AudioRolloffMode.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    internal void Mix(Span<float> stereo)
    {
        if (_paused) return;
        _main.Mix(stereo);
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Mix(stereo);
    }

    internal void Skip(int frames)
    {
        if (_paused) return;
        _main.Skip(frames);
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Skip(frames);
    }

    /// <summary>Returns finished one-shots to the pool.</summary>
    internal void Collect()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Active) continue;
            AudioSystem.ReturnVoice(_oneShots[i]);
            _oneShots.RemoveAt(i);
        }
        if (!_main.Active && !_seekPending) _main.Position = 0d;
        if (_paused && !_main.Active && _oneShots.Count == 0) _paused = false;
    }
}
