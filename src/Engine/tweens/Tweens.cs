using System.Numerics;

namespace engine;

/// <summary>
/// The entry point of tweens and their runner. Tweens advance in the frame's tween phase, after the animators,
/// starting with the frame after the one that created them; scaled ones stand still at a time scale of 0.
/// A tween made on a Transform, Component or SceneObject is killed (not completed) once that object is destroyed.
/// The default ease is <see cref="Ease.OutQuad"/>. Tween bodies are pooled: a game that keeps starting tweens
/// allocates nothing for them once the pools have grown to its needs.
/// </summary>
public static class Tweens
{
    private static readonly List<TweenCore> Active = new(256);
    private static EngineHost? _hookedHost;
    private static bool _stepping;
    private static Random _random = new(RandomSeed);
    private const int RandomSeed = 0x5EED;

    static Tweens() => EngineHost.RegisterReset(Reset);

    /// <summary>The ease of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens and sequences.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in Active) if (c.Alive && c.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Reseeds the random source of shakes that were given no seed.</summary>
    public static void SeedRandom(int seed) => _random = new Random(seed);

    private static void Reset()
    {
        Active.Clear();
        _hookedHost = null;
        _stepping = false;
        DefaultEase = Ease.OutQuad;
        _random = new Random(RandomSeed);
    }

    private static T Register<T>(T core, object? target) where T : TweenCore
    {
        core.Target = target;
        switch (target)
        {
            case Transform t: core.LinkObject = t.Object; break;
            case Component c: core.LinkComponent = c; break;
            case SceneObject o: core.LinkObject = o; break;
        }
        var host = EngineHost.Current;
        if (host is not null && host != _hookedHost)
        {
            _hookedHost = host;
            host.AddHook(FramePhase.Tweens, HookStep, FrameOrder.Tweens, "Tweens");
        }
        core.Listed = true;
        Active.Add(core);
        return core;
    }

    private static void HookStep() => StepAll(Time.FrameDeltaTime, Time.UnscaledDeltaTime, skipNew: true);

    /// <summary>Advances every tween by the given deltas. The host calls this each frame; call it yourself only
    /// when no host runs.</summary>
    public static void Update(float scaledDelta, float unscaledDelta) => StepAll(scaledDelta, unscaledDelta, skipNew: false);

    private static void StepAll(float scaled, float unscaled, bool skipNew)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            int w = 0;
            long frame = Time.FrameCount;
            // Tweens started by callbacks are appended and seen in this same pass (skipped if new this frame).
            for (int i = 0; i < Active.Count; i++)
            {
                var c = Active[i];
                if (c.Parent is not null) { c.Listed = false; continue; } // now owned by a sequence
                if (c.Alive && !(skipNew && c.Fresh && c.CreatedFrame == frame))
                {
                    c.Fresh = false;
                    try { c.Step(scaled, unscaled); }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        c.Kill(false);
                    }
                }
                if (c.Alive) Active[w++] = c;
                else { c.Listed = false; c.Recycle(); }
            }
            Active.RemoveRange(w, Active.Count - w);
        }
        finally { _stepping = false; }
    }

    private static bool Matches(TweenCore c, object target) =>
        ReferenceEquals(c.Target, target) || ReferenceEquals(c.Tag, target) ||
        ReferenceEquals(c.LinkObject, target) || ReferenceEquals(c.LinkComponent, target);

    /// <summary>Kills every top-level tween made on, tagged with or linked to <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var c = Active[i];
            if (!c.Alive || c.Parent is not null || !Matches(c, target)) continue;
            c.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var c = Active[i];
            if (!c.Alive || c.Parent is not null) continue;
            c.Kill(complete);
            n++;
        }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var c in Active)
            if (c.Alive && c.Parent is null && Matches(c, target)) return true;
        return false;
    }

    // ------------------------------------------------------------------ generic values

    private static Tween Value<T, TMath>(ITweenAccessor<T> accessor, object? target, Delegate? getter, Delegate? setter, string? key, T to, float duration)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = ValueTween<T, TMath>.Obtain(accessor, to, duration);
        core.Getter = getter;
        core.Setter = setter;
        core.Key = key;
        return new Tween(Register(core, target));
    }

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Value<float, FloatMath>(ClosureAccessor<float>.Instance, null, Require(getter), setter, null, to, duration);
    public static Tween To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Value<int, IntMath>(ClosureAccessor<int>.Instance, null, Require(getter), setter, null, to, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Value<Vector2, Vector2Math>(ClosureAccessor<Vector2>.Instance, null, Require(getter), setter, null, to, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Value<Vector3, Vector3Math>(ClosureAccessor<Vector3>.Instance, null, Require(getter), setter, null, to, duration);
    /// <summary>Turns the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Value<Quaternion, QuaternionMath>(ClosureAccessor<Quaternion>.Instance, null, Require(getter), setter, null, to, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Value<Color, ColorMath>(ClosureAccessor<Color>.Instance, null, Require(getter), setter, null, to, duration);

    // Target forms: pass static lambdas and nothing is allocated; the tween dies with a Transform, Component or SceneObject target.
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float to, float duration) where TTarget : class =>
        Value<float, FloatMath>(TargetAccessor<TTarget, float>.Instance, Require(target), Require(getter), setter, null, to, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, int> getter, Action<TTarget, int> setter, int to, float duration) where TTarget : class =>
        Value<int, IntMath>(TargetAccessor<TTarget, int>.Instance, Require(target), Require(getter), setter, null, to, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 to, float duration) where TTarget : class =>
        Value<Vector2, Vector2Math>(TargetAccessor<TTarget, Vector2>.Instance, Require(target), Require(getter), setter, null, to, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 to, float duration) where TTarget : class =>
        Value<Vector3, Vector3Math>(TargetAccessor<TTarget, Vector3>.Instance, Require(target), Require(getter), setter, null, to, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion to, float duration) where TTarget : class =>
        Value<Quaternion, QuaternionMath>(TargetAccessor<TTarget, Quaternion>.Instance, Require(target), Require(getter), setter, null, to, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float duration) where TTarget : class =>
        Value<Color, ColorMath>(TargetAccessor<TTarget, Color>.Instance, Require(target), Require(getter), setter, null, to, duration);

    /// <summary>A named property of a target (material floats): the name is handed to the getter and setter.</summary>
    public static Tween To<TTarget>(TTarget target, string property, Func<TTarget, string, float> getter, Action<TTarget, string, float> setter, float to, float duration) where TTarget : class =>
        Value<float, FloatMath>(KeyedAccessor<TTarget, float>.Instance, Require(target), Require(getter), setter, Require(property), to, duration);

    /// <summary>A named colour property of a target (material colours).</summary>
    public static Tween To<TTarget>(TTarget target, string property, Func<TTarget, string, Color> getter, Action<TTarget, string, Color> setter, Color to, float duration) where TTarget : class =>
        Value<Color, ColorMath>(KeyedAccessor<TTarget, Color>.Instance, Require(target), Require(getter), setter, Require(property), to, duration);

    /// <summary>Only the alpha of a colour property; the colour channels stay as they are.</summary>
    public static Tween Alpha<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float to, float duration) where TTarget : class =>
        Value<float, FloatMath>(AlphaAccessor<TTarget>.Instance, Require(target), Require(getter), setter, null, to, duration);

    public static Tween Alpha(Func<Color> getter, Action<Color> setter, float to, float duration) =>
        Value<float, FloatMath>(ClosureAlphaAccessor.Instance, null, Require(getter), setter, null, to, duration);

    // ------------------------------------------------------------------ virtual values

    private static Tween Virtual<T, TMath>(T from, T to, float duration, Action<T> onUpdate) where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var core = ValueTween<T, TMath>.Obtain(ClosureAccessor<T>.Instance, to, duration);
        core.SetFrom(from);
        core.Setter = onUpdate;
        return new Tween(Register(core, null));
    }

    /// <summary>A value that exists only in the callback, which receives it at every step.</summary>
    public static Tween Virtual(float from, float to, float duration, Action<float> onUpdate) => Virtual<float, FloatMath>(from, to, duration, onUpdate);
    public static Tween Virtual(int from, int to, float duration, Action<int> onUpdate) => Virtual<int, IntMath>(from, to, duration, onUpdate);
    public static Tween Virtual(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) => Virtual<Vector2, Vector2Math>(from, to, duration, onUpdate);
    public static Tween Virtual(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) => Virtual<Vector3, Vector3Math>(from, to, duration, onUpdate);
    public static Tween Virtual(Color from, Color to, float duration, Action<Color> onUpdate) => Virtual<Color, ColorMath>(from, to, duration, onUpdate);

    // ------------------------------------------------------------------ punch and shake

    /// <summary>Swings a Vector3 property by <paramref name="punch"/> and back to where it started
    /// (<paramref name="vibrato"/> overshoots, <paramref name="elasticity"/> 0..1 for the swings behind the start).</summary>
    public static Tween Punch<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) where TTarget : class
    {
        var core = OffsetTween.Obtain(TargetAccessor<TTarget, Vector3>.Instance, duration);
        core.Getter = Require(getter);
        core.Setter = Require(setter);
        core.SetPunch(punch, vibrato, elasticity);
        return new Tween(Register(core, Require(target)));
    }

    /// <summary>Shakes a Vector3 property within <paramref name="strength"/> per axis and returns it to where it started.
    /// <paramref name="vibrato"/> is shakes per second, <paramref name="randomness"/> 0..180 degrees; a
    /// <paramref name="seed"/> makes the path repeatable (otherwise it is drawn from <see cref="SeedRandom"/>'s source).</summary>
    public static Tween Shake<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) where TTarget : class
    {
        var core = OffsetTween.Obtain(TargetAccessor<TTarget, Vector3>.Instance, duration);
        core.Getter = Require(getter);
        core.Setter = Require(setter);
        core.SetShake(strength, vibrato, randomness, fadeOut, unchecked((uint)(seed ?? _random.Next())));
        return new Tween(Register(core, Require(target)));
    }

    // ------------------------------------------------------------------ sequences

    /// <summary>An empty sequence; fill it in the frame it was created.</summary>
    public static Sequence Sequence() => new(Register(SequenceCore.Obtain(), null));

    private static T Require<T>(T value) where T : class =>
        value ?? throw new ArgumentNullException(typeof(T).Name);
}
