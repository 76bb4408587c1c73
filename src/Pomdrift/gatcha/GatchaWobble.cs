using System.Numerics;
using engine;
using voskador.core;

namespace pomdrift.gatcha;

/// <summary>The machine hums while it pours: a soft squash and stretch that swells in with the open tap and fades out.</summary>
public class GatchaWobble : ModelBehaviour<Gatcha>
{
    /// <summary>The part that wobbles, from its foot.</summary>
    public Transform? body;

    /// <summary>How far it squashes at most (a fraction of its size), and how fast.</summary>
    public float amplitude = 0.012f;
    public float frequency = 7f;

    [NonSerialized] private float strength;
    [NonSerialized] private float phase;

    protected override void OnUpdate()
    {
        if (model is null || body is null) return;
        float dt = Time.DeltaTime;
        float target = model.liquidFlowOpen ? 1f : 0f;
        strength += (target - strength) * Math.Clamp(dt * 6f, 0f, 1f);
        phase += dt * frequency * MathF.Tau;
        if (phase > MathF.Tau) phase -= MathF.Tau;
        float s = amplitude * strength * MathF.Sin(phase);
        body.LocalScale = new Vector3(1f + s, 1f - s, 1f + s);
    }
}
