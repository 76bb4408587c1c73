using engine;
using voskador.modules.sound;

namespace pomdrift.game.character;

/// <summary>
/// The pattern every creature effect follows: a new event cuts the previous burst short and starts it again,
/// sound first, then particles; a reset stops and clears them.
/// </summary>
public static class EffectPops
{
    /// <summary>Stops the source and plays it again, through the sound's clips and mixer group when there is one.</summary>
    public static void Restart(AudioSource? source, Sound? sound)
    {
        if (source is null) return;
        source.Stop();
        if (sound is not null) sound.Play(source);
        else source.Play();
    }

    public static void Restart(ParticleSystem? particles)
    {
        if (particles is null) return;
        particles.Stop();
        particles.Play();
    }

    public static void StopAndClear(ParticleSystem? particles) => particles?.Stop(clear: true);

    /// <summary>The audio source on the particles' object or below it, or none.</summary>
    public static AudioSource? FindAudio(ParticleSystem? particles) =>
        particles?.GetComponentInChildren<AudioSource>(includeInactive: true);
}
