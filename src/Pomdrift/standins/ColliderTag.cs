namespace pomdrift.game.tubes;

/// <summary>Stand-in for what an obstacle collider is, read from its tag, until it lives in game/tubes.</summary>
public enum ColliderTag
{
    None = -1,
    Obstacle = 0,
    Laser = 1,
    Fire = 2,
    Ice = 3,
    Saw = 4,
    Lava = 5,
    Resistance = 6,
}
