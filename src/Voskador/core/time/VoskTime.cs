using engine;

namespace voskador.core;

/// <summary>
/// Freezes the game through the time scale and puts back the scale that was in force. Blocks nest: each block
/// is paired with one unblock, and the scale comes back when the last block ends (a rewarded flow over the
/// pause screen, a revive offer over a frozen run).
/// </summary>
public static class VoskTime
{
    private const string TAG = "VOSKTIME";
    private static float blockedTimeScale = 1f;
    private static int blocks;

    static VoskTime() => EngineHost.RegisterReset(Reset);

    public static bool IsBlocked => blocks > 0;

    public static void BlockGame()
    {
        Vosklogger.Debug(TAG, "BLOCK GAME");
        // Only the first block saves the scale: a later one would save 0 and leave the game frozen.
        if (blocks++ > 0) return;
        blockedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    /// <summary>Ends one block; when none is left (or there was none), the stored scale is put back.</summary>
    public static void UnblockGame()
    {
        Vosklogger.Debug(TAG, "UNBLOCK GAME");
        if (blocks > 0 && --blocks > 0) return;
        Time.TimeScale = blockedTimeScale;
    }

    /// <summary>The engine's scale (0 while blocked); a value set while blocked takes effect at the unblock.</summary>
    public static float timeScale
    {
        get => Time.TimeScale;
        set
        {
            if (blocks > 0) blockedTimeScale = value;
            else Time.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame (0 while blocked).</summary>
    public static float DeltaTime => Time.DeltaTime;

    private static void Reset()
    {
        blockedTimeScale = 1f;
        blocks = 0;
    }
}

/// <summary>A one-shot timer in scaled game time; several runs may overlap.</summary>
public class StopWatch
{
    public event Action? onEnd;

    public async Task RunAsync(float time, Action? onEnd)
    {
        await Wait.Seconds(time);
        this.onEnd?.Invoke();
        onEnd?.Invoke();
    }

    public void Run(float time, Action? onEnd) => RunAsync(time, onEnd).Forget();
}

/// <summary>A pausable counter of unscaled time, running from its construction.</summary>
public class Chronometer
{
    private float lastTotalTime;
    private float time;
    private bool paused;

    private static float Now => (float)engine.Time.UnscaledTime;

    private void Refresh()
    {
        if (paused) return;
        float now = Now;
        time += now - lastTotalTime;
        lastTotalTime = now;
    }

    public void Start()
    {
        if (!paused) return;
        lastTotalTime = Now;
        paused = false;
    }

    public float Pause()
    {
        Refresh();
        paused = true;
        return time;
    }

    public void Reset()
    {
        time = 0f;
        lastTotalTime = Now;
    }

    public float Time
    {
        get
        {
            Refresh();
            return time;
        }
    }

    public bool IsPaused => paused;
}

/// <summary>Unix timestamps as date-times.</summary>
public static class DateTimeUtils
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime TimestampToDateTime(double seconds) => Epoch.AddSeconds(seconds);

    public static DateTime TimestampMillisecondsToDateTime(double milliseconds) => Epoch.AddMilliseconds(milliseconds);

    public static DateTime TimestampToLocalDateTime(double seconds) => TimestampToDateTime(seconds).ToLocalTime();

    public static DateTime TimestampMillisecondsToLocaDateTime(double milliseconds) => TimestampMillisecondsToDateTime(milliseconds).ToLocalTime();
}
