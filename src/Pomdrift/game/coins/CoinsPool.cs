using engine;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;

namespace pomdrift.game.level;

/// <summary>Marks the coin template and its instances.</summary>
public class CoinBehaviour : Component { }

/// <summary>Turns a shown coin about the column's axis, so that it flashes gold as it turns.</summary>
public class CoinSpin : Component
{
    public float degreesPerSecond = 200f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
}

/// <summary>
/// The coins of one level, made when the pool receives its level and reused from then on, and the level's coin
/// draw: a seeded chance per coin point, with a pity rule that turns a long run of misses into a coin.
/// </summary>
public class CoinsPool : ModelBehaviour<Level>
{
    /// <summary>Coin draws missed in a row by all the points of this level since the last coin.</summary>
    public int failCount;
    public Transform? coinsParent;
    public int poolSize = 10;
    public CoinBehaviour? coinTemplate;
    public Stack<CoinBehaviour> coins = new();

    /// <summary>Coins made since the pool received its level beyond the first <see cref="poolSize"/> (the pool ran dry).</summary>
    public int CreatedOnDemand { get; private set; }
    public int CreatedCount { get; private set; }

    private float goldProbaUpMultiplier = 2f;
    private readonly List<tubes.TubeSurface> surfaces = new();

    protected override void OnModelSet()
    {
        foreach (var idle in coins)
            if (idle is { IsAlive: true }) SceneObject.Destroy(idle.Object);
        coins = new Stack<CoinBehaviour>(poolSize);
        CreatedOnDemand = 0;
        CreatedCount = 0;
        goldProbaUpMultiplier = Settings.Get<SkinsSettings>().GoldProbaUpMultiplier;
        for (int i = 0; i < poolSize; i++) CreateCoin();
    }

    public void CreateCoin()
    {
        if (coinTemplate is null) return;
        var coin = SceneObject.Instantiate(coinTemplate, coinsParent ?? Transform);
        coin.Object.SetActive(false);
        var palette = model?.palette ?? tubes.TubeLooks.DefaultPalette;
        coin.Object.GetComponentsInChildren(surfaces, includeInactive: true);
        foreach (var s in surfaces) s.Apply(palette);
        surfaces.Clear();
        coins.Push(coin);
        CreatedCount++;
    }

    public CoinBehaviour Pop()
    {
        if (coins.Count == 0)
        {
            CreateCoin();
            CreatedOnDemand++;
        }
        var coin = coins.Pop();
        coin.Object.SetActive(true);
        return coin;
    }

    public void Push(CoinBehaviour coin)
    {
        coin.Object.SetActive(false);
        coin.Transform.SetParent(coinsParent ?? Transform, worldPositionStays: false);
        coins.Push(coin);
    }

    /// <summary>
    /// The seeded coin decision: a draw under the level's chance (twice it with the current skin's coin power), or,
    /// after a run of misses, the pity rule: a coin as soon as the level's own chance exceeds one over the misses.
    /// </summary>
    public bool HasCoinRandom(int seed)
    {
        var level = model;
        if (level is null) return false;
        float p = level.coinProbability;
        if (p == 0f) return false;
        if (HasGoldProbaUp()) p *= goldProbaUpMultiplier;
        float v = RandomUtils.Value(unchecked(seed + level.seed));
        if (v < p)
        {
            failCount = 0;
            return true;
        }
        failCount++;
        if (level.coinProbability > 1f / failCount)
        {
            failCount = 0;
            return true;
        }
        return false;
    }

    private static bool HasGoldProbaUp()
    {
        var profile = ProfileService.Profile;
        var skin = profile?.CurrentSkin;
        if (profile is null || skin is null || skin.power != SkinPower.goldProbaUp) return false;
        var ownership = profile[skin];
        return ownership is { IsOwned: true, IsShiny: true };
    }
}
