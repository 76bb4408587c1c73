/*
 * Drives the game-end screen through whole executions and checks what the player sees, what can be
 * pressed and which result comes out. Each test builds a driver for one first-run stage, starts
 * the services, loads and executes the screen, then acts on it and runs the driver until the
 * result task completes. The screen and the back actions are reached through static access, so
 * back actions are counted against a number taken before execution. The stage given to the driver
 * decides the form the screen takes: ordinary buttons, play-only, or one forced button.
 */
using System.Numerics;
using engine;
using pomdrift.game.ui;
using pomdrift.profile;
using voskador.core;
using static pomdrift.tests.gameend.GameEndKit;

namespace pomdrift.tests.gameend;

/// <summary>The game-end screen through the driver: its execution, its result, the back key, pausing and resuming, the play-only stage.</summary>
public class GameEndScreenTests
{
    [Theory]
    [InlineData("Play", GameEndScreen.Result.Play)]
    [InlineData("Home", GameEndScreen.Result.Menu)]
    [InlineData("back key", GameEndScreen.Result.Menu)]
    public void After_the_first_run_the_screen_offers_its_buttons_and_closes_with_the_result_of_the_way_out(string way, GameEndScreen.Result expected)
    {
        using var t = Driver(FTUEStep.Over);
        t.Start();
        int actions = BackButton.Instance.Count;
        // Loading and executing are done by hand here, since Open also runs 0.8 seconds and both
        // buttons would then be fully open already.
        t.Run(Screen.LoadAsync());
        var view = Screen.View!;
        var result = Screen.ExecuteWithResult();
        // Execution registers one back action at once, before any frame is stepped, and closing
        // must take it off again.
        Assert.Equal(actions + 1, BackButton.Instance.Count);
        Assert.True(view.animator!.GetBool(GameEndController.IN));
        var (main, sub) = (view.mainButton!, view.secondaryButton!);
        // The secondary button comes first in the stack; both start flat and open one after the other.
        Assert.Equal(new[] { sub.Object, main.Object }, view.buttonsParent!.Transform.Children.Select(c => c.Object));
        Assert.Equal(GameEndButtonBehaviour.Flat, main.Transform.LocalScale);
        // The times add up from here: at 0.08 s the main button is still flat, at 0.28 s it is
        // open while the secondary is flat, and at 0.58 s both are open. A changed delay or
        // opening length in the screen can break these bounds.
        t.Seconds(0.08f);
        Assert.Equal(GameEndButtonBehaviour.Flat, main.Transform.LocalScale);
        t.Seconds(0.2f);
        Assert.Equal(Vector3.One, main.Transform.LocalScale);
        Assert.Equal(GameEndButtonBehaviour.Flat, sub.Transform.LocalScale);
        t.Seconds(0.3f);
        Assert.Equal(Vector3.One, sub.Transform.LocalScale);

        // The leaderboard does nothing; nor does a second close once there is a result.
        t.Click("Leaderboard");
        t.Step(2);
        Assert.False(result.IsCompleted);
        // Apart from the back key, the way is itself the name of the button to click.
        if (way == "back key") t.PressBack();
        else t.Click(way);
        // No row expects Gatcha, so if this late close replaced the first result, the next
        // assertion would fail.
        Screen.Close(GameEndScreen.Result.Gatcha);
        Assert.Equal(expected, t.Run(result));
        Assert.Equal(actions, BackButton.Instance.Count);
        Assert.False(view.animator.GetBool(GameEndController.IN));
        // A closed screen's folding buttons cannot start an action any more.
        Assert.False(main.button!.Interactable);
        t.Seconds(0.3f);
        Assert.Equal(GameEndButtonBehaviour.Flat, main.Transform.LocalScale);
        Assert.Equal(ScreenState.Loaded, Screen.State);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_paused_screen_is_hidden_and_deaf_to_the_back_key_and_resumes_with_a_new_choice()
    {
        using var t = Driver(FTUEStep.Over);
        t.Start();
        int actions = BackButton.Instance.Count;
        var result = t.Open();
        var view = Screen.View!;
        var first = Screen.MainButton!;
        t.Run(Screen.PauseAsync());
        Assert.Equal(ScreenState.Paused, Screen.State);
        Assert.False(view.Object.ActiveSelf);
        Assert.Equal(actions, BackButton.Instance.Count);
        t.PressBack();
        // Two frames give a wrongly handled key press time to complete the result, which must stay
        // pending across the pause.
        t.Step(2);
        Assert.False(result.IsCompleted);

        t.Run(Screen.ResumeAsync());
        Assert.Equal(ScreenState.Executing, Screen.State);
        Assert.True(view.Object.ActiveSelf);
        Assert.Equal(actions + 1, BackButton.Instance.Count);
        // The last main button is never offered twice in a row; its twin is.
        Assert.NotSame(first, Screen.MainButton);
        // Cutting the last character leaves the part that twins share: FTUE_Spin_A and
        // FTUE_Spin_B, for example, both become FTUE_Spin_.
        Assert.Equal(first.Name[..^1], Screen.MainButton!.Name[..^1]);
        t.Seconds(0.6f);
        Assert.Equal(Vector3.One, view.mainButton!.Transform.LocalScale);
        t.PressBack();
        Assert.Equal(GameEndScreen.Result.Menu, t.Run(result));
        Assert.Equal(actions, BackButton.Instance.Count);
        // Resuming a screen that is no longer paused does nothing.
        t.Run(Screen.ResumeAsync());
        Assert.Equal(ScreenState.Loaded, Screen.State);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void In_the_first_games_of_the_first_run_only_Play_can_be_pressed_and_the_back_key_does_nothing()
    {
        using var t = Driver(FTUEStep.IntroDone);
        t.Start();
        int actions = BackButton.Instance.Count;
        var result = t.Open();
        var view = Screen.View!;
        Assert.True(view.playOnlyBlockingPanel!.ActiveSelf);
        Assert.True(view.playCTA!.ActiveSelf);
        Assert.Equal(0, view.buttonsParent!.Transform.ChildCount);
        // The choice was still made: the last main button moved.
        Assert.NotNull(Screen.lastButton);
        // At stage Over this count goes up by one; here no back action is registered, so the key
        // press below leaves the result pending.
        Assert.Equal(actions, BackButton.Instance.Count);
        Assert.Equal(new[] { "Play" }, t.VisibleButtons().Select(b => b.Name));
        t.PressBack();
        t.Step(2);
        Assert.False(result.IsCompleted);
        t.Click("Play");
        Assert.Equal(GameEndScreen.Result.Play, t.Run(result));
        Assert.False(view.playOnlyBlockingPanel.ActiveSelf);
        Assert.False(view.playCTA.ActiveSelf);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_button_that_must_be_pressed_gets_a_copy_of_the_blocking_panel_right_before_it_and_nothing_else_can_be_pressed()
    {
        using var t = Driver(FTUEStep.FirstSpinAvailable);
        t.Start();
        var result = t.Open();
        var view = Screen.View!;
        Assert.StartsWith("FTUE_Spin_", Screen.MainButton!.Name);
        Assert.Null(Screen.SecondaryButton);
        Assert.False(view.playOnlyBlockingPanel!.ActiveSelf);
        var children = view.buttonsParent!.Transform.Children.Select(c => c.Object).ToList();
        // With no secondary button the parent holds two children: the active panel copy at index 0
        // and the forced button at index 1. The view's own panel stays inactive, so the copy needs
        // its own activation.
        Assert.Equal(2, children.Count);
        Assert.True(children[0].ActiveSelf);
        Assert.NotNull(children[0].GetComponent<engine.ui.LayoutElement>());
        Assert.Same(view.mainButton!.Object, children[1]);
        var only = Assert.Single(t.VisibleButtons());
        Assert.Equal((Screen.MainButton.Name, "Free spin! Spin the wheel and win a prize"), (only.Name, only.Label));
        t.PressBack();
        t.Step(2);
        Assert.False(result.IsCompleted);
        // The back key cannot end this execution, so it is closed from code; otherwise the result
        // would still be pending when the driver is disposed.
        Screen.Close(GameEndScreen.Result.Menu);
        t.Run(result);
        Assert.Empty(t.Errors);
    }
}
