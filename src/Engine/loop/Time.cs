namespace engine;

/// <summary>
/// The frame clocks. Scaled time stands still at a time scale of 0, and so do physics steps;
/// unscaled and real time always run. Inside a physics step the delta is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, in scaled seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame, or of the physics step while one runs.</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, whatever phase is running.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static double ScaledTime { get; internal set; }

    /// <summary>Scaled seconds since the host started, as a float.</summary>
    public static float TimeSinceStart => (float)ScaledTime;

    /// <summary>Unscaled seconds since the host started (advances per frame).</summary>
    public static double UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the host started; read from the backend's clock at each call.</summary>
    public static double RealtimeSinceStartup => EngineHost.Current?.RealTimeNow() ?? 0d;

    /// <summary>Scaled time of the physics simulation.</summary>
    public static double PhysicsTime { get; internal set; }

    public static long FrameCount { get; internal set; }

    public static long PhysicsStepCount { get; internal set; }

    public static bool InPhysicsStep { get; internal set; }

    /// <summary>The longest frame the scaled clock accepts; a longer hitch is cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame runs; the rest of a long frame is dropped.</summary>
    public static int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of scaled time; 0 freezes scaled delays, tweens in scaled time and physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a non-negative number");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = 0f;
        ScaledTime = UnscaledTime = PhysicsTime = 0d;
        FrameCount = PhysicsStepCount = 0;
        InPhysicsStep = false;
        MaximumDeltaTime = 1f / 3f;
        MaxPhysicsStepsPerFrame = 8;
    }
}
