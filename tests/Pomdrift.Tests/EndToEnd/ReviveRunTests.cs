using engine;
using pomdrift.game.character;
using pomdrift.game.revive;
using pomdrift.game.screen;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.testing;
using pomdrift.tests.run;
using voskador.core;

namespace pomdrift.tests.endtoend;

/// <summary>A real endless run that crashes above the revive's threshold, is revived by a watched advertisement and ends for good.</summary>
public class ReviveRunTests
{
    [Fact]
    public void A_crash_above_10_points_is_revived_by_a_watched_ad_through_the_roll_back_and_the_second_crash_ends_the_run()
    {
        using var k = new RunKit(FTUEStep.Over, seed: Playing.Seed);
        var revive = RunKit.Get<ReviveScreen>();
        var end = RunKit.Get<GameEndScreen>();
        var offers = Playing.CountRuns(revive);
        var states = new List<MotionState>();
        k.Creature.OnChangeMotionState += (_, next) => states.Add(next);

        k.D.SwingToDeath();
        k.WaitFor(revive, "the revive offer");
        float deathScore = k.Screen.score;
        Assert.True(deathScore > 10f, "died at " + deathScore);
        Assert.Equal((int)MathF.Floor(deathScore), revive.Score);

        // The offer's button pulses: it is pressed where it stands once the offer is in.
        Playing.WatchNextAd();
        k.D.Host.RunSeconds(0.6f);
        k.D.Click(k.D.FindButton("Revive") ?? throw new engine.tests.DriverException("no revive button; " + k.D.Describe()));
        k.WaitFor(RunKit.Get<CountdownScreen>(), "the countdown");
        Assert.True(k.Screen.revivePosition < k.Screen.deathPosition);
        // Rolled back above the death, the creature waits there for the countdown.
        Assert.InRange(k.Creature.Position, k.Screen.revivePosition - 1f, k.Screen.deathPosition - 1f);
        Assert.Equal(deathScore, k.Screen.score, 3);
        k.D.RunUntil(() => k.Creature.IsPlaying, "the run to go on after the countdown");
        // Driven up the column by the roll-back, off at its end, playing again after the countdown.
        int roll = states.IndexOf(MotionState.CodeDriven);
        Assert.True(roll > 0 && states[roll + 1] == MotionState.Off && states[^1] == MotionState.Playing, string.Join(", ", states));

        // The run goes on past the death depth, on another line than the one that crashed, scores again and ends at
        // the next crash, with no second offer.
        float death = k.Screen.deathPosition;
        // No point for the climb back down: the score counts again from the death depth only.
        float highestWhileClimbing = 0f;
        k.D.SteerUntil(Playing.HugRight, () =>
        {
            if (k.Creature.Position < death - 0.5f) highestWhileClimbing = MathF.Max(highestWhileClimbing, k.Screen.score);
            return k.Creature.Position > death + 5f || !k.Creature.IsAlive;
        });
        Assert.True(k.Creature.IsAlive, "crashed again at " + k.Creature.Position + ", first at " + death);
        Assert.Equal(deathScore, highestWhileClimbing, 3);
        Assert.True(k.Screen.score > deathScore + 0.5f, $"{k.Screen.score} after {deathScore}");
        k.D.SwingToDeath();
        Assert.True(k.Screen.score > deathScore, $"second death at {k.Screen.score}, first at {deathScore}");
        Assert.True(k.Creature.Position > k.Screen.deathPosition);
        k.WaitForGameEnd();
        Assert.Equal(ScreenState.Executing, end.State);
        Assert.Equal(1, offers());
        Assert.Equal(1, k.Profile.GamesCount);
        Assert.Empty(k.D.ErrorLines());
    }
}
