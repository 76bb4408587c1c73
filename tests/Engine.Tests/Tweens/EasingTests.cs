/*
 * Checks Easing.Evaluate against known values and against the symmetry between curves. Midpoints
 * feeds the formula test with one expected value per ease, and a separate test compares that table
 * with the Ease enum, so a new ease fails until it gets a row. The mirror test then derives the
 * Out and InOut curves from the In and Out ones at other times, which catches errors that happen
 * to agree at 0, 0.5 and 1.
 */
using engine;

namespace engine.tests.Tweening;

public class EasingTests
{
    // Values at t = 0.5 worked out by hand from the standard equations.
    public static TheoryData<Ease, double> Midpoints => new()
    {
        { Ease.Linear, 0.5 },
        { Ease.InSine, 1 - Math.Cos(Math.PI / 4) }, { Ease.OutSine, Math.Sin(Math.PI / 4) }, { Ease.InOutSine, 0.5 },
        { Ease.InQuad, 0.25 }, { Ease.OutQuad, 0.75 }, { Ease.InOutQuad, 0.5 },
        { Ease.InCubic, 0.125 }, { Ease.OutCubic, 0.875 }, { Ease.InOutCubic, 0.5 },
        { Ease.InQuart, 0.0625 }, { Ease.OutQuart, 0.9375 }, { Ease.InOutQuart, 0.5 },
        { Ease.InQuint, 0.03125 }, { Ease.OutQuint, 0.96875 }, { Ease.InOutQuint, 0.5 },
        { Ease.InExpo, 0.03125 }, { Ease.OutExpo, 0.96875 }, { Ease.InOutExpo, 0.5 },
        { Ease.InCirc, 1 - Math.Sqrt(0.75) }, { Ease.OutCirc, Math.Sqrt(0.75) }, { Ease.InOutCirc, 0.5 },
        // 2^-5 * sin(30 degrees) either side of the line
        { Ease.InElastic, -0.015625 }, { Ease.OutElastic, 1.015625 }, { Ease.InOutElastic, 0.5 },
        // (s + 1) / 8 - s / 4 with s = 1.70158
        { Ease.InBack, -0.0876975 }, { Ease.OutBack, 1.0876975 }, { Ease.InOutBack, 0.5 },
        // 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75
        { Ease.InBounce, 0.234375 }, { Ease.OutBounce, 0.765625 }, { Ease.InOutBounce, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void EachEaseStartsAtZeroEndsAtOneAndMatchesItsFormulaHalfway(Ease ease, double half)
    {
        // Both ends are compared without tolerance, because a tween must land exactly on its end
        // value; the midpoint is allowed rounding at five decimals.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
    }

    /// <summary>
    /// Both sides are sorted and compared as whole sequences, so a missing row fails and so does a
    /// duplicated one.
    /// </summary>
    [Fact]
    public void EveryEaseIsCovered() =>
        Assert.Equal(Enum.GetValues<Ease>().Order(), Midpoints.Select(r => (Ease)r[0]).Order());

    // In, Out and InOut of one family are the same curve mirrored and halved; a slip in one of them shows here.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic, null)]
    [InlineData(Ease.InBack, Ease.OutBack, null)]
    public void FamiliesAreMirroredAndHalved(Ease @in, Ease @out, Ease? inOut)
    {
        // The times lie on both sides of 0.5, so each half of an InOut curve is sampled. Elastic
        // and Back pass null for inOut and get the mirror check alone.
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f, 0.7f, 0.9f })
        {
            // Out is In turned around both axes. For the quad family at t = 0.3: 1 - 0.7^2 = 0.51.
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
            // The first half is In at double speed and half height: for quad at 0.3, 0.6^2 / 2 =
            // 0.18.
            if (inOut is { } io && t < 0.5f) Assert.Equal(Easing.Evaluate(@in, 2f * t) / 2f, Easing.Evaluate(io, t), 4);
            // The second half is Out, halved and raised by 0.5: for quad at 0.7, Out(0.4) = 0.64
            // gives 0.5 + 0.32 = 0.82.
            if (inOut is { } io2 && t > 0.5f) Assert.Equal(0.5f + Easing.Evaluate(@out, 2f * t - 1f) / 2f, Easing.Evaluate(io2, t), 4);
        }
    }

    [Fact]
    public void OvershootShapesTheBackFamilyAndOutOfRangeInputIsClamped()
    {
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5); // no overshoot: a plain cubic
        // Times below 0 give the start value and times above 1 the end value. NaN gives 0, so a
        // bad time cannot spread into the animated value.
        Assert.Equal(0f, Easing.Evaluate(Ease.OutBounce, -2f));
        Assert.Equal(1f, Easing.Evaluate(Ease.InElastic, 7f));
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, float.NaN));
    }
}
