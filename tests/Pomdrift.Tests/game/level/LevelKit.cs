/*
 * Builds tube kinds, weighted categories and ready levels in code, so that tests can run the level
 * generator without authored content. Kind makes the tubes, Category joins them to a probability
 * curve, and Level takes the categories and returns a level already initialized for a forward
 * descent.
 */
using engine;
using pomdrift.game.level;
using pomdrift.game.tubes;

namespace pomdrift.tests.level;

public static class LevelKit
{
    /// <summary>A tube kind made by code, with no recipe.</summary>
    public static Tube Kind(string id, Tube.TubeType type, int length = 50, Tube.TubeLength lengthClass = pomdrift.game.tubes.Tube.TubeLength.Normal,
        Tube.TubeDifficulty difficulty = pomdrift.game.tubes.Tube.TubeDifficulty.Easy)
    {
        var t = DataAsset.Create<Tube>(id);
        t.id = id;
        t.length = length;
        t.description = new Tube.TubeFilter(type, lengthClass, difficulty);
        return t;
    }

    /// <summary>
    /// Without points of its own, a category gets the single point (0, 1): probability 1 given at
    /// value 0.
    /// </summary>
    public static LDProbability Category(params Tube[] tubes) => Category(new[] { (0f, 1f) }, tubes);

    public static LDProbability Category((float value, float probability)[] points, params Tube[] tubes)
    {
        var c = new LDProbability();
        c.tubes.AddRange(tubes);
        foreach (var (v, p) in points) c.probabilities.Add(new Probability(v, p));
        c.Refresh();
        return c;
    }

    public static Level Level(int seed, params LDProbability[] categories)
    {
        var level = DataAsset.Create<Level>("test level");
        // Seed, categories and rotations are all in place before OnValidate and Initialize, so
        // both work on the finished design.
        level.seed = seed;
        level.levelDesign.AddRange(categories);
        level.rotations.AddRange(new[] { 0f, 90f, 180f, 270f });
        level.OnValidate();
        level.Initialize(LevelBounds.Forward);
        return level;
    }
}
