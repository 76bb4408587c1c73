/*
 * Turns waits on frames, clocks, conditions and physics steps into tasks. Add files an entry in
 * one of two lists, and RunFrame or RunPhysicsStep takes the due entries out of its list before
 * completing them, so that a continuation can add waits without disturbing the loop. The lists
 * have no lock, so a cancellation raised off the main thread is posted to the host's context when
 * there is one.
 */
namespace engine;

internal enum WaitKind : byte { Frames, Scaled, Unscaled, Realtime, PhysicsStep, Condition }

/// <summary>Frame-driven waits, completed by the loop. Each wait is checked once per frame in the task phase.</summary>
internal sealed class FrameScheduler
{
    private sealed class Entry
    {
        public WaitKind Kind;
        public long TargetFrame;
        /// <summary>
        /// Compared with the scaled, unscaled or real clock given to RunFrame, as Kind selects;
        /// other kinds ignore it.
        /// </summary>
        public double Due;
        public Func<bool>? Condition;
        /// <summary>
        /// The condition result that ends the wait: true waits until it holds, false waits while it
        /// holds.
        /// </summary>
        public bool Until;
        public TaskCompletionSource Source = null!;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Entry> _frameWaits = new();
    private readonly List<Entry> _physicsWaits = new();
    private readonly List<Entry> _due = new();
    private readonly List<Entry> _physicsDue = new();

    public int PendingCount => _frameWaits.Count + _physicsWaits.Count;

    public Task Add(WaitKind kind, long targetFrame, double due, Func<bool>? condition, bool until, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var e = new Entry { Kind = kind, TargetFrame = targetFrame, Due = due, Condition = condition, Until = until, Source = new TaskCompletionSource() };
        var list = kind == WaitKind.PhysicsStep ? _physicsWaits : _frameWaits;
        // Listed before the token is registered, because Register runs the callback at once if the
        // token has just been cancelled, and Cancel must find the entry.
        list.Add(e);
        if (ct.CanBeCanceled)
        {
            var context = EngineHost.Current?.Context;
            e.Registration = ct.Register(() =>
            {
                if (context is null || context.IsMainThread) Cancel(e, list, ct);
                else context.Post(_ => Cancel(e, list, ct), null);
            });
        }
        return e.Source.Task;
    }

    private static void Cancel(Entry e, List<Entry> list, CancellationToken ct)
    {
        list.Remove(e);
        e.Source.TrySetCanceled(ct);
    }

    /// <summary>Completes the frame waits that are due; continuations run inline and may add new waits for later frames.</summary>
    public void RunFrame(long frame, double scaled, double unscaled, double real)
    {
        if (_frameWaits.Count == 0) return;
        _due.Clear();
        // Indexed, since a condition may add waits, which would break a foreach. A condition with
        // target frame 11 is not called at frame 10.
        for (int i = 0; i < _frameWaits.Count; i++)
        {
            var e = _frameWaits[i];
            bool ready = e.Kind switch
            {
                WaitKind.Frames => frame >= e.TargetFrame,
                WaitKind.Scaled => scaled >= e.Due,
                WaitKind.Unscaled => unscaled >= e.Due,
                WaitKind.Realtime => real >= e.Due,
                WaitKind.Condition => frame >= e.TargetFrame && Evaluate(e),
                _ => false,
            };
            if (ready) _due.Add(e);
        }
        if (_due.Count == 0) return;
        foreach (var e in _due) _frameWaits.Remove(e);
        foreach (var e in _due) Finish(e);
        _due.Clear();
    }

    /// <summary>Completes every physics-step wait made before this step; waits added by their continuations wait for the next.</summary>
    public void RunPhysicsStep()
    {
        if (_physicsWaits.Count == 0) return;
        _physicsDue.AddRange(_physicsWaits);
        _physicsWaits.Clear();
        try { foreach (var e in _physicsDue) Finish(e); }
        finally { _physicsDue.Clear(); }
    }

    private static bool Evaluate(Entry e)
    {
        try { return e.Condition!() == e.Until; }
        catch (Exception ex)
        {
            // The task fails with the condition's exception; returning true gets the entry
            // removed, and the later TrySetResult has no effect.
            e.Source.TrySetException(ex);
            return true;
        }
    }

    private static void Finish(Entry e)
    {
        e.Registration.Dispose();
        // Try, because an earlier continuation may already have cancelled this entry.
        e.Source.TrySetResult();
    }

    public void CancelAll()
    {
        // Iterates a snapshot, since continuations of the cancelled tasks may change the lists.
        foreach (var e in _frameWaits.Concat(_physicsWaits).ToArray())
        {
            e.Registration.Dispose();
            e.Source.TrySetCanceled();
        }
        _frameWaits.Clear();
        _physicsWaits.Clear();
    }
}
