namespace engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Nested tweens belong to the sequence from the moment they are
/// added: the sequence moves them, and they end with it. Loops restart or play backwards (yoyo); an incremental
/// sequence loop plays like a restart, and the sequence's own ease is not used. Callbacks fire when the timeline
/// passes them going forwards.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? Child;
        public Action? Callback;
        public double Start;
    }

    [ProcessWide("a pool of finished sequences, cleared of their targets when they end")]
    private static readonly Stack<SequenceCore> Pool = new();
    private readonly List<Entry> _entries = new();
    private double _lastTime;
    private int _lastLoop;
    private double _lastAppendStart;

    internal static SequenceCore Obtain()
    {
        var s = Pool.Count > 0 ? Pool.Pop() : new SequenceCore();
        s.Begin(0f);
        s.Ease = Ease.Linear;
        s._lastTime = -1;
        s._lastLoop = 0;
        s._lastAppendStart = 0;
        return s;
    }

    private void RequireEditable()
    {
        if (!Alive) throw new InvalidOperationException("the sequence has ended");
        if (Started || !Fresh) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    internal void Insert(double time, TweenCore child, bool isAppend)
    {
        RequireEditable();
        if (time < 0 || double.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), "insert times are zero or more");
        if (!child.Alive) throw new InvalidOperationException("the tween has ended");
        if (child == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (child.Parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (child.Started || !child.Fresh || child.Elapsed > 0) throw new InvalidOperationException("a tween that has started cannot join a sequence");
        if (child.Loops < 0) throw new InvalidOperationException("a tween with endless loops cannot join a sequence");
        child.Parent = this;
        // Speed-based tweens measure their distance now, since the timeline needs their length.
        child.ResolveSpeed(peek: true);
        _entries.Add(new Entry { Child = child, Start = time });
        if (isAppend) _lastAppendStart = time;
        Duration = (float)Math.Max(Duration, time + child.FullDuration);
    }

    internal void Append(TweenCore child) => Insert(Duration, child, isAppend: true);

    internal void Join(TweenCore child) => Insert(_lastAppendStart, child, isAppend: false);

    internal void AppendInterval(float seconds)
    {
        RequireEditable();
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
    }

    internal void InsertCallback(double time, Action callback, bool isAppend)
    {
        RequireEditable();
        ArgumentNullException.ThrowIfNull(callback);
        if (time < 0 || double.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), "insert times are zero or more");
        _entries.Add(new Entry { Callback = callback, Start = time });
        if (isAppend) _lastAppendStart = time;
        Duration = (float)Math.Max(Duration, time);
    }

    protected override void CaptureStart() { }

    protected override void Apply(double position, int loop)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (loop != _lastLoop)
        {
            // Finish the pass that was playing, then begin the new one from its own start.
            bool wasBackwards = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
            Seek(wasBackwards ? 0 : Duration);
            if (LoopType != LoopType.Yoyo) Seek(-1);
            else if (!backwards) _lastTime = -1; // a forwards pass passes its callbacks at 0 again
            _lastLoop = loop;
        }
        Seek(backwards ? Duration - position : position);
    }

    private void Seek(double t)
    {
        var entries = _entries;
        if (t >= _lastTime)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback is not null)
                {
                    if (_lastTime < e.Start && e.Start <= t) Invoke(e.Callback);
                    continue;
                }
                var child = e.Child!;
                if (child.CompleteRaised || t < e.Start) continue;
                if (!child.IsLinkAlive) continue;
                if (child.Goto(t - e.Start))
                {
                    child.CompleteRaised = true;
                    if (child.OnCompleteCallback is { } cb) Invoke(cb);
                }
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                var child = e.Child;
                if (child is null || !child.Started || !child.IsLinkAlive) continue;
                double local = t - e.Start;
                if (local < child.FullDuration) child.CompleteRaised = false;
                child.Goto(Math.Max(0, local));
            }
        }
        _lastTime = t;
    }

    internal override void Finish(bool completed, bool raiseComplete)
    {
        if (!Alive) return;
        base.Finish(completed, raiseComplete);
        foreach (var e in _entries)
        {
            var child = e.Child;
            if (child is null || !child.Alive) continue;
            child.Finish(child.CompleteRaised, raiseComplete: false);
        }
    }

    protected override void OnRecycle()
    {
        foreach (var e in _entries)
        {
            if (e.Child is not { } child) continue;
            // A nested tween the runner has not yet dropped from its list is recycled by the runner.
            if (child.Listed) child.Parent = null;
            else child.Recycle();
        }
        _entries.Clear();
        ClearReferences();
        Pool.Push(this);
    }
}
