/*
 * Lets a HeadlessPlayer play each authored challenge until it has won one. For each seed the test
 * starts a player on a data folder of its own, has Offer put the wanted challenge up before every
 * game, and adds the player's tries and wins to the totals.
 */
using pomdrift.challenges;
using pomdrift.testing;
using Xunit.Abstractions;

namespace pomdrift.tests.challenges;

/// <summary>Every authored challenge can be won: the headless player steering its best wins each on some of its tries over a few seeds.</summary>
public class ChallengeWinnableTests
{
    private const int Seeds = 3;
    private const int GamesPerSeed = 3;

    private readonly ITestOutputHelper output;

    public ChallengeWinnableTests(ITestOutputHelper output) => this.output = output;

    public static IEnumerable<object[]> Authored() =>
        new[] { "challenge.first", "challenge.lava", "challenge.ice", "challenge.storm", "challenge.fragile", "challenge.spin", "challenge.dizzy", "challenge.fire" }
            .Select(id => new object[] { id });

    [Theory]
    [MemberData(nameof(Authored))]
    public void The_challenge_is_won_by_a_player_steering_its_best(string id)
    {
        int tries = 0, wins = 0;
        // Stops after the first seed that brings a win, so a challenge fails only after all three
        // seeds, three games each, went without one.
        for (int seed = 1; seed <= Seeds && wins == 0; seed++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "pomdrift-tests", Guid.NewGuid().ToString("N"));
            try
            {
                var log = new StringWriter();
                using var p = new HeadlessPlayer(folder, seed, fresh: false, log: Environment.GetEnvironmentVariable("POMDRIFT_TRACE") is { Length: > 0 } ? log : null);
                var c = p.Choices;
                c.Tireless = true;
                (c.Challenge, c.ChallengeRetry, c.Revive, c.Restart, c.Gallery, c.SettingsVisit, c.Capsule) = (1, 1, 0, 0, 0, 0, 0);
                Offer(id);
                // A game played may use up the free try or change the challenge on offer, so the
                // offer is renewed after each.
                p.GameEnded += _ => Offer(id);
                p.Play(GamesPerSeed);
                if (p.Stats.Challenges.TryGetValue(id, out var counts)) (tries, wins) = (tries + counts.Tries, wins + counts.Wins);
                if (Environment.GetEnvironmentVariable("POMDRIFT_TRACE") is { Length: > 0 }) output.WriteLine(log.ToString());
            }
            finally
            {
                // A folder that cannot be deleted must not hide the result of the games.
                try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        output.WriteLine($"{id}: {tries} tries, {wins} wins");
        Assert.True(tries > 0, id + " was never offered");
        Assert.True(wins > 0, $"{id}: no win in {tries} tries");
    }

    /// <summary>Makes the challenge the day's, with a free try.</summary>
    private static void Offer(string id)
    {
        var service = Challenges.Instance!;
        // The earliest date makes the refill long past, so the try is free.
        service.lastTry = DateTime.MinValue;
        // An unwon first challenge comes before the rotation; counting it as won once lets the
        // rotation through.
        if (service.FirstChallenge is { } first && first.id != id && first.completions <= 0) first.completions = 1;
        if (service.FirstChallenge?.id == id) return;
        // Each offset moves the rotation on by a day, so as many offsets as it has challenges
        // reach every one whatever today's date is.
        for (int offset = 0; offset < service.Rotation.Count; offset++)
        {
            service.challengeDaysoffset = offset;
            if (Challenges.CurrentChallenge?.id == id) return;
        }
        throw new InvalidOperationException("no day offers " + id);
    }
}
