/*
 * Tests the level model mostly without a screen: small levels are built from a few tube kinds and
 * asked for the tubes around a position. Each ask extends the level's history where the window
 * needs it, and most checks then read that history or the returned window. Because placements
 * depend on the seed and on the asks made so far, tests walk positions in fixed steps and build a
 * new level for each comparison. The last tests turn to the lint, which inspects a level's design
 * without generating a column.
 */
using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;
using static pomdrift.tests.level.LevelKit;
using TT = pomdrift.game.tubes.Tube.TubeType;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>The level model: rounding, category weights, exclusions, the window and its bounds, speed, and the mended draws.</summary>
public class LevelGenerationTests
{
    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 but 3.5 becomes 4, which gives the seeds 1002
    /// and 1004. A change of the rounding would change the columns that existing seeds produce.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(-0.5f, 0)]
    public void PositionsRoundHalfToEvenBeforeJoiningTheSeed(float position, int rounded)
    {
        using var host = new GameDriver();
        var level = Level(1000, Category(Kind("a", TT.Empty)));
        Assert.Equal(rounded, pomdrift.game.level.Level.RoundHalfEven(position));
        Assert.Equal(1000 + rounded, level.TubeSeed(position));
    }

    /// <summary>
    /// The curve runs from 1 at 0 to 3 at 100 and stays flat outside, so 50 gives 2 and 500 still
    /// gives 3. With three accepted tubes, the category weighs 6 at 50.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f)]
    [InlineData(-10f, 1f)]
    [InlineData(500f, 3f)]
    [InlineData(0f, 1f)]
    [InlineData(100f, 3f)]
    public void ACategoryWeighsItsInterpolatedFactorTimesItsAcceptedTubes(float x, float factor)
    {
        using var host = new GameDriver();
        var category = Category(new[] { (0f, 1f), (100f, 3f) }, Kind("a", TT.Obstacle_X), Kind("b", TT.Obstacle_Y), Kind("c", TT.Fire));
        Assert.Equal(factor * 3f, category.GetProbability(x, Tube.TubeFilter.Everything), 4);
        var noFire = Tube.TubeFilter.Everything;
        // Only the type bit is given; the zeros for length and difficulty take nothing away, so
        // the other two tubes stay accepted.
        noFire.Remove(new Tube.TubeFilter(TT.Fire, 0, 0));
        Assert.Equal(factor * 2f, category.GetProbability(x, noFire), 4);
    }

    [Fact]
    public void OnePointWeighsTheSameEverywhereAndTwoPointsAtOneValueTakeTheFirst()
    {
        using var host = new GameDriver();
        Assert.Equal(5f, Category(new[] { (40f, 5f) }, Kind("a", TT.Empty)).GetProbability(-1000f, Tube.TubeFilter.Everything));
        // Two points at one position leave no distance to interpolate over, so the first value is
        // used.
        Assert.Equal(2f, Category(new[] { (10f, 2f), (10f, 8f) }, Kind("a", TT.Empty)).GetProbability(10f, Tube.TubeFilter.Everything));
    }

    [Fact]
    public void ExclusionsFollowTheNeighbourAndAKeyOfNothingAlwaysApplies()
    {
        using var host = new GameDriver();
        var fire = Kind("fire", TT.Fire);
        var ice = Kind("ice", TT.Ice);
        var fireIce = Kind("fire ice", TT.Fire | TT.Ice);
        var level = Level(3, Category(fire, ice));
        level.typeExclusions.Add(TT.Fire | TT.Ice, TT.Empty);
        level.typeExclusions.Add(TT.Fire, TT.Ice);
        level.typeExclusions.Add(TT.Nothing, TT.Laser);
        // Called after the exclusions are filled in and before candidates are built, the order
        // each test here keeps when it edits them.
        level.OnValidate();
        var candidates = new Tube.TubeFilter();

        // A fire neighbour triggers the Fire key but not the Fire and Ice key, so ice is ruled out
        // and empty stays allowed.
        level.BuildCandidates(fire.description, candidates);
        Assert.False(candidates.Contains(ice.description));
        Assert.True(candidates.Contains(fire.description));
        Assert.True(candidates.Contains(new Tube.TubeFilter(TT.Empty, 0, 0)), "a key is applied only when all its bits are in the neighbour");

        level.BuildCandidates(fireIce.description, candidates);
        Assert.False(candidates.Contains(new Tube.TubeFilter(TT.Empty, 0, 0)));

        // An empty filter stands for having no neighbour. Nothing has no bits to be missing, so
        // that key fits here and after any tube.
        level.BuildCandidates(new Tube.TubeFilter(), candidates);
        Assert.False(candidates.Contains(new Tube.TubeFilter(TT.Laser, 0, 0)), "the key Nothing applies at the very first tube");
        level.BuildCandidates(ice.description, candidates);
        Assert.False(candidates.Contains(new Tube.TubeFilter(TT.Laser, 0, 0)));
        // The type is 0 and the other two have all bits set by -1. The same filter object has been
        // refilled several times, and no round may have worn these away.
        Assert.True(candidates.Contains(new Tube.TubeFilter(0, (Tube.TubeLength)(-1), (Tube.TubeDifficulty)(-1))), "lengths and difficulties stay");

        // Followed through the draws: an ice tube never comes right after a fire tube.
        for (int p = 0; p < 2000; p += 10) level.GetTubes(p, 0f, new List<Tube.Position>());
        var history = level.History;
        for (int i = 1; i < history.Count; i++)
            Assert.False(history[i - 1].template == fire && history[i].template == ice, $"ice after fire at {history[i].start}");
    }

    [Fact]
    public void TheWindowIsContiguousAndBoundsOfZeroShowNothing()
    {
        using var host = new GameDriver();
        // Mixed lengths make sure that joints are worked out from each tube's own length and not
        // from a fixed step.
        var level = Level(11, Category(Kind("a", TT.Obstacle_X), Kind("b", TT.Obstacle_Y, 25, Tube.TubeLength.Short), Kind("c", TT.Fire, 100, Tube.TubeLength.Long)));
        var shown = new List<Tube.Position>();
        level.GetTubes(500f, 0f, shown);
        // The default window reaches 100 above and 300 below the position, so at 500 it must cover
        // 400 to 800.
        Assert.True(shown[0].start <= 400f && shown[^1].end >= 800f);
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.Equal(shown[i - 1].end, shown[i].start);
            Assert.Equal(shown[i - 1].index + 1, shown[i].index);
        }
        // At a joint the upper tube wins.
        var joint = shown[1].start;
        Assert.Same(shown[0], level.GetFromHistory(joint));

        // Initialising with zero bounds must silence a level that already had tubes, at old and
        // new positions alike.
        level.Initialize(LevelBounds.Zero);
        foreach (var p in new[] { -500f, 0f, 123f, 5000f })
            Assert.Empty(level.GetTubes(p, 0f));
    }

    [Fact]
    public void GeneratingBehindRenumbersSoThatTheTopmostIsIndexZero()
    {
        using var host = new GameDriver();
        var level = Level(5, Category(Kind("a", TT.Empty), Kind("b", TT.Empty, 100)));
        level.direction = LevelDirection.backward;
        level.Initialize(LevelBounds.Backward);
        var shown = new List<Tube.Position>();
        level.GetTubes(0f, 0f, shown);
        Assert.Equal(0f, level.generatedEnd);
        // Kept to show that tubes added above change this placement's index but do not replace the
        // object.
        var bottom = level.History[^1];
        // Climbing makes the level add tubes in front of the history, so the indices of all later
        // entries must move up.
        level.GetTubes(-600f, 0f, shown);
        for (int i = 0; i < level.History.Count; i++)
        {
            Assert.Equal(i, level.History[i].index);
            if (i > 0) Assert.Equal(level.History[i - 1].end, level.History[i].start);
        }
        Assert.Same(bottom, level.History[^1]);
        Assert.Equal(level.History[0].start, level.generatedStart);
    }

    [Fact]
    public void SpeedFollowsTheCurveUpToTheEndScoreAndStaysAtTheStartWithoutOne()
    {
        using var host = new GameDriver();
        var level = Level(1, Category(Kind("a", TT.Empty)));
        level.speedCurve.AddPoint(0f, 0.5f);
        level.speedCurve.AddPoint(1f, 1f);
        level.maxSpeed = 40f;
        level.endSpeedPoints = 200f;
        Assert.Equal(20f, level.GetSpeed(0f));
        // 100 of 200 points is half-way along the curve: 0.75 times the top speed of 40 gives 30.
        // Beyond 200 points the curve's end holds, which gives 40.
        Assert.Equal(30f, level.GetSpeed(100f));
        Assert.Equal(40f, level.GetSpeed(5000f));
        // Zero leaves no range to divide the score by, so the speed stays at the curve's start,
        // 0.5 times 40.
        level.endSpeedPoints = 0f;
        Assert.Equal(20f, level.GetSpeed(5000f));
    }

    [Fact]
    public void SameSeedAndAsksGiveTheSamePlacementsAndTubeAndRotationAreDrawnApart()
    {
        using var host = new GameDriver();
        var tubes = new[] { Kind("a", TT.Obstacle_X), Kind("b", TT.Obstacle_Y), Kind("c", TT.Obstacle_I), Kind("d", TT.Obstacle_O) };
        string Run(int seed)
        {
            // Each run builds its own level, since a history left by an earlier run would hide
            // differences in the draws.
            var level = Level(seed, Category(tubes));
            for (int p = 0; p < 10_000; p += 37) level.GetTubes(p, 0f, new List<Tube.Position>());
            return string.Join("\n", level.History.Select(h => $"{h.index} {h.template.id} {h.start} {h.rotation}"));
        }
        Assert.Equal(Run(77), Run(77));
        Assert.NotEqual(Run(77), Run(78));

        // Four tubes and four rotations: drawn from one number they would always pair up.
        var history = Level(77, Category(tubes));
        for (int p = 0; p < 10_000; p += 50) history.GetTubes(p, 0f, new List<Tube.Position>());
        foreach (var tube in tubes)
            Assert.True(history.History.Where(h => h.template == tube).Select(h => h.rotation).Distinct().Count() > 1, $"{tube.id} always takes one rotation");
    }

    [Fact]
    public void ZeroWeightCategoriesAreNeverPicked()
    {
        using var host = new GameDriver();
        var never = Kind("never", TT.Laser);
        var always = Kind("always", TT.Empty);
        var level = Level(0, Category(new[] { (0f, 0f) }, never), Category(always));
        // Covers 20,000 units in steps smaller than a window, so the history has no gaps and is
        // long enough for a wrongly weighted pick to show up.
        for (int p = 0; p < 20_000; p += 40) level.GetTubes(p, 0f, new List<Tube.Position>());
        Assert.DoesNotContain(level.History, h => h.template == never);
        Assert.True(level.History.Count > 300);
    }

    [Fact]
    public void ADrawThatFindsNothingPlacesAnEmptyTubeWithOneErrorAndTheColumnGoesOn()
    {
        using var host = new GameDriver();
        var plain = Kind("plain empty", TT.Empty);
        var x = Kind("x", TT.Obstacle_X);
        // After an X nothing is allowed: the empty tube exists only as a stand-in (its category weighs 0).
        var level = Level(4, Category(x), Category(new[] { (0f, 0f) }, plain));
        level.typeExclusions.Add(TT.Obstacle_X, TT.Obstacle_X | TT.Empty);
        level.OnValidate();
        int before = host.Errors.Count();
        var shown = new List<Tube.Position>();
        level.GetTubes(150f, 0f, shown);
        Assert.Equal(x, level.History[0].template);
        Assert.Equal(plain, level.History[1].template);
        Assert.True(shown[^1].end >= 450f, "the column kept growing");
        var errors = host.Errors.Skip(before).Select(e => e.Message).ToList();
        Assert.Equal(level.History.Count(h => h.template == plain), errors.Count);
        Assert.Contains("No compatbility found for $Obstacle_X, Normal, Easy", errors[0]);

        // With no tube at all the column still grows, with plain tubes.
        var bare = DataAsset.Create<Level>("bare");
        bare.Initialize(LevelBounds.Forward);
        bare.GetTubes(0f, 0f, shown);
        Assert.NotEmpty(shown);
        Assert.All(shown, p => Assert.Equal(TubeTemplates.PlainTube, p.template));
    }

    [Fact]
    public void ALevelWithoutModifiersBehavesAsTheSameLevelWithoutTheList()
    {
        using var host = new GameDriver();
        var level = Level(9, Category(Kind("a", TT.Empty)));
        // A null entry must be passed over by the start, update and end calls; further down the
        // whole list is null, and Reload has to put one back.
        level.mods.Add(null!);
        level.OnLevelStart(new pomdrift.game.character.PomletGameCharacter());
        level.OnLevelUpdate(new pomdrift.game.character.PomletGameCharacter(), 0.02f);
        level.OnLevelEnd();
        level.mods = null!;
        level.Reload();
        Assert.NotNull(level.mods);
    }

    [Theory]
    // Harmless bars meeting on the axis catch a creature let go; left open by more than a body's radius they do not.
    [InlineData("ice", 0f, true)]
    [InlineData("ice", 0.69f, true)]
    [InlineData("ice", 0.71f, false)]
    // A deadly surface on the axis ends the run it stops.
    [InlineData("bars", 0f, false)]
    public void TheLintRefusesAHarmlessSurfaceAcrossTheAxis(string kind, float gap, bool refused)
    {
        using var host = new GameDriver();
        var tube = Kind("across", kind == "ice" ? TT.Ice : TT.Obstacle_Y);
        // Only the ice piece uses the gap, and its limit lies between 0.69 and 0.71. The row with
        // bars differs in kind, not in width.
        tube.pieces.Add(kind == "ice" ? new IcePiece { count = 3, gap = gap } : new BarsPiece());
        var problems = LevelLint.Check(Level(1, Category(tube)));
        Assert.Equal(refused, problems.Any(p => p.Contains("the column's axis")));
    }

    [Fact]
    public void ATubeThatTakesNoRoomIsFoundByTheLintAndLeftOutOfTheLevel()
    {
        using var host = new GameDriver();
        var one = Kind("one", TT.Obstacle_X, length: 1);
        var zero = Kind("zero", TT.Obstacle_X, length: 0);
        var negative = Kind("negative", TT.Obstacle_Y, length: -5);
        var level = Level(1, Category(one, zero), Category(negative));
        var problems = LevelLint.Check(level);
        // Takes the tube's id and length out of the message by word position, the third and the
        // seventh word. Rewording the lint message breaks this line even if the lint still works.
        Assert.Equal(new[] { "zero 0", "negative -5" },
            problems.Where(p => p.Contains("must be longer than 0")).Select(p => p.Split(' ')[2] + " " + p.Split(' ')[6].TrimEnd(';')));
        var refused = new List<string>();
        LevelLint.RefuseEmptyTubes(level, refused.Add);
        Assert.Equal(2, refused.Count);
        // The level is changed in place: the tube with length 1 stays, and a category that loses
        // its only tube remains in the list, empty.
        Assert.Equal(new[] { one }, level.levelDesign[0].tubes);
        Assert.Empty(level.levelDesign[1].tubes);
        Assert.DoesNotContain(LevelLint.Check(level), p => p.Contains("must be longer than 0"));
    }

    [Fact]
    public void TheLintFindsAHoleAndPassesEveryAuthoredLevel()
    {
        using var host = new GameDriver();
        var x = Kind("x", TT.Obstacle_X);
        var y = Kind("y", TT.Obstacle_Y);
        // The weight of x falls to 0 at 100 and that of y rises only from 150, so nothing can be
        // drawn between the two. The lint names the place where the hole begins.
        var holed = Level(1, Category(new[] { (0f, 1f), (100f, 0f) }, x), Category(new[] { (150f, 0f), (200f, 1f) }, y));
        var problems = LevelLint.Check(holed);
        Assert.Contains(problems, p => p.StartsWith("no category has weight at 100 "));
        // After a y neither type is allowed, a dead end that comes from the exclusions and not
        // from the weights.
        holed.typeExclusions.Add(TT.Obstacle_Y, TT.Obstacle_X | TT.Obstacle_Y);
        holed.OnValidate();
        var again = LevelLint.Check(holed);
        Assert.True(again.Any(p => p.Contains("after the tube y")), string.Join(" | ", again));

        var names = LevelScenes.AuthoredLevels();
        // Eleven are the four named levels and the seven numbered challenges checked below;
        // further levels are allowed and get linted too.
        Assert.True(names.Count >= 11, "the start-up, endless and revive levels and one per challenge");
        foreach (var name in new[] { "startup", "endless", "revive", "challenge_first" }.Concat(Enumerable.Range(1, 7).Select(i => "challenge_" + i)))
            Assert.Contains(LevelScenes.LEVELS_FOLDER + "/" + name, names);
        foreach (var name in names)
        {
            var level = LevelScenes.Load(name);
            Assert.NotNull(level);
            // The level's name is put before each problem, so a failure tells which one to look
            // at.
            Assert.Empty(LevelLint.Check(level!).Select(p => name + ": " + p));
        }
        Assert.Empty(host.Errors);
    }
}
