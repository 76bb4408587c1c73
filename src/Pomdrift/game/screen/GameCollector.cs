using System.Runtime;
using engine;
using voskador.core;

namespace pomdrift.game.screen;

/// <summary>
/// Keeps the garbage collector from pausing a game. Switched off, the collector runs in a no-collection region
/// with a fixed budget (a phase that lasts for ever cannot grow the heap without limit: past the budget the
/// runtime collects again by itself); when the runtime refuses the region, it falls back to the sustained
/// low-latency mode. Both directions may be asked any number of times; only a change does anything. Inside the
/// editor it is never touched. A host that stops switches it back on.
/// </summary>
public static class GameCollector
{
    public const string LOG = "Game";

    /// <summary>Bytes the run may allocate before the runtime ends the region on its own.</summary>
    public const long DEFAULT_BUDGET = 64L * 1024 * 1024;

    public enum Mode { On = 0, NoGCRegion = 1, LowLatency = 2 }

    private static Mode mode;
    private static GCLatencyMode latencyBefore = GCLatencyMode.Interactive;

    static GameCollector() => EngineHost.RegisterReset(Reset);

    /// <summary>How the collector is held off now; <see cref="Mode.On"/> when it runs normally.</summary>
    public static Mode Current => mode;

    public static bool IsOff => mode != Mode.On;

    /// <summary>Holds the collector off for a game; nothing when it already is, or inside the editor.</summary>
    public static void SwitchOff(long budget = DEFAULT_BUDGET)
    {
        if (mode != Mode.On || Application.IsEditor) return;
        latencyBefore = GCSettings.LatencyMode;
        bool started;
        try { started = latencyBefore != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(budget); }
        catch (ArgumentOutOfRangeException) { started = false; }
        catch (InvalidOperationException) { started = false; }
        if (started)
        {
            mode = Mode.NoGCRegion;
            if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, "Garbage collector off (" + (budget >> 20) + " MB)");
            return;
        }
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        mode = Mode.LowLatency;
        Vosklogger.Info(LOG, "Garbage collector held off (no region was granted: low latency)");
    }

    /// <summary>Lets the collector run again; nothing when it already does.</summary>
    public static void SwitchOn()
    {
        var was = mode;
        if (was == Mode.On) return;
        mode = Mode.On;
        if (was == Mode.NoGCRegion)
        {
            // The runtime ends the region by itself once the budget is spent; ending it again would throw.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
        }
        else GCSettings.LatencyMode = latencyBefore == GCLatencyMode.NoGCRegion ? GCLatencyMode.Interactive : latencyBefore;
        if (Vosklogger.IsDebug) Vosklogger.Debug(LOG, "Garbage collector on");
    }

    private static void Reset()
    {
        SwitchOn();
        latencyBefore = GCLatencyMode.Interactive;
    }
}
