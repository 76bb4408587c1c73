using engine;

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

/// <summary>Stand-in for the tag texts of obstacle colliders and their reading, until they live in game/tubes.</summary>
public static class ColliderTagUtils
{
    public const string OBSTACLE = "Obstacle";
    public const string LASER = "Laser";
    public const string FIRE = "Fire";
    public const string ICE = "Ice";
    public const string SAW = "Saw";
    public const string LAVA = "Lava";
    public const string RESISTANCE = "Resistance";

    /// <summary>Exact, case-sensitive; any other text (the default tag included) is <see cref="ColliderTag.None"/>.</summary>
    public static ColliderTag ToColliderTag(string? tag) => tag switch
    {
        OBSTACLE => ColliderTag.Obstacle,
        LASER => ColliderTag.Laser,
        FIRE => ColliderTag.Fire,
        ICE => ColliderTag.Ice,
        SAW => ColliderTag.Saw,
        LAVA => ColliderTag.Lava,
        RESISTANCE => ColliderTag.Resistance,
        _ => ColliderTag.None,
    };

    /// <summary>The tag text of a tag; the default tag for <see cref="ColliderTag.None"/>.</summary>
    public static string ToTagText(ColliderTag tag) => tag switch
    {
        ColliderTag.Obstacle => OBSTACLE,
        ColliderTag.Laser => LASER,
        ColliderTag.Fire => FIRE,
        ColliderTag.Ice => ICE,
        ColliderTag.Saw => SAW,
        ColliderTag.Lava => LAVA,
        ColliderTag.Resistance => RESISTANCE,
        _ => Tags.Untagged,
    };

    /// <summary>Makes the seven tag texts known to the scene objects.</summary>
    public static void RegisterTags()
    {
        Tags.Register(OBSTACLE);
        Tags.Register(LASER);
        Tags.Register(FIRE);
        Tags.Register(ICE);
        Tags.Register(SAW);
        Tags.Register(LAVA);
        Tags.Register(RESISTANCE);
    }
}
