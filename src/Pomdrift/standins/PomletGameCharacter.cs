using System.Numerics;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// Stand-in for the creature in play, until it lives in game/character: here only what the level modifiers read
/// and call, its position, its forced power and its gradual freezing.
/// </summary>
public class PomletGameCharacter : Model
{
    /// <summary>World position of the creature's body, written each physics step.</summary>
    public Vector3 WorldPosition;

    /// <summary>The skin's power acts whatever the profile says of the skin.</summary>
    public bool forceHasPower;

    public event Action<float>? OnFreeze;

    /// <summary>Freezes the creature gradually by the amount (a negative amount thaws).</summary>
    public void Freeze(float amount) => OnFreeze?.Invoke(amount);
}
