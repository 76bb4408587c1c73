namespace engine;

/// <summary>Decibel levels and linear gains. At or below <see cref="Silence"/> a level is silent.</summary>
public static class Decibels
{
    /// <summary>The level that means silence: a gain of exactly 0.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest level a stage accepts; louder values are heard at this level.</summary>
    public const float Maximum = 20f;

    /// <summary>10^(dB/20); 0 at or below -80 dB.</summary>
    public static float ToGain(float db)
    {
        if (!(db > Silence)) return 0f; // NaN is silent too
        if (db > Maximum) db = Maximum;
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>20·log10(gain); -80 for a gain of 1e-4 or less.</summary>
    public static float FromGain(float gain) => gain <= 1e-4f ? Silence : 20f * MathF.Log10(gain);
}

/// <summary>A named decibel level of a mixer group that the mixer exposes for reading and writing.</summary>
public sealed class MixerParameter
{
    /// <summary>The name under which the mixer exposes the level.</summary>
    public string name = "";

    /// <summary>The level in decibels.</summary>
    public float value;
}

/// <summary>
/// One group of a mixer: a level of its own, any number of exposed levels, and an optional parent group.
/// A voice routed here is scaled by the gains of this group and of every group up the parent chain.
/// In the designer data each group is a file of its own (so that sounds can name it), listed by its mixer.
/// </summary>
public sealed class AudioMixerGroup : DataAsset
{
    private const int MaxDepth = 32;

    /// <summary>The group this one feeds into, or none for a top group.</summary>
    public AudioMixerGroup? parent;

    /// <summary>The group's own level in decibels.</summary>
    public float volume;

    /// <summary>Levels the mixer exposes by name, each applied on top of <see cref="volume"/>.</summary>
    public List<MixerParameter> parameters = new();

    /// <summary>Makes a group by code.</summary>
    public static AudioMixerGroup Create(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        var g = Create<AudioMixerGroup>(name);
        g.parent = parent;
        g.volume = volumeDb;
        return g;
    }

    /// <summary>Adds an exposed level to this group and returns it.</summary>
    public MixerParameter Expose(string parameterName, float db = 0f)
    {
        var p = new MixerParameter { name = parameterName, value = db };
        parameters.Add(p);
        return p;
    }

    /// <summary>The linear gain of this group alone.</summary>
    public float Gain
    {
        get
        {
            float g = Decibels.ToGain(volume);
            for (int i = 0; i < parameters.Count && g > 0f; i++) g *= Decibels.ToGain(parameters[i].value);
            return g;
        }
    }

    /// <summary>The product of the gains of this group and its parents (a loop in the chain is cut after 32 groups).</summary>
    public float ChainGain
    {
        get
        {
            float g = 1f;
            var cur = this;
            for (int depth = 0; cur is not null && depth < MaxDepth && g > 0f; depth++, cur = cur.parent) g *= cur.Gain;
            return g;
        }
    }
}

/// <summary>
/// A set of mixer groups whose exposed decibel levels are written and read by name.
/// Content: a file with <c>groups</c> naming the group files; the first group without a parent is the master.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The groups of this mixer.</summary>
    public List<AudioMixerGroup> groups = new();

    private readonly Dictionary<string, MixerParameter> _parameters = new(StringComparer.Ordinal);
    private int _indexedGroups = -1;

    protected override void OnEnable() => Reindex();

    /// <summary>Makes a mixer by code with one master group named "Master".</summary>
    public static AudioMixer Create(string name, string masterName = "Master")
    {
        var m = Create<AudioMixer>(name);
        m.groups.Add(AudioMixerGroup.Create(masterName));
        m.Reindex();
        return m;
    }

    /// <summary>The first group without a parent, or none.</summary>
    public AudioMixerGroup? Master
    {
        get
        {
            foreach (var g in groups) if (g is not null && g.parent is null) return g;
            return null;
        }
    }

    /// <summary>Adds a group under <paramref name="parentGroup"/> (the master when not given).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parentGroup = null, float volumeDb = 0f)
    {
        var g = AudioMixerGroup.Create(name, parentGroup ?? Master, volumeDb);
        groups.Add(g);
        Reindex();
        return g;
    }

    /// <summary>The group of that name, or none.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g is not null && g.Name == name) return g;
        return null;
    }

    /// <summary>Exposes a level of one of this mixer's groups under a name.</summary>
    public MixerParameter Expose(AudioMixerGroup group, string parameterName, float db = 0f)
    {
        var p = group.Expose(parameterName, db);
        Reindex();
        return p;
    }

    /// <summary>Names of the exposed levels.</summary>
    public IEnumerable<string> ParameterNames
    {
        get { EnsureIndexed(); return _parameters.Keys; }
    }

    /// <summary>Writes an exposed level in decibels; false (and a warning) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float db)
    {
        EnsureIndexed();
        if (!_parameters.TryGetValue(name, out var p))
        {
            Log.Warning($"AudioMixer '{Name}': no exposed parameter '{name}'");
            return false;
        }
        if (float.IsNaN(db))
        {
            Log.Warning($"AudioMixer '{Name}': '{name}' cannot be set to NaN");
            return false;
        }
        p.value = db;
        return true;
    }

    /// <summary>Reads an exposed level in decibels; false for an unknown name.</summary>
    public bool GetFloat(string name, out float db)
    {
        EnsureIndexed();
        if (_parameters.TryGetValue(name, out var p)) { db = p.value; return true; }
        db = 0f;
        return false;
    }

    private void EnsureIndexed()
    {
        // Groups can be added to the list directly; count them to notice.
        int count = 0;
        foreach (var g in groups) if (g is not null) count += 1 + g.parameters.Count;
        if (count != _indexedGroups) Reindex();
    }

    private void Reindex()
    {
        _parameters.Clear();
        int count = 0;
        foreach (var g in groups)
        {
            if (g is null) continue;
            count += 1 + g.parameters.Count;
            foreach (var p in g.parameters)
            {
                if (string.IsNullOrEmpty(p.name)) continue;
                if (!_parameters.TryAdd(p.name, p))
                    Log.Warning($"AudioMixer '{Name}': the parameter '{p.name}' is exposed twice; the first one is used");
            }
        }
        _indexedGroups = count;
    }
}
