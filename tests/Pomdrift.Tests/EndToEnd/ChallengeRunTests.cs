using engine;
using engine.sdk;
using pomdrift.challenges;
using pomdrift.game.ui;
using pomdrift.profile;
using pomdrift.testing;
using pomdrift.tests.run;
using voskador.core;

namespace pomdrift.tests.endtoend;

/// <summary>The day's challenge played for real: taken on its offer, lost, retried (for an advertisement or on a free try that came due), lost again and left to the game-end screen.</summary>
public class ChallengeRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_challenge_taken_on_its_offer_and_lost_is_retried_without_a_start_up_and_then_ends_at_the_game_end(bool freeTryDue)
    {
        using var k = new RunKit(gamesCount: 5, seed: Playing.Seed);
        var offer = RunKit.Get<ChallengePregameScreen>();
        var overlay = RunKit.Get<ChallengeIngameScreen>();
        var result = RunKit.Get<ChallengeEndGameScreen>();
        var end = RunKit.Get<GameEndScreen>();
        var overlays = Playing.CountRuns(overlay);
        var results = Playing.CountRuns(result);
        var challenge = Challenges.CurrentChallenge!;
        Assert.True(Challenges.CanTryChallengeFree);

        k.WaitFor(offer, "the challenge offer");
        k.D.Click("Play Button");
        k.WaitFor(overlay, "the challenge overlay");
        Assert.True(k.Creature.IsInChallenge);
        k.D.SwingToDeath();
        k.WaitFor(result, "the challenge's result");
        Assert.False(result.success);
        Assert.Null(result.reward);
        Assert.Equal((1, 0), (challenge.tries, challenge.completions));
        Assert.False(Challenges.CanTryChallengeFree);

        // The free try is spent: the retry is bought with the challenges' advertisement, unless a free try came due
        // while the result showed; either way the next run starts at once.
        Assert.True(result.canRetry);
        Playing.WatchNextAd();
        k.D.RunUntil(() => k.D.FindButton("Retry Button") is not null, "the retry button");
        if (freeTryDue) k.D.SetClock(DeviceInfo.UtcNow + (TimeSpan)Settings.Get<ChallengeSettings>().refillTime + TimeSpan.FromMinutes(1));
        Assert.Equal(freeTryDue, Challenges.CanTryChallengeFree);
        k.D.Click("Retry Button");
        k.D.RunUntil(() => overlays() == 2, "the retried challenge's overlay");
        Assert.Equal(!freeTryDue, k.D.Logged("Showing rewarded video " + Challenges.TryChallengeAd!.PlacementId));
        Assert.NotEqual(ScreenState.Executing, end.State);
        k.D.WaitForInputZone();
        k.D.SteerUntil(Playing.HugRight, () => challenge.tries == 2 || !k.Creature.IsAlive);
        Assert.Equal(2, challenge.tries);

        // Lost again, the retry left untouched: its time runs out and the game-end screen follows.
        k.D.SwingToDeath();
        k.D.RunUntil(() => end.State == ScreenState.Executing, "the game-end screen", 2400);
        Assert.Equal(2, results());
        Assert.Equal(new[] { "challenge" }, k.Startups);
        Assert.Equal((2, 0), (challenge.tries, challenge.completions));
        Assert.Contains("{\"id\":\"" + challenge.Id + "\",\"tries\":2,\"completions\":0}",
            File.ReadAllText(PersistentData.File(Challenges.SAVE_NAME + ".vdr")));
        Assert.Equal(2, k.Profile.GamesCount - 5);
        Assert.Empty(k.D.ErrorLines());
    }

    /// <summary>
    /// The first challenge is won by a player who steers off both axes of the column: its level's cross of bars at
    /// 235 m blocks every point of the plane's two axes, so a finger held on one side of the screen (which keeps the
    /// creature on one axis) crashes there, and a finger held off to a corner passes between the bars.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, false)]
    [InlineData(0.2f, 0.4f, false)]
    [InlineData(0.3f, 0.25f, true)]
    public void The_first_challenge_is_won_between_its_bars_and_lost_on_an_axis(float x, float y, bool won)
    {
        using var k = new RunKit(gamesCount: 5, seed: Playing.Seed);
        var result = RunKit.Get<ChallengeEndGameScreen>();
        k.WaitFor(RunKit.Get<ChallengePregameScreen>(), "the challenge offer");
        k.D.Click("Play Button");
        k.WaitFor(RunKit.Get<ChallengeIngameScreen>(), "the challenge overlay");
        float deepest = 0f;
        k.D.SteerTowards(x, y, () =>
        {
            deepest = MathF.Max(deepest, k.Creature.Position);
            return result.State == ScreenState.Executing || !k.Creature.IsAlive;
        }, 6000);
        k.WaitFor(result, "the challenge's result");
        Assert.True(result.success == won, (result.success ? "won" : "lost") + " at " + deepest + " m");
    }
}
