using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.challenges;

/// <summary>A level modifier that makes the tubes of some types spin about the column's axis.</summary>
public class RotateTubesMod : LevelMod
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 1f;
    /// <summary>The tube types that spin.</summary>
    public Tube.TubeType tubesFilter;

    public override void OnInstantiateTube(TubeBehaviour tube)
    {
        var spin = tube.Object.AddComponent<RotateTubeBehaviour>();
        spin.rotationSpeed = rotationSpeed;
        spin.rotatingTubesFilter = tubesFilter;
    }
}

/// <summary>
/// Spins its tube at each placement: when the tube's type is one the modifier names, by ±0.8 to 1.2 times the
/// modifier's speed (drawn anew, unseeded, at every placement), else not at all.
/// </summary>
public class RotateTubeBehaviour : TubePlacedBehaviour
{
    public float rotationSpeed;
    public Tube.TubeType rotatingTubesFilter;
    public float rotationSpeedMultiplier = 1f;

    protected override void OnPlaced(Transform parent, System.Numerics.Vector3 localPosition, System.Numerics.Quaternion localRotation)
    {
        if ((rotatingTubesFilter & model!.description.type) != 0)
            rotationSpeedMultiplier = RandomUtils.Sign() * EngineRandom.Range(0.8f, 1.2f);
        else
            rotationSpeedMultiplier = 0f;
    }

    protected override void OnUpdate()
    {
        float degrees = rotationSpeed * rotationSpeedMultiplier * Time.DeltaTime;
        if (degrees != 0f) Transform.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}
