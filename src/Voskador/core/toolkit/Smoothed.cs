/*
 * Moves values towards a target, or averages them, over repeated calls made by the owner. Three
 * abstract bases hold the state and the order of work: Damped chases a target with a carried
 * velocity, Lerped blends over a set time, and Average keeps a window of recent writes. Sealed
 * classes for float, Vector2 and Vector3 supply the arithmetic. Nothing advances by itself: set a
 * target, then call ApplyDamping or ApplyLerp for each step and read Value; an Average is
 * recomputed when Value is written. SmoothDamp keeps no state, so its callers hold the velocity
 * between steps.
 */
using System.Collections.ObjectModel;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>A value that follows its target with critically damped smoothing, stepped by its owner.</summary>
[Serializable]
public abstract class Damped<T> where T : struct
{
    [Serialized] private T target;
    [Serialized] private T value;
    /// <summary>
    /// Speed carried from one step to the next. A new target leaves it alone, so a value already in
    /// motion bends towards the new target instead of stopping first.
    /// </summary>
    [Serialized] private T vel;
    public float smoothTime;

    protected Damped(float smoothTime) { this.smoothTime = smoothTime; }

    /// <summary>
    /// Inside the setter, value is the assigned target and hides the field of the same name; the
    /// current value does not change until the next step.
    /// </summary>
    public T Target { get => target; set => DampTo(value); }

    public T Value => value;

    public void DampTo(T target) => this.target = target;

    /// <summary>
    /// The new smoothTime stays in force for later targets too, not just for this one.
    /// </summary>
    public void DampTo(T target, float smoothTime)
    {
        this.target = target;
        this.smoothTime = smoothTime;
    }

    /// <summary>One step with the engine's scaled delta (0 while the game is blocked).</summary>
    public void ApplyDamping() => ApplyDamping(Time.DeltaTime);

    public void ApplyDamping(float deltaTime) => value = Damp(value, target, ref vel, smoothTime, deltaTime);

    /// <summary>Jumps to the value and drops the velocity.</summary>
    public void ForceValue(T value)
    {
        // The target moves along with the value; otherwise the next step would pull the value back
        // towards the old target.
        target = value;
        this.value = value;
        vel = default;
    }

    protected abstract T Damp(T currentValue, T target, ref T velocity, float smoothTime, float deltaTime);

    public static implicit operator T(Damped<T> damped) => damped.value;
}

/// <summary>A linear blend from a start to a target over a fixed duration.</summary>
[Serializable]
public abstract class Lerped<T> where T : struct
{
    [Serialized] protected T target;
    [Serialized] protected T value;
    public float lerpDuration;
    [Serialized] protected T start;
    /// <summary>
    /// Time since the last LerpTo. It keeps growing after the end of the blend, which is what
    /// carries an unclamped blend past its target.
    /// </summary>
    [Serialized] protected float lerpTime;
    public bool unclamped;

    protected Lerped(float lerpDuration) { this.lerpDuration = lerpDuration; }

    /// <summary>Writing moves only the end of the running blend: start and elapsed time stay.</summary>
    public T Target { get => target; set => target = value; }

    public T Value => value;

    public void LerpTo(T target)
    {
        // The blend starts from the current value, so interrupting a running blend causes no jump.
        // The value itself changes only at the next ApplyLerp.
        start = value;
        this.target = target;
        lerpTime = 0f;
    }

    public void LerpTo(T target, float lerpDuration)
    {
        this.lerpDuration = lerpDuration;
        LerpTo(target);
    }

    public void ApplyLerp() => ApplyLerp(Time.DeltaTime);

    public void ApplyLerp(float deltaTime)
    {
        lerpTime += deltaTime;
        Lerp();
    }

    public void ForceValue(T value)
    {
        start = value;
        this.value = value;
        target = value;
        // Puts the fraction at 1 for a positive duration. A later write to Target, without LerpTo,
        // is therefore reached in full at the next step.
        lerpTime = lerpDuration;
    }

    /// <summary>The blend fraction; a blend of no duration is already at its end (never 0 / 0).</summary>
    protected float Fraction
    {
        get
        {
            // With a duration of 2 and 3 elapsed, t is 1.5: clamped, the blend rests on its
            // target; unclamped, a blend from 0 to 10 gives 15.
            float t = lerpDuration > 0f ? lerpTime / lerpDuration : 1f;
            return unclamped ? t : t.Clamp01();
        }
    }

    protected abstract void Lerp();

    public static implicit operator T(Lerped<T> lerped) => lerped.value;
}

/// <summary>The mean of the last values written, over a sliding window.</summary>
[Serializable]
public abstract class Average<T> where T : struct
{
    [Serialized] private T average;
    [Serialized] private readonly List<T> values = new();
    /// <summary>
    /// A live view of the window, so subclasses see each write without a copy and cannot add or
    /// remove values.
    /// </summary>
    protected readonly ReadOnlyCollection<T> valuesRO;
    public int maxValuesCount = 60;

    protected Average() { valuesRO = values.AsReadOnly(); }

    protected Average(int maxValuesCount) : this() { this.maxValuesCount = maxValuesCount; }

    /// <summary>Writing appends, drops the oldest beyond the window (at least one value is kept) and recomputes the mean.</summary>
    public T Value
    {
        get => average;
        set
        {
            values.Add(value);
            // A window of 3 given 1, 2, 3, 4 keeps 2, 3, 4 and yields 3. A changed maxValuesCount
            // takes effect at the next write.
            int keep = Math.Max(1, maxValuesCount);
            if (values.Count > keep) values.RemoveRange(0, values.Count - keep);
            average = ComputeAverage();
        }
    }

    public void Reset()
    {
        values.Clear();
        average = default;
    }

    public override string ToString() => average.ToString() ?? string.Empty;

    /// <summary>
    /// Called after a write, when the window holds at least one value, so implementations may
    /// divide by its count.
    /// </summary>
    protected abstract T ComputeAverage();
}

/// <summary>
/// The critically damped step shared by the damped kinds, with no speed limit: for callers that keep their own
/// velocity across several kinds of motion (a drag that hands its speed on to a coast).
/// </summary>
public static class SmoothDamp
{
    public static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // With no time passing nothing moves; this also keeps the overshoot rule's 0 / 0 out of the velocity.
        if (!(deltaTime > 0f)) return current;
        // Keeps omega finite for a smoothTime of zero or less; the step then lands almost on the
        // target.
        float s = MathF.Max(smoothTime, 0.0001f);
        float omega = 2f / s;
        float x = omega * deltaTime;
        // A cheap approximation of exp(-x), accurate for small x. From 0 to 10 at rest, with
        // smoothTime 1 and deltaTime 0.5: x is 1, e about 0.368, the result about 2.63 and the new
        // velocity about 7.37.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float k = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * k) * e;
        float result = target + (c + k) * e;
        // True when the step has passed the target, seen from the side it started on; the result
        // is then pinned to the target and the velocity becomes 0.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        float s = MathF.Max(smoothTime, 0.0001f);
        float omega = 2f / s;
        float x = omega * deltaTime;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var k = (velocity + omega * c) * deltaTime;
        velocity = (velocity - omega * k) * e;
        var result = target + (c + k) * e;
        // The vector form of the overshoot test: a positive dot product means the result lies
        // beyond the target along the direction of travel.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    public static Vector2 Step(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        // Position, target and velocity all have a Z of 0, so the 3D step stays in the plane and
        // dropping Z loses nothing.
        var v3 = new Vector3(velocity, 0f);
        var r = Step(new Vector3(current, 0f), new Vector3(target, 0f), ref v3, smoothTime, deltaTime);
        velocity = new Vector2(v3.X, v3.Y);
        return new Vector2(r.X, r.Y);
    }
}

[Serializable]
public sealed class DampedFloat : Damped<float>
{
    public DampedFloat(float smoothTime) : base(smoothTime) { }
    protected override float Damp(float currentValue, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp.Step(currentValue, target, ref velocity, smoothTime, deltaTime);
}

[Serializable]
public sealed class DampedVector2 : Damped<Vector2>
{
    public DampedVector2(float smoothTime) : base(smoothTime) { }
    protected override Vector2 Damp(Vector2 currentValue, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp.Step(currentValue, target, ref velocity, smoothTime, deltaTime);
}

[Serializable]
public sealed class DampedVector3 : Damped<Vector3>
{
    public DampedVector3(float smoothTime) : base(smoothTime) { }
    protected override Vector3 Damp(Vector3 currentValue, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp.Step(currentValue, target, ref velocity, smoothTime, deltaTime);
}

[Serializable]
public sealed class LerpedFloat : Lerped<float>
{
    public LerpedFloat(float smoothTime) : base(smoothTime) { }
    protected override void Lerp() => value = start + (target - start) * Fraction;
}

[Serializable]
public sealed class LerpedVector2 : Lerped<Vector2>
{
    public LerpedVector2(float smoothTime) : base(smoothTime) { }
    protected override void Lerp() => value = start + (target - start) * Fraction;
}

[Serializable]
public sealed class LerpedVector3 : Lerped<Vector3>
{
    public LerpedVector3(float smoothTime) : base(smoothTime) { }
    protected override void Lerp() => value = start + (target - start) * Fraction;
}

[Serializable]
public sealed class AverageFloat : Average<float>
{
    private static readonly Func<float, float, float> Add = static (a, b) => a + b;
    public AverageFloat() { }
    public AverageFloat(int maxValuesCount) : base(maxValuesCount) { }
    protected override float ComputeAverage() => valuesRO.Fold(0f, Add) / valuesRO.Count;
}

[Serializable]
public sealed class AverageVector2 : Average<Vector2>
{
    private static readonly Func<Vector2, Vector2, Vector2> Add = static (a, b) => a + b;
    public AverageVector2() { }
    public AverageVector2(int maxValuesCount) : base(maxValuesCount) { }
    protected override Vector2 ComputeAverage() => valuesRO.Fold(Vector2.Zero, Add) / valuesRO.Count;
}

[Serializable]
public sealed class AverageVector3 : Average<Vector3>
{
    private static readonly Func<Vector3, Vector3, Vector3> Add = static (a, b) => a + b;
    public AverageVector3() { }
    public AverageVector3(int maxValuesCount) : base(maxValuesCount) { }
    protected override Vector3 ComputeAverage() => valuesRO.Fold(Vector3.Zero, Add) / valuesRO.Count;
}
