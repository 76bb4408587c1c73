/*
 * Drives the countdown, hint and water screens through RunOverlaysKit: a test loads a screen,
 * starts it with Execute or ExecuteAsync, moves time on with k.Seconds or the driver k.D, and
 * reads the state of the screen and its view between steps. Tests about real time stop the game
 * clock with VoskTime.BlockGame first. That block is made by a static call, so a test that blocks
 * also unblocks before it ends.
 */
using engine;
using pomdrift.game.ui;
using voskador.core;
using voskador.modules.sound;

namespace pomdrift.tests.runoverlays;

/// <summary>The countdown, the steering hint and the water, each run as the game screen runs it.</summary>
public class TransitionOverlaysTests
{
    [Fact]
    public void Countdowns_at_time_scale_zero_each_play_three_two_one_go_in_full()
    {
        using var k = new RunOverlaysKit();
        var countdown = k.Loaded<CountdownScreen>();
        var view = countdown.View!;
        int beeps = 0, gos = 0;
        view.beep!.OnPlay += () => beeps++;
        view.goBeep!.OnPlay += () => gos++;
        VoskTime.BlockGame();
        for (int run = 1; run <= 2; run++)
        {
            var seen = new List<int>();
            var counting = countdown.ExecuteAsync();
            k.D.RunUntil(() =>
            {
                // The figure is polled, so a value is kept only when it differs from the last one
                // kept, and negative values are dropped. Readings of 0, 0, 1, 1 become 0, 1.
                if (view.ShownFigure >= 0 && (seen.Count == 0 || seen[^1] != view.ShownFigure)) seen.Add(view.ShownFigure);
                return counting.IsCompleted;
            }, "the countdown's end");
            Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
            // The handlers stay attached over both runs, so the counts add up: 3 beeps and 1 go
            // after the first run, 6 and 2 after the second.
            Assert.Equal((3 * run, run), (beeps, gos));
            Assert.Equal(ScreenState.Loaded, countdown.State);
            Assert.Equal(0f, Time.TimeScale);
        }
        VoskTime.UnblockGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_countdown_lasts_its_four_figures_of_real_time()
    {
        using var k = new RunOverlaysKit();
        var countdown = k.Loaded<CountdownScreen>();
        VoskTime.BlockGame();
        var counting = countdown.ExecuteAsync();
        // Stops 0.1 s short of the four figures. The 0.2 s step after it ends 0.1 s past them,
        // which pins the length from both sides.
        k.Seconds(4f * CountdownTemplate.FigureDuration - 0.1f);
        Assert.False(counting.IsCompleted);
        k.Seconds(0.2f);
        Assert.True(counting.IsCompleted);
        VoskTime.UnblockGame();
    }

    [Fact]
    public void A_cancelled_hint_has_set_off_its_hide_when_the_cancel_completes()
    {
        using var k = new RunOverlaysKit();
        var tuto = k.Loaded<TutoScreen>();
        var animator = tuto.View!.tutoAnimator!;
        tuto.Execute();
        k.Seconds(1f);
        Assert.Equal("Shown", animator.CurrentState.Name);
        Assert.Contains("Drag to steer", k.D.VisibleTexts());
        var cancel = tuto.CancelAsync();
        // No frame is stepped between the cancel and these checks, so the trigger is still set and
        // the animator gets to Hidden during the half second that follows.
        Assert.True(cancel.IsCompleted, "the cancel waits only for the hide to be set off");
        Assert.True(animator.GetTrigger("EXIT_TUTORIAL"));
        Assert.Equal(ScreenState.Loaded, tuto.State);
        k.Seconds(0.5f);
        Assert.Equal("Hidden", animator.CurrentState.Name);
    }

    [Fact]
    public void A_hint_ended_right_after_its_start_never_shows()
    {
        using var k = new RunOverlaysKit();
        var tuto = k.Loaded<TutoScreen>();
        var animator = tuto.View!.tutoAnimator!;
        var entered = new List<string>();
        k.D.Step(1);
        tuto.Execute();
        k.D.Run(tuto.CancelAsync());
        for (int i = 0; i < 30; i++)
        {
            k.D.Step(1);
            // Samples the state after each frame and keeps the changes. An Enter or Shown state
            // seen here would add a second name and break the comparison below.
            if (entered.Count == 0 || entered[^1] != animator.CurrentState.Name) entered.Add(animator.CurrentState.Name);
        }
        Assert.Equal(new[] { "Hidden" }, entered);
        // The next start shows it again.
        tuto.Execute();
        k.Seconds(0.2f);
        Assert.Equal("Enter", animator.CurrentState.Name);
    }

    [Fact]
    public void The_water_rises_and_falls_in_real_time_while_the_game_time_is_blocked()
    {
        using var k = new RunOverlaysKit();
        var water = k.Loaded<WaterScreen>();
        var view = water.View!;
        Assert.False(view.Object.ActiveSelf);
        VoskTime.BlockGame();
        water.Execute();
        Assert.True(view.Object.ActiveSelf);
        Assert.True(view.sound!.IsPlaying);
        k.Seconds(0.6f);
        // Short of full at 0.6 s and exactly 1 at 0.7 s, so the rise ends between the two.
        Assert.InRange(view.Level, 0.9f, 0.9999f);
        k.Seconds(0.1f);
        Assert.Equal(1f, view.Level);
        k.Seconds(2f);
        Assert.Equal(ScreenState.Executing, water.State);

        var fall = water.CancelAsync();
        k.Seconds(0.35f);
        Assert.False(fall.IsCompleted);
        // Almost down at 0.35 s and finished by 0.45 s, so the fall is quicker than the rise.
        Assert.InRange(view.Level, 0.0001f, 0.1f);
        k.Seconds(0.1f);
        Assert.True(fall.IsCompleted);
        Assert.Equal(0f, view.Level);
        Assert.False(view.Object.ActiveSelf);
        Assert.False(view.sound.IsPlaying);
        Assert.Equal(ScreenState.Loaded, water.State);
        // Cancelling again, while it is down, does nothing.
        Assert.True(water.CancelAsync().IsCompleted);
        VoskTime.UnblockGame();
    }

    [Fact]
    public void A_colour_change_blends_in_a_fifth_of_a_second_while_up_and_applies_at_once_while_down()
    {
        using var k = new RunOverlaysKit();
        var water = k.Loaded<WaterScreen>();
        var material = water.View!.waterMaterial!;
        water.Setup(WaterScreen.WaterColor.orange);
        Assert.Equal(water.orange.first, material.GetColor(WaterController.FIRST_COLOR));
        Assert.Equal(water.orange.second, material.GetColor(WaterController.SECOND_COLOR));

        VoskTime.BlockGame();
        water.Execute();
        k.Seconds(1f);
        water.Setup(WaterScreen.WaterColor.purple);
        k.Seconds(0.1f);
        // Read 0.1 s into the 0.2 s blend, so the colour matches neither end. The next 0.12 s
        // brings the total to 0.22 s, just past the end.
        var half = material.GetColor(WaterController.FIRST_COLOR);
        Assert.NotEqual(water.orange.first, half);
        Assert.NotEqual(water.purple.first, half);
        k.Seconds(0.12f);
        Assert.Equal(water.purple.first, material.GetColor(WaterController.FIRST_COLOR));
        Assert.Equal(water.purple.second, material.GetColor(WaterController.SECOND_COLOR));

        // The cancel is run to its end so that the water is down. While it is up, the new colour
        // would blend in and the check right after Setup would fail.
        k.D.Run(water.CancelAsync());
        water.Setup(WaterScreen.WaterColor.orange);
        Assert.Equal(water.orange.first, material.GetColor(WaterController.FIRST_COLOR));
        VoskTime.UnblockGame();
    }

    [Fact]
    public void Pausing_the_water_hides_it_and_resuming_shows_it_again()
    {
        using var k = new RunOverlaysKit();
        var water = k.Loaded<WaterScreen>();
        water.Execute();
        k.Seconds(1f);
        k.D.Run(water.PauseAsync());
        Assert.Equal(ScreenState.Paused, water.State);
        Assert.False(water.View!.Object.ActiveSelf);
        k.D.Run(water.ResumeAsync());
        Assert.True(water.View.Object.ActiveSelf);
        Assert.Equal(1f, water.View.Level);
        k.D.Run(water.CancelAsync());
    }
}
