using System.Globalization;

namespace engine;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay and release in seconds; sustain is a level in [0, 1] held until the gate closes.</summary>
public sealed class SynthEnvelope
{
    public float attack = 0.005f;
    public float decay;
    public float sustain = 1f;
    public float release = 0.05f;
}

/// <summary>One note of a sequence, placed in beats.</summary>
public sealed class SynthNote
{
    /// <summary>A note name ("C4", "F#3", "Bb5") or a note number ("60"); empty uses <see cref="frequency"/>.</summary>
    public string note = "";

    /// <summary>Hertz, when <see cref="note"/> is empty.</summary>
    public float frequency;

    /// <summary>Start, in beats from the layer's start.</summary>
    public float beat;

    /// <summary>Length of the gate, in beats (the release follows).</summary>
    public float beats = 1f;

    public float volume = 1f;
}

/// <summary>
/// One voice of a synthesised sound: a waveform shaped by an envelope, either one tone (with an optional
/// exponential pitch sweep from <see cref="frequency"/> to <see cref="frequencyEnd"/> over the gate) or a sequence of notes.
/// For noise, the frequency is the rate at which a new random value is drawn (0: every sample).
/// </summary>
public sealed class SynthLayer
{
    public Waveform waveform = Waveform.Sine;
    public float frequency = 440f;

    /// <summary>When above 0, the tone sweeps to this frequency over its gate.</summary>
    public float frequencyEnd;

    /// <summary>The fraction of a square wave's cycle spent high.</summary>
    public float duty = 0.5f;

    public float volume = 1f;

    /// <summary>-1 left to +1 right, for stereo descriptions.</summary>
    public float pan;

    /// <summary>Seconds from the start of the sound (or of each repetition).</summary>
    public float start;

    /// <summary>Seconds the gate of a single tone stays open; 0 keeps it open until the end of the pattern minus the release.</summary>
    public float duration;

    public SynthEnvelope envelope = new();

    /// <summary>Cut-off of a one-pole low-pass filter in hertz; 0 leaves the layer unfiltered.</summary>
    public float lowPass;

    /// <summary>Cut-off of a one-pole high-pass filter in hertz, after the low-pass; 0 leaves the lows in.</summary>
    public float highPass;

    /// <summary>
    /// For note sequences: each note's pitch glides exponentially to this multiple of its frequency over its gate
    /// (a drum's drop, 0.3 for instance); 0 or 1 holds the pitch.
    /// </summary>
    public float noteSweep;

    /// <summary>Mixed with the description's seed for this layer's noise.</summary>
    public int seed;

    /// <summary>When not empty, the layer plays these notes instead of one tone.</summary>
    public List<SynthNote> notes = new();
}

/// <summary>
/// A sound as data: layers mixed together, optionally repeated (music patterns), rendered at load time.
/// The same description always renders the same samples.
/// </summary>
public sealed class SynthDescription
{
    /// <summary>The longest sound rendered: two minutes, four times the game's longest music loop.</summary>
    public const float MaxSeconds = 120f;

    /// <summary>The most samples a render holds (32 MB), whatever its rate and channels.</summary>
    public const int MaxSamples = 8 << 20;

    public int sampleRate = 44100;

    /// <summary>1 (mono) or 2 (stereo, using the layers' pan).</summary>
    public int channels = 1;

    /// <summary>Seconds of one pattern; 0 takes the end of the last layer or note, release included.</summary>
    public float duration;

    /// <summary>Tempo of the note sequences, beats per minute.</summary>
    public float bpm = 120f;

    /// <summary>How many times the pattern plays in a row.</summary>
    public int repeat = 1;

    /// <summary>Release tails that run past the end are added to the start, so the clip loops without a click.</summary>
    public bool wrapTails;

    public float volume = 1f;
    public int seed;
    public List<SynthLayer> layers = new();
}

/// <summary>The renderer of <see cref="SynthDescription"/>s.</summary>
public static class Synthesizer
{
    /// <summary>Samples kept for descriptions already rendered, at most this many in all (about 128 MB).</summary>
    public const long CacheLimit = 32L << 20;

    // The same description always renders the same samples, so a long one (a music loop) is rendered once per
    // process, however often its clip is loaded again. Clips never write into their samples, so they can share them.
    [ProcessWide("renders of descriptions, which render the same samples in every host")]
    private static readonly Dictionary<string, (float[] data, int channels, int frequency)> Rendered = new(StringComparer.Ordinal);
    [ProcessWide("the size of the renders kept for the process")]
    private static long _cached;

    /// <summary>Renders interleaved samples (or hands out the samples of the same description rendered before);
    /// bad values are clamped with one error line each, at the first render.</summary>
    public static float[] Render(SynthDescription d, string name, out int channels, out int frequency)
    {
        string key = EngineJson.ToJson(d);
        lock (Rendered)
        {
            if (Rendered.TryGetValue(key, out var hit))
            {
                channels = hit.channels;
                frequency = hit.frequency;
                return hit.data;
            }
        }
        var data = RenderUncached(d, name, out channels, out frequency);
        lock (Rendered)
        {
            if (_cached + data.Length <= CacheLimit && Rendered.TryAdd(key, (data, channels, frequency))) _cached += data.Length;
        }
        return data;
    }

    /// <summary>Renders without looking at or filling the samples kept for descriptions rendered before.</summary>
    public static float[] RenderUncached(SynthDescription d, string name, out int channels, out int frequency)
    {
        int rate = d.sampleRate;
        if (rate is < 4000 or > 96000)
        {
            Log.Error($"Audio: the sound '{name}' has the sample rate {rate}; 44100 is used");
            rate = 44100;
        }
        channels = d.channels == 2 ? 2 : 1;
        if (d.channels is not 1 and not 2) Log.Error($"Audio: the sound '{name}' has {d.channels} channels; mono is used");
        frequency = rate;
        float bpm = d.bpm > 0f && float.IsFinite(d.bpm) ? d.bpm : 120f;
        float secondsPerBeat = 60f / bpm;
        int repeat = Math.Clamp(d.repeat, 1, 1000);

        double pattern = d.duration > 0f ? d.duration : 0d;
        if (pattern <= 0d)
            foreach (var layer in d.layers)
                if (layer is not null) pattern = Math.Max(pattern, LayerEnd(layer, secondsPerBeat));
        double total = pattern * repeat;
        // What a sound costs is bound here, not by a value in its file: a tiny file can ask for hours.
        double longest = Math.Min(SynthDescription.MaxSeconds, Math.Floor((double)SynthDescription.MaxSamples / channels) / rate);
        if (!(total <= longest))
        {
            Log.Error($"Audio: the sound '{name}' would last {total:0.#} s; it is cut to {longest:0.#} s");
            total = longest;
        }
        int frames = (int)Math.Ceiling(total * rate - 1e-9);
        var output = new float[Math.Max(frames, 0) * channels];
        if (frames <= 0) return output;

        for (int li = 0; li < d.layers.Count; li++)
        {
            var layer = d.layers[li];
            if (layer is null) continue;
            var rng = new Rng(Hash(d.seed, layer.seed, li));
            float panL = channels == 2 ? Math.Min(1f, 1f - Math.Clamp(layer.pan, -1f, 1f)) : 1f;
            float panR = channels == 2 ? Math.Min(1f, 1f + Math.Clamp(layer.pan, -1f, 1f)) : 1f;
            for (int r = 0; r < repeat; r++)
            {
                double offset = r * pattern + layer.start;
                if (layer.notes.Count == 0)
                {
                    double gate = layer.duration > 0f ? layer.duration : Math.Max(0d, pattern - layer.start - Release(layer));
                    RenderTone(output, channels, rate, frames, d.wrapTails, layer, offset, gate, layer.frequency, layer.frequencyEnd, layer.volume, panL, panR, ref rng);
                }
                else
                {
                    foreach (var n in layer.notes)
                    {
                        if (n is null) continue;
                        float f = NoteFrequency(n, name);
                        if (f <= 0f) continue;
                        float sweepTo = layer.noteSweep > 0f && layer.noteSweep != 1f && float.IsFinite(layer.noteSweep) ? f * layer.noteSweep : 0f;
                        RenderTone(output, channels, rate, frames, d.wrapTails, layer, offset + n.beat * secondsPerBeat,
                            Math.Max(0f, n.beats) * secondsPerBeat, f, sweepTo, layer.volume * n.volume, panL, panR, ref rng);
                    }
                }
            }
        }
        float master = float.IsFinite(d.volume) ? d.volume : 1f;
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i] * master, -1f, 1f);
        return output;
    }

    private static float Release(SynthLayer l) => Math.Max(0f, l.envelope?.release ?? 0f);

    private static double LayerEnd(SynthLayer l, float secondsPerBeat)
    {
        if (l.notes.Count == 0) return l.start + Math.Max(0f, l.duration) + Release(l);
        double end = 0d;
        foreach (var n in l.notes)
            if (n is not null) end = Math.Max(end, l.start + (n.beat + Math.Max(0f, n.beats)) * secondsPerBeat + Release(l));
        return end;
    }

    private static void RenderTone(float[] output, int channels, int rate, int frames, bool wrap, SynthLayer layer, double start, double gate,
        float f0, float f1, float volume, float panL, float panR, ref Rng rng)
    {
        if (!(f0 > 0f || layer.waveform == Waveform.Noise) || !float.IsFinite(volume) || volume == 0f) return;
        var env = layer.envelope ?? new SynthEnvelope();
        double attack = Math.Max(0f, env.attack), decay = Math.Max(0f, env.decay), release = Math.Max(0f, env.release);
        double sustain = Math.Clamp(env.sustain, 0f, 1f);
        double length = gate + release;
        int first = (int)Math.Round(start * rate);
        int count = (int)Math.Ceiling(length * rate);
        if (count <= 0) return;
        double gateLevel = Envelope(gate, attack, decay, sustain);
        double freq = Math.Max(f0, 0f);
        double sweep = f1 > 0f && f0 > 0f && gate > 0d ? Math.Pow(f1 / (double)f0, 1d / (gate * rate)) : 1d;
        int gateSamples = (int)(gate * rate);
        double phase = 0d;
        double noise = rng.NextSigned();
        double filtered = 0d, lows = 0d;
        double alpha = layer.lowPass > 0f ? 1d - Math.Exp(-2d * Math.PI * layer.lowPass / rate) : 1d;
        double highAlpha = layer.highPass > 0f ? 1d - Math.Exp(-2d * Math.PI * layer.highPass / rate) : 0d;
        double duty = Math.Clamp(layer.duty, 0.01f, 0.99f);
        for (int k = 0; k < count; k++)
        {
            int index = first + k;
            if (index >= frames)
            {
                if (!wrap) break;
                index %= frames;
            }
            double t = k / (double)rate;
            double level = t < gate ? Envelope(t, attack, decay, sustain) : release > 0d ? gateLevel * (1d - (t - gate) / release) : 0d;
            double s;
            switch (layer.waveform)
            {
                case Waveform.Sine: s = Math.Sin(2d * Math.PI * phase); break;
                case Waveform.Square: s = phase < duty ? 1d : -1d; break;
                case Waveform.Saw: s = 2d * phase - 1d; break;
                case Waveform.Triangle: s = phase < 0.5d ? 4d * phase - 1d : 3d - 4d * phase; break;
                default: s = noise; break;
            }
            if (alpha < 1d) { filtered += alpha * (s - filtered); s = filtered; }
            if (highAlpha > 0d) { lows += highAlpha * (s - lows); s -= lows; }
            if (index >= 0)
            {
                float v = (float)(s * level * volume);
                if (channels == 1) output[index] += v;
                else { output[index * 2] += v * panL; output[index * 2 + 1] += v * panR; }
            }
            if (layer.waveform == Waveform.Noise && freq <= 0d) noise = rng.NextSigned();
            phase += freq / rate;
            if (phase >= 1d)
            {
                phase -= Math.Floor(phase);
                if (layer.waveform == Waveform.Noise) noise = rng.NextSigned();
            }
            if (k < gateSamples) freq *= sweep;
        }
    }

    private static double Envelope(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < decay) return 1d - (1d - sustain) * (t / decay);
        return sustain;
    }

    private static float NoteFrequency(SynthNote n, string name)
    {
        if (string.IsNullOrWhiteSpace(n.note)) return n.frequency > 0f && float.IsFinite(n.frequency) ? n.frequency : 0f;
        if (TryParseNote(n.note, out int midi)) return (float)(440d * Math.Pow(2d, (midi - 69) / 12d));
        Log.Error($"Audio: the sound '{name}' has the note '{n.note}', which is not a note name; it is skipped");
        return 0f;
    }

    /// <summary>Parses "C4" (= 60), "F#3", "Bb5", "C-1" or a plain note number.</summary>
    public static bool TryParseNote(string text, out int midi)
    {
        text = text.Trim();
        midi = 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out midi)) return midi is >= 0 and <= 127;
        if (text.Length < 2) return false;
        int step = char.ToUpperInvariant(text[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (step < 0) return false;
        int i = 1;
        if (text[i] == '#') { step++; i++; }
        else if (text[i] == 'b') { step--; i++; }
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + step;
        return midi is >= 0 and <= 127;
    }

    private static uint Hash(int a, int b, int c)
    {
        uint h = 2166136261u;
        foreach (int v in stackalloc int[] { a, b, c })
        {
            h ^= (uint)v;
            h *= 16777619u;
        }
        return h == 0 ? 0x9E3779B9u : h;
    }

    /// <summary>Xorshift32: small, fast and the same on every machine.</summary>
    private struct Rng(uint state)
    {
        private uint _state = state == 0 ? 1u : state;

        public double NextSigned()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2d - 1d;
        }
    }
}
