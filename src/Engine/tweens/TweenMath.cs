/*
 * Supplies the arithmetic behind tweened values: blending, shifting by whole loop changes,
 * measuring and rounding. Each struct serves one value type and holds no state, so its static
 * methods can be called in any order. Code generic over a `TMath` type argument, such as
 * `Tween.SetFrom` and the `Tweens` factories, picks the struct at compile time.
 */
using System.Numerics;

namespace engine;

/// <summary>Arithmetic a tweenable value type needs.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// No implementation here clamps `t` itself, so floats going from 0 to 10 give 11 at 1.1.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary><paramref name="value"/> moved by <paramref name="times"/> times the change from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Offset(T value, T from, T to, int times);
    static abstract float Distance(T a, T b);
    static abstract T Snap(T value);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Offset(float v, float from, float to, int times) => v + (to - from) * times;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}

internal struct IntMath : ITweenMath<int>
{
    /// <summary>
    /// Widening to double keeps `b - a` from overflowing for far-apart ints. Halves round away from
    /// zero: 0 to 5 at 0.5 gives 3.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Offset(int v, int from, int to, int times) => v + (to - from) * times;
    public static float Distance(int a, int b) => Math.Abs((float)b - a);
    public static int Snap(int v) => v;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Offset(Vector2 v, Vector2 from, Vector2 to, int times) => v + (to - from) * times;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Offset(Vector3 v, Vector3 from, Vector3 to, int times) => v + (to - from) * times;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

/// <summary>Rotations take the shortest way; the distance is the angle in degrees.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Offset(Quaternion v, Quaternion from, Quaternion to, int times)
    {
        // The change of one loop, applied `times` times: the same axis, the angle multiplied.
        var step = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation; a non-negative W picks the shorter one, so a 270 degree
        // step becomes 90 degrees the other way.
        if (step.W < 0f) step = -step;
        // Rounding can push W just above 1, where Acos would return NaN.
        float half = MathF.Acos(MathF.Min(1f, step.W));
        float sin = MathF.Sin(half);
        // With almost no rotation there is no axis to divide out, so the value stays unchanged.
        if (sin < 1e-6f) return v;
        var axis = new Vector3(step.X, step.Y, step.Z) / sin;
        // `step` was built as `to * Inverse(from)`, so it must multiply from the left.
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, 2f * half * times) * v);
    }

    public static float Distance(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product is the cosine of half the angle: 0.7071 gives 45, doubled to 90 degrees.
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public static Quaternion Snap(Quaternion v) => v;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Offset(Color v, Color from, Color to, int times) =>
        new(v.R + (to.R - from.R) * times, v.G + (to.G - from.G) * times, v.B + (to.B - from.B) * times, v.A + (to.A - from.A) * times);
    public static float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());
    public static Color Snap(Color v) => v;
}
