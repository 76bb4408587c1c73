using engine;
using engine.ui;
using pomdrift.game.ui;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.gameend;

/// <summary>Between games the game-end screen stays loaded under the run, and shows nothing of itself.</summary>
public class GameEndHiddenTests
{
    [Fact]
    public void During_the_next_run_the_game_end_screen_draws_nothing_and_lays_nothing_out()
    {
        using var run = new RunDriver(seed: 20270310).Start();
        var t = run.Game;
        t.PlayUntilGameEnd();
        t.Click("Play");
        t.WaitForStartup();
        t.Step(60);
        var end = Screens.Get<GameEndScreen>();
        Assert.Equal(ScreenState.Loaded, end.State);
        var canvas = end.View!.GetComponent<Canvas>()!;
        Assert.True(canvas.IsActiveAndEnabled);
        var list = new DrawList2D();
        canvas.DrawAll(list);
        Assert.Equal(0, list.Count);
        // What moves in the hidden screen is not placed until it shows.
        var bottom = end.View.Transform.Find("Content")!.Find("Bottom")!;
        var before = bottom.LocalPosition;
        bottom.Object.GetComponent<RectTransform>()!.AnchoredPosition += new System.Numerics.Vector2(0f, 100f);
        t.Step();
        Assert.Equal(before, bottom.LocalPosition);
    }
}
