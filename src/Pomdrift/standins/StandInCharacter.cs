// STAND-IN for the creature in play, which the falling-game creature issue builds in game/character/ (and then
// deletes this file). It keeps only what the column needs of it: where the creature is, and the reports that
// coins and avoided-obstacle gates make to it.
using System.Numerics;
using pomdrift.game.tubes;
using voskador.core;

namespace pomdrift.game.character;

public enum PomletState { Alive = 0, Dying = 1, Dead = 2, GameLost = 3, Revive = 4 }

/// <summary>The creature's model during a game, as far as the column uses it.</summary>
public class PomletGameCharacter : Model
{
    public const string LOG = "Pomlet Game";

    public PomletState State = PomletState.Alive;
    /// <summary>World position of the creature's body.</summary>
    public Vector3 WorldPosition;
    /// <summary>Depth in the column: the negated world height; 0 at the top.</summary>
    public float Position;
    public bool forceHasPower;

    public event Action? OnCollectCoin;
    public event Action<Tube.TubeType>? OnAvoidObstacle;
    public event Action<float>? OnFreeze;

    public bool IsAlive => State == PomletState.Alive;

    public void CollectCoin() => OnCollectCoin?.Invoke();

    public void OnObstacleAvoided(Tube.TubeType obstacleType)
    {
        if (IsAlive) OnAvoidObstacle?.Invoke(obstacleType);
    }

    public void Freeze(float amount) => OnFreeze?.Invoke(amount);
}

/// <summary>The creature's root view: what coins and gates look for on the colliders that touch them.</summary>
public class PomletGameBehaviour : ModelBehaviour<PomletGameCharacter> { }
