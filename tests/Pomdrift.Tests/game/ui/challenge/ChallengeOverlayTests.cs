/*
 * Follows the in-game challenge overlay from its full display, through the score-only display once
 * the game starts, to hidden after a cancel. Overlay gives the screen its challenge before
 * executing it and then lets two frames pass. From there the tests call OnGameStart and
 * UpdateProgress as a run would, and read the view's texts, tweens and animator state. Animator
 * states are checked after a wait, as the transitions take time.
 */
using engine;
using pomdrift.game.ui;
using voskador.core;

namespace pomdrift.tests.challengescreens;

public class ChallengeOverlayTests
{
    private static (ChallengeIngameScreen overlay, ChallengeIngameController view) Overlay(ChallengeKit k)
    {
        var overlay = k.Loaded<ChallengeIngameScreen>();
        overlay.challenge = k.Current;
        overlay.Execute();
        k.D.Step(2);
        return (overlay, overlay.View!);
    }

    /// <summary>
    /// A pulse is recognised by a running tween on the objective's root, so any other tween on that
    /// transform would be taken for one.
    /// </summary>
    private static bool Pulsing(ChallengeIngameController view) => Tweens.IsTweening(view.objectiveRoot!.Transform);

    [Fact]
    public void The_number_pulses_once_for_each_new_value_and_not_for_the_objective_or_a_repeated_value()
    {
        using var k = new ChallengeKit();
        k.Current.objectives = new List<int> { 150 };
        var (overlay, view) = Overlay(k);
        Assert.Equal(("150", 150), (view.objectiveText!.Value, view.currentProgress));
        overlay.OnGameStart();
        k.Seconds(0.6f);
        // No point yet: the report of the whole objective changes nothing.
        overlay.UpdateProgress(150);
        // The view already holds 150 from the start, so a report of 150 is not a new value.
        Assert.False(Pulsing(view));
        var seen = new List<(string, bool)>();
        foreach (int left in new[] { 120, 120, 119 })
        {
            overlay.UpdateProgress(left);
            // Read straight after the update, before a frame runs, so a pulse must start within
            // the call itself. The quarter second that follows lets it finish; otherwise the
            // repeated 120 would still look like a pulse.
            seen.Add((view.objectiveText.Value, Pulsing(view)));
            k.Seconds(0.25f);
        }
        Assert.Equal(new[] { ("120", true), ("120", false), ("119", true) }, seen);
        // A squeeze ends at its rest size, even when the next one cuts it short.
        overlay.UpdateProgress(118);
        k.D.Step(2);
        // The 118 squeeze is two frames old here. If the new one took the half-squeezed size as
        // its rest size, the scale would not come back to 1.
        overlay.UpdateProgress(117);
        k.Seconds(0.3f);
        Assert.Equal(1f, view.objectiveRoot!.Transform.LocalScale.X, 4);
        Assert.Empty(k.Errors);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_full_display_shows_the_challenge_and_the_level_from_level_two_and_the_score_only_display_drops_the_level(int completions, bool levelShown)
    {
        using var k = new ChallengeKit();
        // Winning the first challenge changes what Current returns, so this must precede the
        // completions set on it.
        k.Service.FirstChallenge!.completions = 1;
        k.Current.completions = completions;
        var (overlay, view) = Overlay(k);
        k.Seconds(0.7f);
        Assert.Equal(ChallengeIngameScene.FULL, view.animator!.CurrentState.Name);
        Assert.True(view.animator.GetBool(ChallengeIngameController.CHALLENGE_DISPLAY));
        Assert.Equal((k.Current.ChallengeName, k.Current.Description), (view.challengeName!.Value, view.challengeDescription!.Value));
        Assert.Equal(levelShown, view.challengeLevel!.Object.ActiveSelf);
        if (levelShown) Assert.Equal("LVL 3", view.challengeLevel.Value);
        var texts = k.D.VisibleTexts();
        Assert.Contains(k.Current.ChallengeName, texts);
        Assert.Contains(k.Current.Objective.ToString(), texts);

        overlay.OnGameStart();
        k.Seconds(0.7f);
        Assert.Equal(ChallengeIngameScene.SCORE_ONLY, view.animator.CurrentState.Name);
        // The level is hidden in both cases here, even for the row that showed "LVL 3" a moment
        // ago.
        Assert.False(view.challengeLevel.Object.ActiveSelf);
        texts = k.D.VisibleTexts();
        Assert.DoesNotContain(k.Current.ChallengeName, texts);
        Assert.Contains(k.Current.Objective.ToString(), texts);

        // The run ended: the cancel hides it and ends the execution.
        k.D.Run(overlay.CancelAsync());
        // The execution ends with the cancel, while the animator gets half a second more to reach
        // its hidden state.
        Assert.True(overlay.ExecutionTask.IsCompleted);
        Assert.Equal(ScreenState.Loaded, overlay.State);
        k.Seconds(0.5f);
        Assert.Equal(ChallengeIngameScene.HIDDEN, view.animator.CurrentState.Name);
        // This looks at the texts of all screens, so it relies on the overlay being the one screen
        // this test loads.
        Assert.Empty(k.D.VisibleTexts());
        // Cancelling a screen that is not executing does nothing.
        k.D.Run(overlay.CancelAsync());
        Assert.Empty(k.Errors);
    }
}
