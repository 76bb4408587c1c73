/*
 * Checks that levels in decibels turn into the gains that voices are heard at. The tests go from
 * the conversion alone, through chains of mixer groups changed by parameter name, to a playing
 * source whose output a capture device records, and last to a mixer read from JSON files. A
 * group's gain is the product of its own levels and those of its ancestors, and -6.0206 dB is used
 * throughout as a gain of 0.5.
 */
using engine;

namespace engine.tests.Audio;

public class MixerTests
{
    /// <summary>
    /// The gain is 10^(dB / 20), so -20 gives 0.1. At -80 that would be 0.0001, which four decimals
    /// still tell from 0, so the row proves a cut to true silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsBecomeLinearGains(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(db), 4);
    }

    [Fact]
    public void GroupChainsMultiplyAndExposedLevelsAreWrittenByName()
    {
        using var t = new TestHost();
        var mixer = AudioMixer.Create("mixer");
        var master = mixer.Master!;
        var music = mixer.AddGroup("Music");
        var menu = mixer.AddGroup("Menu", music);
        mixer.Expose(master, "MasterVolume");
        mixer.Expose(music, "MusicVolume");
        // A group may have several parameters, and their gains multiply: this one alone makes the
        // first chain 0.5.
        mixer.Expose(music, "UserMusicVolume", -6.0206f);
        mixer.Expose(menu, "MenuVolume");

        Assert.Equal(0.5f, menu.ChainGain, 4);
        Assert.True(mixer.SetFloat("MenuVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        // Three halvings for the menu: its own, the music group's and the master's. The music
        // group has only the last two.
        Assert.Equal(0.125f, menu.ChainGain, 4);
        Assert.Equal(0.25f, music.ChainGain, 4);
        Assert.True(mixer.GetFloat("MenuVolume", out var db));
        Assert.Equal(-6.0206f, db);

        // One silent stage silences everything below it, and lifting it brings the chain back.
        mixer.SetFloat("MusicVolume", -80f);
        Assert.Equal(0f, menu.ChainGain);
        Assert.Equal(0.5f, master.ChainGain, 4);
        mixer.SetFloat("MusicVolume", 0f);
        Assert.Equal(0.125f, menu.ChainGain, 4);

        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.SetFloat("MenuVolume", float.NaN));
        // Three calls were refused above, yet two warnings are expected in all.
        Assert.Equal(2, t.Logs.Count(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void AVoiceIsHeardAtSourceVolumeTimesItsGroupChain()
    {
        using var t = AudioKit.WithCapture(out var device);
        var mixer = AudioMixer.Create("mixer");
        var fx = mixer.AddGroup("FX", volumeDb: -6.0206f);
        mixer.Expose(fx, "FXVolume");
        var s = AudioKit.Source(AudioKit.Constant(2f));
        s.OutputGroup = fx;
        s.Volume = 0.5f;
        s.Play();
        t.Host.Step();
        Assert.Equal(0.25f, device.Last.Left, 3);
        Assert.Equal(0.25f, device.Last.Right, 3);

        // A change of level glides over one block and then holds.
        mixer.SetFloat("FXVolume", -80f);
        // The first frame holds the glide, so a second is needed for a block wholly at the new
        // level.
        t.Host.RunFrames(2);
        Assert.Equal(0f, device.Last.Left);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void AMixerAndItsGroupsLoadFromContentAndSoundsShareTheGroups()
    {
        var content = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "audio", "mixer"));
        File.WriteAllText(Path.Combine(content, "audio", "mixer.json"), """{ "groups": ["audio/mixer/Master", "audio/mixer/Music"] }""");
        File.WriteAllText(Path.Combine(content, "audio", "mixer", "Master.json"), """{ "parameters": [ { "name": "MasterVolume", "value": 0 } ] }""");
        File.WriteAllText(Path.Combine(content, "audio", "mixer", "Music.json"), """{ "parent": "audio/mixer/Master", "volume": -6.0206, "parameters": [ { "name": "MusicVolume", "value": 0 } ] }""");
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentFolder = content, DataFolder = content, QuietLog = true });
        try
        {
            var mixer = Resources.Load<AudioMixer>("audio/mixer")!;
            var music = Resources.Load<AudioMixerGroup>("audio/mixer/Music")!;
            Assert.Same(music, mixer.FindGroup("Music"));
            Assert.Same(mixer.Master, music.parent);
            Assert.Equal(new[] { "MasterVolume", "MusicVolume" }, mixer.ParameterNames.Order());
            mixer.SetFloat("MasterVolume", -6.0206f);
            // The group's own volume in the file counts as well as its parameter: 0.5 from Music
            // times 0.5 from Master.
            Assert.Equal(0.25f, music.ChainGain, 4);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
