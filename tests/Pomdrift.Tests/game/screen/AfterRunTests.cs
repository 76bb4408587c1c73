/*
 * Plays endless runs to their end and checks what is left behind in the profile, on disk and on
 * screen. Each test boots its own RunKit, starts the run, then ends it by a crash or through the
 * pause panel. State-change handlers and log lines are recorded along the way, because the order
 * of saves and screens can't be read from the final state. Handlers have to be attached before the
 * run ends, or the events they wait for are missed.
 */
using engine;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.mainmenu;
using pomdrift.missions;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;
using voskador.modules.save;

namespace pomdrift.tests.run;

/// <summary>What follows an endless run: the games counted, the first-run stage, both saves under the water, the best-score popup.</summary>
public class AfterRunTests
{
    /// <summary>
    /// Death goes through a crash and the game-end screen; the other two leave through the pause
    /// panel and must not show that screen.
    /// </summary>
    public enum Ending { Death, Restart, BackToMenu }

    [Theory]
    [InlineData(Ending.Death)]
    [InlineData(Ending.Restart)]
    [InlineData(Ending.BackToMenu)]
    public void Every_ending_counts_the_game_and_writes_missions_then_profile_before_the_water_rises(Ending ending)
    {
        using var k = new RunKit(FTUEStep.Over);
        var missionsFile = new JsonFileSaver<MissionsSave>().GetFilePath(Missions.SAVE_NAME, false);
        // Collects saves and the water in the order they happen. The saves are recognised by the
        // end of their log lines, so rewording those messages breaks this test.
        var order = new List<string>();
        Vosklogger.OnMessage += line =>
        {
            if (line.EndsWith("[Missions] Saving", StringComparison.Ordinal)) order.Add("missions");
            else if (line.EndsWith("Saving Profile... success", StringComparison.Ordinal)) order.Add("profile");
        };
        var water = RunKit.Get<WaterScreen>();
        water.OnChangeState += (_, next) =>
        {
            // The suffix is added only if both files exist at the moment the water starts, so the
            // expected third entry proves that the saves have reached the disk, not merely that
            // they were announced.
            if (next == ScreenState.Executing) order.Add("water" + (File.Exists(missionsFile) && File.Exists(GameDriver.SavePath) ? " over both files" : ""));
        };
        int games = k.Profile.GamesCount, session = k.Profile.SessionGamesCount;
        k.StartEndless();
        k.D.StepPhysics(20);
        // Both files are removed once the run is under way, so any file found later was written
        // after this point.
        File.Delete(missionsFile);
        File.Delete(GameDriver.SavePath);
        var pause = RunKit.Get<PauseScreen>();
        switch (ending)
        {
            case Ending.Death:
                k.CrashAt(3f);
                k.WaitForGameEnd();
                break;
            default:
                k.D.Click("Pause Button");
                k.WaitFor(pause, "the pause panel");
                k.D.Click(ending == Ending.Restart ? "Restart" : "Back To Menu");
                // The first start-up already counts as one, so a count above 1 means the restart
                // has begun another.
                if (ending == Ending.Restart) k.D.RunUntil(() => k.StartupsBegun > 1, "the next start-up");
                else k.D.WaitFor<MainMenu>();
                Assert.NotEqual(ScreenState.Executing, RunKit.Get<GameEndScreen>().State);
                break;
        }
        // Only the first three entries matter; a save made after the water has risen does not fail
        // the test.
        Assert.Equal(new[] { "missions", "profile", "water over both files" }, order.Take(3));
        Assert.Equal((games + 1, session + 1), (k.Profile.GamesCount, k.Profile.SessionGamesCount));
        Assert.Equal(1f, Time.TimeScale);
        // The collector is on after the run; a restart's next start-up holds it off again.
        Assert.Equal(ending != Ending.Restart, !GameCollector.IsOff);
    }

    /// <summary>
    /// The limit is strict: a best of 10 stays at IntroDone and 11 moves on. With one game before,
    /// the run played here is the second, so a best of 3 is enough. The last two rows show that
    /// later stages stay where they are, even with a best of 50.
    /// </summary>
    [Theory]
    [InlineData(FTUEStep.IntroDone, 0, 10, FTUEStep.IntroDone)]
    [InlineData(FTUEStep.IntroDone, 0, 11, FTUEStep.FirstSpinAvailable)]
    [InlineData(FTUEStep.IntroDone, 1, 3, FTUEStep.FirstSpinAvailable)]
    [InlineData(FTUEStep.FirstSpinAvailable, 0, 50, FTUEStep.FirstSpinAvailable)]
    [InlineData(FTUEStep.FirstGatchaAvailable, 3, 50, FTUEStep.FirstGatchaAvailable)]
    public void The_first_run_moves_on_to_its_spin_after_a_best_above_10_or_a_second_game(FTUEStep stage, int gamesBefore, int best, FTUEStep after)
    {
        using var k = new RunKit(stage, gamesCount: gamesBefore);
        k.StartEndless();
        k.D.StepPhysics(5);
        // The best is written straight into the profile, so the row's number decides the outcome
        // without having to be scored.
        k.Profile.BestScore = best;
        k.CrashAt(0f);
        k.WaitForGameEnd();
        Assert.Equal(after, k.Profile.FTUEStage);
        // The stage is also read back from storage, so a change made only in memory fails.
        Assert.Equal(after, k.D.StoredStage());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(100_000, false)]
    public void The_best_score_popup_shows_once_after_the_reset_only_when_the_best_was_beaten(int bestBefore, bool popup)
    {
        using var k = new RunKit(FTUEStep.Over);
        var best = RunKit.Get<BestScorePopup>();
        var shown = new List<int>();
        // The popup's number is taken as it opens, which records both how often it shows and what
        // it shows.
        best.OnChangeState += (_, next) => { if (next == ScreenState.Executing) shown.Add(best.bestScore); };
        k.Profile.BestScore = bestBefore;
        k.StartEndless();
        // More than 3 points beats a best of 0 and stays far below 100,000, so one run serves both
        // rows.
        k.D.RunUntil(() => k.Screen.score > 3f, "a few points");
        k.CrashAt(k.Screen.score);
        var end = RunKit.Get<GameEndScreen>();
        // Waiting for either screen lets a wrong popup, or a missing one, fail at an assertion
        // below instead of running out the wait.
        k.D.RunUntil(() => end.State == ScreenState.Executing || best.State == ScreenState.Executing, "the popup or the game end");
        if (popup)
        {
            // After the reset: the creature is back at the top.
            Assert.Equal(0f, k.Creature.Position);
            Assert.Equal(new[] { k.Profile.BestScore }, shown);
            k.D.Click("OK");
            k.WaitFor(end, "the game-end screen");
        }
        // In the row without a popup, this is the check that the game end came with nothing shown
        // before it.
        Assert.Equal(popup ? 1 : 0, shown.Count);
    }
}
