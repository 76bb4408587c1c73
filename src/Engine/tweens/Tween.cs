using System.Runtime.CompilerServices;

namespace engine;

/// <summary>
/// A handle to a running tween. Tween bodies are pooled; the handle carries the version of the life it was
/// given, so once the tween has ended every call on it does nothing and <see cref="IsActive"/> is false.
/// Set options right after creating the tween: they act from the next step on. A callback set twice keeps the last.
/// Awaiting completes when the tween completes and throws <see cref="OperationCanceledException"/> when it is
/// killed without completing; awaiting a handle whose tween has already gone completes at once.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }

    internal Tween(TweenCore core, int version) { Core = core; Version = version; }

    private TweenCore? Live => Core is { Alive: true } c && c.Version == Version ? c : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Seconds per loop (for a speed-based tween, known once it has started).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played so far, delay included (nested tweens: 0).</summary>
    public float Elapsed => (float)(Live?.Elapsed ?? 0);

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } c) { c.Ease = ease; c.Overshoot = overshoot; }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            if (loops < 0 && c.Parent is not null) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
            c.Loops = loops < 0 ? -1 : loops;
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the value read when the delay ends
    /// (for a tween of that value type; shown from the first step on).</summary>
    public Tween SetFrom(float from) => From<float, FloatMath>(from);
    public Tween SetFrom(int from) => From<int, IntMath>(from);
    public Tween SetFrom(System.Numerics.Vector2 from) => From<System.Numerics.Vector2, Vector2Math>(from);
    public Tween SetFrom(System.Numerics.Vector3 from) => From<System.Numerics.Vector3, Vector3Math>(from);
    public Tween SetFrom(System.Numerics.Quaternion from) => From<System.Numerics.Quaternion, QuaternionMath>(from);
    public Tween SetFrom(Color from) => From<Color, ColorMath>(from);

    private Tween From<T, TMath>(T from) where TMath : struct, ITweenMath<T>
    {
        var c = Live;
        if (c is null) return this;
        if (c is not ValueTween<T, TMath> v) throw new InvalidOperationException($"this tween does not tween a {typeof(T).Name}");
        if (!v.Started) v.SetFrom(from);
        return this;
    }

    /// <summary>Unscaled tweens run while the time scale is 0 (pauses, blocked game time).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The duration given at creation becomes a speed in units (degrees for rotations) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Live is { Started: false, Parent: null } c) c.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Rounds vector and float values to whole numbers.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        if (Live is { } c) c.Snapping = snapping;
        return this;
    }

    /// <summary>Kills the tween (without completing) when <paramref name="obj"/> is destroyed.</summary>
    public Tween SetLink(SceneObject obj)
    {
        if (Live is { } c) c.LinkObject = obj;
        return this;
    }

    /// <summary>Kills the tween (without completing) when <paramref name="component"/> is destroyed.</summary>
    public Tween SetLink(Component component)
    {
        if (Live is { } c) c.LinkComponent = component;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.Tag = target;
        return this;
    }

    public Tween OnStart(Action callback) { if (Live is { } c) c.OnStartCallback = callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.OnUpdateCallback = callback; return this; }
    public Tween OnComplete(Action callback) { if (Live is { } c) c.OnCompleteCallback = callback; return this; }
    /// <summary>Called whenever the tween ends: after completing, when killed, or with its target.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.OnKillCallback = callback; return this; }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and raises its completion.
    /// A tween inside a sequence is controlled by the sequence and ignores this.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Kill(complete: true);

    public void Pause() { if (Live is { } c) c.Paused = true; }

    public void Play() { if (Live is { } c) c.Paused = false; }

    /// <summary>A task that completes with the tween; cancelled when it is killed without completing. A cancelled
    /// <paramref name="ct"/> kills the tween.</summary>
    public Task AsTask(CancellationToken ct = default)
    {
        if (Core is null) return Task.CompletedTask;
        return Core.AsTask(Version, ct);
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>A handle to a sequence under construction. Build it in the frame it was created, and give each tween
/// its delay, loops and speed before adding it: the timeline takes their lengths when they are added. Use
/// <see cref="Tween"/> (or the implicit conversion) for the options every tween has.</summary>
public readonly struct Sequence
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core) { _core = core; _version = core.Version; }

    public Tween Tween => _core is null ? default : new Tween(_core, _version);

    public static implicit operator Tween(Sequence s) => s.Tween;

    private SequenceCore Core =>
        _core is { Alive: true } c && c.Version == _version ? c : throw new InvalidOperationException("the sequence has ended");

    private static TweenCore Child(Tween t) =>
        t.Core is { Alive: true } c && c.Version == t.Version ? c : throw new InvalidOperationException("the tween has ended");

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) { Core.Append(Child(tween)); return this; }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween) { Core.Join(Child(tween)); return this; }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) { Core.Insert(time, Child(tween), isAppend: false); return this; }

    public Sequence AppendInterval(float seconds) { Core.AppendInterval(seconds); return this; }

    public Sequence AppendCallback(Action callback) { Core.InsertCallback(Core.Duration, callback, isAppend: true); return this; }

    public Sequence InsertCallback(float time, Action callback) { Core.InsertCallback(time, callback, isAppend: false); return this; }

    public TaskAwaiter GetAwaiter() => Tween.GetAwaiter();
}
