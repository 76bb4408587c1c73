/*
 * Animates a value behind an accessor, with TMath supplying the arithmetic. Obtain reuses or
 * creates an instance and resets it, CaptureStart reads the start unless SetFrom gave one, and
 * Apply writes the interpolated value. OnRecycle returns the instance to the pool, so references
 * to it must not be used afterwards.
 */
namespace engine;

/// <summary>A tween of one value from a start (read when the delay has passed, or given) to an end.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where TMath : struct, ITweenMath<T>
{
    [ProcessWide("a pool of finished tweens, cleared of their targets when they end")]
    private static readonly Stack<ValueTween<T, TMath>> Pool = new();

    private ITweenAccessor<T> _accessor = null!;
    internal T From = default!, To = default!;
    private bool _hasFrom;

    internal static ValueTween<T, TMath> Obtain(ITweenAccessor<T> accessor, T to, float duration)
    {
        var t = Pool.Count > 0 ? Pool.Pop() : new ValueTween<T, TMath>();
        t.Begin(duration);
        t._accessor = accessor;
        t.To = to;
        t.From = default!;
        t._hasFrom = false;
        return t;
    }

    internal void SetFrom(T from) { From = from; _hasFrom = true; }

    protected override void CaptureStart()
    {
        if (!_hasFrom) From = _accessor.Get(this);
    }

    /// <summary>
    /// A peek without a given start measures from the accessor's current value and stores nothing;
    /// otherwise From must already be set.
    /// </summary>
    internal override float Distance(bool peek)
    {
        return TMath.Distance(!peek || _hasFrom ? From : _accessor.Get(this), To);
    }

    protected override void Apply(double position, int loop)
    {
        float p = Duration > 0f ? (float)(position / Duration) : 1f;
        // Flipped before easing, so odd loops retrace the same curve backwards: position 0.5 of
        // duration 2 gives 0.25, then 0.75.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        var v = TMath.Lerp(From, To, Easing.Evaluate(Ease, p, Overshoot));
        if (LoopType == LoopType.Incremental && loop > 0) v = TMath.Offset(v, From, To, loop);
        if (Snapping) v = TMath.Snap(v);
        _accessor.Set(this, v);
    }

    protected override void OnRecycle()
    {
        ClearReferences();
        _accessor = null!;
        From = To = default!;
        Pool.Push(this);
    }
}
