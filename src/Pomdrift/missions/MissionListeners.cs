using pomdrift.game.tubes;
using static pomdrift.game.tubes.Tube;

namespace pomdrift.missions;

/// <summary>Told when a new game starts (its idle start-up).</summary>
public interface INewGameListener
{
    void OnNewGame();
}

/// <summary>Told of each whole point the endless run scores.</summary>
public interface IScoreListener
{
    void OnScorePoint();
}

/// <summary>Told of each hit the creature takes, by the tag of what it hit.</summary>
public interface IPomletHitListener
{
    void OnHit(ColliderTag tag);
}

/// <summary>Told of each obstacle the creature passes, by the obstacle's tube type.</summary>
public interface IAvoidObstacleListener
{
    void OnAvoidObstacle(TubeType type);
}

/// <summary>Told of each coin the creature picks up.</summary>
public interface ICollectGoldListener
{
    void OnCollectGold();
}
