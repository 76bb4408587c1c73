/*
 * Drives the music screen and its mixer through simulated frames and checks the decibel levels,
 * the loop points and the rendered music clips. Each test builds its own driver, starts or loads
 * the music through it, changes state through the screen's setters, then steps time and reads the
 * levels by name. Setters may write a level at once or start a fade that moves only as frames run,
 * so what a test reads depends on whether it steps before reading. The last tests leave the screen
 * aside and check an ambient source and the synthesized clips themselves.
 */
using pomdrift.testing;
using System.Globalization;
using System.Text;
using engine;
using pomdrift.music;
using pomdrift.popupflow;
using voskador.core;
using Xunit.Abstractions;

namespace pomdrift.tests.afterrun;

public class MusicTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order matters: the first three are the music tracks, so tests slice them off with [..3]
    /// or index them 0 to 2, and the in-run effects come last. The header of the dump uses the same
    /// order.
    /// </summary>
    private static readonly string[] Levels = { "MenuMusicVolume", "GameMusicVolume", "EndGameMusicVolume", "GameFxVolume" };

    /// <summary>
    /// Reads the mixer anew into a fresh array, so a snapshot kept earlier stays as the record of
    /// that moment.
    /// </summary>
    private static float[] Snapshot() => Levels.Select(AfterRun.Db).ToArray();

    /// <summary>
    /// Pads time to 7 characters and each level to 9 to line up with the header text, and uses the
    /// invariant culture so the decimal sign does not follow the machine.
    /// </summary>
    private static void Row(StringBuilder dump, string note)
    {
        dump.Append(Time.UnscaledTime.ToString("0.000", CultureInfo.InvariantCulture).PadLeft(7));
        foreach (var db in Snapshot()) dump.Append(db.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(9));
        dump.Append("  ").AppendLine(note);
    }

    [Fact]
    public void State_changes_cross_fade_from_the_current_levels_with_a_dump_of_the_mixer_over_time()
    {
        using var k = AfterRun.Driver();
        var music = k.StartMusic();
        var controller = music.Controller!;
        float fade = music.MusicsTransitionTime;
        Assert.Equal(new[] { 0f, -80f, -80f, -80f }, Snapshot());
        var dump = new StringBuilder("   time     menu     game  endgame   gameFx\n");
        Row(dump, "start: menu");

        // Setting the same state twice starts one cross-fade.
        music.SetGameState();
        var first = controller.CrossFade;
        int tweens = Tweens.ActiveCount;
        music.SetGameState();
        Assert.Equal(first, controller.CrossFade);
        Assert.Equal(tweens, Tweens.ActiveCount);
        // The in-run effects come up at once, before any frame has run, while the music tracks
        // still have their whole fade ahead.
        Assert.Equal(0f, AfterRun.Db("GameFxVolume"));
        Row(dump, "game (twice)");
        // Three steps of a sixth of the fade stop exactly half-way through it.
        for (int i = 0; i < 3; i++) { k.Seconds(fade / 6f); Row(dump, ""); }

        // Half-way, the end of the run: the new fade takes the levels where they stand.
        var before = Snapshot();
        // Both tracks must be clear of the two ends, 0 and -80, or the interruption below would
        // not be a mid-fade one.
        Assert.InRange(before[0], -79f, -1f);
        Assert.InRange(before[1], -79f, -1f);
        music.SetEndGameState();
        Assert.False(first.IsActive);
        // Switching state replaces the fade but writes none of these levels itself; the first
        // movement comes with the next frame.
        Assert.Equal(before, Snapshot());
        Row(dump, "end of run, mid-fade");
        k.Step(1);
        var after = Snapshot();
        // One frame into the new fade: each track has moved from where it stood, the two outgoing ones slowly
        // (in-quint), the incoming one fast (out-quint).
        float p = Time.UnscaledDeltaTime / fade;
        var expected = new[]
        {
            before[0] + (-80f - before[0]) * Easing.Evaluate(Ease.InQuint, p),
            before[1] + (-80f - before[1]) * Easing.Evaluate(Ease.InQuint, p),
            before[2] + (0f - before[2]) * Easing.Evaluate(Ease.OutQuint, p),
        };
        for (int i = 0; i < 3; i++) Assert.True(MathF.Abs(after[i] - expected[i]) < 0.01f, $"{Levels[i]}: {before[i]} went to {after[i]}, not {expected[i]}");
        // Four quarters on top of the single frame take the music past its end, while the effects
        // run on their own longer fade.
        for (int i = 0; i < 4; i++) { k.Seconds(fade / 4f); Row(dump, ""); }
        Assert.Equal(new[] { -80f, -80f, 0f }, Snapshot()[..3]);
        float fxMidFade = AfterRun.Db("GameFxVolume");
        Assert.InRange(fxMidFade, -79f, -1f);

        // Back to the menu while the effects still fade: they are silenced at once and the fade stops.
        Assert.True(controller.EffectsFadeOut.IsActive);
        music.SetMenuState();
        Assert.Equal(-80f, AfterRun.Db("GameFxVolume"));
        Assert.False(controller.EffectsFadeOut.IsActive);
        Row(dump, "menu, effects cut");
        // Four thirds of a fade leave a margin after the end, so the levels can be compared
        // exactly.
        for (int i = 0; i < 4; i++) { k.Seconds(fade / 3f); Row(dump, ""); }
        Assert.Equal(new[] { 0f, -80f, -80f, -80f }, Snapshot());
        output.WriteLine(dump.ToString());
    }

    [Fact]
    public void Fades_go_on_in_real_time_while_the_game_time_is_blocked()
    {
        using var k = AfterRun.Driver();
        var music = k.StartMusic();
        music.SetGameState();
        k.Seconds(music.MusicsTransitionTime + 0.1f);
        // Game time stops here, yet the driver still advances unscaled time, which is what the
        // fades must follow.
        VoskTime.BlockGame();
        Assert.Equal(0f, Time.TimeScale);
        music.SetEndGameState();
        // Waits for the longer of the two fades, since the music and the effects each have their
        // own duration.
        k.Seconds(Math.Max(music.MusicsTransitionTime, music.GameFxAttenuationDuration) + 0.1f);
        Assert.Equal(new[] { -80f, -80f, 0f, -80f }, Snapshot());
        VoskTime.UnblockGame();
    }

    /// <summary>
    /// Runs start in the menu, where the in-run effects are already at -80, so "pause" alone shows
    /// no change there. In "ad pause unad" the last call lifts the music and effects groups back to
    /// 0 but leaves the in-run effects at -80, as only leaving a pause raises them. The player's
    /// levels start at -10 and are untouched by mutes.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Mutes => new()
    {
        // calls; then the in-run effects, the music, the effects, the player's music and effects levels
        { "pause", -80f, 0f, 0f, -10f, -10f },
        { "pause unpause", 0f, 0f, 0f, -10f, -10f },
        { "ad", -80f, -80f, -80f, -10f, -10f },
        { "ad pause unad", -80f, 0f, 0f, -10f, -10f },
        // Leaving a pause gives the in-run effects back even at the end of a run.
        { "end pause unpause", 0f, 0f, 0f, -10f, -10f },
        { "music:Muted fx:High", -80f, 0f, 0f, -80f, 0f },
        { "music:High fx:Low music:Low", -80f, 0f, 0f, -20f, -20f },
    };

    [Theory]
    [MemberData(nameof(Mutes))]
    public void Mutes_and_player_levels_are_plain_writes_where_the_last_one_wins(string calls, float gameFx, float music, float fx, float userMusic, float userFx)
    {
        using var k = AfterRun.Driver();
        var screen = k.StartMusic();
        // The rewarded-ad flow mutes through the music while it is loaded.
        Assert.Same(screen, PopupFlow.Pointcut);
        foreach (var call in calls.Split(' '))
        {
            // A plain word splits into one element and a word with a level into two, which the
            // list patterns tell apart. A word that matches no case is passed over, so new rows
            // must use these spellings.
            switch (call.Split(':'))
            {
                case ["pause"]: screen.PauseMute(); break;
                case ["unpause"]: screen.PauseUnmute(); break;
                case ["ad"]: PopupFlow.Pointcut.PointcutMute(); break;
                case ["unad"]: PopupFlow.Pointcut.PointcutUnmute(); break;
                case ["end"]: screen.SetEndGameState(); break;
                case ["music", var level]: screen.SetMusicLevel(Enum.Parse<MusicVolume>(level)); break;
                case ["fx", var level]: screen.SetFXLevel(Enum.Parse<MusicVolume>(level)); break;
            }
        }
        // No frame runs between the calls and this read, so only immediate writes count; a fade
        // begun by "end" has not moved anything.
        Assert.Equal((gameFx, music, fx, userMusic, userFx),
            (AfterRun.Db("GameFxVolume"), AfterRun.Db("MusicVolume"), AfterRun.Db("FxVolume"), AfterRun.Db("UserMusicVolume"), AfterRun.Db("UserFxVolume")));
    }

    [Fact]
    public void Tracks_that_run_past_their_loop_point_start_again_there()
    {
        using var k = AfterRun.Driver();
        // The two loop points differ so that the game track can be seen to switch from one to the
        // other, and the short transition ends well within each stretch of play.
        var music = EngineJson.FromJson<MusicScreen>("""{ "_menusClipsLoopTime": 0.5, "_gameClipLoopTime": 0.8, "_musicsTransitionTime": 0.1 }""")!;
        music.objectTemplate = MusicTemplate.Build();
        k.Run(music.LoadAsync());
        var c = music.Controller!;
        // The clips go in after loading, which provides the controller, and before Execute. At two
        // seconds they outlast both loop points, so a restart can only come from the loop point.
        foreach (var source in new[] { c._menuAudioSource!, c._gameAudioSource!, c._endGameAudioSource! }) source.Clip = AudioClip.Silent("two seconds", 2f);
        music.Execute();
        float menuMax = 0f, gameMax = 0f, endMax = 0f;
        // Steps frame by frame, 90 frames for 1.5 s, and keeps the furthest position of each
        // track. The maxima are cleared first so one stretch does not carry over into the next.
        void Play(float seconds)
        {
            menuMax = gameMax = endMax = 0f;
            for (int i = 0; i < seconds * 60; i++)
            {
                k.Step(1);
                menuMax = MathF.Max(menuMax, c._menuAudioSource!.Time);
                gameMax = MathF.Max(gameMax, c._gameAudioSource!.Time);
                endMax = MathF.Max(endMax, c._endGameAudioSource!.Time);
            }
        }
        // Positions are seen only once a frame, so the furthest one may miss the loop point by a
        // frame: for 0.5 that allows about 0.483 to 0.517. The small extra absorbs rounding.
        const float frame = 1f / 60f + 1e-4f;
        // In the menus the unheard run track keeps to the menu tracks' loop point.
        Play(1.5f);
        Assert.InRange(menuMax, 0.5f - frame, 0.5f + frame);
        Assert.InRange(endMax, 0.5f - frame, 0.5f + frame);
        Assert.InRange(gameMax, 0.5f - frame, 0.5f + frame);
        music.SetGameState();
        Play(2.5f);
        // In a run the game track passes 0.5 and turns back at its own 0.8, while the menu track
        // keeps its loop point.
        Assert.InRange(gameMax, 0.8f - frame, 0.8f + frame);
        Assert.InRange(menuMax, 0.5f - frame, 0.5f + frame);
        Assert.True(c.IsLooping);
        k.Run(music.UnloadAsync());
    }

    [Fact]
    public void An_ambient_loop_starts_from_a_random_point_each_time_it_is_enabled()
    {
        using var k = AfterRun.Driver();
        var obj = new SceneObject("Ambience");
        // Inactive while it is put together, so that each activation in the loop below is a real
        // enabling with the clip already in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent("ten seconds", 10f);
        source.Loop = true;
        obj.AddComponent<AudioRandomTime>();
        var starts = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            obj.SetActive(true);
            Assert.True(source.IsPlaying);
            starts.Add(source.Time);
            obj.SetActive(false);
        }
        Assert.All(starts, t => Assert.InRange(t, 0f, 10f));
        Assert.True(starts.Distinct().Count() > 1, "every start was at " + starts[0]);
    }

    /// <summary>
    /// Renders the description without its noise. The JSON round trip makes a separate copy, so
    /// changing the repeat count and volumes leaves the clip's own description alone. Noise layers
    /// are silenced, not removed.
    /// </summary>
    private static float[] Tones(SynthDescription description, int repeat)
    {
        var copy = EngineJson.FromJson<SynthDescription>(EngineJson.ToJson(description))!;
        copy.repeat = repeat;
        foreach (var layer in copy.layers) if (layer.waveform == Waveform.Noise) layer.volume = 0f;
        return Synthesizer.RenderUncached(copy, "tones", out _, out _);
    }

    [Theory]
    [InlineData(MusicTemplate.MENU_CLIP, false)]
    [InlineData(MusicTemplate.GAME_CLIP, true)]
    [InlineData(MusicTemplate.END_GAME_CLIP, false)]
    public void Each_music_loop_ends_on_its_loop_point_and_loops_without_a_step(string name, bool isRun)
    {
        using var k = AfterRun.Driver();
        var clip = Resources.Load<AudioClip>(name)!;
        float loop = isRun ? AfterRun.Music.GameClipLoopTime : AfterRun.Music.MenusClipLoopTime;
        Assert.False(clip.IsFallback);
        Assert.Equal(2, clip.Channels);
        // The length is counted per channel and must be the loop time in samples: 2.5 s at 48000
        // Hz would be 120000.
        Assert.Equal((int)Math.Round(loop * clip.Frequency), clip.Samples);

        float peak = 0f;
        foreach (var v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
        // The lower bound catches a nearly silent render, the upper one keeps the loudest sample
        // below full scale.
        Assert.InRange(peak, 0.3f, 0.95f);

        // The clip played twice in a row must be the pattern played on: the same samples, with the tails of the
        // first pass running into the second. Noise draws new values on each pass, so the tones are compared.
        var once = Tones(clip.synth!, 1);
        var twice = Tones(clip.synth!, 2);
        Assert.Equal(2 * once.Length, twice.Length);
        float worst = 0f;
        // The index wraps, so both halves of the double render are compared with the one pass. A
        // tail cut off at the end would show up as a difference at the start of either half.
        for (int i = 0; i < twice.Length; i++) worst = MathF.Max(worst, MathF.Abs(twice[i] - once[i % once.Length]));
        Assert.True(worst < 1e-4f, $"looping differs from playing on by {worst}");

        // A melody, a bass and a beat.
        var layers = clip.synth!.layers;
        Assert.Contains(layers, l => l.waveform == Waveform.Noise);
        // Only pitched layers count, and names that do not parse are left out. One note below 48
        // is enough for the bass, but a single layer needs 16 notes at 72 or above for the melody.
        Assert.Contains(layers, l => l.waveform != Waveform.Noise && l.notes.Any(n => Synthesizer.TryParseNote(n.note, out int m) && m < 48));
        Assert.Contains(layers, l => l.waveform != Waveform.Noise && l.notes.Count(n => Synthesizer.TryParseNote(n.note, out int m) && m >= 72) >= 16);
    }
}
