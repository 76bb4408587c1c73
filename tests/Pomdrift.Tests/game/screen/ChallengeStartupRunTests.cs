/*
 * Takes the challenge offered at start-up and plays it to a success or a failure. The test goes
 * from the offer to the overlay, steers to enter the challenge's level, then either jumps past the
 * objective or crashes, and reads the result screen. Tries and completions are compared with
 * values read before the level starts, because the try is counted on the way in.
 */
using engine;
using pomdrift.game.character;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.testing;
using voskador.core;

namespace pomdrift.tests.run;

/// <summary>A challenge taken at the start-up: the run in its level, its objective reached after a slow stop, or a crash first.</summary>
public class ChallengeStartupRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_challenge_run_succeeds_when_its_objective_is_reached_and_fails_on_a_crash(bool reach)
    {
        using var k = new RunKit(gamesCount: 5);
        var offer = RunKit.Get<ChallengePregameScreen>();
        var ingame = RunKit.Get<ChallengeIngameScreen>();
        var result = RunKit.Get<ChallengeEndGameScreen>();
        k.WaitFor(offer, "the challenge offer");
        k.D.Click("Play Button");
        k.WaitFor(ingame, "the challenge overlay");
        var challenge = ingame.challenge!;
        int tries = challenge.tries, completions = challenge.completions;
        Assert.True(GameCollector.IsOff);
        k.D.Steer();
        k.D.RunUntil(() => k.Levels.ActiveLevel == challenge.Level && k.Screen.IsRunningLevel, "the challenge's level");
        Assert.Equal(tries + 1, challenge.tries);
        Assert.True(k.Creature.IsPlaying);

        bool slowStop = false;
        // Latches once a slow stop is seen, since that state may be over by the time the result
        // shows.
        k.Creature.OnChangeMotionState += (_, next) => slowStop |= next == MotionState.SlowStop;
        float jump = 0f;
        // Runs just ahead of the game's own step, so that step already sees the new depth.
        // Clearing jump makes the move happen once.
        using var before = k.D.Host.AddHook(FramePhase.PhysicsStep, () =>
        {
            if (jump == 0f) return;
            k.Creature.Position += jump;
            jump = 0f;
        }, FrameOrder.GameRunStep - 1, "test jump");
        // The objective is in points, so dividing by points per metre gives metres. At 0.2 points
        // a metre, an objective of 50 would give 50.5 / 0.2 = 252.5 m. The half point puts the
        // fall clearly past the goal.
        if (reach) jump = (challenge.Objective + 0.5f) / challenge.Level!.metersToPoints;
        else k.CrashAt(0f);
        k.WaitFor(result, "the challenge's result");
        Assert.Equal(reach, result.success);
        Assert.Equal(reach, slowStop);
        Assert.Equal(completions + (reach ? 1 : 0), challenge.completions);
        Assert.Equal(reach, result.reward is not null);
        Assert.False(GameCollector.IsOff);
        // The challenge is the only start-up recorded: neither ending has begun another by the
        // time the result shows.
        Assert.Equal(new[] { "challenge" }, k.Startups);
    }
}
