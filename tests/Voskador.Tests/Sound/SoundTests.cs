using engine;
using engine.sdk;
using voskador.core;
using voskador.modules.haptics;
using voskador.modules.sound;

namespace voskador.tests.sound;

public class SoundTests
{
    /// <summary>A device that renders each frame's share of the mix and keeps the last value of the left channel.</summary>
    private sealed class CaptureDevice : IAudioDevice
    {
        /// <summary>
        /// Room for 8000 stereo frames, which is one second at this sample rate; a longer dt would
        /// make the slice in Process throw.
        /// </summary>
        private readonly float[] _buffer = new float[16000];
        private double _pending;
        public string Name => "capture";
        public int SampleRate => 8000;
        public bool PlaysSound => true;
        public bool Start() => true;
        public float LastLeft { get; private set; }

        public void Process(AudioRenderer renderer, float dt)
        {
            _pending += dt * (double)SampleRate;
            // The fraction of a frame left over is carried to the next call. With a dt of 1/60
            // second, 133.33 frames are due each time, so calls render 133, 133 and then 134. The
            // small addition stops rounding error from turning 133.9999 into 133.
            int frames = (int)Math.Floor(_pending + 1e-3);
            _pending -= frames;
            renderer.Render(_buffer.AsSpan(0, frames * 2));
            // Samples are interleaved left then right, so with 133 frames the last left value is
            // at index 264 and the right one at 265.
            LastLeft = frames == 0 ? 0f : _buffer[frames * 2 - 2];
        }

        public void Dispose() { }
    }

    private static AudioClip Clip(string name, float seconds = 0.5f, float level = 1f)
    {
        // Mono data at the capture device's own rate: 0.5 seconds gives 4000 samples. As they all
        // hold the same level, a captured value depends on gain alone and not on the playback
        // position.
        var data = new float[(int)(seconds * 8000)];
        Array.Fill(data, level);
        return AudioClip.Create(name, data, 1, 8000);
    }

    private static Sound MakeSound(string name, params AudioClip[] clips)
    {
        var s = DataAsset.Create<Sound>(name);
        s.audioClips.AddRange(clips);
        return s;
    }

    /// <summary>
    /// Runs the host until the service is ready, so reading Result does not block. The host, and
    /// any database a test registers, must be in place before this call.
    /// </summary>
    private static SoundService StartService(ModulesHost host)
    {
        var task = Services.GetAsync<SoundService>();
        host.Host.RunUntilComplete(task);
        return task.Result;
    }

    [Fact]
    public void Cool_down_drops_a_play_but_keeps_its_volume_and_pitch()
    {
        using var host = new ModulesHost();
        var vibration = new VibrationStandIn(SdkMode.Scripted);
        PlatformSdks.Vibration = vibration;
        StartService(host);
        // Three clips make a lost turn visible: if the dropped play advanced the turn, the last
        // check would find "a" instead of "c".
        var sound = MakeSound("tap", Clip("a"), Clip("b"), Clip("c"));
        sound.soundCooldown = 0.5f;
        sound.haptic = DataAsset.Create<Haptic>("tap haptic");
        int plays = 0;
        sound.OnPlay += () => plays++;

        sound.Play(0.8f, 1.2f);
        var source = sound.Source!;
        Assert.Equal("b", source.Clip!.Name);
        // Ten frames stay within the half-second cool-down, while the thirty that follow carry the
        // sound past it.
        host.Host.RunFrames(10);
        sound.Play(0.3f, 0.7f);

        Assert.Equal(1, plays);
        Assert.Equal("b", source.Clip!.Name);
        // The dropped play raises no event, changes no clip and starts no second vibration, yet
        // its volume and pitch are still applied to the source already held.
        Assert.Equal(0.3f, source.Volume);
        Assert.Equal(0.7f, source.Pitch);
        Assert.Single(vibration.Records);

        host.Host.RunFrames(30);
        sound.Play();
        Assert.Equal(2, plays);
        Assert.Equal("c", source.Clip!.Name);
    }

    /// <summary>
    /// The turn moves on before a clip is picked, so three clips start at "b" and wrap round to
    /// "a", and a single clip repeats. With no clips the sound still gets a source, but one without
    /// a clip, shown as "-".
    /// </summary>
    public static TheoryData<int, string> TurnCases => new()
    {
        { 3, "b c a b" },
        { 1, "a a a a" },
        { 0, "- - - -" },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void Clips_play_in_turn_from_the_second(int clipCount, string expected)
    {
        using var host = new ModulesHost();
        StartService(host);
        var sound = MakeSound("turns", new[] { Clip("a"), Clip("b"), Clip("c") }.Take(clipCount).ToArray());
        var played = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // No frames run between these plays, so all four have to be accepted at the same
            // moment under the default cool-down.
            sound.Play();
            played.Add(sound.Source!.Clip?.Name ?? "-");
        }
        Assert.Equal(expected, string.Join(" ", played));
    }

    [Fact]
    public void Sources_are_pooled_per_emitter_and_reused_once_free()
    {
        using var host = new ModulesHost();
        var service = StartService(host);
        var a = MakeSound("a", Clip("a1", 0.1f));
        var b = MakeSound("b", Clip("b1", 0.1f));
        var c = MakeSound("c", Clip("c1", 0.1f));
        a.Play();
        b.Play();
        var emitters = service.agent!.Object;
        Assert.Equal(SoundService.EMITTERS_NAME, emitters.Name);
        // The second sound needs its own source because the first is still playing, hence two on
        // the shared emitter.
        Assert.Equal(2, service.SourcesOf(emitters).Count);
        Assert.NotSame(a.Source, b.Source);
        var first = a.Source;

        host.Host.RunFrames(20); // both clips have ended
        Assert.False(AudioSystem.Device!.PlaysSound); // all of it runs on the silent device of a headless host
        c.Play();
        // With both sources free, the new sound takes the first one over instead of growing the
        // pool. A source belongs to one sound at a time, so the earlier sound loses its reference.
        Assert.Same(first, c.Source);
        Assert.Null(a.Source); // the sound that lost its source asks for a new one next time
        Assert.Equal(2, service.SourcesOf(emitters).Count);

        // A located play takes a fully 3D source on the location's object.
        var place = new SceneObject("crate");
        c.Play(1f, place);
        // The source is made on the given object and not taken from the shared emitter, so the
        // sound comes from that object's position.
        Assert.Same(place, c.Source!.Object);
        Assert.Equal(1f, c.Source.SpatialBlend);
        Assert.Equal(1000f, c.Source.MaxDistance);
        Assert.Equal(AudioRolloffMode.Linear, c.Source.RolloffMode);
    }

    [Fact]
    public void An_emitter_that_is_destroyed_leaves_the_service_with_its_sources()
    {
        using var host = new ModulesHost();
        var service = StartService(host);
        var crates = Enumerable.Range(0, 3).Select(i => new SceneObject("crate" + i)).ToList();
        var sounds = crates.Select(c => MakeSound("on " + c.Name, Clip("a1", 0.1f))).ToList();
        for (int i = 0; i < crates.Count; i++) sounds[i].Play(1f, crates[i]);
        Assert.All(crates, c => Assert.Single(service.SourcesOf(c)));
        SceneObject.Destroy(crates[0]);
        SceneObject.DestroyImmediate(crates[1]);
        // Destroy takes effect later, unlike DestroyImmediate, so a step has to pass before both
        // crates can be checked alike.
        host.Host.Step();
        Assert.Empty(service.SourcesOf(crates[0]));
        Assert.Empty(service.SourcesOf(crates[1]));
        Assert.Single(service.SourcesOf(crates[2]));
        // A sound whose source went with its emitter takes a new one.
        sounds[0].Play();
        // Played without a location, the sound returns to the shared emitter instead of holding on
        // to the destroyed crate.
        Assert.Same(service.agent!.Object, sounds[0].Source!.Object);
    }

    [Fact]
    public void Mixer_levels_in_decibels_reach_the_sources()
    {
        using var host = new ModulesHost();
        var capture = new CaptureDevice();
        // The factory must be replaced before EnsureStarted creates the device, or the capture
        // would receive nothing.
        AudioSystem.DeviceFactory = _ => capture;
        var mixer = AudioMixer.Create("Game");
        var fx = mixer.AddGroup("FX");
        mixer.Expose(fx, "FxVolume", 0f);
        var level = DataAsset.Create<AudioMixerParameter>("fx level");
        level.mixer = mixer;
        level.parameterName = "FxVolume";
        StartService(host);
        var sound = MakeSound("hum", Clip("hum", 2f, 0.5f));
        sound.mixerGroup = fx;
        // Looping keeps the signal constant, so a drop in the captured value can come only from
        // the mixer level.
        sound.loop = true;
        AudioSystem.EnsureStarted();

        sound.Play();
        // A few frames must be rendered after a change before the captured value reflects it.
        host.Host.RunFrames(3);
        Assert.Equal(0.5f, capture.LastLeft, 3);
        level.Value = -6f;
        host.Host.RunFrames(3);
        // Decibels become gain as 10^(dB/20): -6 dB is about 0.501, so the 0.5 signal comes out
        // near 0.251.
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), capture.LastLeft, 3);
        level.Value = -80f;
        host.Host.RunFrames(3);
        // The comparison is exact. The formula alone would leave 0.00005 at -80 dB, so that level
        // has to mute completely.
        Assert.Equal(0f, capture.LastLeft);
        Assert.Same(fx, sound.Source!.OutputGroup);
    }

    [Fact]
    public void A_parameter_without_a_mixer_stores_its_value_until_one_is_set()
    {
        using var host = new ModulesHost();
        var mixer = AudioMixer.Create("Game");
        mixer.Expose(mixer.Master!, "MusicVolume", -20f);
        var level = DataAsset.Create<AudioMixerParameter>("music");
        level.parameterName = "MusicVolume";
        // With no mixer assigned the value is only stored, so the mixer still reports its own -20.
        level.Value = -10f;
        Assert.True(mixer.GetFloat("MusicVolume", out var before));
        Assert.Equal(-20f, before);
        level.mixer = mixer;
        // Pushes the stored -10 into the mixer, replacing -20.
        level.UpdateValue();
        mixer.GetFloat("MusicVolume", out var after);
        Assert.Equal(-10f, after);
        // Loading the asset reads the mixer's current level back.
        mixer.SetFloat("MusicVolume", -3f);
        // Reload works in the opposite direction to UpdateValue: the mixer's -3 replaces the
        // stored -10.
        level.Reload();
        Assert.Equal(-3f, level.Value);
    }

    [Fact]
    public void Sounds_play_by_name_and_a_missing_database_is_empty_with_a_warning()
    {
        // Each half has its own host, disposed before the next begins, so the service starts once
        // without a database and once with one.
        using (var host = new ModulesHost())
        {
            var service = StartService(host);
            Assert.Contains(host.Warnings, w => w.Message.Contains("Sound Database"));
            // An unknown name yields null and a log line, not an exception.
            Assert.Null(service.Play("tap"));
            Assert.Contains("SOUND DATABASE :: UNKNOWN SOUND tap", host.Lines);
            // Sounds still play without a database.
            var s = MakeSound("free", Clip("f"));
            s.Play();
            Assert.True(s.Source!.IsPlaying);
            Assert.Empty(host.Errors);
        }
        using (var host = new ModulesHost())
        {
            var db = DataAsset.Create<SoundDatabase>();
            var tap = MakeSound("tap", Clip("t"));
            db.sounds.Add(tap);
            // An empty slot in the list must not prevent the database from loading or the named
            // sound from being found.
            db.sounds.Add(null);
            Resources.Register(SoundDatabase.SOUND_DATABASE_INSTANCE, () => db);
            var service = StartService(host);
            var copy = service.Play("tap", 0.5f);
            Assert.NotNull(copy);
            Assert.NotSame(tap, copy);
            Assert.Equal(0.5f, copy!.Source!.Volume);
            Assert.True(copy.Source.IsPlaying);
            // Playing by name works on a copy, so the asset in the database never receives a
            // source of its own.
            Assert.Null(tap.Source);
        }
    }

    [Fact]
    public void A_sound_player_plays_at_its_moments_and_can_remove_itself()
    {
        using var host = new ModulesHost();
        StartService(host);
        var sound = MakeSound("pop", Clip("p"));
        int plays = 0;
        sound.OnPlay += () => plays++;
        var obj = new SceneObject("popper");
        // The object stays inactive until the player is set up; otherwise its enable moment could
        // pass before it has a sound or a play time.
        obj.SetActive(false);
        var player = obj.AddComponent<SoundPlayer>();
        player.sound = sound;
        player.playTime = SoundPlayer.PlayTime.PlayOnEnable | SoundPlayer.PlayTime.PlayOnDestroy;
        obj.SetActive(true);
        Assert.Equal(1, plays);
        Assert.Same(obj, sound.Source!.Object);

        // No time passes between the two plays, so without a cool-down the one on destruction
        // cannot be dropped.
        sound.soundCooldown = 0f;
        SceneObject.DestroyImmediate(player);
        Assert.Equal(2, plays);

        var once = obj.AddComponent<SoundPlayer>();
        once.sound = sound;
        once.destroyOnPlay = true;
        once.Play();
        // The component's removal is checked after a step, which gives a deferred destruction time
        // to happen.
        host.Host.Step();
        Assert.Equal(3, plays);
        Assert.False(once.IsAlive);
    }

    [Fact]
    public void Stopping_a_sound_stops_its_source_and_its_vibration()
    {
        using var host = new ModulesHost();
        PlatformSdks.Vibration = new VibrationStandIn(SdkMode.Scripted);
        StartService(host);
        var sound = MakeSound("loop", Clip("l"));
        // A looping sound cannot end by itself, so it is Stop that silences it.
        sound.loop = true;
        sound.haptic = DataAsset.Create<Haptic>("buzz");
        int stops = 0;
        sound.OnStop += () => stops++;
        sound.Stop(); // never played: nothing happens
        Assert.Equal(0, stops);
        sound.Play();
        Assert.True(sound.haptic.IsPlaying);
        sound.Stop();
        // Stopping keeps the source attached to the sound; it is merely no longer playing.
        Assert.False(sound.Source!.IsPlaying);
        Assert.False(sound.haptic.IsPlaying);
        // The count is one because the early Stop, made before anything had played, raised no
        // event.
        Assert.Equal(1, stops);
    }
}
