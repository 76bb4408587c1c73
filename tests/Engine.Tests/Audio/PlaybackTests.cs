/*
 * Steps a host through frames of 0.1 s and checks where each AudioSource has got to, so expected
 * times follow from counting frames, scaled by pitch and wrapped by looping. Play, Pause, Stop and
 * seeking act on the source, while its time moves on in the host's steps, so many checks need a
 * step first. The one-shot test uses a capture device to read the mixed level, and the last test
 * puts in a device that refuses to start.
 */
using engine;

namespace engine.tests.Audio;

/// <summary>Playback state and timing, kept by the silent device that the headless host uses.</summary>
public class PlaybackTests
{
    [Fact]
    public void AClipStopsAtItsEndAndItsTimeGoesBackToZero()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(1f, frequency: 22050));
        s.Play();
        t.Host.RunFrames(5);
        Assert.IsType<SilentAudioDevice>(AudioSystem.Device);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 4);
        // Half of the clip's 22050 samples, so the position is counted at the clip's own rate.
        Assert.Equal(11025, s.TimeSamples);
        t.Host.RunFrames(4);
        Assert.True(s.IsPlaying);
        // The tenth frame reaches 1.0 s; after nine the clip still had 0.1 s to go.
        t.Host.Step();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ALoopWrapsAndPitchScalesTheRate()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(1f));
        s.Loop = true;
        s.Play();
        t.Host.RunFrames(13);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.Pitch = 2f;
        t.Host.RunFrames(4);
        // At double pitch four frames cover 0.8 s: 0.3 + 0.8 = 1.1, which wraps to 0.1.
        Assert.Equal(0.1f, s.Time, 3);
        s.Loop = false;
        // Five more frames cover 1.0 s from 0.1, past the end, where the clip now stops instead of
        // wrapping.
        t.Host.RunFrames(5);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SoundKeepsPlayingAtTimeScaleZeroButStopsWhilePaused()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(2f));
        s.Play();
        // The device is given unscaled time, so a stopped game clock does not hold the sound back.
        Time.TimeScale = 0f;
        t.Host.RunFrames(3);
        Assert.Equal(0.3f, s.Time, 3);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        t.Host.RunFrames(3);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        t.Host.RunFrames(2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        AudioSystem.Paused = true;
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void SeekingMovesAPlayingClipAndSetsWhereTheNextPlayStarts()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var clip = AudioKit.Constant(2f);
        var s = AudioKit.Source(clip);
        s.Play();
        t.Host.Step();
        s.Time = 1.5f;
        t.Host.Step();
        Assert.Equal(1.6f, s.Time, 3);

        // Set while stopped, the time is where Play starts; a plain Play after a stop starts at 0.
        s.Stop();
        Assert.Equal(0f, s.Time);
        // At the clip's 8000 samples a second this is 0.5 s, and one frame on makes 0.6.
        s.TimeSamples = 4000;
        s.Play();
        t.Host.Step();
        Assert.Equal(0.6f, s.Time, 3);
        // Play on a source that is already playing starts it over, and the start position set
        // above was used up by the first Play.
        s.Play();
        t.Host.Step();
        Assert.Equal(0.1f, s.Time, 3);

        // Out of range clamps; seeking to the end of a playing clip ends it.
        s.Time = 99f;
        t.Host.Step();
        Assert.False(s.IsPlaying);
        s.Time = -1f;
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void OneShotsPlayBesideTheClipAndEndOnTheirOwn()
    {
        using var t = AudioKit.WithCapture(out var device, frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(1f, 0.5f));
        var blip = AudioKit.Constant(0.25f, 0.25f);
        s.Volume = 0.5f;
        s.PlayOneShot(blip);
        s.PlayOneShot(blip, 2f);
        // One-shots alone count as playing, though the clip's own time stays at 0.
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        t.Host.Step();
        Assert.Equal(2, s.OneShotCount);
        // The source volume scales the shots, and their own scales add up: 0.5 * 0.25 * (1 + 2) =
        // 0.375.
        Assert.Equal(0.5f * 0.25f * 3f, device.Last.Left, 4);
        s.Play();
        t.Host.Step();
        Assert.Equal(0.5f * (0.5f + 0.25f * 3f), device.Last.Left, 4);
        // The shots last 0.25 s and so end within this third frame, leaving only the clip at 0.5 *
        // 0.5.
        t.Host.Step();
        Assert.Equal(0, s.OneShotCount);
        Assert.Equal(0.25f, device.Last.Left, 4);
        Assert.True(s.IsPlaying);

        s.PlayOneShot(blip);
        s.Stop();
        Assert.Equal(0, s.OneShotCount);
        Assert.False(s.IsPlaying);
        s.PlayOneShot(null);
        Assert.Single(t.Logs, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void DisablingStopsAndPlayOnEnableStartsAgain()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(1f));
        s.PlayOnEnable = true;
        s.Play();
        t.Host.RunFrames(3);
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioSystem.SourceCount);
        // Refused with a warning while the object is inactive; the start further down comes from
        // PlayOnEnable.
        s.Play();
        Assert.Single(t.Logs, l => l.Type == LogType.Warning);
        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
        t.Host.Step();
        Assert.Equal(0.1f, s.Time, 3);

        // Another clip stops the current one.
        s.Clip = AudioKit.Constant(1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void AClonedSourcePlaysOnItsOwn()
    {
        using var t = new TestHost(frameTime: 0.1f);
        var s = AudioKit.Source(AudioKit.Constant(1f));
        s.Loop = true;
        s.Play();
        t.Host.RunFrames(2);
        var copy = SceneObject.Instantiate(s.Object).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.True(copy.Loop);
        Assert.Same(s.Clip, copy.Clip);
        copy.Play();
        t.Host.Step();
        Assert.Equal(0.3f, s.Time, 3);
        Assert.Equal(0.1f, copy.Time, 3);
        Assert.Equal(2, AudioSystem.SourceCount);
    }

    /// <summary>
    /// Fails to start, and throws from Process so that any use after the failed start does not go
    /// unnoticed.
    /// </summary>
    private sealed class DeadDevice : IAudioDevice
    {
        public string Name => "dead";
        public int SampleRate => 44100;
        public bool PlaysSound => true;
        public bool Start() => false;
        public void Process(AudioRenderer renderer, float unscaledDeltaTime) => throw new InvalidOperationException("never started");
        public void Dispose() { }
    }

    [Fact]
    public void ADeviceThatCannotStartLeavesOneLineAndTheSilentDevice()
    {
        using var t = new TestHost(frameTime: 0.1f);
        AudioSystem.DeviceFactory = _ => new DeadDevice();
        var s = AudioKit.Source(AudioKit.Constant(0.25f));
        s.Play();
        t.Host.RunFrames(2);
        Assert.IsType<SilentAudioDevice>(AudioSystem.Device);
        // One line after two frames: the failure is not reported again on each frame.
        Assert.Equal("no audio device", Assert.Single(t.Logs).Message);
        Assert.True(s.IsPlaying);
        // Both frames count, so no playback time is lost to the switch of device.
        Assert.Equal(0.2f, s.Time, 3);
        t.Host.Step();
        Assert.False(s.IsPlaying);
    }
}
