using engine;
using voskador.core;

namespace voskador.modules.sound;

/// <summary>One exposed parameter of a mixer; writing <see cref="Value"/> sets it (decibels for volumes).</summary>
public class AudioMixerParameter : ScriptableModel
{
    public AudioMixer? mixer;
    public string parameterName = "";
    public float value;

    public float Value
    {
        get => value;
        set
        {
            this.value = value;
            mixer?.SetFloat(parameterName, value);
        }
    }

    /// <summary>Sends the stored value again (after a mixer was set).</summary>
    public void UpdateValue() => mixer?.SetFloat(parameterName, value);

    protected override void OnEnable()
    {
        if (mixer is not null && mixer.GetFloat(parameterName, out var current)) value = current;
    }
}
