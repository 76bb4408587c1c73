/*
 * Checks that a VibrationStandIn turns accepted calls into Records and a short pulse drawn at the
 * window edge, and that its Enabled switch blocks both. The records are there as soon as the calls
 * return, while the drawing is looked at after a host step. The switch is stored in Preferences,
 * so a second instance on the same host starts with it.
 */
using engine.sdk;

namespace engine.tests.Sdk;

public class VibrationStandInTests
{
    /// <summary>
    /// Any entry in the shared overlay list counts as the edge pulse, so a test using this must
    /// have nothing else drawing there.
    /// </summary>
    private static bool EdgeDrawn() => SdkOverlay.DefaultList.Count > 0;

    [Fact]
    public void AcceptedVibrationsAreRecordedAndPulseAtTheWindowEdge()
    {
        using var t = new TestHost();
        var v = new VibrationStandIn(SdkMode.Scripted);
        Assert.True(v.Enabled);
        v.PlayPreset(VibrationPreset.HeavyImpact);
        var custom = new CustomVibration { Amplitude = 60, Sharpness = 0.5f, Duration = 0.1f };
        v.PlayCustom(custom);
        // Changing the same object after the first call shows that a record keeps the values of
        // its own call: Records[1] still has 60, while 150 is recorded as 100, the upper limit.
        custom.Amplitude = 150;
        v.PlayCustom(custom);
        v.VibrateOnce();
        Assert.Equal(new[] { VibrationKind.Preset, VibrationKind.Custom, VibrationKind.Custom, VibrationKind.Default }, v.Records.Select(r => r.Kind));
        Assert.Equal(VibrationPreset.HeavyImpact, v.Records[0].Preset);
        Assert.Equal((60f, 0.5f, 0.1f), (v.Records[1].Amplitude, v.Records[1].Sharpness, v.Records[1].Duration));
        Assert.Equal(100f, v.Records[2].Amplitude);
        t.Host.Step();
        Assert.True(EdgeDrawn());
        t.Host.RunSeconds(0.5f);
        Assert.False(EdgeDrawn());

        // Every preset number has a pattern with at least one felt pulse.
        foreach (var preset in Enum.GetValues<VibrationPreset>())
            Assert.Contains(VibrationStandIn.PatternOf(preset).ToArray(), p => p.Amplitude > 0 && p.Duration > 0);
    }

    [Fact]
    public void SwitchedOffNothingIsRecordedOrShownAndTheSwitchIsKept()
    {
        using var t = new TestHost();
        var v = new VibrationStandIn(SdkMode.Scripted);
        v.Enabled = false;
        v.PlayPreset(VibrationPreset.Success);
        v.PlayCustom(new CustomVibration { Amplitude = 80, Duration = 0.2f });
        v.VibrateOnce();
        t.Host.Step();
        Assert.Empty(v.Records);
        Assert.False(EdgeDrawn());
        // The fallback is 1, so reading 0 proves that switching off wrote the value.
        Assert.Equal(0, Preferences.GetInt(VibrationStandIn.SwitchKey, 1));
        v.Dispose();

        var again = new VibrationStandIn(SdkMode.Scripted);
        Assert.False(again.Enabled);
        again.Enabled = true;
        again.PlayPreset(VibrationPreset.LightImpact);
        Assert.Single(again.Records);
    }
}
