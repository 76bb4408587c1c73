using engine;
using pomdrift.game.level;
using pomdrift.testing;

namespace pomdrift.tests.level;

/// <summary>
/// The level tester in the real window (under a display or xvfb-run): it scrolls down a column, and it draws the
/// PNG strips of levels. POMDRIFT_LEVEL_STRIPS names a folder to keep the strips in (docs/levels for the pictures
/// in the repository).
/// </summary>
public class LevelWindowTests
{
    private static string OutputFolder(string fallback)
    {
        var keep = Environment.GetEnvironmentVariable("POMDRIFT_LEVEL_STRIPS");
        var folder = string.IsNullOrEmpty(keep) ? fallback : keep;
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static LevelTesterView OpenTester(GameDriver game)
    {
        SceneManager.Load(LevelTesterScene.NAME);
        game.Step(2);
        var view = SceneManager.ActiveScene!.RootObjects.Select(o => o.GetComponent<LevelTesterView>()).First(v => v is not null)!;
        return view;
    }

    /// <summary>The column streamed in the window places exactly what it places headless, frame by frame, and the tester scrolls down it.</summary>
    [Fact]
    public void TheWindowStreamsTheSamePlacementsAsTheHeadlessHostAndTheTesterScrolls()
    {
        if (TestHost.NoDisplay()) return;
        const int frames = 90 * 60;
        List<string> headless;
        using (var host = new GameDriver(developmentBuild: false))
            headless = ColumnTests.Descent(host.Host, frames, out _, out _);
        using var game = new GameDriver(window: true, developmentBuild: false);
        var folder = game.DataFolder;
        var window = game.Host;
        {
            // As fast as the window can draw: the frames' placements do not depend on their timing.
            window.Backend.SetTargetFrameRate(0);
            var shown = ColumnTests.Descent(window, frames, out var pools, out _);
            Assert.Equal(headless, shown);
            Assert.All(pools, p => Assert.Equal(0, p.InstantiatedOnDemand));

            var view = OpenTester(game);
            window.Backend.SetTargetFrameRate(60);
            view.Show("challenge_1", 4);
            window.RunFrames(60);
            float before = view.tester!.position;
            var firstTubes = view.tester.Shown.ToList();
            window.RunFrames(240);
            Assert.True(view.tester.position > before + 50f, $"the tester did not scroll ({before} then {view.tester.position})");
            Assert.NotEqual(firstTubes, view.tester.Shown.ToList());
            var shot = Path.Combine(OutputFolder(folder), "tester_window.png");
            Assert.True(window.RunUntilComplete(Screenshot.CaptureWindow(shot), 3));
        }
    }

    /// <summary>Every tube kind as the player first sees it, in the endless level's palette and lighting.</summary>
    [Fact]
    public void ASheetOfEveryTubeKind()
    {
        if (TestHost.NoDisplay()) return;
        using var game = new GameDriver(window: true);
        var folder = game.DataFolder;
        var output = OutputFolder(folder);
        var host = game.Host;
        {
            var view = OpenTester(game);
            view.Show("endless", 1);
            var endless = view.tester!.level!;
            var kinds = Resources.List("game/tubes").Where(n => !n.EndsWith("/looks")).Select(n => Resources.Load<pomdrift.game.tubes.Tube>(n)!).ToList();
            // One level per kind, lit and painted as the endless level, showing only that kind.
            var sheet = Path.Combine(output, "tube_kinds.png");
            var frames = new List<string>();
            foreach (var kind in kinds)
            {
                var single = DataAsset.Create<Level>(kind.id);
                single.envSettings = endless.envSettings;
                single.palette = endless.palette;
                single.buffer = endless.buffer;
                var category = new LDProbability();
                category.tubes.Add(kind);
                category.probabilities.Add(new Probability(0f, 1f));
                single.levelDesign.Add(category);
                single.OnValidate();
                view.tester.level = single;
                view.tester.SetupLevel();
                float first = kind.pieces.Count > 0 ? kind.pieces.Min(p => p.depth) : 20f;
                var frame = Path.Combine(folder, kind.id + ".png");
                Assert.True(host.RunUntilComplete(LevelStrip.PlayerViews(view, frame, new[] { MathF.Max(0f, first - 22f) }, 216, 288, 1), 5000));
                frames.Add(frame);
            }
            LevelStrip.Stitch(frames, sheet, 7);
            Assert.True(File.Exists(sheet));
        }
    }

    [Fact]
    public void StripsOfTheEndlessLevelAndTwoChallengeLevels()
    {
        if (TestHost.NoDisplay()) return;
        using var game = new GameDriver(window: true);
        var output = OutputFolder(game.DataFolder);
        var host = game.Host;
        {
            var view = OpenTester(game);
            foreach (var (name, seed) in new[] { ("endless", 7), ("challenge_2", 3), ("challenge_7", 5) })
            {
                view.Show(name, seed);
                host.RunFrames(3);
                var column = Path.Combine(output, name + "_column.png");
                Assert.True(host.RunUntilComplete(LevelStrip.Column(view, column, 0f, 600f), 20_000));
                var depths = Enumerable.Range(0, 8).Select(i => 20f + i * 75f).ToList();
                var views = Path.Combine(output, name + "_views.png");
                Assert.True(host.RunUntilComplete(LevelStrip.PlayerViews(view, views, depths), 20_000));
            }
        }
    }
}
