using System.Numerics;

namespace engine.sdk;

/// <summary>The vibration package's presets, by their numbers.</summary>
public enum VibrationPreset { LightImpact = 0, MediumImpact = 1, HeavyImpact = 2, Success = 3, Warning = 4, Failure = 5 }

/// <summary>The package's custom-vibration record; callers keep one and refill it for each play.</summary>
public sealed class CustomVibration
{
    /// <summary>Strength, 0 to 100.</summary>
    public float Amplitude;
    /// <summary>Passed on unchanged.</summary>
    public float Sharpness;
    /// <summary>Seconds.</summary>
    public float Duration;
}

public enum VibrationKind { Preset, Custom, Default }

/// <summary>One accepted vibration.</summary>
public readonly record struct VibrationRecord(double RealTime, long Frame, VibrationKind Kind, VibrationPreset Preset, float Amplitude, float Sharpness, float Duration);

/// <summary>The device-vibration package: a persisted global switch, presets by number and custom pulses.</summary>
public interface IVibrationSdk
{
    /// <summary>The global switch, kept by the package itself; on by default. While off, nothing plays.</summary>
    bool Enabled { get; set; }

    void PlayPreset(VibrationPreset preset);

    void PlayCustom(CustomVibration vibration);

    /// <summary>One plain device vibration.</summary>
    void VibrateOnce();
}

/// <summary>
/// The desktop vibration package. Each accepted vibration is recorded in memory (a bounded list) and shown as a
/// brief pulse along the window's edges, its strength following the amplitude. Plays can come every frame, so
/// nothing here allocates or touches the disk per play.
/// </summary>
public sealed class VibrationStandIn : SdkStandIn, IVibrationSdk
{
    /// <summary>The package's own preference key (int 1 on, 0 off).</summary>
    public const string SwitchKey = "HAPTICS_PACKAGE_ON";
    public const int MaxRecords = 1024;

    // (amplitude 0..100, seconds) per pulse; the patterns run back to back.
    [ProcessWide("a constant table")]
    private static readonly (float Amplitude, float Duration)[][] Patterns =
    {
        new[] { (30f, 0.020f) },
        new[] { (60f, 0.030f) },
        new[] { (100f, 0.040f) },
        new[] { (50f, 0.030f), (0f, 0.060f), (90f, 0.040f) },
        new[] { (80f, 0.040f), (0f, 0.100f), (50f, 0.030f) },
        new[] { (70f, 0.040f), (0f, 0.050f), (70f, 0.040f), (0f, 0.050f), (100f, 0.050f) },
    };

    private readonly List<VibrationRecord> _records = new(64);
    private readonly EdgePulse _pulse = new();

    private bool _enabled;

    public VibrationStandIn(SdkMode? mode = null) : base("Vibration stand-in", mode, journalFileName: null)
    {
        _enabled = Preferences.GetInt(SwitchKey, 1) != 0;
    }

    public IReadOnlyList<VibrationRecord> Records => _records;

    /// <summary>The pulse pattern of a preset: (amplitude 0 to 100, seconds) steps.</summary>
    public static ReadOnlySpan<(float Amplitude, float Duration)> PatternOf(VibrationPreset preset) =>
        (int)preset >= 0 && (int)preset < Patterns.Length ? Patterns[(int)preset] : Patterns[0];

    public bool Enabled
    {
        get => _enabled;
        set
        {
            Record("SetEnabled", value ? "on" : "off");
            _enabled = value;
            Preferences.SetInt(SwitchKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public void ClearRecords() => _records.Clear();

    public void PlayPreset(VibrationPreset preset)
    {
        if (!Enabled) return;
        var pattern = PatternOf(preset);
        float total = 0f, peak = 0f;
        foreach (var (a, d) in pattern) { total += d; peak = Math.Max(peak, a); }
        Add(new VibrationRecord(Time.RealtimeSinceStartup, Time.FrameCount, VibrationKind.Preset, preset, peak, 0f, total));
        _pulse.Start(Patterns[Math.Clamp((int)preset, 0, Patterns.Length - 1)], Time.RealtimeSinceStartup);
        SdkOverlay.AddCue(_pulse);
    }

    public void PlayCustom(CustomVibration vibration)
    {
        if (!Enabled || vibration is null) return;
        float amplitude = Math.Clamp(vibration.Amplitude, 0f, 100f);
        float duration = Math.Max(0f, vibration.Duration);
        Add(new VibrationRecord(Time.RealtimeSinceStartup, Time.FrameCount, VibrationKind.Custom, default, amplitude, vibration.Sharpness, duration));
        _pulse.Start(amplitude, duration, Time.RealtimeSinceStartup);
        SdkOverlay.AddCue(_pulse);
    }

    public void VibrateOnce()
    {
        if (!Enabled) return;
        Add(new VibrationRecord(Time.RealtimeSinceStartup, Time.FrameCount, VibrationKind.Default, default, 100f, 0f, 0.4f));
        _pulse.Start(100f, 0.4f, Time.RealtimeSinceStartup);
        SdkOverlay.AddCue(_pulse);
    }

    private void Add(in VibrationRecord record)
    {
        if (_records.Count == MaxRecords) _records.RemoveAt(0);
        _records.Add(record);
    }

    public override void Dispose()
    {
        SdkOverlay.RemoveCue(_pulse);
        base.Dispose();
    }

    /// <summary>The window-edge cue: a frame whose opacity follows the current pulse's amplitude.</summary>
    private sealed class EdgePulse : ISdkCue
    {
        private static readonly Color Tint = new(1f, 0.55f, 0.15f, 1f);
        private (float Amplitude, float Duration)[]? _pattern;
        private float _amplitude, _duration;
        private double _start;

        // A pulse shorter than a frame would never be seen.
        private const float MinVisible = 0.08f;

        public void Start((float Amplitude, float Duration)[] pattern, double now) { _pattern = pattern; _start = now; }

        public void Start(float amplitude, float duration, double now) { _pattern = null; _amplitude = amplitude; _duration = duration; _start = now; }

        public bool Draw(DrawList2D list, Vector2 screen, double now)
        {
            float t = (float)(now - _start);
            float amplitude = 0f;
            bool alive;
            if (_pattern is { } pattern)
            {
                float at = 0f, total = 0f;
                foreach (var (a, d) in pattern) total += Math.Max(d, 0f);
                float stretch = total < MinVisible && total > 0 ? MinVisible / total : 1f;
                alive = t < total * stretch;
                foreach (var (a, d) in pattern)
                {
                    float len = Math.Max(d, 0f) * stretch;
                    if (t >= at && t < at + len) { amplitude = a; break; }
                    at += len;
                }
            }
            else
            {
                alive = t < Math.Max(_duration, MinVisible);
                amplitude = _amplitude;
            }
            if (!alive) return false;
            if (amplitude <= 0f) return true;
            float width = 4f + amplitude * 0.12f;
            var color = Tint.WithAlpha(0.25f + amplitude / 100f * 0.6f);
            list.Rect(Vector2.Zero, new Vector2(screen.X, width), color);
            list.Rect(new Vector2(0, screen.Y - width), screen, color);
            list.Rect(new Vector2(0, width), new Vector2(width, screen.Y - width), color);
            list.Rect(new Vector2(screen.X - width, width), new Vector2(screen.X, screen.Y - width), color);
            return true;
        }
    }
}
