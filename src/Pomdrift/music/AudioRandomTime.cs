using engine;

namespace pomdrift.music;

/// <summary>Starts the looping ambient sound of its object from a random point each time it is enabled, so that copies do not play in step.</summary>
public class AudioRandomTime : Component
{
    protected override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source?.Clip is not { } clip) return;
        source.Time = EngineRandom.Range(0f, clip.Length);
        source.Play();
    }
}
