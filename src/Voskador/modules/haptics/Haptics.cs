using engine;
using engine.sdk;
using voskador.core;

namespace voskador.modules.haptics;

/// <summary>The vibration package's presets, by the package's own numbers.</summary>
public enum HapticProfile { LightImpact = 0, MediumImpact = 1, HeavyImpact = 2, Success = 3, Warning = 4, Failure = 5 }

/// <summary>One custom pulse: strength 0 to 100, sharpness, and length in seconds.</summary>
[Serializable]
public class CustomHapticProfile
{
    [NonSerialized] private CustomVibration? wrappedData;
    public float amplitude;
    public float sharpness;
    public float duration;

    public CustomHapticProfile() { }

    public CustomHapticProfile(float amplitude, float sharpness, float duration)
    {
        this.amplitude = amplitude;
        this.sharpness = sharpness;
        this.duration = duration;
    }

    /// <summary>The package record, made once and refilled for every play.</summary>
    public CustomVibration WrappedData
    {
        get
        {
            wrappedData ??= new CustomVibration();
            wrappedData.Duration = duration;
            wrappedData.Amplitude = amplitude;
            wrappedData.Sharpness = sharpness;
            return wrappedData;
        }
    }
}

/// <summary>The single door to the device-vibration package.</summary>
public static class Haptics
{
    public const string TAG = "HAPTICS";

    /// <summary>The package's global switch, kept by the package; while off nothing vibrates.</summary>
    public static bool HapticsOn
    {
        get => PlatformSdks.Vibration.Enabled;
        set => PlatformSdks.Vibration.Enabled = value;
    }

    public static void Play(HapticProfile profile)
    {
        if (Vosklogger.IsDebug) Vosklogger.Debug(TAG, "Play haptic profile " + ProfileName(profile));
        PlatformSdks.Vibration.PlayPreset((VibrationPreset)(int)profile);
    }

    public static void Play(CustomHapticProfile? profile)
    {
        if (profile is null || profile.amplitude == 0f) return;
        if (Vosklogger.IsDebug)
            Vosklogger.Debug(TAG, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Play custom haptic a:{0}, s:{1}, d:{2}",
                profile.amplitude, profile.sharpness, profile.duration));
        PlatformSdks.Vibration.PlayCustom(profile.WrappedData);
    }

    public static void EnableVibrationsInManifest() => PlatformSdks.Vibration.VibrateOnce();

    // Enum names without a per-call allocation on the frequent path.
    [ProcessWide("a constant table")]
    private static readonly string[] ProfileNames = Enum.GetNames<HapticProfile>();

    private static string ProfileName(HapticProfile p) => (int)p >= 0 && (int)p < ProfileNames.Length ? ProfileNames[(int)p] : ((int)p).ToString();
}
