using System.Numerics;
using engine;

namespace pomdrift.gatcha;

/// <summary>A decoration that keeps turning about its own axes.</summary>
public class GatchaRotation : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 Speed;

    protected override void OnUpdate()
    {
        var step = Speed * Time.DeltaTime;
        if (step == Vector3.Zero) return;
        Transform.LocalRotation *= MathUtil.Euler(step);
    }
}
