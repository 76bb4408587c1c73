/*
 * Checks which coin points get a coin, first by asking a bare pool with chosen seeds, then in a
 * streamed level where a moving collider takes one. A draw adds the seed it is given to the
 * level's seed, so tests search for seeds whose draw falls where they need it. The pool's count of
 * misses also decides the answer and carries over between asks, so tests clear it or account for
 * it.
 */
using System.Numerics;
using engine;
using pomdrift.game.character;
using pomdrift.game.level;
using pomdrift.game.tubes;
using pomdrift.profile;
using pomdrift.skins;
using voskador.core;
using static pomdrift.tests.level.LevelKit;
using TT = pomdrift.game.tubes.Tube.TubeType;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>The coin draw with its pity rule, the coin power, and coins shown, taken and returned through a streamed level.</summary>
public class CoinTests
{
    private static (Level level, CoinsPool pool) Pool(GameDriver host, float chance, int seed = 500)
    {
        var level = Level(seed, Category(Kind("a", TT.Empty)));
        level.coinProbability = chance;
        var o = new SceneObject("coins");
        var pool = o.AddComponent<CoinsPool>();
        pool.poolSize = 2;
        pool.coinTemplate = LevelScenes.CoinTemplate();
        pool.SetModel(level);
        return (level, pool);
    }

    /// <summary>Seeds whose draw (with the level seed) is at least <paramref name="atLeast"/>: misses at any chance below it.</summary>
    private static List<int> Misses(int levelSeed, float atLeast, int count)
    {
        // Seeds come out ascending and distinct. The search has no upper limit, so the threshold
        // must be one that draws can reach.
        var seeds = new List<int>();
        for (int s = 0; seeds.Count < count; s++)
            if (RandomUtils.Value(s + levelSeed) >= atLeast) seeds.Add(s);
        return seeds;
    }

    /// <summary>
    /// The coin is due at ask 1 / chance + 1: a chance of 0.25 gives 4 misses and then a coin at
    /// the fifth ask.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 11)]
    [InlineData(0.25f, 5)]
    [InlineData(0.5f, 3)]
    public void AfterARunOfMissesThePityRuleGivesACoin(float chance, int coinAt)
    {
        using var host = new GameDriver();
        var (_, pool) = Pool(host, chance);
        // Draws of 0.99 and above miss at all three chances, so a coin can only come from the
        // count. Index 0 is left unused so that the index equals the number of the miss.
        var seeds = Misses(500, 0.99f, coinAt * 2);
        for (int i = 1; i < coinAt; i++)
        {
            Assert.False(pool.HasCoinRandom(seeds[i]), $"miss {i} gave a coin");
            Assert.Equal(i, pool.failCount);
        }
        Assert.True(pool.HasCoinRandom(seeds[coinAt]));
        Assert.Equal(0, pool.failCount);
        // The next seed misses again, which shows that the count started over after the coin.
        Assert.False(pool.HasCoinRandom(seeds[coinAt + 1]));
    }

    [Fact]
    public void TheSameSeedStartAndHeightGiveTheSameDecisionAndChanceZeroNeverDraws()
    {
        using var host = new GameDriver();
        var (_, pool) = Pool(host, 0.3f);
        // The count is cleared before each ask, or earlier misses would change the answer for the
        // same seed. The range runs from -40 to 39, so negative values are covered too.
        var answers = Enumerable.Range(-40, 80).Select(k => { pool.failCount = 0; return pool.HasCoinRandom(k); }).ToList();
        var again = Enumerable.Range(-40, 80).Select(k => { pool.failCount = 0; return pool.HasCoinRandom(k); }).ToList();
        Assert.Equal(answers, again);
        Assert.Contains(true, answers);
        Assert.Contains(false, answers);

        var (_, none) = Pool(host, 0f);
        none.failCount = 7;
        for (int k = 0; k < 100; k++) Assert.False(none.HasCoinRandom(k));
        // With a chance of zero the misses are not counted either; the 7 put in beforehand stays.
        Assert.Equal(7, none.failCount);
    }

    [Fact]
    public void TheCoinPowerDoublesTheDrawButNotThePityRule()
    {
        using var host = new GameDriver();
        host.Run(Services.InitAsync<ProfileService>());
        var skin = DataAsset.Create<PomletSkin>("golden test skin");
        skin.power = SkinPower.goldProbaUp;
        var (_, pool) = Pool(host, 0.1f);
        // A draw between the chance and twice the chance.
        int between = Enumerable.Range(0, 10_000).First(s => RandomUtils.Value(s + 500) is >= 0.1f and < 0.2f);
        Assert.False(pool.HasCoinRandom(between));
        ProfileService.Profile!.UnlockSkin(skin, isShiny: false);
        ProfileService.Profile.ChangeSkin(skin);
        Assert.False(pool.HasCoinRandom(between), "owned but not shiny: no power");
        ProfileService.Profile.UnlockSkin(skin, isShiny: true);
        // The two misses above are wiped, so the coin below is owed to the draw alone.
        pool.failCount = 0;
        Assert.True(pool.HasCoinRandom(between));
        var seeds = Misses(500, 0.99f, 12);
        // Ten misses in a row give nothing. Had the pity rule used the doubled chance of 0.2, a
        // coin would have come at 1 / 0.2 + 1, the sixth.
        for (int i = 1; i < 11; i++) Assert.False(pool.HasCoinRandom(seeds[i]));
        Assert.True(pool.HasCoinRandom(seeds[11]), "the pity rule keeps the level's own chance: the eleventh miss");
    }

    /// <summary>A tube with coin points streamed by a level's controller; a creature's collider flies through a coin.</summary>
    [Fact]
    public void ATakenCoinGoesBackToThePoolAndItsPointStaysEmptyUntilPlacedAgain()
    {
        using var host = new GameDriver();
        var screen = ColumnTests.LoadScreen(host.Host);
        var tube = Kind("coins", TT.Empty);
        tube.coins.Add(new CoinPlacement { depth = 10f, angle = 0f, radius = 2f, forceCoin = true });
        tube.coins.Add(new CoinPlacement { depth = 30f, angle = 90f, radius = 2f });
        var level = Level(8, Category(tube));
        level.buffer = new LevelBuffer(-10f, 40f);
        // With no chance of a draw, only the forced point can hold a coin, which makes the coin
        // counts below exact.
        level.coinProbability = 0f;
        screen.SetActiveLevel(level);
        var controller = screen.Controller!.GetController(level)!;
        var pool = controller.GetComponent<CoinsPool>()!;
        int idle = pool.poolSize;
        screen.Controller.SetPosition(5f, 0f);
        screen.Controller.UpdateLevels();
        var placement = level.GetFromHistory(5f)!;
        var point = FindPoint(controller, placement, forced: true);
        Assert.NotNull(point);
        Assert.True(point!.hasCoin);
        Assert.False(FindPoint(controller, placement, forced: false)!.hasCoin, "chance 0: no coin where none is forced");
        // Each tube in use has one forced point and so holds one coin out of the pool.
        Assert.Equal(idle - controller.usedTubes.Count, pool.coins.Count);

        var character = new PomletGameCharacter();
        int collected = 0;
        character.OnCollectCoin += () => collected++;
        var body = new SceneObject("creature");
        body.AddComponent<PomletGameBehaviour>().SetModel(character);
        body.AddComponent<SphereCollider>().Radius = 1f;
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        body.Transform.Position = point.Transform.Position + new Vector3(0, 4f, 0);
        host.Host.Step();
        // The body starts 4 units above the coin and sinks 0.5 a step, so 20 steps carry it up to
        // 10 units, well past the coin if nothing is collected.
        for (int i = 0; i < 20 && collected == 0; i++)
        {
            rb.MovePosition(rb.Position - new Vector3(0, 0.5f, 0));
            host.Host.Step();
        }
        Assert.Equal(1, collected);
        Assert.False(point.hasCoin);
        Assert.False(point.collectCollider!.Enabled);
        // The body stays where it touched the coin; further frames must not collect it a second
        // time.
        host.Host.RunFrames(5);
        Assert.Equal(1, collected);

        // Out of the window and back: placed again, the forced point shows its coin again.
        screen.Controller.SetPosition(500f, 0f);
        screen.Controller.UpdateLevels();
        // The sum only works out if the taken coin has gone back as well as those of the tubes
        // that left the window.
        Assert.Equal(idle - controller.usedTubes.Count, pool.coins.Count);
        // The level starts over here, so the placement at depth 5 is looked up anew below instead
        // of reusing the earlier one.
        level.Reset();
        level.Initialize(new LevelBounds(0f, float.PositiveInfinity));
        screen.Controller.SetPosition(5f, 0f);
        screen.Controller.UpdateLevels();
        Assert.True(FindPoint(controller, level.GetFromHistory(5f)!, forced: true)!.hasCoin);
        Assert.Equal(0, pool.CreatedOnDemand);
    }

    /// <summary>
    /// Finds the tube object that shows the placement's instance, then its first point of the
    /// wanted kind, or null if there is none. Inactive points are searched too, since a point
    /// without a coin must still be found. The placement has to be in use, or the dictionary lookup
    /// throws.
    /// </summary>
    private static CoinPopPoint? FindPoint(LevelController controller, Tube.Position placement, bool forced)
    {
        var instance = controller.usedTubes[placement];
        foreach (var t in controller.tubesParent!.Children)
        {
            var behaviour = t.Object.GetComponent<TubeBehaviour>();
            if (behaviour?.Model != instance) continue;
            return t.Object.GetComponentsInChildren<CoinPopPoint>(includeInactive: true).FirstOrDefault(p => p.forceCoin == forced);
        }
        return null;
    }
}
