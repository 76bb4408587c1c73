using System.Numerics;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.character;

/// <summary>
/// Stand-in for the creature in play, until it lives in game/character: here only what the level modifiers and
/// the column read and call: its position, its forced power, its gradual freezing, and the reports of the coins
/// and avoided-obstacle gates it flies through.
/// </summary>
public class PomletGameCharacter : Model
{
    public PomletState State = PomletState.Alive;

    /// <summary>World position of the creature's body, written each physics step.</summary>
    public Vector3 WorldPosition;

    /// <summary>Depth in the column: the negated world height of the body; 0 at the top.</summary>
    public float Position;

    /// <summary>The skin's power acts whatever the profile says of the skin.</summary>
    public bool forceHasPower;

    public event Action<float>? OnFreeze;
    public event Action? OnCollectCoin;
    public event Action<Tube.TubeType>? OnAvoidObstacle;

    public bool IsAlive => State == PomletState.Alive;

    /// <summary>Freezes the creature gradually by the amount (a negative amount thaws).</summary>
    public void Freeze(float amount) => OnFreeze?.Invoke(amount);

    /// <summary>A coin's trigger reports its pick-up.</summary>
    public void CollectCoin() => OnCollectCoin?.Invoke();

    /// <summary>A gate below an obstacle reports that the creature passed it; only while alive.</summary>
    public void OnObstacleAvoided(Tube.TubeType obstacleType)
    {
        if (IsAlive) OnAvoidObstacle?.Invoke(obstacleType);
    }
}
