using engine;
using pomdrift.game.character;
using pomdrift.game.revive;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>The endless run's single revive: when it is offered, the roll-back, the countdown and what follows.</summary>
public class RunReviveTests
{
    [Theory]
    [InlineData(FTUEStep.Over, 10f, true)]
    [InlineData(FTUEStep.Over, 9.99f, false)]
    [InlineData(FTUEStep.FirstGatchaAvailable, 50f, false)]
    public void The_revive_is_offered_from_the_threshold_score_once_the_first_run_is_over(FTUEStep stage, float score, bool offered)
    {
        using var k = new RunKit(stage);
        var revive = RunKit.Get<ReviveScreen>();
        bool shown = false;
        revive.OnChangeState += (_, next) => shown |= next == ScreenState.Executing;
        k.StartEndless();
        // The score stays exactly where the crash left it while the dead creature still moves: the check sees it.
        using var pin = k.D.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            if (!k.Creature.IsAlive) k.Screen.score = score;
        }, FrameOrder.GameRunStep + 1, "test score pin");
        k.CrashAt(score);
        var end = RunKit.Get<GameEndScreen>();
        float seen = float.NaN;
        k.D.RunUntil(() =>
        {
            if (revive.State == ScreenState.Executing || end.State == ScreenState.Executing || RunKit.Get<BestScorePopup>().State == ScreenState.Executing)
            {
                seen = k.Screen.score;
                return true;
            }
            return false;
        }, "the offer or the end");
        Assert.Equal(score, seen);
        Assert.Equal(offered, shown);
        if (offered) Assert.Equal((10, revive.Score), (MathF.Floor(score), revive.Score));
    }

    [Fact]
    public void A_revive_rolls_the_creature_back_within_its_duration_counts_down_frozen_and_a_second_death_ends_the_run()
    {
        using var k = new RunKit(FTUEStep.Over);
        var revive = RunKit.Get<ReviveScreen>();
        int offers = 0;
        revive.OnChangeState += (_, next) => offers += next == ScreenState.Executing ? 1 : 0;
        long rollStart = -1, rollEnd = -1;
        k.StartEndless();
        k.Creature.OnChangeMotionState += (_, next) =>
        {
            if (next == MotionState.CodeDriven) rollStart = Time.PhysicsStepCount;
            else if (rollStart >= 0 && rollEnd < 0) rollEnd = Time.PhysicsStepCount;
        };
        k.D.StepPhysics(100);
        k.CrashAt(12f);
        k.WaitFor(revive, "the revive offer");
        float deathScore = k.Screen.score;
        // The revive button keeps pulsing: it is clicked where it is, once the offer has come in.
        k.D.Host.RunSeconds(0.6f);
        k.D.Click(k.D.FindButton("Revive") ?? throw new engine.tests.DriverException("no revive button; " + k.D.Describe()));
        k.D.RunUntil(() => rollEnd >= 0, "the end of the roll-back");
        // 2 s of game time at 0.02 s a step, and the one step that lands it.
        long rollSteps = (long)MathF.Round(k.Screen.reviveRollbackDuration / Time.FixedDeltaTime);
        Assert.Equal(2f, k.Screen.reviveRollbackDuration);
        Assert.InRange(rollEnd - rollStart, rollSteps, rollSteps + 1);
        Assert.Equal(k.Screen.revivePosition, k.Creature.Position, 3);
        Assert.True(k.Screen.revivePosition < k.Screen.deathPosition);

        var countdown = RunKit.Get<CountdownScreen>();
        k.WaitFor(countdown, "the countdown");
        Assert.Equal(0f, Time.TimeScale);
        k.D.RunUntil(() => k.Creature.IsPlaying, "play again after the countdown");
        Assert.Equal(1f, Time.TimeScale);
        // Right after the revive the creature goes at 0.3 of the level's speed.
        Assert.Equal(0.3f, k.Creature.Speed / k.Levels.ActiveLevel!.GetSpeed(k.Screen.score), 2);

        // No score while the creature climbs back down to where it died; then it counts again.
        float climbing = k.Screen.score;
        Assert.Equal(deathScore, climbing, 3);
        float death = k.Screen.deathPosition;
        k.D.RunUntil(() => k.Creature.Position < death - 1f && k.Creature.Position > k.Screen.revivePosition + 1f, "the climb back down");
        float ratio = k.Creature.Speed / k.Levels.ActiveLevel!.GetSpeed(k.Screen.score);
        Assert.InRange(ratio, 0.3f - 1e-3f, 1f);
        Assert.Equal(deathScore, k.Screen.score, 3);
        // The first step that ends below the death depth counts that one step, not the climb before it.
        float lastPosition = k.Creature.Position, lastScore = k.Screen.score, firstGain = float.NaN, firstStep = float.NaN;
        using (k.D.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            float p = k.Creature.Position;
            if (float.IsNaN(firstGain) && p > death && lastPosition <= death)
            {
                firstGain = k.Screen.score - lastScore;
                firstStep = (p - lastPosition) * k.Levels.ActiveLevel!.metersToPoints;
            }
            lastPosition = p;
            lastScore = k.Screen.score;
        }, FrameOrder.GameRunStep + 1, "test climb"))
            k.D.RunUntil(() => k.Creature.GameLost || k.Creature.Position > death + 2f, "the death depth passed");
        if (!k.Creature.GameLost) Assert.False(float.IsNaN(firstGain), "no step passed the death depth");
        if (!float.IsNaN(firstGain)) Assert.InRange(firstGain, 0f, firstStep + 1e-4f);
        if (!k.Creature.GameLost) Assert.True(k.Screen.score > deathScore);

        // A second death: no second offer.
        if (k.Creature.IsAlive) k.CrashAt(k.Screen.score);
        k.D.RunUntil(() => RunKit.Get<GameEndScreen>().State == ScreenState.Executing || RunKit.Get<BestScorePopup>().State == ScreenState.Executing, "the end");
        Assert.Equal(1, offers);
        Assert.Empty(k.D.Errors);
    }
}
