/*
 * Converts, limits and blends plain values for the rest of the program, holding no state beyond
 * the key copies that curve functions capture. RoundDecimals and FromHSV write through their ref
 * receiver; the other methods return a result. The scalar Clamp carries the vector clamps and the
 * curve blending, RoundToEven carries the Snap family, and CircularModulo, from another part of
 * this class, wraps hues. The ToCurveFunc overloads differ just in their blend and hand the key
 * search to MakeCurveFunc. For animation curves, control runs from RemapEvaluate through
 * Evaluate01 to the curve's own Evaluate.
 */
using System.Globalization;
using System.Numerics;
using engine;

namespace voskador.core;

/// <summary>What the curve helpers read of an animation curve: its keys' extent and its evaluation.</summary>
public interface IAnimationCurve
{
    /// <summary>
    /// GetDuration tests this for 0 before it reads LastKeyTime, so a curve without keys is not
    /// asked for a last key there.
    /// </summary>
    int KeyCount { get; }

    /// <summary>Time of the last keyframe.</summary>
    float LastKeyTime { get; }

    /// <summary>
    /// Evaluate01 passes a normalised time here, not the caller's raw time.
    /// </summary>
    float Evaluate(float time);
}

/// <summary>Pure functions over numbers, vectors, colours, key lists and calendar days.</summary>
public static partial class Extensions
{
    // ------------------------------------------------------------------ numbers

    public static float ToFloat(this bool b, float trueValue, float falseValue) => b ? trueValue : falseValue;

    /// <summary>
    /// False gives -1, so the result is never 0 and can be used as a multiplier.
    /// </summary>
    public static float ToFloatSign(this bool b) => b ? 1f : -1f;

    /// <summary>
    /// Zero and NaN both give false.
    /// </summary>
    public static bool IsPositive(this float f) => f > 0f;

    public static bool IsPositive(this int i) => i > 0;

    /// <summary>The lower bound is tested first, so it wins when the bounds are crossed.</summary>
    public static float Clamp(this float f, float min, float max) => f < min ? min : f > max ? max : f;

    /// <summary>
    /// Crossed bounds behave as in the float form: 5 with min 8 and max 2 gives 8.
    /// </summary>
    public static int Clamp(this int i, int min, int max) => i < min ? min : i > max ? max : i;

    /// <summary>
    /// NaN fails both comparisons in Clamp and comes back as NaN.
    /// </summary>
    public static float Clamp01(this float f) => f.Clamp(0f, 1f);

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The rounded value must fit an
    /// int, since the cast has no useful result outside that range.
    /// </summary>
    private static int RoundToEven(float q) => (int)Math.Round((double)q, MidpointRounding.ToEven);

    /// <summary>Snaps to the nearest multiple of the step, half to even; a step of 0 returns the value.</summary>
    public static float Snap(this float f, float step)
    {
        // Dividing by 0 would give infinity or NaN, which RoundToEven cannot turn into a
        // meaningful int.
        if (step == 0f) return f;
        // With step 5, 7.5 gives 1.5, then 2, then 10, while 12.5 gives 2.5, then 2, and also 10.
        // A negative step uses the same grid because its sign cancels out.
        return RoundToEven(f / step) * step;
    }

    /// <summary>
    /// An int step selects this overload, so the result is an int as well.
    /// </summary>
    public static int Snap(this float f, int step)
    {
        // The return type cannot hold a fraction, so a step of 0 still rounds to a whole number,
        // unlike the float form.
        if (step == 0) return RoundToEven(f);
        return RoundToEven(f / step) * step;
    }

    public static int Snap(this int i, int step)
    {
        if (step == 0) return i;
        // The cast forces a fractional quotient: 7 by step 4 gives 1.75, then 2, then 8, where
        // integer division would give 1 and then 4. Magnitudes above 2^24 may lose their lowest
        // digits in the float.
        return RoundToEven((float)i / step) * step;
    }

    public static Vector3 Snap(this Vector3 v, float step) => new(v.X.Snap(step), v.Y.Snap(step), v.Z.Snap(step));
    /// <summary>
    /// Each axis has its own step, and a step component of 0 leaves that axis as it was.
    /// </summary>
    public static Vector3 Snap(this Vector3 v, Vector3 step) => new(v.X.Snap(step.X), v.Y.Snap(step.Y), v.Z.Snap(step.Z));
    public static Vector2 Snap(this Vector2 v, float step) => new(v.X.Snap(step), v.Y.Snap(step));
    public static Vector2 Snap(this Vector2 v, Vector2 step) => new(v.X.Snap(step.X), v.Y.Snap(step.Y));

    /// <summary>Rounds in place to the given number of decimals, half to even.</summary>
    public static void RoundDecimals(this ref float i, int decimals)
    {
        // A negative count gives a fraction here, so -1 rounds to tens.
        float p = MathF.Pow(10f, decimals);
        float x = p * i;
        // 0.125 to 2 decimals becomes 12.5, rounds to the even 12 and ends as 0.12.
        i = (float)Math.Round((double)x, MidpointRounding.ToEven) / p;
    }

    // ------------------------------------------------------------------ vectors

    public static Vector2 WithX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);
    /// <summary>
    /// The vector arrives by value, so the caller's own variable stays unchanged and the result
    /// must be used.
    /// </summary>
    public static Vector2 CopySetX(this Vector2 v, float x) => v.WithX(x);
    public static Vector2 CopySetY(this Vector2 v, float y) => v.WithY(y);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector3 CopySetX(this Vector3 v, float x) => v.WithX(x);
    public static Vector3 CopySetY(this Vector3 v, float y) => v.WithY(y);
    public static Vector3 CopySetZ(this Vector3 v, float z) => v.WithZ(z);

    /// <summary>
    /// In these names the letters after the 2 give the source components in output order: (1, 2, 3)
    /// through ToVector2ZX gives (3, 1).
    /// </summary>
    public static Vector2 ToVector2XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 ToVector2YX(this Vector3 v) => new(v.Y, v.X);
    public static Vector2 ToVector2YZ(this Vector3 v) => new(v.Y, v.Z);
    public static Vector2 ToVector2ZX(this Vector3 v) => new(v.Z, v.X);
    public static Vector2 ToVector2ZY(this Vector3 v) => new(v.Z, v.Y);
    /// <summary>
    /// Capital letters name source components in output order, and 0 marks an axis filled with
    /// zero: (1, 2) gives (1, 0, 2).
    /// </summary>
    public static Vector3 ToVector3X0Y(this Vector2 v) => new(v.X, 0f, v.Y);
    public static Vector3 ToVector3Y0X(this Vector2 v) => new(v.Y, 0f, v.X);
    public static Vector3 ToVector3XY0(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector3 ToVector3YX0(this Vector2 v) => new(v.Y, v.X, 0f);
    public static Vector3 ToVector30XY(this Vector2 v) => new(0f, v.X, v.Y);
    public static Vector3 ToVector30YX(this Vector2 v) => new(0f, v.Y, v.X);
    /// <summary>
    /// A lower-case letter marks the axis filled from the argument: (1, 2) through ToVector3YyX
    /// with 9 gives (2, 9, 1).
    /// </summary>
    public static Vector3 ToVector3XyY(this Vector2 v, float y) => new(v.X, y, v.Y);
    public static Vector3 ToVector3YyX(this Vector2 v, float y) => new(v.Y, y, v.X);
    public static Vector3 ToVector3XYz(this Vector2 v, float z) => new(v.X, v.Y, z);
    public static Vector3 ToVector3YXz(this Vector2 v, float z) => new(v.Y, v.X, z);
    public static Vector3 ToVector3xXY(this Vector2 v, float x) => new(x, v.X, v.Y);
    public static Vector3 ToVector3xYX(this Vector2 v, float x) => new(x, v.Y, v.X);

    // Integer vectors: the ToVector3 forms convert to floats, the ToVector3Int forms keep integers.
    public static Vector3 ToVector3X0Y(this Vector2Int v) => new(v.X, 0f, v.Y);
    public static Vector3Int ToVector3IntX0Y(this Vector2Int v) => new(v.X, 0, v.Y);
    public static Vector3 ToVector3Y0X(this Vector2Int v) => new(v.Y, 0f, v.X);
    public static Vector3Int ToVector3IntY0X(this Vector2Int v) => new(v.Y, 0, v.X);
    public static Vector3 ToVector3XY0(this Vector2Int v) => new(v.X, v.Y, 0f);
    public static Vector3Int ToVector3IntXY0(this Vector2Int v) => new(v.X, v.Y, 0);
    public static Vector3 ToVector3YX0(this Vector2Int v) => new(v.Y, v.X, 0f);
    public static Vector3Int ToVector3IntYX0(this Vector2Int v) => new(v.Y, v.X, 0);
    public static Vector3 ToVector30XY(this Vector2Int v) => new(0f, v.X, v.Y);
    public static Vector3Int ToVector3Int0XY(this Vector2Int v) => new(0, v.X, v.Y);
    public static Vector3 ToVector30YX(this Vector2Int v) => new(0f, v.Y, v.X);
    public static Vector3Int ToVector3Int0YX(this Vector2Int v) => new(0, v.Y, v.X);
    public static Vector3 ToVector3XyY(this Vector2Int v, float y) => new(v.X, y, v.Y);
    public static Vector3Int ToVector3IntXyY(this Vector2Int v, int y) => new(v.X, y, v.Y);
    public static Vector3 ToVector3YyX(this Vector2Int v, float y) => new(v.Y, y, v.X);
    public static Vector3Int ToVector3IntYyX(this Vector2Int v, int y) => new(v.Y, y, v.X);
    public static Vector3 ToVector3XYz(this Vector2Int v, float z) => new(v.X, v.Y, z);
    public static Vector3Int ToVector3IntXYz(this Vector2Int v, int z) => new(v.X, v.Y, z);
    public static Vector3 ToVector3YXz(this Vector2Int v, float z) => new(v.Y, v.X, z);
    public static Vector3Int ToVector3IntYXz(this Vector2Int v, int z) => new(v.Y, v.X, z);
    public static Vector3 ToVector3xXY(this Vector2Int v, float x) => new(x, v.X, v.Y);
    public static Vector3Int ToVector3IntxXY(this Vector2Int v, int x) => new(x, v.X, v.Y);
    public static Vector3 ToVector3xYX(this Vector2Int v, float x) => new(x, v.Y, v.X);
    public static Vector3Int ToVector3IntxYX(this Vector2Int v, int x) => new(x, v.Y, v.X);

    /// <summary>
    /// Each axis is limited by itself, so the vector's direction can change.
    /// </summary>
    public static Vector2 Clamp(this Vector2 v, Vector2 min, Vector2 max) => new(v.X.Clamp(min.X, max.X), v.Y.Clamp(min.Y, max.Y));

    public static Vector3 TermByTermClamp(this Vector3 v, Vector3 min, Vector3 max) =>
        new(v.X.Clamp(min.X, max.X), v.Y.Clamp(min.Y, max.Y), v.Z.Clamp(min.Z, max.Z));

    /// <summary>Clamps the component of <paramref name="v"/> along a unit direction; the part across it is kept.</summary>
    public static Vector3 Clamp(this Vector3 v, Vector3 direction, float min, float max)
    {
        // The dot product is the signed length along the direction only when that direction has
        // length 1.
        float a = v.X * direction.X + v.Y * direction.Y + v.Z * direction.Z;
        float c = a.Clamp(min, max);
        // Takes out the old component and puts back the limited one: (3, 4, 0) along (1, 0, 0)
        // limited to 0..2 has a = 3 and c = 2, giving (2, 4, 0).
        return v - direction * a + direction * c;
    }

    /// <summary>
    /// Shortens a vector that is too long while keeping its direction; max must be zero or more,
    /// because squaring drops its sign.
    /// </summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Comparing squares spares the square root for short vectors. A zero vector also leaves
        // here, before the division by its length.
        if (sq <= max * max) return v;
        float length = MathF.Sqrt(sq);
        // (3, 4, 0) with max 2.5 has length 5 and becomes (1.5, 2, 0).
        return new Vector3(v.X / length * max, v.Y / length * max, v.Z / length * max);
    }

    /// <summary>
    /// Infinite components are not reported, just NaN.
    /// </summary>
    public static bool HasNaN(this Vector2 v) => float.IsNaN(v.X) || float.IsNaN(v.Y);
    public static bool HasNaN(this Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);
    public static bool HasNaN(this Vector4 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z) || float.IsNaN(v.W);

    /// <summary>Turns the point by <paramref name="angle"/> degrees about the line through <paramref name="axisPosition"/>.</summary>
    public static Vector3 RotateAroundAxis(this Vector3 v, Vector3 axisPosition, float angle, Vector3 axisDirection)
    {
        // An axis this short has no usable direction, and normalising a zero one would spread NaN,
        // so the point comes back unturned.
        if (axisDirection.LengthSquared() < 1e-10f) return v;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axisDirection), angle * MathUtil.Deg2Rad);
        // The shift puts the axis through the origin for the turn and is then undone: (2, 0, 0)
        // turned 180 degrees about a vertical axis at (1, 0, 0) lands on the origin.
        return axisPosition + Vector3.Transform(v - axisPosition, q);
    }

    // ------------------------------------------------------------------ colours

    public static Color WithRed(this Color c, float r) => new(r, c.G, c.B, c.A);
    public static Color WithGreen(this Color c, float g) => new(c.R, g, c.B, c.A);
    public static Color WithBlue(this Color c, float b) => new(c.R, c.G, b, c.A);
    public static Color WithAlpha(this Color c, float a) => new(c.R, c.G, c.B, a);
    public static Color CopySetR(this Color c, float r) => c.WithRed(r);
    public static Color CopySetG(this Color c, float g) => c.WithGreen(g);
    public static Color CopySetB(this Color c, float b) => c.WithBlue(b);
    public static Color CopySetA(this Color c, float a) => c.WithAlpha(a);

    /// <summary>A channel as an int: multiplied by 255 and truncated, not clamped.</summary>
    private static int ChannelByte(float channel) => (int)(channel * 255f);

    /// <summary>
    /// X2 pads to two digits but does not cut, so the six-digit form needs channels within 0..1. A
    /// channel of 0.5 gives 127, written 7F.
    /// </summary>
    public static string HexaRGB(this Color c) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", ChannelByte(c.R), ChannelByte(c.G), ChannelByte(c.B));

    public static string HexaRGBA(this Color c) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", ChannelByte(c.R), ChannelByte(c.G), ChannelByte(c.B), ChannelByte(c.A));

    /// <summary>
    /// The single-channel forms carry no leading # and so can be joined by the caller.
    /// </summary>
    public static string HexaR(this Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}", ChannelByte(c.R));
    public static string HexaG(this Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}", ChannelByte(c.G));
    public static string HexaB(this Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}", ChannelByte(c.B));
    public static string HexaA(this Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}", ChannelByte(c.A));

    /// <summary>Alpha in the top byte, then red, green, blue (not the inverse of <see cref="SetHexa"/>).</summary>
    public static int ARGB(this Color c) =>
        (ChannelByte(c.A) << 24) | (ChannelByte(c.R) << 16) | (ChannelByte(c.G) << 8) | ChannelByte(c.B);

    /// <summary>Reads red, green, blue, alpha from the top byte down; the given colour is not used.</summary>
    public static Color SetHexa(this Color c, int hexa) =>
        new((int)((uint)hexa >> 24) / 255f, ((hexa >> 16) & 255) / 255f, ((hexa >> 8) & 255) / 255f, (hexa & 255) / 255f);

    /// <summary>Hue, saturation and value, each in [0, 1].</summary>
    public static (float h, float s, float v) ToHSV(this Color rgb)
    {
        float v = MathF.Max(rgb.R, MathF.Max(rgb.G, rgb.B));
        // Black has no hue, and leaving here keeps d / v below from dividing by zero.
        if (v <= 0f) return (0f, 0f, v);
        float d = v - MathF.Min(rgb.R, MathF.Min(rgb.G, rgb.B));
        // For greys the channel spread is nearly 0, and dividing by it would turn rounding noise
        // into a hue.
        if (d < 0.00001f) return (0f, 0f, v);
        float h;
        // Exact equality works because v was taken from one of the channels. Hue is counted in
        // sixths of a turn, with red at 0, green at 2 and blue at 4.
        if (rgb.R == v) h = (rgb.G - rgb.B) / d;
        else if (rgb.G == v) h = (rgb.B - rgb.R) / d + 2f;
        else h = (rgb.R - rgb.G) / d + 4f;
        // The wrap matters when red leads and blue exceeds green: (1, 0, 0.5) gives h = -0.5, or
        // -0.083 of a turn, which becomes 0.917.
        return ((h / 6f).CircularModulo(1f), d / v, v);
    }

    /// <summary>Writes the colour of the given hue, saturation and value into <paramref name="rgb"/>; alpha is kept.</summary>
    public static void FromHSV(this ref Color rgb, float h, float s, float v)
    {
        // Without saturation the hue has no effect, so all three channels take v.
        if (s == 0f) { rgb.R = rgb.G = rgb.B = v; return; }
        // Hues outside 0..1 wrap, so 1.25 equals 0.25, and k stays within the six sectors.
        float k = h.CircularModulo(1f) * 6f;
        int sector = (int)k;
        float f = k - sector;
        // p is the lowest channel, q falls across the sector and t rises. Hue 0.25 with s = v = 1
        // gives k = 1.5, sector 1, f = 0.5 and q = 0.5, hence (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        (rgb.R, rgb.G, rgb.B) = sector switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
    }

    // ------------------------------------------------------------------ key-list curves

    /// <summary>A piecewise-linear function over a private copy of (time, value) keys in ascending time.</summary>
    public static Func<float, float> ToCurveFunc(this IReadOnlyList<(float time, float value)> list) =>
        MakeCurveFunc(list, static (a, b, u) => a + (b - a) * u);

    public static Func<float, Vector2> ToCurveFunc(this IReadOnlyList<(float time, Vector2 value)> list) =>
        MakeCurveFunc(list, static (a, b, u) => a + (b - a) * u);

    public static Func<float, Vector3> ToCurveFunc(this IReadOnlyList<(float time, Vector3 value)> list) =>
        MakeCurveFunc(list, static (a, b, u) => a + (b - a) * u);

    /// <summary>Rotations blend by normalised interpolation; an empty list gives the all-zero rotation.</summary>
    public static Func<float, Quaternion> ToCurveFunc(this IReadOnlyList<(float time, Quaternion value)> list) =>
        MakeCurveFunc(list, static (a, b, u) => Quaternion.Lerp(a, b, u));

    /// <summary>
    /// The search relies on ascending times but does not check or sort them. The blend function
    /// receives the two neighbouring values and a fraction in 0..1.
    /// </summary>
    private static Func<float, V> MakeCurveFunc<V>(IReadOnlyList<(float time, V value)> list, Func<V, V, float, V> lerp)
    {
        // Copying now means later changes to the caller's list do not reach the returned function.
        var keys = new (float time, V value)[list.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = list[i];
        return t =>
        {
            // Without keys there is nothing to hold, so the result is the value type's default.
            if (keys.Length == 0) return default!;
            // Starting from the first key makes times before it return its value, since previous
            // and key are then the same and the span is 0.
            var previous = keys[0];
            for (int i = 0; i < keys.Length; i++)
            {
                var key = keys[i];
                // Moves on past each key at or before t, so among keys with equal times the last
                // one wins.
                if (t >= key.time) { previous = key; continue; }
                float span = key.time - previous.time;
                // Keys (0, 10) and (2, 30) at t = 0.5 give span 2 and u = 0.25, hence 15. The zero
                // test avoids 0 / 0 ahead of the first key.
                float u = span == 0f ? 0f : ((t - previous.time) / span).Clamp01();
                return lerp(previous.value, key.value, u);
            }
            // Reached when t is at or past the last key, whose value is held.
            return previous.value;
        };
    }

    // ------------------------------------------------------------------ animation curves

    /// <summary>The time of the curve's last keyframe, or 0 when it has none.</summary>
    public static float GetDuration(this IAnimationCurve curve) => curve.KeyCount == 0 ? 0f : curve.LastKeyTime;

    /// <summary>Evaluates the curve at time / duration limited to [0, 1] (the normalised value itself, not scaled back).</summary>
    public static float Evaluate01(this IAnimationCurve curve, float time)
    {
        float d = curve.GetDuration();
        // A duration of 0 skips the division and samples the curve at 0. With duration 4, a time
        // of 3 samples it at 0.75.
        float u = d == 0f || time / d < 0f ? 0f : MathF.Min(time / d, 1f);
        return curve.Evaluate(u);
    }

    /// <summary>
    /// Normalises twice: by the given duration here, then by the curve's own duration in
    /// Evaluate01. Time 1 of 4 gives 0.25, and a curve whose last key is at 0.5 is then sampled at
    /// 0.5.
    /// </summary>
    public static float RemapEvaluate(this IAnimationCurve curve, float time, float duration)
    {
        float u = duration == 0f || time / duration < 0f ? 0f : MathF.Min(time / duration, 1f);
        return curve.Evaluate01(u);
    }

    // ------------------------------------------------------------------ days

    public static bool IsTodayUtc(this DateTime date) => date.Date.Ticks == DateTime.UtcNow.Date.Ticks;

    /// <summary>
    /// Compares with the machine's local day and does not convert, so the date must already be in
    /// local time.
    /// </summary>
    public static bool IsToday(this DateTime date) => date.Date.Ticks == DateTime.Now.Date.Ticks;

    /// <summary>
    /// Compares calendar days as written; the Kind of either value plays no part.
    /// </summary>
    public static bool IsSameDay(this DateTime t1, DateTime other) => t1.Date.Ticks == other.Date.Ticks;

    /// <summary>
    /// True when the receiver's day comes directly before the other's, whatever the times: 23:59
    /// against 00:01 two minutes later counts. AddDays throws when the receiver is on the last day
    /// DateTime can represent.
    /// </summary>
    public static bool IsOneDayBefore(this DateTime reference, DateTime other) => reference.Date.AddDays(1).Ticks == other.Date.Ticks;
}
