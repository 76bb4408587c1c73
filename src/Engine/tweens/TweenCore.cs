namespace engine;

/// <summary>How a looping tween plays each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// The pooled body of a tween. One object serves many tweens over time; <see cref="Version"/> rises at the end of
/// every life so that a stale <see cref="Tween"/> handle no longer reaches it.
/// </summary>
internal abstract class TweenCore
{
    private const double Epsilon = 1e-6;

    internal int Version = 1;
    internal bool Alive;
    internal bool Started;
    internal bool Fresh;
    internal bool Paused;
    internal bool CompleteRaised;
    internal long CreatedFrame;
    /// <summary>The runner's list holds an entry for this body; only the runner may recycle it then.</summary>
    internal bool Listed;
    private bool _ending;
    internal bool Pooled;
    internal SequenceCore? Parent;

    internal float Delay;
    /// <summary>Seconds per loop; for a speed-based tween, units per second until it starts.</summary>
    internal float Duration;
    internal bool SpeedBased;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot;
    internal bool Unscaled;
    internal bool Snapping;
    internal double Elapsed;

    internal object? Target;
    internal object? Tag;
    internal SceneObject? LinkObject;
    internal Component? LinkComponent;
    internal Delegate? Getter, Setter;
    internal string? Key;

    internal Action? OnCompleteCallback, OnKillCallback, OnUpdateCallback, OnStartCallback;
    private TaskCompletionSource? _completion;
    private List<CancellationTokenRegistration>? _registrations;
    internal int EndedVersion;
    internal bool EndedCompleted;

    /// <summary>Readies a fresh life; called by the pool's obtain.</summary>
    internal void Begin(float duration)
    {
        Alive = true;
        Pooled = false;
        _ending = false;
        Fresh = true;
        Started = false;
        Paused = CompleteRaised = false;
        CreatedFrame = Time.FrameCount;
        Parent = null;
        Delay = 0f;
        Duration = duration < 0f || float.IsNaN(duration) ? 0f : duration;
        SpeedBased = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase;
        Overshoot = Easing.DefaultOvershoot;
        Unscaled = false;
        Snapping = false;
        Elapsed = 0;
    }

    internal bool IsLinkAlive =>
        (LinkObject is null || LinkObject.IsAlive) && (LinkComponent is null || LinkComponent.IsAlive);

    /// <summary>Captures start values when the delay has passed.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(double position, int loop);

    /// <summary>Distance from start to end, for speed-based tweens; read after <see cref="CaptureStart"/>.</summary>
    internal virtual float Distance(bool peek) => 0f;

    /// <summary>Puts the object back into its pool once; every reference is dropped first.</summary>
    internal void Recycle()
    {
        if (Pooled || Alive) return;
        Pooled = true;
        OnRecycle();
    }

    protected abstract void OnRecycle();

    protected void ClearReferences()
    {
        Target = null;
        Tag = null;
        LinkObject = null;
        LinkComponent = null;
        Getter = Setter = null;
        Key = null;
        OnCompleteCallback = OnKillCallback = OnUpdateCallback = OnStartCallback = null;
        _completion = null;
        _registrations?.Clear();
        Parent = null;
        Alive = false;
    }

    internal int LoopCount => Loops == 0 ? 1 : Loops;

    /// <summary>The whole length including the delay; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * LoopCount;

    internal void ResolveSpeed(bool peek)
    {
        if (!SpeedBased) return;
        float speed = Duration;
        SpeedBased = false;
        Duration = speed > 0f ? Distance(peek) / speed : 0f;
    }

    private void StartNow()
    {
        Started = true;
        CaptureStart();
        ResolveSpeed(peek: false);
        if (OnStartCallback is { } cb) Invoke(cb);
    }

    /// <summary>Moves to local time <paramref name="t"/> (delay included); true when the end was reached.</summary>
    internal bool Goto(double t)
    {
        if (t < Delay)
        {
            if (Started) Apply(0, 0);
            return false;
        }
        if (!Started) StartNow();
        double local = t - Delay;
        double d = Duration;
        if (Loops >= 0 && (d <= 0 || local >= d * LoopCount - Epsilon))
        {
            Apply(d, LoopCount - 1);
            if (OnUpdateCallback is { } u) Invoke(u);
            return true;
        }
        if (d <= 0) { Apply(0, 0); return false; }
        int loop = (int)Math.Floor(local / d);
        Apply(local - loop * d, loop);
        if (OnUpdateCallback is { } cb) Invoke(cb);
        return false;
    }

    /// <summary>Jumps to the end: the last loop's end, or for endless loops the end of the current loop.</summary>
    internal void GotoEnd()
    {
        if (!Started) StartNow();
        int loop = Loops >= 0 ? LoopCount - 1 : Duration > 0 ? (int)Math.Floor(Math.Max(0, Elapsed - Delay) / Duration) : 0;
        Apply(Duration, loop);
        if (OnUpdateCallback is { } cb) Invoke(cb);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (Paused) return;
        if (!IsLinkAlive) { Kill(false); return; }
        float dt = Unscaled ? unscaledDelta : scaledDelta;
        if (dt <= 0f && Started) return;
        Elapsed += dt;
        if (Goto(Elapsed)) Finish(completed: true, raiseComplete: true);
    }

    internal void Kill(bool complete)
    {
        // A kill from the tween's own callbacks while it jumps to its end is one kill, not a recursion.
        if (!Alive || Parent is not null || _ending) return;
        _ending = true;
        if (complete)
        {
            try { GotoEnd(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Finish(complete, raiseComplete: complete);
    }

    /// <summary>Ends this life: callbacks, then awaiters. The handle is stale from here on.</summary>
    internal virtual void Finish(bool completed, bool raiseComplete)
    {
        if (!Alive) return;
        Alive = false;
        EndedVersion = Version;
        EndedCompleted = completed;
        Version++;
        if (raiseComplete && !CompleteRaised && OnCompleteCallback is { } c) { CompleteRaised = true; Invoke(c); }
        if (OnKillCallback is { } k) Invoke(k);
        if (_registrations is { Count: > 0 })
        {
            foreach (var r in _registrations) r.Dispose();
            _registrations.Clear();
        }
        var tcs = _completion;
        _completion = null;
        if (tcs is not null)
        {
            if (completed) tcs.TrySetResult();
            else tcs.TrySetCanceled();
        }
    }

    internal Task AsTask(int version, CancellationToken ct)
    {
        if (version != Version || !Alive)
            return EndedVersion == version && !EndedCompleted ? Task.FromCanceled(new CancellationToken(true)) : Task.CompletedTask;
        if (ct.IsCancellationRequested)
        {
            Kill(false);
            return Task.FromCanceled(ct);
        }
        // Continuations run inline when the tween ends, on the main thread, like every other engine completion.
        _completion ??= new TaskCompletionSource();
        var task = _completion.Task;
        if (ct.CanBeCanceled)
        {
            _registrations ??= new List<CancellationTokenRegistration>(1);
            _registrations.Add(ct.Register(static s =>
            {
                var (core, v) = ((TweenCore, int))s!;
                if (core.Version == v) core.Kill(false);
            }, (this, version)));
        }
        return task;
    }

    protected static void Invoke(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
