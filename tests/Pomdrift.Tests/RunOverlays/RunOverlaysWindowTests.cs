using engine;
using pomdrift.game.ui;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.runoverlays;

/// <summary>
/// The run's overlays in a real window over a stand-in of the run's column: the pause panel, the countdown, the
/// steering hint, the water and the score with its flames. Set POMDRIFT_KEEP_SHOTS to a folder to keep the
/// pictures.
/// </summary>
public class RunOverlaysWindowTests
{
    [Fact]
    public void Each_overlay_looks_right_over_the_run()
    {
        if (TestHost.NoDisplay()) return;
        using var k = new RunOverlaysKit(window: true);
        var t = k.D;
        var folder = Path.Combine(t.DataFolder, "pictures");
        AfterRunWindowTests.RunBackdrop(0);
        // The overlay draws its own score over the run.
        foreach (var o in SceneManager.ActiveScene!.RootObjects.ToList())
            if (o.Name == "Score") SceneObject.Destroy(o);

        var score = k.Loaded<ScoreUI>();
        score.Setup(null);
        score.Pregame();
        score.Execute();
        score.OnGameStart();
        k.Profile.BestScore = 240;
        for (int s = 1; s <= 103; s++)
        {
            score.UpdateScore(s);
            t.Step(1);
        }
        k.Seconds(0.5f);
        t.SaveScreenshot(Path.Combine(folder, "score-flame.png"));
        Assert.Contains("100", t.VisibleTexts());

        var pause = k.Loaded<PauseScreen>();
        pause.ShowPauseButton();
        k.Seconds(0.4f);
        VoskTime.BlockGame();
        var answer = pause.ExecuteWithResult();
        k.Seconds(0.5f);
        t.SaveScreenshot(Path.Combine(folder, "pause.png"));
        t.Click("Resume");
        Assert.Equal(PauseScreen.Result.Resume, t.Run(answer));

        var countdown = k.Loaded<CountdownScreen>();
        var counting = countdown.ExecuteAsync();
        k.Seconds(0.35f);
        t.SaveScreenshot(Path.Combine(folder, "countdown.png"));
        t.Run(counting);
        VoskTime.UnblockGame();

        var tuto = k.Loaded<TutoScreen>();
        tuto.Execute();
        k.Seconds(1.2f);
        t.SaveScreenshot(Path.Combine(folder, "tuto.png"));
        t.Run(tuto.CancelAsync());

        // The run ends: the button goes, the score zooms over the water as it rises.
        pause.HidePauseButton();
        score.PostGame();
        var water = k.Loaded<WaterScreen>();
        water.Setup(WaterScreen.WaterColor.orange);
        water.Execute();
        k.Seconds(0.3f);
        t.SaveScreenshot(Path.Combine(folder, "water.png"));
        t.Run(water.CancelAsync());
        Assert.Empty(t.Errors);
    }
}
