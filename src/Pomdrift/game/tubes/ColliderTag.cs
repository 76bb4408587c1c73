using engine;

namespace pomdrift.game.tubes;

/// <summary>What touching a collider does to the creature, read from the collider's tag. <c>None</c> is not the zero value.</summary>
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

    /// <summary>The tag text of a tag; none for <see cref="ColliderTag.None"/>.</summary>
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

    /// <summary>Makes the seven tag texts known to the scene objects; tube templates use them.</summary>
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

/// <summary>The physics layers of the column: what blocks (walls and obstacles) and what only reports (coins, avoided-obstacle gates).</summary>
public static class TubeLayers
{
    public const int COLUMN = 8;
    public const int PICKUPS = 9;

    public static void Register()
    {
        Tags.NameLayer(COLUMN, "Column");
        Tags.NameLayer(PICKUPS, "Pickups");
        // The column's colliders never meet one another: spinning obstacles would otherwise pair with every wall.
        Physics.IgnoreLayerCollision(COLUMN, COLUMN);
        Physics.IgnoreLayerCollision(COLUMN, PICKUPS);
        Physics.IgnoreLayerCollision(PICKUPS, PICKUPS);
    }
}
