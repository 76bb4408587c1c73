using System.Numerics;
using engine;

namespace engine.tests.Audio;

public class SpatialTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]    // at the minimum distance
    [InlineData(6f, 0.5f)]  // half way
    [InlineData(9f, 0.125f)]
    [InlineData(10f, 0f)]   // at the maximum distance
    [InlineData(50f, 0f)]
    public void LinearRolloffFallsFromMinToMaxDistance(float distance, float expected)
    {
        using var t = AudioKit.WithCapture(out var device);
        AudioKit.Listener(Vector3.Zero);
        var s = AudioKit.Source(AudioKit.Constant(2f));
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        s.Transform.Position = new Vector3(0f, 0f, distance);
        s.Play();
        t.Host.Step();
        Assert.Equal(expected, device.Last.Left, 4);
        Assert.Equal(expected, device.Last.Right, 4);
    }

    [Fact]
    public void ThreeDSourcesPanByDirectionAndBlendWithTwoD()
    {
        using var t = AudioKit.WithCapture(out var device);
        var ears = AudioKit.Listener(Vector3.Zero);
        var s = AudioKit.Source(AudioKit.Constant(5f));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.MaxDistance = 11f;
        s.Transform.Position = new Vector3(6f, 0f, 0f); // to the right, half way
        s.Play();
        t.Host.Step();
        Assert.Equal((0f, 0.5f), device.Last);

        // Turned to face +X, the source is straight ahead.
        ears.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, device.Last.Left, 4);
        Assert.Equal(0.5f, device.Last.Right, 4);

        // Half 2D: the level is half way between full and the distance level.
        s.SpatialBlend = 0.5f;
        t.Host.RunFrames(2);
        Assert.Equal(0.75f, device.Last.Left, 4);

        // With no listener, 3D sources are heard as 2D.
        ears.Enabled = false;
        t.Host.RunFrames(2);
        Assert.Equal(1f, device.Last.Left, 4);
    }

    [Fact]
    public void TheNewestEnabledListenerIsHeardWithAWarningWhenTwoAreHeardTogether()
    {
        using var t = new TestHost();
        var first = AudioKit.Listener(Vector3.Zero, "first");
        Assert.Same(first, AudioListener.Active);
        var second = AudioKit.Listener(Vector3.One, "second");
        Assert.Same(second, AudioListener.Active);
        t.Host.RunFrames(2);
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("more than one audio listener"));
        second.Enabled = false;
        Assert.Same(first, AudioListener.Active);

        // Handed over within a frame: one listener is heard, and nothing is said.
        var third = AudioKit.Listener(Vector3.One, "third");
        first.Enabled = false;
        t.Host.RunFrames(2);
        Assert.Same(third, AudioListener.Active);
        Assert.Single(t.Logs, l => l.Type == LogType.Warning && l.Message.Contains("more than one audio listener"));
    }
}
