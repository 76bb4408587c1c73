/*
 * Drives the levels screen through its controller and compares the tubes in use with the
 * placements that each level's model gives for the same position. Tests load the screen, activate
 * a level, set a position and then call UpdateLevels, or let host frames do that work. The pools'
 * counts of idle and on-demand instances show whether streaming reuses what was loaded. The
 * loading helper and the long descent are internal, so that other tests can run them on a host of
 * their own.
 */
using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;
using voskador.core;
using static pomdrift.tests.level.LevelKit;
using TT = pomdrift.game.tubes.Tube.TubeType;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>The levels screen's column: streaming through the pools, the split between levels, lighting, and a long descent.</summary>
public class ColumnTests
{
    private static LevelsScreen LoadScreen(GameDriver host) => LoadScreen(host.Host);

    internal static LevelsScreen LoadScreen(EngineHost host)
    {
        // The column's scene goes beside the one the game runs in.
        if (SceneManager.SceneCount == 0) SceneManager.CreateScene("Main");
        var screen = Screens.Get<LevelsScreen>();
        host.RunUntilComplete(screen.LoadAsync());
        Assert.NotNull(screen.Controller);
        return screen;
    }

    private static Level Authored(string name) => LevelScenes.Load(name)!;

    private static IEnumerable<Tube.Position> Shown(LevelController c) => c.usedTubes.Keys;

    [Fact]
    public void APlacementKeepsItsInstanceAndOneTubeLengthPlacesOneAndReleasesOne()
    {
        using var host = new GameDriver();
        var screen = LoadScreen(host);
        var a = Kind("a", TT.Obstacle_X);
        var b = Kind("b", TT.Obstacle_Y);
        var level = Level(3, Category(a, b));
        level.buffer = new LevelBuffer(-20f, 80f);
        screen.SetActiveLevel(level);
        var controller = screen.Controller!.GetController(level)!;
        // The buffer is relative to the position, so the window runs from 105 to 205; the move to
        // 175 shifts it by one tube length, to 155 to 255.
        screen.Controller.SetPosition(125f, 0f);
        screen.Controller.UpdateLevels();
        var before = new Dictionary<Tube.Position, Tube>(controller.usedTubes);
        // Summed over both kinds, because the tube placed later may be of another kind than the
        // one released.
        int idle = controller.pool!.instances.Values.Sum(s => s.Count);

        // A second update at the same position must keep each instance where it is, not release it
        // and fetch another.
        screen.Controller.UpdateLevels();
        Assert.Equal(before.Count, controller.usedTubes.Count);
        foreach (var (p, instance) in before) Assert.Same(instance, controller.usedTubes[p]);

        screen.Controller.SetPosition(175f, 0f);
        screen.Controller.UpdateLevels();
        var placed = controller.usedTubes.Keys.Except(before.Keys).ToList();
        var released = before.Keys.Except(controller.usedTubes.Keys).ToList();
        Assert.Single(placed);
        Assert.Single(released);
        // One instance went out and one came back, so the idle total is unchanged.
        Assert.Equal(idle, controller.pool.instances.Values.Sum(s => s.Count));
        Assert.Equal(0, controller.pool.InstantiatedOnDemand);
        // Shown instances sit at their placement and know where the creature is.
        foreach (var (p, instance) in controller.usedTubes)
        {
            Assert.Same(p, instance.Placement);
            Assert.Equal(175f, instance.PomletPosition);
            Assert.Equal(-p.start, InstancePosition(controller, instance));
        }
        // The list has to stay sorted by index although tubes enter and leave; the descent test
        // relies on that when it compares neighbours.
        Assert.Equal(controller.usedTubesPositions.OrderBy(p => p.index), controller.usedTubesPositions);
    }

    /// <summary>
    /// Only an active child that shows the instance counts. Without one the result is NaN, which
    /// fails the caller's comparison with a real depth.
    /// </summary>
    private static float InstancePosition(LevelController c, Tube instance)
    {
        foreach (var t in c.tubesParent!.Children)
            if (t.Object.GetComponent<TubeBehaviour>()?.Model == instance && t.Object.ActiveSelf) return t.LocalPosition.Y;
        return float.NaN;
    }

    [Fact]
    public void ALevelWithBoundsOfZeroShowsNothingAndItsTubesGoBackToThePool()
    {
        using var host = new GameDriver();
        var screen = LoadScreen(host);
        var a = Kind("a", TT.Obstacle_X);
        // The same tube stands in two categories, and the pool keeps a full set for each of them
        // under the one id, hence twice POOL_SIZE.
        var level = Level(3, Category(a), Category(a));
        level.buffer = new LevelBuffer(-20f, 80f);
        var controller = screen.Controller!.CreateLevelController(level);
        Assert.Equal(2 * TubesPool.POOL_SIZE, controller.pool!.instances["a"].Count);
        // A controller that was created but not activated has zero bounds and shows nothing until
        // the level is given some.
        Assert.Equal(LevelBounds.Zero, controller.GetVisibleBounds());
        level.UpdateBounds(LevelBounds.Forward);
        controller.UpdateLevel(200f, 0f);
        Assert.NotEmpty(controller.usedTubes);
        // Going back to zero bounds must release the tubes at the next update, even though the
        // position has not changed.
        level.UpdateBounds(LevelBounds.Zero);
        controller.UpdateLevel(200f, 0f);
        Assert.Empty(controller.usedTubes);
        Assert.Equal(LevelBounds.Zero, controller.GetVisibleBounds());
        Assert.Equal(2 * TubesPool.POOL_SIZE, controller.pool.instances["a"].Count);
    }

    [Fact]
    public void TheActiveLevelTakesTheColumnBeyondWhatTheOthersShow()
    {
        using var host = new GameDriver();
        var screen = LoadScreen(host);
        var startup = Level(1, Category(Kind("s", TT.Empty)));
        var endless = Level(2, Category(Kind("e", TT.Obstacle_X)));
        var revive = Level(3, Category(Kind("r", TT.Empty)));
        revive.direction = LevelDirection.backward;
        startup.buffer = new LevelBuffer(-60f, 160f);
        var c = screen.Controller!;
        c.SetPosition(0f, 0f);
        screen.SetActiveLevel(startup);
        Assert.Equal(c.firstBounds, startup.bounds);
        // The buffer ends at 160, but tubes are shown whole: five lengths of 50 from -60 reach
        // 190.
        Assert.Equal(new LevelBounds(-60f, 190f), c.GetController(startup)!.GetVisibleBounds());

        c.SetPosition(30f, 0f);
        c.UpdateLevels();
        var shownByStartup = c.GetController(startup)!.GetVisibleBounds();
        screen.SetActiveLevel(endless);
        // The level that was active is cut to what it shows at that moment, and the new one gets
        // everything below, so the two can't claim the same stretch.
        Assert.Equal(shownByStartup, startup.bounds);
        Assert.Equal(new LevelBounds(shownByStartup.maxPosition, float.PositiveInfinity), endless.bounds);
        var logged = host.Logs.Count;
        // Activating the level that is already active must do nothing, not even log.
        screen.SetActiveLevel(endless);
        Assert.Equal(logged, host.Logs.Count);

        // An early revive: the start-up level still shows tubes above the endless ones; the revive level goes above both.
        c.SetPosition(120f, 0f);
        c.UpdateLevels();
        screen.SetActiveLevel(revive);
        // Depth grows downward, so the smaller minimum is the upper edge of everything shown. The
        // revive level gets all that lies above it.
        float top = MathF.Min(c.GetController(startup)!.GetVisibleBounds().minPosition, c.GetController(endless)!.GetVisibleBounds().minPosition);
        Assert.Equal(new LevelBounds(float.NegativeInfinity, top), revive.bounds);
        // Climbs from 120 past -300 in steps of 7 and sorts the tubes of all levels together.
        // Tubes may touch but not overlap, whichever level they belong to.
        for (float p = 120f; p > -300f; p -= 7f)
        {
            c.SetPosition(p, 0f);
            c.UpdateLevels();
            var all = c.levelControllers.Values.SelectMany(Shown).OrderBy(t => t.start).ToList();
            for (int i = 1; i < all.Count; i++) Assert.True(all[i].start >= all[i - 1].end, $"tubes overlap at {all[i].start} (position {p})");
        }

        screen.ResetLevels();
        c.SetPosition(0f, 0f);
        // After a reset no other level holds part of the column, so this activation gets the first
        // bounds again, as the start-up level did.
        screen.SetActiveLevel(endless);
        Assert.Equal(c.firstBounds, endless.bounds);
    }

    [Fact]
    public void LightingSwitchesAtOnceBeforeTheScreenRunsAndBlendsWhileItRuns()
    {
        using var host = new GameDriver();
        var screen = LoadScreen(host);
        var day = Authored("startup");
        var night = Authored("challenge_5");
        screen.SetActiveLevel(day);
        Assert.Equal(day.envSettings!.fogColor, RenderSettings.FogColor);
        screen.Execute();
        screen.SetActiveLevel(night);
        // While the screen runs, the switch alone changes nothing yet; the fog moves only as
        // frames pass.
        Assert.Equal(day.envSettings.fogColor, RenderSettings.FogColor);
        // At 0.15 s the fog is between the two colours, and at 0.35 s in total the blend must be
        // over. A longer blend time would break the check below.
        host.Host.RunSeconds(0.15f);
        Assert.NotEqual(day.envSettings.fogColor, RenderSettings.FogColor);
        Assert.NotEqual(night.envSettings!.fogColor, RenderSettings.FogColor);
        host.Host.RunSeconds(0.2f);
        Assert.True(Near(night.envSettings.fogColor, RenderSettings.FogColor), $"{RenderSettings.FogColor} is not the night's fog");
        host.Run(screen.UnloadAsync());
    }

    /// <summary>
    /// Adds up the differences of red, green and blue; alpha is left out.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 1e-4f;

    /// <summary>
    /// Four levels loaded, five minutes at 30 m/s: after the load no tube and no coin is made, every frame shows
    /// exactly the window's placements, and what is shown is contiguous.
    /// </summary>
    [Fact]
    public void AFiveMinuteDescentMakesNothingAfterLoadAndShowsExactlyTheWindow()
    {
        using var host = new GameDriver(developmentBuild: false);
        var placements = Descent(host.Host, FiveMinutes, out var pools, out var coins);
        Assert.True(host.Warnings.Count() == 0, string.Join("\n", host.Warnings.Select(w => w.Message).Distinct().Take(20)));
        Assert.All(pools, p => Assert.True(p.InstantiatedOnDemand == 0, $"{p.Model!.Name} made {p.InstantiatedOnDemand} tubes after load"));
        Assert.All(coins, p => Assert.True(p.CreatedOnDemand == 0, $"{p.Model!.Name} made {p.CreatedOnDemand} coins after load"));
        // The descent covers 9000 m, so 150 placements means one per 60 m; fewer would suggest
        // that the column was not really streamed.
        Assert.True(placements.Count > 150, $"only {placements.Count} placements");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Counted in frames, not seconds: 5 minutes of 60 seconds at 60 frames each make 18,000.
    /// </summary>
    internal const int FiveMinutes = 5 * 60 * 60;

    /// <summary>The descent the headless test and the window test both make; returns every placement made, in order.</summary>
    internal static List<string> Descent(EngineHost host, int frames, out List<TubesPool> pools, out List<CoinsPool> coins)
    {
        var screen = LoadScreen(host);
        var c = screen.Controller!;
        var startup = Authored("startup");
        var endless = Authored("endless");
        var revive = Authored("revive");
        var challenge = Authored("challenge_1");
        // A fixed seed makes the endless level repeatable, so two runs can be compared by their
        // lists.
        endless.seed = 1234;
        foreach (var level in new[] { startup, endless, revive, challenge }) screen.LoadLevel(level);
        // Gathered after all four levels are loaded, so that each level's pool is in the list.
        pools = c.levelControllers.Values.Select(l => l.pool!).ToList();
        coins = c.levelControllers.Values.Select(l => l.GetComponent<CoinsPool>()!).ToList();
        screen.SetActiveLevel(startup);
        screen.Execute();
        var made = new List<string>();
        var window = new List<Tube.Position>();
        float position = 0f;
        const float frame = 1f / 60f;
        for (int f = 0; f < frames; f++)
        {
            // By then 120 frames of 0.5 m have passed, so the endless level takes over at 60 m.
            if (f == 120) screen.SetActiveLevel(endless);
            position += 30f * frame;
            screen.UpdatePosition(position, position * endless.metersToPoints);
            // Placements are compared by identity: a new object counts as made even if its values
            // equal those of an old one.
            var before = c.levelControllers.Values.SelectMany(l => l.usedTubes.Keys).ToHashSet(ReferenceEqualityComparer.Instance);
            host.Step();
            foreach (var (level, controller) in c.levelControllers)
            {
                // Asks the model for the same position the frame has just used. Equal counts, with
                // each asked placement in use, mean that the two sets are the same.
                level.GetTubes(position, position * endless.metersToPoints, window);
                Assert.Equal(window.Count, controller.usedTubes.Count);
                foreach (var p in window) Assert.True(controller.usedTubes.ContainsKey(p));
                for (int i = 1; i < controller.usedTubesPositions.Count; i++)
                    Assert.Equal(controller.usedTubesPositions[i - 1].end, controller.usedTubesPositions[i].start);
                foreach (var p in controller.usedTubes.Keys)
                    if (!before.Contains(p)) made.Add($"{level.Name} {p.index} {p.template.id} {p.start} {p.rotation}");
            }
        }
        return made;
    }
}
