/*
 * Plays authored clips through an audio source that is either passed in by the caller or borrowed
 * from SoundService and cached. The volume and location overloads fetch the cached source, set it
 * up and hand it to the overload taking a source, which applies the cool-down, picks the clip and
 * starts it. Pause and Stop act on the cached source alone, so they do not reach a play on a
 * caller's source. SoundDatabase indexes sounds by name for the service, and its dictionary must
 * be refreshed after its list changes.
 */
using engine;
using voskador.core;
using voskador.modules.haptics;

namespace voskador.modules.sound;

/// <summary>
/// A sound authored as data: clips played in turn or at random through a mixer group, an optional loop,
/// a cool-down between plays and an optional vibration played with each play.
/// </summary>
public class Sound : ScriptableModel
{
    public List<AudioClip?> audioClips = new();
    public AudioMixerGroup? mixerGroup;
    public bool loop;
    public float soundCooldown;
    public int firstClipIndex;
    public bool randomize;
    public Haptic? haptic;

    /// <summary>
    /// Negative infinity lets the first play pass whatever the cool-down, since the elapsed time is
    /// then infinite.
    /// </summary>
    [NonSerialized] private double lastPlayTime = double.NegativeInfinity;
    [NonSerialized] private int currentAudioClipIndex;
    [NonSerialized] private AudioSource? source;
    [NonSerialized] private bool isSourceLocalized;
    [NonSerialized] private SoundService? soundService;

    public event Action? OnPlay;
    public event Action? OnPause;
    public event Action? OnStop;

    public IReadOnlyList<AudioClip?> Clips => audioClips;
    public AudioMixerGroup? MixerGroup => mixerGroup;
    public bool Randomize => randomize;
    public AudioClip? CurrentClip => ClipAt(currentAudioClipIndex);
    public AudioClip? FirstClip => ClipAt(firstClipIndex);

    /// <summary>The source this sound plays through now, or none.</summary>
    public AudioSource? Source => source is { IsAlive: true } ? source : null;

    /// <summary>
    /// An index outside the list, or an empty list, gives null instead of throwing.
    /// </summary>
    private AudioClip? ClipAt(int index) => index >= 0 && index < audioClips.Count ? audioClips[index] : null;

    private SoundService Service => soundService ??= Services.GetService<SoundService>();

    public void Play() => Play(1f, 1f, null);
    public void Play(float volume) => Play(volume, 1f, null);
    public void Play(float volume, float pitch) => Play(volume, pitch, null);
    public void Play(float volume, SceneObject? location) => Play(volume, 1f, location);

    public void Play(float volume, float pitch, SceneObject? location)
    {
        var s = GetSource(location);
        if (s is null) return;
        // Set before the cool-down test: a dropped play still changes them.
        s.Volume = volume;
        s.Pitch = pitch;
        Play(s);
    }

    public void Play(AudioSource? target)
    {
        if (target is null || !target.IsAlive) return;
        double now = Time.ScaledTime;
        // With a cool-down of 0.5 and a last play at 10.0, a play at 10.3 is dropped and leaves
        // lastPlayTime alone, so one at 10.5 goes through.
        if (now - lastPlayTime < soundCooldown) return;
        lastPlayTime = now;
        target.Clip = NextClip();
        target.Loop = loop;
        target.OutputGroup = mixerGroup;
        target.Play();
        haptic?.Play(0);
        OnPlay?.Invoke();
    }

    private AudioClip? NextClip()
    {
        if (randomize) return audioClips.GetRandom();
        // The out argument stores the new position, which CurrentClip then reports.
        return audioClips.GetNextCircular(currentAudioClipIndex, out currentAudioClipIndex);
    }

    private AudioSource? GetSource(SceneObject? location)
    {
        bool localized = location is not null;
        // Asks the service again when the cached source is gone or the play switches between
        // having a location and having none.
        if (source is not { IsAlive: true } || localized != isSourceLocalized)
        {
            source = Service.GetAudioSource(this, location);
            if (source is null) return null;
            // Set after the request because the service resets the blend to 0 on each source it
            // hands out.
            source.SpatialBlend = localized ? 1f : 0f;
            isSourceLocalized = localized;
        }
        return source;
    }

    public void Pause()
    {
        if (source is not { IsAlive: true }) return;
        source.Pause();
        OnPause?.Invoke();
    }

    public void Stop()
    {
        if (source is not { IsAlive: true }) return;
        haptic?.Stop();
        source.Stop();
        OnStop?.Invoke();
    }

    /// <summary>Forgets the cached source (the service gave it to another sound).</summary>
    public void SourceReleased() => source = null;
}

/// <summary>The named sounds that can be played by name.</summary>
public class SoundDatabase : DataAsset
{
    public const string SOUND_DATABASE_INSTANCE = "Sound Database";

    public List<Sound?> sounds = new();

    [NonSerialized] private Dictionary<string, Sound> soundsByName = new(StringComparer.Ordinal);

    public Dictionary<string, Sound> Sounds => soundsByName;

    public void RefreshDictionary()
    {
        // Cleared in place, so a dictionary already obtained from Sounds shows the new entries.
        soundsByName.Clear();
        foreach (var sound in sounds)
        {
            if (sound is null || !sound.IsAlive) continue;
            // One sound per name: the first listed is kept.
            if (!soundsByName.TryAdd(sound.Name, sound))
                Log.Warning("SOUND DATABASE :: DUPLICATE SOUND " + sound.Name);
        }
    }

    public void RefreshDB(List<Sound?> list)
    {
        // The caller's list is kept, not copied; later changes to it count only after another
        // RefreshDictionary.
        sounds = list ?? new List<Sound?>();
        RefreshDictionary();
    }
}
