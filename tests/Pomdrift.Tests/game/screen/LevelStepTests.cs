/*
 * Drives the running level one physics step at a time and checks what a step does to score,
 * missions, speed, gold, pause and game time. Tests start a RunKit, enter the endless run, then
 * move the creature, the score or the pause themselves and compare the state after the next steps.
 * Hooks placed one order before the game's run step let a change be seen within that same step.
 * Stepping by physics only advances while game time runs, so the pause tests count frames instead.
 */
using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.skins;
using pomdrift.testing;
using pomdrift.tests.missions;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>The running level's step: the score and its points, the coins, the pause, the game time and the seeds.</summary>
public class LevelStepTests
{
    [Fact]
    public void The_start_up_hands_over_to_the_endless_run_without_a_step_counted_twice()
    {
        using var k = new RunKit(FTUEStep.Over);
        // Fifty steps of idling give the start-up level a fall of its own, so the score has to
        // carry over into the endless run.
        k.D.StepPhysics(50);
        k.StartEndless();
        k.D.StepPhysics(50);
        // Both levels count 0.2 points a metre: a step counted twice would add its fall once more.
        float points = k.Screen.startupLevel!.metersToPoints;
        // Equal rates allow one product to check the whole fall across both levels: 30 m at 0.2 is
        // 6 points.
        Assert.Equal(points, k.Screen.infiniteMode!.metersToPoints);
        Assert.Equal(k.Creature.Position * points, k.Screen.score, 3);
    }

    [Fact]
    public void The_points_scored_idling_at_the_start_count_for_the_missions_as_the_score_shows_them()
    {
        // The mission template goes in before the boot, so the missions service comes up with a
        // points mission to progress.
        using var k = new RunKit(FTUEStep.Over, beforeBoot: _ => Templates.Use(Templates.Make<pomdrift.missions.PointsMission>("points", new[] { 1000 })));
        var missions = Services.Get<pomdrift.missions.Missions>();
        k.D.WaitForStartup();
        // Three points are reached before the run is started, so a mission that heard only the
        // endless part would end up behind the score.
        k.D.RunUntil(() => k.Screen.score >= 3f, "points scored idling", 3000);
        k.StartEndless();
        k.D.RunUntil(() => k.Screen.score >= 6f, "the endless run's points");
        // Missions count whole points: a score of 6.4 must show as 6.
        Assert.Equal((int)MathF.Floor(k.Screen.score), missions.CurrentMission!.Progression);
    }

    [Fact]
    public void Missions_hear_every_whole_point_a_step_crosses_and_none_when_the_score_falls()
    {
        using var k = new RunKit(FTUEStep.Over, beforeBoot: _ => Templates.Use(Templates.Make<pomdrift.missions.PointsMission>("points", new[] { 1000 })));
        var missions = Services.Get<pomdrift.missions.Missions>();
        k.StartEndless();
        float jump = 0f;
        // Moves the creature just before the run step, so the jump and the normal fall are scored
        // together in one step.
        using var before = k.D.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            if (jump == 0f) return;
            k.Creature.Position += jump;
            jump = 0f;
        }, FrameOrder.GameRunStep - 1, "test jump");
        k.D.RunUntil(() => k.Screen.score >= 2f, "two points");
        int heard = missions.CurrentMission!.Progression;
        Assert.Equal((int)MathF.Floor(k.Screen.score), heard);

        // One step falls three and a half points more than it would: all of them reach the missions at once.
        int start = missions.CurrentMission.Progression;
        float score = k.Screen.score;
        // Converts points to metres: at 0.2 points a metre, 3.5 points are 17.5 m.
        jump = 3.5f / k.Screen.infiniteMode!.metersToPoints;
        k.D.StepPhysics(1);
        // The points heard are the whole numbers crossed, not the rounded gain. From 2.1 to 5.6
        // that is 5 - 2 = 3; from 2.9 to 6.4 it is 6 - 2 = 4. A gain of at least 3.5 therefore
        // crosses three or more.
        Assert.Equal((int)MathF.Floor(k.Screen.score) - (int)MathF.Floor(score), missions.CurrentMission.Progression - start);
        Assert.True(missions.CurrentMission.Progression - start >= 3);

        // A rise (a bounce) lowers the score and tells the missions nothing.
        int high = missions.CurrentMission.Progression;
        // Ten points up outweighs the 3.5 gained before, so the score lands below the value taken
        // ahead of both jumps.
        jump = -10f / k.Screen.infiniteMode.metersToPoints;
        k.D.StepPhysics(1);
        Assert.True(k.Screen.score < score);
        Assert.Equal(high, missions.CurrentMission.Progression);
    }

    /// <summary>
    /// The last row uses a skin that is not shiny, for which the expected factor is 1: the power
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(SkinPower.earlySpeedUp, true)]
    [InlineData(SkinPower.earlySpeedDown, true)]
    [InlineData(SkinPower.earlySpeedUp, false)]
    public void The_early_speed_power_scales_the_speed_from_its_factor_at_0_points_to_none_at_the_limit(SkinPower power, bool shiny)
    {
        using var k = new RunKit(FTUEStep.Over);
        var skinSettings = Settings.Get<SkinsSettings>();
        var skin = Services.Get<SkinsService>().Skins.First(s => s.Power == power);
        k.Profile.UnlockSkin(skin, shiny);
        k.Profile.ChangeSkin(skin);
        k.Creature.ChangeSkin(skin, false);
        k.StartEndless();
        float m = !shiny ? 1f : power == SkinPower.earlySpeedUp ? skinSettings.earlySpeedUpMultiplier : skinSettings.earlySpeedDownMultiplier;
        var level = k.Screen.infiniteMode!;
        // Blends from m at 0 points to 1 at the limit. With m = 1.5 and half the limit reached,
        // the factor is 1.5 - 0.5 * 0.5 = 1.25. The clamp holds it at 1 beyond the limit.
        float Expected(float score) => level.GetSpeed(score) * (m + (1f - m) * Math.Clamp(score / skinSettings.earlyGameLimit, 0f, 1f));
        k.D.StepPhysics(1);
        Assert.Equal(Expected(k.Screen.score), k.Creature.Speed, 3);
        // At the limit the power is gone.
        k.Screen.score = skinSettings.earlyGameLimit;
        k.D.StepPhysics(1);
        // The expected speed uses the score as it stands after the step, since the step itself can
        // move it.
        Assert.Equal(level.GetSpeed(k.Screen.score), k.Creature.Speed, 3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_coin_pays_one_gold_or_two_with_the_double_gold_power_at_once_and_once(bool doubleGold, int paid)
    {
        using var k = new RunKit(FTUEStep.Over);
        if (doubleGold)
        {
            var skin = Services.Get<SkinsService>().Skins.First(s => s.Power == SkinPower.goldValueUp);
            k.Profile.UnlockSkin(skin, true);
        }
        // The skin is only unlocked here, with no call to put it on, and the double gold is
        // expected all the same.
        Assert.Equal(doubleGold, k.Profile.HasGoldX2);
        // At the hand-over from the start-up to the endless run, one coin pays once.
        k.D.Steer();
        // Steering makes the creature play before the endless level is active, which is the moment
        // when two levels could both pay for a coin.
        k.D.RunUntil(() => k.Creature.IsPlaying, "the steering");
        int gold = k.Profile.Gold;
        k.Creature.CollectCoin();
        Assert.Equal(gold + paid, k.Profile.Gold);
        // The displayed gold follows in the same call, with no frame in between.
        Assert.Equal(k.Profile.Gold, k.Profile.GoldDisplay);
        k.D.RunUntil(() => k.Levels.ActiveLevel == k.Screen.infiniteMode, "the endless run");
        // The balance is read again because the first coin has already changed it.
        gold = k.Profile.Gold;
        k.Creature.CollectCoin();
        Assert.Equal(gold + paid, k.Profile.Gold);
    }

    [Fact]
    public void A_pause_freezes_the_game_and_the_back_key_resumes_through_a_frozen_countdown()
    {
        using var k = new RunKit(FTUEStep.Over);
        k.StartEndless();
        var pause = RunKit.Get<PauseScreen>();
        var countdown = RunKit.Get<CountdownScreen>();
        k.D.Click("Pause Button");
        k.WaitFor(pause, "the pause panel");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(MotionState.Pause, k.Creature.MotionState);
        // Step count and depth are kept to show that 30 more frames pass without a physics step or
        // any movement.
        long steps = Time.PhysicsStepCount;
        float depth = k.Creature.Position;
        k.D.Step(30);
        Assert.Equal((steps, depth), (Time.PhysicsStepCount, k.Creature.Position));

        k.D.Tap(Key.Escape);
        k.WaitFor(countdown, "the countdown");
        // Leaving the panel does not restart time: the countdown runs at time scale 0, and the
        // step count is still the one from the pause.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(steps, Time.PhysicsStepCount);
        k.D.RunUntil(() => countdown.State != ScreenState.Executing, "the countdown's end");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(MotionState.Playing, k.Creature.MotionState);
        Assert.True(k.Screen.IsRunningLevel);
        k.D.StepPhysics(5);
        Assert.True(k.Creature.Position > depth);
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void A_pause_requested_in_the_step_that_loses_the_game_is_served_then_the_run_ends_with_time_given_back()
    {
        using var k = new RunKit(FTUEStep.Over);
        k.StartEndless();
        var pause = RunKit.Get<PauseScreen>();
        bool requested = false;
        // Asks for the pause once, in the first step that finds the game lost, ahead of the run
        // step that has to deal with both.
        using var hook = k.D.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            if (requested || !k.Creature.GameLost) return;
            requested = true;
            pause.RequestPause();
        }, FrameOrder.GameRunStep - 1, "test pause at the loss");
        k.CrashAt(0f);
        k.WaitFor(pause, "the pause panel");
        Assert.True(k.Creature.GameLost);
        // The loss is already known but the level still counts as running: the pause is served
        // first, and the ending waits for the resume.
        Assert.True(k.Screen.IsRunningLevel);
        k.D.Tap(Key.Escape);
        var end = k.WaitForGameEnd();
        Assert.Equal(ScreenState.Executing, end.State);
        Assert.Equal(1f, Time.TimeScale);
        // Ending the run must also release the screen's own hold on time, or the next game would
        // start frozen.
        Assert.False(k.Screen.BlocksGameTime);
        Assert.Empty(k.D.Errors);
    }

    [Fact]
    public void A_block_held_over_the_run_outlasts_the_pause_and_the_restart_of_the_game_screen()
    {
        using var k = new RunKit(FTUEStep.Over);
        k.StartEndless();
        // A popup over the run freezes it too.
        VoskTime.BlockGame();
        var pause = RunKit.Get<PauseScreen>();
        pause.RequestPause();
        // The pause is served at the run's next step, which the frozen game does not take: the popup ends first.
        VoskTime.UnblockGame();
        k.WaitFor(pause, "the pause panel");
        // Taken while the panel is open, so two holds now overlap: the screen's and the popup's.
        VoskTime.BlockGame();
        k.D.Click("Restart");
        // The reset lets go of the screen's own block; the popup's keeps the game frozen, and the next game waits.
        k.D.RunUntil(() => !k.Screen.BlocksGameTime, "the screen's block to end");
        // Thirty frames give a wrongly released restart time to show itself as a second start-up.
        k.D.Step(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, k.StartupsBegun);
        VoskTime.UnblockGame();
        // Releasing the last hold gives time back at once, before another frame runs.
        Assert.Equal(1f, Time.TimeScale);
        k.D.RunUntil(() => k.StartupsBegun > 1, "the next start-up");
    }

    [Fact]
    public void Each_game_of_a_visit_gets_a_new_endless_column_unless_a_seed_is_set()
    {
        using var k = new RunKit(FTUEStep.Over);
        var seeds = new List<int> { k.Screen.infiniteMode!.seed };
        // The level starts on seed 77; clearing the fixed seed on the next line lets the following
        // games get their own.
        Assert.Equal(77, seeds[0]);
        k.Screen.fixedEndlessSeed = null;
        for (int game = 0; game < 2; game++)
        {
            k.StartEndless();
            k.CrashAt(1f);
            k.WaitForGameEnd();
            // Read after the game end and before Play, so this is the seed of the game just
            // finished.
            seeds.Add(k.Screen.infiniteMode.seed);
            k.D.Click("Play");
            // The next round can only start its run from a start-up that is ready.
            k.D.WaitForStartup();
        }
        // Seed 77 and the two games' seeds must all differ.
        Assert.Equal(3, seeds.Distinct().Count());
    }
}
