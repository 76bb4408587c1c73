/*
 * Pins the small value helpers: rounding, clamping, index ranges, modulo, vectors, colours,
 * curves, dates, text and paths. The tests are independent of each other and need no engine host.
 * They concentrate on the edges where such helpers tend to differ, such as ties in rounding,
 * crossed or equal bounds, empty collections, steps of 0 and hues outside 0 to 1. Results are
 * compared exactly unless a digit count is given.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class ValueTests
{
    [Theory]
    [InlineData(2.5f, 1f, 2f)]
    [InlineData(3.5f, 1f, 4f)]
    [InlineData(-2.5f, 1f, -2f)]
    [InlineData(7.4f, 5f, 5f)]
    [InlineData(7.5f, 5f, 10f)]
    [InlineData(12.5f, 5f, 10f)]
    [InlineData(3.3f, 0f, 3.3f)] // a step of 0 keeps the value instead of saturating
    public void Snap_rounds_half_to_even(float f, float step, float expected) => Assert.Equal(expected, f.Snap(step));

    [Fact]
    public void Integer_snap_and_decimal_rounding()
    {
        // 7 / 2 = 3.5 rounds to the even 4, hence 8.
        Assert.Equal(8, 7.Snap(2));
        Assert.Equal(10, 7.5f.Snap(5));
        Assert.Equal(7, 7.Snap(0));
        // RoundDecimals changes the variable itself. 1.25 is exact in binary and thus a true tie,
        // which goes to the even digit 2.
        float a = 1.25f; a.RoundDecimals(1); Assert.Equal(1.2f, a, 5);
        float b = 1.35f; b.RoundDecimals(1); Assert.Equal(1.4f, b, 5);
        float c = 0.5f; c.RoundDecimals(0); Assert.Equal(0f, c);
        float d = 1.5f; d.RoundDecimals(0); Assert.Equal(2f, d);
        Assert.Equal(new Vector2(2, 4), new Vector2(2.5f, 3.5f).Snap(1f));
    }

    [Theory]
    [InlineData(3f, 5f, 1f, 5f)]  // crossed bounds: the lower wins
    [InlineData(7f, 5f, 1f, 1f)]
    [InlineData(-0.1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    public void Clamp_tests_the_lower_bound_first(float f, float min, float max, float expected) =>
        Assert.Equal(expected, f.Clamp(min, max));

    [Fact]
    public void Index_helpers()
    {
        var three = new[] { 1, 2, 3 };
        Assert.False(3.IsInRange(three));
        Assert.False(0.IsInRange((int[]?)null));
        Assert.False((-1).IsInRange(5));
        Assert.True(5.IsInRange(5, 10));
        // The end of the range is exclusive.
        Assert.False(10.IsInRange(5, 10));
        Assert.True(2.IsLastIndex(three));
        Assert.Equal(2, 7.Clamp(three));
        Assert.Equal(0, (-2).Clamp(three));
        // An empty array has the bounds 0 and -1. 3 is not below 0 but is above -1, so it becomes
        // -1; -3 is caught by the lower test and becomes 0.
        Assert.Equal(-1, 3.Clamp(Array.Empty<int>()));
        Assert.Equal(0, (-3).Clamp(Array.Empty<int>()));
        Assert.True(5.GetBit(0));
        Assert.False(5.GetBit(1));
        // C# uses only the low five bits of an int shift count, so bit 32 is bit 0 again.
        Assert.True(1.GetBit(32));
        Assert.True((-1).GetBit(31));
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
    }

    [Fact]
    public void Ranges()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, 5.Iterate());
        Assert.Empty(5.Iterate(5));
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, 5.InverseIterate());
        Assert.Empty(5.InverseIterate(5));
        Assert.Empty(0.InverseIterate());
        // The step is subtracted before the first value is produced, so counting from 10 by 3
        // starts at 7 and stops before falling below 0.
        Assert.Equal(new[] { 7, 4, 1 }, 10.InverseIterate(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, 0.IterateTo(3));
        Assert.Equal(new[] { 3, 2, 1 }, 3.IterateTo(0));
        // The direction comes from the two ends; a positive step still counts down.
        Assert.Equal(new[] { 3, 2, 1 }, 3.IterateTo(0, 1));
        Assert.Equal(new[] { 0, 3, 6, 9 }, 0.IterateTo(10, 3));
        Assert.Empty(2.IterateTo(2));
        // The type of the last argument selects the meaning: a float is the step and leaves the
        // end out, an int is the number of points and includes the end.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, 0f.IterateTo(1f, 0.25f));
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 0f.IterateTo(1f, 5));
        // A single point is the start; spacing the points by 1 / (count - 1) would divide by zero
        // here.
        Assert.Equal(new[] { 0f }, 0f.IterateTo(1f, 1));
        Assert.Empty(0f.IterateTo(1f, 0));
        // A negative argument leaves out that many indexes at the end.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { 1, 2, 3, 4 }.Indexes(-1));
        Assert.Empty(Array.Empty<int>().IndexesInversed());
    }

    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(9, 4, 1)]
    [InlineData(7, 0, 7)]
    [InlineData(5, 4, 1)]
    public void Circular_modulo(int i, int mod, int expected) => Assert.Equal(expected, i.CircularModulo(mod));

    [Fact]
    public void Float_wrapping_never_gives_NaN()
    {
        Assert.Equal(4, 0.GetPreviousCircular(5));
        Assert.Equal(0, 4.GetNextCircular(5));
        Assert.Equal(0.5f, (-0.5f).CircularModulo(1f));
        Assert.Equal(2.5f, 2.5f.CircularModulo(0f));
        Assert.Equal(10f, 370f.RangeModulo(0f, 360f));
        // Bounds in reverse order are accepted: -10 wraps to 350 within 0 to 360.
        Assert.Equal(350f, (-10f).RangeModulo(360f, 0f));
        // Equal bounds leave no length to wrap by, so the value is returned as it came.
        Assert.Equal(7f, 7f.RangeModulo(3f, 3f));
    }

    [Fact]
    public void Swizzles_and_vector_maths()
    {
        Assert.Equal(new Vector3(2, 0, 3), new Vector2(2, 3).ToVector3X0Y());
        Assert.Equal(new Vector3(0, 3, 2), new Vector2(2, 3).ToVector30YX());
        // In these names a capital letter takes that component, 0 puts a zero and a small letter
        // takes the argument.
        Assert.Equal(new Vector3(7, 3, 2), new Vector2(2, 3).ToVector3xYX(7));
        Assert.Equal(new Vector3(2, 7, 3), new Vector2(2, 3).ToVector3XyY(7));
        Assert.Equal(new Vector2(3, 1), new Vector3(1, 2, 3).ToVector2ZX());
        Assert.Equal(new Vector3Int(7, 3, 2), new Vector2Int(2, 3).ToVector3IntxYX(7));
        Assert.Equal(new Vector3(2, 0, 3), new Vector2Int(2, 3).ToVector3X0Y());
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WithY(9));
        // Only the part along the given axis is clamped: X goes from 3 to 1 while Y stays 4.
        Assert.Equal(new Vector3(1, 4, 0), new Vector3(3, 4, 0).Clamp(Vector3.UnitX, 0f, 1f));
        Assert.Equal(new Vector3(3, 4, 0), new Vector3(3, 4, 0).ClampMagnitude(10f));
        var c = new Vector3(3, 4, 0).ClampMagnitude(1f);
        Assert.Equal(0.6f, c.X, 5);
        Assert.Equal(0.8f, c.Y, 5);
        Assert.True(new Vector3(0, float.NaN, 0).HasNaN());
        Assert.False(new Vector3(float.PositiveInfinity, 0, 0).HasNaN());
        // The offset from the pivot (1, 0, 0) is (0, 0, 1). Turned 90 degrees about Y it becomes
        // (1, 0, 0), and adding the pivot gives X = 2.
        var r = new Vector3(1, 0, 1).RotateAroundAxis(new Vector3(1, 0, 0), 90f, Vector3.UnitY);
        Assert.Equal(2f, r.X, 4);
        Assert.Equal(0f, r.Z, 4);
    }

    [Fact]
    public void Colour_text_and_ints()
    {
        // 0.5 * 255 = 127.5 is cut to 127, hence 7F and not 80.
        Assert.Equal("#FF7F00", new Color(1, 0.5f, 0, 1).HexaRGB());
        Assert.Equal("#000000FF", new Color(0, 0, 0, 1).HexaRGBA());
        // Components above 1 are not clamped: 2 * 255 = 510 is 1FE, three digits long.
        Assert.Equal("1FE", new Color(2, 0, 0, 1).HexaR());
        Assert.Equal(unchecked((int)0xFFFF0000), Color.Red.ARGB());
        Assert.Equal(Color.Red, Color.Black.SetHexa(unchecked((int)0xFF0000FF)));
        // ARGB puts alpha in the top byte, while SetHexa reads red there and alpha in the lowest.
        // Red is written as FFFF0000 and so read back as red and green at full with alpha 0; the
        // two do not undo each other.
        Assert.Equal(new Color(1, 1, 0, 0), default(Color).SetHexa(Color.Red.ARGB()));
    }

    [Fact]
    public void Hsv()
    {
        var (h, s, v) = new Color(0, 1, 0, 1).ToHSV();
        Assert.Equal(1f / 3f, h, 5);
        Assert.Equal((1f, 1f), (s, v));
        Assert.Equal(5f / 6f, new Color(1, 0, 1, 1).ToHSV().h, 5);
        Assert.Equal((0f, 0f, 0.5f), new Color(0.5f, 0.5f, 0.5f, 1).ToHSV());
        // Black has a maximum component of 0, so saturation must not be computed by dividing by
        // it.
        Assert.Equal((0f, 0f, 0f), new Color(0, 0, 0, 1).ToHSV());
        var green = new Color(0, 0, 0, 0.3f);
        green.FromHSV(1f / 3f, 1f, 1f);
        Assert.Equal(0f, green.R, 5);
        Assert.Equal(1f, green.G, 5);
        // FromHSV writes the colour channels in place and keeps the alpha.
        Assert.Equal(0.3f, green.A);
        var a = default(Color); a.FromHSV(1.25f, 1, 1);
        var b = default(Color); b.FromHSV(-0.75f, 1, 1);
        var q = default(Color); q.FromHSV(0.25f, 1, 1);
        // Hue wraps around in both directions: 1.25 and -0.75 are both 0.25.
        Assert.Equal(q, a);
        Assert.Equal(q, b);
    }

    [Fact]
    public void Key_list_curve_functions()
    {
        var keys = new List<(float, float)> { (0, 0), (1, 10), (3, 30) };
        var f = keys.ToCurveFunc();
        keys.Clear(); // the function holds its own copy
        // Outside the keys the end values hold; between them the result is linear, so 2 lies
        // halfway from 10 to 30.
        Assert.Equal(new[] { 0f, 5f, 10f, 20f, 30f }, new[] { -5f, 0.5f, 1f, 2f, 9f }.Select(f));
        Assert.Equal(0f, new List<(float, float)>().ToCurveFunc()(3f));
        var step = new List<(float, float)> { (0, 0), (1, 1), (1, 5) }.ToCurveFunc();
        // With two keys at the same position the later one decides.
        Assert.Equal(5f, step(1f));
        var rot = new List<(float, Quaternion)> { (0, Quaternion.Identity), (1, Quaternion.Identity) }.ToCurveFunc();
        Assert.Equal(Quaternion.Identity, rot(0.5f));
    }

    [Fact]
    public void Animation_curve_normalisation()
    {
        var toTwo = new FloatCurve();
        toTwo.AddPoint(0f, 0f);
        toTwo.AddPoint(2f, 20f);
        var toOne = new FloatCurve();
        toOne.AddPoint(0f, 0f);
        toOne.AddPoint(1f, 10f);
        Assert.Equal(2f, toTwo.GetDuration());
        Assert.Equal(5f, toTwo.Evaluate01(1f));        // evaluated at 0.5
        Assert.Equal(10f, toOne.RemapEvaluate(3f, 2f)); // held at the end
        Assert.Equal(5f, toTwo.RemapEvaluate(3f, 2f));  // the value at 0.5
        Assert.Equal(0f, toOne.Evaluate01(-1f));
        Assert.Equal(0f, new FloatCurve().GetDuration());
    }

    [Fact]
    public void Days()
    {
        var late = new DateTime(2024, 3, 1, 23, 59, 0);
        // Calendar days count, not elapsed time: two minutes across midnight are enough.
        Assert.True(late.IsOneDayBefore(new DateTime(2024, 3, 2, 0, 1, 0)));
        Assert.False(late.IsOneDayBefore(new DateTime(2024, 3, 1, 0, 1, 0)));
        // The kinds differ, yet the dates are compared without any time zone conversion.
        Assert.True(late.IsSameDay(new DateTime(2024, 3, 1, 1, 0, 0, DateTimeKind.Utc)));
        Assert.True(DateTime.Now.IsToday());
    }

    [Fact]
    public void Text_and_paths()
    {
        Assert.Equal("BigRedBall", "big red ball".ToPascalCase());
        Assert.Equal("X", "x".ToPascalCase());
        Assert.Equal("AB", "a b".ToPascalCase());
        Assert.Equal("Hello", "hELLO".ToPascalCase());
        // A double space leaves an empty word that has no first letter to take; the empty string
        // fails in the same way.
        Assert.Throws<ArgumentOutOfRangeException>(() => "a  b".ToPascalCase());
        Assert.Throws<ArgumentOutOfRangeException>(() => "".ToPascalCase());
        Assert.Equal("abc", "abcdef".Truncate(3));
        Assert.Equal("abcdef", "abcdef".Truncate(10));
        Assert.Equal("", "".Truncate(0));
        Assert.Equal("a/c", "a/b/../c".SimplifyPath());
        // Removal repeats until nothing is left to cancel: a/b/c/../../d becomes a/b/../d and then
        // a/d.
        Assert.Equal("a/d", "a/b/c/../../d".SimplifyPath());
        Assert.Equal(@"a\c", @"a\b\..\c".SimplifyPath());
        Assert.Equal("../x", "../x".SimplifyPath());
        // A trailing .. without a separator after it is left alone.
        Assert.Equal("a/..", "a/..".SimplifyPath());
        Assert.Equal("a/b../../c", "a/b../../c".SimplifyPath());
        Assert.Equal("sounds/click.wav", "/data/app/sounds/click.wav".MakePathRelativeTo("/data/app/"));
        // The base ends in a slash and so counts as a folder; one .. leaves app before entering
        // other.
        Assert.Equal("../other/x", "/data/other/x".MakePathRelativeTo("/data/app/"));
        // The path has to be absolute, as it is turned into a URI first.
        Assert.Throws<UriFormatException>(() => "rel/x".MakePathRelativeTo("/data/app/"));
    }
}
