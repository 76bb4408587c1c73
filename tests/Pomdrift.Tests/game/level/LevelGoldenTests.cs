using System.Globalization;
using System.Text;
using pomdrift.game.level;

using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>
/// Golden determinism: a descent of 20 km through every authored level for three seeds gives, placement by
/// placement (index, tube, start, rotation), the lines checked in next to this file by an earlier run in another
/// process. POMDRIFT_UPDATE_GOLDEN=1 rewrites them, after a deliberate change of the content or the draws.
/// </summary>
public class LevelGoldenTests
{
    private static readonly int[] Seeds = { 1, 2024, -77777 };
    private const float Distance = 20_000f;

    private static string GoldenFolder =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "game", "level", "golden"));

    /// <summary>Every placement of a descent: the window asked every 10 m, points growing with the distance.</summary>
    internal static string Descent(Level level, int seed)
    {
        level.Reset();
        level.seed = seed;
        bool forward = level.direction == LevelDirection.forward;
        level.Initialize(forward ? LevelBounds.Forward : LevelBounds.Backward);
        var shown = new List<pomdrift.game.tubes.Tube.Position>();
        for (float d = 0f; d <= Distance; d += 10f)
            level.GetTubes(forward ? d : -d, d * level.metersToPoints, shown);
        var text = new StringBuilder();
        foreach (var p in level.History)
            text.Append(CultureInfo.InvariantCulture, $"{seed} {p.index} {p.template.id} {p.start} {p.rotation}\n");
        return text.ToString();
    }

    [Fact]
    public void EveryLevelDescendsAlongItsGoldenPlacementsAndAnotherSeedDiffers()
    {
        using var host = new GameDriver(developmentBuild: false);
        bool update = Environment.GetEnvironmentVariable("POMDRIFT_UPDATE_GOLDEN") == "1";
        var names = LevelScenes.AuthoredLevels();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var level = LevelScenes.Load(name)!;
            var actual = string.Concat(Seeds.Select(s => Descent(level, s)));
            var file = Path.Combine(GoldenFolder, Path.GetFileName(name) + ".txt");
            if (update)
            {
                Directory.CreateDirectory(GoldenFolder);
                File.WriteAllText(file, actual);
            }
            Assert.True(File.Exists(file), $"no golden file for {name}: run once with POMDRIFT_UPDATE_GOLDEN=1");
            var expected = File.ReadAllText(file);
            Assert.True(expected == actual, $"{name} left its golden placements at line {FirstDifference(expected, actual)}");
            // The same seed again in this process, and another seed.
            Assert.Equal(Descent(level, Seeds[0]), Descent(level, Seeds[0]));
            Assert.NotEqual(Descent(level, Seeds[0]).Split(' ', 2)[1], Descent(level, Seeds[0] + 1).Split(' ', 2)[1]);
            Assert.True(level.History.Count >= Distance / 100f, $"{name} made only {level.History.Count} tubes");
        }
    }

    private static int FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return i + 1;
        return Math.Min(x.Length, y.Length) + 1;
    }
}
