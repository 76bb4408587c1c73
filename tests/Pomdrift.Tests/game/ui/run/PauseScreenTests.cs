/*
 * Covers the pause button and its panel: when the button may show, what a tap on it does, what
 * each choice answers, and when volume changes reach the disk. RunOverlaysKit supplies the driver
 * with profile, music and settings, and each test loads PauseScreen through it. To use the panel,
 * a test starts ExecuteWithResult, makes a choice by click, key or direct view call, then runs the
 * pending answer to get its Result. Tests that block game time through VoskTime unblock it once
 * the panel has answered.
 */
using System.Numerics;
using engine;
using pomdrift.game.ui;
using pomdrift.music;
using pomdrift.profile;
using pomdrift.settings;
using pomdrift.tests.afterrun;
using voskador.core;

namespace pomdrift.tests.runoverlays;

/// <summary>The pause button and panel over a run whose game time is blocked, as the game screen runs them.</summary>
public class PauseScreenTests
{
    /// <summary>
    /// Of these stages only Over lets the button grow; in the others ShowPauseButton leaves it at
    /// scale zero, where FindButton does not find it.
    /// </summary>
    [Theory]
    [InlineData(FTUEStep.NotStarted, false)]
    [InlineData(FTUEStep.IntroDone, false)]
    [InlineData(FTUEStep.FirstSpinAvailable, false)]
    [InlineData(FTUEStep.FirstGatchaAvailable, false)]
    [InlineData(FTUEStep.Over, true)]
    public void The_pause_button_shows_only_once_the_first_run_stage_is_over(FTUEStep stage, bool shown)
    {
        using var k = new RunOverlaysKit(stage);
        var pause = k.Loaded<PauseScreen>();
        var button = pause.View!.pauseButton!;
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        pause.ShowPauseButton();
        k.Seconds(0.5f);
        Assert.Equal(shown ? 1f : 0f, button.Transform.LocalScale.X, 3);
        Assert.Equal(shown, k.D.FindButton("Pause Button") is not null);
        pause.HidePauseButton();
        k.Seconds(0.3f);
        Assert.Equal(0f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_on_the_button_only_records_the_request_until_the_panel_runs()
    {
        using var k = new RunOverlaysKit();
        var pause = k.Loaded<PauseScreen>();
        int raised = 0;
        pause.OnRequestPause += () => raised++;
        pause.ShowPauseButton();
        k.Seconds(0.5f);
        k.D.Click("Pause Button");
        Assert.True(pause.PauseRequested);
        Assert.Equal(1, raised);
        // The tap sets the flag and raises the event but opens nothing: the panel stays loaded and
        // transparent until someone calls ExecuteWithResult.
        Assert.Equal(ScreenState.Loaded, pause.State);
        Assert.Equal(0f, pause.View!.group!.Alpha);

        VoskTime.BlockGame();
        var answer = pause.ExecuteWithResult();
        // Opening the panel consumes the request straight away, before any frame has run.
        Assert.False(pause.PauseRequested);
        k.Seconds(0.4f);
        k.D.Click("Restart");
        Assert.Equal(PauseScreen.Result.Restart, k.D.Run(answer));
        // A closed panel must stop catching clicks, or it would cover what lies beneath it.
        Assert.False(pause.View.group.BlocksRaycasts);
        VoskTime.UnblockGame();
    }

    [Theory]
    [InlineData("Resume", PauseScreen.Result.Resume)]
    [InlineData("Restart", PauseScreen.Result.Restart)]
    [InlineData("Menu", PauseScreen.Result.BackToMenu)]
    [InlineData("back key", PauseScreen.Result.Resume)]
    public void Each_choice_answers_the_panel_at_time_scale_zero(string choice, PauseScreen.Result expected)
    {
        using var k = new RunOverlaysKit();
        var pause = k.Loaded<PauseScreen>();
        VoskTime.BlockGame();
        Assert.Equal(0f, Time.TimeScale);
        var answer = pause.ExecuteWithResult();
        // The panel has to become clickable while game time stands still.
        k.Seconds(0.4f);
        if (choice == "back key") k.D.PressBack();
        else k.D.Click(choice);
        Assert.Equal(expected, k.D.Run(answer));
        // The panel's back action goes with it: the key no longer answers anything of the pause.
        Assert.Equal(0, BackButton.Instance.Count);
        VoskTime.UnblockGame();
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void The_first_choice_made_wins_and_a_later_one_is_ignored()
    {
        using var k = new RunOverlaysKit();
        var pause = k.Loaded<PauseScreen>();
        var view = pause.View!;
        // Before any panel was opened the choices do nothing.
        view.Restart();
        // The Restart call above must leave no trace; if it were remembered, this panel would
        // answer Restart.
        var answer = pause.ExecuteWithResult();
        k.D.Step(2);
        // Both calls come with no frame between them, so the second arrives before the panel has
        // had time to close.
        view.OnBackToMenu();
        view.Resume();
        Assert.Equal(PauseScreen.Result.BackToMenu, k.D.Run(answer));
    }

    [Fact]
    public void Volume_changes_apply_at_once_and_are_saved_when_the_panel_closes_whatever_the_choice()
    {
        using var k = new RunOverlaysKit();
        var settings = Settings.Get<GameSettings>();
        settings.MusicLevel = MusicVolume.Medium;
        settings.FxLevel = MusicVolume.Medium;
        var pause = k.Loaded<PauseScreen>();
        var view = pause.View!;
        VoskTime.BlockGame();
        var answer = pause.ExecuteWithResult();
        k.Seconds(0.4f);
        Assert.Equal(MusicVolume.Medium, view.musicButton!.CurrentState);
        k.D.Click(view.musicButton.button!.RectTransform);
        // The buttons step through the levels and wrap round: one music click takes Medium to
        // High, two effects clicks take Medium to High and then to Muted.
        k.D.Click(view.fxButton!.button!.RectTransform);
        k.D.Click(view.fxButton.button!.RectTransform);
        Assert.Equal(MusicVolume.High, settings.MusicLevel);
        Assert.Equal(MusicVolume.Muted, settings.FxLevel);
        // The levels have changed in memory only; nothing is written while the panel is open.
        Assert.False(k.D.Logged("Saving settings... success"));

        k.D.Click("Menu");
        Assert.Equal(PauseScreen.Result.BackToMenu, k.D.Run(answer));
        // The answer can arrive before the save is done, so the file is read only once the log
        // reports success.
        k.Until(() => k.D.Logged("Saving settings... success"), "the settings save");
        var saved = File.ReadAllText(Path.Combine(k.D.DataFolder, SettingsService.SAVE_NAME + ".vdr"));
        // Levels are stored as numbers: High is 3 and Muted is 0.
        Assert.Contains("\"musicLevel\":3", saved);
        Assert.Contains("\"fxLevel\":0", saved);
        VoskTime.UnblockGame();
    }
}
