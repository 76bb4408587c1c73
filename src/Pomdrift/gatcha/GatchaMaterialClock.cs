using engine;

namespace pomdrift.gatcha;

/// <summary>Gives the machine's moving materials (stream, drink, rainbow shimmer) their clock each frame.</summary>
public class GatchaMaterialClock : Component
{
    public Material[] materials = Array.Empty<Material>();

    protected override void OnUpdate()
    {
        float now = Time.TimeSinceStart;
        for (int i = 0; i < materials.Length; i++) materials[i]?.SetFloat(GatchaShaders.TIME, now);
    }
}
