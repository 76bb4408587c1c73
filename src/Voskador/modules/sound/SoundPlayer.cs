using engine;
using voskador.core;

namespace voskador.modules.sound;

/// <summary>Plays a <see cref="Sound"/> at chosen moments of its object's life, through its own source or a pooled one.</summary>
public class SoundPlayer : MomentPlayer
{
    public Sound? sound;
    public AudioSource? source;
    public float volume = 1f;
    public float pitch = 1f;

    protected override void PlayNow()
    {
        if (sound is null) return;
        if (source is not null) sound.Play(source);
        else sound.Play(volume, pitch, Object);
    }

    public override void Stop() => sound?.Stop();
}
