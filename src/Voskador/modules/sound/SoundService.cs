using engine;
using voskador.core;

namespace voskador.modules.sound;

/// <summary>
/// Hands audio sources to playing sounds from a pool kept per emitting object (its own hidden object when a
/// sound has no location), and plays the sounds of the "Sound Database" by name.
/// </summary>
public class SoundService : Service
{
    public const string EMITTERS_NAME = "[Vosk][Sound Service Emitters]";

    private SoundDatabase database = DataAsset.Create<SoundDatabase>();
    private readonly Dictionary<SceneObject, List<AudioSource>> sources = new();
    private readonly Dictionary<AudioSource, Sound> usedSources = new();

    public SoundDatabase Database => database;

    protected override Task DoInit()
    {
        if (agent is not null)
        {
            agent.Object.HideFlags = HideFlags.DontSave;
            agent.Object.Name = EMITTERS_NAME;
        }
        const string name = SoundDatabase.SOUND_DATABASE_INSTANCE;
        // A game without the database is still a game: a warning rather than the loader's error line.
        bool present = Resources.IsRegistered(name) || Resources.ContentPath(name + ".json") is { } path && File.Exists(path);
        var loaded = present ? Resources.Load<SoundDatabase>(name) : null;
        if (loaded is null)
            Log.Warning("SOUND DATABASE :: \"" + name + "\" is missing or unreadable; sounds play, none by name");
        else database = loaded;
        database.RefreshDictionary();
        return Task.CompletedTask;
    }

    /// <summary>A free source of the emitting object, or a new one when all of them are playing; none without an engine.</summary>
    public AudioSource? GetAudioSource(Sound sound, SceneObject? location)
    {
        var emitter = location is { IsAlive: true } ? location : agent?.Object;
        if (emitter is null || !emitter.IsAlive) return null;
        if (!sources.TryGetValue(emitter, out var list))
        {
            list = new List<AudioSource>(2);
            sources[emitter] = list;
            // A run's emitters come and go with their objects: the service lets go of them when they do.
            emitter.DestroyToken.Register(static s =>
            {
                var (service, destroyed) = ((SoundService, SceneObject))s!;
                service.Forget(destroyed);
            }, (this, emitter));
        }
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i].IsAlive) { usedSources.Remove(list[i]); list.RemoveAt(i); }
        foreach (var candidate in list)
        {
            if (candidate.IsPlaying) continue;
            if (usedSources.TryGetValue(candidate, out var previous) && !ReferenceEquals(previous, sound)) previous.SourceReleased();
            usedSources[candidate] = sound;
            ResetSource(candidate);
            return candidate;
        }
        var created = emitter.AddComponent<AudioSource>();
        list.Add(created);
        ResetSource(created);
        usedSources[created] = sound;
        return created;
    }

    private void Forget(SceneObject emitter)
    {
        if (!sources.Remove(emitter, out var list)) return;
        foreach (var source in list) usedSources.Remove(source);
    }

    private static void ResetSource(AudioSource s)
    {
        s.SpatialBlend = 0f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1f;
        s.MaxDistance = 1000f;
        s.Pitch = 1f;
        s.Volume = 1f;
        s.PlayOnEnable = false;
    }

    /// <summary>Sources pooled on an object (for diagnostics and tests).</summary>
    public IReadOnlyList<AudioSource> SourcesOf(SceneObject emitter) =>
        sources.TryGetValue(emitter, out var list) ? list : Array.Empty<AudioSource>();

    public Sound? Play(string name) => Play(name, 1f, 1f, null);
    public Sound? Play(string name, float volume) => Play(name, volume, 1f, null);
    public Sound? Play(string name, float volume, float pitch) => Play(name, volume, pitch, null);
    public Sound? Play(string name, float volume, SceneObject? source) => Play(name, volume, 1f, source);

    /// <summary>Plays a copy of the named sound (its own cool-down and source) and hands it to the caller; none for an unknown name.</summary>
    public Sound? Play(string name, float volume, float pitch, SceneObject? source)
    {
        if (name is null || !database.Sounds.TryGetValue(name, out var sound))
        {
            Log.Warning("SOUND DATABASE :: UNKNOWN SOUND " + name);
            return null;
        }
        var copy = sound.Clone<Sound>();
        copy.Play(volume, pitch, source);
        return copy;
    }
}
