using System.Numerics;
using pomdrift.game.character;
using pomdrift.game.level;

namespace pomdrift.challenges;

/// <summary>
/// Freezes the creature steadily while it plays: with time, with every metre it moves sideways and with every
/// metre of height it changes (signed, up positive, so a negative fall rate freezes a falling creature).
/// </summary>
public class IceMod : LevelMod
{
    public float iceRatePerSecond = 1f;
    public float iceRatePerPlanarMeter = 1f;
    public float iceRatePerFallMeter = 1f;
    public Vector3 lastPosition;

    /// <summary>Measures from where this run starts, not from where the last run of the level ended.</summary>
    public override void OnLevelStart(PomletGameCharacter character) => lastPosition = character.WorldPosition;

    public override void OnLevelUpdate(PomletGameCharacter character, float deltaTime)
    {
        var position = character.WorldPosition;
        character.Freeze(FreezeAmount(position - lastPosition, deltaTime));
        lastPosition = position;
    }

    /// <summary>The freeze of one step that moved the creature by <paramref name="delta"/>.</summary>
    public float FreezeAmount(Vector3 delta, float deltaTime)
    {
        float planar = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        return iceRatePerSecond * deltaTime + iceRatePerPlanarMeter * planar + delta.Y * iceRatePerFallMeter;
    }
}
