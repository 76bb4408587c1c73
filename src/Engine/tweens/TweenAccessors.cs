namespace engine;

/// <summary>Reads and writes the tweened value through the delegates stored on the tween.</summary>
internal interface ITweenAccessor<T>
{
    T Get(TweenCore c);
    void Set(TweenCore c, T value);
}

/// <summary>Plain getter and setter closures.</summary>
internal sealed class ClosureAccessor<T> : ITweenAccessor<T>
{
    [ProcessWide("a stateless accessor")]
    public static readonly ClosureAccessor<T> Instance = new();
    public T Get(TweenCore c) => ((Func<T>)c.Getter!)();
    public void Set(TweenCore c, T value) => ((Action<T>)c.Setter!)(value);
}

/// <summary>Delegates that take the target, so shortcuts can pass cached static lambdas and allocate nothing.</summary>
internal sealed class TargetAccessor<TTarget, T> : ITweenAccessor<T> where TTarget : class
{
    [ProcessWide("a stateless accessor")]
    public static readonly TargetAccessor<TTarget, T> Instance = new();
    public T Get(TweenCore c) => ((Func<TTarget, T>)c.Getter!)((TTarget)c.Target!);
    public void Set(TweenCore c, T value) => ((Action<TTarget, T>)c.Setter!)((TTarget)c.Target!, value);
}

/// <summary>Delegates that take the target and a property name (material properties).</summary>
internal sealed class KeyedAccessor<TTarget, T> : ITweenAccessor<T> where TTarget : class
{
    [ProcessWide("a stateless accessor")]
    public static readonly KeyedAccessor<TTarget, T> Instance = new();
    public T Get(TweenCore c) => ((Func<TTarget, string, T>)c.Getter!)((TTarget)c.Target!, c.Key!);
    public void Set(TweenCore c, T value) => ((Action<TTarget, string, T>)c.Setter!)((TTarget)c.Target!, c.Key!, value);
}

/// <summary>The alpha of a colour property; the other channels are read back at each step and kept.</summary>
internal sealed class AlphaAccessor<TTarget> : ITweenAccessor<float> where TTarget : class
{
    [ProcessWide("a stateless accessor")]
    public static readonly AlphaAccessor<TTarget> Instance = new();
    public float Get(TweenCore c) => ((Func<TTarget, Color>)c.Getter!)((TTarget)c.Target!).A;
    public void Set(TweenCore c, float value)
    {
        var target = (TTarget)c.Target!;
        var colour = ((Func<TTarget, Color>)c.Getter!)(target);
        colour.A = value;
        ((Action<TTarget, Color>)c.Setter!)(target, colour);
    }
}

internal sealed class ClosureAlphaAccessor : ITweenAccessor<float>
{
    [ProcessWide("a stateless accessor")]
    public static readonly ClosureAlphaAccessor Instance = new();
    public float Get(TweenCore c) => ((Func<Color>)c.Getter!)().A;
    public void Set(TweenCore c, float value)
    {
        var colour = ((Func<Color>)c.Getter!)();
        colour.A = value;
        ((Action<Color>)c.Setter!)(colour);
    }
}
