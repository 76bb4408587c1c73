/*
 * Opens a real window, loads the level tester scene in it and has LevelStrip write two PNGs for
 * each of three levels. The test passes when both strips of each level complete within their
 * limit; it does not compare the pictures. Without a display it returns before a window is opened.
 */
using engine;
using pomdrift.game.level;

namespace pomdrift.tests.level;

/// <summary>
/// The level tester in the real window (under a display or xvfb-run): it scrolls down a column, and it draws the
/// PNG strips of levels. POMDRIFT_LEVEL_STRIPS names a folder to keep the strips in (docs/levels for the pictures
/// in the repository).
/// </summary>
public class LevelWindowTests
{
    private static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Either an X11 or a Wayland display is enough; an empty variable counts as unset.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        // Under CI a missing display fails the test here, so it cannot pass there without having
        // drawn anything.
        Assert.False(Environment.GetEnvironmentVariable("CI") is "true" or "1", "no display: run the window tests under xvfb-run -a");
        return true;
    }

    /// <summary>
    /// The caller owns the host and must dispose it; the folder is also the fallback for the
    /// pictures.
    /// </summary>
    private static (EngineHost host, string folder) Open(int width, int height)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pomdrift-window-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(new RaylibBackend(width, height, "level tester"), new EngineOptions { DataFolder = folder, QuietLog = true });
        PomdriftContent.Register();
        return (host, folder);
    }

    private static string OutputFolder(string fallback)
    {
        var keep = Environment.GetEnvironmentVariable("POMDRIFT_LEVEL_STRIPS");
        var folder = string.IsNullOrEmpty(keep) ? fallback : keep;
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static LevelTesterView OpenTester(EngineHost host)
    {
        SceneManager.Load(LevelTesterScene.NAME);
        host.RunFrames(2);
        // Looks at root objects only, and throws if none of them carries the view.
        var view = SceneManager.ActiveScene!.RootObjects.Select(o => o.GetComponent<LevelTesterView>()).First(v => v is not null)!;
        return view;
    }

    [Fact]
    public void StripsOfTheEndlessLevelAndTwoChallenges()
    {
        if (NoDisplay()) return;
        var (host, folder) = Open(540, 960);
        var output = OutputFolder(folder);
        using (host)
        {
            var view = OpenTester(host);
            foreach (var (name, seed) in new[] { ("endless", 7), ("challenge_2", 3), ("challenge_5", 5) })
            {
                view.Show(name, seed);
                host.RunFrames(3);
                var column = Path.Combine(output, name + "_column.png");
                Assert.True(host.RunUntilComplete(LevelStrip.Column(view, column, 0f, 600f), 20_000));
                // Gives the depths 20, 95, 170 and so on up to 20 + 7 * 75 = 545, which all lie
                // inside the 0 to 600 stretch of the column strip.
                var depths = Enumerable.Range(0, 8).Select(i => 20f + i * 75f).ToList();
                var views = Path.Combine(output, name + "_views.png");
                Assert.True(host.RunUntilComplete(LevelStrip.PlayerViews(view, views, depths), 20_000));
            }
        }
    }
}
