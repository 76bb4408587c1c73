using System.Collections;
using engine;

namespace voskador.core;

/// <summary>Yielded by a routine: resume once this many seconds of scaled game time have passed.</summary>
public sealed class ScaledSecondsWait
{
    public readonly float seconds;
    public ScaledSecondsWait(float seconds) { this.seconds = seconds; }
}

/// <summary>Yielded by a routine: resume once this many seconds of unscaled time have passed (runs on while the game is blocked).</summary>
public sealed class RealSecondsWait
{
    public readonly float seconds;
    public RealSecondsWait(float seconds) { this.seconds = seconds; }
}

/// <summary>A frame-driven routine owned by a host component; yield null for one frame, a wait object, or a nested routine.</summary>
public sealed class Routine
{
    internal readonly Component Host;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal double ScaledDue = double.NaN;
    internal double UnscaledDue = double.NaN;
    internal long LastStepFrame;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Frames.Push(body);
    }

    /// <summary>True until the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Host-owned routines. A routine takes its first step inside <see cref="Start"/>, then one step per frame in the
/// update phase; it ends without finishing when it is stopped or its host is destroyed or its object goes inactive.
/// </summary>
public static class Routines
{
    private static readonly List<Routine> Running = new();
    private static EngineHost? hookedHost;
    private static IDisposable? hook;

    static Routines() => EngineHost.RegisterReset(Reset);

    /// <summary>Number of routines still running (any host).</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var r in Running) if (r.IsRunning) n++;
            return n;
        }
    }

    public static Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(host, body) { LastStepFrame = Time.FrameCount };
        if (!IsHostLive(host))
        {
            Vosklogger.Warn("a routine cannot start on the inactive or destroyed " + host);
            r.IsRunning = false;
            return r;
        }
        EnsureHooked();
        Running.Add(r);
        Advance(r);
        return r;
    }

    public static void Stop(Routine? routine)
    {
        // Only marked: the frame's walk drops stopped routines, so a stop from inside a routine keeps the walk intact.
        if (routine is not null) routine.IsRunning = false;
    }

    /// <summary>Stops every routine of the host.</summary>
    public static void StopAll(Component host)
    {
        foreach (var r in Running)
            if (ReferenceEquals(r.Host, host)) r.IsRunning = false;
    }

    private static bool IsHostLive(Component host) => host.IsAlive && host.Object.ActiveInHierarchy;

    private static void EnsureHooked()
    {
        var host = EngineHost.Require;
        if (ReferenceEquals(host, hookedHost)) return;
        hookedHost = host;
        hook = host.AddHook(FramePhase.Update, StepAll, FrameOrder.Routines, "Routines");
    }

    private static void StepAll()
    {
        long frame = Time.FrameCount;
        // Routines started during this walk took their first step already and wait for the next frame.
        int n = Running.Count;
        for (int i = 0; i < n && i < Running.Count; i++)
        {
            var r = Running[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (!IsHostLive(r.Host)) { Finish(r); continue; }
            if (!double.IsNaN(r.ScaledDue))
            {
                if (Time.ScaledTime < r.ScaledDue - 1e-9) continue;
                r.ScaledDue = double.NaN;
            }
            if (!double.IsNaN(r.UnscaledDue))
            {
                if (Time.UnscaledTime < r.UnscaledDue - 1e-9) continue;
                r.UnscaledDue = double.NaN;
            }
            r.LastStepFrame = frame;
            Advance(r);
        }
        for (int i = Running.Count - 1; i >= 0; i--)
            if (!Running[i].IsRunning) Running.RemoveAt(i);
    }

    private static void Finish(Routine r) => r.IsRunning = false;

    // Runs the routine until it yields something that waits, or ends.
    private static void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.Host);
                Finish(r);
                return;
            }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { Finish(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case ScaledSecondsWait w:
                    r.ScaledDue = Time.ScaledTime + w.seconds;
                    return;
                case RealSecondsWait w:
                    r.UnscaledDue = Time.UnscaledTime + w.seconds;
                    return;
                default:
                    return;
            }
        }
    }

    private static void Reset()
    {
        foreach (var r in Running) r.IsRunning = false;
        Running.Clear();
        hook?.Dispose();
        hook = null;
        hookedHost = null;
    }
}
