using engine;
using voskador.core;

namespace voskador.modules.haptics;

/// <summary>
/// A vibration authored as data: a package preset, a sequence of custom pulses, or amplitude and sharpness
/// curves sampled at a fixed step. One play at a time: a new play stops the previous one.
/// </summary>
public class Haptic : ScriptableModel
{
    public enum Type { Preset = 0, Sequence = 1, Curve = 2 }

    public Type type = Type.Preset;
    public HapticProfile preset = HapticProfile.LightImpact;
    public List<CustomHapticProfile> sequence = new();
    public FloatCurve? amplitude;
    public FloatCurve? sharpness;
    public float curveDuration;
    public float curveDelta = 0.05f;

    [NonSerialized] private Task playTask = Task.CompletedTask;
    [NonSerialized] private CancellationTokenSource? cancellation;
    [NonSerialized] private CustomHapticProfile? curveProfile;

    public bool IsPlaying { get; private set; }

    public Task PlayTask => playTask;

    /// <summary>Plays <paramref name="repeat"/> + 1 passes; a negative count repeats until <see cref="Stop"/>.</summary>
    public void Play(int repeat)
    {
        if (Vosklogger.IsDebug) Vosklogger.Debug(Haptics.TAG, "Play Haptic " + Name);
        Stop();
        var source = new CancellationTokenSource();
        cancellation = source;
        IsPlaying = true;
        playTask = PlayTaskAsync(repeat, source);
        playTask.Forget();
    }

    /// <summary>Asks the current play to end; a pulse under way finishes its step.</summary>
    public void Stop()
    {
        cancellation?.Cancel();
        IsPlaying = false;
        playTask = Task.CompletedTask;
    }

    public void SetSequence(List<CustomHapticProfile> profiles)
    {
        sequence.Clear();
        if (profiles is not null) sequence.AddRange(profiles);
    }

    private async Task PlayTaskAsync(int repeat, CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            long remaining = repeat < 0 ? int.MaxValue : repeat;
            while (remaining >= 0 && !token.IsCancellationRequested)
            {
                switch (type)
                {
                    case Type.Preset:
                        Haptics.Play(preset);
                        await Wait.RealtimeSeconds(0.1f);
                        break;
                    case Type.Sequence:
                        for (int i = 0; i < sequence.Count; i++)
                        {
                            if (token.IsCancellationRequested) continue;
                            var pulse = sequence[i];
                            if (pulse is null) continue;
                            Haptics.Play(pulse);
                            await Wait.RealtimeSeconds(pulse.duration);
                        }
                        break;
                    case Type.Curve:
                        await CurvePass();
                        break;
                }
                await Wait.NextFrame();
                remaining--;
            }
        }
        finally
        {
            // An older play that ends after a newer one started must not end the newer one.
            if (ReferenceEquals(cancellation, source))
            {
                IsPlaying = false;
                cancellation = null;
            }
            source.Dispose();
        }
    }

    private async Task CurvePass()
    {
        curveProfile ??= new CustomHapticProfile();
        var profile = curveProfile;
        double start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < curveDuration)
        {
            float t = (float)(Time.RealtimeSinceStartup - start);
            profile.amplitude = amplitude?.RemapEvaluate(t, curveDuration) ?? 0f;
            profile.sharpness = sharpness?.RemapEvaluate(t, curveDuration) ?? 0f;
            profile.duration = curveDelta;
            Haptics.Play(profile);
            await Wait.RealtimeSeconds(curveDelta);
        }
    }
}
