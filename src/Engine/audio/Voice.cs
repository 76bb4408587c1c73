namespace engine;

/// <summary>One clip playing: a read position, the step per output frame, and the gains of this frame.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public double Position;   // in clip frames
    public double Step;       // clip frames per output frame
    public bool Active;
    public bool Loop;
    public float VolumeScale = 1f;
    public float GainL, GainR;
    public float PrevL, PrevR;
    public bool FreshGains;

    public void Start(AudioClip clip, double position, bool loop, float volumeScale)
    {
        Clip = clip;
        Position = position;
        Loop = loop;
        VolumeScale = volumeScale;
        Active = clip.Samples > 0;
        FreshGains = true;
    }

    public void Halt()
    {
        Active = false;
        Position = 0d;
    }

    public void SetGains(float left, float right)
    {
        if (FreshGains)
        {
            // A voice that just started begins at its level; later changes glide over one render.
            PrevL = left;
            PrevR = right;
            FreshGains = false;
        }
        else
        {
            PrevL = GainL;
            PrevR = GainR;
        }
        GainL = left;
        GainR = right;
    }

    /// <summary>Moves on without producing samples; the same end and wrap rules as <see cref="Mix"/>.</summary>
    public void Skip(int frames)
    {
        if (!Active || Clip is null || frames <= 0) return;
        int n = Clip.Samples;
        double p = Position + Step * frames;
        if (p >= n)
        {
            if (Loop && n > 0) p %= n;
            else { Halt(); return; }
        }
        Position = p;
    }

    /// <summary>Adds this voice into an interleaved stereo buffer and moves on.</summary>
    public void Mix(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        // A pitch of 0 holds the voice still; it gives no sound rather than a constant offset.
        if (!Active || Clip is null || frames <= 0 || Step <= 0d) return;
        var data = Clip.RawData;
        int ch = Clip.Channels;
        int n = Clip.Samples;
        double p = Position;
        double step = Step;
        if (p >= n)
        {
            if (Loop) p %= n;
            else { Halt(); return; }
        }
        float l = PrevL, r = PrevR;
        float dl = (GainL - PrevL) / frames, dr = (GainR - PrevR) / frames;
        PrevL = GainL;
        PrevR = GainR;
        for (int k = 0; k < frames; k++)
        {
            int i = (int)p;
            float f = (float)(p - i);
            int j = i + 1;
            if (j >= n) j = Loop ? 0 : -1;
            float a0 = data[i * ch], b0 = j >= 0 ? data[j * ch] : 0f;
            float left = a0 + (b0 - a0) * f;
            float right = left;
            if (ch == 2)
            {
                float a1 = data[i * 2 + 1], b1 = j >= 0 ? data[j * 2 + 1] : 0f;
                right = a1 + (b1 - a1) * f;
            }
            stereo[2 * k] += left * l;
            stereo[2 * k + 1] += right * r;
            l += dl;
            r += dr;
            p += step;
            if (p >= n)
            {
                if (Loop) p %= n;
                else { Halt(); return; }
            }
        }
        Position = p;
    }
}
