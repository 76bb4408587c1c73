using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The rainbow-day look of the machine: its particles run and its materials shimmer.</summary>
public class GatchaAppearance : ModelBehaviour<Gatcha>
{
    public const string RAINBOW = "_Rainbow";

    public SceneObject? rainbowParticles;
    public Material[] materials = Array.Empty<Material>();

    protected override void OnModelSet()
    {
        bool rainbow = model!.IsRainbow;
        rainbowParticles?.SetActive(rainbow);
        foreach (var material in materials) material?.SetFloat(RAINBOW, rainbow ? 1f : 0f);
    }
}
