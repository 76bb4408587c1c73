/*
 * Checks the sound synthesizer by rendering descriptions and measuring the samples. One test pins
 * a whole render with Checksum, while the tone tests count sign changes for pitch and take peaks
 * for loudness. A note or layer sounds for its gate time and then for its release, which is where
 * the expected clip lengths come from. The last two tests cover note names and bad values, which
 * are replaced or passed over with a logged error instead of an exception.
 */
using engine;

namespace engine.tests.Audio;

public class SynthTests
{
    /// <summary>Every feature at once: each waveform, a sweep, noise with a seed, a filter, a note sequence, stereo and repeats.</summary>
    private static SynthDescription Everything(int seed = 7) => new()
    {
        sampleRate = 22050,
        channels = 2,
        bpm = 240f,
        repeat = 2,
        wrapTails = true,
        seed = seed,
        volume = 0.8f,
        layers =
        {
            new SynthLayer { waveform = Waveform.Sine, frequency = 880f, frequencyEnd = 220f, duration = 0.3f, envelope = new SynthEnvelope { attack = 0.01f, decay = 0.1f, sustain = 0.5f, release = 0.1f } },
            new SynthLayer { waveform = Waveform.Noise, frequency = 0f, volume = 0.3f, lowPass = 2000f, duration = 0.2f, pan = -0.5f, seed = 3 },
            new SynthLayer
            {
                waveform = Waveform.Square, duty = 0.25f, volume = 0.4f, pan = 0.5f,
                notes = { new SynthNote { note = "C4" }, new SynthNote { note = "E4", beat = 1f }, new SynthNote { note = "G4", beat = 2f, beats = 2f, volume = 0.5f } },
            },
            new SynthLayer { waveform = Waveform.Saw, frequency = 110f, start = 0.5f, duration = 0.25f, volume = 0.3f },
            new SynthLayer { waveform = Waveform.Triangle, notes = { new SynthNote { frequency = 330f, beat = 3f } }, volume = 0.3f },
        },
    };

    /// <summary>
    /// Works in the manner of FNV-1a, but takes in 16 bits at a time: each value is mixed in by
    /// exclusive-or and then spread by a multiplication that wraps at 64 bits. The order of the
    /// samples therefore matters, as does their sign.
    /// </summary>
    private static ulong Checksum(ReadOnlySpan<float> samples)
    {
        // Over 16-bit values, so that the last bits of the maths library cannot move it.
        ulong h = 14695981039346656037UL;
        foreach (var v in samples)
        {
            h ^= (ushort)(short)MathF.Round(v * 32767f);
            h *= 1099511628211UL;
        }
        return h;
    }

    [Fact]
    public void TheSameDescriptionRendersTheSameSamples()
    {
        using var t = new TestHost();
        var a = AudioClip.Synthesize(Everything(), "a");
        var b = AudioClip.Synthesize(Everything(), "b");
        // A second clip of the same description shares the first one's samples; rendering again gives the same ones.
        Assert.True(a.Data == b.Data);
        // Bypasses the shared samples, so this compares two real renders; the check above would
        // hold even if rendering were not repeatable.
        Assert.True(a.Data.SequenceEqual(Synthesizer.RenderUncached(Everything(), "again", out _, out _)));
        Assert.Equal(2, a.Channels);
        Assert.Equal(22050, a.Frequency);
        // Pattern: the last note ends at beat 4 (1 s at 240 bpm) plus its release; two repeats.
        Assert.Equal(2 * 1.05f, a.Length, 3);
        // A change to how this description sounds, wanted or not, moves this value, and it then
        // has to be taken anew from a render that is known to be right.
        Assert.Equal(0x5345B74949C378C3UL, Checksum(a.Data));
        Assert.Contains(a.Data.ToArray(), v => MathF.Abs(v) > 0.2f);
        Assert.Empty(t.Logs);

        // Another seed changes only the noise.
        var c = AudioClip.Synthesize(Everything(seed: 8), "c");
        // The noise layer has a seed of its own, so this also shows that the description's seed
        // still takes part.
        Assert.False(a.Data.SequenceEqual(c.Data));
    }

    [Fact]
    public void AToneFollowsItsEnvelopeAndPitch()
    {
        using var t = new TestHost();
        // The envelope rises to 1 by 0.1 s, falls to 0.5 by 0.2 s, holds until the duration ends
        // at 0.5 s, and reaches 0 at 0.7 s.
        var d = new SynthDescription
        {
            sampleRate = 8000,
            layers = { new SynthLayer { waveform = Waveform.Square, frequency = 1000f, duration = 0.5f, envelope = new SynthEnvelope { attack = 0.1f, decay = 0.1f, sustain = 0.5f, release = 0.2f } } },
        };
        var clip = AudioClip.Synthesize(d);
        Assert.Equal(0.7f, clip.Length, 3);
        float Peak(float from, float to)
        {
            float m = 0f;
            for (int i = (int)(from * 8000); i < (int)(to * 8000); i++) m = Math.Max(m, MathF.Abs(clip.Data[i]));
            return m;
        }
        // One decimal is enough where the level moves within the window, here from 0.4 to 0.5; the
        // flat sustain is held to three.
        Assert.Equal(0.5f, Peak(0.04f, 0.05f), 1);   // rising
        Assert.Equal(1f, Peak(0.095f, 0.105f), 1);   // top of the attack
        Assert.Equal(0.5f, Peak(0.3f, 0.4f), 3);     // sustain
        Assert.Equal(0.25f, Peak(0.6f, 0.61f), 1);   // half way through the release
        Assert.Equal(0f, Peak(0.699f, 0.7f), 1);

        // A square wave at 1000 Hz and 8000 samples a second changes sign every 4 samples.
        int changes = 0;
        // These samples lie within the sustain, where the level is steady; 800 comparisons at one
        // change in 4 give 200.
        for (int i = 2401; i < 3201; i++) if (MathF.Sign(clip.Data[i]) != MathF.Sign(clip.Data[i - 1])) changes++;
        Assert.Equal(200, changes);
    }

    [Fact]
    public void NotesCanDropInPitchAndLayersCanLoseTheirLows()
    {
        using var t = new TestHost();
        // At 60 beats a minute one beat is one second, so beats and the time windows below are the
        // same unit.
        static float[] Render(SynthLayer layer) => AudioClip.Synthesize(new SynthDescription { sampleRate = 8000, bpm = 60f, layers = { layer } }).Data.ToArray();
        static int Crossings(float[] x, float from, float to)
        {
            int n = 0;
            for (int i = (int)(from * 8000) + 1; i < (int)(to * 8000); i++) if (MathF.Sign(x[i]) != MathF.Sign(x[i - 1])) n++;
            return n;
        }
        static float Peak(float[] x) { float m = 0f; foreach (var v in x) m = Math.Max(m, MathF.Abs(v)); return m; }
        var held = new SynthNote { frequency = 400f, beats = 1f };
        var flat = Render(new SynthLayer { envelope = new SynthEnvelope { release = 0f }, notes = { held } });
        var dropped = Render(new SynthLayer { envelope = new SynthEnvelope { release = 0f }, noteSweep = 0.25f, notes = { held } });
        // 400 Hz throughout: 80 sign changes in each tenth of a second; the drop ends near 100 Hz.
        Assert.InRange(Crossings(flat, 0.9f, 1f), 79, 81);
        Assert.InRange(Crossings(dropped, 0f, 0.1f), 70, 81);
        // The sweep ends at 400 * 0.25 = 100 Hz, or 20 changes in a tenth of a second; the range
        // leans upwards because the pitch is still coming down.
        Assert.InRange(Crossings(dropped, 0.9f, 1f), 19, 23);

        var low = new SynthNote { frequency = 40f, beats = 1f };
        float open = Peak(Render(new SynthLayer { notes = { low } }));
        float cut = Peak(Render(new SynthLayer { highPass = 2000f, notes = { low } }));
        Assert.True(cut < open * 0.1f, $"a 40 Hz tone kept {cut} of {open} through a 2000 Hz high-pass");
        Assert.Empty(t.Logs);
    }

    /// <summary>
    /// An octave is 12 steps and C4 is 60, so Bb3 is 48 + 10 = 58 and C-1 is 0. Plain digits are
    /// taken as the number itself, and -1 marks text that must be refused, such as a letter with no
    /// octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    [InlineData("72", 72)]
    [InlineData("H4", -1)]
    [InlineData("C", -1)]
    [InlineData("200", -1)]
    public void NoteNamesParse(string text, int midi)
    {
        Assert.Equal(midi >= 0, Synthesizer.TryParseNote(text, out var parsed));
        if (midi >= 0) Assert.Equal(midi, parsed);
    }

    [Fact]
    public void BadDataIsClampedWithAnErrorLineEach()
    {
        using var t = new TestHost();
        var rate = AudioClip.Synthesize(new SynthDescription { sampleRate = 1, duration = 0.1f }, "rate");
        // A rate that is too low becomes 44100, not the nearest allowed one, since 4000 is
        // accepted below.
        Assert.Equal(44100, rate.Frequency);
        var endless = AudioClip.Synthesize(new SynthDescription { sampleRate = 4000, duration = 10_000f }, "endless");
        Assert.Equal(SynthDescription.MaxSeconds, endless.Length, 1);
        // The unreadable note costs an error line, but the clip still renders with the good one.
        var note = AudioClip.Synthesize(new SynthDescription { layers = { new SynthLayer { notes = { new SynthNote { note = "nope" }, new SynthNote { note = "A4" } } } } }, "note");
        Assert.Equal(0.55f, note.Length, 2);
        Assert.Equal(3, t.Logs.Count(l => l.Type == LogType.Error));
    }
}
