/*
 * Covers three ways of smoothing a value over time: damping toward a target with a velocity,
 * blending over a fixed duration, and averaging the latest samples. A test sets a target, applies
 * steps and compares the value after them. Most steps pass their own time delta, which needs no
 * engine; the test of a blocked game takes the delta from a running host instead. Zero deltas,
 * durations and windows get their own cases, since each could end in a division by zero.
 */
using System.Numerics;
using engine;
using voskador.core;

namespace voskador.tests.toolkit;

public class SmoothedTests
{
    [Fact]
    public void Damp_step_matches_the_reference_values()
    {
        var d = new DampedFloat(0.3f);
        d.DampTo(1f);
        d.ApplyDamping(0.02f);
        // This agrees with the usual critically damped spring step: x = 2 / 0.3 * 0.02 = 0.1333,
        // the decay is 1 / (1 + x + 0.48x² + 0.235x³) = 0.8753, and 1 - 1.1333 * 0.8753 = 0.00796.
        Assert.Equal(0.00796f, d.Value, 5);
        float previous = d.Value;
        for (int i = 0; i < 200; i++)
        {
            d.ApplyDamping(0.02f);
            // The value may neither pass the target nor move backwards on the way.
            Assert.True(d.Value <= 1f && d.Value >= previous);
            previous = d.Value;
        }
        Assert.Equal(1f, d.Value, 3);

        var zero = new DampedFloat(0f);
        zero.DampTo(1f);
        zero.ApplyDamping(0.016f);
        // A smoothing time of 0 gets almost to the target in one step, without dividing by zero.
        Assert.Equal(0.99996f, zero.Value, 4);
    }

    [Fact]
    public void A_step_that_would_pass_the_target_stops_on_it()
    {
        // Moving fast toward 10, then asked to stop just ahead: the step would carry it past.
        var v = new DampedVector3(0.5f);
        v.DampTo(new Vector3(10, 0, 0));
        // These steps build up the velocity that the next, much longer step would carry past the
        // new target.
        for (int i = 0; i < 10; i++) v.ApplyDamping(0.02f);
        var stop = v.Value + new Vector3(0.001f, 0, 0);
        v.DampTo(stop);
        v.ApplyDamping(0.1f);
        Assert.Equal(stop, v.Value);

        var f = new DampedFloat(0.5f);
        f.DampTo(10f);
        for (int i = 0; i < 10; i++) f.ApplyDamping(0.02f);
        float target = f.Value + 0.001f;
        f.DampTo(target);
        f.ApplyDamping(0.1f);
        Assert.Equal(target, f.Value);
        f.ApplyDamping(0.1f);
        Assert.Equal(target, f.Value); // no velocity left over from the snap
    }

    [Fact]
    public void A_blocked_game_freezes_damping_without_NaN()
    {
        using var host = new TestHost();
        var d = new DampedFloat(0.5f);
        d.ForceValue(3f);
        Time.TimeScale = 0f;
        // The step after the change of scale is what makes the frame delta 0.
        host.Host.Step();
        d.ApplyDamping();  // delta 0 at the target: the overshoot rule must not divide 0 by 0
        Assert.Equal(3f, d.Value);
        d.DampTo(10f);
        d.ApplyDamping();
        Assert.Equal(3f, d.Value);
        Time.TimeScale = 1f;
        host.Host.Step();
        d.ApplyDamping();
        Assert.False(float.IsNaN(d.Value));
        Assert.True(d.Value > 3f);
        float f = d;
        Assert.Equal(d.Value, f);

        var l = new LerpedFloat(1f);
        l.LerpTo(5f);
        Time.TimeScale = 0f;
        host.Host.Step();
        l.ApplyLerp();
        Assert.Equal(0f, l.Value);
    }

    [Fact]
    public void Smoothing_time_replacement_sticks()
    {
        var a = new DampedFloat(0.5f);
        a.DampTo(10f, 0.1f);
        // Without a time argument the call keeps the 0.1 set just before and does not return to
        // the 0.5 from the constructor. That is why b, built with 0.1, has to match exactly.
        a.DampTo(10f);
        var b = new DampedFloat(0.1f);
        b.DampTo(10f);
        a.ApplyDamping(0.05f);
        b.ApplyDamping(0.05f);
        Assert.Equal(b.Value, a.Value);
        a.ForceValue(3f);
        a.ApplyDamping(0.05f);
        // ForceValue moves the target along and drops the velocity, so a further step changes
        // nothing.
        Assert.Equal(3f, a.Value);
        Assert.Equal(3f, a.Target);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 15f)]
    public void Lerp_blend(bool unclamped, float last)
    {
        var l = new LerpedFloat(2f) { unclamped = unclamped };
        l.LerpTo(10f);
        l.ApplyLerp(0.5f);
        // 0.5 of 2 seconds is a quarter of the way to 10.
        Assert.Equal(2.5f, l.Value);
        l.ApplyLerp(1.5f);
        Assert.Equal(10f, l.Value);
        l.ApplyLerp(1f);
        // Three seconds into a blend of two is a factor of 1.5: 15 when unclamped, otherwise held
        // at 10.
        Assert.Equal(last, l.Value);
    }

    [Fact]
    public void Retargeting_keeps_the_running_blend()
    {
        var l = new LerpedFloat(2f);
        l.LerpTo(10f);
        l.ApplyLerp(0.5f);
        l.Target = 20f;
        l.ApplyLerp(0.5f);
        // Setting Target keeps the start value 0 and the elapsed time: 1 of 2 seconds toward 20
        // gives 10. A restart from 2.5 would give 6.875.
        Assert.Equal(10f, l.Value);

        l.ForceValue(4f);
        l.ApplyLerp(0.7f);
        Assert.Equal(4f, l.Value);
        l.LerpTo(8f);
        l.ApplyLerp(1f);
        // LerpTo starts afresh from the current value: halfway from 4 to 8.
        Assert.Equal(6f, l.Value);
    }

    [Fact]
    public void A_blend_of_no_duration_is_at_its_target()
    {
        var l = new LerpedVector2(0f);
        l.LerpTo(new Vector2(4, 2));
        l.ApplyLerp(0f); // no time passed: still no NaN
        Assert.Equal(new Vector2(4, 2), l.Value);
        var l3 = new LerpedVector3(0f);
        l3.LerpTo(Vector3.One);
        l3.ApplyLerp(0.1f);
        Assert.Equal(Vector3.One, (Vector3)l3);
    }

    [Fact]
    public void Moving_average()
    {
        var a = new AverageFloat();
        for (int i = 0; i < 60; i++) a.Value = 1f;
        a.Value = 61f;
        // Assigning adds a sample and reading returns the mean. The default window holds 60, so
        // one of the ones has dropped out: (59 + 61) / 60 = 2.
        Assert.Equal(2f, a.Value);
        a.Reset();
        Assert.Equal(0f, a.Value);
        a.Value = 5f;
        // The mean divides by the samples present, not by the window size.
        Assert.Equal(5f, a.Value);
        Assert.Equal("5", a.ToString());

        var three = new AverageFloat(3);
        foreach (var v in new[] { 1f, 2f, 3f, 4f }) three.Value = v;
        Assert.Equal(3f, three.Value);

        var one = new AverageFloat(1);
        one.Value = 4f;
        one.Value = 9f;
        Assert.Equal(9f, one.Value);

        var none = new AverageFloat(0); // an empty window would divide by zero
        none.Value = 7f;
        Assert.Equal(7f, none.Value);

        var v2 = new AverageVector2();
        v2.Value = new Vector2(0, 2);
        v2.Value = new Vector2(2, 0);
        Assert.Equal(Vector2.One, v2.Value);
    }
}
