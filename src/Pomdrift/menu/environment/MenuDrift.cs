using System.Numerics;
using engine;

namespace pomdrift.menu.environment;

/// <summary>Drifts a backdrop piece slowly sideways and brings it round again once it has left the view.</summary>
public sealed class MenuDrift : Component
{
    /// <summary>Metres per second of game time; negative drifts left.</summary>
    public float speed = 0.2f;
    /// <summary>Half the width of the band the piece drifts in, around the scene's middle.</summary>
    public float range = 26f;

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        p.X += speed * Time.DeltaTime;
        if (p.X > range) p.X -= 2f * range;
        else if (p.X < -range) p.X += 2f * range;
        Transform.LocalPosition = p;
    }
}
