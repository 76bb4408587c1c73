using System.Runtime;
using engine;
using voskador.core;

namespace pomdrift.game.screen;

/// <summary>
/// Keeps the garbage collector from pausing a game. Switched off, it runs in the sustained low-latency mode: no
/// blocking full collection while a game is played (a run allocates nothing after its warm-up, so none is due).
/// A no-collection region is not used: the runtime opens one with a blocking full collection, which would land at
/// every game's start. Both directions may be asked any number of times; only a change does anything. Inside the
/// editor it is never touched. A host that stops switches it back on.
/// </summary>
public static class GameCollector
{
    public const string LOG = "Game";

    public enum Mode { On = 0, LowLatency = 2 }

    private static Mode mode;
    private static GCLatencyMode latencyBefore = GCLatencyMode.Interactive;

    static GameCollector() => EngineHost.RegisterReset(Reset);

    /// <summary>How the collector is held off now; <see cref="Mode.On"/> when it runs normally.</summary>
    public static Mode Current => mode;

    public static bool IsOff => mode != Mode.On;

    /// <summary>Holds the collector off for a game; nothing when it already is, or inside the editor.</summary>
    public static void SwitchOff()
    {
        if (mode != Mode.On || Application.IsEditor) return;
        latencyBefore = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        mode = Mode.LowLatency;
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, "Garbage collector off (low latency)");
    }

    /// <summary>Lets the collector run again; nothing when it already does.</summary>
    public static void SwitchOn()
    {
        if (mode == Mode.On) return;
        mode = Mode.On;
        GCSettings.LatencyMode = latencyBefore is GCLatencyMode.NoGCRegion or GCLatencyMode.SustainedLowLatency ? GCLatencyMode.Interactive : latencyBefore;
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, "Garbage collector on");
    }

    private static void Reset()
    {
        SwitchOn();
        latencyBefore = GCLatencyMode.Interactive;
    }
}
