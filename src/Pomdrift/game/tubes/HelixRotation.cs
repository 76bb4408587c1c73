using System.Numerics;
using engine;

namespace pomdrift.game.tubes;

/// <summary>A spinner: its own object turns about its forward axis, and its first child about that child's forward axis.</summary>
public class HelixRotation : Component
{
    public float PivotSpeed;
    public float HelixSpeed;
    public Transform? Pivot;
    public Transform? Helix;

    protected override void OnStart()
    {
        Pivot = Transform;
        Helix = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (Pivot is not null && PivotSpeed != 0f) Pivot.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, PivotSpeed * dt * MathF.PI / 180f);
        if (Helix is not null && HelixSpeed != 0f) Helix.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, HelixSpeed * dt * MathF.PI / 180f);
    }
}
