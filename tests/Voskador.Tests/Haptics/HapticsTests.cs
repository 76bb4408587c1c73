/*
 * Checks haptic playback by reading the pulses that reach a VibrationStandIn, each recorded with
 * its time. Start creates a host and then installs that object as the platform vibration, which
 * must happen before the first Play. Playback advances with frames, so tests step the host, often
 * through FramesWhilePlaying, and then look at the records. Waits end on frame boundaries, so
 * expected counts and times are ranges with some margin. The last test goes through HapticPlayer
 * components, which start haptics from scene events.
 */
using System.Numerics;
using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.haptics;

namespace voskador.tests.haptics;

public class HapticsTests
{
    /// <summary>
    /// A tuple cannot be put in a using declaration, so each caller takes it apart and gives the
    /// host a using variable of its own.
    /// </summary>
    private static (ModulesHost Host, VibrationStandIn Vibration) Start()
    {
        var host = new ModulesHost();
        var vibration = new VibrationStandIn(SdkMode.Scripted);
        PlatformSdks.Vibration = vibration;
        return (host, vibration);
    }

    private static Haptic Preset(HapticProfile profile = HapticProfile.MediumImpact)
    {
        var h = DataAsset.Create<Haptic>("preset");
        h.preset = profile;
        return h;
    }

    /// <summary>Frames until the haptic stops playing.</summary>
    private static int FramesWhilePlaying(ModulesHost host, Haptic haptic, int limit = 600)
    {
        // The limit ends the loop for a haptic that does not stop by itself; a caller then gets
        // 600 back instead of hanging.
        int frames = 0;
        while (haptic.IsPlaying && frames < limit) { host.Host.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void A_preset_plays_once_per_pass_with_a_tenth_of_a_second_and_a_frame_between()
    {
        var (host, vibration) = Start();
        using var _ = host;
        var haptic = Preset();
        haptic.Play(0);
        Assert.True(haptic.IsPlaying);
        int frames = FramesWhilePlaying(host, haptic);
        Assert.InRange(frames, 7, 8); // 0.1 s at 60 fps, then one frame
        var single = Assert.Single(vibration.Records);
        Assert.Equal(VibrationPreset.MediumImpact, single.Preset);

        vibration.ClearRecords();
        // The argument counts the repeats after the first pass: 0 plays once, 2 plays three times
        // and -1 goes on until Stop.
        haptic.Play(2);
        FramesWhilePlaying(host, haptic);
        Assert.Equal(3, vibration.Records.Count);
        // Starts lie at least 0.1 s plus one frame apart, about 0.117 s; the last term allows for
        // rounding in the summed frame times.
        for (int i = 1; i < 3; i++)
            Assert.True(vibration.Records[i].RealTime - vibration.Records[i - 1].RealTime >= 0.1 + 1 / 60.0 - 1e-6);
    }

    [Fact]
    public void An_endless_play_runs_until_stopped()
    {
        var (host, vibration) = Start();
        using var _ = host;
        var haptic = Preset();
        haptic.Play(-1);
        host.Host.RunFrames(60);
        // At 7 or 8 frames per pass, 60 frames hold 8 or 9 starts; the range leaves one more
        // below.
        Assert.InRange(vibration.Records.Count, 7, 9);
        haptic.Stop();
        Assert.False(haptic.IsPlaying);
        int count = vibration.Records.Count;
        // Another second of frames shows that no pulse still pending arrives after Stop.
        host.Host.RunFrames(60);
        Assert.Equal(count, vibration.Records.Count);
    }

    [Fact]
    public void A_sequence_skips_silent_pulses_but_waits_for_them()
    {
        var (host, vibration) = Start();
        using var _ = host;
        var haptic = DataAsset.Create<Haptic>("seq");
        haptic.type = Haptic.Type.Sequence;
        // The values are amplitude, sharpness and duration. The first pulse has amplitude 0, so it
        // sends nothing but still takes its 0.2 s, and the only record starts that much later,
        // give or take a frame.
        haptic.SetSequence(new List<CustomHapticProfile> { new(0f, 0f, 0.2f), new(60f, 0.5f, 0.1f) });
        double start = Time.RealtimeSinceStartup;
        haptic.Play(0);
        FramesWhilePlaying(host, haptic);
        var pulse = Assert.Single(vibration.Records);
        Assert.Equal(60f, pulse.Amplitude);
        Assert.Equal(0.1f, pulse.Duration);
        Assert.Equal(0.5f, pulse.Sharpness);
        Assert.InRange(pulse.RealTime - start, 0.2 - 1e-6, 0.2 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void A_curve_is_sampled_at_its_step_over_its_duration()
    {
        var (host, vibration) = Start();
        using var _ = host;
        host.Backend.FixedFrameTime = 0.002f; // fine frames, so that each wait ends close to its step
        var haptic = DataAsset.Create<Haptic>("curve");
        haptic.type = Haptic.Type.Curve;
        haptic.curveDuration = 1f;
        haptic.curveDelta = 0.05f;
        haptic.amplitude = new FloatCurve();
        haptic.amplitude.AddPoint(0f, 10f);
        haptic.amplitude.AddPoint(1f, 90f);
        // A curve with a single point stands for a constant, here 0.5.
        haptic.sharpness = new FloatCurve();
        haptic.sharpness.AddPoint(0f, 0.5f);
        host.Host.Step();
        double start = Time.RealtimeSinceStartup;
        haptic.Play(0);
        FramesWhilePlaying(host, haptic);
        // One second in steps of 0.05 gives 20 samples, with one more or less depending on how the
        // waits meet the frames.
        Assert.InRange(vibration.Records.Count, 19, 21);
        foreach (var r in vibration.Records)
        {
            Assert.Equal(0.05f, r.Duration);
            // The amplitude rises from 10 to 90 over one second, so at 0.5 s it is 10 + 40 = 50.
            // The time comes from the record itself because waits overrun their step slightly; one
            // frame of 0.002 s shifts the amplitude by only 0.16, well inside the margin of 0.5.
            float expected = 10f + 80f * (float)Math.Clamp(r.RealTime - start, 0, 1);
            Assert.Equal(expected, r.Amplitude, 0.5f);
        }
    }

    [Fact]
    public void With_the_switch_off_nothing_vibrates_but_the_timing_is_the_same()
    {
        var (host, vibration) = Start();
        using var _ = host;
        var haptic = Preset();
        Haptics.HapticsOn = false;
        // Switching off is written to the preferences. The fallback of 1 makes the check fail if
        // the key was not stored.
        Assert.Equal(0, Preferences.GetInt(VibrationStandIn.SwitchKey, 1));
        haptic.Play(1);
        int frames = FramesWhilePlaying(host, haptic);
        Assert.Empty(vibration.Records);
        Haptics.HapticsOn = true;
        haptic.Play(1);
        // A muted play must last as many frames as an audible one, so that code waiting for its
        // end behaves the same with the switch off.
        Assert.Equal(frames, FramesWhilePlaying(host, haptic));
        Assert.Equal(2, vibration.Records.Count);
    }

    [Fact]
    public void A_play_that_replaced_a_stopped_one_keeps_playing_when_the_old_task_ends()
    {
        var (host, _) = Start();
        using var __ = host;
        var haptic = Preset();
        haptic.Play(0);
        host.Host.RunFrames(3);
        // Taken before the second Play, after which PlayTask belongs to the new play.
        var old = haptic.PlayTask;
        haptic.Play(0);
        host.Host.RunUntil(() => old.IsCompleted, 30);
        Assert.True(old.IsCompleted);
        // When the first play ends, it must not clear the playing state that now belongs to the
        // second one.
        Assert.True(haptic.IsPlaying);
        Assert.InRange(FramesWhilePlaying(host, haptic), 1, 8);
    }

    [Fact]
    public void Direct_plays_skip_missing_and_silent_pulses()
    {
        var (host, vibration) = Start();
        using var _ = host;
        // The cast selects the overload for custom profiles, since a bare null has no type.
        Haptics.Play((CustomHapticProfile?)null);
        Haptics.Play(new CustomHapticProfile(0f, 1f, 1f));
        Assert.Empty(vibration.Records);
        var pulse = new CustomHapticProfile(40f, 0.2f, 0.3f);
        Haptics.Play(pulse);
        Haptics.Play(HapticProfile.Failure);
        Assert.Equal(2, vibration.Records.Count);
        // The wrapped data is kept after the first read, so repeated plays of a profile do not
        // build it again.
        Assert.Same(pulse.WrappedData, pulse.WrappedData);
        Assert.Equal(VibrationKind.Custom, vibration.Records[0].Kind);
        Assert.Equal(VibrationPreset.Failure, vibration.Records[1].Preset);
    }

    [Fact]
    public void A_haptic_player_plays_at_its_moments_and_only_for_contacts_in_its_mask()
    {
        var (host, vibration) = Start();
        using var _ = host;
        var obj = new SceneObject("buzzer");
        // Kept inactive during set-up, so that the haptic and its moment are already assigned when
        // the start event comes.
        obj.SetActive(false);
        var player = obj.AddComponent<HapticPlayer>();
        player.haptic = Preset();
        player.playTime = HapticPlayer.PlayTime.PlayOnStart;
        obj.SetActive(true);
        host.Host.Step();
        Assert.Single(vibration.Records);

        // A trigger zone that buzzes when a ball of layer 3 enters, not one of layer 5.
        Physics.Gravity = Vector3.Zero;
        var zone = new SceneObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var zonePlayer = zone.AddComponent<HapticPlayer>();
        zonePlayer.haptic = Preset(HapticProfile.HeavyImpact);
        zonePlayer.playTime = HapticPlayer.PlayTime.PlayOnTriggerEnter;
        // The mask has one bit for each layer: 1 << 3 is 8, which shares no bit with layer 5 (32),
        // so that ball passes silently.
        zonePlayer.collisionMask = 1 << 3;
        foreach (int layer in new[] { 5, 3 })
        {
            var ball = new SceneObject("ball " + layer) { Layer = layer };
            ball.Transform.Position = new Vector3(0f, 0f, -3f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var body = ball.AddComponent<Rigidbody>();
            // At 6 units per second the ball goes from z = -3 to z = 3 in 60 frames, right through
            // the box, which spans -1 to 1. With gravity at zero it does not drop out of line.
            body.Velocity = new Vector3(0f, 0f, 6f);
            host.Host.RunFrames(60);
            // Destroyed before the next round, so that the two balls are never in the scene
            // together.
            SceneObject.DestroyImmediate(ball);
        }
        // One record is from the buzzer above and one from the ball of layer 3.
        Assert.Equal(2, vibration.Records.Count);
        Assert.Equal(VibrationPreset.HeavyImpact, vibration.Records[1].Preset);
    }
}
